/*
 * Builds a playable scene in a fixed order: static game state is reset, then the level with its
 * nights, the house and the monsters are made while the level and house objects are inactive. The
 * configure callback runs last before activation, so tests can still change nights, nodes and
 * monsters. After that a test steps Host and reads the scene through the properties. Because the
 * monster list, settings store and analytics sink are static, only one fixture can be in use at a
 * time, and each must be disposed.
 */
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using Velta.Tests.Shared;

namespace Velta.Game.Tests;

/// <summary>
/// A small headless level: the level controller with one night child per number asked for, and a house of
/// two floors. Ground holds the Hall (player nodes P_Hall, P_Hall2; monster node G_Hall) and the Parlor
/// (P_Parlor, its safe node P_Safe; monster node G_Parlor); Upstairs holds the Attic (P_Attic). Stand-in
/// monsters Zombie, Dog and Wendle wait despawned, each with its own scare camera.
/// </summary>
internal sealed class NightFixture : IDisposable
{
    /// <summary>
    /// Filled by Node while the rooms are built and read by the indexer, so a node has to be
    /// created before it is asked for by name.
    /// </summary>
    private readonly Dictionary<string, PlayerNode> _nodes = [];

    public NightFixture(int night, Action<NightFixture>? configure = null, params int[] otherNights)
    {
        Host = new HeadlessHost();
        Settings.Store = new MemorySettingsStore();
        // Sink has a property initializer, so it already exists when the constructor body starts.
        Analytics.Sink = Sink;
        // These statics outlive a test; without the reset, monsters or a noise left by an earlier
        // one would reach this level.
        Monster.monsters.Clear();
        Monster.summonVolume = 0f;
        Monster.someMonsterPouncing = false;
        PlayerNodeController.timeSinceMoved = 0f;
        DeveloperMode.Force(false);

        LevelObject = new GameObject("Level");
        // Stays inactive until the end of the constructor, so the level does not come up before
        // its nights, the house and the test's own changes are in place.
        LevelObject.SetActive(false);
        Level = LevelObject.AddComponent<Progression>();
        Level.night = night;
        // The night to play and the others are built alike: (1, configure, 2) gives Night_1 and
        // Night_2. A number passed twice would make two children, with only the later one kept in
        // Nights.
        foreach (var n in (int[])[night, .. otherNights])
        {
            var go = new GameObject("Night_" + n);
            go.Transform.SetParent(LevelObject.Transform, false);
            var component = go.AddComponent<Night>();
            component.night = n;
            Nights[n] = component;
        }

        Collections = new GameObject("Collections").AddComponent<CollectionManager>();

        HouseObject = new GameObject("House");
        HouseObject.SetActive(false);
        Controller = HouseObject.AddComponent<PlayerNodeController>();
        Graph = HouseObject.AddComponent<MonsterNodeController>();
        var ground = Child(HouseObject, "Ground", Vector3.Zero);
        Ground = ground.AddComponent<Floor>();
        var upstairs = Child(HouseObject, "Upstairs", new Vector3(0, 5, 0));
        Upstairs = upstairs.AddComponent<Floor>();
        var hall = Child(ground, "Hall", Vector3.Zero);
        Hall = hall.AddComponent<Room>();
        // Positions are relative to the parent, so G_Parlor at x 2 in this room stands at x 22, 20
        // units from G_Hall.
        var parlor = Child(ground, "Parlor", new Vector3(20, 0, 0));
        Parlor = parlor.AddComponent<Room>();
        var attic = Child(upstairs, "Attic", Vector3.Zero);
        Attic = attic.AddComponent<Room>();
        Ground.rooms = [Hall, Parlor];
        Upstairs.rooms = [Attic];
        Node(hall, "P_Hall", Vector3.Zero);
        Node(hall, "P_Hall2", new Vector3(0, 0, 4));
        Node(parlor, "P_Parlor", Vector3.Zero);
        Parlor.safeNode = Node(parlor, "P_Safe", new Vector3(0, 0, 4));
        Node(attic, "P_Attic", Vector3.Zero);
        HallSpawn = Child(hall, "G_Hall", new Vector3(2, 0, 0)).AddComponent<MonsterNode>();
        ParlorSpawn = Child(parlor, "G_Parlor", new Vector3(2, 0, 0)).AddComponent<MonsterNode>();

        Zombie = MakeMonster("Zombie", Monster.Type.Zombie);
        Dog = MakeMonster("Dog", Monster.Type.Dog);
        Wendle = MakeMonster("Wendle", Monster.Type.Wendle);

        // Needs P_Hall to exist already, and comes before configure so that a test can choose
        // another starting node.
        foreach (var n in Nights.Values)
        {
            n.startingPlayerNode = this["P_Hall"];
        }
        // The fixture passes itself because the test's own variable is not assigned until this
        // constructor returns. All scene properties are set by now, so the callback may use them.
        configure?.Invoke(this);
        // The house is activated before the level, so its rooms and nodes are live when the
        // level's components come up.
        HouseObject.SetActive(true);
        LevelObject.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public CapturingAnalyticsSink Sink { get; } = new();

    public GameObject LevelObject { get; }

    public Progression Level { get; }

    /// <summary>
    /// Keyed by night number. The Night property looks up Level.night here, so it returns a
    /// different night once the level has moved on.
    /// </summary>
    public Dictionary<int, Night> Nights { get; } = [];

    /// <summary>The night the level was made for.</summary>
    public Night Night => Nights[Level.night];

    public CollectionManager Collections { get; }

    public GameObject HouseObject { get; }

    public PlayerNodeController Controller { get; }

    public MonsterNodeController Graph { get; }

    public Floor Ground { get; }

    public Floor Upstairs { get; }

    public Room Hall { get; }

    public Room Parlor { get; }

    public Room Attic { get; }

    public MonsterNode HallSpawn { get; }

    public MonsterNode ParlorSpawn { get; }

    public Monster Zombie { get; }

    public Monster Dog { get; }

    public Monster Wendle { get; }

    /// <summary>
    /// An unknown name throws KeyNotFoundException, so a misspelt node stops the test at once.
    /// </summary>
    public PlayerNode this[string name] => _nodes[name];

    public Progression.State State => Level.state;

    /// <summary>A text reference that counts as set; the stand-in HUD shows nothing for it.</summary>
    public static ManagedEntryRef SomeText => new(7, "Some_Text");

    /// <summary>
    /// Leaves repeats at its default; a test that wants a repeating event sets it on the result.
    /// Either array may be empty.
    /// </summary>
    public static NightEvent Event(string name, NightCondition[] conditions, params NightAction[] actions) =>
        new() { name = name, conditions = [.. conditions], actions = [.. actions] };

    /// <summary>
    /// The delay counts from the previous action of the event, and 0 fires it together with that
    /// one.
    /// </summary>
    public static NightAction Enable(GameObject target, float delay = 0f) =>
        new() { type = NightAction.Type.OBJECT_ENABLE, obj = target, delayAfterPrevious = delay };

    public static NightAction Disable(GameObject target, float delay = 0f) =>
        new() { type = NightAction.Type.OBJECT_DISABLE, obj = target, delayAfterPrevious = delay };

    /// <summary>An inactive object for actions to switch on, as an observable mark.</summary>
    public GameObject Mark(string name)
    {
        // Has no parent, so the level and house being switched on or off does not involve it.
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>Steps until the level reaches <paramref name="state"/>; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Progression.State state, int maxFrames = 600, float delta = HeadlessHost.DefaultDelta)
    {
        // Arguments are evaluated left to right, so the message names the state the level was left
        // in after the run, not the one it started from.
        Assert.True(Host.RunUntil(() => Level.state == state, maxFrames, delta), "the level did not reach " + state + "; it is in " + Level.state);
    }

    /// <summary>Puts the player on a node at once, as a teleport does.</summary>
    public void Teleport(string node) => Controller.TeleportToNode(this[node]);

    public List<string> Errors() => ErrorLines.Of(Host);

    public List<string> AnalyticsNames() => Sink.Events.Select(e => e.Name).ToList();

    public void Dispose()
    {
        // Empties the static list before the host goes, so no later code finds monsters of a
        // disposed scene. The settings store and analytics sink stay set until the next fixture
        // replaces them.
        Monster.monsters.Clear();
        DeveloperMode.Force(false);
        Host.Dispose();
    }

    private Monster MakeMonster(string name, Monster.Type type)
    {
        var go = new GameObject(name);
        // Unlike the level and house, this object is active while its component is added. It is
        // switched off at the end, which is the despawned state that spawn actions start from.
        var m = go.AddComponent<Monster>();
        m.type = type;
        var scare = new GameObject(name + "Scare");
        scare.SetActive(false);
        m.inYourFaceCamera = scare.AddComponent<JumpScareCam>();
        m.inYourFaceCamera.length = 2.5f;
        go.SetActive(false);
        return m;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition) => SceneParts.Child(parent, name, localPosition);

    private PlayerNode Node(GameObject room, string name, Vector3 position) => SceneParts.Node(_nodes, room, name, position);
}
