/*
 * Drives a paged list through its pooled life. OnPreseed makes the data list and wires the
 * buttons, OnSpawn makes sure that a parent and element spawners exist, and OnDespawn hands back
 * the views and empties the data. In between, PoolLateUpdate regenerates the grid when the rect's
 * size gives other column or row counts, toggles the scrollbar, turns wheel movement into paging
 * steps and slides the element parent towards _parentPosEnd. Buttons and wheel share the handlers
 * _Event_Button_Next and _Event_Button_Prev. The parent must exist before spawners are generated,
 * because they are placed under it.
 */
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// A pooled grid of element slots showing a window of its data, paged by buttons, the wheel and an
/// optional scrollbar. Each slot hosts one pooled element view bound to one data item.
/// </summary>
public partial class PaginatedList : PoolObject, IDataDialog, IRowCount, IColumnCount, IToggleableScrollbar, IPointerEnterHandler, IPointerExitHandler
{
    public enum RowColumnMode
    {
        Static = 0,
        Dynamic = 1,
        DynamicExpand = 2,
    }

    public enum ScrollType
    {
        ByColumn = 0,
        ByRow = 1,
        ByPage = 2,
        Custom = 3,
    }

    public enum DirectionOrder
    {
        ColumnsFirst = 0,
        RowsFirst = 1,
    }

    public enum HorizontalOrder
    {
        LeftToRight = 0,
        RightToLeft = 1,
    }

    public enum VerticalOrder
    {
        TopToBottom = 0,
        BottomToTop = 1,
    }

    private const string PaddingPrevName = "Padding_Prev";
    private const string PaddingNextName = "Padding_Next";

    private Action<object?>? _event_DataSelected;
    private Action<object?>? _event_DataSelected_Alt;

    [SerializeField]
    protected UIButton? _button_next;

    [SerializeField]
    protected UIButton? _button_prev;

    [SerializeField]
    protected List<PoolObjectSpawner> _elementSpawners = [];

    [SerializeField]
    protected GameObject? _listParent;

    [NonSerialized]
    protected CanvasGroup? _listParentCanvasGroup;

    [SerializeField]
    protected DirectionOrder _directionOrder;

    [SerializeField]
    protected HorizontalOrder _horizontalOrder;

    [SerializeField]
    protected VerticalOrder _verticalOrder;

    [SerializeField]
    protected List<PoolObjectSpawner>? _paddingSpawners_prev;

    [SerializeField]
    protected List<PoolObjectSpawner>? _paddingSpawners_next;

    [SerializeField]
    protected RectTransform? _paddingParent_prev;
    [SerializeField]
    protected RectTransform? _paddingParent_next;

    [SerializeField]
    protected ScrollType _scrollType;

    [SerializeField]
    protected int _customScrollingInterval = 1;

    [SerializeField]
    protected UIScrollbar? _scrollbar;

    [SerializeField]
    protected PaginatedListSettings _settings;

    [SerializeField]
    protected bool _autoToggleScrollbar;

    [SerializeField]
    protected EngineEvent _event_scrollbarToggledOn = new();

    [SerializeField]
    protected EngineEvent _event_scrollbarToggledOff = new();

    [NonSerialized]
    protected AssetManagerRef _currentElementPrefab;
    /// <summary>
    /// _OnRectSizeChanged compares fresh counts with this and _lastRowCount, and regenerates the
    /// spawners only when one of the two differs.
    /// </summary>
    [NonSerialized]
    protected int _lastColumnCount;
    [NonSerialized]
    protected int _lastRowCount;
    [NonSerialized]
    protected int _startingIndex;
    /// <summary>
    /// The rect size at the last detected change. It starts at zero, so a list with a real size
    /// takes the resize path on its first check.
    /// </summary>
    [NonSerialized]
    protected Vector2 _lastRectSize;
    [NonSerialized]
    protected RectTransform? _rectTransform_list;
    [NonSerialized]
    protected Camera? _uiCamera;
    [NonSerialized]
    protected FuncRef<object?, string> _tooltipFunc;
    [NonSerialized]
    protected FuncRef<object?, IEnumerable<IDisplayImage>> _tooltipIconFunc;
    [NonSerialized]
    protected ITooltipHandler? _tooltipHandler;

    public Action<PoolObject, object?>? Event_OnSetElementData;
    public Action<PoolObject>? Event_OnElementSpawn;
    public Action? Event_OnRefresh;

    /// <summary>
    /// The anchored position that _EaseParent moves the element parent towards. Setting it moves
    /// nothing by itself; the late updates that follow do.
    /// </summary>
    [SerializeField]
    protected Vector2 _parentPosEnd;

    /// <summary>
    /// The three handlers are kept after first use, so that setting up again passes the same
    /// delegate instance instead of a new one.
    /// </summary>
    private Action<float>? _scrollPercentHandler;
    private Action? _nextHandler;
    private Action? _prevHandler;

    /// <summary>The data list, the pooled data slot, made on first use.</summary>
    protected List<object?> _data_list
    {
        get
        {
            // A null slot, or one holding another type, is replaced by a new empty list. After
            // that the same instance comes back, so changes made through this property persist.
            if (_data is not List<object?> list)
            {
                list = [];
                _data = list;
            }
            return list;
        }
    }

    public PaginatedListSettings Settings
    {
        get => _settings;
        set => _settings = value;
    }

    public ScrollType Scrolling
    {
        get => _scrollType;
        set => _scrollType = value;
    }

    public int CustomScrollingInterval
    {
        get => _customScrollingInterval;
        set => _customScrollingInterval = value;
    }

    public DirectionOrder Direction
    {
        get => _directionOrder;
        set => _directionOrder = value;
    }

    public HorizontalOrder Horizontal
    {
        get => _horizontalOrder;
        set => _horizontalOrder = value;
    }

    public VerticalOrder Vertical
    {
        get => _verticalOrder;
        set => _verticalOrder = value;
    }

    public UIButton? NextButton
    {
        get => _button_next;
        set => _button_next = value;
    }

    public UIButton? PreviousButton
    {
        get => _button_prev;
        set => _button_prev = value;
    }

    public EngineEvent ScrollbarToggledOn => _event_scrollbarToggledOn;

    public EngineEvent ScrollbarToggledOff => _event_scrollbarToggledOff;

    public int StartingIndex => _startingIndex;

    public IReadOnlyList<PoolObjectSpawner> ElementSpawners => _elementSpawners;

    public IReadOnlyList<PoolObjectSpawner>? PaddingSpawnersPrev => _paddingSpawners_prev;

    public IReadOnlyList<PoolObjectSpawner>? PaddingSpawnersNext => _paddingSpawners_next;

    public GameObject? ListParent => _listParent;

    public Vector2 ParentPosEnd
    {
        get => _parentPosEnd;
        set => _parentPosEnd = value;
    }

    /// <summary>
    /// The list's own rect, used for size checks and pointer tests. It is not the element parent's
    /// rect, which slides while scrolling.
    /// </summary>
    protected RectTransform ListRect => _rectTransform_list ??= GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>
    /// Looked up on each call, so it follows a replaced _listParent; null while there is no live
    /// parent.
    /// </summary>
    protected RectTransform? ListParentRect => EngineObject.IsAlive(_listParent) ? _listParent.GetComponent<RectTransform>() : null;

    // ---- pooled lifecycle -------------------------------------------------------------------

    protected override void OnPreseed()
    {
        base.OnPreseed();
        // Reading the property is enough to create the list.
        _ = _data_list;
        _SetupButtonEvents();
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        if (!EngineObject.IsAlive(_listParent))
        {
            _CreateParent();
        }
        // An authored parent skips _CreateParent, so its canvas group has to be fetched or added
        // here.
        _listParentCanvasGroup = _listParent!.GetOrAddComponent<CanvasGroup>();
        // Authored spawners, and those left from an earlier spawn, are kept; a grid is generated
        // only when there are none.
        if (_elementSpawners.Count == 0)
        {
            _GenerateSpawners(ColumnCount, RowCount, _settings.elementMargin, _settings.defaultElementScale, _listParent.Transform, _settings.defaultElementPrefab);
        }
    }

    protected override void OnDespawn()
    {
        base.OnDespawn();
        DespawnViews(_elementSpawners);
        // The padding rows show neighbours of the page; left spawned they would keep stale data.
        DespawnViews(_paddingSpawners_prev);
        DespawnViews(_paddingSpawners_next);
        // Cleared in place: the items are released, but the list instance stays for the next
        // spawn.
        _data_list.Clear();
    }

    /// <summary>
    /// Only the views go; the spawners stay in their list, so the next OnSpawn finds them and
    /// generates nothing. A null list is skipped, as the padding lists are optional, and so are
    /// dead spawners.
    /// </summary>
    private static void DespawnViews(List<PoolObjectSpawner>? spawners_)
    {
        if (spawners_ is null)
        {
            return;
        }
        for (var i = 0; i < spawners_.Count; i++)
        {
            if (EngineObject.IsAlive(spawners_[i]))
            {
                spawners_[i].Despawn();
            }
        }
    }

    // The pooled per-frame step already ran in this frame's update; it is not repeated here, so
    // one-shot timers and transitions advance once per frame.
    protected override void PoolLateUpdate()
    {
        var size = ListRect.Size;
        // The limit is on the squared distance, so 1e-10 stands for a size change of 0.00001.
        // Smaller float noise does not start a resize.
        if (Vector2.DistanceSquared(size, _lastRectSize) >= 1e-10f)
        {
            _lastRectSize = size;
            _OnRectSizeChanged();
        }
        if (EngineObject.IsAlive(_scrollbar) && _autoToggleScrollbar)
        {
            // Runs after the resize check, so the slot count is current. With 12 slots, 13 items
            // show the bar and 12 items hide it.
            ShowScrollbar(_elementSpawners.Count < _data_list.Count);
        }
        // Paging comes before easing, so a target moved by this wheel step is already followed in
        // the same frame.
        _UpdateMouseWheel();
        _EaseParent();
    }

    protected virtual void _OnRectSizeChanged()
    {
        var columns = ColumnCount;
        var rows = RowCount;
        // A new size that still gives the same grid, say 4 columns by 3 rows before and after,
        // needs no new spawners and no refresh.
        if (columns == _lastColumnCount && rows == _lastRowCount)
        {
            return;
        }
        _lastColumnCount = columns;
        _lastRowCount = rows;
        // Read before the spawners are regenerated, so the decision to refresh rests on the state
        // at entry.
        var wasSpawned = IsSpawned;
        _GenerateSpawners(columns, rows, _settings.elementMargin, _settings.defaultElementScale, ListParentRect?.Transform, CurrentElementPrefab);
        if (wasSpawned)
        {
            // The starting index was chosen for the old grid, so it is brought into range before
            // Refresh reads the data with the new one.
            _ClampStartingIndex();
            Refresh(CurrentElementPrefab);
        }
    }

    /// <summary>Creates the element parent when missing and makes sure it has a canvas group.</summary>
    protected virtual void _CreateParent()
    {
        if (!EngineObject.IsAlive(_listParent))
        {
            var go = new GameObject("PaginatedList_ElementParent");
            var rect = go.AddComponent<RectTransform>();
            go.Transform.SetParent(Transform, false);
            Util.ResetAnchors(rect, Transform, Util.AnchorPreset.FullStretchXY);
            _listParent = go;
        }
        _listParentCanvasGroup = _listParent.GetOrAddComponent<CanvasGroup>();
    }

    protected virtual void _SetupButtonEvents()
    {
        if (EngineObject.IsAlive(_button_next))
        {
            // A click moves by one step, while the wheel calls the same handler with a larger
            // multiplier.
            _button_next.AddClickEvent(_nextHandler ??= () => _Event_Button_Next(1), PointerEventData.InputButton.Left, true);
        }
        if (EngineObject.IsAlive(_button_prev))
        {
            _button_prev.AddClickEvent(_prevHandler ??= () => _Event_Button_Prev(1), PointerEventData.InputButton.Left, true);
        }
    }

    // ---- scrollbar and pointer --------------------------------------------------------------

    public virtual UIScrollbar? Scrollbar
    {
        get => _scrollbar;
        set
        {
            _scrollbar = value;
            if (EngineObject.IsAlive(value))
            {
                // This assignment replaces whatever handler the bar had, so the bar now reports to
                // this list. A null or dead bar is stored without any wiring.
                value.Event_SetScrollPercentage = _scrollPercentHandler ??= _Event_SetScrollPercentage;
            }
        }
    }

    public virtual void ShowScrollbar(bool show_)
    {
        // Nothing happens when the bar is already in the wanted state. PoolLateUpdate can
        // therefore ask every frame, and the events are raised only on a change.
        if (!EngineObject.IsAlive(_scrollbar) || _scrollbar.GameObject.ActiveInHierarchy == show_)
        {
            return;
        }
        _scrollbar.GameObject.SetActive(show_);
        if (show_)
        {
            _event_scrollbarToggledOn.Invoke();
        }
        else
        {
            _event_scrollbarToggledOff.Invoke();
        }
    }

    public bool AutoToggleScrollbar
    {
        get => _autoToggleScrollbar;
        set
        {
            _autoToggleScrollbar = value;
            // Switching on applies the rule at once instead of waiting for the next late update;
            // switching off leaves the bar as it is.
            if (value)
            {
                ShowScrollbar(_elementSpawners.Count < _data_list.Count);
            }
        }
    }

    /// <summary>The first canvas group on the list or below it: whether it takes input (true without one).</summary>
    public bool Interactable
    {
        get => GameObject.GetComponentInChildren<CanvasGroup>(true) is not { } g || g.Interactable;
        set
        {
            if (GameObject.GetComponentInChildren<CanvasGroup>(true) is { } g)
            {
                g.Interactable = value;
            }
        }
    }

    /// <summary>
    /// The setter changes the first canvas group found from the list downwards, whereas the wheel
    /// check reads _listParentCanvasGroup. The two are the same only if no other group comes first.
    /// </summary>
    public void OnPointerEnter(PointerEventData eventData) => Interactable = true;

    public void OnPointerExit(PointerEventData eventData) => Interactable = false;

    protected Camera? _UICamera
    {
        get
        {
            // The camera is looked up again when the cached one is missing or destroyed; the
            // result is null without a canvas or without a camera on it.
            if (!EngineObject.IsAlive(_uiCamera))
            {
                _uiCamera = GetComponentInParent<Canvas>()?.WorldCamera;
            }
            return _uiCamera;
        }
    }

    protected bool _IsMouseInRect()
    {
        var camera = _UICamera;
        // Without a canvas camera the pointer counts as outside, so the wheel does not page the
        // list.
        if (camera is null)
        {
            return false;
        }
        var p = Input.MousePosition;
        return RectTransform.RectangleContainsScreenPoint(ListRect, new Vector2(p.X, p.Y), camera);
    }

    private void _UpdateMouseWheel()
    {
        var w = Input.GetAxis(Input.MouseScrollWheelAxis);
        // The cheap tests come first: the rect test runs only when the wheel moved and the
        // parent's group takes input.
        if (w == 0f || (EngineObject.IsAlive(_listParentCanvasGroup) && !_listParentCanvasGroup.Interactable) || !_IsMouseInRect())
        {
            return;
        }
        // An axis value of 0.25 gives 2.5, cut to 2 steps; 0.04 gives 0, raised to 1 so that a
        // small movement still pages. The sign is dropped here and picks the direction below.
        var multiplier = Math.Max(1, ListConversions.TruncToInt(MathF.Abs(w * 10f)));
        if (w > 0f)
        {
            _Event_Button_Prev(multiplier);
        }
        else
        {
            _Event_Button_Next(multiplier);
        }
    }

    private void _EaseParent()
    {
        if (ListParentRect is not { } rect)
        {
            return;
        }
        // The share of the remaining way covered this frame. At 0.02 s and speed 10 it is 0.2, so
        // 100 units to go become 80. The upper clamp stops a long frame from overshooting the
        // target; a speed of 0 leaves the parent where it is.
        var f = Math.Clamp(Time.DeltaTime * _settings.smoothScrollSpeed, 0f, 1f);
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = p + ((_parentPosEnd - p) * f);
    }
}
