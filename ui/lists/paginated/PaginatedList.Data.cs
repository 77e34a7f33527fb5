using System.Collections;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core.UI;

public partial class PaginatedList
{
    private static readonly Func<object?, string> s_emptyTooltip = static _ => "";
    private static readonly Func<object?, IEnumerable<IDisplayImage>> s_noIcons = static _ => [];

    /// <summary>
    /// Replaces the data with the non-null items of <paramref name="data_"/>, in order. The items are
    /// read before the list is emptied, so the list's own data (or a view of it) can be passed in; null
    /// clears the list.
    /// </summary>
    public virtual void SetData(IEnumerable? data_, AssetManagerRef elementPrefab_)
    {
        var snapshot = Snapshot(data_, null);
        var list = _data_list;
        list.Clear();
        list.AddRange(snapshot);
        Refresh(elementPrefab_);
    }

    public virtual void SetData(IEnumerable? data_) => SetData(data_, CurrentElementPrefab);

    // The non-null items accepted by the filter, copied out before anything is changed.
    private protected static List<object?> Snapshot(IEnumerable? data_, Type? accepted)
    {
        var snapshot = new List<object?>();
        if (data_ is null)
        {
            return snapshot;
        }
        foreach (var item in data_)
        {
            if (item is not null && (accepted is null || accepted.IsInstanceOfType(item)))
            {
                snapshot.Add(item);
            }
        }
        return snapshot;
    }

    public virtual void AddData(object? data_)
    {
        _data_list.Add(data_);
        _ClampStartingIndex();
        Refresh(CurrentElementPrefab);
    }

    public virtual void Add(object? data_) => AddData(data_);

    /// <summary>Adds the item; the template argument has no effect, the current template is kept.</summary>
    public virtual void Add(object? data_, AssetManagerRef elementPrefab_) => AddData(data_);

    /// <summary>
    /// Inserts at the index clamped to 0 … count, so an index of the count or more appends; a null item
    /// goes first.
    /// </summary>
    public virtual void InsertData(object? data_, int index_)
    {
        var list = _data_list;
        list.Insert(data_ is null ? 0 : Math.Clamp(index_, 0, list.Count), data_);
        Refresh(CurrentElementPrefab);
    }

    public virtual void Clear()
    {
        _data_list.Clear();
        Refresh(CurrentElementPrefab);
    }

    public virtual IEnumerable? Data
    {
        get => _data_list;
        set
        {
            if (value is List<object?> list)
            {
                DataList = list;
            }
            else if (value is IEnumerable<object?> items)
            {
                DataList = [.. items];
            }
        }
    }

    public virtual List<object?> DataList
    {
        get => _data_list;
        set => SetData(value);
    }

    /// <summary>Every item in order, converted to T; the count is read anew at every step.</summary>
    public IEnumerable<T> GetData<T>()
    {
        var list = _data_list;
        for (var i = 0; i < list.Count; i++)
        {
            yield return _FuncUtil.DynamicCast<T>(list[i]);
        }
    }

    public List<T> GetDataList<T>() => [.. GetData<T>()];

    /// <summary>Each slot's spawned element that is an ELEM, in page order.</summary>
    public IEnumerable<ELEM> GetElements<ELEM>() where ELEM : PoolObject
    {
        for (var i = 0; i < _elementSpawners.Count; i++)
        {
            if (EngineObject.IsAlive(_elementSpawners[i]) && _elementSpawners[i].GetChild<ELEM>() is { } element)
            {
                yield return element;
            }
        }
    }

    public virtual void Sort(IComparer<object?> comparer_)
    {
        _data_list.Sort(comparer_);
        Refresh(CurrentElementPrefab);
    }

    /// <summary>
    /// Non-null items before null ones, other types before DAT, DAT items by the comparer. Items of other
    /// types are ordered by their default comparison when they are comparable, else by type name.
    /// </summary>
    public virtual void Sort<DAT>(IComparer<DAT> comparer_)
    {
        ArgumentNullException.ThrowIfNull(comparer_);
        _data_list.Sort(new FuncUtil.FunctionalComparer<object?>((x, y) => CompareTyped(x, y, comparer_)));
        Refresh(CurrentElementPrefab);
    }

    private static int CompareTyped<DAT>(object? x, object? y, IComparer<DAT> comparer_)
    {
        if ((x is null) != (y is null))
        {
            return x is null ? 1 : -1;
        }
        if (x is null)
        {
            return 0;
        }
        var xd = x is DAT;
        var yd = y is DAT;
        if (xd != yd)
        {
            return xd ? 1 : -1;
        }
        if (!xd)
        {
            return CompareOthers(x, y!);
        }
        return comparer_.Compare((DAT)x, (DAT)y!);
    }

    private static int CompareOthers(object x, object y)
    {
        if (x.GetType() == y.GetType() && x is IComparable)
        {
            return Comparer<object>.Default.Compare(x, y);
        }
        var byName = string.CompareOrdinal(x.GetType().FullName, y.GetType().FullName);
        if (byName != 0 || x is not IComparable)
        {
            return byName;
        }
        return Comparer<object>.Default.Compare(x, y);
    }

    /// <summary>The bare list has no header.</summary>
    public virtual string? Header
    {
        get => "";
        set { }
    }

    // ---- selection --------------------------------------------------------------------------

    public virtual Action<object?>? Event_DataSelected
    {
        get => _event_DataSelected;
        set => _event_DataSelected = value;
    }

    public virtual Action<object?>? Event_DataSelected_Alt
    {
        get => _event_DataSelected_Alt;
        set => _event_DataSelected_Alt = value;
    }

    public virtual void SetDataSelectedEvents(Action<object?>? dataSelectedEvent_, Action<object?>? dataSelectedEvent_Alt_)
    {
        Event_DataSelected = dataSelectedEvent_;
        Event_DataSelected_Alt = dataSelectedEvent_Alt_;
    }

    /// <summary>Both callbacks receive the item converted to T; a null callback does nothing.</summary>
    public virtual void SetDataSelectedEvents<T>(Action<T>? dataSelectedEvent_, Action<T>? dataSelectedEvent_Alt_)
    {
        var primary = dataSelectedEvent_ ?? Nothing<T>.Instance;
        var alternate = dataSelectedEvent_Alt_ ?? Nothing<T>.Instance;
        Event_DataSelected = item => primary(_FuncUtil.DynamicCast<T>(item));
        Event_DataSelected_Alt = item => alternate(_FuncUtil.DynamicCast<T>(item));
    }

    protected virtual void _Event_DataSelected(object? dat_) => Event_DataSelected?.Invoke(dat_);

    protected virtual void _Event_DataSelected_Alt(object? dat_) => Event_DataSelected_Alt?.Invoke(dat_);

    private protected static class Nothing<T>
    {
        public static readonly Action<T> Instance = static _ => { };
    }

    // ---- tooltips ---------------------------------------------------------------------------

    public void SetElementTooltip(ITooltipHandler? handler_, Func<object?, string>? func_) => SetElementTooltip(handler_, func_, null);

    public void SetElementTooltip(ITooltipHandler? handler_, Func<object?, string>? func_, Func<object?, IEnumerable<IDisplayImage>>? iconsFunc_)
    {
        _tooltipHandler = handler_;
        _tooltipFunc = func_ ?? s_emptyTooltip;
        _tooltipIconFunc = iconsFunc_ ?? s_noIcons;
        Refresh(CurrentElementPrefab);
    }

    public void SetElementTooltip<T>(ITooltipHandler? handler_, Func<T, string>? tooltipFunc_) => SetElementTooltip(handler_, tooltipFunc_, null);

    /// <summary>A null item reaches the function as T's default; an item that is not a T gets "".</summary>
    public void SetElementTooltip<T>(ITooltipHandler? handler_, Func<T, string>? tooltipFunc_, Func<T, IEnumerable<IDisplayImage>>? iconFunc_)
    {
        Func<object?, string> text = tooltipFunc_ is null
            ? s_emptyTooltip
            : item => item is null ? tooltipFunc_(default!) : item is T t ? tooltipFunc_(t) : "";
        Func<object?, IEnumerable<IDisplayImage>>? icons = iconFunc_ is null
            ? null
            : item => item is null ? iconFunc_(default!) : item is T t ? iconFunc_(t) : [];
        SetElementTooltip(handler_, text, icons);
    }

    /// <summary>The element template of the page; setting another one respawns the page from it.</summary>
    public virtual AssetManagerRef CurrentElementPrefab
    {
        get => _currentElementPrefab;
        set
        {
            if (value != _currentElementPrefab)
            {
                Refresh(value);
            }
        }
    }
}
