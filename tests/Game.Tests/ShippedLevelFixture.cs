using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;

namespace Velta.Game.Tests;

/// <summary>
/// The shipped house as its builder makes it, with what the gameplay scene adds around it: the level controller
/// with the seven nights read from their files, the book, the level UI's peek stick, the reticle, the monsters
/// (stand-ins of each kind with their scare cameras; "Wendle" with its capture gate) and the tutorial director filled from its file.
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

        House = HouseSceneFactory.BuildShipped(new HouseBuildOptions { SoundGroups = HousePlanReader.ShippedSoundGroups() });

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

        Wendle = Villain();
        // One stand-in for every other kind a night may bring in, each with its own scare camera.
        foreach (var kind in Enum.GetValues<Monster.Type>())
        {
            if (kind is not (Monster.Type.None or Monster.Type.Wendle))
            {
                Others.Add(StandIn(kind));
            }
        }

        // The seven nights and the director from their files, as the gameplay scene's builder fills them.
        ShippedNights.Load(Level, Host.Scene, NightContentFixture.ContentChecks());
        Director = House.Targets[HouseConstruction.TypewriterName].GetComponent<GameTypewriter>()!;
        ShippedNights.LoadTutorial(Director, Host.Scene);

        level.SetActive(true);
        Wendle.GameObject.SetActive(true);
        foreach (var m in Others)
        {
            m.GameObject.SetActive(true);
        }
    }

    public List<Monster> Others { get; } = [];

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

    private static Monster Villain()
    {
        var m = StandIn(Monster.Type.Wendle);
        var target = InteractionFixture.Child("Target", m.Transform);
        // Above the body: a monster collider between the eye and the target hides the target.
        target.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        target.AddComponent<InventoryGate>().objectToTrigger = m.GameObject;
        target.AddComponent<LookyLoo>();
        return m;
    }

    private static Monster StandIn(Monster.Type kind)
    {
        var monsterLayer = Layers.NameToLayer("Monster");
        var go = new GameObject(kind.ToString()) { Layer = monsterLayer };
        go.SetActive(false);
        var head = InteractionFixture.Child("Head", go.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var body = InteractionFixture.Child("Body", go.Transform);
        body.Layer = monsterLayer;
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        go.AddComponent<PlayerDetector>().head = head.Transform;
        var m = go.AddComponent<Monster>();
        m.type = kind;
        m.walkSpeed = 1.2f;
        m.runSpeed = 3f;
        var scare = new GameObject(kind + "Scare");
        scare.SetActive(false);
        m.inYourFaceCamera = scare.AddComponent<JumpScareCam>();
        m.inYourFaceCamera.length = 2.5f;
        return m;
    }
}
