using System.Reflection;

namespace Velta.Engine;

/// <summary>
/// The known types that stored data may name with a "$type" tag. Data never names a run-time type
/// directly: a tag resolves only against this list, and only to a type the caller's field or request accepts.
/// Types are program metadata, so the list lives for the process.
/// </summary>
public static class DataTypes
{
    public const string TagKey = "$type";

    private static readonly Dictionary<string, Type> s_byTag = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> s_byType = [];
    private static readonly Lock s_lock = new();

    /// <summary>Registers a type under a tag (its short name by default). Registering the same pair again is allowed.</summary>
    public static void Register(Type type, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        tag ??= type.Name;
        ArgumentException.ThrowIfNullOrEmpty(tag);
        if (type.IsAbstract || type.IsInterface ||
            (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null))
        {
            throw new ArgumentException("Type '" + type.FullName + "' cannot be built from data: it needs to be concrete with a parameterless constructor.", nameof(type));
        }
        lock (s_lock)
        {
            if (s_byTag.TryGetValue(tag, out var existing))
            {
                if (existing == type)
                {
                    return;
                }
                throw new ArgumentException("The data type tag '" + tag + "' already names '" + existing.FullName + "'.", nameof(tag));
            }
            s_byTag[tag] = type;
            s_byType.TryAdd(type, tag);
        }
    }

    public static void Register<T>(string? tag = null) => Register(typeof(T), tag);

    public static Type? Find(string tag)
    {
        lock (s_lock)
        {
            return s_byTag.GetValueOrDefault(tag);
        }
    }

    public static string? TagOf(Type type)
    {
        lock (s_lock)
        {
            return s_byType.GetValueOrDefault(type);
        }
    }
}
