using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Content;

/// <summary>
/// The static primitives of one art room version, collected and then emitted either merged (one mesh
/// per material, split below the back end's vertex limit) or object by object.
/// </summary>
internal sealed class PartBatch
{
    /// <summary>Merged meshes stay below the 16-bit index limit of the back end.</summary>
    public const int MaxVertices = 60_000;

    private readonly List<Part> _parts = [];

    public int Count => _parts.Count;

    /// <summary>The collected parts, for checks that look at the geometry before anything is made.</summary>
    internal IReadOnlyList<Part> Parts => _parts;

    public void Add(PrimitiveType type, string name, Matrix4x4 world, Material material) => _parts.Add(new Part(type, name, world, material));

    /// <summary>An unturned box from its centre and size.</summary>
    public void Box(string name, Vector3 center, Vector3 size, Material material) =>
        Add(PrimitiveType.Cube, name, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), material);

    public void Add(PartBatch other)
    {
        _parts.AddRange(other._parts);
    }

    /// <summary>Creates the drawn objects under <paramref name="parent"/>, the parts' matrices read in its frame; returns the number of renderers made.</summary>
    public int Emit(GameObject parent, bool merge, string layerName = "") => Emit([parent], merge, layerName);

    /// <summary>As <see cref="Emit(GameObject, bool, string)"/> under each parent; merged meshes are made once and shared.</summary>
    public int Emit(IReadOnlyList<GameObject> parents, bool merge, string layerName = "")
    {
        var layer = layerName.Length == 0 ? 0 : HouseLayers.Of(layerName);
        var made = 0;
        if (!merge)
        {
            foreach (var parent in parents)
            {
                made += EmitEach(parent, layer);
            }
            return made;
        }
        foreach (var (name, mesh, material) in Merge())
        {
            foreach (var parent in parents)
            {
                var go = new GameObject(name) { Layer = layer };
                go.Transform.SetParent(parent.Transform, false);
                go.AddComponent<MeshFilter>().Mesh = mesh;
                go.AddComponent<MeshRenderer>().SharedMaterial = material;
                made++;
            }
        }
        return made;
    }

    private int EmitEach(GameObject parent, int layer)
    {
        foreach (var p in _parts)
        {
            var go = new GameObject(p.Name) { Layer = layer };
            go.Transform.SetParent(parent.Transform, false);
            Matrix4x4.Decompose(p.World, out var scale, out var rotation, out var position);
            go.Transform.LocalPosition = position;
            go.Transform.LocalRotation = rotation;
            go.Transform.LocalScale = scale;
            go.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(p.Type);
            go.AddComponent<MeshRenderer>().SharedMaterial = p.Material;
        }
        return _parts.Count;
    }

    /// <summary>One mesh per material, in the order the materials first appear.</summary>
    public List<(string Name, Mesh Mesh, Material Material)> Merge()
    {
        var byMaterial = new Dictionary<Material, List<Part>>();
        var order = new List<Material>();
        foreach (var p in _parts)
        {
            if (!byMaterial.TryGetValue(p.Material, out var list))
            {
                byMaterial[p.Material] = list = [];
                order.Add(p.Material);
            }
            list.Add(p);
        }
        var made = new List<(string, Mesh, Material)>();
        foreach (var material in order)
        {
            var parts = byMaterial[material];
            var start = 0;
            var chunk = 0;
            while (start < parts.Count)
            {
                var end = start;
                var vertices = 0;
                while (end < parts.Count && (end == start || vertices + PrimitiveMeshes.Get(parts[end].Type).VertexCount <= MaxVertices))
                {
                    vertices += PrimitiveMeshes.Get(parts[end].Type).VertexCount;
                    end++;
                }
                var name = "Merged_" + material.Name + (chunk == 0 ? "" : "_" + chunk);
                made.Add((name, Combine(name, parts, start, end, vertices), material));
                chunk++;
                start = end;
            }
        }
        return made;
    }

    private static Mesh Combine(string name, List<Part> parts, int start, int end, int vertexCount)
    {
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var triangleCount = 0;
        for (var i = start; i < end; i++)
        {
            triangleCount += PrimitiveMeshes.Get(parts[i].Type).Triangles.Length;
        }
        var triangles = new int[triangleCount];
        var v = 0;
        var t = 0;
        for (var i = start; i < end; i++)
        {
            var p = parts[i];
            var mesh = PrimitiveMeshes.Get(p.Type);
            Matrix4x4.Invert(p.World, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mv = mesh.Vertices;
            var mn = mesh.Normals;
            var mu = mesh.Uv;
            for (var k = 0; k < mv.Length; k++)
            {
                vertices[v + k] = Vector3.Transform(mv[k], p.World);
                var n = Vector3.TransformNormal(k < mn.Length ? mn[k] : MathX.Up, normalMatrix);
                var len = n.Length();
                normals[v + k] = len > 1e-8f ? n / len : MathX.Up;
                uv[v + k] = k < mu.Length ? mu[k] : Vector2.Zero;
            }
            var mt = mesh.Triangles;
            // A mirrored part (negative scale) keeps its faces outward by winding the other way.
            var flip = p.World.GetDeterminant() < 0f;
            for (var k = 0; k < mt.Length; k += 3)
            {
                triangles[t + k] = v + mt[k];
                triangles[t + k + 1] = v + (flip ? mt[k + 2] : mt[k + 1]);
                triangles[t + k + 2] = v + (flip ? mt[k + 1] : mt[k + 2]);
            }
            v += mv.Length;
            t += mt.Length;
        }
        var result = new Mesh(name) { Vertices = vertices, Normals = normals, Uv = uv, Triangles = triangles };
        result.RecalculateBounds();
        return result;
    }

    internal readonly record struct Part(PrimitiveType Type, string Name, Matrix4x4 World, Material Material);
}
