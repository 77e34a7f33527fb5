/*
 * Contracts that let lists, dialogs, tooltips and clickable views work together without knowing
 * each other's classes. A view receives its data through the ISetData family, in forms for one to
 * five typed values. IClickableElement joins the click, pooling and tooltip contracts, and the
 * IClickableDataElement forms add typed data on top. A view for two or more values also accepts
 * them packed in one object array.
 */
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>A tooltip whose text can be set.</summary>
public interface ISetTooltip : ITooltip
{
    new string Tooltip { get; set; }
}

/// <summary>Shows the tooltip of whichever target it is given; none hides it.</summary>
public interface ITooltipHandler
{
    ITooltip? Target { get; set; }
}

/// <summary>An element that hands its tooltip to a handler and names the object that carries it.</summary>
public interface ITooltipTarget : ITooltip
{
    void SetTooltipHandler(ITooltipHandler? handler_);

    GameObject HostObject { get; }
}

/// <summary>Icons shown under a tooltip's text.</summary>
public interface ITooltipIcons
{
    IEnumerable<IDisplayImage>? TooltipIcons { get; }
}

public interface IDisplayImage : ITooltip
{
    Sprite? DisplayImage { get; }
}

public interface ICountable
{
    int Count { get; }
}

public interface IColor
{
    Color color { get; set; }
}

public interface IInspectData
{
    /// <summary>
    /// A plain delegate property, not an event, so any holder can overwrite it: subscribe with +=
    /// to keep earlier handlers, and expect null when there are none.
    /// </summary>
    Action<object?>? Event_InspectData { get; set; }
}

/// <summary>
/// The in parameters let a view that takes object values stand in for one that takes strings,
/// though not for value types such as int. Unlike the one-value form, those for two to five values
/// do not derive from _ISetDataBase.
/// </summary>
public interface ISetData<in T1, in T2>
{
    void SetData(T1 data1_, T2 data2_);
}

public interface ISetData<in T1, in T2, in T3>
{
    void SetData(T1 data1_, T2 data2_, T3 data3_);
}

public interface ISetData<in T1, in T2, in T3, in T4>
{
    void SetData(T1 data1_, T2 data2_, T3 data3_, T4 data4_);
}

public interface ISetData<in T1, in T2, in T3, in T4, in T5>
{
    void SetData(T1 data1_, T2 data2_, T3 data3_, T4 data4_, T5 data5_);
}

/// <summary>A list of data items with a header: the paged data list and the data dialogs implement it.</summary>
public interface IDataDialog : IDespawnable
{
    void Clear();

    void Add(object? data_);

    void SetData(System.Collections.IEnumerable? data_);

    void SetData(System.Collections.IEnumerable? data_, Olvane.SharedCore.AssetManagerRef elementPrefab_);

    void SetDataSelectedEvents(Action<object?>? dataSelectedEvent_, Action<object?>? dataSelectedEventAlternate_);

    /// <summary>
    /// Takes handlers typed to the item, such as an Action of string, which does not convert to an
    /// Action of object. Untyped lambdas or two nulls give nothing to infer T from, so they bind to
    /// the overload above.
    /// </summary>
    void SetDataSelectedEvents<T>(Action<T>? dataSelectedEvent_, Action<T>? dataSelectedEventAlternate_);

    void SetElementTooltip(ITooltipHandler? handler_, Func<object?, string>? tooltipFunc_);

    void SetElementTooltip(ITooltipHandler? handler_, Func<object?, string>? tooltipFunc_, Func<object?, IEnumerable<IDisplayImage>>? iconsFunc_);

    void SetElementTooltip<T>(ITooltipHandler? handler_, Func<T, string>? tooltipFunc_);

    void SetElementTooltip<T>(ITooltipHandler? handler_, Func<T, string>? tooltipFunc_, Func<T, IEnumerable<IDisplayImage>>? iconsFunc_);

    string? Header { get; set; }

    void Rebuild();

    System.Collections.IEnumerable? Data { get; }

    Olvane.SharedCore.AssetManagerRef CurrentElementPrefab { get; set; }
}

public interface ISetData<in T> : _ISetDataBase
{
    void SetData(T data_);
}

public interface IData<T> : ISetData<T>, _ISetDataBase, IData
{
    T Data { get; set; }

    new T GetData();
}

public interface IScrollingListObject<in T> : IScrollingListObject, IPoolObject, IDespawnable, IClickable, _ISetDataBase, ISetData<T>
{
}

/// <summary>
/// The object array form lets a caller that does not know T1 and T2 at compile time pass a whole
/// row, such as a name and a count, in one call; implementers must also accept a null array.
/// </summary>
public interface IScrollingListObject<in T1, in T2> : IScrollingListObject, IPoolObject, IDespawnable, IClickable, _ISetDataBase, ISetData<object?[]?>, ISetData<T1, T2>
{
}

public interface IScrollingListObject<in T1, in T2, in T3> : IScrollingListObject, IPoolObject, IDespawnable, IClickable, _ISetDataBase, ISetData<object?[]?>, ISetData<T1, T2, T3>
{
}

public interface IScrollingListObject<in T1, in T2, in T3, in T4> : IScrollingListObject, IPoolObject, IDespawnable, IClickable, _ISetDataBase, ISetData<object?[]?>, ISetData<T1, T2, T3, T4>
{
}

public interface IScrollingListObject<in T1, in T2, in T3, in T4, in T5> : IScrollingListObject, IPoolObject, IDespawnable, IClickable, _ISetDataBase, ISetData<object?[]?>, ISetData<T1, T2, T3, T4, T5>
{
}

/// <summary>A pooled clickable view hosted by a list: click, data, tooltip.</summary>
public interface IClickableElement : IScrollingListObject, IPoolObject, IDespawnable, IClickable, _ISetDataBase, ITooltipTarget, ITooltip, ISetTooltip
{
}

public interface IClickableDataElement : IClickableElement
{
    /// <summary>
    /// The caller names the type, so data can be read without knowing the element's type arguments;
    /// the result may be null.
    /// </summary>
    T? GetData<T>();
}

/// <summary>
/// Adds no object array form, unlike those for two to five values: its one value is already the
/// whole SetData argument.
/// </summary>
public interface IClickableDataElement<in T1> : IClickableDataElement, IScrollingListObject<T1>, ISetData<T1>
{
}

public interface IClickableDataElement<in T1, in T2> : IClickableDataElement, IScrollingListObject<T1, T2>, ISetData<T1, T2>, ISetData<object?[]?>
{
}

public interface IClickableDataElement<in T1, in T2, in T3> : IClickableDataElement, IScrollingListObject<T1, T2, T3>, ISetData<T1, T2, T3>, ISetData<object?[]?>
{
}

public interface IClickableDataElement<in T1, in T2, in T3, in T4> : IClickableDataElement, IScrollingListObject<T1, T2, T3, T4>, ISetData<T1, T2, T3, T4>, ISetData<object?[]?>
{
}

public interface IClickableDataElement<in T1, in T2, in T3, in T4, in T5> : IClickableDataElement, IScrollingListObject<T1, T2, T3, T4, T5>, ISetData<T1, T2, T3, T4, T5>, ISetData<object?[]?>
{
}

public interface IClickableDisplayName : IClickableDataElement
{
    /// <summary>
    /// Null stands for a colour not given, which a plain Color could not express; name the argument
    /// to pass the text colour alone.
    /// </summary>
    void SetColor(Color? buttonColor_ = null, Color? textColor_ = null);
}

/// <summary>
/// Adds no members and, despite its name, does not extend IDisplayImage, so holding this type gives
/// no access to a sprite.
/// </summary>
public interface IClickableDisplayImage : IClickableDataElement
{
}
