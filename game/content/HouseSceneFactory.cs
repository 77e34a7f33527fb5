using Velta.Engine;

namespace Velta.Game;

/// <summary>The gameplay scene "House_Combined", built from the shipped house plan.</summary>
public static class HouseSceneFactory
{
    public const string SceneName = "House_Combined";

    /// <summary>Registers the scene with the scene loader (once; a second call does nothing).</summary>
    public static void Register()
    {
        if (!SceneLoader.IsRegistered(SceneName))
        {
            SceneLoader.Register(SceneName, _ => BuildShipped());
        }
    }

    /// <summary>Reads, checks and builds the shipped plan into the scene being built (or the active one).</summary>
    public static HouseScene BuildShipped(HouseBuildOptions? options = null)
    {
        var file = HousePlanReader.ShippedFile;
        return HouseBuilder.Build(HousePlanReader.ReadFile(file), file, options);
    }
}
