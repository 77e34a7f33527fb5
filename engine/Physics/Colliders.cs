using System.Numerics;

namespace Velta.Engine;

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Transform Transform => Collider.Transform;

    public readonly GameObject GameObject => Collider.GameObject;
}

/// <summary>
/// A shape that ray casts can hit. It follows its transform (the pose is re-read whenever the transform
/// changed) and takes part in queries while enabled on an active object.
/// </summary>
public abstract class Collider : Behaviour
{
    internal int _registryIndex = -1;
    internal int _treeSlot = -1;
    internal int _looseIndex = -1;
    internal int _movedFrame;
    private int _poseVersion = -1;
    private int _shapeVersion;
    private int _cachedShapeVersion = -1;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get
        {
            FitToMesh();
            return _center;
        }
        set
        {
            _center = value;
            _shapeSet = true;
            ShapeChanged();
        }
    }

    /// <summary>Centre or size was set by code, so the shape is not fitted to the mesh.</summary>
    [Cloned]
    private protected bool _shapeSet;

    [Cloned]
    private Vector3 _center;

    /// <summary>The collider's shape in world space, as an axis-aligned box.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    internal Bounds _bounds;

    private protected void ShapeChanged()
    {
        _shapeVersion++;
        if (_registryIndex >= 0)
        {
            BroadPhase.Changed(this);
        }
    }

    /// <summary>Brings the world shape up to date for the static tree; false while the shape may still be fitted to a mesh.</summary>
    internal bool SettleForTree()
    {
        Refresh();
        if (!_fitDone)
        {
            FitToMesh();
            Refresh();
        }
        return _fitDone;
    }

    private protected void SetFitted(Vector3 center) => _center = center;

    /// <summary>Brings the world shape up to date with the transform.</summary>
    private protected void Refresh()
    {
        if (!_fitDone)
        {
            FitToMesh();
        }
        var t = _transform ??= Transform;
        if (_cachedShapeVersion == _shapeVersion && _poseVersion == t.Version && _poseVersion >= 0)
        {
            return;
        }
        // Reading the pose cleans the transform, so the version read after it is the one any later change bumps.
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        UpdateWorldShape(position, rotation, scale);
        _poseVersion = t.Version;
        _cachedShapeVersion = _shapeVersion;
    }

    /// <summary>A shape nobody sized takes the bounds of the object's mesh when it is first used; set <see cref="_fitDone"/> once settled.</summary>
    private protected virtual void FitToMesh() => _fitDone = true;

    private protected bool _fitDone;
    private Transform? _transform;

    private protected abstract void UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale);

    private protected abstract bool RayWorld(Vector3 origin, Vector3 dir, out float t, out Vector3 normal);

    /// <summary>Tests the ray against this collider only, within <paramref name="maxDistance"/>; disabled colliders and inactive objects are never hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled || !Physics.ValidRay(ray, maxDistance))
        {
            return false;
        }
        return RaycastUnchecked(ray, Collision.Inverse(ray.Direction), maxDistance, ref hit);
    }

    internal bool RaycastUnchecked(in Ray ray, Vector3 inverseDirection, float maxDistance, ref RaycastHit hit)
    {
        Refresh();
        // Cheap box test first; most colliders of a query end here.
        if (!Collision.RayAabb(ray.Origin, inverseDirection, _bounds.Center - _bounds.Extents, _bounds.Center + _bounds.Extents, maxDistance))
        {
            return false;
        }
        if (!RayWorld(ray.Origin, ray.Direction, out var t, out var n) || t > maxDistance)
        {
            return false;
        }
        hit.Collider = this;
        hit.Distance = t;
        hit.Point = ray.Origin + (ray.Direction * t);
        hit.Normal = n;
        return true;
    }

    protected sealed override void OnEnable() => Physics.Register(this);

    protected sealed override void OnDisable() => Physics.Unregister(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, oriented and scaled by the transform.</summary>
public sealed class BoxCollider : Collider
{
    [Cloned]
    private Vector3 _size = Vector3.One;
    private Vector3 _worldCenter;
    private Quaternion _worldRotation;
    private Vector3 _half;
    private bool _fitted;

    /// <summary>Edge lengths in local space; unless set, the bounds of the object's mesh (1 m without one).</summary>
    public Vector3 Size
    {
        get
        {
            FitToMesh();
            return _size;
        }
        set
        {
            _size = value;
            _shapeSet = true;
            ShapeChanged();
        }
    }

    private protected override void FitToMesh()
    {
        if (_fitted || _shapeSet)
        {
            _fitDone = true;
            return;
        }
        // Fitted on first use rather than when added, so boxes added to inactive objects fit too.
        var filter = GameObject.GetComponent<MeshFilter>();
        if (filter is null)
        {
            _fitted = true;
            return;
        }
        if (filter.Mesh is { } mesh)
        {
            var b = mesh.Bounds;
            _fitted = true;
            SetFitted(b.Center);
            _size = b.Size;
            ShapeChanged();
        }
    }

    private protected override void UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _worldCenter = position + Vector3.Transform(Center * scale, rotation);
        _worldRotation = rotation;
        _half = Vector3.Abs(_size * scale) * 0.5f;
        _bounds = Bounds.Oriented(_worldCenter, _half, rotation);
    }

    private protected override bool RayWorld(Vector3 origin, Vector3 dir, out float t, out Vector3 normal) =>
        Collision.Box(origin, dir, _worldCenter, _worldRotation, _half, out t, out normal);
}

/// <summary>A sphere; its radius scales with the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Cloned]
    private float _radius = 0.5f;
    private Vector3 _worldCenter;
    private float _worldRadius;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    private protected override void UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _worldCenter = position + Vector3.Transform(Center * scale, rotation);
        _worldRadius = MathF.Abs(_radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        _bounds = new Bounds { Center = _worldCenter, Extents = new Vector3(_worldRadius) };
    }

    private protected override bool RayWorld(Vector3 origin, Vector3 dir, out float t, out Vector3 normal) =>
        Collision.Sphere(origin, dir, _worldCenter, _worldRadius, out t, out normal);
}

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z); <see cref="Height"/> includes
/// both caps and is never less than the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Cloned]
    private float _radius = 0.5f;
    [Cloned]
    private float _height = 2f;
    [Cloned]
    private int _direction = 1;
    private Vector3 _worldCenter;
    private Vector3 _worldAxis;
    private float _halfSegment;
    private float _worldRadius;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction must be 0 (X), 1 (Y) or 2 (Z).");
            }
            _direction = value;
            ShapeChanged();
        }
    }

    private protected override void UpdateWorldShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _worldCenter = position + Vector3.Transform(Center * scale, rotation);
        var axisLocal = _direction == 0 ? MathX.Right : _direction == 1 ? MathX.Up : MathX.Forward;
        _worldAxis = Vector3.Transform(axisLocal, rotation);
        var along = MathF.Abs(scale[_direction]);
        var across = _direction == 0 ? MaxAbs(scale.Y, scale.Z) : _direction == 1 ? MaxAbs(scale.X, scale.Z) : MaxAbs(scale.X, scale.Y);
        _worldRadius = MathF.Abs(_radius) * across;
        _halfSegment = MathF.Max(0f, (MathF.Abs(_height) * along * 0.5f) - _worldRadius);
        _bounds = new Bounds { Center = _worldCenter, Extents = (Vector3.Abs(_worldAxis) * _halfSegment) + new Vector3(_worldRadius) };
    }

    private protected override bool RayWorld(Vector3 origin, Vector3 dir, out float t, out Vector3 normal) =>
        Collision.Capsule(origin, dir, _worldCenter, _worldAxis, _halfSegment, _worldRadius, out t, out normal);
}
