using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>One vertex of a canvas mesh, positions in the graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;

    /// <summary>The default vertex: at the origin, facing the viewer (−Z), white, uv 0.</summary>
    public static readonly UIVertex SimpleVert = new()
    {
        Position = Vector3.Zero,
        Normal = new Vector3(0f, 0f, -1f),
        Tangent = new Vector4(1f, 0f, 0f, -1f),
        Color = new Color32(255, 255, 255, 255),
        Uv0 = Vector2.Zero,
        Uv1 = Vector2.Zero,
    };
}

/// <summary>Builds a graphic's mesh: a vertex list and triangles indexing it. Reused across rebuilds.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(UIVertex v) => _vertices.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0)
    {
        var v = UIVertex.SimpleVert;
        v.Position = position;
        v.Color = color;
        v.Uv0 = uv0;
        _vertices.Add(v);
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public UIVertex GetVertex(int index) => _vertices[index];

    public void SetVertex(int index, UIVertex v) => _vertices[index] = v;

    /// <summary>Four corners in order; drawn as (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(UIVertex a, UIVertex b, UIVertex c, UIVertex d)
    {
        var i = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(d);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>A list read four vertices at a time as quads; a trailing partial quad is ignored.</summary>
    public void AddUIVertexQuadList(List<UIVertex> quads)
    {
        var n = quads.Count - (quads.Count % 4);
        for (var i = 0; i < n; i += 4)
        {
            AddUIVertexQuad(quads[i], quads[i + 1], quads[i + 2], quads[i + 3]);
        }
    }

    /// <summary>Copies the vertices in [start, end) shifted and recoloured; their triangles draw before (beneath) everything else.</summary>
    internal void PrependCopy(int start, int end, Vector2 offset, Color32 color, bool useGraphicAlpha)
    {
        var firstCopy = _vertices.Count;
        for (var i = start; i < end; i++)
        {
            var v = _vertices[i];
            v.Position += new Vector3(offset, 0f);
            var c = color;
            if (useGraphicAlpha)
            {
                c.A = (byte)(c.A * v.Color.A / 255);
            }
            v.Color = c;
            _vertices.Add(v);
        }
        _scratch.Clear();
        for (var i = 0; i + 2 < _indices.Count; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            if (a >= start && a < end && b >= start && b < end && c >= start && c < end)
            {
                _scratch.Add(a - start + firstCopy);
                _scratch.Add(b - start + firstCopy);
                _scratch.Add(c - start + firstCopy);
            }
        }
        _scratch.AddRange(_indices);
        _indices.Clear();
        _indices.AddRange(_scratch);
    }

    private readonly List<int> _scratch = [];
}
