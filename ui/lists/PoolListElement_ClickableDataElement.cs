using Olvane.Core.UI.Internal;

namespace Olvane.Core.UI;

/// <summary>
/// The placeholder of a clickable data view. Views come and go while the list scrolls, so everything the
/// owner sets here (one click action per button, the tooltip handler and text) is kept and applied again
/// to every new view.
/// </summary>
public class PoolListElement_ClickableDataElement<POOLOBJ> : BaseScrollingPoolListElement, IPoolListElement_ClickableDataElement
    where POOLOBJ : class, IClickableDataElement
{
    [NonSerialized]
    private readonly Dictionary<PointerButton, Action?> _clickEvents = new(3);
    [NonSerialized]
    private ITooltipHandler? _tooltipHandler;
    [NonSerialized]
    private string? _tooltipOverride;

    /// <summary>The current view as <typeparamref name="POOLOBJ"/>; none while despawned or when the view is of another kind.</summary>
    protected new POOLOBJ? _poolObject
    {
        get => base._poolObject as POOLOBJ;
        set => base._poolObject = value;
    }

    public virtual void SetTooltipHandler(ITooltipHandler? handler_) => _tooltipHandler = handler_;

    public virtual void SetClickEvent(Action? event_, PointerButton inputButton_)
    {
        _clickEvents[inputButton_] = event_;
        var view = base._poolObject;
        if (view is IClickable clickable)
        {
            clickable.SetClickEvent(event_, inputButton_);
        }
        if (view is ITooltipTarget target)
        {
            target.SetTooltipHandler(_tooltipHandler);
        }
    }

    public string Tooltip
    {
        get => base._poolObject is ITooltip own ? own.Tooltip : _tooltipOverride!;
        set
        {
            _tooltipOverride = value;
            if (base._poolObject is ISetTooltip view)
            {
                view.Tooltip = value;
            }
        }
    }

    public void SetParams(object?[]? data_) => SetData(data_);

    public override void Respawn()
    {
        base.Respawn();
        var view = base._poolObject;
        if (view is null)
        {
            return;
        }
        ApplyClickEvents(view);
        if (view is ITooltipTarget target)
        {
            target.SetTooltipHandler(_tooltipHandler);
        }
        if (view is ISetTooltip tip)
        {
            tip.Tooltip = _tooltipOverride!;
        }
    }

    public virtual void RefreshClickEvents()
    {
        if (base._poolObject is { } view)
        {
            ApplyClickEvents(view);
        }
    }

    public virtual void RefreshTooltips()
    {
        var view = base._poolObject;
        if (view is ITooltipTarget target)
        {
            target.SetTooltipHandler(_tooltipHandler);
        }
        if (view is ISetTooltip tip)
        {
            tip.Tooltip = Tooltip;
        }
    }

    private void ApplyClickEvents(IScrollingListObject view)
    {
        foreach (var (button, action) in _clickEvents)
        {
            view.SetClickEvent(action, button);
        }
    }
}

[DefaultListElement(typeof(PoolListElement_ClickableDataElement<IClickableDataElement>))]
public class PoolListElement_ClickableDataElement : PoolListElement_ClickableDataElement<IClickableDataElement>
{
}
