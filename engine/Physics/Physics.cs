using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// Ray queries against the enabled colliders of active objects. A ray whose origin lies strictly inside a
/// collider does not hit that collider; a ray touching a surface does. Hits at exactly the maximum
/// distance count. There is no simulation. A broad phase (<see cref="BroadPhase"/>) keeps a query's cost
/// close to the number of colliders near the ray.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;

    private static readonly List<Collider> s_colliders = [];
    private static RaycastHit[] s_scratch = new RaycastHit[64];

    public static int ColliderCount => s_colliders.Count;

    internal static void Register(Collider c)
    {
        if (c._registryIndex >= 0)
        {
            return;
        }
        c._registryIndex = s_colliders.Count;
        s_colliders.Add(c);
        c.Transform._colliderCount++;
        BroadPhase.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        var i = c._registryIndex;
        if (i < 0)
        {
            return;
        }
        var last = s_colliders.Count - 1;
        var moved = s_colliders[last];
        s_colliders[i] = moved;
        moved._registryIndex = i;
        s_colliders.RemoveAt(last);
        c._registryIndex = -1;
        c.Transform._colliderCount--;
        BroadPhase.Remove(c);
    }

    internal static void TransformChanged(Transform t)
    {
        var components = t.GameObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { _registryIndex: >= 0 } c)
            {
                BroadPhase.Changed(c);
            }
        }
    }

    internal static bool ValidRay(in Ray ray, float maxDistance) =>
        ray.Direction != Vector3.Zero && maxDistance >= 0f && !float.IsNaN(maxDistance) &&
        float.IsFinite(ray.Origin.X) && float.IsFinite(ray.Origin.Y) && float.IsFinite(ray.Origin.Z);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>; ties go to the older collider.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (!ValidRay(ray, maxDistance))
        {
            return false;
        }
        BroadPhase.Prepare(s_colliders);
        return BroadPhase.Nearest(ray, Collision.Inverse(ray.Direction), maxDistance, layerMask, ref hit);
    }

    /// <summary>Every hit within the distance, nearest first (ties by collider age). Allocates the result array.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var n = Collect(ray, maxDistance, layerMask);
        var result = new RaycastHit[n];
        Array.Copy(s_scratch, result, n);
        Array.Clear(s_scratch, 0, n);
        return result;
    }

    /// <summary>Every hit within the distance into <paramref name="results"/>, nearest first; returns how many were written (the nearest that fit).</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var n = Collect(ray, maxDistance, layerMask);
        var written = Math.Min(n, results.Length);
        Array.Copy(s_scratch, results, written);
        Array.Clear(s_scratch, 0, n);
        return written;
    }

    private static int Collect(in Ray ray, float maxDistance, int layerMask)
    {
        if (!ValidRay(ray, maxDistance))
        {
            return 0;
        }
        BroadPhase.Prepare(s_colliders);
        var sink = default(SortedSink);
        BroadPhase.All(ray, Collision.Inverse(ray.Direction), maxDistance, layerMask, ref sink);
        return sink.Count;
    }

    private struct SortedSink : IHitSink
    {
        public int Count;

        public void Add(in RaycastHit hit)
        {
            if (Count == s_scratch.Length)
            {
                Array.Resize(ref s_scratch, Count * 2);
            }
            // Insertion keeps the list sorted by distance, then by collider age, so equal distances come out stably.
            var j = Count++;
            while (j > 0 && Before(hit, s_scratch[j - 1]))
            {
                s_scratch[j] = s_scratch[j - 1];
                j--;
            }
            s_scratch[j] = hit;
        }
    }

    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.InstanceId < b.Collider.InstanceId);

    internal static void Reset()
    {
        foreach (var c in s_colliders)
        {
            c._registryIndex = -1;
            c._treeSlot = -1;
            c._looseIndex = -1;
            c.Transform._colliderCount = 0;
        }
        BroadPhase.Reset();
        s_colliders.Clear();
        Array.Clear(s_scratch);
        Layers.Reset();
    }
}
