namespace Velta.Game.Monsters;

/// <summary>
/// All-pairs shortest directed path lengths over a graph in compact adjacency form: Dijkstra from each
/// source with a binary heap. Sums are single precision along each path, so the result equals relaxing
/// every path in turn, without that method's exponential time and recursion depth.
/// </summary>
internal static class GraphDistances
{
    /// <summary>
    /// Fills <paramref name="matrix"/> (n × n, row = source) from edges <c>edgeStart[u] .. edgeStart[u + 1]</c>
    /// of node u leading to <c>edgeTarget</c> with length <c>edgeLength</c>. Unreachable pairs get float.MaxValue.
    /// </summary>
    public static void Compute(int n, int[] edgeStart, int[] edgeTarget, float[] edgeLength, float[] matrix)
    {
        var edgeCount = edgeStart[n];
        // Lazy heap: a node may sit in it once per improvement, so edges + sources bound its size.
        var heapKey = new float[edgeCount + 1];
        var heapNode = new int[edgeCount + 1];
        var done = new bool[n];
        for (var s = 0; s < n; s++)
        {
            var row = matrix.AsSpan(s * n, n);
            row.Fill(float.MaxValue);
            Array.Clear(done);
            row[s] = 0f;
            var size = 0;
            Push(heapKey, heapNode, ref size, 0f, s);
            while (size > 0)
            {
                var d = heapKey[0];
                var u = heapNode[0];
                Pop(heapKey, heapNode, ref size);
                if (done[u])
                {
                    continue;
                }
                done[u] = true;
                for (var e = edgeStart[u]; e < edgeStart[u + 1]; e++)
                {
                    var v = edgeTarget[e];
                    var nd = d + edgeLength[e];
                    if (nd < row[v])
                    {
                        row[v] = nd;
                        Push(heapKey, heapNode, ref size, nd, v);
                    }
                }
            }
        }
    }

    private static void Push(float[] key, int[] node, ref int size, float k, int v)
    {
        var i = size++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (key[parent] <= k)
            {
                break;
            }
            key[i] = key[parent];
            node[i] = node[parent];
            i = parent;
        }
        key[i] = k;
        node[i] = v;
    }

    private static void Pop(float[] key, int[] node, ref int size)
    {
        size--;
        if (size == 0)
        {
            return;
        }
        var k = key[size];
        var v = node[size];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= size)
            {
                break;
            }
            if (child + 1 < size && key[child + 1] < key[child])
            {
                child++;
            }
            if (key[child] >= k)
            {
                break;
            }
            key[i] = key[child];
            node[i] = node[child];
            i = child;
        }
        key[i] = k;
        node[i] = v;
    }
}
