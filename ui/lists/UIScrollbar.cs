/*
 * Shows a list's scroll position as a thumb on a bar and turns thumb drags into percentages.
 * Rebuild makes or reuses the thumb button, lays out both rects for the list's direction and wires
 * the drag callbacks; scroll state then arrives through SetScrollPercent. During a drag
 * FollowMouse is enabled with one axis locked, and the drag callbacks clamp the thumb and raise
 * Event_SetScrollPercentage. Both directions measure the thumb's offset from the bar's middle, and
 * _isDragging keeps an incoming percentage from moving a thumb that is being dragged.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// A thin bar with a draggable thumb, built in code. Its length shows the visible share of a list, its
/// place the scroll position; dragging it reports a percentage back to the list. A scrolling list's bar
/// follows the list's direction.
/// </summary>
public class UIScrollbar : Behaviour
{
    public enum ScrollBarMode
    {
        ScrollingPoolList = 0,
        PaginatedList = 1,
    }

    /// <summary>
    /// Travel length that SetScrollPercent falls back to when the computed one is NaN, so that no
    /// NaN reaches the thumb's position.
    /// </summary>
    private const float Unset = 999f;

    public Action<float>? Event_SetScrollPercentage;
    [SerializeField]
    internal UIButton? _button;
    [SerializeField]
    internal ScrollBarMode _mode;
    [SerializeField]
    internal ScrollingPoolList? _list;
    [SerializeField]
    internal PaginatedList? _pageList;
    [NonSerialized]
    internal FollowMouse? _buttonFollowMouse;
    [NonSerialized]
    internal bool _isDragging;
    /// <summary>
    /// Made once by _RefreshDragEvents and handed out again on later calls, so repeated wiring
    /// creates no new delegates.
    /// </summary>
    private Action<Vector3>? _dragBegin;
    private Action<Vector3, Vector3, Vector3>? _drag;
    private Action? _dragEnd;

    public RectTransform rectTransform => GameObject.GetOrAddComponent<RectTransform>();

    public bool _IsScrollingPoolList() => _mode == ScrollBarMode.ScrollingPoolList;

    public bool _IsPaginatedList() => _mode == ScrollBarMode.PaginatedList;

    /// <summary>
    /// False for a paged list or when no list is set, so both use the vertical arithmetic.
    /// </summary>
    private bool IsHorizontal => _IsScrollingPoolList() && _list is not null && _list.ScrollDirection == ScrollingPoolList.ScrollingDirection.Horizontal;

    /// <summary>
    /// A bar made under the list's parent, beside the list's edge, then moved under the list keeping its
    /// world placement. A list that masks its content would clip the bar standing outside it and refuse
    /// its pointer, so beside such a list the bar stays under the list's parent.
    /// </summary>
    public static UIScrollbar CreateUIScrollBar(ScrollingPoolList list_)
    {
        ArgumentNullException.ThrowIfNull(list_);
        var go = new GameObject("UIScrollbar");
        go.Transform.SetParent(list_.Transform.Parent, false);
        var bar = go.AddComponent<UIScrollbar>();
        bar.Rebuild(list_);
        var t = go.Transform;
        // Scale and depth are reset before the move below, which keeps the world placement reached
        // here.
        t.LocalScale = Vector3.One;
        var lp = t.LocalPosition;
        t.LocalPosition = new Vector3(lp.X, lp.Y, 0f);
        if (!list_._maskEnabled)
        {
            t.SetParent(list_.Transform, true);
        }
        return bar;
    }

    /// <summary>
    /// _Build must supply a live thumb before a layout method writes to it, and the callbacks go on
    /// last so that a newly made thumb gets them too. With a null list no direction is laid out.
    /// Otherwise the thumb is 32 long and centred until the next SetScrollPercent.
    /// </summary>
    public virtual void Rebuild(ScrollingPoolList? list_)
    {
        _mode = ScrollBarMode.ScrollingPoolList;
        _list = list_;
        _Build();
        if (list_ is not null)
        {
            if (list_.ScrollDirection == ScrollingPoolList.ScrollingDirection.Horizontal)
            {
                _Build_Horizontal();
            }
            else
            {
                _Build_Vertical();
            }
        }
        _RefreshDragEvents();
    }

    internal void _Build()
    {
        if (!EngineObject.IsAlive(_button))
        {
            var go = new GameObject("ScrollbarButton");
            go.AddComponent<RectTransform>();
            go.AddComponent<UIImage>();
            _button = go.AddComponent<UIButton>();
            _button.TargetGraphic = go.GetComponent<UIImage>();
            go.Transform.SetParent(Transform, false);
        }
        // Added once; a later rebuild keeps the existing image and its colour. The stretch anchors
        // set here are replaced by the layout method when there is a list.
        if (GameObject.GetComponent<Image>() is null)
        {
            var image = GameObject.AddComponent<Image>();
            var rect = rectTransform;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            image.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        }
    }

    internal void _Build_Vertical()
    {
        // Anchored to the bar's middle in Y and stretched in X, so an anchored Y of 0 is the
        // centre and the travel is symmetric about it.
        var thumb = _button!.RectTransform;
        thumb.AnchorMin = new Vector2(0f, 0.5f);
        thumb.AnchorMax = new Vector2(1f, 0.5f);
        thumb.SizeDelta = new Vector2(0f, 32f);
        thumb.AnchoredPosition = Vector2.Zero;
        var bar = rectTransform;
        bar.AnchorMin = new Vector2(1f, 0f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.SizeDelta = new Vector2(8f, 0f);
        bar.AnchoredPosition = new Vector2(8f, 0f);
    }

    internal void _Build_Horizontal()
    {
        // The vertical layout with its axes swapped; the bar runs along the parent's bottom edge,
        // shifted eight units down.
        var thumb = _button!.RectTransform;
        thumb.AnchorMin = new Vector2(0.5f, 0f);
        thumb.AnchorMax = new Vector2(0.5f, 1f);
        thumb.SizeDelta = new Vector2(32f, 0f);
        thumb.AnchoredPosition = Vector2.Zero;
        var bar = rectTransform;
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.SizeDelta = new Vector2(0f, 8f);
        bar.AnchoredPosition = new Vector2(0f, -8f);
    }

    protected override void Start()
    {
        // A thumb assigned through serialization may not have passed through Rebuild, so its
        // callbacks are wired here as well.
        _RefreshDragEvents();
        if (EngineObject.IsAlive(_button))
        {
            Util.SetNavigationMode(_button, Navigation.NavigationMode.None);
            _buttonFollowMouse = _button.GameObject.GetOrAddComponent<FollowMouse>();
            _buttonFollowMouse.Enabled = false;
        }
    }

    internal void _RefreshDragEvents()
    {
        if (!EngineObject.IsAlive(_button))
        {
            return;
        }
        _button.EnableDragging = true;
        _button.SetDragFunctions(_dragBegin ??= _DragBegin, _drag ??= _DragFunction, _dragEnd ??= _DragEnd);
    }

    /// <summary>Sizes the thumb to the visible share and, unless it is being dragged, places it at the percentage.</summary>
    public void SetScrollPercent(float percent_, float viewablePercentage_)
    {
        if (!EngineObject.IsAlive(_button))
        {
            // Rebuilt for the list it serves, so a paged list's bar stays one.
            if (_IsPaginatedList())
            {
                this.Rebuild(_pageList);
            }
            else
            {
                Rebuild(_list);
            }
        }
        // NaN is tested first because Math.Clamp would pass it through; it counts as the far end,
        // 1.
        percent_ = float.IsNaN(percent_) ? 1f : Math.Clamp(percent_, 0f, 1f);
        // An empty list or a zero-size viewport reports no share at all: the thumb fills the bar.
        var share = float.IsFinite(viewablePercentage_) ? Math.Clamp(viewablePercentage_, 0.01f, 1f) : 1f;
        var thumb = _button!.RectTransform;
        var bar = rectTransform.Size;
        var horizontal = IsHorizontal;
        // The thumb's anchors meet on the scrolling axis, so this is its whole length: a share of
        // 0.25 on a 200-unit bar gives 50.
        thumb.SizeDelta = horizontal ? new Vector2(share * bar.X, 0f) : new Vector2(0f, share * bar.Y);
        if (_isDragging)
        {
            return;
        }
        // The free travel, read after the resize above because it depends on the new length. A
        // 50-unit thumb on a 200-unit vertical bar has 150, so percentages 0, 0.5 and 1 give Y
        // values of 75, 0 and -75. Horizontally the sign flips: X runs from -75 to 75.
        var c = horizontal ? bar.X - thumb.Size.X : bar.Y - thumb.Size.Y;
        if (float.IsNaN(c))
        {
            c = Unset;
        }
        var t = thumb.Transform;
        t.LocalPosition = horizontal
            ? new Vector3((percent_ * c) - (c / 2f), 0f, 0f)
            : new Vector3(0f, (c / 2f) - (percent_ * c), 0f);
    }

    protected override void LateUpdate() => _RestrictButtonPosition();

    internal void _RestrictButtonPosition()
    {
        if (!EngineObject.IsAlive(_button))
        {
            return;
        }
        var thumb = _button.RectTransform;
        var bar = rectTransform.Size;
        var p = thumb.AnchoredPosition;
        if (IsHorizontal)
        {
            var b = (bar.X - thumb.Size.X) / 2f;
            if (p.X > b)
            {
                thumb.AnchoredPosition = new Vector2(b, 0f);
            }
            else if (p.X < -b)
            {
                thumb.AnchoredPosition = new Vector2(-b, 0f);
            }
            return;
        }
        // Half the free travel, the furthest the thumb may sit from the middle on either side; a
        // thumb within it is left untouched.
        var a = (bar.Y - thumb.Size.Y) / 2f;
        if (p.Y > a)
        {
            thumb.AnchoredPosition = new Vector2(0f, a);
        }
        else if (p.Y < -a)
        {
            thumb.AnchoredPosition = new Vector2(0f, -a);
        }
    }

    /// <summary>The thumb's place as a percentage: the top or left end reads 0, the bottom or right end 1.</summary>
    internal float _GetScrollPercent()
    {
        var thumb = _button!.RectTransform;
        var bar = rectTransform.Size;
        var p = thumb.AnchoredPosition;
        if (IsHorizontal)
        {
            var b = (bar.X - thumb.Size.X) / 2f;
            b = b == 0f ? 0.01f : b;
            return (p.X + b) / (2f * b);
        }
        var a = (bar.Y - thumb.Size.Y) / 2f;
        // A thumb that fills the bar has no travel; 0.01 avoids dividing by zero, and a centred
        // thumb then reads 0.5.
        a = a == 0f ? 0.01f : a;
        return (a - p.Y) / (2f * a);
    }

    internal void _DragBegin(Vector3 pos_)
    {
        _isDragging = true;
        // Looked up again because the thumb may have been remade since Start stored this.
        _buttonFollowMouse = _button!.GameObject.GetOrAddComponent<FollowMouse>();
        var vertical = _IsPaginatedList() || (_IsScrollingPoolList() && _list is not null && _list.ScrollDirection == ScrollingPoolList.ScrollingDirection.Vertical);
        _buttonFollowMouse.LockX = vertical;
        _buttonFollowMouse.LockY = IsHorizontal;
        _buttonFollowMouse.Enabled = true;
    }

    internal void _DragFunction(Vector3 startPos, Vector3 currPos, Vector3 velocity)
    {
        if (Event_SetScrollPercentage is not null)
        {
            // Clamped before it is read, so a thumb dragged past the bar's end still reports a
            // percentage from 0 to 1.
            _RestrictButtonPosition();
            Event_SetScrollPercentage(_GetScrollPercent());
        }
    }

    internal void _DragEnd()
    {
        // Cleared before the final report, so a listener that answers with SetScrollPercent can
        // place the thumb again.
        _isDragging = false;
        if (_buttonFollowMouse is not null)
        {
            _buttonFollowMouse.Enabled = false;
        }
        if (Event_SetScrollPercentage is not null)
        {
            _RestrictButtonPosition();
            Event_SetScrollPercentage(_GetScrollPercent());
        }
    }
}
