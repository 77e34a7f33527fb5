/*
 * Gives an element stack two ways of making its elements: calling a factory, or spawning a pooled
 * copy of an asset. In both, Add runs the base Add first and passes a non-null result to _Add,
 * which parents it under the stack and then has the derived class re-sort. A null result is
 * returned as it is, with no parenting or re-sort.
 */
using Velta.Engine;

namespace Olvane.Core.UI.Internal;

/// <summary>A stack whose elements are made by a factory function.</summary>
public abstract class ObjectStack<OBJ> : ElementStack<OBJ, Func<OBJ?>> where OBJ : Component, IDespawnable
{
    public override T? Add<T>(Func<OBJ?> asset_) where T : class
    {
        var elem = base.Add<T>(asset_);
        if (elem is not null)
        {
            _Add(elem);
        }
        return elem;
    }

    /// <summary>
    /// A null factory, a null product and a product that is not a T all come out as null.
    /// </summary>
    protected override T? _SpawnElement<T>(Func<OBJ?> asset_) where T : class => asset_?.Invoke() as T;

    protected virtual void _Add(OBJ obj_)
    {
        obj_.Transform.SetParent(Transform, worldPositionStays: true);
        _RearrangeSortedElements();
    }

    protected abstract void _RearrangeSortedElements();
}

/// <summary>A stack whose elements are pooled copies of a template.</summary>
public abstract class PoolObjectStack<POOLOBJ> : ElementStack<POOLOBJ, Olvane.SharedCore.AssetManagerRef> where POOLOBJ : Component, IDespawnable
{
    public override T? Add<T>(Olvane.SharedCore.AssetManagerRef asset_) where T : class
    {
        var elem = base.Add<T>(asset_);
        if (elem is not null)
        {
            _Add(elem);
        }
        return elem;
    }

    protected override T? _SpawnElement<T>(Olvane.SharedCore.AssetManagerRef asset_) where T : class
    {
        var handle = PoolObject.Spawn(asset_, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Zero, null, null, null);
        return handle.isValid ? handle.poolObject as T : null;
    }

    protected virtual void _Add(POOLOBJ obj_)
    {
        // The world pose survives the change of parent, so an override that wants a local pose
        // sets it after calling this.
        obj_.Transform.SetParent(Transform, worldPositionStays: true);
        _RearrangeSortedElements();
    }

    protected abstract void _RearrangeSortedElements();
}
