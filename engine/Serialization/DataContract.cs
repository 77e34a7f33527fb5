using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velta.Engine;

/// <summary>What the serializer and the template cloner do with a stored field's value.</summary>
internal enum DataKind : byte
{
    Bool,
    Int8,
    UInt8,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Int64,
    UInt64,
    Single,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Reference,
    Array,
    List,
    Record,
}

/// <summary>A stored type: its kind, and for collections the element's stored type.</summary>
internal sealed class DataType
{
    public required Type Type { get; init; }

    public required DataKind Kind { get; init; }

    public DataType? Element { get; init; }

    /// <summary>Reference types may hold null; plain values never do.</summary>
    public bool Nullable => !Type.IsValueType;
}

/// <summary>A field the serializer stores: public, or non-public and marked, in declared order.</summary>
internal sealed class DataField
{
    public required FieldInfo Info { get; init; }

    /// <summary>The key in stored data; an auto-property's backing field is stored under the property's name.</summary>
    public required string Name { get; init; }

    public required DataType Type { get; init; }
}

/// <summary>
/// Which fields of a type are stored and how. A type's stored fields are its instance fields that are public
/// or marked <see cref="SerializeFieldAttribute"/> (read-only only when marked), not <see cref="NonSerializedAttribute"/>,
/// of a storable type, in declaration order with those of base classes first. The engine's own base classes
/// contribute nothing. Embedded records must be marked <see cref="SerializableAttribute"/>; fields of other
/// types are not stored, as in the usual component convention.
/// </summary>
internal static class DataContract
{
    private static readonly ConcurrentDictionary<Type, DataField[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, DataType?> s_types = new();

    public static DataField[] FieldsOf(Type type) => s_fields.GetOrAdd(type, Build);

    /// <summary>The stored form of a type, or null when values of it are not stored.</summary>
    public static DataType? TypeOf(Type type) => s_types.GetOrAdd(type, t => Classify(t, allowCollection: true));

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component) ||
        t == typeof(Behaviour) || t == typeof(DataAsset);

    private static DataField[] Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        var fields = new List<DataField>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                var marked = f.IsDefined(typeof(SerializeFieldAttribute), false);
                // A marked field stays stored when made read-only (as style analysers suggest for fields
                // only the serializer writes); an unmarked read-only field is not stored.
                if ((f.IsInitOnly && !marked) || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    continue;
                }
                if (!f.IsPublic && !marked)
                {
                    continue;
                }
                var stored = TypeOf(f.FieldType);
                if (stored is null)
                {
                    continue;
                }
                fields.Add(new DataField { Info = f, Name = StoredName(f), Type = stored });
            }
        }
        return [.. fields];
    }

    private static string StoredName(FieldInfo f)
    {
        var n = f.Name;
        if (n.StartsWith('<') && f.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            var end = n.IndexOf('>', StringComparison.Ordinal);
            if (end > 1)
            {
                return n[1..end];
            }
        }
        return n;
    }

    private static DataType? Classify(Type t, bool allowCollection)
    {
        DataKind? simple = Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => DataKind.Bool,
            TypeCode.SByte => DataKind.Int8,
            TypeCode.Byte => DataKind.UInt8,
            TypeCode.Int16 => DataKind.Int16,
            TypeCode.UInt16 => DataKind.UInt16,
            TypeCode.Int32 => DataKind.Int32,
            TypeCode.UInt32 => DataKind.UInt32,
            TypeCode.Int64 => DataKind.Int64,
            TypeCode.UInt64 => DataKind.UInt64,
            TypeCode.Single => DataKind.Single,
            TypeCode.Double => DataKind.Double,
            TypeCode.String => DataKind.String,
            _ => null,
        };
        if (t.IsEnum)
        {
            simple = DataKind.Enum;
        }
        else if (t == typeof(Vector2))
        {
            simple = DataKind.Vector2;
        }
        else if (t == typeof(Vector3))
        {
            simple = DataKind.Vector3;
        }
        else if (t == typeof(Vector4))
        {
            simple = DataKind.Vector4;
        }
        else if (t == typeof(Quaternion))
        {
            simple = DataKind.Quaternion;
        }
        else if (t == typeof(Color))
        {
            simple = DataKind.Color;
        }
        else if (typeof(EngineObject).IsAssignableFrom(t))
        {
            simple = DataKind.Reference;
        }
        if (simple is { } kind)
        {
            return new DataType { Type = t, Kind = kind };
        }
        if (t.IsArray)
        {
            if (!allowCollection || t.GetArrayRank() != 1)
            {
                return null;
            }
            var element = Classify(t.GetElementType()!, allowCollection: false);
            return element is null ? null : new DataType { Type = t, Kind = DataKind.Array, Element = element };
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (!allowCollection)
            {
                return null;
            }
            var element = Classify(t.GetGenericArguments()[0], allowCollection: false);
            return element is null ? null : new DataType { Type = t, Kind = DataKind.List, Element = element };
        }
        for (var b = t.BaseType; b is not null; b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(EngineEventBase<>))
            {
                // Events keep their connections through template cloning, not through stored data.
                return null;
            }
        }
        if (t.IsAbstract || t.IsInterface || t.IsPointer || t.IsGenericTypeDefinition || typeof(Delegate).IsAssignableFrom(t) ||
            typeof(IEnumerable).IsAssignableFrom(t) || !t.IsDefined(typeof(SerializableAttribute), false) || t.IsPrimitive)
        {
            return null;
        }
        if (!t.IsValueType && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            return null;
        }
        return new DataType { Type = t, Kind = DataKind.Record };
    }

    /// <summary>A new record through its parameterless constructor, public or not.</summary>
    public static object CreateRecord(Type t) => Activator.CreateInstance(t, nonPublic: true)!;
}
