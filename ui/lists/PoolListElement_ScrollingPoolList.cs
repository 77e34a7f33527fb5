using System.Numerics;
using Olvane.Core.UI.Internal;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>
/// A grid row: a list element whose view is a nested list on its own object, running across the outer
/// list. To spawn the row is to fill the nested list and let it spawn the row's elements.
/// </summary>
public class PoolListElement_ScrollingPoolList : BaseScrollingPoolListElement, IScrollingListObject<IList<IListElement>>
{
    [NonSerialized]
    private PoolObjectExtents? _extents;
    [NonSerialized]
    internal bool _needsUpdate;
    [NonSerialized]
    internal bool _isListSpawned;

    public Action? Event_OnDespawn { get; set; }

    public IList<IListElement>? Data => _data as IList<IListElement>;

    public int Count => Data?.Count ?? 0;

    public ScrollingPoolList? ScrollingPoolList
    {
        get => base._poolObject as ScrollingPoolList;
        set => base._poolObject = value;
    }

    public override PoolObjectExtents? Extents
    {
        get => _extents;
        set => _extents = value;
    }

    public bool IsAsyncDespawning => false;

    public override bool IsSpawned() => _isListSpawned;

    public override T? GetData<T>() where T : default => base.GetData<T>();

    public override void _Init(AssetManagerRef? assetRef_, Transform? parent_)
    {
        base._Init(assetRef_, parent_);
        _CreateChildList();
    }

    /// <summary>
    /// Adds the elements to the row's data; the nested list takes them late in the frame. The row's own data
    /// list is already what it holds, so it is not appended to itself.
    /// </summary>
    public virtual void SetData(IList<IListElement>? data_)
    {
        _extents = null;
        _CreateChildList();
        _needsUpdate = true;
        _isListSpawned = true;
        ScrollingPoolList?._DetachAll();
        if (data_ is not null && !ReferenceEquals(data_, _data))
        {
            Add(data_);
        }
    }

    public override void SetData(object? data_)
    {
        if (data_ is IList<IListElement> list)
        {
            SetData(list);
        }
    }

    public void Add(IListElement? element_)
    {
        if (element_ is null)
        {
            return;
        }
        RowData().Add(element_);
        _needsUpdate = true;
        _UpdateExtents();
    }

    public void Add<ELEM>(IList<ELEM>? elements_) where ELEM : IListElement
    {
        if (elements_ is null)
        {
            return;
        }
        var data = RowData();
        for (var i = 0; i < elements_.Count; i++)
        {
            if (elements_[i] is { } e)
            {
                data.Add(e);
            }
        }
        _needsUpdate = true;
        _UpdateExtents();
    }

    private List<IListElement> RowData()
    {
        if (_data is not List<IListElement> list)
        {
            list = Data is { } other ? new List<IListElement>(other) : [];
            _data = list;
        }
        return list;
    }

    public override void Respawn()
    {
        _isListSpawned = true;
        _CreateChildList();
        var nested = ScrollingPoolList!;
        if (Data is { } data)
        {
            nested.SetData(data);
        }
        _needsUpdate = false;
        nested.DoUpdate(true);
    }

    public override void Despawn()
    {
        _isListSpawned = false;
        if (ScrollingPoolList is not null && Data is { } data)
        {
            for (var i = 0; i < data.Count; i++)
            {
                data[i].Despawn();
            }
        }
    }

    public override void Despawn(bool disableObject_) => Despawn();

    public override void DestroyElement() => Despawn();

    public virtual IAsynchronousResult AsyncDespawn()
    {
        Despawn();
        var result = new AsynchronousResult();
        result.Succeed();
        return result;
    }

    public virtual void SetClickEvent(Action? event_, PointerButton inputButton_)
    {
    }

    /// <summary>
    /// Takes every element out of the row and its nested list without caching them anywhere, despawned and
    /// moved under <paramref name="newParent_"/>, and returns them in order; the row is left empty.
    /// </summary>
    internal List<IListElement> _DetachElements(Transform newParent_)
    {
        var taken = Data is { } data ? new List<IListElement>(data) : [];
        ScrollingPoolList?._DetachAll();
        (_data as List<IListElement>)?.Clear();
        _needsUpdate = false;
        for (var i = 0; i < taken.Count; i++)
        {
            taken[i].Despawn();
            taken[i].transform.SetParent(newParent_, true);
        }
        _UpdateExtents();
        return taken;
    }

    protected override void LateUpdate()
    {
        if (!_needsUpdate)
        {
            return;
        }
        _CreateChildList();
        var nested = ScrollingPoolList!;
        if (Data is { } data)
        {
            nested.SetData(data);
        }
        _needsUpdate = false;
        // A row already on screen shows what was added to it at once.
        if (_isListSpawned)
        {
            nested.DoUpdate(true);
        }
    }

    internal void _CreateChildList()
    {
        if (ScrollingPoolList is not null)
        {
            return;
        }
        var nested = GameObject.AddComponent<ScrollingPoolList>();
        ScrollingPoolList = nested;
        nested.ExpandListToElements = true;
        nested.AutoUpdate = false;
        nested._maxElementsPerRow = 1;
        nested._primaryAlignmentType = ScrollingPoolList.AlignmentType.First;
        nested._secondaryAlignmentType = ScrollingPoolList.AlignmentType.First;
        nested.DoUpdate(true);
    }

    /// <summary>Gives the nested list the grid settings that follow from the outer list.</summary>
    internal void _ConfigureChildList(ScrollingPoolList outer)
    {
        _CreateChildList();
        var nested = ScrollingPoolList!;
        nested.ExpandListToElements = true;
        nested.AutoUpdate = false;
        nested._maxElementsPerRow = 1;
        nested._primaryAlignmentType = ScrollingPoolList.AlignmentType.First;
        nested._secondaryAlignmentType = ScrollingPoolList.AlignmentType.First;
        nested._minimumExpandCount = outer._maxElementsPerRow;
        nested._scrollingDirection = outer._scrollingDirection == ScrollingPoolList.ScrollingDirection.Vertical
            ? ScrollingPoolList.ScrollingDirection.Horizontal
            : ScrollingPoolList.ScrollingDirection.Vertical;
        nested.MaskEnabled = false;
        _UpdateExtents();
    }

    /// <summary>
    /// The row's bounds from its elements: a row that is not full is as long as a full one whose missing
    /// elements repeat the last element's size.
    /// </summary>
    internal void _UpdateExtents()
    {
        var nested = ScrollingPoolList;
        var horizontal = nested is null || nested.ScrollDirection == ScrollingPoolList.ScrollingDirection.Horizontal;
        var m = nested?.MinimumExpandCount ?? 1;
        var data = Data;
        var n = data?.Count ?? 0;
        float along = 0f, cross = 0f, last = 0f;
        for (var i = 0; i < n; i++)
        {
            var e = data![i].Extents;
            var x = e?.x ?? 0f;
            var y = e?.y ?? 0f;
            last = horizontal ? x : y;
            along += last;
            cross = MathF.Max(cross, horizontal ? y : x);
        }
        if (n > 0 && n < m)
        {
            along += last * (m - n);
        }
        var half = horizontal ? new Vector2(along, cross) : new Vector2(cross, along);
        _extents ??= new PoolObjectExtents();
        _extents.Bounds = new PoolBounds { center = Vector3.Zero, extents = new Vector3(half, 0f) };
        if (rectTransform is not null)
        {
            rectTransform.SizeDelta = 2f * half;
        }
    }

    // ---- the pooled-view contract, answered by the row's own object ------------------------------

    Transform IPoolObject.Transform => Transform;

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public Component? GetComponentInChildren(Type type) => ScrollingPoolList?.GetComponentInChildren(type);

    public Component[] GetComponents(Type type) => ScrollingPoolList?.GetComponents(type) ?? [];

    public Component[] GetComponentsInChildren(Type type) => ScrollingPoolList?.GetComponentsInChildren(type) ?? [];
}
