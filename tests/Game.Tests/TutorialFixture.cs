/*
 * Builds a small headless night 0 in one constructor and hands its parts to tests. The helpers
 * Room, Place, Node, Prop, Pickup and MonsterNode make the objects and enter them by name in one
 * dictionary, which Offer, OfferObject and the public lookups read, so a thing has to be placed
 * before it is offered. House, rig, level and villain are built inactive, then the events are
 * connected and the JSON data is loaded against the finished scene, and only then are the four
 * switched on. Static game state is reset at the start and again in Dispose, which callers must
 * therefore run.
 */
using System.Numerics;
using System.Text;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;

namespace Velta.Game.Tests;

/// <summary>
/// The tutorial's study built small, with the names the house uses, wired as the gameplay scene is: night 0 and
/// the director filled from the shipped night0.json and tutorial.json. StudyC holds the start, the typewriter
/// ("TypewriterMaster" with its paper and "ResetFromDeath"), the ink and book drawers, the fireplace with the
/// tutorial page, the shelf, the study door D_Study (locked for the player until the study key) with the
/// closet's switch, and the wardrobe P_StudyHide with its peek box; StudyCloset holds P_Closet and the key;
/// the Hall holds the villain's spawn node behind the door. Voices play nothing here: without the house's audio
/// every voice list is over at once, so the steps follow the player.
/// </summary>
internal sealed class TutorialFixture : IDisposable
{
    /// <summary>
    /// Objects by scene name, shared by all rooms. A second entry under the same name replaces the
    /// first, and reading an unknown name throws. Only what goes through Room or Place is entered,
    /// so "Wendle" or "Level" cannot be looked up here.
    /// </summary>
    private readonly Dictionary<string, GameObject> _objects = [];

    public TutorialFixture()
    {
        Host = new HeadlessHost();
        Settings.Store = new MemorySettingsStore();
        Analytics.Sink = Sink;
        // These statics outlive a fixture, so values left by an earlier test would otherwise leak
        // into this run. Dispose puts the same ones back.
        Monster.monsters.Clear();
        Monster.summonVolume = 0f;
        Monster.someMonsterPouncing = false;
        PlayerNodeController.timeSinceMoved = 0f;
        // The numbers must match the layers assigned further on: the villain and its body use 8
        // and the study door uses 11.
        Layers.SetName(8, "Monster");
        Layers.SetName(9, GameLayers.LookyLoo);
        Layers.SetName(11, "Door");
        Layers.SetName(20, GameLayers.HUD);

        var level = new GameObject("Level");
        // Stays inactive until the end of the constructor, so the level does not come alive before
        // its night and director have their data.
        level.SetActive(false);
        Level = level.AddComponent<Progression>();
        Level.night = 0;
        Level.totalNights = GameConstants.TotalNights;
        var nightObject = new GameObject("Night_0");
        nightObject.Transform.SetParent(level.Transform, false);
        Night = nightObject.AddComponent<Night>();

        Collections = new GameObject("Collectibles").AddComponent<CollectionManager>();
        Book = InteractionFixture.Book("MagicBook");

        var rig = BuildRig(out var player, out var blink);

        var house = new GameObject("House");
        // Rooms, nodes and props all hang below this inactive object, and so does the director,
        // which sits on the typewriter. One switch at the end brings them up together.
        house.SetActive(false);
        Controller = house.AddComponent<PlayerNodeController>();
        house.AddComponent<MonsterNodeController>();
        var ground = InteractionFixture.Child("Floor_Ground", house.Transform).AddComponent<Floor>();
        var study = Room(ground, "StudyC");
        var closet = Room(ground, "StudyCloset");
        var hall = Room(ground, "Hall");
        ground.rooms = [study, closet, hall];
        study.nightsToStartLit = [0];
        var art = new GameObject("ArtHouse");
        art.AddComponent<ArtHouse>();
        // The art rooms carry the same names as the gameplay rooms. They are made with Child and
        // not Place, because Place would overwrite the entries that Room has just made under those
        // names.
        foreach (var name in (ReadOnlySpan<string>)["StudyC", "StudyCloset", "Hall"])
        {
            InteractionFixture.Child(name, art.Transform).AddComponent<ArtRoom>();
        }

        // Player nodes; every study node offers every other one.
        string[] studyNodes = ["P_StudyStart", "P_StudyTypewriter", "P_StudyDrawers", "P_StudyFire", "P_StudyShelf", "P_StudyDoor", "P_StudyHide"];
        // Paired with studyNodes by index, so a new node needs its entry at the same place in both
        // arrays.
        Vector3[] at = [new(0, 0, 0), new(0, 0, 3), new(-3, 0, 3), new(3, 0, 0), new(-3, 0, 0), new(0, 0, -3), new(-3, 0, -3)];
        for (var i = 0; i < studyNodes.Length; i++)
        {
            Node(study, studyNodes[i], at[i]);
        }
        var hide = this["P_StudyHide"];
        hide.hidingPlace = true;
        hide.oneTouchHideDirection = PlayerNode.BestHideDirection.UP;
        // The position is in world space, half a unit beyond the hiding node at z -3. With the
        // centre raised by 1 the box has its middle at height 1.5.
        Place(hide.GameObject, "PeekBox", new Vector3(-3, 0.5f, -3.5f)).AddComponent<BoxCollider>().Center = new Vector3(0, 1f, 0);
        // Runs over every ordered pair, which makes both directions: 7 nodes give 7 x 6 = 42
        // offers. The test for equality keeps a node from offering itself.
        foreach (var a in studyNodes)
        {
            foreach (var b in studyNodes)
            {
                if (a != b)
                {
                    Offer(a, b);
                }
            }
        }
        Node(closet, "P_Closet", new Vector3(3, 0, -6));
        // An offer goes one way, so the path in and the path back are two calls. The closet is
        // joined to the door node alone; no other study node leads there.
        Offer("P_StudyDoor", "P_Closet");
        Offer("P_Closet", "P_StudyDoor");
        // Stands straight above the typewriter node at height 1.6, the same height that BuildRig
        // gives the camera over the rig.
        Place(this["P_StudyTypewriter"].GameObject, "ResetFromDeath", new Vector3(0, 1.6f, 3));

        // The typewriter and the props, each offered where the player uses it.
        var typewriter = Place(study.GameObject, "TypewriterMaster", new Vector3(0, 1f, 4.5f));
        // Must come before the OfferObject calls below, which read the LookyLoo at once and would
        // put a null into the node's list if it were not there yet.
        typewriter.AddComponent<LookyLoo>();
        Place(typewriter, "P_TypewriterPaper_PellamA", new Vector3(0, 1.2f, 4.5f));
        Place(typewriter, "P_TypewriterPaper_PellamANoAnim", new Vector3(0, 1.2f, 4.5f));
        OfferObject("P_StudyStart", "TypewriterMaster");
        OfferObject("P_StudyTypewriter", "TypewriterMaster");
        Prop(study, "M_InkDrawer", new Vector3(1.2f, 0.7f, 4.2f), bools: ["Open"], triggers: null, "P_StudyTypewriter");
        Pickup(study, "C_Ink", "ink", new Vector3(1.2f, 0.8f, 4.0f), "P_StudyTypewriter");
        Prop(study, "M_BookDrawer", new Vector3(-4.2f, 0.5f, 3f), bools: ["Open"], triggers: null, "P_StudyDrawers");
        Pickup(study, "C_Book", "book", new Vector3(-4.2f, 0.6f, 3.3f), "P_StudyDrawers");
        Prop(study, "M_Fireplace", new Vector3(4.5f, 0.5f, 0f), bools: null, triggers: ["Poke", MovingThing.ResetTrigger], "P_StudyFire");
        Pickup(study, "C_TutorialPage", Collectible.PageType, new Vector3(4.5f, 1.2f, 0.6f), "P_StudyFire");
        var shelf = Place(study.GameObject, "BB_Shelf", new Vector3(-4.5f, 1.3f, 0f));
        shelf.AddComponent<BurnedBook>().nights = [0];
        shelf.AddComponent<LookyLoo>();
        OfferObject("P_StudyShelf", "BB_Shelf");
        var lightSwitch = Place(study.GameObject, "LS_Closet", new Vector3(1.2f, 1.2f, -4.4f));
        lightSwitch.AddComponent<LightSwitch>().room = closet;
        lightSwitch.AddComponent<LookyLoo>();
        OfferObject("P_StudyDoor", "LS_Closet");
        Pickup(closet, "C_StudyKey", "study key", new Vector3(4f, 0.6f, -6.8f), "P_Closet");

        var doorObject = Place(study.GameObject, "D_Study", new Vector3(-0.8f, 1f, -4.5f));
        doorObject.Layer = 11;
        doorObject.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 2.2f, 0.1f);
        Door = doorObject.AddComponent<Door>();
        Door.playerLockedNights = [0];
        // The same text as the collectible type given to C_StudyKey above; change one and the
        // other has to follow.
        Door.keyName = "study key";
        Door.doorAnimator = InteractionFixture.AnimatorOn(InteractionFixture.Child("Leaf", doorObject.Transform), bools: [Velta.Game.Door.OpenParameter]);
        doorObject.AddComponent<LookyLoo>();
        OfferObject("P_StudyDoor", "D_Study");
        new GameObject("Actions").AddComponent<ActionNodeController>();

        // The villain's graph: from behind the door to the danger node by the wardrobe and the shelf.
        var hallOut = MonsterNode(hall, "G_HallOut", new Vector3(0, 0, -6.5f));
        var studyIn = MonsterNode(study, "G_StudyIn", new Vector3(0, 0, -3.8f));
        var danger = MonsterNode(study, "G_StudyDanger", new Vector3(-2.2f, 0, -2.4f));
        var books = MonsterNode(study, "G_StudyBooks", new Vector3(-3.8f, 0, 0.6f));
        // The way is a chain: hall, study entrance, danger node, books. Only the first link
        // carries the door, so it is the only one that depends on it.
        Link(hallOut, studyIn, Door);
        Link(studyIn, danger, null);
        Link(danger, books, null);
        // With these two flagged, G_HallOut and G_StudyIn are the nodes left without the mark.
        danger.notSpawnNode = true;
        books.notSpawnNode = true;

        Wendle = Villain();

        // Added while the house is still inactive, which leaves time to fill the director from its
        // JSON before it runs.
        Director = typewriter.AddComponent<GameTypewriter>();

        // The connections the gameplay scene makes.
        Controller.onArrived.AddPersistentListener(Tracker, nameof(LookyLooTracker.ActivateRelevantNodes));
        Controller.onArrived.AddPersistentListener(player, nameof(Velta.Game.Player.OnNodeArrival));
        Controller.onNodeChanged.AddPersistentListener(Tracker, nameof(LookyLooTracker.OnNodeChanged));
        Controller.onDecelerate.AddPersistentListener(blink, nameof(BlinkController.OnDecelerate));
        Controller.onTeleport.AddPersistentListener(Rig, nameof(CameraController.OnTeleport));
        blink.onShut.AddPersistentListener(Rig, nameof(CameraController.BlinkPort), PersistentArgument.Void);

        // Night 0 and its director from the shipped files, as the scene builder fills them.
        var content = NightContentFixture.FindContentRoot();
        // Both checks answer true for any name, so a sound group or text that this small scene
        // does not have cannot make the night's load fail.
        var checks = new NightLoader.Checks { HasSoundGroup = _ => true, HasText = _ => true };
        NightLoader.LoadFile(Night, Path.Combine(content, "nights", "night0.json"), Host.Scene, checks);
        var tutorial = Path.Combine(content, "nights", "tutorial.json");
        // Both loads are given the host's scene to find objects in, so they have to come after
        // everything the files refer to by name has been placed.
        DataSerializer.Populate(Director, File.ReadAllBytes(tutorial), tutorial, new DataReferences { Scene = Host.Scene });

        // Each part comes up with the earlier ones already active: the level finds the house and
        // the rig in place, and the villain comes last, when the nodes and the level are there.
        house.SetActive(true);
        rig.SetActive(true);
        level.SetActive(true);
        Wendle.GameObject.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public CapturingAnalyticsSink Sink { get; } = new();

    public Progression Level { get; }

    public Night Night { get; }

    public GameTypewriter Director { get; }

    public CollectionManager Collections { get; }

    public MagicBook Book { get; }

    /// <summary>
    /// Set by BuildRig, as is Tracker, and not by the constructor itself; hence the private setter
    /// and the null-forgiving start value. Both are filled before the constructor uses them.
    /// </summary>
    public CameraController Rig { get; private set; } = null!;

    public LookyLooTracker Tracker { get; private set; } = null!;

    public PlayerNodeController Controller { get; }

    public Door Door { get; }

    public Monster Wendle { get; }

    /// <summary>This level as the tutorial's script sees it.</summary>
    public TutorialLevel Script() => new(Host, Level, Director, Door, Wendle, n => _objects[n]);

    /// <summary>
    /// An unknown name throws from the dictionary. A known object without the wanted component
    /// gives null in spite of the return type, because the exclamation mark only quiets the
    /// compiler; the same holds for Target and Get.
    /// </summary>
    public PlayerNode this[string name] => _objects[name].GetComponent<PlayerNode>()!;

    public LookyLoo Target(string name) => _objects[name].GetComponent<LookyLoo>()!;

    public T Get<T>(string name) where T : Component => _objects[name].GetComponent<T>()!;

    /// <summary>
    /// Clears the static state while the host still exists and disposes the host last.
    /// </summary>
    public void Dispose()
    {
        Monster.DestroyList();
        Monster.someMonsterPouncing = false;
        Monster.summonVolume = 0f;
        PlayerNodeController.timeSinceMoved = 0f;
        Host.Dispose();
    }

    /// <summary>
    /// Makes the camera rig and returns it inactive, for the constructor to switch on. Rig and
    /// Tracker are stored on the way, while the player and the blink controller go out as
    /// parameters because only the event connections need them.
    /// </summary>
    private GameObject BuildRig(out Player player, out BlinkController blink)
    {
        var rig = new GameObject("CameraRig");
        rig.SetActive(false);
        Rig = rig.AddComponent<CameraController>();
        Rig.mode = CameraController.Mode.TouchOnly;
        Rig.useClick = true;
        player = rig.AddComponent<Player>();
        Tracker = rig.AddComponent<LookyLooTracker>();
        player.lookyLooTracker = Tracker;
        blink = rig.AddComponent<BlinkController>();
        Rig.blinkController = blink;
        var eye = InteractionFixture.Child("SingleCam", rig.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        eye.AddComponent<Camera>().IsMainCamera = true;
        eye.AddComponent<Bloom>().Intensity = 0.5f;
        Rig.singleCamParent = eye.Transform;
        Rig.dualCamParent = InteractionFixture.Child("DualCam", rig.Transform).Transform;
        foreach (var z in (ReadOnlySpan<float>)[10f, -10f])
        {
            var lid = InteractionFixture.Child("Eyelid", rig.Transform);
            lid.Transform.LocalPosition = new Vector3(0.5f, 0.25f, z);
            lid.AddComponent<MeshRenderer>();
        }
        new GameObject("Reticle").AddComponent<ReticleFiller>();

        // The level UI's peek stick, bottom left of the screen.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var stick = new GameObject("Peek Stick");
        stick.Transform.SetParent(canvas.Transform, false);
        var rt = stick.AddComponent<RectTransform>();
        // Anchors and pivot at zero measure the rectangle from the canvas's bottom left corner:
        // offset 40 and size 160 make it reach from 40 to 200 on both axes.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(40, 40);
        rt.SizeDelta = new Vector2(160, 160);
        stick.AddComponent<Image>();
        Rig.peekStickButton = stick.AddComponent<Button>();
        return rig;
    }

    /// <summary>
    /// Returned inactive, since the constructor wakes the villain after everything else.
    /// </summary>
    private Monster Villain()
    {
        var go = new GameObject("Wendle") { Layer = 8 };
        go.SetActive(false);
        var head = InteractionFixture.Child("Head", go.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var body = InteractionFixture.Child("Body", go.Transform);
        // The layer is set here as well as on the root, because the body is the object that
        // carries the collider.
        body.Layer = 8;
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        // A box 1.8 high around a centre at 0.9 reaches from the floor to 1.8. The head at 1.5
        // lies inside it and the target at 2 stands clear above it.
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        go.AddComponent<PlayerDetector>().head = head.Transform;
        var target = InteractionFixture.Child("Target", go.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        target.AddComponent<InventoryGate>().objectToTrigger = go;
        target.AddComponent<LookyLoo>();
        var m = go.AddComponent<Monster>();
        m.type = Monster.Type.Wendle;
        m.walkSpeed = 1.2f;
        m.runSpeed = 3f;
        // A separate root object and not a child of the villain, so waking the villain leaves the
        // scare camera inactive.
        var scare = new GameObject("WendleScare");
        scare.SetActive(false);
        m.inYourFaceCamera = scare.AddComponent<JumpScareCam>();
        m.inYourFaceCamera.length = 2.5f;
        return m;
    }

    private Room Room(Floor floor, string name)
    {
        var go = InteractionFixture.Child(name, floor.Transform);
        _objects[name] = go;
        return go.AddComponent<Room>();
    }

    /// <summary>
    /// Sets the world position after parenting, so nested things take world values too: the paper
    /// at height 1.2 under the typewriter at height 1 ends up 0.2 above it.
    /// </summary>
    private GameObject Place(GameObject parent, string name, Vector3 position)
    {
        var go = InteractionFixture.Child(name, parent.Transform);
        go.Transform.Position = position;
        _objects[name] = go;
        return go;
    }

    /// <summary>
    /// Keeps the LookyLoo in the node's loo field, because that is what Offer puts into a
    /// neighbour's list, not the node.
    /// </summary>
    private void Node(Room room, string name, Vector3 position)
    {
        var go = Place(room.GameObject, name, position);
        var node = go.AddComponent<PlayerNode>();
        node.loo = go.AddComponent<LookyLoo>();
    }

    private void Offer(string at, string node) => this[at].adjacentNodes.Add(this[node].loo!);

    private void OfferObject(string at, string target) => this[at].adjacentNodes.Add(_objects[target].GetComponent<LookyLoo>()!);

    /// <summary>
    /// The first name in each array becomes the input the prop drives; the rest are only declared
    /// on the animator. The fireplace thus gets "Poke" as its trigger, and its null bools leave the
    /// bool input null. An empty array would throw here, so pass null for none.
    /// </summary>
    private void Prop(Room room, string name, Vector3 position, string[]? bools, string[]? triggers, string at)
    {
        var go = Place(room.GameObject, name, position);
        var prop = go.AddComponent<MovingThing>();
        prop.animator = InteractionFixture.AnimatorOn(InteractionFixture.Child("Model", go.Transform), bools: bools, triggers: triggers);
        prop.animBoolInput = bools?[0];
        prop.animTriggerInput = triggers?[0];
        go.AddComponent<LookyLoo>();
        OfferObject(at, name);
    }

    /// <summary>
    /// Each pickup is active on night 0 only and takes one second to collect. The node named by at
    /// must exist already.
    /// </summary>
    private void Pickup(Room room, string name, string type, Vector3 position, string at)
    {
        var go = Place(room.GameObject, name, position);
        var c = go.AddComponent<Collectible>();
        c.collectibleType = type;
        c.activeNights = [0];
        c.timeToCollect = 1f;
        c.room = room;
        go.AddComponent<LookyLoo>();
        OfferObject(at, name);
    }

    private MonsterNode MonsterNode(Room room, string name, Vector3 position) => Place(room.GameObject, name, position).AddComponent<MonsterNode>();

    /// <summary>
    /// Writes one edge into each node, so the way is open in both directions, and both edges share
    /// the same door, or null where there is none.
    /// </summary>
    private static void Link(MonsterNode a, MonsterNode b, Door? door)
    {
        a.connected.Add(new MonsterEdge { destinationNode = b, patrol = false, door = door });
        b.connected.Add(new MonsterEdge { destinationNode = a, patrol = false, door = door });
    }
}
