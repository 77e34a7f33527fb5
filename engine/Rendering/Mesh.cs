/*
 * Holds triangle mesh data and generates the basic shapes. Mesh checks its indices against its
 * vertices and raises Version when an array is assigned, so vertices have to be set before
 * triangles. PrimitiveMeshes.Get returns one cached mesh per shape, while Build makes a fresh one.
 * Build feeds a Builder through its Grid and Lathe helpers or vertex by vertex; they all add
 * triangles through Builder.Triangle, which settles the winding, and ToMesh then turns the lists
 * into a Mesh with bounds.
 */
using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// Triangles with positions, normals and texture coordinates, in the object's local space. Front faces
/// wind counter-clockwise as seen on screen, which in our left-handed frame means
/// cross(b − a, c − a) points away from the viewer.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
        // The atomic increment gives meshes created on different threads different ids, starting
        // at 1.
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; set; }

    /// <summary>Bumped on every change so the back end uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Assigning vertices does not update this; call RecalculateBounds or set it by hand.
    /// </summary>
    public Bounds Bounds { get; set; }

    /// <summary>
    /// The array is handed in and out by reference, not copied. Writing to its elements goes
    /// unnoticed until MarkChanged is called.
    /// </summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            Version++;
        }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            Version++;
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            // The checks run before anything is stored, so a rejected array leaves the old
            // triangles and Version untouched. Null counts as an empty list and passes.
            value ??= [];
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': triangle indices must come in threes, got {value.Length}.", nameof(value));
            }
            foreach (var i in value)
            {
                // The unsigned cast catches negative indices with the same test: −1 becomes
                // 4294967295, which is beyond any array length.
                if ((uint)i >= (uint)_vertices.Length)
                {
                    throw new ArgumentException($"Mesh '{Name}': triangle index {i} is outside the {_vertices.Length} vertices.", nameof(value));
                }
            }
            _triangles = value;
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        // Starting from a real vertex and not from zero keeps the origin out of the box when the
        // mesh lies away from it.
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Marks the data as changed after editing the arrays in place.</summary>
    public void MarkChanged() => Version++;
}

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}

/// <summary>
/// Procedural meshes, shared: cube 1 m, plane 10 × 10 m facing +Y, quad 1 × 1 m facing −Z, sphere
/// diameter 1 m, cylinder and capsule 2 m tall and 1 m across along Y.
/// </summary>
public static class PrimitiveMeshes
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_cache = [];

    /// <summary>
    /// Callers share the returned mesh, so a change to it shows wherever the shape is used. Use
    /// Build for a copy to edit.
    /// </summary>
    public static Mesh Get(PrimitiveType type)
    {
        // The lock covers lookup and build together, so two threads asking for the same shape at
        // once get the same mesh.
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(type, out var m))
            {
                m = Build(type);
                s_cache[type] = m;
            }
            return m;
        }
    }

    public static Mesh Box => Get(PrimitiveType.Cube);

    public static Mesh Plane => Get(PrimitiveType.Plane);

    public static Mesh Quad => Get(PrimitiveType.Quad);

    public static Mesh Sphere => Get(PrimitiveType.Sphere);

    public static Mesh Cylinder => Get(PrimitiveType.Cylinder);

    public static Mesh Capsule => Get(PrimitiveType.Capsule);

    /// <summary>A new mesh (not the shared one) of the primitive.</summary>
    public static Mesh Build(PrimitiveType type)
    {
        // A type without a case below leaves the builder empty and yields a mesh with no vertices.
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube:
                BuildBox(b);
                break;
            case PrimitiveType.Plane:
                // Half extents of 5 give the 10 m side, and 10 cells give 11 × 11 = 121 vertices
                // and 200 triangles.
                b.Grid(Vector3.Zero, new Vector3(5, 0, 0), new Vector3(0, 0, 5), MathX.Up, 10);
                break;
            case PrimitiveType.Quad:
                b.Grid(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), MathX.Back, 1);
                break;
            case PrimitiveType.Sphere:
                b.Lathe(24, 16, 0.5f, 0f);
                break;
            case PrimitiveType.Cylinder:
                BuildCylinder(b, 24);
                break;
            case PrimitiveType.Capsule:
                // Radius 0.5 plus a stretch of 0.5 reaches 1 m above and below the centre, which
                // makes the 2 m height.
                b.Lathe(24, 16, 0.5f, 0.5f);
                break;
        }
        return b.ToMesh(type.ToString());
    }

    /// <summary>
    /// Each face gets its own four vertices, 24 in all, because a corner needs a different normal
    /// on each of its three faces.
    /// </summary>
    private static void BuildBox(Builder b)
    {
        b.Grid(new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(0, 0.5f, 0), MathX.Right, 1);
        b.Grid(new Vector3(-0.5f, 0, 0), new Vector3(0, 0, 0.5f), new Vector3(0, 0.5f, 0), MathX.Left, 1);
        b.Grid(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), MathX.Up, 1);
        b.Grid(new Vector3(0, -0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), MathX.Down, 1);
        b.Grid(new Vector3(0, 0, 0.5f), new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), MathX.Forward, 1);
        b.Grid(new Vector3(0, 0, -0.5f), new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), MathX.Back, 1);
    }

    private static void BuildCylinder(Builder b, int segments)
    {
        // The loop runs to segments inclusive: the last column repeats the first position but has
        // u = 1, so the texture does not run backwards across the seam.
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex((n * 0.5f) + new Vector3(0, -1, 0), n, new Vector2(i / (float)segments, 0));
            b.Vertex((n * 0.5f) + new Vector3(0, 1, 0), n, new Vector2(i / (float)segments, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            // Vertices come in pairs, bottom at k and top at k + 1, so the next column starts at k
            // + 2.
            var k = i * 2;
            b.Quad(k, k + 2, k + 3, k + 1);
        }
        // The caps repeat the rim positions because their normals point along Y, while those of
        // the side point outward.
        foreach (var y in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0, y, 0);
            var center = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            // Taken after the centre vertex was added, so it is the index of the first rim vertex.
            var first = b.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var p = new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f);
                b.Vertex(p, n, new Vector2(0.5f + p.X, 0.5f + p.Z));
            }
            for (var i = 0; i < segments; i++)
            {
                b.Triangle(center, first + i, first + i + 1);
            }
        }
    }

    /// <summary>Collects vertices and triangles, turning each triangle to face along its vertex normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector3> _n = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _t = [];

        public int Count => _v.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>
        /// Callers may pass the corners in either order, but the vertex normals must point outward,
        /// since they alone decide the winding.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            var normal = _n[a] + _n[b] + _n[c];
            // A small threshold is used because rounding leaves the bottom pole ring with a tiny
            // radius: MathF.Sin(MathF.PI) is about −8.7e-8, not 0. Only the indices are dropped;
            // the vertices stay.
            if (face.LengthSquared() < 1e-14f)
            {
                return; // degenerate (sphere poles)
            }
            // Front faces: the cross product points away from the viewer, against the outward normal.
            if (Vector3.Dot(face, normal) > 0f)
            {
                (b, c) = (c, b);
            }
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline, as the split runs along the diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>A flat square grid of half extents u and v around the centre.</summary>
        public void Grid(Vector3 center, Vector3 u, Vector3 v, Vector3 normal, int cells)
        {
            // The builder may already hold other faces, as with the box, so indices are offset by
            // the current count.
            var first = Count;
            for (var j = 0; j <= cells; j++)
            {
                for (var i = 0; i <= cells; i++)
                {
                    var s = i / (float)cells;
                    var t = j / (float)cells;
                    // Maps s and t from 0..1 to −1..1, so the grid spans the centre ± u and ± v.
                    // At least one cell is needed, or s and t would divide by zero.
                    Vertex(center + (u * ((s * 2f) - 1f)) + (v * ((t * 2f) - 1f)), normal, new Vector2(s, t));
                }
            }
            for (var j = 0; j < cells; j++)
            {
                for (var i = 0; i < cells; i++)
                {
                    // A row holds cells + 1 vertices. With 10 cells the first quad is 0, 1, 12,
                    // 11.
                    var k = first + (j * (cells + 1)) + i;
                    Quad(k, k + 1, k + cells + 2, k + cells + 1);
                }
            }
        }

        /// <summary>A sphere of <paramref name="radius"/> whose two halves are pulled apart by ±<paramref name="halfStretch"/> on Y (a capsule when positive).</summary>
        public void Lathe(int segments, int rings, float radius, float halfStretch)
        {
            // The extra ring for a capsule makes 17 bands out of 16; the added band is the
            // straight side. Rings must be even, so that ring rings / 2 falls on the equator.
            var ringCount = rings + (halfStretch > 0f ? 1 : 0);
            var first = Count;
            for (var r = 0; r <= ringCount; r++)
            {
                // With a stretch, the equator ring is doubled: one copy per hemisphere.
                var rr = halfStretch > 0f && r > rings / 2 ? r - 1 : r;
                // The angle runs from 0 at the top pole to π at the bottom. For the capsule, rows
                // 8 and 9 both get π / 2, and the offset below puts them at y = 0.5 and y = −0.5.
                var phi = MathF.PI * rr / rings;
                var y = MathF.Cos(phi);
                var ringRadius = MathF.Sin(phi);
                var offset = halfStretch > 0f ? (r <= rings / 2 ? halfStretch : -halfStretch) : 0f;
                for (var s = 0; s <= segments; s++)
                {
                    var a = s * MathF.Tau / segments;
                    // This is already unit length, as sin² + cos² = 1, so it serves both as the
                    // normal and as the direction scaled by the radius.
                    var n = new Vector3(MathF.Cos(a) * ringRadius, y, MathF.Sin(a) * ringRadius);
                    Vertex((n * radius) + new Vector3(0, offset, 0), n, new Vector2(s / (float)segments, 1f - (r / (float)ringCount)));
                }
            }
            for (var r = 0; r < ringCount; r++)
            {
                for (var s = 0; s < segments; s++)
                {
                    var k = first + (r * (segments + 1)) + s;
                    Quad(k, k + 1, k + segments + 2, k + segments + 1);
                }
            }
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name)
            {
                Vertices = [.. _v],
                Normals = [.. _n],
                Uv = [.. _uv],
            };
            // Set after the vertices, because the setter checks each index against the vertices
            // already in the mesh.
            m.Triangles = [.. _t];
            m.RecalculateBounds();
            return m;
        }
    }
}
