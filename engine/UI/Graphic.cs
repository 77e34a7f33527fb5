using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>Lets a component veto a hit on its object or anything below it (shaped buttons, masks).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>Changes a graphic's mesh after it is built (shadow, outline).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>
/// Something drawn on a canvas: a colour, an optional material and texture, a mesh rebuilt when marked
/// dirty or when its rectangle changes, and a hit-test flag. The tint of a selectable transition is kept
/// apart from <see cref="Color"/> and applied when drawing.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [Cloned]
    private Color _color = Color.White;
    [Cloned]
    private object? _material;
    [Cloned]
    private bool _raycastTarget = true;

    private readonly VertexHelper _mesh = new();
    private bool _verticesDirty = true;
    private bool _materialDirty = true;
    private Vector2 _builtSize = new(float.NaN, float.NaN);
    private readonly List<IMeshModifier> _modifiers = [];

    // Tint cross-fade, driven by selectables on unscaled or scaled time.
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintDuration;
    private float _tintElapsed;
    private bool _tintIgnoreTimeScale;
    private bool _tintFading;

    // Filled by the canvas pass.
    internal Canvas? _canvas;
    internal int _depth = -1;
    internal float _inheritedAlpha = 1f;
    internal bool _groupBlocksRaycasts = true;
    internal bool _hasClip;
    internal Rect _clipRect;
    internal bool _hiddenByMask;
    private int _tintFrame = -1;

    public virtual Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>None means the canvas's default material.</summary>
    public virtual object? Material
    {
        get => _material;
        set
        {
            _material = value;
            SetMaterialDirty();
        }
    }

    public virtual Texture? MainTexture => null;

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The canvas that draws this graphic (nearest root or override-sorted canvas), after the canvas pass.</summary>
    public Canvas? Canvas => _canvas ?? GetComponentInParent<Canvas>();

    /// <summary>Draw order inside its canvas; −1 when not drawn this frame.</summary>
    public int Depth => _depth;

    /// <summary>Product of the canvas-group alphas above the graphic.</summary>
    public float InheritedAlpha => _inheritedAlpha;

    /// <summary>A mask's own graphic with its graphic hidden: hit, but not drawn.</summary>
    public bool IsHiddenByMask => _hiddenByMask;

    /// <summary>Current tint of a colour transition, multiplied into the colour when drawing.</summary>
    public Color Tint => _tint;

    public bool IsVerticesDirty => _verticesDirty;

    public bool IsMaterialDirty => _materialDirty;

    /// <summary>The clip rectangle in the canvas's local plane, when a mask above clips this graphic.</summary>
    public bool TryGetClipRect(out Rect clip)
    {
        clip = _clipRect;
        return _hasClip;
    }

    public void SetVerticesDirty() => _verticesDirty = true;

    public void SetMaterialDirty() => _materialDirty = true;

    public void SetAllDirty()
    {
        _verticesDirty = true;
        _materialDirty = true;
    }

    /// <summary>The current mesh, rebuilt first when dirty or resized.</summary>
    public VertexHelper GetMesh()
    {
        Rebuild();
        return _mesh;
    }

    /// <summary>Rebuilds the mesh when it is stale; returns whether it did.</summary>
    public bool Rebuild()
    {
        var size = RectTransform.Size;
        if (!_verticesDirty && size == _builtSize)
        {
            return false;
        }
        _verticesDirty = false;
        _materialDirty = false;
        _builtSize = size;
        _mesh.Clear();
        OnPopulateMesh(_mesh);
        GameObject.GetComponents(_modifiers);
        for (var i = 0; i < _modifiers.Count; i++)
        {
            if (_modifiers[i] is Behaviour { IsActiveAndEnabled: true })
            {
                _modifiers[i].ModifyMesh(_mesh);
            }
        }
        return true;
    }

    /// <summary>Fills the mesh; the default is one quad covering the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var c = (Color32)_color;
        var v = UIVertex.SimpleVert;
        v.Color = c;
        var a = v;
        a.Position = new Vector3(r.XMin, r.YMin, 0f);
        a.Uv0 = new Vector2(0f, 0f);
        var b = v;
        b.Position = new Vector3(r.XMin, r.YMax, 0f);
        b.Uv0 = new Vector2(0f, 1f);
        var cc = v;
        cc.Position = new Vector3(r.XMax, r.YMax, 0f);
        cc.Uv0 = new Vector2(1f, 1f);
        var d = v;
        d.Position = new Vector3(r.XMax, r.YMin, 0f);
        d.Uv0 = new Vector2(1f, 0f);
        vh.AddUIVertexQuad(a, b, cc, d);
    }

    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
        {
            target.A = _tint.A;
        }
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            _tint = target;
            _tintFading = false;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _tintDuration = duration;
        _tintElapsed = 0f;
        _tintIgnoreTimeScale = ignoreTimeScale;
        _tintFading = true;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var t = _tint;
        t.A = alpha;
        CrossFadeColor(t, duration, ignoreTimeScale, true);
    }

    /// <summary>Advances a running tint fade; called once per frame by the canvas pass.</summary>
    internal void StepTint()
    {
        if (!_tintFading || _tintFrame == World.FrameCount)
        {
            return;
        }
        _tintFrame = World.FrameCount;
        _tintElapsed += _tintIgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var k = _tintElapsed / _tintDuration;
        if (k >= 1f)
        {
            _tint = _tintTo;
            _tintFading = false;
            return;
        }
        _tint = Color.Lerp(_tintFrom, _tintTo, k);
    }

    /// <summary>Whether the screen point hits this graphic: inside the rectangle and every filter above agrees.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }
        var t = Transform;
        while (t is not null)
        {
            var go = t.GameObject;
            var n = go.ComponentCount;
            for (var i = 0; i < n; i++)
            {
                var c = go.GetComponentAt(i);
                if (c is IRaycastFilter filter && c is not Behaviour { Enabled: false } &&
                    !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                {
                    return false;
                }
            }
            t = t.Parent;
        }
        return true;
    }

    protected override void OnEnable()
    {
        SetAllDirty();
        Canvas.MarkHierarchyDirty();
    }

    protected override void OnDisable()
    {
        _depth = -1;
        Canvas.MarkHierarchyDirty();
    }

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();
}

/// <summary>A graphic that masks above it may clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    [field: Cloned]
    public bool Maskable { get; set; } = true;
}

/// <summary>An image's texture region with its nine-slice border.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, Rect textureRect, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        TextureRect = textureRect;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public Texture? Texture { get; }

    /// <summary>Region of the texture in pixels, origin bottom left.</summary>
    public Rect TextureRect { get; }

    /// <summary>Slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Size => TextureRect.Size;

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(string name, Texture texture, Vector4 border = default) =>
        new(name, texture, new Rect(0, 0, texture.Width, texture.Height), border);

    internal Vector4 OuterUv()
    {
        if (Texture is null || Texture.Width == 0 || Texture.Height == 0)
        {
            return new Vector4(0, 0, 1, 1);
        }
        var r = TextureRect;
        return new Vector4(r.XMin / Texture.Width, r.YMin / Texture.Height, r.XMax / Texture.Width, r.YMax / Texture.Height);
    }

    public override string ToString() => Name;
}

/// <summary>A texture drawn as-is over the rectangle, with a uv rectangle.</summary>
public class RawImage : MaskableGraphic
{
    [Cloned]
    private Texture? _texture;
    [Cloned]
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            SetMaterialDirty();
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _texture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var u = _uvRect;
        Image.AddQuad(vh, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), Color, new Vector2(u.XMin, u.YMin), new Vector2(u.XMax, u.YMax));
    }
}

/// <summary>Clips drawing and hits of everything below it to its rectangle; optionally shows its own graphic.</summary>
public class Mask : UIBehaviour, IRaycastFilter
{
    [field: Cloned]
    public bool ShowMaskGraphic { get; set; } = true;

    public Graphic? Graphic => GetComponent<Graphic>();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectTransform.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected override void OnEnable() => Canvas.MarkHierarchyDirty();

    protected override void OnDisable() => Canvas.MarkHierarchyDirty();
}

/// <summary>A mask by rectangle alone, without a graphic.</summary>
public class RectMask2D : UIBehaviour, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || RectTransform.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected override void OnEnable() => Canvas.MarkHierarchyDirty();

    protected override void OnDisable() => Canvas.MarkHierarchyDirty();
}

/// <summary>A copy of the graphic's mesh behind it, shifted and recoloured.</summary>
public class Shadow : UIBehaviour, IMeshModifier
{
    [Cloned]
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    [Cloned]
    private Vector2 _effectDistance = new(1f, -1f);
    [Cloned]
    private bool _useGraphicAlpha = true;

    public Color EffectColor
    {
        get => _effectColor;
        set
        {
            _effectColor = value;
            Dirty();
        }
    }

    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set
        {
            _effectDistance = value;
            Dirty();
        }
    }

    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set
        {
            _useGraphicAlpha = value;
            Dirty();
        }
    }

    public virtual void ModifyMesh(VertexHelper vh) =>
        vh.PrependCopy(0, vh.CurrentVertCount, _effectDistance, _effectColor, _useGraphicAlpha);

    /// <summary>The offsets drawn, for text drawn glyph by glyph rather than from the mesh.</summary>
    public virtual int GetOffsets(Span<Vector2> offsets)
    {
        offsets[0] = _effectDistance;
        return 1;
    }

    protected void Dirty() => _gameObject?.GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnEnable() => Dirty();

    protected override void OnDisable() => Dirty();
}

/// <summary>Four shadows, one per diagonal, framing the graphic.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        var n = vh.CurrentVertCount;
        var d = EffectDistance;
        vh.PrependCopy(0, n, new Vector2(d.X, d.Y), EffectColor, UseGraphicAlpha);
        vh.PrependCopy(0, n, new Vector2(d.X, -d.Y), EffectColor, UseGraphicAlpha);
        vh.PrependCopy(0, n, new Vector2(-d.X, d.Y), EffectColor, UseGraphicAlpha);
        vh.PrependCopy(0, n, new Vector2(-d.X, -d.Y), EffectColor, UseGraphicAlpha);
    }

    public override int GetOffsets(Span<Vector2> offsets)
    {
        var d = EffectDistance;
        offsets[0] = new Vector2(d.X, d.Y);
        offsets[1] = new Vector2(d.X, -d.Y);
        offsets[2] = new Vector2(-d.X, d.Y);
        offsets[3] = new Vector2(-d.X, -d.Y);
        return 4;
    }
}
