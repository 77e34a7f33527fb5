using System.Collections;
using Velta.Engine;
using Velta.Game.Flow;

namespace Velta.App.Tests;

/// <summary>
/// A headless run of the program's scenes with settings in memory and silent sound. The gameplay scene
/// comes from <see cref="House"/>: a held build of a few steps with a level controller, or whatever a test sets.
/// </summary>
internal sealed class AppFixture : IDisposable
{
    public const float Frame = 0.1f;

    public AppFixture(Func<Scene, IEnumerable>? house = null)
        : this(new MemorySettingsStore(), shipped: false) => AppScenes.HouseBuilder = house ?? House;

    private AppFixture(MemorySettingsStore store, bool shipped)
    {
        Host = new HeadlessHost();
        Store = store;
        Settings.Store = Store;
        Analytics.Sink = AnalyticsEvents;
        AppScenes.LoadSounds = shipped;
        AppScenes.HouseBuilder = null;
        AppScenes.Register();
    }

    /// <summary>The program as it ships: its own gameplay scene and sound library, settings in <paramref name="store"/>.</summary>
    public static AppFixture Shipped(MemorySettingsStore store) => new(store, shipped: true);

    public HeadlessHost Host { get; }

    public MemorySettingsStore Store { get; }

    public CapturingAnalyticsSink AnalyticsEvents { get; } = new();

    /// <summary>While false, <see cref="SlowHouse"/> keeps building at 40 %.</summary>
    public bool ReleaseSlowHouse { get; set; }

    /// <summary>While set, the gameplay scene's build throws.</summary>
    public bool BreakHouse { get; set; }

    public int HouseBuilds { get; private set; }

    public LevelLogic? Menu => LevelLogic.instance;

    public LoadingEntryController? Boot => Scenes.FindFirst<LoadingEntryController>();

    public List<string> BootLines => [.. Host.SystemLogLines!.Lines.Where(l => l.Message.StartsWith("[LoadingEntry]", StringComparison.Ordinal)).Select(l => l.Message)];

    public IEnumerable<string> Errors => Host.Log!.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public bool HeavyHeld => PreloadedSceneRegistry.TryGet(SceneFlow.HeavySceneName, out _);

    public bool InLevel => Scenes.Active?.Name == SceneFlow.HeavySceneName;

    public IEnumerable House(Scene scene)
    {
        HouseBuilds++;
        if (BreakHouse)
        {
            throw new InvalidOperationException("house build broken for the test");
        }
        yield return 0.3f;
        yield return 0.6f;
        PlaceholderHouseScene.AddLevel();
        var cam = new GameObject("Level Camera").AddComponent<Camera>();
        cam.IsMainCamera = true;
        _ = scene;
    }

    public IEnumerable SlowHouse(Scene scene)
    {
        HouseBuilds++;
        while (!ReleaseSlowHouse)
        {
            yield return 0.4f;
        }
        PlaceholderHouseScene.AddLevel();
        _ = scene;
    }

    public void StartBoot() => AppScenes.Boot();

    /// <summary>Boots and runs until the menu's chapters are usable.</summary>
    public void BootToMenu()
    {
        StartBoot();
        Assert.True(Host.RunUntil(() => Menu is { } m && m.ChaptersUsable && HeavyHeld && Boot is { OverlayHidden: true }, 400, Frame), "the menu never became usable");
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public bool RunUntil(Func<bool> condition, int maxFrames = 400) => Host.RunUntil(condition, maxFrames, Frame);

    public void Dispose()
    {
        AppScenes.HouseBuilder = null;
        AppScenes.LoadSounds = true;
        LoadingEntryController.WallClockMs = static () => World.Clock.Now * 1000.0;
        Host.Dispose();
    }
}
