using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// Narrows ray queries to the colliders near the ray. Colliders that stay put live in a bounding-volume
/// tree built once they have settled; colliders that were just added, moved or resized wait in a short
/// loose list that every query scans. The tree is rebuilt only when enough settled colliders (or
/// removed ones) have piled up, so a level's static geometry is built once and a few walking monsters
/// never cause a rebuild.
/// </summary>
internal static class BroadPhase
{
    private const int LeafSize = 2;

    // A collider counts as settled once it has not moved for this many frames.
    private const int SettleFrames = 2;

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;

        // Leaf: colliders s_leaves[Start .. Start + Count). Inner node (Count 0): left child is the next
        // node, right child is Start.
        public int Start;
        public int Count;
    }

    private static Node[] s_nodes = [];
    private static int s_nodeCount;
    private static Collider?[] s_leaves = [];
    private static Vector3[] s_centres = [];
    private static int s_leafCount;
    private static int s_removed;
    private static readonly List<Collider> s_loose = [];

    // Traversal stack: node index and the distance at which the ray enters that node.
    private static readonly int[] s_stack = new int[128];
    private static readonly float[] s_stackT = new float[128];

    internal static int TreeCount => s_leafCount - s_removed;

    internal static int LooseCount => s_loose.Count;

    internal static void Add(Collider c)
    {
        c._movedFrame = World.FrameCount;
        AddLoose(c);
    }

    internal static void Remove(Collider c)
    {
        TakeOutOfTree(c);
        var i = c._looseIndex;
        if (i < 0)
        {
            return;
        }
        var last = s_loose.Count - 1;
        var moved = s_loose[last];
        s_loose[i] = moved;
        moved._looseIndex = i;
        s_loose.RemoveAt(last);
        c._looseIndex = -1;
    }

    /// <summary>The collider's pose or shape changed: it leaves the tree until it settles again.</summary>
    internal static void Changed(Collider c)
    {
        c._movedFrame = World.FrameCount;
        if (c._treeSlot >= 0)
        {
            TakeOutOfTree(c);
            AddLoose(c);
        }
    }

    private static void AddLoose(Collider c)
    {
        if (c._looseIndex >= 0)
        {
            return;
        }
        c._looseIndex = s_loose.Count;
        s_loose.Add(c);
    }

    private static void TakeOutOfTree(Collider c)
    {
        if (c._treeSlot < 0)
        {
            return;
        }
        s_leaves[c._treeSlot] = null;
        c._treeSlot = -1;
        s_removed++;
    }

    /// <summary>Rebuilds the tree when the colliders waiting outside it outweigh a share of the tree.</summary>
    internal static void Prepare(List<Collider> all)
    {
        var threshold = 16 + (TreeCount / 8);
        if (s_loose.Count + s_removed <= threshold)
        {
            return;
        }
        var frame = World.FrameCount;
        var settled = 0;
        foreach (var c in s_loose)
        {
            if (frame - c._movedFrame >= SettleFrames)
            {
                settled++;
            }
        }
        if (settled + s_removed > threshold)
        {
            Rebuild(all, frame);
        }
    }

    private static void Rebuild(List<Collider> all, int frame)
    {
        for (var i = 0; i < s_leafCount; i++)
        {
            if (s_leaves[i] is { } c)
            {
                c._treeSlot = -1;
            }
        }
        foreach (var c in s_loose)
        {
            c._looseIndex = -1;
        }
        s_loose.Clear();
        if (s_leaves.Length < all.Count)
        {
            s_leaves = new Collider?[all.Count];
            s_centres = new Vector3[all.Count];
            // Leaves hold at least two colliders, so a tree has fewer than 2n nodes.
            s_nodes = new Node[(2 * all.Count) + 2];
        }
        Array.Clear(s_leaves);
        var n = 0;
        foreach (var c in all)
        {
            if (frame - c._movedFrame < SettleFrames || !c.SettleForTree())
            {
                c._looseIndex = s_loose.Count;
                s_loose.Add(c);
                continue;
            }
            s_leaves[n] = c;
            s_centres[n] = c._bounds.Center;
            n++;
        }
        s_leafCount = n;
        s_removed = 0;
        s_nodeCount = 0;
        if (n > 0)
        {
            Build(0, n);
        }
        for (var i = 0; i < n; i++)
        {
            s_leaves[i]!._treeSlot = i;
        }
    }

    private static int Build(int start, int count)
    {
        var index = s_nodeCount++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (var i = start; i < start + count; i++)
        {
            var b = s_leaves[i]!._bounds;
            min = Vector3.Min(min, b.Center - b.Extents);
            max = Vector3.Max(max, b.Center + b.Extents);
            cmin = Vector3.Min(cmin, s_centres[i]);
            cmax = Vector3.Max(cmax, s_centres[i]);
        }
        s_nodes[index].Min = min;
        s_nodes[index].Max = max;
        if (count <= LeafSize)
        {
            s_nodes[index].Start = start;
            s_nodes[index].Count = count;
            return index;
        }
        var extent = cmax - cmin;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var half = count / 2;
        Select(start, start + count - 1, start + half, axis);
        s_nodes[index].Count = 0;
        Build(start, half);
        s_nodes[index].Start = Build(start + half, count - half);
        return index;
    }

    /// <summary>Partial sort so that the k-th collider by centre on the axis is in place, smaller ones before it.</summary>
    private static void Select(int lo, int hi, int k, int axis)
    {
        while (hi > lo)
        {
            var pivot = s_centres[(lo + hi) >>> 1][axis];
            var i = lo;
            var j = hi;
            while (i <= j)
            {
                while (s_centres[i][axis] < pivot)
                {
                    i++;
                }
                while (s_centres[j][axis] > pivot)
                {
                    j--;
                }
                if (i <= j)
                {
                    (s_centres[i], s_centres[j]) = (s_centres[j], s_centres[i]);
                    (s_leaves[i], s_leaves[j]) = (s_leaves[j], s_leaves[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j)
            {
                hi = j;
            }
            else if (k >= i)
            {
                lo = i;
            }
            else
            {
                return;
            }
        }
    }

    /// <summary>Nearest hit; the tree is walked near child first and pruned by the best distance so far.</summary>
    internal static bool Nearest(in Ray ray, Vector3 inv, float maxDistance, int layerMask, ref RaycastHit hit)
    {
        var found = false;
        var best = maxDistance;
        var candidate = default(RaycastHit);
        if (s_nodeCount > 0 && Collision.RayAabb(ray.Origin, inv, s_nodes[0].Min, s_nodes[0].Max, best, out var t0))
        {
            s_stack[0] = 0;
            s_stackT[0] = t0;
            var sp = 1;
            while (sp > 0)
            {
                sp--;
                if (s_stackT[sp] > best)
                {
                    continue;
                }
                ref var node = ref s_nodes[s_stack[sp]];
                if (node.Count > 0)
                {
                    for (var i = node.Start; i < node.Start + node.Count; i++)
                    {
                        if (s_leaves[i] is { } c && Test(c, ray, inv, best, layerMask, ref candidate) && Better(candidate, found, hit))
                        {
                            hit = candidate;
                            best = candidate.Distance;
                            found = true;
                        }
                    }
                    continue;
                }
                var left = s_stack[sp] + 1;
                var right = node.Start;
                var hitLeft = Collision.RayAabb(ray.Origin, inv, s_nodes[left].Min, s_nodes[left].Max, best, out var tl);
                var hitRight = Collision.RayAabb(ray.Origin, inv, s_nodes[right].Min, s_nodes[right].Max, best, out var tr);
                // Push the farther child first so the nearer one is walked first.
                if (hitLeft && hitRight)
                {
                    var (farNode, farT, nearNode, nearT) = tl <= tr ? (right, tr, left, tl) : (left, tl, right, tr);
                    s_stack[sp] = farNode;
                    s_stackT[sp++] = farT;
                    s_stack[sp] = nearNode;
                    s_stackT[sp++] = nearT;
                }
                else if (hitLeft)
                {
                    s_stack[sp] = left;
                    s_stackT[sp++] = tl;
                }
                else if (hitRight)
                {
                    s_stack[sp] = right;
                    s_stackT[sp++] = tr;
                }
            }
        }
        foreach (var c in s_loose)
        {
            if (Test(c, ray, inv, best, layerMask, ref candidate) && Better(candidate, found, hit))
            {
                hit = candidate;
                best = candidate.Distance;
                found = true;
            }
        }
        return found;
    }

    private static bool Better(in RaycastHit candidate, bool found, in RaycastHit hit) =>
        !found || candidate.Distance < hit.Distance || (candidate.Distance == hit.Distance && candidate.Collider.InstanceId < hit.Collider!.InstanceId);

    private static bool Test(Collider c, in Ray ray, Vector3 inv, float maxDistance, int layerMask, ref RaycastHit hit) =>
        (layerMask & (1 << c._gameObject!.Layer)) != 0 && c.IsActiveAndEnabled && c.RaycastUnchecked(ray, inv, maxDistance, ref hit);

    /// <summary>Hands <paramref name="sink"/> every hit within the distance, in no particular order.</summary>
    internal static void All<TSink>(in Ray ray, Vector3 inv, float maxDistance, int layerMask, ref TSink sink)
        where TSink : struct, IHitSink
    {
        var hit = default(RaycastHit);
        if (s_nodeCount > 0 && Collision.RayAabb(ray.Origin, inv, s_nodes[0].Min, s_nodes[0].Max, maxDistance, out _))
        {
            s_stack[0] = 0;
            var sp = 1;
            while (sp > 0)
            {
                var index = s_stack[--sp];
                ref var node = ref s_nodes[index];
                if (node.Count > 0)
                {
                    for (var i = node.Start; i < node.Start + node.Count; i++)
                    {
                        if (s_leaves[i] is { } c && Test(c, ray, inv, maxDistance, layerMask, ref hit))
                        {
                            sink.Add(hit);
                        }
                    }
                    continue;
                }
                var right = node.Start;
                if (Collision.RayAabb(ray.Origin, inv, s_nodes[right].Min, s_nodes[right].Max, maxDistance, out _))
                {
                    s_stack[sp++] = right;
                }
                if (Collision.RayAabb(ray.Origin, inv, s_nodes[index + 1].Min, s_nodes[index + 1].Max, maxDistance, out _))
                {
                    s_stack[sp++] = index + 1;
                }
            }
        }
        foreach (var c in s_loose)
        {
            if (Test(c, ray, inv, maxDistance, layerMask, ref hit))
            {
                sink.Add(hit);
            }
        }
    }

    internal static void Reset()
    {
        Array.Clear(s_leaves);
        s_leafCount = 0;
        s_removed = 0;
        s_nodeCount = 0;
        s_loose.Clear();
    }
}

/// <summary>Receives the hits of an all-hits walk (a struct, so the walk stays allocation free).</summary>
internal interface IHitSink
{
    void Add(in RaycastHit hit);
}
