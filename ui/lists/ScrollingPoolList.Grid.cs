/*
 * Groups elements into rows when the list shows more than one per line. Each row is itself an
 * entry of _elements and holds its elements in a nested list, so indices and counts here refer to
 * rows. Changing MaxElementsPerRow flattens the rows and builds them again, while the insert
 * helpers serve the asset overloads of Insert once the limit is above 1.
 */
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core.UI;

public partial class ScrollingPoolList
{
    /// <summary>Above 1, entries are grid rows of up to this many elements; a change regroups the existing elements.</summary>
    public int MaxElementsPerRow
    {
        get => _maxElementsPerRow;
        set
        {
            if (_maxElementsPerRow == value)
            {
                return;
            }
            var flat = new List<IListElement>(_elements.Count);
            for (var i = 0; i < _elements.Count; i++)
            {
                if (_elements[i] is PoolListElement_ScrollingPoolList row)
                {
                    // Elements are moved out from under the row first, since destroying its object
                    // takes its children along.
                    flat.AddRange(row._DetachElements(_elementParentTransform?.Transform ?? Transform));
                    row.DestroyElement();
                    EngineObject.Destroy(row.GameObject);
                }
                else
                {
                    _elements[i].Despawn();
                    flat.Add(_elements[i]);
                }
            }
            // Cleared directly, because Clear() would put the elements into the cache while flat
            // still holds them for reinsertion.
            _elements.Clear();
            _lastSpawnedIndex = -1;
            // Must be set before any row is created: _ConfigureChildList copies it into the nested
            // list as the minimum expand count.
            _maxElementsPerRow = value;
            if (value > 1)
            {
                // Steps by the row size, leaving the remainder to the last row: seven elements at
                // three per row give rows of 3, 3 and 1.
                for (var i = 0; i < flat.Count; i += value)
                {
                    var row = _CreateRow();
                    for (var k = i; k < flat.Count && k < i + value; k++)
                    {
                        row.Add(flat[k]);
                    }
                    Insert(_elements.Count, row);
                }
            }
            else
            {
                for (var i = 0; i < flat.Count; i++)
                {
                    Insert(_elements.Count, flat[i]);
                }
            }
            DoUpdate(true);
        }
    }

    // A row is made without an asset under the element parent; its nested list runs across this list.
    private PoolListElement_ScrollingPoolList _CreateRow()
    {
        var row = _CreateElem<PoolListElement_ScrollingPoolList>(null, _elementParentTransform?.Transform)!;
        row._ConfigureChildList(this);
        return row;
    }

    /// <summary>Puts one element into the last row with room, or into a new row inserted at the index.</summary>
    private ELEM? _InsertIntoRow<ELEM>(int index_, AssetManagerRef asset_) where ELEM : class, IListElement
    {
        // Used only when a new row is made; an element that fits into an existing row ignores the
        // requested index.
        var index = Math.Clamp(index_, 0, _elements.Count);
        PoolListElement_ScrollingPoolList? target = null;
        foreach (var row in GetElements<PoolListElement_ScrollingPoolList>(true))
        {
            if (row.ScrollingPoolList is not null && row.Count < _maxElementsPerRow)
            {
                target = row;
                break;
            }
        }
        var isNew = target is null;
        target ??= _CreateRow();
        var element = _CreateElem<ELEM>(asset_, target.Transform);
        target.Add(element);
        if (isNew)
        {
            Insert(index, target);
        }
        else
        {
            // Insert marks the list for an update itself; an existing row that grew needs it done
            // here.
            _needsUpdate = true;
        }
        return element;
    }

    /// <summary>Fills new rows only, inserted one after another from the index.</summary>
    private List<ELEM> _InsertRows<ELEM>(int insertionIndex_, AssetManagerRef asset_, int count_) where ELEM : class, IListElement
    {
        var index = Math.Clamp(insertionIndex_, 0, _elements.Count);
        var made = new List<ELEM>(Math.Max(count_, 0));
        while (made.Count < count_)
        {
            var row = _CreateRow();
            var batch = new List<ELEM>(_maxElementsPerRow);
            // Stops at a full row or at the requested total: five elements at two per row make
            // batches of 2, 2 and 1.
            for (var k = 0; k < _maxElementsPerRow && made.Count + batch.Count < count_; k++)
            {
                var element = _CreateElem<ELEM>(asset_, _elementParentTransform?.Transform);
                if (element is null)
                {
                    break;
                }
                batch.Add(element);
            }
            // An empty batch means that creation failed at once. The unused row is disposed of and
            // the loop ends, as made would never reach count_.
            if (batch.Count == 0)
            {
                _MoveToCache(row);
                break;
            }
            row.Add(batch);
            made.AddRange(batch);
            // Inserted after it is filled, and the index moves on so that the rows follow each
            // other in order.
            Insert(index++, row);
        }
        return made;
    }
}
