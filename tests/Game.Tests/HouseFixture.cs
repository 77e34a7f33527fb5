/*
 * Builds a small house scene by hand on a headless host, so that a test can work with rooms,
 * nodes, doors, floors, art, audio and a camera without reading a plan. The constructor does the
 * whole job in a fixed order: sound groups, art, audio, rooms and nodes, then floors, controllers
 * and the camera rig, and last one host step. A test alters the scene through the callback that
 * runs just before that step, and afterwards reads the parts from the public fields. The host is
 * owned here, and disposing the fixture disposes it.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

/// <summary>
/// A small house built in code. Ground floor: Hall (h1, h2), Parlor (p1, p2 hiding) and ParlorEast (e1),
/// Parlor and ParlorEast a composite pair; a door on h2–p1 and one on p1–e1, each with a 0.5 occluder.
/// Upstairs: Attic (a1, a2) and an isolated node. h1→a1 is authored one way; portals join h1 and a1.
/// </summary>
internal sealed class HouseFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameObject Root;
    public readonly House House;
    public readonly MonsterNodeController Graph;
    public readonly ArtHouse ArtHouse;
    public readonly HouseAudio Audio;
    public readonly Floor Ground;
    public readonly Floor Upstairs;
    public readonly Room Hall;
    public readonly Room Parlor;
    public readonly Room ParlorEast;
    public readonly Room Attic;
    public readonly MonsterNode H1, H2, P1, P2, E1, A1, A2, Iso;
    public readonly Door HallDoor, EastDoor;
    public readonly PlayerNode HallSpot, AtticSpot, ParlorSpot;
    public readonly PlayerNodeController Player;
    public readonly CameraController Rig;
    public readonly Transform Camera;
    /// <summary>
    /// Keyed by the room's object name, so Art["Hall"] belongs with the Hall field.
    /// </summary>
    public readonly Dictionary<string, ArtRoom> Art = [];
    public readonly Transform HallEmitter;

    /// <summary>
    /// The callback runs when everything is wired but before the first frame. Floors and the house
    /// have already gathered their rooms by then, so it suits changes to fields better than adding
    /// rooms.
    /// </summary>
    public HouseFixture(Action<HouseFixture>? beforeStart = null)
    {
        Host = new HeadlessHost();
        // Must agree with the layer number that DoorAt gives its objects.
        Layers.SetName(9, "Door");
        // These names are the ones assigned to Hall further down. Only the switch sound is made
        // without looping, so it ends by itself.
        AudioPackage.RegisterGroup(Loop("amb_lit"));
        AudioPackage.RegisterGroup(Loop("amb_dark"));
        AudioPackage.RegisterGroup(Loop("tick"));
        AudioPackage.RegisterGroup(Loop("switch_on", loop: false));

        var artRoot = new GameObject("ArtHouse");
        ArtHouse = artRoot.AddComponent<ArtHouse>();
        foreach (var name in new[] { "Hall", "Parlor", "ParlorEast", "Attic" })
        {
            var go = Child(artRoot, name, Vector3.Zero);
            var lit = Child(go, "Lit", Vector3.Zero);
            var dark = Child(go, "Dark", Vector3.Zero);
            var art = go.AddComponent<ArtRoom>();
            art.litChild = lit;
            art.darkChild = dark;
            Art[name] = art;
        }

        var audioRoot = new GameObject("HouseAudio");
        // The emitter is in place before HouseAudio is added, and its name is the one
        // Hall.audioHouseSourceObject refers to; rename both together.
        HallEmitter = Child(audioRoot, "HallAmbience", new Vector3(2, 0, 0)).Transform;
        HallEmitter.GameObject.AddComponent<EventSounds>();
        Audio = audioRoot.AddComponent<HouseAudio>();

        Root = new GameObject("House");
        var ground = Child(Root, "Ground", Vector3.Zero);
        var upstairs = Child(Root, "Upstairs", Vector3.Zero);
        Hall = RoomObject(ground, "Hall");
        Parlor = RoomObject(ground, "Parlor");
        ParlorEast = RoomObject(ground, "ParlorEast");
        Attic = RoomObject(upstairs, "Attic");
        // The pair is listed from both sides, since a composite room is expected to be listed back
        // by its partner.
        Parlor.compositeRooms.Add(ParlorEast);
        ParlorEast.compositeRooms.Add(Parlor);
        Hall.audioHouseSourceObject = "HallAmbience";
        Hall.ambientLitLoop = "amb_lit";
        Hall.ambientDarkLoop = "amb_dark";
        Hall.turnOnSound = "switch_on";

        // Linked ground nodes along x are 4 apart, at 0, 4, 8 and 12, and the attic nodes lie at
        // height 4. Door positions are derived from these numbers, so move them together.
        H1 = Node(Hall, "h1", new Vector3(0, 0, 0));
        H2 = Node(Hall, "h2", new Vector3(4, 0, 0));
        P1 = Node(Parlor, "p1", new Vector3(8, 0, 0));
        P2 = Node(Parlor, "p2", new Vector3(8, 0, 4));
        P2.hidingType = MonsterNode.HidingType.Cabinet;
        E1 = Node(ParlorEast, "e1", new Vector3(12, 0, 0));
        A1 = Node(Attic, "a1", new Vector3(0, 4, 0));
        A2 = Node(Attic, "a2", new Vector3(4, 4, 0));
        // Gets no link in either direction, which makes it the node that no path reaches.
        Iso = Node(Attic, "iso", new Vector3(20, 4, 0));
        Link(H1, H2, patrol: true);
        Link(H2, P1, patrol: true);
        Link(P1, P2, patrol: true);
        Link(P1, E1, patrol: true);
        Link(A1, A2, patrol: true);
        // Added by hand because Link would also add the edge back. From a1 the way down is the
        // Upstairs portal, not an edge.
        H1.connected.Add(new MonsterEdge { destinationNode = A1, patrol = true });

        // Each door stands halfway along its edge: (4 + 8) / 2 = 6 for h2–p1 and (8 + 12) / 2 = 10
        // for p1–e1.
        HallDoor = DoorAt("HallDoor", new Vector3(6, 0, 0));
        EastDoor = DoorAt("EastDoor", new Vector3(10, 0, 0));

        // Floors and the house gather their rooms when they wake: after the rooms exist. Player nodes
        // take their room and floor when they wake: after the floors.
        Ground = ground.AddComponent<Floor>();
        Upstairs = upstairs.AddComponent<Floor>();
        Player = Root.AddComponent<PlayerNodeController>();
        HallSpot = PlayerSpot(Hall, "pn_hall", new Vector3(3, 0, 0));
        ParlorSpot = PlayerSpot(Parlor, "pn_parlor", new Vector3(8, 0, 1));
        AtticSpot = PlayerSpot(Attic, "pn_attic", new Vector3(2, 4, 0));
        // The two portals mirror each other: the node one leaves from is the node the other
        // arrives at.
        Ground.portals.Add(new FloorPortal { to = Upstairs, from = H1, teleportTo = A1 });
        Upstairs.portals.Add(new FloorPortal { to = Ground, from = A1, teleportTo = H1 });
        House = Root.AddComponent<House>();
        Graph = Root.AddComponent<MonsterNodeController>();

        var rig = new GameObject("Rig");
        Rig = rig.AddComponent<CameraController>();
        Rig.mode = CameraController.Mode.TouchOnly;
        Camera = Child(rig, "Camera", new Vector3(2, 0, 0)).Transform;
        Rig.singleCamParent = Camera;
        Rig.dualCamParent = Child(rig, "DualCamera", new Vector3(2, 0, 0)).Transform;

        // Last chance to change the scene before any frame has run; the step below is the first.
        beforeStart?.Invoke(this);
        Host.Step();
    }

    /// <summary>
    /// The parent is set before the position, so the position given is the one the child ends up
    /// with.
    /// </summary>
    public static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// Adds one edge to each node's list. It doesn't look for an existing edge, so linking the same
    /// pair twice leaves duplicates.
    /// </summary>
    public static void Link(MonsterNode a, MonsterNode b, bool patrol)
    {
        a.connected.Add(new MonsterEdge { destinationNode = b, patrol = patrol });
        b.connected.Add(new MonsterEdge { destinationNode = a, patrol = patrol });
    }

    public static SoundGroup Loop(string name, bool loop = true)
    {
        var g = new SoundGroup(name) { Loop = loop };
        // 4800 samples at 48,000 a second make a silent clip of 0.1 s, so a group that doesn't
        // loop is over after a few frames.
        g.Add(new AudioClip(name + "_clip", new float[4800], 1, 48_000));
        return g;
    }

    /// <summary>Puts the camera at a position looking along a direction.</summary>
    public void Look(Vector3 position, Vector3 forward)
    {
        Camera.Position = position;
        // LookAt takes a point, so the direction is added to the position: from (2, 0, 0) along
        // (0, 0, 1) the target is (2, 0, 1). The direction needn't have length one but must not be
        // zero.
        Camera.LookAt(position + forward);
    }

    public int LiveVoices(string group)
    {
        var n = 0;
        foreach (var v in AudioSystem.Mixer.Voices)
        {
            // A finished voice can still be in the mixer's list, so it is left out of the count.
            if (!v.IsDone && v.GroupName == group)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Looks for a case-sensitive part of a message through the whole log, including what was
    /// logged while the fixture was being built.
    /// </summary>
    public bool Logged(string text)
    {
        foreach (var e in Host.Log!.Entries)
        {
            if (e.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Counts entries, not occurrences: a message that holds the text twice adds one.
    /// </summary>
    public int LoggedCount(string text)
    {
        var n = 0;
        foreach (var e in Host.Log!.Entries)
        {
            if (e.Message.Contains(text, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    public void Dispose() => Host.Dispose();

    private static Room RoomObject(GameObject floor, string name) => Child(floor, name, Vector3.Zero).AddComponent<Room>();

    private static MonsterNode Node(Room room, string name, Vector3 position) =>
        Child(room.GameObject, name, position).AddComponent<MonsterNode>();

    private static PlayerNode PlayerSpot(Room room, string name, Vector3 position) =>
        Child(room.GameObject, name, position).AddComponent<PlayerNode>();

    private Door DoorAt(string name, Vector3 position)
    {
        var go = Child(Root, name, position);
        go.Layer = 9;
        // Thin along x, the direction in which both door edges run, so that a path through the
        // door crosses its narrow side. Collider and occluder are added before the Door, which
        // therefore finds them if it looks when it wakes.
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 3f, 2f);
        go.AddComponent<VolumeOccluder>();
        return go.AddComponent<Door>();
    }
}
