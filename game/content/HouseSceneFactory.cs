using System.Collections;
using Velta.Game.Flow;

namespace Velta.Game.Content;

/// <summary>The house of the gameplay scene "House_Combined", built from the shipped house plan.</summary>
public static class HouseSceneFactory
{
    public const string SceneName = SceneFlow.HeavySceneName;

    /// <summary>Reads, checks and builds the shipped plan into the scene being built (or the active one).</summary>
    public static HouseScene BuildShipped(HouseBuildOptions? options = null)
    {
        var file = HousePlanReader.ShippedFile;
        return HouseBuilder.Build(HousePlanReader.ReadFile(file), file, options);
    }

    /// <summary>
    /// The stepped builder of the scene's house, for the scene registration (a loading bar shows the
    /// fractions): the plan is read and checked, then the house is built in one step.
    /// </summary>
    public static IEnumerable BuildSteps(Engine.Scene scene)
    {
        _ = scene;
        var file = HousePlanReader.ShippedFile;
        var plan = HousePlanReader.ReadFile(file);
        yield return 0.2f;
        HouseBuilder.Build(plan, file);
        yield return 1f;
    }
}
