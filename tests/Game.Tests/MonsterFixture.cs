using System.Numerics;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// A small house built in code for the monster tests. Ground floor (y 0): the Hall with the patrol loop
/// H1 → H2 → H3 → P0 and the stair entrance P0, and beyond a door between H3 and K1 the Kitchen with a
/// dead end at K2. Upper floor (y 4): the Attic, U1 (stair arrival) → U2 → U3. Player nodes: PHall,
/// PKitchen (a hiding place), PAttic. The camera rig stands at a player node, the eye 1.6 m up.
/// </summary>
public sealed class MonsterFixture : IDisposable
{
    public const int MonsterLayer = 8;
    public const int LookyLooLayer = 9;
    public const int SoundOcclusionLayer = 10;
    public const int DoorLayer = 11;

    public HeadlessHost Host { get; }
    public Progression Progression { get; }
    public MonsterNodeController Graph { get; }
    public PlayerNodeController Controller { get; }
    public CameraController Rig { get; }
    public Player Player { get; }
    public Transform Eye { get; }
    public JumpScareCam ScareCam { get; }
    public Floor Ground { get; }
    public Floor Upper { get; }
    public Room Hall { get; }
    public Room Kitchen { get; }
    public Room Attic { get; }
    public Door KitchenDoor { get; }
    public readonly Dictionary<string, MonsterNode> Nodes = [];
    public readonly Dictionary<string, PlayerNode> PlayerNodes = [];

    /// <param name="extend">Adds to the house before it wakes and its graph is built.</param>
    public MonsterFixture(Action<MonsterFixture>? extend = null)
    {
        Host = new HeadlessHost();
        Layers.SetName(MonsterLayer, "Monster");
        Layers.SetName(LookyLooLayer, "LookyLoo");
        Layers.SetName(SoundOcclusionLayer, "SoundOcclusion");
        Layers.SetName(DoorLayer, "Door");

        Progression = SceneParts.LevelController("Progression");
        Progression.SetState(Progression.State.PLAY);

        // The rig in the flat mode: its single camera parent is the eye.
        var rig = new GameObject("Rig");
        rig.SetActive(false);
        Rig = rig.AddComponent<CameraController>();
        Player = rig.AddComponent<Player>();
        Rig.mode = CameraController.Mode.TouchOnly;
        Eye = new GameObject("Eye").Transform;
        Eye.SetParent(rig.Transform, worldPositionStays: false);
        Eye.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var dual = new GameObject("DualCam").Transform;
        dual.SetParent(rig.Transform, worldPositionStays: false);
        dual.LocalPosition = Eye.LocalPosition;
        Rig.singleCamParent = Eye;
        Rig.dualCamParent = dual;
        rig.SetActive(true);
        ScareCam = new GameObject("ScareCam").AddComponent<JumpScareCam>();

        // Built inactive and woken at once, as a loaded scene is, so floors gather their rooms.
        var house = new GameObject("House");
        house.SetActive(false);
        Graph = house.AddComponent<MonsterNodeController>();
        Controller = house.AddComponent<PlayerNodeController>();
        // Every design room is paired by name with the art room that is drawn.
        var art = new GameObject("ArtHouse");
        art.AddComponent<ArtHouse>();
        foreach (var name in new[] { "Hall", "Kitchen", "Attic" })
        {
            Child(art, name).AddComponent<ArtRoom>();
        }
        Ground = Child(house, "Ground").AddComponent<Floor>();
        Upper = Child(house, "Upper").AddComponent<Floor>();
        Hall = Child(Ground.GameObject, "Hall").AddComponent<Room>();
        Kitchen = Child(Ground.GameObject, "Kitchen").AddComponent<Room>();
        Attic = Child(Upper.GameObject, "Attic").AddComponent<Room>();

        Node(Hall, "H1", new(0, 0, 0));
        Node(Hall, "H2", new(4, 0, 0));
        Node(Hall, "H3", new(8, 0, 0));
        Node(Hall, "P0", new(8, 0, 4));
        Node(Kitchen, "K1", new(12, 0, 0));
        Node(Kitchen, "K2", new(16, 0, 0));
        Node(Attic, "U1", new(8, 4, 4));
        Node(Attic, "U2", new(8, 4, 8));
        Node(Attic, "U3", new(12, 4, 8));
        Edge("H1", "H2", patrol: true);
        Edge("H2", "H3", patrol: true);
        Edge("H3", "P0", patrol: true);
        Edge("P0", "H1", patrol: true);
        Edge("H3", "K1", patrol: false);
        Edge("K1", "K2", patrol: false);
        Edge("U1", "U2", patrol: true);
        Edge("U2", "U3", patrol: true);

        // The kitchen door stands across the H3-K1 edge, made as the house makes its doors (collider on the hinge,
        // floor to top, the occluder halving sounds through it), its leaf across the hall's x axis.
        var (door, _) = HouseConstruction.DoorFrame(Hall.GameObject, "KitchenDoor", new Vector3(10f, 0f, 0f), 90f);
        KitchenDoor = door.AddComponent<Door>();
        KitchenDoor.open = true;
        // As the house's builder does, the edges through the doorway name their door.
        foreach (var (from, to) in new[] { ("H3", "K1"), ("K1", "H3") })
        {
            foreach (var e in Nodes[from].connected)
            {
                if (ReferenceEquals(e.destinationNode, Nodes[to]))
                {
                    e.door = KitchenDoor;
                }
            }
        }

        Ground.portals.Add(new FloorPortal { to = Upper, from = Nodes["P0"], teleportTo = Nodes["U1"] });
        Upper.portals.Add(new FloorPortal { to = Ground, from = Nodes["U1"], teleportTo = Nodes["P0"] });

        PlayerNode(Hall, "PHall", new(2, 0, 3), hiding: false);
        PlayerNode(Kitchen, "PKitchen", new(17, 0, 1), hiding: true);
        PlayerNode(Attic, "PAttic", new(14, 4, 8.5f), hiding: false);
        extend?.Invoke(this);
        house.SetActive(true);
        // A floor gathers its rooms as it wakes, before its children are active, so it would find none.
        Ground.rooms = [Hall, Kitchen];
        Upper.rooms = [Attic];

        Host.Step();
        Assert.True(Graph.IsBuilt);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    private void Node(Room room, string name, Vector3 position)
    {
        var go = Child(room.GameObject, name);
        go.Transform.Position = position;
        Nodes[name] = go.AddComponent<MonsterNode>();
    }

    private void Edge(string from, string to, bool patrol) =>
        Nodes[from].connected.Add(new MonsterEdge { destinationNode = Nodes[to], patrol = patrol });

    private void PlayerNode(Room room, string name, Vector3 position, bool hiding)
    {
        var go = Child(room.GameObject, name);
        go.Transform.Position = position;
        var node = go.AddComponent<PlayerNode>();
        node.hidingPlace = hiding;
        PlayerNodes[name] = node;
    }

    /// <summary>Puts the player at a node, facing the given direction.</summary>
    public void PlacePlayer(string node, Vector3 facing)
    {
        var pn = PlayerNodes[node];
        Controller.currentNode = pn;
        Controller.lastNode = pn;
        Rig.Transform.SetPositionAndRotation(pn.Transform.Position, MathX.LookRotation(facing));
        Player.hiding = pn.hidingPlace;
    }

    public Monster AddMonster(Monster.Type type, string name = "Monster")
    {
        var go = new GameObject(name) { Layer = MonsterLayer };
        var headObject = Child(go, "Head");
        headObject.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var body = Child(go, "Body");
        body.Layer = MonsterLayer;
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        var detector = go.AddComponent<PlayerDetector>();
        detector.head = headObject.Transform;
        var monster = go.AddComponent<Monster>();
        monster.type = type;
        monster.walkSpeed = 2f;
        monster.runSpeed = 3f;
        monster.turnSpeed = 720f;
        monster.inYourFaceCamera = ScareCam;
        return monster;
    }

    /// <summary>Steps frames until the condition holds, recording every state the monster passed through.</summary>
    public bool RunUntil(Monster m, Func<bool> condition, List<Monster.State> states, float seconds, float delta = 0.05f)
    {
        for (var t = 0f; t < seconds; t += delta)
        {
            Host.Step(delta);
            if (states.Count == 0 || states[^1] != m.state)
            {
                states.Add(m.state);
            }
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Fails with the logged lines when anything was logged as an error.</summary>
    public void AssertNoErrors() =>
        Assert.True(Host.Log!.Count(LogLevel.Error) == 0, string.Join("\n", Host.Log.Entries.Select(e => e.Message)));

    public void Dispose()
    {
        Monster.DestroyList();
        Monster.someMonsterPouncing = false;
        Monster.summonVolume = 0f;
        PlayerNodeController.timeSinceMoved = 0f;
        Host.Dispose();
    }
}
