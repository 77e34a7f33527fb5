using System.Collections;
using System.Globalization;
using System.Reflection;

namespace System;

/// <summary>
/// The dynamic cast behind the array calls of function references: the value itself when its type is
/// acceptable, else a converter found once per pair of run-time types and cached: a public conversion
/// operator (the target type's first), one of the built-in numeric converters, or the standard value
/// conversion between convertible types.
/// </summary>
public static class _FuncUtil
{
    private static readonly object?[] _singleObjectArr = new object?[1];

    private static readonly Dictionary<Type, Dictionary<Type, Func<object, object?>>> _castMap = CreateCastMap();

    // Stored for a pair that has neither an operator nor the standard conversion: the value comes back
    // unchanged, and the search is not repeated.
    private static readonly Func<object, object?> s_noConversion = static ob => ob;

    public static T DynamicCast<T>(object? ob_)
    {
        if (ob_ is null)
        {
            return default!;
        }
        if (ob_ is T same)
        {
            return same;
        }
        var r = _ReflectiveDynamicCast(ob_, typeof(T));
        if (r is T converted)
        {
            return converted;
        }
        if (r is null)
        {
            if (default(T) is null)
            {
                return default!;
            }
            throw new NullReferenceException("The conversion of " + Describe(ob_) + " to " + typeof(T).FullName + " gave null.");
        }
        throw new InvalidCastException("Cannot cast " + Describe(ob_) + " to " + typeof(T).FullName + ".");
    }

    /// <summary>The converted value, or the value itself when nothing converts it.</summary>
    public static object? DynamicCast(object? ob_, Type type_)
    {
        if (ob_ is null)
        {
            return null;
        }
        if (type_ is null)
        {
            throw new NullReferenceException("DynamicCast needs a target type (type_ was null).");
        }
        return type_.IsInstanceOfType(ob_) ? ob_ : _ReflectiveDynamicCast(ob_, type_);
    }

    public static T[] DynamicCast_Array<T>(object?[] arr_)
    {
        if (arr_ is null)
        {
            throw new NullReferenceException("DynamicCast_Array needs an array (arr_ was null).");
        }
        var result = new T[arr_.Length];
        for (var i = 0; i < arr_.Length; i++)
        {
            result[i] = DynamicCast<T>(arr_[i]);
        }
        return result;
    }

    public static IEnumerator<T> DynamicCast_Enumerator<T>(IEnumerator itor_)
    {
        while (itor_.MoveNext())
        {
            yield return DynamicCast<T>(itor_.Current);
        }
    }

    public static T _ReflectiveDynamicCast<T>(object ob_) => (T)_ReflectiveDynamicCast(ob_, typeof(T))!;

    public static object? _ReflectiveDynamicCast(object ob_, Type type_)
    {
        var source = ob_.GetType();
        if (!_castMap.TryGetValue(source, out var targets))
        {
            targets = [];
            _castMap.Add(source, targets);
        }
        if (!targets.TryGetValue(type_, out var converter))
        {
            converter = FindConverter(source, type_);
            targets.Add(type_, converter);
        }
        return converter(ob_);
    }

    private static Func<object, object?> FindConverter(Type source, Type target)
    {
        var op = FindOperator(target, source, target) ?? FindOperator(source, source, target);
        if (op is not null)
        {
            return ob =>
            {
                _singleObjectArr[0] = ob;
                try
                {
                    return op.Invoke(null, BindingFlags.DoNotWrapExceptions, null, _singleObjectArr, null);
                }
                finally
                {
                    _singleObjectArr[0] = null;
                }
            };
        }
        if (IsConvertible(source) && IsConvertible(target))
        {
            // Decided per value: one text that does not parse must not spoil the pair for the next one.
            return target.IsEnum
                ? ob => Enum.ToObject(target, StandardConvert(ob, Enum.GetUnderlyingType(target), target))
                : ob => StandardConvert(ob, target, target);
        }
        return s_noConversion;
    }

    // Exact types only: a public static op_Implicit or op_Explicit of one parameter of type `from`,
    // returning exactly `to`, in the order the type lists its methods.
    private static MethodInfo? FindOperator(Type owner, Type from, Type to)
    {
        foreach (var m in owner.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
            if (m.ReturnType != to
                || !(string.Equals(m.Name, "op_Implicit", StringComparison.OrdinalIgnoreCase)
                    || string.Equals(m.Name, "op_Explicit", StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }
            var ps = m.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType == from)
            {
                return m;
            }
        }
        return null;
    }

    private static bool IsConvertible(Type t) =>
        Type.GetTypeCode(t) is not (TypeCode.Empty or TypeCode.Object or TypeCode.DBNull);

    private static object StandardConvert(object ob, Type conversionType, Type reportedType)
    {
        try
        {
            return Convert.ChangeType(ob, conversionType, CultureInfo.CurrentCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            throw new InvalidCastException("Cannot convert " + Describe(ob) + " to " + reportedType.FullName + ": " + e.Message, e);
        }
    }

    private static string Describe(object ob) => "the " + ob.GetType().Name + " value '" + ob + "'";

    // The thirty conversions between int, uint, short, ushort, float and double. Floats reach the smaller
    // integers through a 32-bit integer and wrap, as the stored data expects; the runtime's own casts
    // saturate instead.
    private static Dictionary<Type, Dictionary<Type, Func<object, object?>>> CreateCastMap() => new()
    {
        [typeof(int)] = new()
        {
            [typeof(uint)] = static o => unchecked((uint)(int)o),
            [typeof(short)] = static o => unchecked((short)(int)o),
            [typeof(ushort)] = static o => unchecked((ushort)(int)o),
            [typeof(float)] = static o => (float)(int)o,
            [typeof(double)] = static o => (double)(int)o,
        },
        [typeof(uint)] = new()
        {
            [typeof(int)] = static o => unchecked((int)(uint)o),
            [typeof(short)] = static o => unchecked((short)(uint)o),
            [typeof(ushort)] = static o => unchecked((ushort)(uint)o),
            [typeof(float)] = static o => (float)(uint)o,
            [typeof(double)] = static o => (double)(uint)o,
        },
        [typeof(short)] = new()
        {
            [typeof(int)] = static o => (int)(short)o,
            [typeof(uint)] = static o => unchecked((uint)(short)o),
            [typeof(ushort)] = static o => unchecked((ushort)(short)o),
            [typeof(float)] = static o => (float)(short)o,
            [typeof(double)] = static o => (double)(short)o,
        },
        [typeof(ushort)] = new()
        {
            [typeof(int)] = static o => (int)(ushort)o,
            [typeof(uint)] = static o => (uint)(ushort)o,
            [typeof(short)] = static o => unchecked((short)(ushort)o),
            [typeof(float)] = static o => (float)(ushort)o,
            [typeof(double)] = static o => (double)(ushort)o,
        },
        [typeof(float)] = new()
        {
            [typeof(int)] = static o => (int)(float)o,
            [typeof(uint)] = static o => FloatToUInt((float)o),
            [typeof(short)] = static o => unchecked((short)(int)(float)o),
            [typeof(ushort)] = static o => unchecked((ushort)(int)(float)o),
            [typeof(double)] = static o => (double)(float)o,
        },
        [typeof(double)] = new()
        {
            [typeof(int)] = static o => (int)(double)o,
            [typeof(uint)] = static o => FloatToUInt((double)o),
            [typeof(short)] = static o => unchecked((short)(int)(double)o),
            [typeof(ushort)] = static o => unchecked((ushort)(int)(double)o),
            [typeof(float)] = static o => (float)(double)o,
        },
    };

    // A negative value keeps the bits of its signed 32-bit truncation.
    private static uint FloatToUInt(double value) => value < 0 ? unchecked((uint)(int)value) : (uint)value;
}
