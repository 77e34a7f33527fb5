using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// A pooled clickable list view around one <see cref="UIButton"/>: a click action per pointer button, hover
/// that makes it the tooltip handler's target, drag notifications, and a tooltip taken from an override, a
/// localized entry or a fallback.
/// </summary>
public class UI_ClickableElement : PoolObject, IClickableElement
{
    public Action? DragBegin;
    public Action? DragUpdate;
    public Action? DragRelease;

    public UIButton? _button;
    public string? _tooltipFallback = string.Empty;
    public string? _tooltipOverride;
    public ManagedEntryRef _tooltipEntry;
    [NonSerialized]
    public ITooltipHandler? _tooltipHandler;
    public Camera? _inputCamera;

    private Action? _hoverEnter;
    private Action? _hoverExit;

    private bool HasButton => EngineObject.IsAlive(_button);

    /// <summary>The override when set; else the localized entry's text; else the fallback.</summary>
    public virtual string Tooltip
    {
        get
        {
            if (!string.IsNullOrEmpty(_tooltipOverride))
            {
                return _tooltipOverride;
            }
            // An entry that does not resolve to a localized string falls through to the fallback.
            if (_tooltipEntry.IsValid && Util.As<LocalizedStringEntry>(_tooltipEntry) is { } entry)
            {
                return entry.GetLocalizedString();
            }
            return _tooltipFallback ?? string.Empty;
        }
        set
        {
            _tooltipOverride = value;
            if (HasButton)
            {
                _button!.TooltipEnabled = !string.IsNullOrEmpty(value);
            }
        }
    }

    public ManagedEntryRef TooltipEntry
    {
        get => _tooltipEntry;
        set => _tooltipEntry = value;
    }

    /// <summary>The pooled object's untyped setter; views whose value is untyped take it over, null included.</summary>
    public override void SetData(object? data_) => SetUntypedData(data_);

    protected virtual void SetUntypedData(object? data_) => base.SetData(data_);

    public void SetInputCamera(Camera? cam_) => _inputCamera = cam_;

    public virtual void SetTooltipHandler(ITooltipHandler? tooltipHandler_) => _tooltipHandler = tooltipHandler_;

    public override void SetClickEvent(Action? event_, PointerButton inputButton_)
    {
        base.SetClickEvent(event_, inputButton_);
        if (!HasButton)
        {
            return;
        }
        _button!.SetClickEvent(() => _Event_Clicked(event_), (PointerEventData.InputButton)(int)inputButton_);
        _button.SetHoverEvents(HoverEnter, HoverExit);
    }

    public virtual void ClearClickEvents(bool clearHoverEvents_)
    {
        if (HasButton)
        {
            _button!.ClearClickEvents(clearHoverEvents_);
        }
    }

    public void EnableDragging(bool enable, float dragThreshold)
    {
        if (HasButton)
        {
            _button!.EnableDragging = enable;
            _button.DraggingThresholdDistance = dragThreshold;
        }
    }

    public void SetButtonVisible(bool b)
    {
        if (HasButton && EngineObject.IsAlive(_button!.Image))
        {
            _button.Image.GameObject.SetActive(b);
        }
    }

    public virtual void EnableButton(bool b) => EngineLog.Info("Method UI_ClickableElement.EnableButton(bool) - not implemented");

    protected override void OnPreseed()
    {
        base.OnPreseed();
        if (!HasButton)
        {
            return;
        }
        _button!.SetDragFunctions(p => OnDragBegin(p), (o, c, v) => OnDrag(o, c, v), () => OnDragRelease());
        _button.SetHoverEvents(HoverEnter, HoverExit);
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        if (HasButton)
        {
            // The opposite of the setter's rule: an element with its own text leaves the button's tooltip off.
            _button!.TooltipEnabled = string.IsNullOrEmpty(Tooltip);
            _button.EnableDragging = false;
        }
        _tooltipHandler ??= TooltipOverlay.Default;
    }

    // One delegate each for the element's life, so rebinding never allocates.
    private Action HoverEnter => _hoverEnter ??= () => _OnHoverEnter();

    private Action HoverExit => _hoverExit ??= () => _OnHoverExit();

    public virtual void _Event_Clicked(Action? event_)
    {
        if (_tooltipHandler is { } handler && ReferenceEquals(handler.Target, this))
        {
            handler.Target = null;
        }
        event_?.Invoke();
    }

    public virtual void _OnHoverEnter()
    {
        if (_tooltipHandler is { } handler)
        {
            handler.Target = this;
        }
    }

    public virtual void _OnHoverExit()
    {
        if (_tooltipHandler is { } handler && ReferenceEquals(handler.Target, this))
        {
            handler.Target = null;
        }
    }

    public virtual void OnDragBegin(Vector3 startDragPosition_) => DragBegin?.Invoke();

    public virtual void OnDrag(Vector3 originalPosition_, Vector3 currentPosition_, Vector3 dragVelocity_) => DragUpdate?.Invoke();

    public virtual void OnDragRelease() => DragRelease?.Invoke();
}
