using System.Collections;
using Velta.Engine;
using Velta.Game.Flow;

namespace Velta.Game.Content;

/// <summary>What the level build takes from the program around it.</summary>
public sealed class LevelBuildOptions
{
    /// <summary>Sound groups the data may name; null reads the content's recipe files.</summary>
    public IReadOnlySet<string>? SoundGroups { get; init; }

    /// <summary>Connects the pause menu's third button to the way back to the menu (the program owns that way).</summary>
    public Action<GameObject>? ConnectBackToMenu { get; init; }

    /// <summary>The folder of the night files; null is the content's "nights" folder.</summary>
    public string? NightsFolder { get; init; }

    /// <summary>The shipped house plan read and checked ahead, with its sound groups; null reads and checks it in the build.</summary>
    public CheckedHousePlan? CheckedPlan { get; init; }
}

/// <summary>
/// The gameplay scene "House_Combined" in full: the house from its plan, then the level around it: the
/// level controller with its nights from their data files, the HUD, the book, the reticle, the palette,
/// the monsters with their scare cameras, the pooled templates and the tutorial director's references.
/// Structural faults stop the build with the object and the reason; a night file that fails to load is
/// logged as an error naming the file, and that night stays empty.
/// </summary>
public static class LevelSceneFactory
{
    public const string SceneName = HouseSceneFactory.SceneName;

    /// <summary>The stepped builder for the scene registration (the loading bar shows the fractions).</summary>
    public static IEnumerable BuildSteps(Scene scene) => BuildSteps(scene, null);

    /// <summary>
    /// The steps; a failure is logged once as the line the menu shows (<see cref="GameplaySceneFailure"/>) and
    /// stops the build without being logged again.
    /// </summary>
    public static IEnumerable BuildSteps(Scene scene, LevelBuildOptions? options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return GameplaySceneFailure.Guard(Steps(scene, options ?? new LevelBuildOptions()));
    }

    private static IEnumerable Steps(Scene scene, LevelBuildOptions options)
    {
        HouseScene house;
        IReadOnlySet<string> sounds;
        if (options.CheckedPlan is { } ahead)
        {
            // Read and checked ahead: the reading step has nothing left to do, so it costs no frame.
            sounds = ahead.SoundGroups;
            house = HouseBuilder.Build(ahead);
        }
        else
        {
            var file = HousePlanReader.ShippedFile;
            var plan = HousePlanReader.ReadFile(file);
            sounds = options.SoundGroups ?? HousePlanReader.ShippedSoundGroups();
            yield return 0.15f;
            house = HouseBuilder.Build(plan, file, new HouseBuildOptions { SoundGroups = sounds });
        }
        yield return 0.6f;
        new LevelConstruction(house, scene, options, sounds).Run();
        yield return 1f;
    }

    /// <summary>Builds the whole scene at once into <paramref name="scene"/> (the scene being built or the active one).</summary>
    public static LevelScene Build(Scene scene, LevelBuildOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        options ??= new LevelBuildOptions();
        var file = HousePlanReader.ShippedFile;
        var sounds = options.SoundGroups ?? HousePlanReader.ShippedSoundGroups();
        var house = HouseBuilder.Build(HousePlanReader.ReadFile(file), file, new HouseBuildOptions { SoundGroups = sounds });
        return new LevelConstruction(house, scene, options, sounds).Run();
    }
}
