/*
 * Turns the tokens of a console line into typed arguments and calls the registered delegate with
 * them. Token 0 is the command name, so parameter n is read from token n. Each _TryCall with
 * parameters first checks the count, then Read converts token by token through _TryParse, and
 * failures leave as exceptions for the caller to handle. Type arguments are looked up by name in a
 * cached list of the program's types, which is rebuilt when the number of searched assemblies
 * changes.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Olvane.Core.UI.Internal;

public sealed partial class DebugMenuConsoleFunction
{
    public const string ArgumentCountMismatch = "Argument count mismatch";

    // Numbers read the same on every machine, whatever the user's locale.
    private static readonly CultureInfo s_culture = CultureInfo.InvariantCulture;

    // A function without arguments takes none of the tokens; the signature matches the other arities.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "One signature for every arity.")]
    internal static RET _TryCall<RET>(Func<RET> func_, string[]? arguments_) => func_();

    /// <summary>
    /// Arguments are converted before the delegate is entered, so a token that cannot be parsed
    /// throws without the command having run. The larger arities work the same way, left to right.
    /// </summary>
    internal static RET _TryCall<A1, RET>(Func<A1, RET> func_, string[]? arguments_)
    {
        Check(arguments_, 1);
        return func_(Read<A1>(arguments_!, 1, 1));
    }

    internal static RET _TryCall<A1, A2, RET>(Func<A1, A2, RET> func_, string[]? arguments_)
    {
        Check(arguments_, 2);
        return func_(Read<A1>(arguments_!, 1, 2), Read<A2>(arguments_!, 2, 2));
    }

    internal static RET _TryCall<A1, A2, A3, RET>(Func<A1, A2, A3, RET> func_, string[]? arguments_)
    {
        Check(arguments_, 3);
        return func_(Read<A1>(arguments_!, 1, 3), Read<A2>(arguments_!, 2, 3), Read<A3>(arguments_!, 3, 3));
    }

    internal static RET _TryCall<A1, A2, A3, A4, RET>(Func<A1, A2, A3, A4, RET> func_, string[]? arguments_)
    {
        Check(arguments_, 4);
        return func_(Read<A1>(arguments_!, 1, 4), Read<A2>(arguments_!, 2, 4), Read<A3>(arguments_!, 3, 4), Read<A4>(arguments_!, 4, 4));
    }

    internal static RET _TryCall<A1, A2, A3, A4, A5, RET>(Func<A1, A2, A3, A4, A5, RET> func_, string[]? arguments_)
    {
        Check(arguments_, 5);
        return func_(Read<A1>(arguments_!, 1, 5), Read<A2>(arguments_!, 2, 5), Read<A3>(arguments_!, 3, 5), Read<A4>(arguments_!, 4, 5), Read<A5>(arguments_!, 5, 5));
    }

    // The name plus at least one token per parameter.
    private static void Check(string[]? arguments_, int parameters_)
    {
        // Two parameters need a length of at least 3. Extra tokens pass, and are ignored unless
        // the last parameter is an array; an array parameter still needs at least one token.
        if (arguments_ is null || arguments_.Length <= parameters_)
        {
            throw new ArgumentException(ArgumentCountMismatch);
        }
    }

    // The last parameter, when it is an array, takes every token from its position on.
    private static T Read<T>(string[] arguments_, int position_, int parameters_)
    {
        // For (int, int[]) and the tokens "cmd 1 2 3", position 2 is the last parameter and
        // receives {2, 3}. An array in an earlier position goes to _TryParse, which has no case
        // for it and throws.
        if (position_ == parameters_ && typeof(T).IsArray)
        {
            return (T)(object)_TryParseArray(typeof(T).GetElementType()!, position_, arguments_);
        }
        return _TryParse<T>(arguments_[position_]);
    }

    /// <summary>
    /// The cast cannot meet null, since _TryParse either returns a value or throws.
    /// </summary>
    public static T _TryParse<T>(string str_) => (T)_TryParse(str_, typeof(T))!;

    public static T[] _TryParseArray<T>(int startingIndex_, string[] strs_) => (T[])_TryParseArray(typeof(T), startingIndex_, strs_);

    private static Array _TryParseArray(Type elementType_, int startingIndex_, string[] strs_)
    {
        // A start index past the end gives an empty array instead of a negative length.
        var count = Math.Max(0, strs_.Length - startingIndex_);
        // Created with the real element type, so the result can be cast back to T[]; an object[]
        // could not be cast to int[].
        var values = Array.CreateInstance(elementType_, count);
        for (var k = 0; k < count; k++)
        {
            values.SetValue(_TryParse(strs_[startingIndex_ + k], elementType_), k);
        }
        return values;
    }

    /// <summary>
    /// Despite its name this throws FormatException on failure. Types are compared exactly, so
    /// enums, long and nullable types have no case and end at the throw. A null string is read as
    /// empty.
    /// </summary>
    public static object? _TryParse(string str_, Type type_)
    {
        str_ ??= string.Empty;
        if (type_ == typeof(int))
        {
            // Whole numbers are tried first to keep them exact: 16777217 read as a float would
            // become 16777216. Forms the integer style refuses, such as "3.7" or "1,000", go on to
            // the float parse.
            if (int.TryParse(str_, NumberStyles.Integer, s_culture, out var i))
            {
                return i;
            }
            if (float.TryParse(str_, NumberStyles.Float | NumberStyles.AllowThousands, s_culture, out var f))
            {
                return DebugMenuMath.TruncToInt(f);
            }
            if (double.TryParse(str_, NumberStyles.Float | NumberStyles.AllowThousands, s_culture, out var d))
            {
                return DebugMenuMath.TruncToInt(d);
            }
        }
        else if (type_ == typeof(float))
        {
            // Under the invariant culture the comma is a group separator, so "1,5" reads as 15.
            if (float.TryParse(str_, NumberStyles.Float | NumberStyles.AllowThousands, s_culture, out var f))
            {
                return f;
            }
        }
        else if (type_ == typeof(double))
        {
            if (double.TryParse(str_, NumberStyles.Float | NumberStyles.AllowThousands, s_culture, out var d))
            {
                return d;
            }
        }
        else if (type_ == typeof(string))
        {
            // One pair of enclosing quotes is removed, so "abc" in quotes gives abc; a token of
            // one or two characters is returned as it stands.
            return str_.Length > 2 && str_[0] == '"' && str_[^1] == '"' ? str_[1..^1] : str_;
        }
        else if (type_ == typeof(bool))
        {
            // Anything but "false" in any case or "0" is true, including "no" and an empty token,
            // so a bool argument does not fail to parse.
            return !(string.Equals(str_, "false", StringComparison.OrdinalIgnoreCase) || str_ == "0");
        }
        else if (type_ == typeof(Type))
        {
            if (FindType(str_) is { } found)
            {
                return found;
            }
        }
        // Reached both by a type with no case above and by a supported type whose text did not
        // parse.
        throw new FormatException("Could not parse argument of type (" + type_.Name + ") from string \"" + str_ + "\"");
    }

    // ---- the program's own types ----------------------------------------------------------------

    private static Type[]? s_programTypes;
    /// <summary>
    /// The assembly count the cache was built from; -1 cannot equal a real count.
    /// </summary>
    private static int s_programTypesFrom = -1;

    /// <summary>
    /// The assemblies the console reads: the one holding the menu, then the framework's and the game's in the
    /// order they joined the type search. Fixed for a given set of loaded assemblies.
    /// </summary>
    internal static List<Assembly> ProgramAssemblies()
    {
        var list = new List<Assembly> { typeof(DebugMenuConsoleFunction).Assembly };
        var search = Olvane.SharedCore.ReflectionUtil.TypeSearchAssemblies;
        for (var i = 0; i < search.Count; i++)
        {
            // The menu's own assembly may also be in the search list; a second entry would list
            // its types twice.
            if (!list.Contains(search[i]))
            {
                list.Add(search[i]);
            }
        }
        return list;
    }

    /// <summary>Every type of those assemblies in their order, compiler-generated ones left out.</summary>
    internal static Type[] ProgramTypes()
    {
        var count = Olvane.SharedCore.ReflectionUtil.TypeSearchAssemblies.Count;
        // Only the count is compared, so the cache relies on a changed search list also having a
        // different length.
        if (s_programTypes is null || s_programTypesFrom != count)
        {
            var types = new List<Type>();
            foreach (var assembly in ProgramAssemblies())
            {
                foreach (var t in LoadableTypes(assembly))
                {
                    // Null entries come from assemblies that loaded only in part.
                    if (t is not null && !t.IsDefined(typeof(CompilerGeneratedAttribute), false))
                    {
                        types.Add(t);
                    }
                }
            }
            s_programTypes = [.. types];
            s_programTypesFrom = count;
        }
        // This is the cached array itself, so callers must not change its elements.
        return s_programTypes;
    }

    private static Type?[] LoadableTypes(Assembly assembly_)
    {
        try
        {
            return assembly_.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load appear as null here and the rest stay usable, so one
            // missing dependency does not hide a whole assembly.
            return e.Types;
        }
    }

    /// <summary>
    /// Takes the first type whose simple name contains the fragment, matching case and ignoring the
    /// namespace. When several match, assembly order decides, so a longer fragment is needed to
    /// reach a later one.
    /// </summary>
    private static Type? FindType(string fragment_)
    {
        foreach (var t in ProgramTypes())
        {
            if (t.Name.Contains(fragment_, StringComparison.Ordinal))
            {
                return t;
            }
        }
        return null;
    }
}
