/*
 * Stores shader values under integer property ids, first in a general set and then in a material
 * that adds a shader, a render queue and keywords. The name overloads turn a name into an id
 * through Shader.PropertyToId and pass it on. Floats, colours and vectors end up in one Vector4
 * table and textures in a second, and each write to them raises Version so that a reader can
 * notice the change. One default material is built on first use and shared until Reset drops it.
 */
using System.Numerics;

namespace Velta.Engine;

/// <summary>Named colour, float, vector and texture values, by property id.</summary>
public class PropertySet
{
    /// <summary>
    /// Floats, colours and vectors share this table, so an id holds one value whatever its kind:
    /// SetColor followed by SetFloat on the same id leaves only the float in X, with Y, Z and W
    /// zero.
    /// </summary>
    internal readonly Dictionary<int, Vector4> _vectors = [];
    internal readonly Dictionary<int, Texture?> _textures = [];

    /// <summary>
    /// Rises even when the new value equals the old one, so compare it for difference only.
    /// </summary>
    public int Version { get; private set; }

    public void SetFloat(string name, float value) => SetVector(Shader.PropertyToId(name), new Vector4(value, 0, 0, 0));

    public void SetFloat(int id, float value) => SetVector(id, new Vector4(value, 0, 0, 0));

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToId(name), value);

    public void SetColor(int id, Color value) => SetVector(id, new Vector4(value.R, value.G, value.B, value.A));

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToId(name), value);

    public void SetVector(int id, Vector4 value)
    {
        _vectors[id] = value;
        Version++;
    }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToId(name), value);

    public void SetTexture(int id, Texture? value)
    {
        // A null texture is stored as an entry, not removed, so HasValue stays true for the id
        // while GetTexture returns null.
        _textures[id] = value;
        Version++;
    }

    public float GetFloat(string name) => GetVector(Shader.PropertyToId(name)).X;

    public float GetFloat(int id) => GetVector(id).X;

    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    public Color GetColor(int id)
    {
        var v = GetVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));

    /// <summary>
    /// An unset id reads as the zero vector, so GetFloat gives 0 and GetColor gives four zeros.
    /// TryGetVector tells unset from zero.
    /// </summary>
    public virtual Vector4 GetVector(int id) => _vectors.GetValueOrDefault(id);

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));

    public Texture? GetTexture(int id) => _textures.GetValueOrDefault(id);

    public bool TryGetVector(int id, out Vector4 value) => _vectors.TryGetValue(id, out value);

    public bool TryGetTexture(int id, out Texture? value) => _textures.TryGetValue(id, out value);

    /// <summary>Whether a value has been set here for the id.</summary>
    public bool HasValue(int id) => _vectors.ContainsKey(id) || _textures.ContainsKey(id);

    public bool IsEmpty => _vectors.Count == 0 && _textures.Count == 0;

    public void Clear()
    {
        _vectors.Clear();
        _textures.Clear();
        Version++;
    }

    /// <summary>
    /// Replaces instead of merging: ids that other lacks are gone afterwards. The tables stay
    /// separate, but both sets refer to the same texture objects. Version goes up by one and does
    /// not take over other's number.
    /// </summary>
    internal void CopyFrom(PropertySet other)
    {
        _vectors.Clear();
        _textures.Clear();
        foreach (var kv in other._vectors)
        {
            _vectors[kv.Key] = kv.Value;
        }
        foreach (var kv in other._textures)
        {
            _textures[kv.Key] = kv.Value;
        }
        Version++;
    }
}

/// <summary>Per-renderer overrides of material values; setting a block on a renderer copies its values.</summary>
public sealed class MaterialPropertyBlock : PropertySet
{
}

/// <summary>A shader with its values. Copying a material copies every value and keyword.</summary>
public sealed class Material : PropertySet
{
    /// <summary>
    /// Matching is ordinal, so case counts. Keyword changes do not move Version.
    /// </summary>
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    public Material(Shader shader, string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name;
        // Both values are seeded because an unset id would read as zeros, giving a black tint and
        // a texture scale of 0.
        SetColor(Shader.ColorId, Engine.Color.White);
        SetVector(Shader.MainTexStId, new Vector4(1, 1, 0, 0));
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        // CopyFrom covers only the value tables, so state declared in this class has to be carried
        // over by its own lines here.
        CopyFrom(source);
        foreach (var k in source._keywords)
        {
            _keywords.Add(k);
        }
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    /// <summary>Opaque (2000) draws before transparent (3000 and above, blended, back to front).</summary>
    public int RenderQueue { get; set; } = OpaqueQueue;

    public bool IsTransparent => RenderQueue >= TransparentQueue;

    public Color Color
    {
        get => GetColor(Shader.ColorId);
        set => SetColor(Shader.ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(Shader.MainTexId);
        set => SetTexture(Shader.MainTexId, value);
    }

    public Vector2 MainTextureScale
    {
        get
        {
            var st = GetVector(Shader.MainTexStId);
            return new Vector2(st.X, st.Y);
        }
        set
        {
            // Scale sits in X and Y and offset in Z and W of one vector, so the other half is read
            // back and kept. Setting scale (2, 2) with offset (0.5, 0) stores (2, 2, 0.5, 0).
            var st = GetVector(Shader.MainTexStId);
            SetVector(Shader.MainTexStId, new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    public Vector2 MainTextureOffset
    {
        get
        {
            var st = GetVector(Shader.MainTexStId);
            return new Vector2(st.Z, st.W);
        }
        set
        {
            var st = GetVector(Shader.MainTexStId);
            SetVector(Shader.MainTexStId, new Vector4(st.X, st.Y, value.X, value.Y));
        }
    }

    /// <summary>Declared by the shader or set on this material.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToId(name));

    public bool HasProperty(int id) => Shader.Declares(id) || HasValue(id);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public override string ToString() => Name + " (Material)";

    private static Material? s_default;

    /// <summary>The shared white lit material of new primitives.</summary>
    public static Material Default => s_default ??= new Material(Shader.Lit, "Default-Material");

    /// <summary>
    /// The next read of Default builds a new material from the Shader.Lit of that moment, so
    /// changes made to the old shared one do not carry over.
    /// </summary>
    internal static void Reset() => s_default = null;
}
