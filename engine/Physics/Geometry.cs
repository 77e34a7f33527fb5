using System.Numerics;

namespace Velta.Engine;

/// <summary>A half-line; the direction is kept unit length (zero for a zero direction).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = MathX.SafeNormalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    public override string ToString() => FormattableString.Invariant($"Ray(origin {Origin}, direction {Direction})");
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 Center;

    /// <summary>Half the size.</summary>
    public Vector3 Extents;

    public readonly Vector3 Size => Extents * 2f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        this = FromMinMax(min, max);
    }

    public void Encapsulate(Bounds b)
    {
        var min = Vector3.Min(Min, b.Min);
        var max = Vector3.Max(Max, b.Max);
        this = FromMinMax(min, max);
    }

    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(ClosestPoint(p), p);

    /// <summary>Distance along the ray to the box's surface; a ray starting inside reports 0.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        var o = ray.Origin - Center;
        if (!Collision.Slab(o, ray.Direction, Extents, out var tEnter, out var tExit, out _))
        {
            distance = 0f;
            return false;
        }
        distance = MathF.Max(tEnter, 0f);
        return tExit >= 0f;
    }

    /// <summary>World bounds of a box given by centre, half extents and rotation.</summary>
    public static Bounds Oriented(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            (MathF.Abs(m.M11) * halfExtents.X) + (MathF.Abs(m.M21) * halfExtents.Y) + (MathF.Abs(m.M31) * halfExtents.Z),
            (MathF.Abs(m.M12) * halfExtents.X) + (MathF.Abs(m.M22) * halfExtents.Y) + (MathF.Abs(m.M32) * halfExtents.Z),
            (MathF.Abs(m.M13) * halfExtents.X) + (MathF.Abs(m.M23) * halfExtents.Y) + (MathF.Abs(m.M33) * halfExtents.Z));
        return new Bounds { Center = center, Extents = e };
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => FormattableString.Invariant($"Bounds(center {Center}, extents {Extents})");
}

/// <summary>Ray tests against convex shapes. A ray whose origin is strictly inside a shape does not hit it.</summary>
internal static class Collision
{
    /// <summary>1 / direction per axis; axes with no motion get infinities, which the box test handles.</summary>
    public static Vector3 Inverse(Vector3 d) => new(1f / d.X, 1f / d.Y, 1f / d.Z);

    /// <summary>Whether the ray meets the box (inside counts) within the distance.</summary>
    public static bool RayAabb(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxDistance)
    {
        var tmin = 0f;
        var tmax = maxDistance;
        return Axis(o.X, inv.X, min.X, max.X, ref tmin, ref tmax)
            && Axis(o.Y, inv.Y, min.Y, max.Y, ref tmin, ref tmax)
            && Axis(o.Z, inv.Z, min.Z, max.Z, ref tmin, ref tmax);
    }

    /// <summary>As <see cref="RayAabb(Vector3, Vector3, Vector3, Vector3, float)"/>, also giving the distance at which the ray enters the box (0 inside).</summary>
    public static bool RayAabb(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxDistance, out float tEnter)
    {
        var tmin = 0f;
        var tmax = maxDistance;
        var inside = Axis(o.X, inv.X, min.X, max.X, ref tmin, ref tmax)
            && Axis(o.Y, inv.Y, min.Y, max.Y, ref tmin, ref tmax)
            && Axis(o.Z, inv.Z, min.Z, max.Z, ref tmin, ref tmax);
        tEnter = tmin;
        return inside;
    }

    private static bool Axis(float o, float inv, float min, float max, ref float tmin, ref float tmax)
    {
        if (float.IsInfinity(inv))
        {
            // No motion on this axis: inside the slab or never.
            return o >= min && o <= max;
        }
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }
        tmin = MathF.Max(tmin, t1);
        tmax = MathF.Min(tmax, t2);
        return tmin <= tmax;
    }

    /// <summary>Slab test against a box centred at the origin; the entering axis is −1 when the ray starts inside every slab.</summary>
    public static bool Slab(Vector3 o, Vector3 d, Vector3 half, out float tEnter, out float tExit, out int enterAxis)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        enterAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = o[axis];
            var di = d[axis];
            var hi = half[axis];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
            }
            if (t2 < tExit)
            {
                tExit = t2;
            }
            if (tEnter > tExit)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Oriented box: centre, inverse rotation and half extents (already scaled).</summary>
    public static bool Box(Vector3 origin, Vector3 dir, Vector3 center, Quaternion rotation, Vector3 half, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(origin - center, inv);
        var d = Vector3.Transform(dir, inv);
        t = 0f;
        normal = default;
        if (!Slab(o, d, half, out var tEnter, out _, out var axis) || axis < 0 || tEnter < 0f)
        {
            // tEnter < 0 with a valid span: the origin is inside (or the box is behind).
            return false;
        }
        t = tEnter;
        var n = Vector3.Zero;
        n[axis] = d[axis] > 0f ? -1f : 1f;
        normal = Vector3.Transform(n, rotation);
        return true;
    }

    public static bool Sphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = origin - center;
        var b = Vector3.Dot(m, dir);
        var c = Vector3.Dot(m, m) - (radius * radius);
        if (c < 0f || b > 0f)
        {
            return false; // inside, or outside and pointing away
        }
        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        normal = radius > 0f ? (origin + (dir * t) - center) / radius : -dir;
        return true;
    }

    /// <summary>Capsule as a segment centre ± axis × halfSegment swept by the radius.</summary>
    public static bool Capsule(Vector3 origin, Vector3 dir, Vector3 center, Vector3 axis, float halfSegment, float radius, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        var oc = origin - center;
        var along = Math.Clamp(Vector3.Dot(oc, axis), -halfSegment, halfSegment);
        if (Vector3.DistanceSquared(oc, axis * along) < radius * radius)
        {
            return false;
        }
        // The capsule is the union of two spheres and a finite cylinder; the first hit is the nearest entry of the three.
        var found = false;
        var a = center + (axis * halfSegment);
        var b2 = center - (axis * halfSegment);
        if (Sphere(origin, dir, a, radius, out var ts, out var ns) && ts < t)
        {
            (t, normal, found) = (ts, ns, true);
        }
        if (Sphere(origin, dir, b2, radius, out ts, out ns) && ts < t)
        {
            (t, normal, found) = (ts, ns, true);
        }
        var dp = dir - (axis * Vector3.Dot(dir, axis));
        var mp = oc - (axis * Vector3.Dot(oc, axis));
        var qa = Vector3.Dot(dp, dp);
        if (qa > 1e-12f)
        {
            var qb = Vector3.Dot(mp, dp);
            var qc = Vector3.Dot(mp, mp) - (radius * radius);
            var disc = (qb * qb) - (qa * qc);
            if (disc >= 0f)
            {
                var tc = (-qb - MathF.Sqrt(disc)) / qa;
                if (tc >= 0f && tc < t)
                {
                    var p = oc + (dir * tc);
                    var y = Vector3.Dot(p, axis);
                    if (MathF.Abs(y) <= halfSegment)
                    {
                        t = tc;
                        normal = MathX.SafeNormalize(p - (axis * y));
                        found = true;
                    }
                }
            }
        }
        return found;
    }
}
