using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// Something drawn. While enabled on an active object it is in <see cref="RenderWorld.Renderers"/>.
/// Reading <see cref="Material"/> gives the renderer its own copy of the shared material on first use.
/// </summary>
public abstract class Renderer : Behaviour, ITemplateCloneHooks
{
    internal int _registryIndex = -1;
    [Cloned]
    private Material? _sharedMaterial;
    private Material? _instance;
    private readonly MaterialPropertyBlock _block = new();
    private int _matrixVersion = -1;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first access.</summary>
    public Material Material
    {
        get
        {
            if (_instance is null)
            {
                var src = _sharedMaterial ?? Material.Default;
                _instance = new Material(src) { Name = src.Name + " (Instance)" };
                _sharedMaterial = _instance;
            }
            return _instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Overrides drawn on top of the material; empty when none were set.</summary>
    public MaterialPropertyBlock PropertyBlock => _block;

    /// <summary>Copies the block's values onto this renderer; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            _block.Clear();
        }
        else
        {
            _block.CopyFrom(block);
        }
    }

    /// <summary>Copies this renderer's overrides into <paramref name="block"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => block.CopyFrom(_block);

    public bool HasPropertyBlock => !_block.IsEmpty;

    // The block is owned by each renderer, so a copy gets its own values rather than a shared block.
    void ITemplateCloneHooks.OnCloned(Component original, Func<EngineObject, EngineObject> remap) =>
        _block.CopyFrom(((Renderer)original)._block);

    /// <summary>Object to world, cached until the transform changes.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var t = Transform;
            if (_matrixVersion != t.Version || _matrixVersion < 0)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                var scale = t.LossyScale;
                _localToWorld = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
                _matrixVersion = t.Version;
            }
            return _localToWorld;
        }
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    protected sealed override void OnEnable() => RenderWorld.Add(RenderWorld.s_renderers, this, ref _registryIndex);

    protected sealed override void OnDisable() => RenderWorld.Remove(RenderWorld.s_renderers, ref _registryIndex);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [field: Cloned]
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private int _boundsMatrixVersion = -1;
    private int _boundsMesh = -1;
    private Bounds _bounds;

    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }
            return _filter?.Mesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            var t = Transform;
            if (mesh is null)
            {
                return new Bounds { Center = t.Position };
            }
            var key = HashCode.Combine(mesh.Id, mesh.Version);
            if (_boundsMatrixVersion != t.Version || _boundsMesh != key || _boundsMatrixVersion < 0)
            {
                var m = LocalToWorldMatrix;
                var local = mesh.Bounds;
                var center = Vector3.Transform(local.Center, m);
                var e = local.Extents;
                var ext = new Vector3(
                    (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
                    (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
                    (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
                _bounds = new Bounds { Center = center, Extents = ext };
                _boundsMatrixVersion = t.Version;
                _boundsMesh = key;
            }
            return _bounds;
        }
    }
}

/// <summary>Builds primitive objects: a mesh, the default material and a matching collider.</summary>
public static class Primitives
{
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = Material.Default;
        switch (type)
        {
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Plane:
                go.AddComponent<BoxCollider>().Size = new Vector3(10, 0, 10);
                break;
            case PrimitiveType.Quad:
                go.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0);
                break;
        }
        return go;
    }
}
