using System.Globalization;
using System.Reflection;
using System.Text;
using Velta.Engine;

namespace Olvane.SharedCore;

/// <summary>
/// Helpers over run-time type information: a loose cast with a cached operator search, type lookup by
/// full name with a cache that remembers misses, readable type names, editor display names, plurals, and
/// small questions about collections, fields, assemblies and the call stack.
/// </summary>
public static class ReflectionUtil
{
    /// <summary>Namespace prefix given to a short name before the engine's assembly is asked for it.</summary>
    public const string EngineNamespacePrefix = "Velta.Engine.";

    /// <summary>Name of the editor-only assembly; it does not exist in a player build.</summary>
    public const string EditorAssemblyName = "Olvane.SharedCore.Editor";

    private const int RecentlyCompiledSeconds = 30;

    // Assemblies searched first by GetType, in order. The foundation cannot reference the layers above it,
    // so the framework (the unit holding the entry store) and the game register themselves here.
    private static readonly List<Assembly> s_typeSearchAssemblies = [];

    public readonly struct TypePair : IEquatable<TypePair>
    {
        public readonly Type Item1;
        public readonly Type Item2;

        public TypePair(Type item1, Type item2)
        {
            Item1 = item1;
            Item2 = item2;
        }

        public static bool operator ==(TypePair a, TypePair b) => a.Equals(b);

        public static bool operator !=(TypePair a, TypePair b) => !a.Equals(b);

        public override bool Equals(object? obj) => obj is TypePair other && Equals(other);

        public override int GetHashCode() => unchecked((Item1?.GetHashCode() ?? 0) * 31 + (Item2?.GetHashCode() ?? 0));

        public override string ToString() =>
            typeof(TypePair).FullName + "(" + Item1?.FullName + ", " + Item2?.FullName + ")";

        public bool Equals(TypePair other) => Item1 == other.Item1 && Item2 == other.Item2;
    }

    internal static class LooseStatics
    {
        public static readonly object Sync = new();
        public static readonly Dictionary<TypePair, MethodInfo?> CastLookup = new(EquatableComparer<TypePair>.Default);
        public static readonly Type[] SingleTypeArray = new Type[1];
        public static readonly object?[] SingleObjectArray = new object?[1];
    }

    internal static class TypeStatics
    {
        public static readonly Dictionary<string, Type?> TypeLookup = new(StringComparer.Ordinal);
    }

    /// <summary>The registered search assemblies, in the order <see cref="GetType(string)"/> asks them.</summary>
    public static IReadOnlyList<Assembly> TypeSearchAssemblies => s_typeSearchAssemblies;

    /// <summary>
    /// Adds an assembly to the end of the type search. Registering again changes nothing. Earlier answers
    /// of the lookup, misses included, are forgotten so the new assembly takes part at once.
    /// </summary>
    public static void AddTypeSearchAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (s_typeSearchAssemblies.Contains(assembly))
        {
            return;
        }
        s_typeSearchAssemblies.Add(assembly);
        TypeStatics.TypeLookup.Clear();
    }

    public static object? LooseCast(object? value, Type castType) => LooseCast(value, castType, null);

    public static T LooseCast<T>(object? value) => value is T t ? t : LooseCast<T>(value, null);

    public static T LooseCast<T>(object? value, CultureInfo? culture) =>
        value is T t ? t : (T)LooseCast(value, typeof(T), culture)!;

    /// <summary>
    /// Converts an untyped value: itself when the type accepts it; a default for null; the standard value
    /// conversion between convertible types (an enumeration target receives its underlying integer type);
    /// else a public implicit or explicit operator of the target type, searched once per pair.
    /// </summary>
    public static object? LooseCast(object? value, Type castType, CultureInfo? culture)
    {
        if (castType is null)
        {
            throw new NullReferenceException("LooseCast needs a target type (castType was null).");
        }
        if (castType.IsInstanceOfType(value))
        {
            return value;
        }
        if (value is null)
        {
            return castType.IsValueType ? Activator.CreateInstance(castType) : null;
        }
        if (value is IConvertible && IsConvertibleCode(Type.GetTypeCode(castType)))
        {
            return Convert.ChangeType(value, Type.GetTypeCode(castType), culture ?? CultureInfo.CurrentCulture);
        }
        var pair = new TypePair(value.GetType(), castType);
        lock (LooseStatics.Sync)
        {
            if (!LooseStatics.CastLookup.TryGetValue(pair, out var method))
            {
                method = LooseCast_GetConversionFunc(pair.Item1, castType);
                LooseStatics.CastLookup.Add(pair, method);
            }
            if (method is not null)
            {
                LooseStatics.SingleObjectArray[0] = value;
                try
                {
                    return method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, LooseStatics.SingleObjectArray, null);
                }
                finally
                {
                    LooseStatics.SingleObjectArray[0] = null;
                }
            }
        }
        throw new NotSupportedException(
            "No conversion from " + pair.Item1.FullName + " to " + castType.FullName + " is known.");
    }

    private static bool IsConvertibleCode(TypeCode code) =>
        code is not (TypeCode.Empty or TypeCode.Object or TypeCode.DBNull);

    // Only the target type is searched; the operator must return exactly that type.
    private static MethodInfo? LooseCast_GetConversionFunc(Type valueType, Type castType)
    {
        LooseStatics.SingleTypeArray[0] = valueType;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var method = castType.GetMethod("op_Implicit", flags, null, LooseStatics.SingleTypeArray, null)
            ?? castType.GetMethod("op_Explicit", flags, null, LooseStatics.SingleTypeArray, null);
        return method is not null && method.ReturnType == castType ? method : null;
    }

    /// <summary>The type's name, with generic arguments spelled out (List&lt;Int32&gt;) and nesting shown with ".".</summary>
    public static string GetNameForType(Type type) => BuildTypeName(type, false);

    /// <summary>As <see cref="GetNameForType"/>, with namespaces.</summary>
    public static string GetFullNameForType(Type type) => BuildTypeName(type, true);

    private static string BuildTypeName(Type type, bool full)
    {
        ArgumentNullException.ThrowIfNull(type);
        // A generic parameter's declaring type is the generic type itself; treating it as nested would
        // recurse without end.
        if (type.IsGenericParameter)
        {
            return type.Name;
        }
        if (!type.IsGenericType && !type.IsNested)
        {
            return full ? type.FullName ?? type.Name : type.Name;
        }
        var sb = new StringBuilder();
        AppendTypeName(sb, type, full);
        return sb.ToString();
    }

    private static void AppendTypeName(StringBuilder sb, Type type, bool full)
    {
        if (type.IsGenericParameter)
        {
            sb.Append(type.Name);
            return;
        }
        if (type.IsNested && type.DeclaringType is { } outer)
        {
            AppendTypeName(sb, outer, full);
            sb.Append('.');
        }
        else if (full && !string.IsNullOrEmpty(type.Namespace))
        {
            sb.Append(type.Namespace).Append('.');
        }
        if (!type.IsGenericType)
        {
            sb.Append(type.Name);
            return;
        }
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        sb.Append(tick < 0 ? name : name[..tick]).Append('<');
        var args = type.GetGenericArguments();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }
            AppendTypeName(sb, args[i], full);
        }
        sb.Append('>');
    }

    /// <summary>
    /// A member name as an editor shows it: the prefix "_", "k" before a capital or "m_" dropped, the first
    /// letter capitalised and, with spaces, a blank before each capital or digit that follows a lower-case letter.
    /// </summary>
    public static string GetInspectorDisplayName(string? memberName, bool allowSpaces)
    {
        if (string.IsNullOrEmpty(memberName))
        {
            return string.Empty;
        }
        var start = 0;
        if (memberName[0] == '_')
        {
            start = 1;
        }
        else if (memberName.Length > 1 && memberName[0] == 'k' && memberName[1] is >= 'A' and <= 'Z')
        {
            start = 1;
        }
        else if (memberName.StartsWith("m_", StringComparison.Ordinal))
        {
            start = 2;
        }
        if (start >= memberName.Length)
        {
            return string.Empty;
        }
        var sb = new StringBuilder(memberName.Length * 2);
        sb.Append(char.ToUpperInvariant(memberName[start]));
        if (!allowSpaces)
        {
            sb.Append(memberName, start + 1, memberName.Length - start - 1);
            return sb.ToString();
        }
        var previousLower = false;
        for (var i = start + 1; i < memberName.Length; i++)
        {
            var c = memberName[i];
            if (c is (>= 'A' and <= 'Z') or (>= '0' and <= '9') && previousLower)
            {
                sb.Append(' ');
            }
            sb.Append(c);
            previousLower = c is >= 'a' and <= 'z';
        }
        return sb.ToString();
    }

    /// <summary>A simple English plural, good enough for editor labels.</summary>
    public static string? Pluralize(string? word)
    {
        if (string.IsNullOrEmpty(word))
        {
            return word;
        }
        if (word.EndsWith("Die", StringComparison.Ordinal))
        {
            return word[..^3] + "Dice";
        }
        var c = word[^1];
        var hasP = word.Length > 1;
        var p = hasP ? word[^2] : '\0';
        var pLower = hasP && p is >= 'a' and <= 'z';
        if (c is (>= 'A' and <= 'Z') or (>= '0' and <= '9'))
        {
            return word + "s";
        }
        if (c is not (>= 'a' and <= 'z'))
        {
            return word;
        }
        switch (c)
        {
            case 'h':
                if (!hasP)
                {
                    return "hs";
                }
                return !pLower || p == 't' ? word + "s" : word + "es";
            case 'o':
                if (!hasP)
                {
                    return "os";
                }
                return pLower ? word + "es" : word + "s";
            case 's':
            case 'z':
                return word + "es";
            case 'y':
                if (!hasP)
                {
                    return "ys";
                }
                if (!pLower || p is 'a' or 'e' or 'i' or 'o')
                {
                    return word + "s";
                }
                if (p == 'u')
                {
                    return word.Length > 2 && char.ToLowerInvariant(word[^3]) == 'q' ? word[..^1] + "ies" : word + "s";
                }
                return word[..^1] + "ies";
            default:
                return word + "s";
        }
    }

    /// <summary>
    /// The type of that exact full name, or null; answers, misses included, are cached. Searched: the
    /// registered assemblies in order, the foundation, then the engine (a name without "." gets the
    /// engine's namespace first). A null name has no type.
    /// </summary>
    public static Type? GetType(string? fullyQualifiedTypeName)
    {
        if (fullyQualifiedTypeName is null)
        {
            return null;
        }
        var lookup = TypeStatics.TypeLookup;
        if (!lookup.TryGetValue(fullyQualifiedTypeName, out var type))
        {
            type = GetNonCachedType(fullyQualifiedTypeName);
            lookup.Add(fullyQualifiedTypeName, type);
        }
        return type;
    }

    private static Type? GetNonCachedType(string name)
    {
        var foundation = typeof(ManagedEntry).Assembly;
        foreach (var assembly in s_typeSearchAssemblies)
        {
            if (FindType(assembly, name) is { } found)
            {
                return found;
            }
        }
        if (!s_typeSearchAssemblies.Contains(foundation) && FindType(foundation, name) is { } own)
        {
            return own;
        }
        var engineName = name.Contains('.', StringComparison.Ordinal) ? name : EngineNamespacePrefix + name;
        return FindType(typeof(EngineObject).Assembly, engineName);
    }

    private static Type? FindType(Assembly assembly, string name)
    {
        try
        {
            return assembly.GetType(name, false, false);
        }
        catch (Exception e) when (e is ArgumentException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    public static Type? GetEditorType(string? typeName)
    {
        var type = GetType(typeName);
        if (type is not null || typeName is null)
        {
            return type;
        }
        return GetAssembly(EditorAssemblyName) is { } editor ? FindType(editor, typeName) : null;
    }

    /// <summary>Loads an assembly by name; a missing one gives null, other failures reach the caller.</summary>
    public static Assembly? GetAssembly(string assemblyName)
    {
        try
        {
            return Assembly.Load(assemblyName);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when the assembly's file was written less than 30 seconds ago (UTC clock).</summary>
    public static bool IsAssemblyRecentlyCompiled(string assemblyName)
    {
        var assembly = GetAssembly(assemblyName);
        if (assembly is null || string.IsNullOrEmpty(assembly.Location))
        {
            return false;
        }
        var age = Time.UtcNow - File.GetLastWriteTimeUtc(assembly.Location);
        return age >= TimeSpan.Zero && age < TimeSpan.FromSeconds(RecentlyCompiledSeconds);
    }

    public static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    public static bool IsArrayOrList(Type type) => type.IsArray || IsGenericList(type);

    public static bool IsDictionary(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    public static Type? GetElementType(Type collectionType)
    {
        if (collectionType.IsArray)
        {
            return collectionType.GetElementType();
        }
        return IsGenericList(collectionType) ? collectionType.GetGenericArguments()[0] : null;
    }

    public static Type? GetKeyType(FieldInfo fieldInfo)
    {
        var args = fieldInfo.FieldType.GetGenericArguments();
        return args.Length > 0 ? args[0] : null;
    }

    /// <summary>
    /// A field of the type or its bases. Non-public fields are not inherited by a flattened lookup, so for
    /// them each type of the chain is asked in turn.
    /// </summary>
    public static FieldInfo? GetFieldInHierarchy(Type type, string fieldName, BindingFlags flags)
    {
        ArgumentNullException.ThrowIfNull(type);
        if ((flags & BindingFlags.NonPublic) == 0)
        {
            return type.GetField(fieldName, (flags & ~BindingFlags.DeclaredOnly) | BindingFlags.FlattenHierarchy);
        }
        var declaredFlags = (flags & ~BindingFlags.FlattenHierarchy) | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetField(fieldName, declaredFlags) is { } field)
            {
                return field;
            }
        }
        return null;
    }

    /// <summary>The current stack trace from the caller's frame (plus <paramref name="frameOffset"/>), without carriage returns.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static string GetStackTrace(int frameOffset)
    {
        var trace = Environment.StackTrace;
        var index = 0;
        for (var skipped = 0; skipped < frameOffset + 2; skipped++)
        {
            var lineEnd = trace.IndexOf('\n', index);
            if (lineEnd < 0)
            {
                return string.Empty;
            }
            index = lineEnd + 1;
        }
        return trace[index..].Replace("\r", string.Empty, StringComparison.Ordinal);
    }
}
