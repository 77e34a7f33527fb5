using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core;

/// <summary>The parameters of one spawn.</summary>
public struct PoolObjectSpawnParams
{
    public AssetManagerRef Asset;
    public Vector3 Position;
    public Quaternion Quaternion;
    public Transform? Parent;
    public bool WorldPositionStays;
    public ManagedEntry? ManagedEntry;
    public object?[]? ExtraParams;

    // The entry comes before the flag here, unlike the field order.
    public PoolObjectSpawnParams(AssetManagerRef assetName, Vector3 position, Quaternion quaternion, Transform? parent,
        ManagedEntry? managedEntry, bool worldPositionStays, object?[]? extraParams)
    {
        Asset = assetName;
        Position = position;
        Quaternion = quaternion;
        Parent = parent;
        ManagedEntry = managedEntry;
        WorldPositionStays = worldPositionStays;
        ExtraParams = extraParams;
    }
}

/// <summary>An axis-aligned box as centre and half-extents.</summary>
[Serializable]
public struct PoolBounds
{
    public Vector3 center;
    public Vector3 extents;
}

/// <summary>The bounds of a pooled template.</summary>
[Serializable]
public class PoolObjectExtents
{
    private const float Tolerance = 9.99999944e-11f;

    public PoolBounds Bounds;

    public float x => Bounds.extents.X;

    public float y => Bounds.extents.Y;

    public float z => Bounds.extents.Z;

    public float width => Bounds.extents.X * 2f;

    public float height => Bounds.extents.Y * 2f;

    public float depth => Bounds.extents.Z * 2f;

    public Vector3 center => Bounds.center;

    public bool IsValid() => !float.IsInfinity(Bounds.extents.X + Bounds.extents.Y + Bounds.extents.Z);

    /// <summary>True unless centre, size and half-extents are all zero (as the pool's callers read it).</summary>
    public bool IsEmpty() =>
        Bounds.center.LengthSquared() >= Tolerance || (Bounds.extents * 2f).LengthSquared() >= Tolerance || Bounds.extents.LengthSquared() >= Tolerance;

    /// <summary>
    /// The bounds measured on a host object by the template's extents type: the world box of its collider
    /// (its own, else the first below it), or its rectangle's local centre and half its size change. The
    /// engine has no 2D colliders, so that kind measures zero bounds; <see cref="PoolObject.ExtentsType.None"/>
    /// gives none.
    /// </summary>
    public static PoolObjectExtents? Create(GameObject? host, PoolObject.ExtentsType type)
    {
        if (host is null)
        {
            return null;
        }
        switch (type)
        {
            case PoolObject.ExtentsType.Collider3D:
            {
                var extents = new PoolObjectExtents();
                if (host.GetComponentInChildren<Collider>(includeInactive: true) is { } collider)
                {
                    var b = collider.Bounds;
                    extents.Bounds = new PoolBounds { center = b.Center, extents = b.Extents };
                }
                return extents;
            }
            case PoolObject.ExtentsType.Collider2D:
                return new PoolObjectExtents();
            case PoolObject.ExtentsType.RectTransform:
            {
                var extents = new PoolObjectExtents();
                if (host.GetComponentInChildren<RectTransform>(includeInactive: true) is { } rect)
                {
                    var r = rect.Rect;
                    var half = rect.SizeDelta * 0.5f;
                    extents.Bounds = new PoolBounds
                    {
                        center = new Vector3(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f), 0f),
                        extents = new Vector3(half, 0f),
                    };
                }
                return extents;
            }
            default:
                return null;
        }
    }
}

/// <summary>
/// The handle of a spawned pooled copy with the parameters that made it. Live while the pool holds the
/// handle; the operations that clear the handle change this copy of the value, so keep it in a field.
/// </summary>
public struct PoolRef
{
    public PoolObjectSpawnParams parameters;
    public PoolObject? poolObject;
    public int handle;

    public PoolRef(PoolObjectSpawnParams parameters, PoolObject? poolObject, int handle)
    {
        this.parameters = parameters;
        this.poolObject = poolObject;
        this.handle = handle;
    }

    public readonly AssetManagerRef Asset => parameters.Asset;

    public readonly bool isValid => handle != 0 && Pool.instance.HandleIsValid(handle);

    public readonly GameObject? hostObject => EngineObject.IsAlive(poolObject) ? poolObject.GameObject : null;

    /// <summary>The same as <see cref="hostObject"/>, under the name the game uses.</summary>
    public readonly GameObject? gameObject => hostObject;

    public readonly Transform? transform => EngineObject.IsAlive(poolObject) ? poolObject.Transform : null;

    public readonly PoolObjectExtents? Extents => Pool.instance.GetExtents(parameters);

    public readonly void SetLocalOrAnchoredPosition(Vector3 position)
    {
        if (EngineObject.IsAlive(poolObject))
        {
            poolObject.SetLocalOrAnchoredPosition(position);
        }
    }

    public readonly T? GetPoolObject<T>() where T : PoolObject => isValid ? poolObject as T : null;

    public void Despawn(bool preseeding, bool disableObject, bool moveObject)
    {
        var live = isValid;
        var held = handle;
        handle = 0;
        if (!live)
        {
            return;
        }
        if (EngineObject.IsAlive(poolObject))
        {
            poolObject.Despawn(preseeding, disableObject, moveObject);
        }
        else
        {
            ReleaseDestroyed(held);
        }
    }

    public void Kill()
    {
        var live = isValid;
        var held = handle;
        handle = 0;
        if (!live)
        {
            return;
        }
        if (EngineObject.IsAlive(poolObject))
        {
            poolObject.Kill(false, true, true);
        }
        else
        {
            ReleaseDestroyed(held);
        }
    }

    // A copy destroyed while spawned (its parent unloaded, say) can no longer go back itself; the pool
    // still frees its handle and forgets it.
    private readonly void ReleaseDestroyed(int held)
    {
        if (poolObject is not null)
        {
            Pool.instance.Despawn(held, parameters.Asset, false, true, true);
        }
    }

    /// <summary>Spawns again with the stored parameters once this reference is stale; a live one gives an empty reference.</summary>
    public PoolRef Respawn()
    {
        if (isValid)
        {
            return default;
        }
        var fresh = Pool.instance.Spawn<PoolObject>(parameters);
        poolObject = fresh.poolObject;
        handle = fresh.handle;
        return new PoolRef(parameters, poolObject, handle);
    }
}
