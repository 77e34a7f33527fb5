/*
 * Compares the distances the monster graph works out when it is built with those of a plain
 * Floyd-Warshall run over the same nodes. Small random houses are generated from fixed seeds, so a
 * failure can be repeated from the seed in its message. The test also checks that building gives
 * edges a way back.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

public sealed class MonsterGraphDistanceTests
{
    [Fact]
    public void Distances_equal_a_brute_force_shortest_path_over_random_graphs()
    {
        for (var seed = 1; seed <= 60; seed++)
        {
            using var host = new HeadlessHost();
            var rng = new Random(seed);
            var root = new GameObject("House");
            var room = HouseFixture.Child(root, "Room", Vector3.Zero).AddComponent<Room>();
            var count = rng.Next(1, 30);
            var nodes = new MonsterNode[count];
            for (var i = 0; i < count; i++)
            {
                var p = new Vector3((float)rng.NextDouble() * 40f, (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 40f);
                nodes[i] = HouseFixture.Child(room.GameObject, "n" + i, p).AddComponent<MonsterNode>();
            }
            // Up to three edges a node, drawn freely, so graphs may fall into separate pieces,
            // repeat an edge or join a node to itself.
            var edges = rng.Next(0, count * 3);
            for (var k = 0; k < edges; k++)
            {
                var a = nodes[rng.Next(count)];
                // Now and then an edge with no destination, which every step must skip.
                var b = rng.Next(20) == 0 ? null : nodes[rng.Next(count)];
                a.connected.Add(new MonsterEdge { destinationNode = b, patrol = rng.Next(2) == 0 });
            }
            // The controller is added after the nodes and edges exist, and the step then builds
            // the graph from them.
            var graph = root.AddComponent<MonsterNodeController>();
            host.Step();

            // Computed after the build, over the controller's own node order, so the indices match
            // and the added reverse edges are included.
            var expected = FloydWarshall(graph.nodes);
            for (var i = 0; i < count; i++)
            {
                for (var j = 0; j < count; j++)
                {
                    var actual = graph.nodes[i].DistanceTo(graph.nodes[j]);
                    if (double.IsPositiveInfinity(expected[i, j]))
                    {
                        // The graph marks an unreachable node with float.MaxValue, where the
                        // reference uses infinity.
                        Assert.True(actual == float.MaxValue, $"seed {seed}: {i}->{j} should be unreachable, got {actual}");
                    }
                    else
                    {
                        // The tolerance is relative above 1 m and fixed below it: a 50 m path may
                        // differ by 0.005, a 0.2 m path by 0.0001.
                        Assert.True(Math.Abs(actual - expected[i, j]) <= 1e-4 * Math.Max(1.0, expected[i, j]), $"seed {seed}: {i}->{j} {actual} vs {expected[i, j]}");
                    }
                }
            }
            // Every edge with a destination has its reverse after the build.
            foreach (var n in graph.nodes)
            {
                foreach (var e in n.connected)
                {
                    if (e.destinationNode is { } d)
                    {
                        Assert.Contains(d.connected, r => r.destinationNode == n);
                    }
                }
            }
        }
    }

    private static double[,] FloydWarshall(MonsterNode[] nodes)
    {
        var n = nodes.Length;
        var d = new double[n, n];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                d[i, j] = i == j ? 0 : double.PositiveInfinity;
            }
            foreach (var e in nodes[i].connected)
            {
                if (e.destinationNode is { } dest)
                {
                    var j = Array.IndexOf(nodes, dest);
                    var len = Vector3.Distance(nodes[i].Transform.Position, dest.Transform.Position);
                    // The minimum keeps the shorter of repeated edges and leaves the zero on the
                    // diagonal when a node links to itself.
                    d[i, j] = Math.Min(d[i, j], len);
                }
            }
        }
        // The middle node must be the outer loop: after round k, each entry is the shortest path
        // whose inner nodes are numbered up to k.
        for (var k = 0; k < n; k++)
        {
            for (var i = 0; i < n; i++)
            {
                for (var j = 0; j < n; j++)
                {
                    // Infinity plus a length stays infinite and is not less than infinity, so
                    // unreachable pairs need no special case.
                    if (d[i, k] + d[k, j] < d[i, j])
                    {
                        d[i, j] = d[i, k] + d[k, j];
                    }
                }
            }
        }
        return d;
    }
}
