/*
 * Answers questions about the laid-out list: it collects elements by type or pool reference and
 * converts between points and insert indexes. Nothing here runs a pass, so positions are those of
 * the last layout. For dragging, MouseToLocal gives a point that GetInsertIndexForPosition
 * accepts, and GetCursorPosForInsertIndex turns the resulting index into a marker position.
 */
using System.Numerics;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

public partial class ScrollingPoolList
{
    /// <summary>A lazy walk of the elements; grid rows are entered unless rows themselves are asked for. It cannot be restarted.</summary>
    public IEnumerable<ELEM> GetElements<ELEM>(bool inReverse_)
    {
        // True only for the row type or a class derived from it. Asking for IListElement therefore
        // enters the rows and yields their contents, not the rows themselves.
        var rowsAsked = typeof(PoolListElement_ScrollingPoolList).IsAssignableFrom(typeof(ELEM));
        for (var k = 0; k < _elements.Count; k++)
        {
            var i = inReverse_ ? _elements.Count - 1 - k : k;
            if (i < 0 || i >= _elements.Count)
            {
                yield break;
            }
            var element = _elements[i];
            if (!rowsAsked && element is PoolListElement_ScrollingPoolList row)
            {
                if (row.ScrollingPoolList is { } nested)
                {
                    foreach (var inner in nested.GetElements<ELEM>(inReverse_))
                    {
                        yield return inner;
                    }
                }
                continue;
            }
            if (element is ELEM match)
            {
                yield return match;
            }
        }
    }

    /// <summary>
    /// Unlike the lazy GetElements, this does not enter grid rows: a row is tested like any other
    /// element.
    /// </summary>
    public List<ELEM> GetListElements<ELEM>(bool inReverse_)
    {
        var result = new List<ELEM>(_elements.Count);
        for (var k = 0; k < _elements.Count; k++)
        {
            var i = inReverse_ ? _elements.Count - 1 - k : k;
            if (_elements[i] is ELEM match)
            {
                result.Add(match);
            }
        }
        return result;
    }

    public List<IListElement> GetListElements(bool inReverse_) => GetListElements<IListElement>(inReverse_);

    public List<PoolRef> GetElements()
    {
        var result = new List<PoolRef>(_elements.Count);
        for (var i = 0; i < _elements.Count; i++)
        {
            // An element without a reference still adds a default entry, which keeps the indexes
            // equal to the list's.
            result.Add(_elements[i].PoolRef ?? default);
        }
        return result;
    }

    public RectTransform? ElementParentTransform() => _elementParentTransform;

    public Vector3 ElementScale() => _elementScale;

    public Vector3 MouseToLocal(Vector3 mouse) =>
        _elementParentTransform is null ? mouse : _elementParentTransform.Transform.InverseTransformPoint(mouse);

    /// <summary>The insert index nearest a dragged point in element-parent space; −1 when no element qualifies.</summary>
    public int GetInsertIndexForPosition(Vector3 localPos)
    {
        var result = -1;
        var best = float.MaxValue;
        for (var i = 0; i < _elements.Count; i++)
        {
            var element = _elements[i];
            var p = element.transform.LocalPosition;
            var hx = element.Extents?.x ?? 0f;
            var distance = Vector3.Distance(p, localPos);
            // The margin is 0.6 of the half width: an element at x 100 with a half width of 50 is
            // passed over for points left of 70. On equal distances the earlier element wins.
            if (distance >= best || localPos.X < p.X + (hx * -0.5f * 1.2f))
            {
                continue;
            }
            // Smaller y is lower, so a point below the element inserts after it.
            result = localPos.Y < p.Y ? i + 1 : i;
            best = distance;
        }
        return result;
    }

    public Vector3 GetCursorPosForInsertIndex(int listDragIndex)
    {
        // An index equal to the count means after the last element, so the marker goes below it.
        // Other valid indexes put it above their element; the rest give zero.
        if (listDragIndex == _elements.Count && _elements.Count > 0)
        {
            var last = _elements[^1];
            return last.transform.LocalPosition + new Vector3(0f, (last.Extents?.y ?? 0f) * -0.5f, 0f);
        }
        if (listDragIndex < 0 || listDragIndex >= _elements.Count)
        {
            return Vector3.Zero;
        }
        var element = _elements[listDragIndex];
        return element.transform.LocalPosition + new Vector3(0f, (element.Extents?.y ?? 0f) * 0.5f, 0f);
    }
}
