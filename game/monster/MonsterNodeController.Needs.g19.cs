/*
 * Holds a monster graph whose Start completes the edge lists, measures them, and stores the path
 * length from each node to the others before looking for doors. Path lengths come from Relax, a
 * recursive walk that uses distanceFromCurrentNode on the nodes as shared scratch space. The room
 * and player-node queries scan the same nodes array, and the player-node query also needs the
 * tables, so it gives useful answers only after Start.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game;

public partial class MonsterNodeController
{
    private static MonsterNodeController? s_instance;

    /// <summary>
    /// The found controller is kept while it is alive; after that, or when none was found, the next
    /// read searches the scenes again.
    /// </summary>
    public static MonsterNodeController? instance => EngineObject.IsAlive(s_instance) ? s_instance : s_instance = Scenes.FindFirst<MonsterNodeController>();

    public MonsterNode[] nodes = [];

    protected override void Start()
    {
        nodes = GameObject.GetComponentsInChildren<MonsterNode>();
        foreach (var n in nodes)
        {
            var count = n.connected.Count;
            for (var i = 0; i < count; i++)
            {
                if (n.connected[i]?.destinationNode is not { } d)
                {
                    continue;
                }
                var back = false;
                foreach (var e in d.connected)
                {
                    back |= e.destinationNode == n;
                }
                if (!back)
                {
                    // The far node is given the missing way back. When that node's own turn comes,
                    // it finds the pair complete and adds nothing.
                    d.connected.Add(new MonsterEdge { destinationNode = n });
                }
            }
        }
        foreach (var n in nodes)
        {
            foreach (var e in n.connected)
            {
                e.distance = Vector3.Distance(n.Transform.Position, e.destinationNode!.Transform.Position);
            }
        }
        foreach (var s in nodes)
        {
            foreach (var x in nodes)
            {
                // Relax can only lower a value, so the scratch distances must go back to the
                // maximum before each source. Nodes it does not reach keep that maximum and are
                // stored with it.
                x.distanceFromCurrentNode = float.MaxValue;
            }
            Relax(s, 0f);
            s.nodeDistance.Clear();
            foreach (var x in nodes)
            {
                s.nodeDistance[x] = x.distanceFromCurrentNode;
            }
        }
        var doorMask = LayerMask.GetMask("Door");
        foreach (var n in nodes)
        {
            foreach (var e in n.connected)
            {
                var to = e.destinationNode!.Transform.Position - n.Transform.Position;
                if (to.Length() > 0f && Physics.Raycast(n.Transform.Position, to, out var hit, to.Length(), doorMask))
                {
                    e.door = hit.GameObject.GetComponentInChildren<Door>();
                }
            }
        }
    }

    /// <summary>
    /// Goes on only when the new length is strictly shorter, which is what ends the walk on cycles.
    /// If B is first reached by 3 + 4 = 7 and later by 2 + 3 = 5, it drops to 5 and its neighbours
    /// are walked again.
    /// </summary>
    private static void Relax(MonsterNode x, float d)
    {
        if (!(d < x.distanceFromCurrentNode))
        {
            return;
        }
        x.distanceFromCurrentNode = d;
        foreach (var e in x.connected)
        {
            if (e.destinationNode is { } next)
            {
                Relax(next, d + e.distance);
            }
        }
    }

    public List<MonsterNode> GetMonsterNodesForRoom(Room r)
    {
        var list = new List<MonsterNode>();
        foreach (var n in nodes)
        {
            if (n.room == r)
            {
                list.Add(n);
            }
        }
        return list;
    }

    /// <summary>
    /// On another floor the search starts from the exit towards the player's floor, and no exit
    /// means no answer. Path length only filters, the 10000 limit also removing unreachable nodes;
    /// the winner is the nearest in a straight line to the player node, and the earlier node wins a
    /// tie.
    /// </summary>
    public MonsterNode? GetClosestNodeToPlayerNode(PlayerNode pn, MonsterNode startingNode, Monster.Type type)
    {
        var start = startingNode;
        if (start.floor != pn.floor)
        {
            if (start.floor?.GetExitToFoor(pn.floor) is not { } exit)
            {
                return null;
            }
            start = exit;
        }
        MonsterNode? best = null;
        var bestD = 0f;
        foreach (var n in nodes)
        {
            if (start.nodeDistance.TryGetValue(n, out var d) && d <= 10000f && n.room == pn.room && n.Allows(type) && !n.IsHidingNode())
            {
                var sq = Vector3.DistanceSquared(n.Transform.Position, pn.Transform.Position);
                if (best is null || sq < bestD)
                {
                    best = n;
                    bestD = sq;
                }
            }
        }
        return best;
    }
}
