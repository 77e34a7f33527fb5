/*
 * Constructing the fixture builds a complete playable night in a headless host, and disposing it
 * resets the shared monster and movement state. The constructor first resets the static state,
 * then assembles the level, rig and house as inactive objects, links nodes, pages and monsters,
 * connects the events and loads the night's data into the Night component. Only then does it
 * activate house, rig, level and monsters, in that order. Settings, analytics and the monster list
 * are static, so two live fixtures would disturb each other.
 */
using System.Numerics;
using System.Text;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;

namespace Velta.Game.Tests;

/// <summary>
/// A test-sized level wired as the gameplay scene is: the level controller with one night read from night data,
/// the book, the collection counter, the camera rig with its look-target tracker and the scene's connections,
/// and a house of two rooms. Hall: P_Hall (start, 0,0,0) and the monster node G_Hall; Kitchen: P_Kitchen
/// (0,0,10, the kitchen's safe node), the pages PG_Left and PG_Right on the night, and the monster node G_Kit
/// where monsters stand. The villain, "Wendle", carries its capture gate; it and a "Zombie" wake with the scene,
/// each with its own scare camera.
/// </summary>
internal sealed class WonNightFixture : IDisposable
{
    private readonly Dictionary<string, PlayerNode> _nodes = [];

    public WonNightFixture(int night, string nightJson)
    {
        Host = new HeadlessHost();
        Settings.Store = new MemorySettingsStore();
        Analytics.Sink = Sink;
        // Static members outlive a test, so monsters, volume, pounce flag and idle time are reset
        // before anything new registers.
        Monster.monsters.Clear();
        Monster.summonVolume = 0f;
        Monster.someMonsterPouncing = false;
        PlayerNodeController.timeSinceMoved = 0f;
        // Number 8 must match the layer MakeMonster puts on a monster's root and body.
        Layers.SetName(8, "Monster");
        Layers.SetName(9, GameLayers.LookyLoo);
        Layers.SetName(20, GameLayers.HUD);

        var level = new GameObject("Level");
        // Inactive until the end of the constructor, so the components wake with their fields set
        // and the night loaded. The rig and the house are held back the same way.
        level.SetActive(false);
        Level = level.AddComponent<Progression>();
        Level.night = night;
        Level.totalNights = GameConstants.TotalNights;
        var nightObject = new GameObject("Night_" + night);
        // As a child of the level, the night becomes active in the scene together with it.
        nightObject.Transform.SetParent(level.Transform, false);
        Night = nightObject.AddComponent<Night>();

        Collections = new GameObject("Collectibles").AddComponent<CollectionManager>();
        Book = InteractionFixture.Book("MagicBook");

        var rig = new GameObject("CameraRig");
        rig.SetActive(false);
        Rig = rig.AddComponent<CameraController>();
        Rig.mode = CameraController.Mode.TouchOnly;
        Rig.useClick = true;
        var player = rig.AddComponent<Player>();
        Tracker = rig.AddComponent<LookyLooTracker>();
        player.lookyLooTracker = Tracker;
        var blink = rig.AddComponent<BlinkController>();
        Rig.blinkController = blink;
        var eye = InteractionFixture.Child("SingleCam", rig.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        eye.AddComponent<Camera>().IsMainCamera = true;
        eye.AddComponent<Bloom>().Intensity = 0.5f;
        Rig.singleCamParent = eye.Transform;
        Rig.dualCamParent = InteractionFixture.Child("DualCam", rig.Transform).Transform;
        // Both lids are direct children of the rig with the same name; they differ only in depth,
        // 10 in front and 10 behind.
        foreach (var z in (ReadOnlySpan<float>)[10f, -10f])
        {
            var lid = InteractionFixture.Child("Eyelid", rig.Transform);
            lid.Transform.LocalPosition = new Vector3(0.5f, 0.25f, z);
            lid.AddComponent<MeshRenderer>();
        }
        new GameObject("Reticle").AddComponent<ReticleFiller>();

        var house = new GameObject("House");
        house.SetActive(false);
        Controller = house.AddComponent<PlayerNodeController>();
        var graph = house.AddComponent<MonsterNodeController>();
        var ground = InteractionFixture.Child("Ground", house.Transform).AddComponent<Floor>();
        var hall = InteractionFixture.Child("Hall", ground.Transform).AddComponent<Room>();
        var kitchen = InteractionFixture.Child("Kitchen", ground.Transform).AddComponent<Room>();
        ground.rooms = [hall, kitchen];
        var art = new GameObject("ArtHouse");
        art.AddComponent<ArtHouse>();
        // The art rooms carry the same names as the house's rooms, Hall and Kitchen; keep the two
        // sets matching when adding a room.
        InteractionFixture.Child("Hall", art.Transform).AddComponent<ArtRoom>();
        InteractionFixture.Child("Kitchen", art.Transform).AddComponent<ArtRoom>();

        var pHall = Node(hall, "P_Hall", Vector3.Zero);
        var pKitchen = Node(kitchen, "P_Kitchen", new Vector3(0, 0, 10));
        // Links are made to a node's LookyLoo, not to the node, so Node must have filled loo
        // before this point. Both directions are added because each link goes one way.
        pHall.adjacentNodes.Add(pKitchen.loo!);
        pKitchen.adjacentNodes.Add(pHall.loo!);
        // The pages end up at (-3, 1, 13) and (3, 1, 13), three units beyond P_Kitchen and to
        // either side of it. Only P_Kitchen links to them, so the player has to walk there first.
        foreach (var (name, x) in (ReadOnlySpan<(string, float)>)[("PG_Left", -3f), ("PG_Right", 3f)])
        {
            var page = Place(kitchen.GameObject, name, new Vector3(x, 1f, 13f));
            var c = page.AddComponent<Collectible>();
            // The page is tied to the night number passed in, so the fixture works for whichever
            // night a test asks for.
            c.activeNights = [night];
            c.timeToCollect = 1f;
            c.room = kitchen;
            pKitchen.adjacentNodes.Add(page.AddComponent<LookyLoo>());
            Pages.Add(c);
        }
        var gHall = Place(hall.GameObject, "G_Hall", new Vector3(4, 0, 0)).AddComponent<MonsterNode>();
        var gKit = Place(kitchen.GameObject, "G_Kit", new Vector3(0, 0, 16)).AddComponent<MonsterNode>();
        // Two one-way edges form a patrol loop. The nodes are about 16.5 units apart (4 across, 16
        // along), so one leg takes nearly 14 s at the walk speed of 1.2.
        gHall.connected.Add(new MonsterEdge { destinationNode = gKit, patrol = true });
        gKit.connected.Add(new MonsterEdge { destinationNode = gHall, patrol = true });
        _ = graph;

        Wendle = MakeMonster("Wendle", Monster.Type.Wendle, gated: true);
        Zombie = MakeMonster("Zombie", Monster.Type.Zombie, gated: false);
        kitchen.safeNode = pKitchen;

        // The connections the gameplay scene makes.
        Controller.onArrived.AddPersistentListener(Tracker, nameof(LookyLooTracker.ActivateRelevantNodes));
        Controller.onArrived.AddPersistentListener(player, nameof(Velta.Game.Player.OnNodeArrival));
        Controller.onNodeChanged.AddPersistentListener(Tracker, nameof(LookyLooTracker.OnNodeChanged));
        // Blink travel is a chain: the controller's deceleration reaches the blink controller, and
        // once the lids are shut its onShut event calls the rig's BlinkPort.
        Controller.onDecelerate.AddPersistentListener(blink, nameof(BlinkController.OnDecelerate));
        Controller.onTeleport.AddPersistentListener(Rig, nameof(CameraController.OnTeleport));
        blink.onShut.AddPersistentListener(Rig, nameof(CameraController.BlinkPort), PersistentArgument.Void);

        // The night's stored fields come from its data, as the scene builder fills them.
        var checks = new NightLoader.Checks { HasSoundGroup = _ => true, HasText = r => r.Id == IntroText.Id };
        // The loader receives the scene, so the objects the data may name are built before this
        // call, and the level is still inactive while its night is filled. The checks accept any
        // sound group but only the introduction's text id.
        NightLoader.Load(Night, "won-night.json", Encoding.UTF8.GetBytes(nightJson), Host.Scene, checks);

        // House and rig come before the level, so the node controllers, camera and player are
        // already active when Progression wakes.
        house.SetActive(true);
        rig.SetActive(true);
        level.SetActive(true);
        // Monsters are active at load: they register as they wake, then put themselves away.
        Wendle.GameObject.SetActive(true);
        Zombie.GameObject.SetActive(true);
    }

    /// <summary>The one text the test night names: its introduction.</summary>
    public static ManagedEntryRef IntroText => new(2022, "txt_night2_intro");

    public HeadlessHost Host { get; }

    /// <summary>
    /// Created by its initializer, which runs before the constructor body, so it already exists
    /// when it is handed to Analytics.
    /// </summary>
    public CapturingAnalyticsSink Sink { get; } = new();

    public Progression Level { get; }

    public Night Night { get; }

    public CollectionManager Collections { get; }

    public MagicBook Book { get; }

    public CameraController Rig { get; }

    public LookyLooTracker Tracker { get; }

    public PlayerNodeController Controller { get; }

    /// <summary>
    /// Filled in build order: index 0 is PG_Left and index 1 is PG_Right.
    /// </summary>
    public List<Collectible> Pages { get; } = [];

    public Monster Wendle { get; }

    /// <summary>A second monster, for nights that catch the player.</summary>
    public Monster Zombie { get; }

    /// <summary>
    /// Knows only nodes made through Node, which are P_Hall and P_Kitchen; any other name,
    /// including a page or monster node, throws KeyNotFoundException.
    /// </summary>
    public PlayerNode this[string name] => _nodes[name];

    public void Dispose()
    {
        Monster.DestroyList();
        Monster.someMonsterPouncing = false;
        Monster.summonVolume = 0f;
        PlayerNodeController.timeSinceMoved = 0f;
        Host.Dispose();
    }

    /// <summary>
    /// Returns the monster still inactive, with its detector, body collider and scare camera in
    /// place; the constructor activates it once the scene is ready. A gated monster also gets a
    /// target that can be looked at.
    /// </summary>
    private static Monster MakeMonster(string name, Monster.Type type, bool gated)
    {
        var go = new GameObject(name) { Layer = 8 };
        go.SetActive(false);
        var head = InteractionFixture.Child("Head", go.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var body = InteractionFixture.Child("Body", go.Transform);
        body.Layer = 8;
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        // Centred at 0.9 and 1.8 high, the box spans 0 to 1.8. The head at 1.5 lies inside it,
        // while the gate's target at 2 clears its top by 0.2.
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        go.AddComponent<PlayerDetector>().head = head.Transform;
        if (gated)
        {
            var target = InteractionFixture.Child("Target", go.Transform);
            // Above the body: a monster collider between the eye and the target hides the target.
            target.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            var gate = target.AddComponent<InventoryGate>();
            // The gate points back at the monster's root object, not at the target it sits on.
            gate.objectToTrigger = go;
            target.AddComponent<LookyLoo>();
        }
        var m = go.AddComponent<Monster>();
        m.type = type;
        m.walkSpeed = 1.2f;
        m.runSpeed = 3f;
        // A separate root object, not a child, so the scare camera can be switched on and off
        // independently of the monster.
        var scare = new GameObject(name + "Scare");
        scare.SetActive(false);
        m.inYourFaceCamera = scare.AddComponent<JumpScareCam>();
        m.inYourFaceCamera.length = 2.5f;
        return m;
    }

    private static GameObject Place(GameObject parent, string name, Vector3 position)
    {
        var go = InteractionFixture.Child(name, parent.Transform);
        // Set in world space after parenting, so the coordinates hold wherever the parent stands.
        go.Transform.Position = position;
        return go;
    }

    private PlayerNode Node(Room room, string name, Vector3 position)
    {
        var go = Place(room.GameObject, name, position);
        var node = go.AddComponent<PlayerNode>();
        // Assigned here because the constructor links nodes through loo while the house is still
        // inactive.
        node.loo = go.AddComponent<LookyLoo>();
        _nodes[name] = node;
        return node;
    }
}
