using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// The gameplay scene "House_Combined" exactly as the game builds it (<see cref="LevelSceneFactory"/>: the house
/// from its plan, the level with its nights and the director from their files, the level UI, the HUD, the book,
/// one monster per kind with its scare camera), headless, with settings in memory, started on one night.
/// Nothing is added or wired by hand: what a test touches is what a player's scene holds.
/// </summary>
internal sealed class LevelSceneRunFixture : IDisposable
{
    public LevelSceneRunFixture(int night, LevelBuildOptions? options = null)
    {
        Host = new HeadlessHost();
        Settings.Store = new MemorySettingsStore();
        Analytics.Sink = Sink;

        Scene = LevelSceneFactory.Build(Host.Scene, options);
        // Without a menu the level keeps its own night field; the night starts on the level's first frame.
        Scene.Level.night = night;
        Wendle = Scene.Monsters.Single(m => m.type == Monster.Type.Wendle);
        Others.AddRange(Scene.Monsters.Where(m => m != Wendle));
    }

    public HeadlessHost Host { get; }

    public CapturingAnalyticsSink Sink { get; } = new();

    public LevelScene Scene { get; }

    public HouseScene House => Scene.House;

    public Progression Level => Scene.Level;

    public MagicBook Book => Scene.Book;

    public GameTypewriter Director => Scene.Typewriter ?? throw new InvalidOperationException("the house has no typewriter");

    public Monster Wendle { get; }

    /// <summary>Every monster but the villain, in wake order.</summary>
    public List<Monster> Others { get; } = [];

    /// <summary>The monster of a kind the nights bring in.</summary>
    public Monster MonsterOf(Monster.Type kind) => kind == Monster.Type.Wendle ? Wendle : Others.Single(m => m.type == kind);

    public CollectionManager Collections() => CollectionManager.instance!;

    public TutorialLevel Script() => new(Host, Level, Director, House.Doors["D_Study"], Wendle, Find);

    public GameObject Find(string name) =>
        House.PlayerNodes.TryGetValue(name, out var p) ? p.GameObject
        : House.Targets.TryGetValue(name, out var t) ? t.GameObject
        : House.Collectibles.TryGetValue(name, out var c) ? c.GameObject
        : House.MonsterNodes.TryGetValue(name, out var m) ? m.GameObject
        : throw new KeyNotFoundException(name);

    public void Dispose()
    {
        // The monsters' registry and the level's statics go with the world.
        Host.Dispose();
    }
}
