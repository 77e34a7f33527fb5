/*
 * Prepares the monster graph once so that later queries only read finished tables. Build gathers
 * the usable nodes and numbers them, gives one-way edges a return edge, measures edge lengths,
 * fills one matrix of shortest path lengths and links edges to the doors they cross. The steps
 * share the nodes array and the edge lists on the nodes, and each relies on what earlier ones
 * wrote, so their order matters. IsGraphEdge is the common filter: it can answer only after
 * CollectNodes has stamped the nodes with their graph and index.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

public partial class MonsterNodeController
{
    /// <summary>Builds the graph from the active nodes under this object that lie in a room; runs once.</summary>
    internal void Build()
    {
        if (IsBuilt)
        {
            return;
        }
        IsBuilt = true;
        // Collecting comes first because IsGraphEdge reads the stamps it sets. Return edges must
        // exist before the measuring and the door search so that they get a length and a door too,
        // and the path lengths need the measured edges.
        CollectNodes();
        LogEdgesWithoutDestination();
        RepairReverseEdges();
        MeasureEdges();
        ComputeDistances();
        FindDoors();
    }

    /// <summary>
    /// Resolving a node can switch its object off, and with it whatever hangs below, so the active
    /// state is tested again after ResolvePlacement although the search already left out inactive
    /// objects.
    /// </summary>
    private void CollectNodes()
    {
        var found = GameObject.GetComponentsInChildren<MonsterNode>(false);
        var kept = new List<MonsterNode>(found.Length);
        foreach (var n in found)
        {
            // Resolving here, not in the node's own first frame, makes the result independent of start order.
            if (n.ResolvePlacement() && n.GameObject.ActiveInHierarchy)
            {
                kept.Add(n);
            }
        }
        nodes = kept.ToArray();
        for (var i = 0; i < nodes.Length; i++)
        {
            // The index is the node's row and column in the distance matrix as well as its place
            // in the array, so reordering nodes later would break both.
            nodes[i].graphIndex = i;
            nodes[i].graph = this;
        }
    }

    /// <summary>An edge that leads to a node of this graph; every other edge is skipped everywhere.</summary>
    internal bool IsGraphEdge(MonsterEdge? e) =>
        e is not null && e.destinationNode is { } d && ReferenceEquals(d.graph, this) && (uint)d.graphIndex < (uint)nodes.Length;

    /// <summary>
    /// Reports only missing destinations. An edge to a node outside this graph is skipped without a
    /// message.
    /// </summary>
    private void LogEdgesWithoutDestination()
    {
        foreach (var n in nodes)
        {
            foreach (var e in n.connected)
            {
                if (e is not null && e.destinationNode is null)
                {
                    Debug.LogError("Monster node " + n.Name + " has an edge without a destination; the edge is skipped", n);
                }
            }
        }
    }

    /// <summary>
    /// With only A to B authored, visiting A appends B to A; visiting B then finds A's edge and
    /// adds nothing. A self-edge counts as its own reverse, so the list being walked does not grow.
    /// </summary>
    private void RepairReverseEdges()
    {
        foreach (var n in nodes)
        {
            // The list grows only on the far node, and the appended edges already have their reverse.
            var count = n.connected.Count;
            for (var i = 0; i < count; i++)
            {
                var e = n.connected[i];
                if (!IsGraphEdge(e))
                {
                    continue;
                }
                var d = e!.destinationNode!;
                if (!HasEdgeTo(d, n))
                {
                    d.connected.Add(new MonsterEdge { destinationNode = n, patrol = false });
                }
            }
        }
    }

    private static bool HasEdgeTo(MonsterNode from, MonsterNode to)
    {
        foreach (var e in from.connected)
        {
            if (e is not null && ReferenceEquals(e.destinationNode, to))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Lengths are straight lines between the positions at build time, so both directions of a link
    /// agree: (0,0,0) to (3,0,4) gives 5.
    /// </summary>
    private void MeasureEdges()
    {
        foreach (var n in nodes)
        {
            var p = n.Transform.Position;
            foreach (var e in n.connected)
            {
                if (IsGraphEdge(e))
                {
                    e.distance = Vector3.Distance(p, e.destinationNode!.Transform.Position);
                }
            }
        }
    }

    private void ComputeDistances()
    {
        var n = nodes.Length;
        BuildAdjacency(out var start, out var target, out var length);
        // One flat matrix holds the rows end to end: with 4 nodes, node 2 owns entries 8 to 11.
        var matrix = new float[n * n];
        GraphDistances.Compute(n, start, target, length, matrix);
        for (var i = 0; i < n; i++)
        {
            nodes[i].nodeDistance = new NodeDistanceTable(nodes, matrix, i * n);
        }
    }

    /// <summary>The graph's edges in compact form, in node order and then edge order.</summary>
    internal void BuildAdjacency(out int[] start, out int[] target, out float[] length)
    {
        var n = nodes.Length;
        // Node i's edges occupy start[i] up to but not including start[i + 1]. Nodes with 2, 0 and
        // 1 edges give 0, 2, 2, 3; the extra last entry closes the final range.
        start = new int[n + 1];
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            start[i] = count;
            foreach (var e in nodes[i].connected)
            {
                if (IsGraphEdge(e))
                {
                    count++;
                }
            }
        }
        start[n] = count;
        target = new int[count];
        length = new float[count];
        var k = 0;
        // This pass must use the same filter and order as the counting pass, or k would drift from
        // the ranges in start.
        for (var i = 0; i < n; i++)
        {
            foreach (var e in nodes[i].connected)
            {
                if (IsGraphEdge(e))
                {
                    target[k] = e.destinationNode!.graphIndex;
                    length[k] = e.distance;
                    k++;
                }
            }
        }
    }

    private void FindDoors()
    {
        var layer = Layers.NameToLayer("Door");
        // An unknown layer gives a negative number; C# would wrap a shift by -1 to bit 31 and test
        // an unrelated layer.
        if (layer < 0)
        {
            return;
        }
        var mask = 1 << layer;
        foreach (var n in nodes)
        {
            var p = n.Transform.Position;
            foreach (var e in n.connected)
            {
                if (!IsGraphEdge(e))
                {
                    continue;
                }
                var delta = e.destinationNode!.Transform.Position - p;
                var length = delta.Length();
                // Two nodes at one point give no direction, and dividing by zero length would make
                // the ray NaN.
                if (length <= 0f)
                {
                    continue;
                }
                // A door's collider sits on its swinging hinge, below the door's own object.
                if (Physics.Raycast(p, delta / length, out var hit, length, mask)
                    && (hit.GameObject.GetComponentInParent<Door>() ?? hit.GameObject.GetComponentInChildren<Door>(true)) is { } door)
                {
                    // Written only on a hit, so an edge without one keeps the door it had. The ray
                    // ends at the destination, so doors beyond it do not count.
                    e.door = door;
                }
            }
        }
    }
}
