/*
 * Lays the elements out along the scroll axis, works out how far the content may move and keeps it
 * inside that range. DoUpdate drives one pass in a fixed order (grow, rescale, lay out, clamp,
 * spawn), because later steps read what earlier ones wrote. They share _elementScale, _scrollStart
 * and _scrollEnd, while _needsUpdate says whether the layout is stale. The scroll methods only
 * move the content; the next pass notices the new position and refreshes the visible views.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

public partial class ScrollingPoolList
{
    /// <summary>
    /// Compared with squared distances, so the real tolerance is 1e-5 units; smaller moves or scale
    /// changes count as none.
    /// </summary>
    private const float Epsilon = 1e-10f;

    private bool IsHorizontal => _scrollingDirection == ScrollingDirection.Horizontal;

    // The direction the layout advances in: a vertical list grows downwards, a horizontal one rightwards.
    private Vector2 Direction => IsHorizontal ? new Vector2(1f, 0f) : new Vector2(0f, -1f);

    private Vector2 ViewportSize => _parentTransform is null ? Vector2.Zero : _parentTransform.Size;

    /// <summary>One pass: growing, rescaling, layout, keeping the content in range and spawning by visibility.</summary>
    public void DoUpdate(bool forceUpdate_)
    {
        if (!hasInit)
        {
            Init(false);
        }
        if (forceUpdate_)
        {
            _needsUpdate = true;
        }
        // Growing comes before the rescale, which reads the list's rectangle as its viewport; it
        // works with the _elementScale of the previous pass.
        if (_needsUpdate && _expandListToElements)
        {
            _ExpandExtentsToElements();
        }
        _RescaleElements(false);
        if (_needsUpdate)
        {
            if (EngineObject.IsAlive(_scrollRect))
            {
                _scrollRect.Enabled = !_expandListToElements;
                _scrollRect.Horizontal = IsHorizontal;
                _scrollRect.Vertical = _scrollingDirection == ScrollingDirection.Vertical;
            }
            _UpdateElements();
        }
        var content = _scrollRectTransform;
        if (EngineObject.IsAlive(content)
            && (_needsUpdate || Vector3.DistanceSquared(content.Transform.LocalPosition, _lastScrollRectPosition) >= Epsilon))
        {
            if (_scrollBar is not null)
            {
                _scrollBar.SetScrollPercent(CurrentPercent(content.Transform.LocalPosition), _scrollbarViewablePercentage);
            }
            // Clamping precedes the two lines below, so that the correction itself does not count
            // as movement next pass and spawning tests the corrected position.
            ClampContent(content);
            _lastScrollRectPosition = content.Transform.LocalPosition;
            _SpawnAppropriateElements();
        }
        FlattenDepth(content);
        FlattenDepth(_elementParentTransform);
        _needsUpdate = false;
    }

    /// <summary>
    /// The inverse of ScrollToPercent. With _scrollEnd at y 200 and _scrollStart at 800, a content
    /// y of 500 gives 300 / 600 = 0.5. Content that fits its viewport has equal ends, which would
    /// divide by zero.
    /// </summary>
    private float CurrentPercent(Vector3 position)
    {
        if (Vector3.DistanceSquared(_scrollStart, _scrollEnd) < Epsilon)
        {
            return 0f;
        }
        return IsHorizontal
            ? (position.X - _scrollEnd.X) / (_scrollStart.X - _scrollEnd.X)
            : (position.Y - _scrollEnd.Y) / (_scrollStart.Y - _scrollEnd.Y);
    }

    /// <summary>
    /// The axes compare in opposite senses because content moves towards negative x but positive y
    /// as the list advances: _scrollStart.X is the lower limit, _scrollStart.Y the upper one.
    /// Checking both axes also pulls back drift across the scroll axis.
    /// </summary>
    private void ClampContent(RectTransform content)
    {
        var p = content.AnchoredPosition;
        var crossed = false;
        if (p.X > _scrollEnd.X)
        {
            p.X = _scrollEnd.X;
            crossed = true;
        }
        else if (p.X < _scrollStart.X)
        {
            p.X = _scrollStart.X;
            crossed = true;
        }
        if (p.Y < _scrollEnd.Y)
        {
            p.Y = _scrollEnd.Y;
            crossed = true;
        }
        else if (p.Y > _scrollStart.Y)
        {
            p.Y = _scrollStart.Y;
            crossed = true;
        }
        if (crossed)
        {
            content.AnchoredPosition = p;
        }
    }

    private static void FlattenDepth(RectTransform? rect)
    {
        if (rect is null)
        {
            return;
        }
        var lp = rect.Transform.LocalPosition;
        if (lp.Z != 0f)
        {
            rect.Transform.LocalPosition = new Vector3(lp.X, lp.Y, 0f);
        }
    }

    /// <summary>Moves the content to a share of its range: 0 shows the start of the list, 1 its end.</summary>
    public void ScrollToPercent(float percent)
    {
        // Zero maps to _scrollEnd and one to _scrollStart, despite the names: with y 200 and 800,
        // a share of 0.25 gives 350.
        percent = Math.Clamp(percent, 0f, 1f);
        if (EngineObject.IsAlive(_scrollRectTransform))
        {
            _scrollRectTransform.Transform.LocalPosition = _scrollEnd + ((_scrollStart - _scrollEnd) * percent);
        }
    }

    /// <summary>
    /// Brings an element's position to the viewport's centre line along the scroll axis, in either
    /// direction; the next pass clamps the content into its range.
    /// </summary>
    public void ScrollToElement(int elementIndex)
    {
        if (_elements.Count == 0 || !EngineObject.IsAlive(_scrollRectTransform))
        {
            return;
        }
        var element = _elements[Math.Clamp(elementIndex, 0, _elements.Count - 1)];
        var p = element.transform.LocalPosition;
        var cs = _scrollRectTransform.Transform.LocalScale;
        // Negating the element's scaled position cancels it: an element at y -350 under content
        // scale 1 puts the content at 350, and 350 - 350 is the centre line. The other axis
        // returns to its resting value.
        _scrollRectTransform.Transform.LocalPosition = IsHorizontal
            ? new Vector3(-cs.X * p.X, _scrollEnd.Y, 0f)
            : new Vector3(_scrollEnd.X, -cs.Y * p.Y, 0f);
    }

    /// <summary>
    /// Signed: zero or positive for a vertical list, zero or negative for a horizontal one, whose
    /// content moves left to reveal later elements.
    /// </summary>
    public float GetScrollingRange() => IsHorizontal ? _scrollStart.X - _scrollEnd.X : _scrollStart.Y - _scrollEnd.Y;

    /// <summary>Grows the list's own rectangle to its content (in <see cref="ListElementMode.Local_Scale_Mode"/> only).</summary>
    private void _ExpandExtentsToElements()
    {
        if (_elemMode != ListElementMode.Local_Scale_Mode || _parentTransform is null)
        {
            return;
        }
        var n = _elements.Count;
        var length = 0f;
        var cross = 0f;
        var lastAlong = 0f;
        for (var i = 0; i < n; i++)
        {
            var e = _elements[i].Extents;
            var x = e?.x ?? 0f;
            var y = e?.y ?? 0f;
            lastAlong = IsHorizontal ? 2f * x : 2f * y;
            length += lastAlong;
            cross = MathF.Max(cross, IsHorizontal ? 2f * y : 2f * x);
        }
        // Pads a short list with the last element's length: two elements of 50 and a minimum of
        // three give 100 + 50 = 150. An empty list has no length to copy, so its size delta
        // becomes zero.
        if (n > 0 && n < _minimumExpandCount)
        {
            length += lastAlong * (_minimumExpandCount - n);
        }
        var horizontalSize = IsHorizontal ? length : cross;
        var verticalSize = IsHorizontal ? cross : length;
        _parentTransform.SizeDelta = new Vector2(horizontalSize * _elementScale.X, verticalSize * _elementScale.Y);
    }

    /// <summary>
    /// Sets _elementScale for the current mode. Custom_Mode and an empty Local_Scale_Mode list
    /// match no case and keep the scale they have.
    /// </summary>
    private void _RescaleElements(bool force)
    {
        switch (_elemMode)
        {
            case ListElementMode.Anchor_Mode:
                _elementScale = Vector3.One;
                SetScale(_scrollRectTransform, Vector3.One);
                SetScale(_elementParentTransform, Vector3.One);
                if (_elementParentTransform is { } ep)
                {
                    ep.AnchorMin = IsHorizontal ? new Vector2(0.5f, 0f) : new Vector2(0f, 0.5f);
                    ep.AnchorMax = IsHorizontal ? new Vector2(0.5f, 1f) : new Vector2(1f, 0.5f);
                    ep.SizeDelta = Vector2.Zero;
                }
                _UpdateElements();
                break;
            case ListElementMode.Local_Scale_Mode when _elements.Count > 0:
                // The widest (tallest) element only changes with the elements, so it is measured when the
                // layout is marked; the viewport is checked every pass.
                if (_needsUpdate || force)
                {
                    MeasureLargestElement();
                }
                var view = ViewportSize;
                var cs = _scrollRectTransform?.Transform.LocalScale ?? Vector3.One;
                // Fits the widest (tallest) element across the viewport: a width of 300, content
                // scale 1 and a widest element of 150 give 2. The content's scale is divided out
                // because it multiplies the elements as well.
                var s = IsHorizontal ? view.Y / cs.Y / _maxElementSize.Y : view.X / cs.X / _maxElementSize.X;
                var scale = new Vector3(s, s, s);
                var changed = Vector3.DistanceSquared(scale, _elementScale) >= Epsilon;
                _elementScale = scale;
                if (changed || force)
                {
                    _UpdateElements();
                }
                break;
        }
    }

    private void MeasureLargestElement()
    {
        // Starting from one keeps the later division away from zero; an element smaller than one
        // unit is therefore measured as one.
        _maxElementSize = Vector2.One;
        for (var i = 0; i < _elements.Count; i++)
        {
            var element = _elements[i];
            if (element.Extents is { } e)
            {
                _maxElementSize = Vector2.Max(_maxElementSize, new Vector2(e.width, e.height));
            }
            var t = element.transform;
            var lp = t.LocalPosition;
            if (lp.Z != 0f)
            {
                t.LocalPosition = lp * _vec3_noZ;
            }
        }
    }

    private static void SetScale(RectTransform? rect, Vector3 scale)
    {
        if (rect is not null && rect.Transform.LocalScale != scale)
        {
            rect.Transform.LocalScale = scale;
        }
    }

    /// <summary>Lays the elements out along the axis and derives the scroll range from the laid-out length.</summary>
    private void _UpdateElements()
    {
        var b = Direction;
        var view = ViewportSize;
        var w = view.X;
        var h = view.Y;
        var cursor = Vector2.Zero;
        var total = Vector3.Zero;
        var known = _elemMode is ListElementMode.Local_Scale_Mode or ListElementMode.Anchor_Mode or ListElementMode.Custom_Mode;
        for (var i = 0; known && i < _elements.Count; i++)
        {
            var element = _elements[i];
            var e = element.Extents;
            var x = e?.x ?? 0f;
            var y = e?.y ?? 0f;
            var centre = e?.center ?? Vector3.Zero;
            var c = IsHorizontal ? x - centre.X : y - centre.Y;
            var d = IsHorizontal ? _elementScale.X : _elementScale.Y;
            // Half an element's length, added once before and once after placing it, so the cursor
            // rests on the border between neighbours. Half heights of 50 and 30, centred and at
            // scale 1, land at y -50 and -130 and total 160.
            var step = b * c * d;
            var offset = Vector2.Zero;
            switch (_elemMode)
            {
                case ListElementMode.Local_Scale_Mode:
                    offset = CrossOffset(x, y, w, h);
                    break;
                case ListElementMode.Anchor_Mode when element.rectTransform is { } rt:
                    rt.AnchorMin = IsHorizontal ? new Vector2(0.5f, 0f) : new Vector2(0f, 0.5f);
                    rt.AnchorMax = IsHorizontal ? new Vector2(0.5f, 1f) : new Vector2(1f, 0.5f);
                    rt.SizeDelta = IsHorizontal ? new Vector2(2f * x, 0f) : new Vector2(0f, 2f * y);
                    break;
                case ListElementMode.Custom_Mode:
                    element.transform.SiblingIndex = i;
                    break;
            }
            var t = element.transform;
            if (t.LocalScale != _elementScale)
            {
                t.LocalScale = _elementScale;
            }
            cursor += step;
            element.SetLocalOrAnchoredPosition(new Vector3(cursor + offset, 0f));
            cursor += step;
            total += new Vector3(2f * x * _elementScale.X * MathF.Abs(b.X), 2f * y * _elementScale.Y * MathF.Abs(b.Y), 0f);
        }
        // The share of the content that the viewport covers: 400 of 1000 gives 0.4, and content
        // shorter than the viewport gives more than 1.
        _scrollbarViewablePercentage = IsHorizontal ? MathF.Abs(w / total.X) : MathF.Abs(h / total.Y);
        if (_elements.Count > 0)
        {
            var cs = _scrollRectTransform?.Transform.LocalScale ?? Vector3.One;
            var ept = _elementParentTransform?.Transform;
            var ep = ept?.LocalPosition ?? Vector3.Zero;
            var es = ept?.LocalScale ?? Vector3.One;
            // The content position that puts the first element against the viewport's leading
            // edge. For a vertical list 1000 long in a height of 400, unscaled and with the
            // element parent at its origin, this is y 200; the other end is 200 - 400 + 1000 =
            // 800. Min and Max make both ends equal when the list is the shorter one.
            var end = new Vector3(((cs.X * ep.X) - (w / 2f)) * b.X, ((cs.Y * ep.Y) - (h / 2f)) * b.Y, 0f);
            var start = new Vector3(
                MathF.Min(end.X, end.X + (b.X * w) - (cs.X * (ep.X + (es.X * b.X * total.X)))),
                MathF.Max(end.Y, end.Y + (b.Y * h) - (cs.Y * (ep.Y + (es.Y * b.Y * total.Y)))),
                0f);
            _scrollEnd = end;
            _scrollStart = start;
        }
        if (EngineObject.IsAlive(_scrollRectTransform))
        {
            _scrollRectTransform.AnchorMin = new Vector2(0.5f, 0.5f);
            _scrollRectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            // Elements run from the content's origin to one side only, so a rectangle centred
            // there needs twice their length to reach the last one.
            _scrollRectTransform.SizeDelta = IsHorizontal ? new Vector2(2f * total.X, h) : new Vector2(w, 2f * total.Y);
        }
        if (_elements.Count > 0)
        {
            // Both ends move together, so a short list keeps its zero range and the clamp holds it
            // at the aligned place.
            var shift = AlignmentShift(total, w, h);
            _scrollStart += shift;
            _scrollEnd += shift;
        }
    }

    /// <summary>
    /// Puts an element against one edge across the scroll axis: a width of 300 and a scaled half
    /// width of 50 give -100 for First and 100 for Last. In a horizontal list First is the lower
    /// edge, as y grows upwards.
    /// </summary>
    private Vector2 CrossOffset(float x, float y, float w, float h)
    {
        if (IsHorizontal)
        {
            return _secondaryAlignmentType switch
            {
                AlignmentType.First => new Vector2(0f, (_elementScale.Y * y) - (h / 2f)),
                AlignmentType.Last => new Vector2(0f, (h / 2f) - (_elementScale.Y * y)),
                _ => Vector2.Zero,
            };
        }
        return _secondaryAlignmentType switch
        {
            AlignmentType.First => new Vector2((_elementScale.X * x) - (w / 2f), 0f),
            AlignmentType.Last => new Vector2((w / 2f) - (_elementScale.X * x), 0f),
            _ => Vector2.Zero,
        };
    }

    /// <summary>
    /// Moves only a list shorter than its viewport. Down is negative y, so a vertical list 100 long
    /// in a height of 400 shifts by -300 for Last and -150 for Middle.
    /// </summary>
    private Vector3 AlignmentShift(Vector3 total, float w, float h)
    {
        if (IsHorizontal)
        {
            if (total.X >= w)
            {
                return Vector3.Zero;
            }
            return _primaryAlignmentType switch
            {
                AlignmentType.Last => new Vector3(w - total.X, 0f, 0f),
                AlignmentType.Middle => new Vector3((w - total.X) / 2f, 0f, 0f),
                _ => Vector3.Zero,
            };
        }
        if (total.Y >= h)
        {
            return Vector3.Zero;
        }
        return _primaryAlignmentType switch
        {
            AlignmentType.Last => new Vector3(0f, -(h - total.Y), 0f),
            AlignmentType.Middle => new Vector3(0f, -(h - total.Y) / 2f, 0f),
            _ => Vector3.Zero,
        };
    }
}
