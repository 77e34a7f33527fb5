using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// The monster fixture house made ready for the cast: each art room gets lit and dark versions with a
/// lamp (the monster shadow light), the hall gets a light switch beside H2 and the kitchen one beside K2,
/// and the kitchen two hiding nodes (KBed beside the hiding place PKitchen, KCabinet). The collection
/// manager and a night with a page goal of one stand ready; sound groups are registered by name.
/// </summary>
public sealed class CastFixture : IDisposable
{
    public MonsterFixture F { get; }
    public Night Night { get; }
    public CollectionManager Collection { get; }
    public LookyLooTracker Tracker { get; }
    public LightSwitch HallSwitch { get; }
    public LightSwitch KitchenSwitch { get; }
    public readonly Dictionary<string, Transform> Lamps = [];

    public CastFixture()
    {
        F = new MonsterFixture(AddHidingNodes);
        foreach (var room in new[] { F.Hall, F.Kitchen, F.Attic })
        {
            var art = room.artRoom!;
            var lit = Child(art.GameObject, "Lit", Vector3.Zero);
            var dark = Child(art.GameObject, "Dark", Vector3.Zero);
            var center = room == F.Hall ? new Vector3(4f, 2.5f, 2f) : room == F.Kitchen ? new Vector3(14f, 2.5f, 1f) : new Vector3(10f, 6.5f, 6f);
            Lamps[room.Name] = Child(lit, "Lamp", center).AddComponent<Light>().Transform;
            Child(dark, "Moon", center).AddComponent<Light>();
            art.litChild = lit;
            art.darkChild = dark;
        }
        HallSwitch = Switch(F.Hall, "HallSwitch", "H2", new Vector3(4f, 1.2f, -1f));
        KitchenSwitch = Switch(F.Kitchen, "KitchenSwitch", "K2", new Vector3(16f, 1.2f, -1f));

        Collection = new GameObject("Collection").AddComponent<CollectionManager>();
        Night = new GameObject("Night").AddComponent<Night>();
        Night.pagesToWin = 1;
        F.Progression.activeNight = Night;
        Tracker = F.Player.GameObject.AddComponent<LookyLooTracker>();
        F.Player.lookyLooTracker = Tracker;
        new GameObject("HouseAudio").AddComponent<HouseAudio>();
        F.Host.Step();
    }

    public HeadlessHost Host => F.Host;

    private static void AddHidingNodes(MonsterFixture f)
    {
        var bed = Child(f.Kitchen.GameObject, "KBed", new Vector3(17.5f, 0f, 1.5f)).AddComponent<MonsterNode>();
        bed.hidingType = MonsterNode.HidingType.Crouch;
        var cabinet = Child(f.Kitchen.GameObject, "KCabinet", new Vector3(14f, 0f, 2f)).AddComponent<MonsterNode>();
        cabinet.hidingType = MonsterNode.HidingType.Cabinet;
        f.Nodes["KBed"] = bed;
        f.Nodes["KCabinet"] = cabinet;
        f.Nodes["K2"].connected.Add(new MonsterEdge { destinationNode = bed, patrol = false });
        f.Nodes["K1"].connected.Add(new MonsterEdge { destinationNode = cabinet, patrol = false });
    }

    public static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.Position = position;
        return go;
    }

    private LightSwitch Switch(Room room, string name, string node, Vector3 at)
    {
        var go = Child(room.GameObject, name, at);
        go.AddComponent<LookyLoo>();
        var ls = go.AddComponent<LightSwitch>();
        ls.room = room;
        ls.flipSound = "";
        var n = F.Nodes[node];
        n.adjacentActionNodes ??= [];
        n.adjacentActionNodes.Add(go.GetComponent<LookyLoo>()!);
        return ls;
    }

    /// <summary>A monster of the kind with the figure's animator, so that animator-driven steps run.</summary>
    public Monster AddMonster(Monster.Type type, string name = "Monster")
    {
        var m = F.AddMonster(type, name);
        // The fixture's collider child would shadow the figure's "Body" that the animator drives.
        m.Transform.Find("Body")!.GameObject.Name = "Hitbox";
        var figure = MonsterFigures.Build(type, m.Transform);
        m.seekEyes = figure.SeekEyes;
        m.foundEyes = figure.FoundEyes;
        m.playerDetector!.head = figure.Head;
        m.head = figure.Head;
        var animator = m.GameObject.AddComponent<Animator>();
        animator.Controller = ProceduralRigs.Monster(new ProceduralRigs.MonsterOptions
        {
            AttackIsBool = type == Monster.Type.Clown || m.IsRedGnome(),
            FallIsBool = m.IsGnome(),
            HidingPoses = type == Monster.Type.Clown,
        });
        m.anim = animator;
        return m;
    }

    public static void Register(params string[] groups)
    {
        foreach (var g in groups)
        {
            var group = new SoundGroup(g);
            group.Add(new AudioClip(g + "_clip", new float[2400], 1, 24_000));
            AudioPackage.RegisterGroup(group);
        }
    }

    /// <summary>The name of the monster node nearest to a point.</summary>
    public string NearestNode(Vector3 p)
    {
        var best = "";
        var bestDistance = float.MaxValue;
        foreach (var (name, node) in F.Nodes)
        {
            var d = Vector3.DistanceSquared(node.Transform.Position, p);
            if (d < bestDistance)
            {
                (best, bestDistance) = (name, d);
            }
        }
        return best;
    }

    public static int LiveVoices(string group)
    {
        var n = 0;
        foreach (var v in AudioSystem.Mixer.Voices)
        {
            if (!v.IsDone && v.GroupName == group)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Points the player's view from its node at a point.</summary>
    public void LookAt(string playerNode, Vector3 point)
    {
        var eye = F.PlayerNodes[playerNode].Transform.Position + new Vector3(0f, 1.6f, 0f);
        F.PlacePlayer(playerNode, point - eye);
        F.Eye.Rotation = MathX.LookRotation(point - eye);
    }

    public void Dispose() => F.Dispose();
}
