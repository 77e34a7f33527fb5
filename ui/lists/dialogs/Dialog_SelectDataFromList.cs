/*
 * Presents data for picking and leaves nearly all the work to a paged list. OnPreseed connects the
 * list's events to virtual methods that a derived dialog can override; the data, layout, tooltip
 * and selection members then forward to the list. Most go through ListOrReport, so without a live
 * list a write is dropped and a read gives null, empty or a default. The two selection callbacks
 * travel to the list as a pair, whichever of them is set.
 */
using System.Collections;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// A pooled, closable dialog listing data in a paged list under a header; a left click on an item calls
/// the primary callback with the item as DATA, a right click the alternate one.
/// </summary>
public class Dialog_SelectDataFromList<DATA> : Dialog_Closable, IDataDialog, IRowCount, IColumnCount, IToggleableScrollbar
{
    [SerializeField]
    protected PaginatedList? _scrollingList;

    [SerializeField]
    protected Text? _text_header;

    /// <summary>
    /// The callbacks last set through the two properties. Calling SetDataSelectedEvents directly
    /// leaves them unchanged, so a later property set sends a pair built from these and not from
    /// that call.
    /// </summary>
    protected Action<DATA>? _eventDataSelected;
    protected Action<DATA>? _eventDataSelectedAlt;

    /// <summary>
    /// Stays set for the life of the object, so a pooled dialog does not log again after a respawn.
    /// </summary>
    [NonSerialized]
    private bool _reportedNoList;

    public PaginatedList? List
    {
        get => _scrollingList;
        set => _scrollingList = value;
    }

    public Text? HeaderText
    {
        get => _text_header;
        set => _text_header = value;
    }

    // A dialog authored without its list cannot forward; it says so once instead of throwing.
    private PaginatedList? ListOrReport()
    {
        if (EngineObject.IsAlive(_scrollingList))
        {
            return _scrollingList;
        }
        if (!_reportedNoList)
        {
            _reportedNoList = true;
            Debug.LogError("Dialog " + GameObject.Name + " has no list; its list operations do nothing.", this);
        }
        // A real null, so that ?. and ?? in the callers also work when the field still refers to a
        // destroyed list.
        return null;
    }

    protected override void OnPreseed()
    {
        base.OnPreseed();
        _Init();
    }

    /// <summary>
    /// The list has to be in place before this runs for its events to reach the methods below.
    /// </summary>
    protected virtual void _Init()
    {
        if (!EngineObject.IsAlive(_scrollingList))
        {
            return;
        }
        // Assigned rather than added, so running this twice does not stack handlers, and handlers
        // set on the list earlier are replaced.
        _scrollingList.Event_OnSetElementData = _Event_OnSetElementData;
        _scrollingList.Event_OnElementSpawn = _Event_OnElementSpawn;
        _scrollingList.Event_OnRefresh = _Event_OnRefresh;
    }

    protected virtual void _Event_OnSetElementData(PoolObject elem_, object? data_)
    {
    }

    protected virtual void _Event_OnElementSpawn(PoolObject elem_)
    {
    }

    protected virtual void _Event_OnRefresh()
    {
    }

    public void Clear()
    {
        // Checks the list itself instead of using ListOrReport, so clearing a dialog without a
        // list logs nothing.
        if (EngineObject.IsAlive(_scrollingList))
        {
            _scrollingList.Clear();
        }
    }

    public void Add(object? data_) => ListOrReport()?.Add(data_);

    public void Insert(object? data_, int index_) => ListOrReport()?.InsertData(data_, index_);

    public void SetData(IEnumerable? data_) => ListOrReport()?.SetData(data_);

    public void SetData(IEnumerable<DATA>? data_) => ListOrReport()?.SetData(data_);

    public void SetData(IEnumerable? data_, AssetManagerRef elementPrefab_) => ListOrReport()?.SetData(data_, elementPrefab_);

    public IEnumerable? Data => ListOrReport()?.DataList;

    public AssetManagerRef CurrentElementPrefab
    {
        get => ListOrReport()?.CurrentElementPrefab ?? default;
        set
        {
            if (ListOrReport() is { } list)
            {
                list.CurrentElementPrefab = value;
            }
        }
    }

    public int RowCount
    {
        get => ListOrReport()?.RowCount ?? 0;
        set
        {
            // Nothing is stored on the dialog: with no list, setting 3 is dropped and the property
            // still reads 0.
            if (ListOrReport() is { } list)
            {
                list.RowCount = value;
            }
        }
    }

    public int ColumnCount
    {
        get => ListOrReport()?.ColumnCount ?? 0;
        set
        {
            if (ListOrReport() is { } list)
            {
                list.ColumnCount = value;
            }
        }
    }

    public virtual void ShowScrollbar(bool show_) => ListOrReport()?.ShowScrollbar(show_);

    public virtual bool AutoToggleScrollbar
    {
        get => ListOrReport()?.AutoToggleScrollbar ?? false;
        set
        {
            if (ListOrReport() is { } list)
            {
                list.AutoToggleScrollbar = value;
            }
        }
    }

    public virtual void Rebuild() => ListOrReport()?.Rebuild();

    public void SetElementTooltip(ITooltipHandler? handler_, Func<object?, string>? tooltipFunc_) =>
        ListOrReport()?.SetElementTooltip(handler_, tooltipFunc_);

    public void SetElementTooltip(ITooltipHandler? handler_, Func<object?, string>? tooltipFunc_, Func<object?, IEnumerable<IDisplayImage>>? iconsFunc_) =>
        ListOrReport()?.SetElementTooltip(handler_, tooltipFunc_, iconsFunc_);

    public void SetElementTooltip<T>(ITooltipHandler? handler_, Func<T, string>? tooltipFunc_) =>
        ListOrReport()?.SetElementTooltip(handler_, tooltipFunc_);

    public void SetElementTooltip<T>(ITooltipHandler? handler_, Func<T, string>? tooltipFunc_, Func<T, IEnumerable<IDisplayImage>>? iconsFunc_) =>
        ListOrReport()?.SetElementTooltip(handler_, tooltipFunc_, iconsFunc_);

    /// <summary>
    /// The Action&lt;object?&gt; overload and both event properties pass through here, so one
    /// override sees the callbacks from all three.
    /// </summary>
    public virtual void SetDataSelectedEvents<T>(Action<T>? elementSelected_, Action<T>? elementSelectedAlternate_) =>
        ListOrReport()?.SetDataSelectedEvents(elementSelected_, elementSelectedAlternate_);

    /// <summary>
    /// The explicit type argument is needed: without it the call would bind to this same
    /// non-generic overload and recurse without end.
    /// </summary>
    public virtual void SetDataSelectedEvents(Action<object?>? elementSelected_, Action<object?>? elementSelectedAlternate_) =>
        SetDataSelectedEvents<object?>(elementSelected_, elementSelectedAlternate_);

    /// <summary>
    /// The empty fallback lets callers loop over the result without a null check.
    /// </summary>
    public IEnumerable<ELEM> GetElements<ELEM>() where ELEM : PoolObject => ListOrReport()?.GetElements<ELEM>() ?? [];

    /// <summary>The header text's text; null without a header text.</summary>
    public string? Header
    {
        get => EngineObject.IsAlive(_text_header) ? _text_header.text : null;
        set
        {
            // A missing header text is skipped without a log entry, unlike a missing list.
            if (EngineObject.IsAlive(_text_header))
            {
                _text_header.text = value ?? "";
            }
        }
    }

    public Action<DATA>? Event_DataSelected
    {
        set
        {
            _eventDataSelected = value;
            // Sends the stored alternate along, because the list takes both callbacks in one call
            // and a null there would lose it.
            SetDataSelectedEvents(value, _eventDataSelectedAlt);
        }
    }

    public Action<DATA>? Event_DataSelected_Alt
    {
        set
        {
            _eventDataSelectedAlt = value;
            // Setting Event_DataSelected to A and then this to B sends (A, null) first and (A, B)
            // second.
            SetDataSelectedEvents(_eventDataSelected, value);
        }
    }
}

/// <summary>A selection dialog over any data.</summary>
public class Dialog_SelectDataFromList : Dialog_SelectDataFromList<object>
{
}

/// <summary>A selection dialog whose template shows display names.</summary>
public class Dialog_SelectDataFromDisplayNames<DATA> : Dialog_SelectDataFromList<DATA> where DATA : IDisplayName
{
}

/// <summary>
/// Fixes DATA to the interface itself, so one dialog can mix items of different types and its
/// callbacks receive each as IDisplayName.
/// </summary>
public class Dialog_SelectDataFromDisplayNames : Dialog_SelectDataFromDisplayNames<IDisplayName>
{
}

/// <summary>A selection dialog whose template shows display images.</summary>
public class Dialog_SelectDataFromDisplayImages<DATA> : Dialog_SelectDataFromList<DATA> where DATA : IDisplayImage
{
}

/// <summary>
/// With DATA fixed to the interface, items of different types can share the dialog, and both event
/// properties take an Action over IDisplayImage.
/// </summary>
public class Dialog_SelectDataFromDisplayImages : Dialog_SelectDataFromDisplayImages<IDisplayImage>
{
}
