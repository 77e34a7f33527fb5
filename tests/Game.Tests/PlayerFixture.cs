/*
 * Builds the scene that the player, peek and movement tests share, and offers helpers to run it.
 * The constructor sets names, statics and sounds, then the level, the rig and the house, links
 * their events, calls configure and activates both roots. A test then calls StartAt to pass the
 * first frame and place the rig, and drives Controller or Host directly. RunUntilArrived steps a
 * move to its end, while Voices and Errors report what was played and logged. Dispose has to run,
 * because some of the state is static.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using Velta.Tests.Shared;

namespace Velta.Game.Tests;

/// <summary>
/// A headless house of two rooms with the camera rig and its scene connections:
/// RoomA holds A1 (0,0,0) and A2 (0,0,10); RoomB holds B1 (10,0,10), the stairs S (20,0,10) whose
/// teleport node is Top (20,3,20), and the hiding place H (10,0,0) with a peek box. The level plays.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    public const string Footsteps = PlayerNode.DefaultMoveSound;

    /// <summary>
    /// Filled as the nodes are built. The indexer reads it, so an unknown name throws instead of
    /// returning null.
    /// </summary>
    private readonly Dictionary<string, PlayerNode> _nodes = [];

    public PlayerFixture(Action<PlayerFixture>? configure = null)
    {
        Host = new HeadlessHost();
        // The layer gets its name before any node is built, so code that looks the layer up by
        // name can find it.
        Layers.SetName(10, PlayerNode.LookyLooLayer);
        // These two are static and would carry values from one test into the next.
        PlayerNodeController.timeSinceMoved = 0f;
        Monster.summonVolume = 0f;
        SoundGroups(Footsteps, "run", "enter", "exit");

        Level = SceneParts.LevelController();
        LevelObject = Level.GameObject;
        // The level must be playing, because a paused level holds the rig in place.
        Level.SetState(Progression.State.PLAY);

        RigObject = new GameObject("CameraRig");
        // The rig stays inactive while its parts are added and linked, so its components do not
        // come to life half wired. The house below is treated the same way.
        RigObject.SetActive(false);
        Rig = RigObject.AddComponent<CameraController>();
        Player = RigObject.AddComponent<Player>();
        Player.runSound = "run";
        Player.exitSoundDefault = "exit";
        Blink = RigObject.AddComponent<BlinkController>();
        Rig.blinkController = Blink;
        Rig.mode = CameraController.Mode.TouchOnly;
        var single = new GameObject("SingleCam");
        single.Transform.SetParent(RigObject.Transform, false);
        single.AddComponent<Camera>();
        single.AddComponent<Bloom>().Intensity = 0.5f;
        Rig.singleCamParent = single.Transform;
        var dual = new GameObject("DualCam");
        dual.Transform.SetParent(RigObject.Transform, false);
        Rig.dualCamParent = dual.Transform;
        // One lid lies ahead of the rig and one behind, and both are slightly off centre.
        LidFront = Lid("Eyelid Front", 10f);
        LidBack = Lid("Eyelid Back", -10f);

        HouseObject = new GameObject("House");
        HouseObject.SetActive(false);
        Controller = HouseObject.AddComponent<PlayerNodeController>();
        var floor = Child(HouseObject, "Floor_1", Vector3.Zero);
        floor.AddComponent<Floor>();
        var roomA = Child(floor, "RoomA", Vector3.Zero);
        RoomA = roomA.AddComponent<Room>();
        var roomB = Child(floor, "RoomB", Vector3.Zero);
        RoomB = roomB.AddComponent<Room>();
        // Every design room is paired by name with the art room that is drawn.
        var art = new GameObject("ArtHouse");
        art.AddComponent<ArtHouse>();
        Child(art, "RoomA", Vector3.Zero).AddComponent<ArtRoom>();
        Child(art, "RoomB", Vector3.Zero).AddComponent<ArtRoom>();
        Node(roomA, "A1", new Vector3(0, 0, 0));
        Node(roomA, "A2", new Vector3(0, 0, 10));
        Node(roomB, "B1", new Vector3(10, 0, 10));
        // Top is made before the stairs because S refers to it. Its quarter turn lets a test tell
        // the node's rotation from the default one.
        var top = Node(roomB, "Top", new Vector3(20, 3, 20));
        top.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        Node(roomB, "S", new Vector3(20, 0, 10)).teleportNode = top;
        var hide = Node(roomB, "H", new Vector3(10, 0, 0));
        hide.hidingPlace = true;
        var peek = Child(hide.GameObject, "Peek", new Vector3(0, 0.5f, 0));
        // The centre is relative to Peek, which puts the middle of the box 1.5 above the node. The
        // peek tests depend on this height.
        peek.AddComponent<BoxCollider>().Center = new Vector3(0, 1f, 0);

        // The connections the gameplay scene makes.
        Controller.onArrived.AddPersistentListener(Player, nameof(Velta.Game.Houses.Player.OnNodeArrival));
        Controller.onDecelerate.AddPersistentListener(Blink, nameof(BlinkController.OnDecelerate));
        Controller.onTeleport.AddPersistentListener(Rig, nameof(CameraController.OnTeleport));
        // Closes the chain for a blink: braking starts the blink controller, and its shut event
        // calls the rig. PersistentArgument.Void links a method that takes no argument from the
        // event.
        Blink.onShut.AddPersistentListener(Rig, nameof(CameraController.BlinkPort), PersistentArgument.Void);

        // Runs when every part exists but neither root is active, so a test can change settings
        // before the components start.
        configure?.Invoke(this);
        RigObject.SetActive(true);
        HouseObject.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public GameObject LevelObject { get; }

    public Progression Level { get; }

    public GameObject RigObject { get; }

    public CameraController Rig { get; }

    public Player Player { get; }

    public BlinkController Blink { get; }

    public MeshRenderer LidFront { get; }

    public MeshRenderer LidBack { get; }

    public GameObject HouseObject { get; }

    public PlayerNodeController Controller { get; }

    public Room RoomA { get; }

    public Room RoomB { get; }

    public PlayerNode this[string name] => _nodes[name];

    public Transform RigTransform => RigObject.Transform;

    /// <summary>The first frame runs the first-frame steps; then the rig stands on <paramref name="start"/>.</summary>
    public PlayerFixture StartAt(string start)
    {
        // The teleport comes after the first frame so that start-up steps cannot undo it; the
        // second step lets the per-frame code react to the new node.
        Host.Step();
        Controller.TeleportToNode(this[start]);
        Host.Step();
        return this;
    }

    /// <summary>Steps until the controller stops moving; the number of frames it took.</summary>
    public int RunUntilArrived(float delta = HeadlessHost.DefaultDelta, int maxFrames = 5000)
    {
        // Returns 0 if no move is running, as after a request that arrives at once. The frame
        // limit turns a move that never ends into a failed assertion instead of a hang.
        var frames = 0;
        while (Controller.isMoving && frames < maxFrames)
        {
            Host.Step(delta);
            frames++;
        }
        Assert.False(Controller.isMoving, "the move did not end within " + maxFrames + " frames");
        return frames;
    }

    public int Voices(string group)
    {
        var list = new List<Voice>();
        AudioPackage.GetVoices(group, list);
        return list.Count;
    }

    /// <summary>The messages of the error-log wrapper's lines, without the time and calling class.</summary>
    public List<string> Errors() => ErrorLines.Of(Host);

    public void Dispose()
    {
        // A test may have replaced this static gyroscope, so the engine's own is put back for the
        // next one.
        CameraController.gyroscope = EngineGyroscope.Instance;
        Host.Dispose();
    }

    private static void SoundGroups(params string[] names)
    {
        foreach (var name in names)
        {
            // Ten seconds of silence at 48000 samples a second, long enough for a voice to be
            // still playing when a test counts it.
            var clip = new AudioClip(name, new float[48000 * 10], 1, 48000);
            AudioPackage.RegisterGroup(new SoundGroup(name).Add(clip));
        }
    }

    private MeshRenderer Lid(string name, float z)
    {
        var lid = new GameObject(name);
        lid.Transform.SetParent(RigObject.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0.5f, 0.25f, z);
        return lid.AddComponent<MeshRenderer>();
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition) => SceneParts.Child(parent, name, localPosition);

    private PlayerNode Node(GameObject room, string name, Vector3 position) => SceneParts.Node(_nodes, room, name, position);
}
