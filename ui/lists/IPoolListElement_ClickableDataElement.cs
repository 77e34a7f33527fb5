namespace Olvane.Core.UI;

/// <summary>A list element over a clickable data view: data, parameters, clicks and tooltips.</summary>
public interface IPoolListElement_ClickableDataElement : IListElement, IClickable, ITooltipTarget, ITooltip, ISetTooltip
{
    T? GetData<T>();

    void SetData(object? data_);

    void SetParams(object?[]? data_);
}

public interface IPoolListElement_ClickableDisplayName : IPoolListElement_ClickableDataElement
{
}

public interface IPoolListElement_ClickableDisplayImage : IPoolListElement_ClickableDataElement
{
}
