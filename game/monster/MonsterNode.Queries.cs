/*
 * Answers a monster's questions about the node it stands on: which neighbour to step to, which
 * door is in the way and whether the room is lit. Neighbour searches walk the edge list in order
 * and pass each edge through IsUsable, which also consults the graph once one is set. Door lookups
 * by destination use EdgeTo instead, which matches on the destination alone. The light patrol
 * falls back to the ordinary patrol, while retreat and attack share one camera-distance search.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

public partial class MonsterNode
{
    /// <summary>
    /// None acts as a wildcard for the caller, and an empty or null list as one for the node, so
    /// either passes without a match.
    /// </summary>
    public bool Allows(Monster.Type mt) =>
        monstersAllowed is null || monstersAllowed.Count == 0 || mt == Monster.Type.None || monstersAllowed.Contains(mt);

    public bool IsHidingNode() => hidingType != HidingType.None;

    /// <summary>
    /// A node without a room counts as unlit.
    /// </summary>
    public bool IsRoomLit() => room is not null && room.IsLightOn(false);

    public LightSwitch? GetAdjacentLightSwitch()
    {
        if (adjacentActionNodes is null)
        {
            return null;
        }
        foreach (var loo in adjacentActionNodes)
        {
            if (IsAlive(loo) && loo.GetComponent<LightSwitch>() is { } ls)
            {
                return ls;
            }
        }
        return null;
    }

    /// <summary>
    /// Rooms are compared by reference, so a neighbour with no room counts as elsewhere when this
    /// node has one. Doors and monster types are not considered.
    /// </summary>
    public MonsterNode? GetAdjacentInOtherRoom()
    {
        foreach (var e in connected)
        {
            if (IsUsable(e) && !ReferenceEquals(e!.destinationNode!.room, room))
            {
                return e.destinationNode;
            }
        }
        return null;
    }

    public bool ConnectedDoor(Door? d)
    {
        foreach (var e in connected)
        {
            if (IsUsable(e) && e!.door == d)
            {
                return true;
            }
        }
        return false;
    }

    public bool BlockedByDoor(MonsterNode? dest)
    {
        // Asking about the node itself is answered first, so it does not end in the not-connected
        // error below.
        if (ReferenceEquals(dest, this))
        {
            return false;
        }
        if (EdgeTo(dest) is { } e)
        {
            return e.door is { } door && !door.open;
        }
        Debug.LogError(Name + " Not blocked by door because not connected?!? " + (dest is null ? "null" : dest.ToString()), this);
        return false;
    }

    /// <summary>
    /// Gives the door behind a true result from BlockedByDoor, but stays silent when no edge leads
    /// to dest.
    /// </summary>
    public Door? GetBlockingDoor(MonsterNode? dest)
    {
        if (ReferenceEquals(dest, this) || EdgeTo(dest) is not { } e)
        {
            return null;
        }
        return e.door is { } door && !door.open ? door : null;
    }

    /// <summary>
    /// An open door is returned as well; only a missing edge, a missing door or one that fails
    /// IsAlive gives null.
    /// </summary>
    public Door? GetDoorBetweenThisAnd(MonsterNode? other) => EdgeTo(other)?.door is { } d && IsAlive(d) ? d : null;

    /// <summary>
    /// A null candidate loses to the other one, and two nulls give null. Equal distances pick b.
    /// </summary>
    public static MonsterNode? ClosestNodeToNode(MonsterNode? a, MonsterNode? b, MonsterNode? target)
    {
        if (a is null)
        {
            return b;
        }
        if (b is null)
        {
            return a;
        }
        return a.DistanceTo(target) < b.DistanceTo(target) ? a : b;
    }

    /// <summary>The next hop toward <paramref name="target"/>; this node when no neighbour gets closer; none without edges.</summary>
    public MonsterNode? ClosestConnectionToNode(MonsterNode? target, Monster.Type mt)
    {
        if (connected is null || connected.Count == 0)
        {
            return null;
        }
        // Starting here with a strict comparison means a neighbour at or beyond Unreachable cannot
        // become the hop, and the earlier of two equal neighbours wins.
        var best = Unreachable;
        MonsterNode? hop = null;
        foreach (var e in connected)
        {
            if (!IsUsable(e))
            {
                continue;
            }
            var d = e!.destinationNode!;
            // A real monster type is kept off hiding nodes; passing None lets them through.
            if (!d.Allows(mt) || (mt != Monster.Type.None && d.IsHidingNode()))
            {
                continue;
            }
            var dist = d.DistanceTo(target);
            if (dist < best)
            {
                best = dist;
                hop = d;
            }
        }
        // Falls back to this node when every neighbour was filtered out or none had a distance
        // below Unreachable. This node's own distance is not compared.
        return hop ?? this;
    }

    /// <summary>
    /// Prefers patrol edges with passable doors, and among them the first that does not lead back
    /// to last. With edges to A then B and last = A, the loop remembers A and returns B; if A is
    /// the only choice, it is returned after the loop.
    /// </summary>
    public MonsterNode? GetNextPatrolNode(MonsterNode? last, Monster.Type mt)
    {
        MonsterNode? candidate = null;
        foreach (var e in connected)
        {
            if (!IsUsable(e) || !e!.patrol || !e.destinationNode!.Allows(mt) || !IsPassableForMonsters(e.door))
            {
                continue;
            }
            candidate = e.destinationNode;
            if (!ReferenceEquals(candidate, last))
            {
                return candidate;
            }
        }
        if (candidate is not null)
        {
            return candidate;
        }
        // Reached only when no patrol edge qualified at all. This pass ignores the patrol flag and
        // the door, so the result can be a node behind a door monsters cannot pass.
        foreach (var e in connected)
        {
            if (!IsUsable(e) || !e!.destinationNode!.Allows(mt))
            {
                continue;
            }
            candidate = e.destinationNode;
            if (!ReferenceEquals(candidate, last))
            {
                return candidate;
            }
        }
        return candidate;
    }

    /// <summary>
    /// Edge order alone decides between lit rooms: last is not checked here, only handed on to the
    /// ordinary patrol when no neighbour qualifies.
    /// </summary>
    public MonsterNode? GetNextLightPatrolNode(MonsterNode? last, Monster.Type mt)
    {
        foreach (var e in connected)
        {
            if (!IsUsable(e))
            {
                continue;
            }
            var d = e!.destinationNode!;
            var r = d.room;
            if (r is null || ReferenceEquals(r, room) || !r.IsLightOn(true) || !r.IsThereAMonsterLightSwitch() || !d.Allows(mt))
            {
                continue;
            }
            // Only a door that is open or that monsters may open leads there.
            if (e.door is { } door && (door.open || !door.monsterLocked))
            {
                return d;
            }
        }
        return GetNextPatrolNode(last, mt);
    }

    /// <summary>The allowed neighbour farthest from the camera, or this node when it is farther still.</summary>
    public MonsterNode? GetNextRetreatNode(Monster.Type mt) => ExtremeNeighbourFromCamera(mt, farthest: true);

    /// <summary>The allowed neighbour nearest to the camera, or this node when it is nearer still.</summary>
    public MonsterNode? GetNextAttackNode(Monster.Type mt) => ExtremeNeighbourFromCamera(mt, farthest: false);

    public MonsterNode? GetClosestNode(PlayerNode? pn, Monster.Type t) =>
        MonsterNodeController.instance is { } c ? c.GetClosestNodeToPlayerNode(pn, this, t) : null;

    /// <summary>
    /// The farthest flag flips both comparisons, the one between neighbours and the final one
    /// against this node. Squared distances keep the same order as real ones, so no square root is
    /// needed.
    /// </summary>
    private MonsterNode ExtremeNeighbourFromCamera(Monster.Type mt, bool farthest)
    {
        var cam = CameraController.instance?.activeCamera;
        // With no camera to measure from, the monster stays where it is.
        if (!IsAlive(cam))
        {
            return this;
        }
        var c = cam.Position;
        MonsterNode? best = null;
        var bestD = 0f;
        foreach (var e in connected)
        {
            if (!IsUsable(e) || !e!.destinationNode!.Allows(mt))
            {
                continue;
            }
            var d2 = Vector3.DistanceSquared(e.destinationNode.Transform.Position, c);
            // The null test lets the first neighbour in whatever its distance; without it the
            // nearest search would find nothing below the initial 0.
            if (best is null || (farthest ? d2 > bestD : d2 < bestD))
            {
                best = e.destinationNode;
                bestD = d2;
            }
        }
        if (best is null)
        {
            return this;
        }
        var self = Vector3.DistanceSquared(Transform.Position, c);
        // Staying needs a strict win. For an attack with the best neighbour at 9, this node at 4
        // is kept, but at 9 the neighbour is returned.
        return (farthest ? self > bestD : self < bestD) ? this : best;
    }

    /// <summary>
    /// A shut door still passes unless it is monster-locked, and an open one passes even if it is.
    /// </summary>
    private static bool IsPassableForMonsters(Door? door) => door is null || door.open || !door.monsterLocked;

    // An edge counts when it leads somewhere; before the graph is built any destination counts.
    private bool IsUsable(MonsterEdge? e) =>
        e is not null && e.destinationNode is not null && (graph is null || graph.IsGraphEdge(e));

    /// <summary>
    /// A null dest matches nothing, so callers can pass one through. IsUsable is not applied, so an
    /// edge outside the built graph still reports its door.
    /// </summary>
    private MonsterEdge? EdgeTo(MonsterNode? dest)
    {
        if (dest is null || connected is null)
        {
            return null;
        }
        foreach (var e in connected)
        {
            if (e is not null && ReferenceEquals(e.destinationNode, dest))
            {
                return e;
            }
        }
        return null;
    }
}
