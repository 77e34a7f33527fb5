/*
 * Positions a content rectangle against a viewport and reports where it stands as fractions of the
 * hidden length. The drag and wheel handlers move Content.AnchoredPosition at once. LateUpdate
 * then applies the elastic return or inertia when no drag is on, estimates Velocity while one is,
 * and passes changes on to the scroll bars and OnValueChanged. The arithmetic rests on _viewBounds
 * and _contentBounds, both in the viewport's local space, so UpdateBounds must run before
 * Normalized or CalculateOffset reads them. Scroll bars work both ways: they receive values from
 * LateUpdate, and their own events come back through SetNormalizedPosition.
 */
using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport along the enabled axes, by pointer drag and by the wheel,
/// with inertia after a drag and an elastic (or clamped) return to the content's bounds.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    ITemplateCloneHooks
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, so nothing holds the content. Elastic lets
    /// it pass the edge with growing resistance and LateUpdate pulls it back. Clamped cuts drag,
    /// wheel and inertia off at the edge within the same step.
    /// </summary>
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public sealed class ScrollRectEvent : EngineEvent<Vector2>
    {
    }

    /// <summary>
    /// Scratch shared by all instances to spare an allocation per UpdateBounds. It is filled and
    /// read within one call, which relies on a single thread using it.
    /// </summary>
    private static readonly Vector3[] s_corners = new Vector3[4];

    [Cloned]
    private RectTransform? _viewport;
    private Scrollbar? _hScrollbar;
    private Scrollbar? _vScrollbar;
    /// <summary>
    /// The pointer in view space and the content's anchored position when the drag began. They stay
    /// fixed during the drag, so OnDrag works from the total movement and gathers no rounding
    /// drift.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// State at the last notification. LateUpdate compares against it to find changes, and uses
    /// _prevPosition to measure drag speed.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _prevContentBounds;
    private Rect _prevViewBounds;
    private bool _dragging;
    private bool _settingScrollbar;
    private Rect _viewBounds;
    private Rect _contentBounds;
    /// <summary>
    /// The listener delegates are kept because removal needs the same delegate that was added. They
    /// are created on first use and serve whichever bar is assigned later.
    /// </summary>
    private Action<float>? _onHScrollbar;
    private Action<float>? _onVScrollbar;

    [field: Cloned]
    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    [field: Cloned]
    public bool Horizontal { get; set; } = true;

    [field: Cloned]
    public bool Vertical { get; set; } = true;

    [field: Cloned]
    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic return roughly takes.</summary>
    [field: Cloned]
    public float Elasticity { get; set; } = 0.1f;

    [field: Cloned]
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of velocity kept per second after a drag.</summary>
    [field: Cloned]
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    [field: Cloned]
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>
    /// In anchored-position units per second. It is measured during a drag, then spent by
    /// LateUpdate after the release.
    /// </summary>
    public Vector2 Velocity { get; set; }

    [field: Cloned]
    public ScrollRectEvent OnValueChanged { get; set; } = new();

    // Through the properties, so the copy listens to its own scroll bars.
    void ITemplateCloneHooks.OnCloned(Component original, Func<EngineObject, EngineObject> remap)
    {
        var o = (ScrollRect)original;
        HorizontalScrollbar = o._hScrollbar is { } h ? (Scrollbar)remap(h) : null;
        VerticalScrollbar = o._vScrollbar is { } v ? (Scrollbar)remap(v) : null;
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _hScrollbar;
        set
        {
            // Detaches from the old bar first. Otherwise a replaced bar would go on moving the
            // content, and assigning the same bar twice would register the listener twice.
            if (_hScrollbar is not null && _onHScrollbar is not null)
            {
                _hScrollbar.OnValueChanged.RemoveListener(_onHScrollbar);
            }
            _hScrollbar = value;
            if (value is not null)
            {
                _onHScrollbar ??= v => SetFromScrollbar(v, 0);
                value.OnValueChanged.AddListener(_onHScrollbar);
            }
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vScrollbar;
        set
        {
            if (_vScrollbar is not null && _onVScrollbar is not null)
            {
                _vScrollbar.OnValueChanged.RemoveListener(_onVScrollbar);
            }
            _vScrollbar = value;
            if (value is not null)
            {
                _onVScrollbar ??= v => SetFromScrollbar(v, 1);
                value.OnValueChanged.AddListener(_onVScrollbar);
            }
        }
    }

    /// <summary>
    /// Falls back to the own rectangle also when the assigned viewport is no longer alive.
    /// </summary>
    private RectTransform ViewRect => _viewport is not null && EngineObject.IsAlive(_viewport) ? _viewport : RectTransform;

    public bool IsDragging => _dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return Normalized(0);
        }
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the content's bottom edge, 1 its top edge.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return Normalized(1);
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Expects fresh bounds from the caller. With content from -150 to 150 and a view from -50 to
    /// 50, this gives (-50 + 150) / (300 - 100) = 0.5. Content pulled past an edge gives a value
    /// below 0 or above 1.
    /// </summary>
    private float Normalized(int axis)
    {
        var cMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var vMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        var cSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var vSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        // Nothing is hidden, so the division below would be by zero or nearly so. The answer is
        // then one of the two ends.
        if (cSize <= vSize + 1e-4f)
        {
            return vMin > cMin ? 1f : 0f;
        }
        return (vMin - cMin) / (cSize - vSize);
    }

    /// <summary>
    /// Finds where the content's lower edge must lie for the wanted fraction and shifts the content
    /// by the difference. With a view from -50 to 50 and content from -150 to 150, value 1 wants
    /// the edge at -50 - 200 = -250, a move of -100 that brings the content's upper edge to 50. The
    /// value isn't clamped, and the Horizontal and Vertical switches aren't consulted.
    /// </summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }
        UpdateBounds();
        var cMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var vMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        var hidden = (axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height);
        var wantedMin = vMin - (value * hidden);
        var delta = wantedMin - cMin;
        if (MathF.Abs(delta) <= 0.01f)
        {
            return;
        }
        var p = Content.AnchoredPosition;
        if (axis == 0)
        {
            p.X += delta;
        }
        else
        {
            p.Y += delta;
        }
        Content.AnchoredPosition = p;
        // Drops the speed on this axis only, so leftover inertia doesn't carry the content away
        // from the position just set.
        Velocity = axis == 0 ? new Vector2(0f, Velocity.Y) : new Vector2(Velocity.X, 0f);
        UpdateBounds();
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            // A press halts gliding content before it is known whether a drag will follow.
            Velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }
        UpdateBounds();
        // Without a starting point in view space there is nothing to measure from, so _dragging
        // stays false and OnDrag ignores the gesture.
        if (!RectTransform.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStart))
        {
            return;
        }
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }
        if (!RectTransform.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        // The offset is what it takes to bring the proposed position back within bounds. The
        // bounds describe the content where it is now, hence the difference from the current
        // position. Adding the offset pins the content to the edge.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                // Gives back part of the overshoot that was just removed, on the same side, so the
                // content follows the pointer with resistance.
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            // Velocity is kept, and from here LateUpdate uses it for inertia.
            _dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // The wheel turned toward the user (negative) brings later content into view: the content moves up.
        delta.Y *= -1f;
        // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel also
        // scrolls a vertical list.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }
            delta.Y = 0f;
        }
        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        // Only Clamped is limited here. In Elastic mode the wheel may overshoot, and LateUpdate
        // springs the content back.
        if (Movement == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        SetContentAnchoredPosition(position);
        UpdateBounds();
        eventData.Use();
    }

    protected override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        // Content at rest within its bounds skips this block. SmoothDamp divides by dt, so a zero
        // time step must not get in.
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && o != 0f)
                {
                    // Out of bounds, the spring takes over from inertia on this axis and starts
                    // from the current speed, so a fling runs into the edge smoothly.
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: two steps of dt/2 slow
                    // it as much as one of dt. At a rate of 0.135, half a second keeps about 37%
                    // of the speed. Below 1 unit per second it is set to zero, since the decay
                    // alone would only creep toward it.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }
            // Runs after both axes have moved, so it limits the inertia step and also brings back
            // content that was already out of bounds.
            if (Movement == MovementType.Clamped)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }
            Velocity = velocity;
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0f)
        {
            // Blends the measured speed in rather than taking it whole, so one jerky frame doesn't
            // decide the fling. At dt 0.02 the new value weighs 20%, and from 0.1 up it replaces
            // the old one.
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathX.Clamp01(dt * 10f));
        }
        UpdateBounds();
        // The bounds are compared as well as the position, because a resized view or content
        // changes the fractions and bar sizes without any move.
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
            _prevPosition = Content.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
        }
    }

    /// <summary>
    /// Keeps the current coordinate on a disabled axis, so callers can compute both axes freely.
    /// They must have checked Content for null.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            Content.AnchoredPosition = position;
        }
    }

    private void UpdateScrollbars()
    {
        // Setting a bar's value may raise its change event, which would lead back into
        // SetNormalizedPosition. The flag makes SetFromScrollbar ignore that, and the finally
        // block clears it even if a listener throws, as the bars would otherwise stay dead.
        _settingScrollbar = true;
        try
        {
            if (_hScrollbar is not null)
            {
                // The handle size is the visible share: a view of 100 over content of 400 gives
                // 0.25. Empty content counts as fully visible.
                _hScrollbar.Size = _contentBounds.Width > 0f ? MathX.Clamp01(_viewBounds.Width / _contentBounds.Width) : 1f;
                _hScrollbar.Value = Normalized(0);
            }
            if (_vScrollbar is not null)
            {
                _vScrollbar.Size = _contentBounds.Height > 0f ? MathX.Clamp01(_viewBounds.Height / _contentBounds.Height) : 1f;
                _vScrollbar.Value = Normalized(1);
            }
        }
        finally
        {
            _settingScrollbar = false;
        }
    }

    private void SetFromScrollbar(float value, int axis)
    {
        if (!_settingScrollbar)
        {
            SetNormalizedPosition(value, axis);
        }
    }

    /// <summary>Content and view bounds in the viewport's space; content smaller than the view counts as the view's size around its pivot.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        view.SyncUpwards();
        _viewBounds = view.Rect;
        if (Content is null)
        {
            // Equal bounds make the offset zero and the normalized position 0.
            _contentBounds = _viewBounds;
            return;
        }
        Content.SyncUpwards();
        Content.GetWorldCorners(s_corners);
        var vt = view.Transform;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        // Takes the box around all four corners, because rotation or a flipped scale can make any
        // of them the smallest or largest in view space.
        for (var i = 0; i < 4; i++)
        {
            var p = vt.InverseTransformPoint(s_corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var pivot = Content.Pivot;
        var size = max - min;
        // Spreads the spare room by the pivot. Content 60 high in a view of 100 with pivot Y at 1
        // gets all 40 added below, so it rests against the top; a pivot of 0.5 adds 20 on either
        // side and centres it.
        var excess = _viewBounds.Size - size;
        if (excess.X > 0f)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1f - pivot.X);
        }
        if (excess.Y > 0f)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1f - pivot.Y);
        }
        _contentBounds = Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far content moved by <paramref name="delta"/> would have to move back to fill the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted)
        {
            return offset;
        }
        // UpdateBounds makes the content at least as large as the view, so apart from rounding a
        // gap can open on only one side of an axis.
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            var minOffset = _viewBounds.XMin - min.X;
            var maxOffset = _viewBounds.XMax - max.X;
            // Content that would start 20 to the right of the view's left edge gives -20, the move
            // that closes the gap. The tolerance keeps rounding noise from counting as out of
            // bounds, which would keep the spring running.
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }
        if (Vertical)
        {
            var minOffset = _viewBounds.YMin - min.Y;
            var maxOffset = _viewBounds.YMax - max.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }
        return offset;
    }

    /// <summary>
    /// Resistance grows with the pull, and the result stays below the view size. In a view of 100,
    /// an overshoot of 50 shows as (1 - 1 / 1.275) * 100, about 21.6. The sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>Critically damped spring toward <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps the division below valid when Elasticity is 0, which then gives a nearly
        // instant return.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // True when the step went past the target. The result is then pinned to the target, which
        // makes the velocity zero, so the content doesn't swing over to the other side.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
