/*
 * Models one stop in the monsters' navigation graph and answers where a monster on it can go next.
 * Start takes the room and floor from the parent objects and switches off a node that has no room.
 * The movement queries scan the outgoing edges, drop destinations that refuse the monster type,
 * then rank the rest by edge order, graph distance or distance from the camera. Door queries go
 * through EdgeTo, and distance queries need nodeDistance filled beforehand.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game;

public partial class MonsterNode
{
    public enum HidingType
    {
        None = 0,
        BedLeft = 1,
        BedRight = 2,
        Cabinet = 3,
        Crouch = 4,
    }

    /// <summary>
    /// Order matters: the patrol methods and EdgeTo take the first edge that fits.
    /// </summary>
    public List<MonsterEdge> connected = [];

    public string animInput = "";

    public float idleTime = -1f;

    public bool seekNode;

    public bool notSpawnNode;

    public List<Monster.Type> monstersAllowed = [];

    public HidingType hidingType;

    public List<LookyLoo?> adjacentActionNodes = [];

    /// <summary>
    /// Keyed by target node. Path choice reads the neighbours' tables, not this node's own.
    /// </summary>
    public Dictionary<MonsterNode, float> nodeDistance = [];

    public float distanceFromCurrentNode;

    public Room? room;

    public Floor? floor;

    protected override void Start()
    {
        room = GetComponentInParent<Room>();
        floor = GetComponentInParent<Floor>();
        if (room is null)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// An empty or null list admits every type, and a caller passing None gets through whatever the
    /// list holds.
    /// </summary>
    public bool Allows(Monster.Type mt) => monstersAllowed is null || monstersAllowed.Count == 0 || mt == Monster.Type.None || monstersAllowed.Contains(mt);

    public bool IsHidingNode() => hidingType != HidingType.None;

    /// <summary>
    /// Needs room to be set, so call it only after Start has found one.
    /// </summary>
    public bool IsRoomLit() => room!.IsLightOn(false);

    public LightSwitch? GetAdjacentLightSwitch()
    {
        foreach (var l in adjacentActionNodes)
        {
            if (l is not null && l.GetComponent<LightSwitch>() is { } s)
            {
                return s;
            }
        }
        return null;
    }

    public bool ConnectedDoor(Door d)
    {
        foreach (var e in connected)
        {
            if (e.door == d)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// When two edges lead to the same node, the first one decides which door the callers see.
    /// </summary>
    private MonsterEdge? EdgeTo(MonsterNode? dest)
    {
        foreach (var e in connected)
        {
            if (e.destinationNode == dest)
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>
    /// False covers four cases: dest is this node, no edge leads there, the edge has no door, or
    /// its door is open. It therefore does not prove a connection.
    /// </summary>
    public bool BlockedByDoor(MonsterNode dest)
    {
        if (dest == this)
        {
            return false;
        }
        if (EdgeTo(dest) is not { } e)
        {
            Debug.Log(Name + " Not blocked by door because not connected?!? " + dest);
            return false;
        }
        return e.door is not null && !e.door.open;
    }

    public Door? GetBlockingDoor(MonsterNode dest)
    {
        if (dest == this || EdgeTo(dest) is not { } e || e.door is null || e.door.open)
        {
            return null;
        }
        return e.door;
    }

    /// <summary>
    /// Returns the door whether open or shut, unlike GetBlockingDoor.
    /// </summary>
    public Door? GetDoorBetweenThisAnd(MonsterNode other) => EdgeTo(other)?.door;

    /// <summary>
    /// Both tables must contain target, or the lookup throws. A tie goes to b.
    /// </summary>
    public static MonsterNode ClosestNodeToNode(MonsterNode a, MonsterNode b, MonsterNode target) =>
        a.nodeDistance[target] < b.nodeDistance[target] ? a : b;

    public MonsterNode? ClosestConnectionToNode(MonsterNode? target, Monster.Type mt)
    {
        if (connected is null || connected.Count == 0 || target is null)
        {
            return null;
        }
        var best = float.MaxValue;
        MonsterNode? taken = null;
        foreach (var e in connected)
        {
            var d = e.destinationNode;
            // Hiding nodes are offered only to callers passing None; a real monster type is not
            // routed through them.
            if (d is null || !d.Allows(mt) || (mt != Monster.Type.None && d.IsHidingNode()))
            {
                continue;
            }
            // A neighbour without an entry for target is passed over. With distances 7, 3 and 3,
            // the first 3 wins because the comparison is strict.
            if (d.nodeDistance.TryGetValue(target, out var dist) && dist < best)
            {
                best = dist;
                taken = d;
            }
        }
        return taken ?? this;
    }

    public MonsterNode? GetNextPatrolNode(MonsterNode? last, Monster.Type mt)
    {
        MonsterNode? candidate = null;
        foreach (var e in connected)
        {
            if (e is null || !e.patrol || e.destinationNode is not { } d || !d.Allows(mt) ||
                !(e.door is null || e.door.open || !e.door.monsterLocked))
            {
                continue;
            }
            candidate = d;
            // Going straight back is the last resort. With edges to A then B and last = A, A is
            // kept as a fallback and B replaces it; with A alone, A is returned, so a dead end can
            // be left.
            if (d != last)
            {
                break;
            }
        }
        if (candidate is not null)
        {
            return candidate;
        }
        // Runs only when the first pass found nothing, not even last. Patrol flags and doors no
        // longer count here, so the result may lie behind a shut door.
        foreach (var e in connected)
        {
            if (e?.destinationNode is not { } d || !d.Allows(mt))
            {
                continue;
            }
            candidate = d;
            if (d != last)
            {
                break;
            }
        }
        return candidate;
    }

    public MonsterNode? GetNextLightPatrolNode(MonsterNode? last, Monster.Type mt)
    {
        foreach (var e in connected)
        {
            if (e.destinationNode is { room: { } r } d && r != room && r.IsLightOn(true) && r.IsThereAMonsterLightSwitch() &&
                d.Allows(mt) && e.door is not null && (e.door.open || !e.door.monsterLocked))
            {
                return d;
            }
        }
        return GetNextPatrolNode(last, mt);
    }

    /// <summary>
    /// Without an active camera, distances are measured from the world origin.
    /// </summary>
    private static Vector3 Camera => CameraController.instance?.activeCamera?.Position ?? Vector3.Zero;

    public MonsterNode GetNextRetreatNode(Monster.Type mt)
    {
        MonsterNode? best = null;
        var bestD = 0f;
        foreach (var e in connected)
        {
            if (e.destinationNode is { } d && d.Allows(mt))
            {
                var sq = Vector3.DistanceSquared(d.Transform.Position, Camera);
                if (best is null || sq > bestD)
                {
                    best = d;
                    bestD = sq;
                }
            }
        }
        // With neighbours at squared distances 20 and 40 and this node at 50, the monster stays.
        // At exactly 40 it would move, since only a strictly greater distance keeps it here.
        return best is null || Vector3.DistanceSquared(Transform.Position, Camera) > bestD ? this : best;
    }

    public MonsterNode GetNextAttackNode(Monster.Type mt)
    {
        MonsterNode? best = null;
        var bestD = 0f;
        foreach (var e in connected)
        {
            if (e.destinationNode is { } d && d.Allows(mt))
            {
                var sq = Vector3.DistanceSquared(d.Transform.Position, Camera);
                if (best is null || sq < bestD)
                {
                    best = d;
                    bestD = sq;
                }
            }
        }
        return best is null || Vector3.DistanceSquared(Transform.Position, Camera) < bestD ? this : best;
    }

    public MonsterNode? GetClosestNode(PlayerNode pn, Monster.Type t) =>
        MonsterNodeController.instance!.GetClosestNodeToPlayerNode(pn, this, t);
}
