/*
 * Holds an object's local pose and links, and derives its world pose only when something reads it.
 * Setters write local values and call MarkDirty, which passes the dirty state down; world getters
 * call UpdateWorld, which first brings the ancestors up to date. The rule behind both is that a
 * clean transform has only clean ancestors. World setters convert through the parent into local
 * values, so the local pose is the single source. SetParent, DetachForDestroy and SiblingIndex
 * keep the child lists and the scene's root list in step with the parent links.
 */
using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the hierarchy itself.
/// World values are cached and recomputed when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> _children = [];

    // Children whose world state is clean. Only they can need marking when this one changes (a dirty
    // transform's descendants are dirty already), so moving a parent of many children costs what was read.
    private List<Transform>? _cleanChildren;
    /// <summary>
    /// True while this transform is in its parent's _cleanChildren. It stays true after this
    /// transform alone becomes dirty, so the list may hold dirty entries but no duplicates.
    /// </summary>
    private bool _listedClean;

    // Enabled colliders on this object; a change of pose tells the physics broad phase about them.
    internal int _colliderCount;

    /// <summary>
    /// Starts dirty, so the first world read computes the cached values below.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Bumped on every change of this transform or an ancestor; render and physics caches key on it.</summary>
    public int Version { get; private set; }

    internal Transform()
    {
    }

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // An all-zero rotation (a default value) means none; normalising it would give NaN everywhere below.
            _localRotation = value.LengthSquared() > 1e-12f ? Quaternion.Normalize(value) : Quaternion.Identity;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }
        // The value is turned into the parent's space: under an unrotated parent at x = 10 with
        // scale 2, a world x of 14 is stored as local 2.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        // World rotation is parent times local, so the parent's inverse has to be multiplied on
        // the left.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale as the product of local scales (ignores skew from rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value, MathX.Up);
    }

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);

    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that both changes share one MarkDirty.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        // Scale, then rotation, then translation; InverseTransformPoint undoes them in the reverse
        // order.
        return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var local = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        // An axis whose scale is zero cannot be inverted, and Div gives 0 for it.
        return new Vector3(Div(local.X, _lossyScale.X), Div(local.Y, _lossyScale.Y), Div(local.Z, _lossyScale.Z));
    }

    /// <summary>
    /// Applies rotation only, so the length is kept; TransformVector applies scale as well, and
    /// neither adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local)
    {
        UpdateWorld();
        return Vector3.Transform(local * _lossyScale, _worldRotation);
    }

    /// <summary>
    /// The delta is in world units either way: relativeToSelf turns it by the rotation but does not
    /// scale it.
    /// </summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees about the object's own axes, or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = MathX.Euler(eulerDegrees);
        if (relativeToSelf)
        {
            // Multiplying on the right turns about the object's own axes; the other branch
            // multiplies on the left to turn about the world's.
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void RotateAround(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        // The axis is brought into world space because the turn is applied on the left of the
        // world rotation. Only orientation changes; the position stays.
        var q = MathX.AngleAxis(degrees, relativeToSelf ? TransformDirection(axis) : axis);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition, Vector3 up)
    {
        var d = worldPosition - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (d.LengthSquared() > 1e-12f)
        {
            Rotation = MathX.LookRotation(d, up);
        }
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, MathX.Up);

    public void LookAt(Transform target) => LookAt(target.Position, MathX.Up);

    /// <summary>
    /// Counts a transform as a child of itself, which SetParent relies on to refuse parenting an
    /// object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Position among the parent's children, or among the scene's roots for an object without a
    /// parent; 0 when there is no scene.
    /// </summary>
    public int SiblingIndex
    {
        get
        {
            if (_parent is not null)
            {
                return _parent._children.IndexOf(this);
            }
            return GameObject.Scene?._roots.IndexOf(GameObject) ?? 0;
        }
        set
        {
            var list = _parent?._children;
            if (list is not null)
            {
                list.Remove(this);
                // The clamp sees the count after removal, so the largest index means append: with
                // four siblings, int.MaxValue becomes 3, the last slot.
                list.Insert(Math.Clamp(value, 0, list.Count), this);
            }
            else if (GameObject.Scene is { } scene)
            {
                scene._roots.Remove(GameObject);
                scene._roots.Insert(Math.Clamp(value, 0, scene._roots.Count), GameObject);
            }
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>A direct child by name, or a descendant by a path such as "Canvas/Peek Stick".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        // Start may equal the length after a trailing slash; the segment is then empty and matches
        // only a child with an empty name.
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            // Takes the first child with the name and does not come back to try a later one. If
            // two children are called "A" and only the second holds "B", "A/B" gives null.
            foreach (var c in current._children)
            {
                if (segment.SequenceEqual(c.GameObject.Name))
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
            if (slash < 0)
            {
                break;
            }
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of the descendants (this transform excluded).</summary>
    public Transform? FindDeep(string name)
    {
        // Checks a child, then its whole subtree, before the next sibling, so a deep match under
        // the first child comes before a direct second child.
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }
            var found = c.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public Transform? FindDeep(Func<Transform, bool> predicate)
    {
        foreach (var c in _children)
        {
            if (predicate(c))
            {
                return c;
            }
            var found = c.FindDeep(predicate);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Text path from the root, "Root/Child/Leaf".</summary>
    public string GetPath() => _parent is null ? GameObject.Name : _parent.GetPath() + "/" + GameObject.Name;

    /// <summary>
    /// Moves this transform under another parent, or to the scene's roots when parent is null. With
    /// worldPositionStays the local pose is recomputed to hold the world pose; without it the local
    /// values stay and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }
        // A link to a descendant would close a loop, and the walks up the parents, such as Root,
        // would not end.
        if (parent is not null && parent.IsChildOf(this))
        {
            EngineLog.Error("Cannot parent '" + GameObject.Name + "' under its own descendant '" + parent.GameObject.Name + "'.", GameObject);
            return;
        }
        // Must be read before the links change, since they depend on the old parent. Reading also
        // leaves this transform clean, so the MarkDirty below takes full effect and reaches the
        // descendants that were read.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var go = GameObject;
        // Has to come after the reads above, which may list this transform again, and before
        // _parent changes.
        UnlistClean();
        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            go.Scene?._roots.Remove(go);
        }
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (!ReferenceEquals(go.Scene, parent.GameObject.Scene))
            {
                go.SetSceneRecursive(parent.GameObject.Scene);
            }
        }
        else
        {
            // The scene is unchanged here, so a detached object becomes a root of the scene it was
            // already in.
            go.Scene?._roots.Add(go);
        }
        if (worldPositionStays)
        {
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides per axis: world scale 2 under a parent of scale 4 becomes local 0.5. A
            // parent axis of scale zero gives 0.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        World.RefreshActive(go);
    }

    /// <summary>
    /// Removes this transform from its parent or from the scene's roots. Its own children stay
    /// linked to it, and nothing is marked dirty.
    /// </summary>
    internal void DetachForDestroy()
    {
        UnlistClean();
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            GameObject.Scene?._roots.Remove(GameObject);
        }
    }

    private void MarkDirty()
    {
        // A dirty transform always has dirty descendants (reading a child cleans its ancestors first),
        // so a second change before the next read has nothing more to do. Caches that saw the clean
        // state already see a changed version.
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        // Counts changes from clean to dirty, not single writes: three moves with no world read
        // between them raise it by at most one.
        Version++;
        if (_colliderCount > 0)
        {
            Physics.TransformChanged(this);
        }
        var clean = _cleanChildren;
        if (clean is null || clean.Count == 0)
        {
            return;
        }
        for (var i = 0; i < clean.Count; i++)
        {
            var c = clean[i];
            // The flag is cleared here because the whole list is emptied after the loop; a child
            // whose flag stayed set would not be listed at its next read and would miss later
            // changes.
            c._listedClean = false;
            if (ReferenceEquals(c._parent, this))
            {
                c.MarkDirty();
            }
        }
        clean.Clear();
    }

    /// <summary>
    /// Call while _parent is still the parent whose list holds this transform; afterwards the entry
    /// could not be found.
    /// </summary>
    private void UnlistClean()
    {
        if (_listedClean)
        {
            _parent?._cleanChildren?.Remove(this);
            _listedClean = false;
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Cleans the chain from the root down, which keeps the rule that nothing clean hangs
            // below something dirty.
            _parent.UpdateWorld();
            // Normalised at each level so that rounding errors do not build up along a deep chain.
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            // The parent's scale and rotation act on the offset: local x = 3 under an unrotated
            // parent at x = 10 with scale 2 gives 16.
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
        // Without this entry the parent's next change would not reach this transform and its
        // cached pose would go stale. A root has no parent to list it.
        if (_parent is not null && !_listedClean)
        {
            (_parent._cleanChildren ??= []).Add(this);
            _listedClean = true;
        }
    }

    /// <summary>
    /// Gives 0 for a divisor near zero, so a flattened axis does not spread infinity or NaN into
    /// local values: 6 / 2 is 3, 6 / 0 is 0.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
