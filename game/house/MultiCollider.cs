using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>One shape for a prop made of many meshes: its own collider, then one per mesh below it.</summary>
public class MultiCollider : Behaviour
{
    public List<Collider?> colliders = [];
    public List<Renderer> rends = [];

    protected override void Awake()
    {
        colliders.Clear();
        if (GetComponent<Collider>() is { } own)
        {
            colliders.Add(own);
        }
        GameObject.GetComponentsInChildren(rends, includeInactive: true);
        foreach (var r in rends)
        {
            // An item held inside the prop (a bottle in a drawer) is a target of its own, not part of the prop's shape.
            if (r.Transform == Transform || r.GetComponent<ParticleEmitter>() is not null || HeldByAnotherTarget(r.Transform))
            {
                continue;
            }
            colliders.Add(r.GetComponent<Collider>() ?? FittedBox(r));
        }
    }

    private bool HeldByAnotherTarget(Transform t)
    {
        var own = GetComponent<LookyLoo>();
        return own is not null && t.GameObject.GetComponentInParent<LookyLoo>(includeInactive: true) is { } held && !ReferenceEquals(held, own);
    }

    // A box around what the renderer draws, in the renderer's own space.
    private static BoxCollider FittedBox(Renderer r)
    {
        var box = r.GameObject.AddComponent<BoxCollider>();
        var b = r.Bounds;
        var t = r.Transform;
        var scale = t.LossyScale;
        box.Center = t.InverseTransformPoint(b.Center);
        box.Size = new System.Numerics.Vector3(
            scale.X != 0f ? b.Size.X / MathF.Abs(scale.X) : b.Size.X,
            scale.Y != 0f ? b.Size.Y / MathF.Abs(scale.Y) : b.Size.Y,
            scale.Z != 0f ? b.Size.Z / MathF.Abs(scale.Z) : b.Size.Z);
        return box;
    }

    protected override void OnEnable() => SetCollidersEnabled(true);

    protected override void OnDisable() => SetCollidersEnabled(false);

    private void SetCollidersEnabled(bool on)
    {
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (!IsAlive(c))
            {
                colliders.RemoveAt(i);
                continue;
            }
            c.Enabled = on;
        }
    }

    /// <summary>The first collider in list order that the ray hits within the distance (not the nearest).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float distance)
    {
        hit = default;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!IsAlive(c))
            {
                colliders.RemoveAt(i);
                i--;
                continue;
            }
            if (!c.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            if (c.Raycast(ray, out hit, distance))
            {
                return true;
            }
        }
        hit = default;
        return false;
    }
}
