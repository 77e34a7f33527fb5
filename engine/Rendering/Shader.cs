using System.Numerics;

namespace Velta.Engine;

/// <summary>How a shader lights a surface; the back end has one program per kind.</summary>
public enum ShaderKind
{
    /// <summary>Ambient, directional, point and spot lights, and fog.</summary>
    Lit,
    /// <summary>Colour times texture, fog only.</summary>
    Unlit,
}

/// <summary>A named shader with the properties it declares. Global values by name are shared by every material.</summary>
public sealed class Shader
{
    public const string LitName = "Velta/Lit";
    public const string UnlitName = "Velta/Unlit";

    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_idNames = [];
    private static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, Vector4> s_globals = [];
    private static int s_globalsVersion;
    private readonly HashSet<int> _properties = [];

    public static readonly int ColorId = PropertyToId("_Color");
    public static readonly int MainTexId = PropertyToId("_MainTex");
    public static readonly int MainTexStId = PropertyToId("_MainTex_ST");
    public static readonly int EmissionColorId = PropertyToId("_EmissionColor");

    static Shader() => RegisterBuiltIns();

    private Shader(string name, ShaderKind kind, string[] properties)
    {
        Name = name;
        Kind = kind;
        foreach (var p in properties)
        {
            _properties.Add(PropertyToId(p));
        }
    }

    public string Name { get; }

    public ShaderKind Kind { get; }

    public bool Declares(int propertyId) => _properties.Contains(propertyId);

    /// <summary>The shader of that name, or null when none is registered.</summary>
    public static Shader? Find(string name) => s_shaders.GetValueOrDefault(name);

    public static Shader Lit => s_shaders[LitName];

    public static Shader Unlit => s_shaders[UnlitName];

    /// <summary>Registers a named shader (content names such as a rim shader map onto one of our kinds).</summary>
    public static Shader Register(string name, ShaderKind kind, params string[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var s = new Shader(name, kind, properties);
        s_shaders[name] = s;
        return s;
    }

    /// <summary>A stable id for a property name, the same for the whole process.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_ids)
        {
            if (!s_ids.TryGetValue(name, out var id))
            {
                id = s_idNames.Count;
                s_idNames.Add(name);
                s_ids[name] = id;
            }
            return id;
        }
    }

    public static string IdToName(int id) => id >= 0 && id < s_idNames.Count ? s_idNames[id] : "";

    public static void SetGlobalFloat(string name, float value) => SetGlobalVector(PropertyToId(name), new Vector4(value, 0, 0, 0));

    public static void SetGlobalFloat(int id, float value) => SetGlobalVector(id, new Vector4(value, 0, 0, 0));

    public static void SetGlobalColor(string name, Color c) => SetGlobalVector(PropertyToId(name), new Vector4(c.R, c.G, c.B, c.A));

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToId(name), value);

    public static void SetGlobalVector(int id, Vector4 value)
    {
        s_globals[id] = value;
        s_globalsVersion++;
    }

    public static float GetGlobalFloat(string name) => GetGlobalVector(PropertyToId(name)).X;

    public static float GetGlobalFloat(int id) => GetGlobalVector(id).X;

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToId(name));

    public static Vector4 GetGlobalVector(int id) => s_globals.GetValueOrDefault(id);

    public static bool HasGlobal(int id) => s_globals.ContainsKey(id);

    /// <summary>Bumped when any global changes.</summary>
    public static int GlobalsVersion => s_globalsVersion;

    private static void RegisterBuiltIns()
    {
        s_shaders.Clear();
        Register(LitName, ShaderKind.Lit, "_Color", "_MainTex", "_MainTex_ST", "_EmissionColor");
        Register(UnlitName, ShaderKind.Unlit, "_Color", "_MainTex", "_MainTex_ST");
    }

    internal static void Reset()
    {
        s_globals.Clear();
        s_globalsVersion++;
        RegisterBuiltIns();
    }
}
