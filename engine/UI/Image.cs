using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>A sprite drawn whole, nine-sliced, tiled or partly filled over the rectangle.</summary>
public class Image : MaskableGraphic
{
    public enum ImageType
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    public enum Origin90
    {
        BottomLeft = 0,
        TopLeft = 1,
        TopRight = 2,
        BottomRight = 3,
    }

    public enum Origin180
    {
        Bottom = 0,
        Left = 1,
        Top = 2,
        Right = 3,
    }

    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    /// <summary>Tiles beyond this many per mesh are not drawn: a tiny sprite over a huge rectangle would flood the mesh.</summary>
    public const int MaxTiles = 4096;

    [Cloned]
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    [Cloned]
    private ImageType _type;
    [Cloned]
    private bool _preserveAspect;
    [Cloned]
    private bool _fillCenter = true;
    [Cloned]
    private FillMethod _fillMethod = FillMethod.Radial360;
    [Cloned]
    private float _fillAmount = 1f;
    [Cloned]
    private bool _fillClockwise = true;
    [Cloned]
    private int _fillOrigin;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value)
            {
                return;
            }
            _sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (sprite-swap transitions).</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set
        {
            if (_overrideSprite == value)
            {
                return;
            }
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public FillMethod Method
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>Fraction shown by a filled image, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, MathX.Clamp01(value));
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Origin of the fill: the value of the origin enum of the current fill method.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    public override Texture? MainTexture => ActiveSprite?.Texture;

    public bool HasBorder => ActiveSprite is { } s && s.Border != Vector4.Zero;

    /// <summary>Canvas units per sprite pixel.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var s = ActiveSprite;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return s is null || reference <= 0f ? 1f : s.PixelsPerUnit / reference;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is not { } s)
        {
            return;
        }
        var ppu = PixelsPerUnit;
        var size = s.Size / ppu;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var sprite = ActiveSprite;
        var uv = sprite?.OuterUv() ?? new Vector4(0, 0, 1, 1);
        var r = GetDrawingRect(sprite);
        var c = Color;
        switch (_type)
        {
            case ImageType.Sliced when sprite is not null && HasBorder:
                AddSliced(vh, r, sprite, uv, c);
                break;
            case ImageType.Tiled when sprite is not null:
                AddTiled(vh, r, sprite, uv, c);
                break;
            case ImageType.Filled:
                AddFilled(vh, r, uv, c);
                break;
            default:
                AddQuad(vh, r.Min, r.Max, c, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
                break;
        }
    }

    private Rect GetDrawingRect(Sprite? sprite)
    {
        var r = GetPixelAdjustedRect();
        if (!_preserveAspect || sprite is null || _type is ImageType.Sliced or ImageType.Tiled)
        {
            return r;
        }
        var s = sprite.Size;
        if (s.X <= 0f || s.Y <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return r;
        }
        var spriteRatio = s.X / s.Y;
        var rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            var h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + ((r.Height - h) * pivot.Y), r.Width, h);
        }
        var w = r.Height * spriteRatio;
        return new Rect(r.X + ((r.Width - w) * pivot.X), r.Y, w, r.Height);
    }

    internal static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var i = vh.CurrentVertCount;
        Color32 c = color;
        vh.AddVert(new Vector3(min.X, min.Y, 0f), c, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0f), c, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0f), c, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0f), c, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    private void AddSliced(VertexHelper vh, Rect r, Sprite sprite, Vector4 outer, Color c)
    {
        var border = sprite.Border / PixelsPerUnit;
        // Borders wider than the rectangle shrink in proportion rather than overlap.
        var bw = border.X + border.Z;
        var bh = border.Y + border.W;
        if (bw > r.Width && bw > 0f)
        {
            var k = r.Width / bw;
            border.X *= k;
            border.Z *= k;
        }
        if (bh > r.Height && bh > 0f)
        {
            var k = r.Height / bh;
            border.Y *= k;
            border.W *= k;
        }
        var tex = sprite.Texture;
        var tw = tex is { Width: > 0 } ? tex.Width : sprite.Size.X;
        var th = tex is { Height: > 0 } ? tex.Height : sprite.Size.Y;
        var b = sprite.Border;
        Span<float> xs = [r.XMin, r.XMin + border.X, r.XMax - border.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y, r.YMax - border.W, r.YMax];
        Span<float> us = [outer.X, outer.X + (b.X / tw), outer.Z - (b.Z / tw), outer.Z];
        Span<float> vs = [outer.Y, outer.Y + (b.Y / th), outer.W - (b.W / th), outer.W];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!_fillCenter && x == 1 && y == 1)
                {
                    continue;
                }
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f)
                {
                    continue;
                }
                AddQuad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    private void AddTiled(VertexHelper vh, Rect r, Sprite sprite, Vector4 uv, Color c)
    {
        var tile = sprite.Size / PixelsPerUnit;
        if (tile.X <= 0f || tile.Y <= 0f)
        {
            AddQuad(vh, r.Min, r.Max, c, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
            return;
        }
        var count = 0;
        for (var y = r.YMin; y < r.YMax && count < MaxTiles; y += tile.Y)
        {
            var y1 = MathF.Min(y + tile.Y, r.YMax);
            var vFrac = (y1 - y) / tile.Y;
            for (var x = r.XMin; x < r.XMax && count < MaxTiles; x += tile.X)
            {
                var x1 = MathF.Min(x + tile.X, r.XMax);
                var uFrac = (x1 - x) / tile.X;
                AddQuad(vh, new Vector2(x, y), new Vector2(x1, y1), c, new Vector2(uv.X, uv.Y),
                    new Vector2(uv.X + ((uv.Z - uv.X) * uFrac), uv.Y + ((uv.W - uv.Y) * vFrac)));
                count++;
            }
        }
    }

    private void AddFilled(VertexHelper vh, Rect r, Vector4 uv, Color c)
    {
        if (_fillAmount <= 0f)
        {
            return;
        }
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * _fillAmount;
                var fromRight = _fillOrigin == (int)OriginHorizontal.Right;
                var x0 = fromRight ? r.XMax - w : r.XMin;
                var u0 = uv.X + ((uv.Z - uv.X) * (x0 - r.XMin) / Math.Max(r.Width, 1e-6f));
                var u1 = uv.X + ((uv.Z - uv.X) * (x0 + w - r.XMin) / Math.Max(r.Width, 1e-6f));
                AddQuad(vh, new Vector2(x0, r.YMin), new Vector2(x0 + w, r.YMax), c, new Vector2(u0, uv.Y), new Vector2(u1, uv.W));
                return;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * _fillAmount;
                var fromTop = _fillOrigin == (int)OriginVertical.Top;
                var y0 = fromTop ? r.YMax - h : r.YMin;
                var v0 = uv.Y + ((uv.W - uv.Y) * (y0 - r.YMin) / Math.Max(r.Height, 1e-6f));
                var v1 = uv.Y + ((uv.W - uv.Y) * (y0 + h - r.YMin) / Math.Max(r.Height, 1e-6f));
                AddQuad(vh, new Vector2(r.XMin, y0), new Vector2(r.XMax, y0 + h), c, new Vector2(uv.X, v0), new Vector2(uv.Z, v1));
                return;
            }
            default:
                AddRadial(vh, r, uv, c);
                return;
        }
    }

    /// <summary>Where a radial fill turns around and the direction it starts in (degrees, counter-clockwise from +x) when filling clockwise.</summary>
    internal static (Vector2 Center, float StartAngle, float Range) RadialSetup(FillMethod method, int origin, Rect r)
    {
        switch (method)
        {
            case FillMethod.Radial90:
                return (origin & 3) switch
                {
                    0 => (new Vector2(r.XMin, r.YMin), 90f, 90f),
                    1 => (new Vector2(r.XMin, r.YMax), 0f, 90f),
                    2 => (new Vector2(r.XMax, r.YMax), -90f, 90f),
                    _ => (new Vector2(r.XMax, r.YMin), 180f, 90f),
                };
            case FillMethod.Radial180:
                return (origin & 3) switch
                {
                    0 => (new Vector2(r.Center.X, r.YMin), 180f, 180f),
                    1 => (new Vector2(r.XMin, r.Center.Y), 90f, 180f),
                    2 => (new Vector2(r.Center.X, r.YMax), 0f, 180f),
                    _ => (new Vector2(r.XMax, r.Center.Y), -90f, 180f),
                };
            default:
                return (origin & 3) switch
                {
                    0 => (r.Center, -90f, 360f),
                    1 => (r.Center, 0f, 360f),
                    2 => (r.Center, 90f, 360f),
                    _ => (r.Center, 180f, 360f),
                };
        }
    }

    private void AddRadial(VertexHelper vh, Rect r, Vector4 uv, Color c)
    {
        var (center, start, range) = RadialSetup(_fillMethod, _fillOrigin, r);
        var sweep = range * _fillAmount;
        float dir;
        if (_fillClockwise)
        {
            dir = -1f;
        }
        else
        {
            // Counter-clockwise fills start from the other end of the covered arc.
            dir = 1f;
            if (range < 360f)
            {
                start -= range;
            }
        }
        // Angles of the fan: the start, every corner inside the sweep, the end.
        Span<float> rel = stackalloc float[6];
        var n = 0;
        rel[n++] = 0f;
        Span<Vector2> corners = [r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin)];
        foreach (var corner in corners)
        {
            var d = corner - center;
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }
            var a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            var delta = (a - start) * dir;
            delta = ((delta % 360f) + 360f) % 360f;
            if (delta > 1e-3f && delta < sweep - 1e-3f)
            {
                rel[n++] = delta;
            }
        }
        rel[n++] = sweep;
        rel[..n].Sort();
        var uvMin = new Vector2(uv.X, uv.Y);
        var uvSize = new Vector2(uv.Z - uv.X, uv.W - uv.Y);
        Color32 col = c;
        var ci = vh.CurrentVertCount;
        vh.AddVert(new Vector3(center, 0f), col, UvAt(center, r, uvMin, uvSize));
        for (var i = 0; i < n; i++)
        {
            var p = BoundaryPoint(r, center, start + (dir * rel[i]));
            vh.AddVert(new Vector3(p, 0f), col, UvAt(p, r, uvMin, uvSize));
            if (i > 0)
            {
                vh.AddTriangle(ci, ci + i, ci + i + 1);
            }
        }
    }

    private static Vector2 UvAt(Vector2 p, Rect r, Vector2 uvMin, Vector2 uvSize)
    {
        var nx = r.Width > 0f ? (p.X - r.XMin) / r.Width : 0f;
        var ny = r.Height > 0f ? (p.Y - r.YMin) / r.Height : 0f;
        return uvMin + (new Vector2(nx, ny) * uvSize);
    }

    private static Vector2 BoundaryPoint(Rect r, Vector2 c, float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var dx = MathF.Cos(rad);
        var dy = MathF.Sin(rad);
        if (MathF.Abs(dx) < 1e-5f)
        {
            dx = 0f;
        }
        if (MathF.Abs(dy) < 1e-5f)
        {
            dy = 0f;
        }
        var t = float.MaxValue;
        if (dx > 0f)
        {
            t = MathF.Min(t, (r.XMax - c.X) / dx);
        }
        else if (dx < 0f)
        {
            t = MathF.Min(t, (r.XMin - c.X) / dx);
        }
        if (dy > 0f)
        {
            t = MathF.Min(t, (r.YMax - c.Y) / dy);
        }
        else if (dy < 0f)
        {
            t = MathF.Min(t, (r.YMin - c.Y) / dy);
        }
        if (t == float.MaxValue)
        {
            t = 0f;
        }
        return new Vector2(c.X + (dx * t), c.Y + (dy * t));
    }
}
