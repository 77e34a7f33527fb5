/*
 * Provides two draggable controls on top of Selectable: a slider over a numeric range and a
 * scrollbar over 0..1 with a sized handle. Pointer presses, drags and arrow keys are turned into a
 * number and passed to Set, which limits it, moves the anchors through UpdateVisuals and raises
 * the change event if the value changed. The pointer position is measured inside the handle's
 * parent rectangle, so the handle's anchors and the pointer share one frame. Reversed directions
 * are mirrored when drawing and again when reading input, so the stored value does not depend on
 * them.
 */
using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>A value between a minimum and a maximum, shown by a fill rectangle and a handle, set by dragging or by arrows.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public sealed class SliderEvent : EngineEvent<float>
    {
    }

    [Cloned]
    private float _min;
    [Cloned]
    private float _max = 1f;
    [Cloned]
    private bool _wholeNumbers;
    /// <summary>
    /// Clamp has already limited and rounded what Set stores here; fields filled in without Set are
    /// brought into range in OnEnable.
    /// </summary>
    [Cloned]
    private float _value;
    [Cloned]
    private Direction _direction;
    [Cloned]
    private RectTransform? _fillRect;
    [Cloned]
    private RectTransform? _handleRect;

    [field: Cloned]
    public SliderEvent OnValueChanged { get; set; } = new();

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public Direction SliderDirection
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _min;
        set
        {
            // Moving a limit can move the value and raise the event. From 0..1 with value 0,
            // setting the minimum to 5 gives a sorted range of 1..5 and value 1; setting the
            // maximum to 10 then gives value 5.
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        // MathF.Round takes halves to the even number, so 2.5 reads as 2 and 3.5 as 4.
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal limits leave no range to divide by, so the position is 0.
        get => _min == _max ? 0f : MathX.InverseLerp(_min, _max, Value);
        set => Value = float.Lerp(_min, _max, MathX.Clamp01(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool Horizontal => _direction is Direction.LeftToRight or Direction.RightToLeft;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Clamp(float v)
    {
        // The limits are sorted because Math.Clamp throws when the lower one is greater, and a
        // minimum above the maximum is allowed here.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool sendCallback)
    {
        // NaN or infinity is ignored as input; the stored value is clamped again instead, so a
        // changed range still takes effect.
        var v = float.IsFinite(input) ? Clamp(input) : Clamp(_value);
        if (_value == v)
        {
            // Redraws even though the value is the same, because the range may have changed: value
            // 1 sits at the end of 0..1 but in the middle of 0..2.
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (sendCallback)
        {
            // Raised after the value and visuals are updated, so a listener reads the new state,
            // and one that sets the same value again ends at the equality check.
            OnValueChanged.Invoke(v);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the value into range and places the visuals without raising the event, since
        // enabling is not a change by the user.
        Set(_value, false);
    }

    /// <summary>Places the fill and handle anchors at the normalised value.</summary>
    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (_fillRect is not null && EngineObject.IsAlive(_fillRect))
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            // A filled image shows the value through FillAmount, and its rectangle stays stretched
            // over the whole parent. Otherwise the rectangle itself is cut: at 0.3 it spans 0 to
            // 0.3, or 0.7 to 1 when reversed.
            if (_fillRect.GetComponent<Image>() is { Type: Image.ImageType.Filled } filled)
            {
                filled.FillAmount = n;
            }
            else if (Reversed)
            {
                SetAxis(ref aMin, axis, 1f - n);
            }
            else
            {
                SetAxis(ref aMax, axis, n);
            }
            _fillRect.AnchorMin = aMin;
            _fillRect.AnchorMax = aMax;
        }
        if (_handleRect is not null && EngineObject.IsAlive(_handleRect))
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            // Both anchors get the same place on the axis, so the handle keeps its own size there
            // and just moves.
            var p = Reversed ? 1f - n : n;
            SetAxis(ref aMin, axis, p);
            SetAxis(ref aMax, axis, p);
            _handleRect.AnchorMin = aMin;
            _handleRect.AnchorMax = aMax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var area = _handleRect?.ParentRect ?? _fillRect?.ParentRect ?? RectTransform;
        // If the screen point can't be mapped onto the rectangle, the value stays as it is.
        if (!RectTransform.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        var r = area.Rect;
        var size = Horizontal ? r.Width : r.Height;
        if (size <= 0f)
        {
            return;
        }
        // With a left edge of -100 and a width of 200, a pointer at 50 gives 150/200 = 0.75. A
        // point outside the area is held at 0 or 1.
        var k = MathX.Clamp01(((Horizontal ? local.X : local.Y) - (Horizontal ? r.XMin : r.YMin)) / size);
        NormalizedValue = Reversed ? 1f - k : k;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call comes first, so selection and the pressed state are handled before the
        // value jumps to the pointer.
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerEventData.InputButton.Left && IsInteractable())
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            UpdateDrag(eventData);
        }
    }

    /// <summary>
    /// Without the threshold the value follows the pointer from its first small movement.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>Arrows along the slider's axis change the value by a tenth (or 1 for whole numbers); others navigate.</summary>
    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        // With the minimum above the maximum this is negative, so an increase still moves towards
        // the maximum.
        var step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        var along = Horizontal ? eventData.MoveDir is MoveDirection.Left or MoveDirection.Right : eventData.MoveDir is MoveDirection.Up or MoveDirection.Down;
        if (!along)
        {
            base.OnMove(eventData);
            return;
        }
        var increase = eventData.MoveDir is MoveDirection.Right or MoveDirection.Up;
        // Makes the handle move the way the arrow points: right on a right-to-left slider lowers
        // the value.
        if (Reversed)
        {
            increase = !increase;
        }
        Set(Value + (increase ? step : -step), true);
        // Used even when the value is already at its limit, so an arrow along the axis does not
        // move the selection away.
        eventData.Use();
    }
}

/// <summary>A handle of some size moving along a track; the value 0..1 is the handle's place, optionally in steps.</summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public sealed class ScrollEvent : EngineEvent<float>
    {
    }

    /// <summary>
    /// Kept in 0..1 but not snapped; Value snaps on each read, so changing the number of steps does
    /// not lose the exact position.
    /// </summary>
    [Cloned]
    private float _value;
    [Cloned]
    private float _size = 0.2f;
    [Cloned]
    private int _steps;
    [Cloned]
    private Direction _direction;
    [Cloned]
    private RectTransform? _handleRect;
    /// <summary>
    /// From the handle's centre to the point where it was grabbed, so a drag does not make the
    /// centre jump to the pointer.
    /// </summary>
    private Vector2 _dragOffset;

    [field: Cloned]
    public ScrollEvent OnValueChanged { get; set; } = new();

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public Direction ScrollDirection
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get
        {
            var v = _value;
            if (_steps > 1)
            {
                // With 5 steps, 0.3 becomes round(1.2)/4 = 0.25. The test for more than one step
                // keeps the divisor above zero.
                v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
            }
            return v;
        }
        set => Set(value, true);
    }

    /// <summary>Fraction of the track the handle covers.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = MathX.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>0 or 1 moves freely; more snaps the value to that many positions.</summary>
    public int NumberOfSteps
    {
        get => _steps;
        set
        {
            _steps = Math.Max(0, value);
            Set(_value, true);
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool Horizontal => _direction is Direction.LeftToRight or Direction.RightToLeft;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void Set(float input, bool sendCallback)
    {
        var before = Value;
        _value = float.IsFinite(input) ? MathX.Clamp01(input) : _value;
        var after = Value;
        UpdateVisuals();
        // Compares snapped values, so with 5 steps a drag from 0.30 to 0.35 stays at 0.25 and
        // raises nothing.
        if (sendCallback && before != after)
        {
            OnValueChanged.Invoke(after);
        }
    }

    private void UpdateVisuals()
    {
        if (_handleRect is null || !EngineObject.IsAlive(_handleRect))
        {
            return;
        }
        // The handle travels over the part of the track it does not cover. Value 0.5 with size 0.2
        // gives 0.4, so it spans 0.4 to 0.6; value 0 reversed spans 0.8 to 1.
        var movement = Value * (1f - _size);
        var lo = Reversed ? 1f - movement - _size : movement;
        var hi = lo + _size;
        var aMin = Vector2.Zero;
        var aMax = Vector2.One;
        if (Horizontal)
        {
            aMin.X = lo;
            aMax.X = hi;
        }
        else
        {
            aMin.Y = lo;
            aMax.Y = hi;
        }
        _handleRect.AnchorMin = aMin;
        _handleRect.AnchorMax = aMax;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _dragOffset = Vector2.Zero;
        // Uses the press position, because the pointer may have moved by the time the drag begins.
        // A press outside the handle leaves the offset at zero.
        if (_handleRect is not null && RectTransform.RectangleContainsScreenPoint(_handleRect, eventData.PressPosition, eventData.PressEventCamera) &&
            RectTransform.ScreenPointToLocalPointInRectangle(_handleRect, eventData.PressPosition, eventData.PressEventCamera, out var local))
        {
            _dragOffset = local - _handleRect.Rect.Center;
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        UpdateDrag(eventData.Position, eventData.PressEventCamera);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // A press on the handle itself must not change the value, as it may be the start of a
        // drag.
        if (eventData.Button == PointerEventData.InputButton.Left && IsInteractable() && _handleRect is not null &&
            !RectTransform.RectangleContainsScreenPoint(_handleRect, eventData.Position, eventData.PressEventCamera))
        {
            // A press on the track jumps the handle's centre there.
            _dragOffset = Vector2.Zero;
            UpdateDrag(eventData.Position, eventData.PressEventCamera);
        }
    }

    private void UpdateDrag(Vector2 screenPoint, Camera? camera)
    {
        var track = _handleRect?.ParentRect ?? RectTransform;
        if (!RectTransform.ScreenPointToLocalPointInRectangle(track, screenPoint, camera, out var local))
        {
            return;
        }
        var r = track.Rect;
        var p = local - _dragOffset - r.Min;
        var length = Horizontal ? r.Width : r.Height;
        var handle = length * _size;
        var free = length - handle;
        // A handle as long as the track has nowhere to go, and dividing by its free length would
        // fail.
        if (free <= 0f)
        {
            return;
        }
        // Half the handle is taken off because the point stands for its centre. On a track of 200
        // with size 0.2, the handle is 40 and 160 is free, so a point at 100 gives 80/160 = 0.5.
        var k = MathX.Clamp01(((Horizontal ? p.X : p.Y) - (handle * 0.5f)) / free);
        Set(Reversed ? 1f - k : k, true);
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        var along = Horizontal ? eventData.MoveDir is MoveDirection.Left or MoveDirection.Right : eventData.MoveDir is MoveDirection.Up or MoveDirection.Down;
        if (!along)
        {
            base.OnMove(eventData);
            return;
        }
        // One arrow press equals the distance between two positions: 5 steps give 0.25.
        var step = _steps > 1 ? 1f / (_steps - 1) : 0.1f;
        var increase = eventData.MoveDir is MoveDirection.Right or MoveDirection.Up;
        if (Reversed)
        {
            increase = !increase;
        }
        // Starts from the unsnapped value: 0.30, read as 0.25, becomes 0.55, read as 0.5. Set
        // holds the result within 0..1.
        Set(_value + (increase ? step : -step), true);
        eventData.Use();
    }
}
