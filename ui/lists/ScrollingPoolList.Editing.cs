/*
 * Changes the contents of the list: inserting, removing, replacing the data and recycling
 * elements. Inserts end in the overload that takes a finished element, which parents it, stores it
 * and marks the list for an update; with more than one element per row, the asset overloads go
 * through the grid code instead. Removed elements are parked in a cache keyed by their runtime
 * type, from which _CreateElem takes them again before it builds new ones. _lastSpawnedIndex has
 * to stay in step with _elements, and -1 means that nothing is spawned.
 */
using System.Numerics;
using Olvane.Core.UI.Internal;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core.UI;

public partial class ScrollingPoolList
{
    private static readonly Vector3 s_cachePosition = new(99999f, 99999f, 0f);

    public virtual void Insert(int index_, IListElement? elem_)
    {
        if (elem_ is null)
        {
            return;
        }
        // Initialisation comes first because the parent used on the next line may not exist before
        // it.
        EnsureInit();
        elem_.transform.SetParent(_elementParentTransform?.Transform, true);
        // Out-of-range indices are clamped: in a list of four, -3 inserts at the front and 10
        // appends.
        _elements.Insert(Math.Clamp(index_, 0, _elements.Count), elem_);
        _needsUpdate = true;
        // An insert below the last spawned entry pushes that entry up by one, so the index follows
        // it: with 5 spawned last, inserting at 2 makes it 6.
        if (index_ < _lastSpawnedIndex)
        {
            _lastSpawnedIndex++;
        }
    }

    public ELEM? Insert<ELEM>(int index_, AssetManagerRef asset_) where ELEM : class, IListElement
    {
        EnsureInit();
        if (_maxElementsPerRow > 1)
        {
            return _InsertIntoRow<ELEM>(index_, asset_);
        }
        var index = Math.Clamp(index_, 0, _elements.Count);
        var element = _CreateElem<ELEM>(asset_, _elementParentTransform?.Transform);
        // A null element is ignored by this overload, so a failed creation leaves the list
        // unchanged and returns null.
        Insert(index, element);
        return element;
    }

    public List<ELEM> Insert<ELEM>(int insertionIndex_, AssetManagerRef asset_, int count_) where ELEM : class, IListElement
    {
        EnsureInit();
        if (_maxElementsPerRow > 1)
        {
            return _InsertRows<ELEM>(insertionIndex_, asset_, count_);
        }
        var index = Math.Clamp(insertionIndex_, 0, _elements.Count);
        // A negative count would be an invalid capacity; it gives an empty result instead.
        var made = new List<ELEM>(Math.Max(count_, 0));
        for (var i = 0; i < count_; i++)
        {
            var element = _CreateElem<ELEM>(asset_, _elementParentTransform?.Transform);
            if (element is not null)
            {
                // The index advances only when an element was made, so the new ones stay adjacent
                // and in creation order, and the result can be shorter than count_.
                Insert(index++, element);
                made.Add(element);
            }
        }
        return made;
    }

    // A list filled before it first wakes builds its structure first, so its elements find their parent.
    private void EnsureInit()
    {
        if (!hasInit)
        {
            Init(false);
        }
    }

    /// <summary>
    /// In a grid _elements holds rows, so the count passed here is a row index, used only if a new
    /// row is needed.
    /// </summary>
    public ELEM? Add<ELEM>(AssetManagerRef asset_) where ELEM : class, IListElement => Insert<ELEM>(_elements.Count, asset_);

    public List<ELEM> Add<ELEM>(AssetManagerRef asset_, int count_) where ELEM : class, IListElement => Insert<ELEM>(_elements.Count, asset_, count_);

    public PoolListElement_ClickableDataElement? Insert(int index_, AssetManagerRef asset_) =>
        Insert<PoolListElement_ClickableDataElement>(index_, asset_);

    public List<PoolListElement_ClickableDataElement> Insert(int insertionIndex_, AssetManagerRef asset_, int count_) =>
        Insert<PoolListElement_ClickableDataElement>(insertionIndex_, asset_, count_);

    public PoolListElement_ClickableDataElement? Add(AssetManagerRef asset_) => Add<PoolListElement_ClickableDataElement>(asset_);

    public void RemoveAt(int index_)
    {
        if (index_ < 0 || index_ >= _elements.Count)
        {
            return;
        }
        var element = _elements[index_];
        _elements.RemoveAt(index_);
        _MoveToCache(element);
        _needsUpdate = true;
    }

    public void Clear()
    {
        _lastSpawnedIndex = -1;
        for (var i = 0; i < _elements.Count; i++)
        {
            _MoveToCache(_elements[i]);
        }
        _elements.Clear();
    }

    /// <summary>Keeps the elements that <paramref name="data_"/> holds (by reference), drops the rest and appends the new ones.</summary>
    public virtual void SetData(IList<IListElement>? data_)
    {
        if (data_ is null)
        {
            return;
        }
        // Walks backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop skip one.
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            if (!ContainsReference(data_, _elements[i]))
            {
                RemoveAt(i);
            }
        }
        for (var i = 0; i < data_.Count; i++)
        {
            var item = data_[i];
            // Checking against the list as it grows means a reference that occurs twice in the
            // data is inserted once. Kept elements hold their old order: A, B, C given D, B
            // becomes B, D.
            if (item is not null && !ContainsReference(_elements, item))
            {
                Insert(_elements.Count, item);
            }
        }
        _needsUpdate = true;
    }

    public virtual void SetData(object? data_)
    {
        if (data_ is IList<IListElement> list)
        {
            SetData(list);
        }
    }

    /// <summary>
    /// Compares by identity, so an element type that overrides Equals cannot make two distinct
    /// elements count as one.
    /// </summary>
    private static bool ContainsReference(IList<IListElement> list, IListElement item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The last cached element of exactly <typeparamref name="ELEM"/>, reinitialised, or a new one.</summary>
    internal ELEM? _CreateElem<ELEM>(AssetManagerRef? asset_, Transform? parent_) where ELEM : class, IListElement
    {
        // The lookup uses the exact type argument while the cache is keyed by runtime type, so
        // asking for an interface or a base class does not find a cached subclass and creates a
        // new element.
        if (_elementCache.TryGetValue(typeof(ELEM), out var cached) && cached.Count > 0)
        {
            var element = cached[^1];
            // Taking the last entry avoids shifting the rest, and removing it before _Init ensures
            // the element is not handed out twice.
            cached.RemoveAt(cached.Count - 1);
            element._Init(asset_, parent_);
            return (ELEM)element;
        }
        return BaseScrollingPoolListElement.Create<ELEM>(asset_, parent_);
    }

    /// <summary>
    /// Parks an element that left the list. A grid row gives its elements to the cache and is destroyed
    /// itself, so no element stays behind in the row while it also waits here.
    /// </summary>
    internal void _MoveToCache(IListElement? elem_)
    {
        if (elem_ is null)
        {
            return;
        }
        if (elem_ is PoolListElement_ScrollingPoolList row)
        {
            // The elements must leave the row before its object is destroyed, or they would be
            // destroyed with it as children. A row of three ends as three cached elements and no
            // row.
            var rowElements = row._DetachElements(Transform);
            for (var i = 0; i < rowElements.Count; i++)
            {
                _MoveToCache(rowElements[i]);
            }
            row.DestroyElement();
            EngineObject.Destroy(row.GameObject);
            return;
        }
        var type = elem_.GetType();
        if (!_elementCache.TryGetValue(type, out var list))
        {
            list = [];
            _elementCache[type] = list;
        }
        list.Add(elem_);
        elem_.Despawn();
        elem_.transform.SetParent(Transform, true);
        // Set after the reparenting, which keeps the world position and would otherwise recompute
        // this local one.
        elem_.transform.LocalPosition = s_cachePosition;
    }

    /// <summary>Empties the list without caching: its elements are despawned and belong to whoever detached them.</summary>
    internal void _DetachAll()
    {
        for (var i = 0; i < _elements.Count; i++)
        {
            _elements[i].Despawn();
        }
        _elements.Clear();
        // Nothing is spawned any more, so the index returns to its empty value along with the
        // list.
        _lastSpawnedIndex = -1;
        _needsUpdate = true;
    }
}
