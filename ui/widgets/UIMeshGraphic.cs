using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// Draws a 3D mesh inside its rectangle: rotated by <see cref="eulers"/>, moved by <see cref="offSet"/> and
/// scaled so the mesh's bounds fill the rectangle (an axis along which the mesh is flat stays unscaled). Each mesh triangle becomes one canvas quad whose first
/// corner is doubled.
/// </summary>
public class UIMeshGraphic : MaskableGraphic
{
    [Cloned]
    private Mesh? _mesh;
    [Cloned]
    private Color32[]? _meshColors;
    [Cloned]
    private Texture? _texture;
    [SerializeField]
    private Vector3 _eulers;
    [SerializeField]
    private Vector3 _offSet;
    [NonSerialized]
    private readonly List<UIVertex> _quads = [];

    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Optional per-vertex colours of the mesh, by vertex index; blended halfway with the graphic's colour.</summary>
    public Color32[]? meshColors
    {
        get => _meshColors;
        set
        {
            _meshColors = value;
            SetVerticesDirty();
        }
    }

    public Texture? texture
    {
        get => _texture;
        set
        {
            _texture = value;
            SetMaterialDirty();
        }
    }

    public Vector3 eulers
    {
        get => _eulers;
        set
        {
            _eulers = value;
            SetVerticesDirty();
        }
    }

    public Vector3 offSet
    {
        get => _offSet;
        set
        {
            _offSet = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture when set; else the material's main texture when it declares one; else plain white.</summary>
    public override Texture? MainTexture
    {
        get
        {
            if (_texture is not null)
            {
                return _texture;
            }
            if (Material is Material m && m.HasProperty("_MainTex") && m.MainTexture is { } t)
            {
                return t;
            }
            return Texture2D.WhiteTexture;
        }
    }

    public Vector3 RotateOffsetAndScale(Vector3 v, Quaternion rot, Vector2 scale)
    {
        var r = Vector3.Transform(v, rot);
        return new Vector3((r.X + _offSet.X) * scale.X, (r.Y + _offSet.Y) * scale.Y, r.Z + _offSet.Z);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var m = _mesh;
        if (m is null)
        {
            return;
        }
        m.RecalculateBounds();
        var size = m.Bounds.Size;
        if (size.LengthSquared() == 0f)
        {
            return;
        }
        var rot = MathX.Euler(_eulers);
        var rectSize = RectTransform.Size;
        // A mesh flat along x or y (a side view, a card) has nothing to fit on that axis; it keeps its size
        // there instead of dividing by zero.
        var scale = new Vector2(size.X == 0f ? 1f : rectSize.X / size.X, size.Y == 0f ? 1f : rectSize.Y / size.Y);
        var vertices = m.Vertices;
        var normals = m.Normals;
        var uv = m.Uv;
        var triangles = m.Triangles;
        var colors = _meshColors;
        var own = (Color32)Color;
        _quads.Clear();
        for (var i = 0; i < triangles.Length; i++)
        {
            var index = triangles[i];
            var v = UIVertex.SimpleVert;
            v.Position = RotateOffsetAndScale(vertices[index], rot, scale);
            v.Normal = index < normals.Length ? Vector3.Transform(normals[index], rot) : v.Normal;
            v.Uv0 = index < uv.Length ? uv[index] : Vector2.Zero;
            v.Color = colors is not null && index < colors.Length ? Halfway(colors[index], own) : own;
            _quads.Add(v);
            if (i % 3 == 0)
            {
                _quads.Add(v);
            }
        }
        vh.AddUIVertexQuadList(_quads);
    }

    private static Color32 Halfway(Color32 a, Color32 b) =>
        new((byte)((a.R + b.R) / 2), (byte)((a.G + b.G) / 2), (byte)((a.B + b.B) / 2), (byte)((a.A + b.A) / 2));
}
