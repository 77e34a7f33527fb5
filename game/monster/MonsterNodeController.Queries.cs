using System.Numerics;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

public partial class MonsterNodeController
{
    // Farther than this along the graph a node does not stand for the player's node.
    private const float MaxPlayerNodeGraphDistance = 10000f;

    private const float SpawnViewCosine = 0.7f;

    /// <summary>The monster node standing for a player node, reached from <paramref name="startingNode"/>'s floor.</summary>
    public MonsterNode? GetClosestNodeToPlayerNode(PlayerNode? pn, MonsterNode? startingNode, Monster.Type type)
    {
        if (pn is null || startingNode is null)
        {
            return null;
        }
        var start = startingNode;
        if (!ReferenceEquals(start.floor, pn.floor))
        {
            start = start.floor is null || pn.floor is null ? null : start.floor.GetExitToFoor(pn.floor);
            if (start is null)
            {
                return null;
            }
        }
        var target = pn.Transform.Position;
        MonsterNode? best = null;
        var bestD = 0f;
        foreach (var n in nodes)
        {
            if (start.DistanceTo(n) > MaxPlayerNodeGraphDistance || !ReferenceEquals(n.room, pn.room) || !n.Allows(type) || n.IsHidingNode())
            {
                continue;
            }
            var d2 = Vector3.DistanceSquared(n.Transform.Position, target);
            if (best is null || d2 < bestD)
            {
                best = n;
                bestD = d2;
            }
        }
        return best;
    }

    /// <summary>Among the nodes with at least one edge, the nearest to <paramref name="pos"/>; the earlier wins a tie.</summary>
    public MonsterNode? GetClosestNodeToPosition(Vector3 pos)
    {
        MonsterNode? best = null;
        var bestD = 0f;
        foreach (var n in nodes)
        {
            if (!HasGraphEdge(n))
            {
                continue;
            }
            var d2 = Vector3.DistanceSquared(n.Transform.Position, pos);
            if (best is null || d2 < bestD)
            {
                best = n;
                bestD = d2;
            }
        }
        return best;
    }

    /// <summary>A new list of the nodes whose own room is <paramref name="r"/>, in graph order.</summary>
    public List<MonsterNode> GetMonsterNodesForRoom(Room? r)
    {
        var result = new List<MonsterNode>();
        if (r is null)
        {
            return result;
        }
        foreach (var n in nodes)
        {
            if (ReferenceEquals(n.room, r))
            {
                result.Add(n);
            }
        }
        return result;
    }

    /// <summary>
    /// A node out of the player's sight on the player's floor: with <paramref name="adjacent"/> first among
    /// the shown dark rooms, then among the hidden ones; none when no node qualifies.
    /// </summary>
    public MonsterNode? ChooseGeneralSpawnPoint(Monster.Type type, bool adjacent, bool ignoreLights)
    {
        _ = ignoreLights;
        var playerNode = PlayerNodeController.instance?.currentNode;
        if (playerNode is null)
        {
            return null;
        }
        return (adjacent ? SpawnPass(type, playerNode, near: true) : null) ?? SpawnPass(type, playerNode, near: false);
    }

    private MonsterNode? SpawnPass(Monster.Type type, PlayerNode player, bool near)
    {
        var yellow = type is Monster.Type.GnomeYellow1 or Monster.Type.GnomeYellow2;
        var cc = CameraController.instance;
        foreach (var n in nodes)
        {
            var r = n.room;
            if (n.notSpawnNode || !n.Allows(type) || r is null)
            {
                continue;
            }
            if (near && !yellow && r.IsLightOn(false))
            {
                continue;
            }
            if (!ReferenceEquals(n.floor, player.floor) || r.IsArtRoomEnabled() != near)
            {
                continue;
            }
            if (r.IsRoomInSet(player.room) && !(n.floor is { } f && f.NumberOfRooms() <= 1))
            {
                continue;
            }
            if (Monster.InPlayerViewCone(cc, SpawnViewCosine, n.Transform.Position, Vector3.Zero, false))
            {
                continue;
            }
            return n;
        }
        return null;
    }

    private bool HasGraphEdge(MonsterNode n)
    {
        foreach (var e in n.connected)
        {
            if (IsGraphEdge(e))
            {
                return true;
            }
        }
        return false;
    }
}
