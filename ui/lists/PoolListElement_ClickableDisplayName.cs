using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>The placeholder of a clickable display-name view; it keeps two optional colours for its views.</summary>
public class PoolListElement_ClickableDisplayName<POOLOBJ> : PoolListElement_ClickableDataElement<POOLOBJ>, IPoolListElement_ClickableDisplayName
    where POOLOBJ : class, IClickableDisplayName
{
    [NonSerialized]
    private Color? _color_button;
    [NonSerialized]
    private Color? _color_text;

    public void SetColor(Color? buttonColor_, Color? textColor_)
    {
        _color_button = buttonColor_;
        _color_text = textColor_;
        _poolObject?.SetColor(buttonColor_, textColor_);
    }

    public override void Respawn()
    {
        base.Respawn();
        _poolObject?.SetColor(_color_button, _color_text);
    }

    /// <summary>A value without a display name is wrapped so the view always receives one.</summary>
    public override void SetData(object? data_) =>
        base.SetData(data_ is IDisplayName ? data_ : new DisplayName_FromParameter(data_));
}

[DefaultListElement(typeof(PoolListElement_ClickableDisplayName<IClickableDisplayName>))]
public class PoolListElement_ClickableDisplayName : PoolListElement_ClickableDisplayName<IClickableDisplayName>
{
}
