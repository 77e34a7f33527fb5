using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Bench;

/// <summary>
/// The monster graph's all-pairs distances on house-like graphs (rooms of five nodes in a ring with a
/// chord, doors to the neighbouring rooms), built by the game's controller in a headless scene: ours
/// (Dijkstra from each source) against the literal recursive relaxation, on the same edges. Setup
/// checks that both give identical distances.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MonsterGraphBenchmarks
{
    private int[] _start = [];
    private int[] _target = [];
    private float[] _length = [];
    private float[] _matrix = [];
    private float[] _scratch = [];

    [Params(60, 300, 600)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        using var host = new HeadlessHost(captureLog: false);
        var controller = BuildHouse(Nodes, new Random(17));
        host.Step();
        if (controller.nodes.Length != Nodes)
        {
            throw new InvalidOperationException("Graph holds " + controller.nodes.Length + " nodes, not " + Nodes + ".");
        }
        controller.BuildAdjacency(out _start, out _target, out _length);
        _matrix = new float[Nodes * Nodes];
        _scratch = new float[Nodes];

        var ours = new float[Nodes * Nodes];
        GraphDistances.Compute(Nodes, _start, _target, _length, ours);
        var literal = new float[Nodes * Nodes];
        Literal(literal);
        for (var i = 0; i < ours.Length; i++)
        {
            // Both give the shortest single-precision sum along a path: the very same float.
            if (ours[i] != literal[i])
            {
                throw new InvalidOperationException("Distances differ at " + (i / Nodes) + "->" + (i % Nodes) + ": " + ours[i] + " vs " + literal[i]);
            }
            if (controller.nodes[i / Nodes].DistanceTo(controller.nodes[i % Nodes]) != ours[i])
            {
                throw new InvalidOperationException("The controller's table differs from the computation.");
            }
        }
    }

    [Benchmark]
    public float Dijkstra()
    {
        GraphDistances.Compute(Nodes, _start, _target, _length, _matrix);
        return _matrix[^1];
    }

    [Benchmark(Baseline = true)]
    public float LiteralRecursive()
    {
        Literal(_matrix);
        return _matrix[^1];
    }

    /// <summary>For each source: every scratch distance to the largest float, relax the source with 0, copy the row.</summary>
    private void Literal(float[] matrix)
    {
        for (var s = 0; s < Nodes; s++)
        {
            Array.Fill(_scratch, float.MaxValue);
            Relax(s, 0f);
            Array.Copy(_scratch, 0, matrix, s * Nodes, Nodes);
        }
    }

    private void Relax(int x, float d)
    {
        if (!(d < _scratch[x]))
        {
            return;
        }
        _scratch[x] = d;
        for (var e = _start[x]; e < _start[x + 1]; e++)
        {
            Relax(_target[e], d + _length[e]);
        }
    }

    /// <summary>Rooms of five nodes on a grid, seven metres apart; each room joined to its right and lower neighbour.</summary>
    internal static MonsterNodeController BuildHouse(int nodeCount, Random random)
    {
        const int perRoom = 5;
        var roomCount = nodeCount / perRoom;
        var width = (int)Math.Ceiling(Math.Sqrt(roomCount));
        var root = new GameObject("House");
        var rooms = new List<MonsterNode[]>();
        for (var r = 0; r < roomCount; r++)
        {
            var roomObject = new GameObject("Room" + r);
            roomObject.Transform.SetParent(root.Transform, false);
            roomObject.AddComponent<Room>();
            var centre = new Vector3((r % width) * 7f, 0f, (r / width) * 7f);
            var ring = new MonsterNode[perRoom];
            for (var i = 0; i < perRoom; i++)
            {
                var angle = i * MathF.Tau / perRoom;
                var go = new GameObject("n" + r + "_" + i);
                go.Transform.SetParent(roomObject.Transform, false);
                go.Transform.Position = centre + new Vector3(MathF.Cos(angle) * 2.5f, 0f, MathF.Sin(angle) * 2.5f) + new Vector3(random.NextSingle() * 0.4f, 0f, random.NextSingle() * 0.4f);
                ring[i] = go.AddComponent<MonsterNode>();
            }
            for (var i = 0; i < perRoom; i++)
            {
                Edge(ring[i], ring[(i + 1) % perRoom], random);
            }
            Edge(ring[0], ring[2], random);
            rooms.Add(ring);
        }
        for (var r = 0; r < roomCount; r++)
        {
            if (r % width != width - 1 && r + 1 < roomCount)
            {
                Edge(rooms[r][0], rooms[r + 1][2], random);
            }
            if (r + width < roomCount)
            {
                Edge(rooms[r][1], rooms[r + width][3], random);
            }
        }
        return root.AddComponent<MonsterNodeController>();
    }

    // Authored one way half of the time: the build's repair adds the reverse.
    private static void Edge(MonsterNode a, MonsterNode b, Random random)
    {
        a.connected.Add(new MonsterEdge { destinationNode = b, patrol = true });
        if (random.Next(2) == 0)
        {
            b.connected.Add(new MonsterEdge { destinationNode = a, patrol = true });
        }
    }
}
