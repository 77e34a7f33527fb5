using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI.Internal;

/// <summary>
/// A list placeholder that borrows a pooled view only while it is visible. It keeps the view's asset, a
/// pool reference and its data across spawns, and hands the data to every view it spawns.
/// </summary>
public abstract partial class BaseScrollingPoolListElement : Behaviour, IListElement, IData
{
    [NonSerialized]
    protected IScrollingListObject? _poolObject;
    [NonSerialized]
    protected PoolRef? _poolRef;
    [NonSerialized]
    protected AssetManagerRef? _assetRef;
    [NonSerialized]
    protected object? _data;

    [field: NonSerialized]
    public RectTransform? rectTransform { get; private set; }

    public Transform transform => Transform;

    public GameObject hostObject => GameObject;

    public GameObject HostObject => GameObject;

    public PoolRef? PoolRef => _poolRef;

    public AssetManagerRef? AssetRef => _assetRef;

    /// <summary>The bounds of the view's template, from the pool; none without a pool reference.</summary>
    public virtual PoolObjectExtents? Extents
    {
        get => _poolRef is { } r ? r.Extents : null;
        set { }
    }

    public virtual bool IsSpawned() => _poolObject is not null;

    public virtual void _Init(AssetManagerRef? assetRef_, Transform? parent_)
    {
        _assetRef = assetRef_;
        rectTransform = GameObject.GetOrAddComponent<RectTransform>();
        _poolRef = assetRef_ is { } asset
            ? PoolObject.Stub(asset, Vector3.Zero, new Quaternion(0f, 0f, 0f, 0f), null, null, null)
            : null;
        Transform.SetParent(parent_, false);
        if (rectTransform is not null && _poolRef is { } stub)
        {
            if (stub.Extents is { } extents)
            {
                rectTransform.SizeDelta = new Vector2(2f * extents.x, 2f * extents.y);
            }
            else
            {
                Debug.LogError("Scrolling pool object (" + (stub.hostObject?.Name ?? string.Empty) + ") has no extents specified. Set in PoolObject");
            }
        }
    }

    /// <summary>
    /// Spawns a view and fits it to the element. An element that still holds a live view keeps it, fits it
    /// again and hands it the data again, so a view is never lost or spawned twice.
    /// </summary>
    public virtual void Respawn()
    {
        var held = _poolObject is not null && StillHolds(_poolObject);
        if (!held && _poolRef is { } r)
        {
            var fresh = r.Respawn();
            _poolRef = fresh;
            _poolObject = fresh.poolObject as IScrollingListObject;
        }
        else if (!held)
        {
            // A view the element built itself and that was destroyed meanwhile counts as none.
            _poolObject = null;
        }
        var view = _poolObject;
        if (view is null)
        {
            return;
        }
        var host = view.HostObject;
        host.Layer = GameObject.Layer;
        view.Transform.SetParent(Transform, false);
        view.Extents = Extents;
        if (view.Extents is { } e && rectTransform is not null)
        {
            rectTransform.SizeDelta = new Vector2(2f * e.x, 2f * e.y);
        }
        if (host.GetComponent<RectTransform>() is { } viewRect)
        {
            Util.ResetTransform(viewRect);
        }
        else
        {
            Util.ResetTransform(view.Transform);
        }
        view.SetData(_data);
    }

    // A pooled view counts as held while the pool still holds our handle; a view built by the element
    // itself (no pool reference) while its object lives.
    private bool StillHolds(IScrollingListObject view)
    {
        if (_poolRef is { } r)
        {
            return r.isValid && ReferenceEquals(r.poolObject, view);
        }
        return view is not EngineObject o || EngineObject.IsAlive(o);
    }

    public virtual void Despawn() => Despawn(false);

    public virtual void Despawn(bool disableObject_)
    {
        if (_poolRef is { } r)
        {
            r.Despawn(false, disableObject_, true);
            _poolRef = r;
        }
        _poolObject = null;
    }

    public virtual void DestroyElement() => Despawn();

    public virtual void SetData(object? data_)
    {
        _data = data_;
        _poolObject?.SetData(data_);
    }

    public virtual object? GetData() => _data;

    public virtual T? GetData<T>() => _data is T t ? t : default;

    public void SetLocalOrAnchoredPosition(Vector3 pos_)
    {
        if (rectTransform is not null)
        {
            rectTransform.AnchoredPosition = new Vector2(pos_.X, pos_.Y);
        }
        else
        {
            Transform.LocalPosition = pos_;
        }
    }

    public void AddLocalOrAnchoredPosition(Vector3 pos_)
    {
        if (rectTransform is not null)
        {
            var s = Transform.LocalScale;
            rectTransform.AnchoredPosition += new Vector2(pos_.X * s.X, pos_.Y * s.Y);
        }
        else
        {
            Transform.LocalPosition += pos_;
        }
    }
}
