using System.Collections;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Flow;
using Velta.Game.Nights;

namespace Velta.App;

/// <summary>
/// The program's scenes, registered in build order: the loading entry, "Core", the menu and the one
/// gameplay scene. The gameplay scene is the house with its level (<see cref="LevelSceneFactory"/>) unless
/// <see cref="HouseBuilder"/> replaces it (tests use small stand-ins).
/// </summary>
public static class AppScenes
{
    public const string LoadingEntrySceneName = "LoadingEntry";

    /// <summary>Nights run from 0 to this index in both the menu and the level.</summary>
    public const int TotalNights = GameConstants.TotalNights;

    /// <summary>Builds "House_Combined" in steps; a step that yields a number from 0 to 1 reports progress.</summary>
    public static Func<Scene, IEnumerable>? HouseBuilder { get; set; }

    /// <summary>Whether "Core" generates the sound library (headless tests leave it out).</summary>
    public static bool LoadSounds { get; set; } = true;

    /// <summary>Registers the four scenes once; later calls change nothing.</summary>
    public static void Register()
    {
        if (SceneLoader.IsRegistered(LoadingEntrySceneName))
        {
            return;
        }
        SceneLoader.Register(LoadingEntrySceneName, LoadingEntryScene.Build);
        SceneLoader.Register(SceneFlow.CoreSceneName, CoreScene.Build);
        SceneLoader.Register(SceneFlow.MainMenuSceneName, MenuScene.Build);
        SceneLoader.RegisterStepped(SceneFlow.HeavySceneName, BuildHouse);
    }

    /// <summary>Starts the program at its boot scene, in place of whatever is loaded.</summary>
    public static void Boot()
    {
        ReleaseOptimizations.Initialize();
        Register();
        SceneLoader.LoadScene(LoadingEntrySceneName, LoadSceneMode.Single);
    }

    private static IEnumerable BuildHouse(Scene scene) => GameplayBuilder(scene);

    /// <summary>What builds the gameplay scene now.</summary>
    internal static Func<Scene, IEnumerable> GameplayBuilder => HouseBuilder ?? BuildLevel;

    /// <summary>
    /// The shipped gameplay scene; its pause menu's third button goes back to the menu. It takes the house plan
    /// the boot read and checked ahead, when there is one.
    /// </summary>
    public static IEnumerable BuildLevel(Scene scene) =>
        LevelSceneFactory.BuildSteps(scene, new LevelBuildOptions
        {
            ConnectBackToMenu = ConnectBackToMenu,
            CheckedPlan = PreloadWarmUp.Last?.TakeHouse(HousePlanReader.ShippedFile),
        });

    /// <summary>
    /// The boot's head start for the gameplay scene's preload, under its overlay: the builder's code compiled on
    /// a background thread and, for the shipped scene, its house plan read and checked now.
    /// </summary>
    internal static PreloadWarmUp StartPreloadWarmUp(bool readHouse)
    {
        var warmUp = PreloadWarmUp.Start(GameplayBuilder);
        if (readHouse && (HouseBuilder is null || HouseBuilder == (Func<Scene, IEnumerable>)BuildLevel))
        {
            warmUp.ReadHouseAhead(HousePlanReader.ShippedFile);
        }
        return warmUp;
    }

    private static void ConnectBackToMenu(GameObject button)
    {
        var back = button.AddComponent<BackToMain>();
        button.GetComponent<Velta.Engine.UI.Button>()!.OnClick.AddPersistentListener(back, nameof(BackToMain.ButtonClicked), PersistentArgument.Void);
    }
}
