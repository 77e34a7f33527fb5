using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;

namespace Velta.Game.Tests;

/// <summary>
/// The shipped house as its builder makes it, with what the gameplay scene adds around it: the level controller
/// with the seven nights read from their files, the book, the level UI's peek stick, the reticle, the monsters as the
/// gameplay scene builds them (one per kind the nights bring in, with their scare cameras) and the tutorial director
/// filled from its file.
/// </summary>
internal sealed class ShippedLevelFixture : IDisposable
{
    public ShippedLevelFixture(int night)
    {
        Host = new HeadlessHost();
        Settings.Store = new MemorySettingsStore();
        Analytics.Sink = Sink;
        Monster.monsters.Clear();
        Monster.summonVolume = 0f;
        Monster.someMonsterPouncing = false;
        PlayerNodeController.timeSinceMoved = 0f;

        var sounds = HousePlanReader.ShippedSoundGroups();
        House = HouseSceneFactory.BuildShipped(new HouseBuildOptions { SoundGroups = sounds });

        var level = new GameObject("Level");
        level.SetActive(false);
        Level = level.AddComponent<Progression>();
        Level.night = night;
        Level.totalNights = GameConstants.TotalNights;

        Book = InteractionFixture.Book("MagicBook");
        new GameObject("Reticle").AddComponent<ReticleFiller>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var stick = new GameObject("Peek Stick");
        stick.Transform.SetParent(canvas.Transform, false);
        var rt = stick.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(40, 40);
        rt.SizeDelta = new Vector2(160, 160);
        stick.AddComponent<Image>();
        House.Rig!.peekStickButton = stick.AddComponent<Button>();

        // The monsters as the gameplay scene builds them: figures, look targets, sounds, drops and scare cameras.
        var (monsters, monstersRoot, scareRoot) = LevelConstruction.BuildMonstersOnly(House, Host.Scene, sounds);
        Wendle = monsters.Single(m => m.type == Monster.Type.Wendle);
        Others.AddRange(monsters.Where(m => m != Wendle));

        // The seven nights and the director from their files, as the gameplay scene's builder fills them.
        ShippedNights.Load(Level, Host.Scene, NightContentFixture.ContentChecks());
        Director = House.Targets[HouseConstruction.TypewriterName].GetComponent<GameTypewriter>()!;
        ShippedNights.LoadTutorial(Director, Host.Scene);

        // Wake order as in the scene: the monsters register before the level controller starts the night.
        monstersRoot.SetActive(true);
        level.SetActive(true);
        scareRoot.SetActive(true);
    }

    /// <summary>Every monster but the villain, in wake order.</summary>
    public List<Monster> Others { get; } = [];

    /// <summary>The monster of a kind the nights bring in.</summary>
    public Monster MonsterOf(Monster.Type kind) => kind == Monster.Type.Wendle ? Wendle : Others.Single(m => m.type == kind);

    public CollectionManager Collections() => CollectionManager.instance!;

    public HeadlessHost Host { get; }

    public CapturingAnalyticsSink Sink { get; } = new();

    public HouseScene House { get; }

    public Progression Level { get; }

    public MagicBook Book { get; }

    public Monster Wendle { get; }

    public GameTypewriter Director { get; }

    public TutorialLevel Script() => new(Host, Level, Director, House.Doors["D_Study"], Wendle, Find);

    public GameObject Find(string name) =>
        House.PlayerNodes.TryGetValue(name, out var p) ? p.GameObject
        : House.Targets.TryGetValue(name, out var t) ? t.GameObject
        : House.Collectibles.TryGetValue(name, out var c) ? c.GameObject
        : House.MonsterNodes.TryGetValue(name, out var m) ? m.GameObject
        : throw new KeyNotFoundException(name);

    public void Dispose()
    {
        Monster.DestroyList();
        Monster.someMonsterPouncing = false;
        Monster.summonVolume = 0f;
        PlayerNodeController.timeSinceMoved = 0f;
        Host.Dispose();
    }
}
