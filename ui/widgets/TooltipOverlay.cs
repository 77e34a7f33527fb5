using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// Shows one hover tooltip at a time. When its target has been hovered for <see cref="Delay"/> seconds and
/// has text, a tooltip element is spawned beside the pointer, sized to its text and kept inside the
/// overlay's rectangle; it stays there while shown. While any target is set the hover pointer image is
/// shown.
/// </summary>
public class TooltipOverlay : Behaviour, ITooltipHandler
{
    private static TooltipOverlay? s_default;

    [SerializeField]
    private bool _isDefaultTooltipOverlay;

    [SerializeField]
    private AssetManagerRef _assetRef_tooltipElement;

    [SerializeField]
    private float _delay = 0.5f;

    [NonSerialized]
    private ITooltip? _target;
    [NonSerialized]
    private float _counter;
    [NonSerialized]
    private TooltipElement? _element;

    [SerializeField]
    private TooltipElement.TooltipAnchor _anchor;

    [SerializeField]
    private Vector2 _anchorOffset;

    [NonSerialized]
    private Camera? _uiCamera;

    [SerializeField]
    [Cloned]
    private Texture2D? _cursorDefault;

    [SerializeField]
    [Cloned]
    private Texture2D? _cursorHover;

    private static readonly Vector2 s_hoverHotspot = new(5f, 1f);

    static TooltipOverlay() => World.AddResetHook(static () => s_default = null);

    /// <summary>The overlay marked as default, while it lives; none before one wakes or after it is destroyed.</summary>
    public static TooltipOverlay? Default => EngineObject.IsAlive(s_default) ? s_default : null;

    public bool IsDefaultTooltipOverlay
    {
        get => _isDefaultTooltipOverlay;
        set => _isDefaultTooltipOverlay = value;
    }

    public AssetManagerRef TooltipElementTemplate
    {
        get => _assetRef_tooltipElement;
        set => _assetRef_tooltipElement = value;
    }

    /// <summary>Kept with the overlay for its templates; the positioning does not apply it.</summary>
    public TooltipElement.TooltipAnchor Anchor
    {
        get => _anchor;
        set => _anchor = value;
    }

    public Vector2 AnchorOffset
    {
        get => _anchorOffset;
        set => _anchorOffset = value;
    }

    public float Delay
    {
        get => _delay;
        set => _delay = value;
    }

    public Camera? UICamera
    {
        get => _uiCamera;
        set => _uiCamera = value;
    }

    public Texture2D? CursorDefault
    {
        get => _cursorDefault;
        set => _cursorDefault = value;
    }

    public Texture2D? CursorHover
    {
        get => _cursorHover;
        set => _cursorHover = value;
    }

    /// <summary>The shown element, or none.</summary>
    public TooltipElement? Element => EngineObject.IsAlive(_element) ? _element : null;

    protected override void Awake()
    {
        if (_isDefaultTooltipOverlay)
        {
            s_default = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_default, this))
        {
            s_default = null;
        }
    }

    public virtual ITooltip? Target
    {
        get => _target;
        set
        {
            if (ReferenceEquals(value, _target))
            {
                return;
            }
            _target = value;
            _counter = 0f;
            _DespawnElement();
            if (value is not null)
            {
                Cursor.SetCursor(_cursorHover, s_hoverHotspot, CursorShape.PointingHand);
            }
            else
            {
                Cursor.SetCursor(_cursorDefault, Vector2.Zero, CursorShape.Default);
            }
        }
    }

    /// <summary>Gives the shown element the target's current text and icons; it is not moved.</summary>
    public virtual void Refresh()
    {
        if (_target is not null && Element is { } element)
        {
            Fill(element);
        }
    }

    protected override void Update()
    {
        // The box is placed once, when it is shown; it does not follow the pointer.
        if (_target is null || Element is not null)
        {
            return;
        }
        _counter += Time.DeltaTime;
        if (_counter > _delay && !string.IsNullOrEmpty(TargetText()))
        {
            _SpawnElement();
        }
    }

    protected virtual TooltipElement? _SpawnElement()
    {
        var spawned = PoolObject.Spawn(_assetRef_tooltipElement, Transform, null, null);
        var element = spawned.GetPoolObject<TooltipElement>();
        if (element is null)
        {
            Debug.LogError("The tooltip template " + _assetRef_tooltipElement.Name + " gave no TooltipElement.");
            spawned.Despawn(false, true, true);
            return null;
        }
        _element = element;
        PlaceAtPointer(element);
        var p = element.Transform.Position;
        element.Transform.Position = new Vector3(p.X, p.Y, 0f);
        if (_target is not null)
        {
            Fill(element);
        }
        Clamp(element);
        return element;
    }

    protected virtual void _DespawnElement()
    {
        if (EngineObject.IsAlive(_element))
        {
            _element.Despawn();
        }
        _element = null;
    }

    // Into the overlay's plane through the UI camera; an overlay canvas needs no camera for that.
    private void PlaceAtPointer(TooltipElement element)
    {
        var rect = GameObject.GetComponent<RectTransform>();
        var camera = _uiCamera;
        if (rect is null || (camera is null && GetComponentInParent<Canvas>() is not { IsOverlay: true }))
        {
            element.Transform.Position = Vector3.Zero;
            return;
        }
        var pointer = InputEx.instance.MousePosition;
        if (RectTransform.ScreenPointToLocalPointInRectangle(rect, new Vector2(pointer.X, pointer.Y), camera, out var local))
        {
            element.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        }
    }

    private void Fill(TooltipElement element)
    {
        var text = TargetText() ?? string.Empty;
        element.SetData(text, _target is ITooltipIcons icons ? icons.TooltipIcons : null);
    }

    // A target whose lookup fails shows nothing; the failure is logged, not thrown into the frame.
    private string? TargetText()
    {
        try
        {
            return _target?.Tooltip;
        }
        catch (Exception e) when (e is ManagedEntryNotFoundException or InvalidOperationException)
        {
            Debug.LogError("The tooltip text of the target could not be looked up: " + e.Message, this);
            return null;
        }
    }

    /// <summary>
    /// Keeps the box inside the overlay's rectangle, taken as centred on its origin: a box whose far
    /// corner lies beyond an edge (by absolute value) is moved against the right or upper edge.
    /// </summary>
    private void Clamp(TooltipElement element)
    {
        var overlay = GameObject.GetComponent<RectTransform>();
        var box = element.GameObject.GetComponent<RectTransform>();
        if (overlay is null || box is null)
        {
            return;
        }
        var size = overlay.Rect.Size;
        var own = box.Rect.Size;
        var p = element.Transform.LocalPosition;
        if (MathF.Abs(p.X + own.X) > MathF.Abs(size.X / 2f))
        {
            p.X = (size.X / 2f) - own.X;
        }
        if (MathF.Abs(p.Y + own.Y) > MathF.Abs(size.Y / 2f))
        {
            p.Y = (size.Y / 2f) - own.Y;
        }
        element.Transform.LocalPosition = p;
    }
}
