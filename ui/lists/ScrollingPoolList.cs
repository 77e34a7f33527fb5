/*
 * Holds the state and set-up of the scrolling list and lets it act as a pooled view itself. Init
 * wires a scroll view with the element parent beneath it, and rebuilds them if one has been
 * destroyed. Update then runs DoUpdate once a frame unless _autoUpdate is off. Setters that affect
 * the layout either force a pass at once or set _needsUpdate and leave the work to the next one.
 * The closing members answer pooled-view calls and component searches on the list's own object.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// A virtualised list in a scroll view. It keeps one placeholder element per entry; a placeholder borrows
/// a pooled view only while it overlaps the list's rectangle, so thousands of entries cost only the views
/// that fit on screen. Removed elements wait in a cache keyed by their exact class for reuse.
/// </summary>
public partial class ScrollingPoolList : Behaviour, IScrollingListObject<IList<IListElement>>
{
    public enum ScrollingDirection
    {
        Vertical = 0,
        Horizontal = 1,
    }

    /// <summary>
    /// Decides how elements get their size. Local_Scale_Mode scales them by one factor that makes
    /// the largest fill the viewport across the scroll axis; Anchor_Mode uses scale 1 and stretches
    /// them across by anchors; Custom_Mode leaves the configured scale alone and puts the siblings
    /// in list order.
    /// </summary>
    public enum ListElementMode
    {
        Local_Scale_Mode = 0,
        Anchor_Mode = 1,
        Custom_Mode = 2,
    }

    /// <summary>
    /// Serves two axes: the primary alignment places a list shorter than its viewport along the
    /// scroll axis, and the secondary one places elements across it, in Local_Scale_Mode only.
    /// </summary>
    public enum AlignmentType
    {
        First = 0,
        Middle = 1,
        Last = 2,
    }

    private static readonly Vector3 _vec3_noZ = new(1f, 1f, 0f);

    // ---- settings ------------------------------------------------------------------------------
    [SerializeField]
    internal AlignmentType _primaryAlignmentType = AlignmentType.First;
    [SerializeField]
    internal AlignmentType _secondaryAlignmentType = AlignmentType.First;
    [SerializeField]
    internal ScrollRect? _scrollRect;
    [SerializeField]
    internal ScrollingDirection _scrollingDirection = ScrollingDirection.Vertical;
    [SerializeField]
    internal UIScrollbar? _scrollBar;
    /// <summary>
    /// Zero stands for not set and becomes one in Init. Only Custom_Mode keeps a configured value;
    /// the other modes overwrite it when they rescale.
    /// </summary>
    [SerializeField]
    internal Vector3 _elementScale = Vector3.Zero;
    [SerializeField]
    internal bool _autoUpdate = true;
    [SerializeField]
    internal ListElementMode _elemMode = ListElementMode.Local_Scale_Mode;
    [SerializeField]
    internal bool _expandListToElements;
    [SerializeField]
    internal int _maxElementsPerRow = 1;
    [SerializeField]
    internal bool _maskEnabled = true;

    // ---- run-time state ------------------------------------------------------------------------
    [NonSerialized]
    internal int _minimumExpandCount = 1;
    [NonSerialized]
    internal readonly List<IListElement> _elements = [];
    [NonSerialized]
    internal readonly Dictionary<Type, List<IListElement>> _elementCache = [];
    /// <summary>
    /// Where the next spawn walk starts. Minus one, an index past the end, or one whose element is
    /// not spawned makes it scan the whole list instead.
    /// </summary>
    [NonSerialized]
    internal int _lastSpawnedIndex = -1;
    [NonSerialized]
    internal bool _needsUpdate;
    [NonSerialized]
    internal bool hasInit;
    [NonSerialized]
    internal RectTransform? _parentTransform;
    [SerializeField]
    internal RectTransform? _scrollRectTransform;
    [SerializeField]
    internal RectTransform? _elementParentTransform;
    [NonSerialized]
    internal Mask? _mask;
    [NonSerialized]
    internal Image? _maskImage;
    /// <summary>
    /// The content position that shows the end of the list, reached by ScrollToPercent(1);
    /// _scrollEnd is the one that shows its beginning. The two are equal when the list fits its
    /// viewport.
    /// </summary>
    [NonSerialized]
    internal Vector3 _scrollStart;
    [NonSerialized]
    internal Vector3 _scrollEnd;
    [NonSerialized]
    internal Vector3 _lastScrollRectPosition;
    [NonSerialized]
    internal float _scrollbarViewablePercentage = 1f;
    [NonSerialized]
    internal Vector2 _maxElementSize = Vector2.One;
    [NonSerialized]
    private PoolObjectExtents? _extents;
    private Action<float>? _scrollToPercent;

    public Action? Event_OnDespawn { get; set; }

    // ---- properties ----------------------------------------------------------------------------

    /// <summary>The scroll axis; a change lays the list out again and turns the bar built for this list to the new axis.</summary>
    public ScrollingDirection ScrollDirection
    {
        get => _scrollingDirection;
        set
        {
            if (_scrollingDirection == value)
            {
                return;
            }
            _scrollingDirection = value;
            if (EngineObject.IsAlive(_scrollBar) && _scrollBar._IsScrollingPoolList() && ReferenceEquals(_scrollBar._list, this))
            {
                _scrollBar.Rebuild(this);
            }
            // A list not yet set up (a template being built) only stores it; its first pass lays it out.
            if (hasInit)
            {
                DoUpdate(true);
            }
            else
            {
                _needsUpdate = true;
            }
        }
    }

    /// <summary>The bound scrollbar; assigning does not bind its event (only <see cref="Init"/> does).</summary>
    public UIScrollbar? ScrollBar
    {
        get => _scrollBar;
        set => _scrollBar = value;
    }

    public bool AutoUpdate
    {
        get => _autoUpdate;
        set => _autoUpdate = value;
    }

    public ListElementMode ElementMode
    {
        get => _elemMode;
        set
        {
            if (_elemMode != value)
            {
                _elemMode = value;
                // Unlike ScrollDirection, this does not check hasInit: on a list not yet set up,
                // DoUpdate calls Init first, so the assignment also builds the child objects.
                DoUpdate(true);
            }
        }
    }

    public int MinimumExpandCount
    {
        get => _minimumExpandCount;
        set
        {
            if (_minimumExpandCount != value)
            {
                _minimumExpandCount = value;
                DoUpdate(true);
            }
        }
    }

    public bool ExpandListToElements
    {
        get => _expandListToElements;
        set
        {
            if (_expandListToElements != value)
            {
                _expandListToElements = value;
                // Only marked here: the size and the scroll view's enabled state change in the
                // next pass.
                _needsUpdate = true;
            }
        }
    }

    /// <summary>Reads the stored setting; assigning switches the existing mask and its image only.</summary>
    public bool MaskEnabled
    {
        get => _maskEnabled;
        set
        {
            if (EngineObject.IsAlive(_mask))
            {
                _mask.Enabled = value;
            }
            if (EngineObject.IsAlive(_maskImage))
            {
                _maskImage.Enabled = value;
            }
        }
    }

    public float ScrollSensitivity
    {
        get => EngineObject.IsAlive(_scrollRect) ? _scrollRect.ScrollSensitivity : 0f;
        // Without a live scroll view the value is dropped, so it has to be set after Init.
        set
        {
            if (EngineObject.IsAlive(_scrollRect))
            {
                _scrollRect.ScrollSensitivity = value;
            }
        }
    }

    /// <summary>
    /// The live list, not a copy. Edits made through it do not set _needsUpdate, so a caller has to
    /// follow them with DoUpdate(true).
    /// </summary>
    public IList<IListElement> Data => _elements;

    public int ElementCount => _elements.Count;

    // ---- set-up --------------------------------------------------------------------------------

    /// <summary>Builds "ScrollRect" and "ElementParent" under the list; the flag has no effect, masking follows the setting.</summary>
    public void Init(bool requireMask_)
    {
        // Three cases: a missing or destroyed object leads to Clear and a rebuild of what is
        // missing; a complete list already set up returns at once; a complete one not yet set up
        // keeps its objects and only gets wired.
        if (!EngineObject.IsAlive(_scrollRect) || !EngineObject.IsAlive(_scrollRectTransform) || !EngineObject.IsAlive(_elementParentTransform))
        {
            Clear();
        }
        else if (hasInit)
        {
            return;
        }
        hasInit = true;
        if (!EngineObject.IsAlive(_scrollRect))
        {
            var go = new GameObject("ScrollRect") { Layer = GameObject.Layer };
            _scrollRect = go.AddComponent<ScrollRect>();
        }
        var scrollObject = _scrollRect.GameObject;
        if (scrollObject.GetComponent<Image>() is null)
        {
            var image = scrollObject.AddComponent<Image>();
            image.Sprite = null;
            image.OverrideSprite = null;
            image.Color = new Color(0f, 0f, 0f, 0f);
        }
        _scrollRect.Transform.SetParent(Transform, false);
        _parentTransform = GameObject.GetOrAddComponent<RectTransform>();
        _scrollRectTransform = scrollObject.GetOrAddComponent<RectTransform>();
        if (!EngineObject.IsAlive(_elementParentTransform))
        {
            var go = new GameObject("ElementParent") { Layer = scrollObject.Layer };
            _elementParentTransform = go.AddComponent<RectTransform>();
            go.Transform.SetParent(_scrollRectTransform.Transform, false);
            Util.ResetTransform(_elementParentTransform);
        }
        // The scroll view's own rectangle is its content, so scrolling moves the object that
        // carries the ScrollRect, while the list around it stays put as the viewport.
        _scrollRect.Content = _scrollRectTransform;
        // The list keeps the content inside its range itself; the scroll view only moves it.
        _scrollRect.Viewport = _parentTransform;
        _scrollRect.Movement = ScrollRect.MovementType.Unrestricted;
        _mask = GameObject.GetComponent<Mask>();
        _maskImage = GameObject.GetComponent<Image>();
        // The setting only decides whether missing parts are added; an image or mask already on
        // the object is picked up either way.
        if (_maskEnabled)
        {
            _maskImage ??= GameObject.AddComponent<Image>();
            _mask ??= GameObject.AddComponent<Mask>();
        }
        if (_mask is not null)
        {
            _mask.ShowMaskGraphic = false;
        }
        // Custom_Mode computes no scale of its own, so a zero left here would shrink its elements
        // and the total length to nothing.
        if (_elementScale == Vector3.Zero)
        {
            _elementScale = Vector3.One;
        }
        if (_scrollBar is not null)
        {
            _scrollBar.Event_SetScrollPercentage = _scrollToPercent ??= ScrollToPercent;
        }
    }

    /// <summary>
    /// Init returns early once the list is complete, so enabling it again does work only if one of
    /// its objects was destroyed meanwhile.
    /// </summary>
    protected override void OnEnable() => Init(false);

    // The pass runs here only, once a frame; nothing repeats it in the late step.
    protected override void Update()
    {
        if (_autoUpdate)
        {
            DoUpdate(false);
        }
    }

    public void SetAlignment(AlignmentType primaryAlignment_, AlignmentType secondaryAlignment_)
    {
        _primaryAlignmentType = primaryAlignment_;
        _secondaryAlignmentType = secondaryAlignment_;
        DoUpdate(true);
    }

    // ---- the pooled-view contract --------------------------------------------------------------

    /// <summary>The list's own rectangle as bounds, measured on first request and kept.</summary>
    public virtual PoolObjectExtents? Extents
    {
        get
        {
            if (_extents is null)
            {
                // Bounds are a centre plus half sizes: a rectangle starting at x 0 and y -80, 200
                // wide and 80 high, gives centre (100, -40) and extents (100, 40).
                var r = GameObject.GetOrAddComponent<RectTransform>().Rect;
                _extents = new PoolObjectExtents();
                _extents.Bounds = new PoolBounds
                {
                    center = new Vector3(r.XMin + (r.Width / 2f), r.YMin + (r.Height / 2f), 0f),
                    extents = new Vector3(r.Width / 2f, r.Height / 2f, 0f),
                };
            }
            return _extents;
        }
        // Assigning null makes the next read measure again, which is how a changed rectangle gets
        // picked up.
        set => _extents = value;
    }

    public virtual GameObject HostObject => GameObject;

    public bool IsAsyncDespawning => false;

    public virtual void Despawn()
    {
    }

    public virtual IAsynchronousResult AsyncDespawn()
    {
        // Already finished when returned, in line with IsAsyncDespawning; Despawn is not called.
        var result = new AsynchronousResult();
        result.Succeed();
        return result;
    }

    public virtual void SetClickEvent(Action? event_, PointerButton inputButton_)
    {
    }

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public Component? GetComponentInChildren(Type type) => FindInChildren(GameObject, type);

    public Component[] GetComponents(Type type)
    {
        var found = new List<Component>();
        Collect(GameObject, type, found, false);
        return [.. found];
    }

    public Component[] GetComponentsInChildren(Type type)
    {
        var found = new List<Component>();
        Collect(GameObject, type, found, true);
        return [.. found];
    }

    /// <summary>
    /// Searches depth first: the object itself, then a child's whole subtree before the next child.
    /// The first match ends it, so a deep match under an early child wins over a shallow one under
    /// a later child.
    /// </summary>
    private static Component? FindInChildren(GameObject go, Type type)
    {
        if (go.GetComponent(type) is { } own)
        {
            return own;
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            if (FindInChildren(go.Transform.GetChild(i).GameObject, type) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Adds a parent's components before those of its children to the caller's list. Destroyed
    /// components are left out, but nothing here tests whether an object is active.
    /// </summary>
    private static void Collect(GameObject go, Type type, List<Component> found, bool deep)
    {
        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                found.Add(c);
            }
        }
        if (!deep)
        {
            return;
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            Collect(go.Transform.GetChild(i).GameObject, type, found, true);
        }
    }
}
