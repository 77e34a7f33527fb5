/*
 * Checks loose casting, readable type and member names, plurals, type lookup across assemblies and
 * small queries on fields and collections. The nested types are the subjects that ReflectionUtil
 * reflects over, so their names, nesting and access modifiers are part of the expected results.
 * Casting and type lookup remember results, misses included, in static tables that the tests read
 * directly and that outlive a single test. Names that must be unknown at first therefore carry a
 * fresh Guid, and the conversion counter is zeroed before it is measured.
 */
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Foundation.Tests;

public class ReflectionUtilTests
{
    /// <summary>
    /// Declares no conversion operator, so a cast that has Feet as its target finds nothing here.
    /// </summary>
    public sealed class Feet(double value)
    {
        public double Value => value;
    }

    public sealed class Meters(double value)
    {
        /// <summary>
        /// Counts runs of the operator below, which separates calling the conversion from searching
        /// for it. It is static, so a test must zero it first.
        /// </summary>
        public static int Conversions;

        public double Value => value;

        /// <summary>
        /// Found when Meters is the target type: 10 feet become 3.048 metres.
        /// </summary>
        public static implicit operator Meters(Feet f)
        {
            Conversions++;
            return new Meters(f.Value * 0.3048);
        }

        // Only the target type is searched, so this never serves a cast to Feet.
        public static implicit operator Feet(Meters m) => new(m.Value / 0.3048);
    }

    public class Animal;

    public sealed class Cat : Animal;

    [Fact]
    public void LooseCast_returns_acceptable_values_unchanged_and_defaults_for_null()
    {
        var cat = new Cat();
        // A Cat already is an Animal, so the same reference comes back with no conversion.
        Assert.Same(cat, ReflectionUtil.LooseCast(cat, typeof(Animal)));
        // For null, a value type gives its zero value and a reference type gives null.
        Assert.Equal(0, ReflectionUtil.LooseCast(null, typeof(int)));
        Assert.Null(ReflectionUtil.LooseCast(null, typeof(string)));
        Assert.Equal(0, ReflectionUtil.LooseCast<int>(null));
    }

    [Fact]
    public void LooseCast_uses_the_standard_conversion_with_the_given_culture()
    {
        Assert.Equal(12, ReflectionUtil.LooseCast("12", typeof(int)));
        // In German the comma is the decimal separator, so the culture argument must reach the
        // parser for this to read as one and a half.
        Assert.Equal(1.5, ReflectionUtil.LooseCast("1,5", typeof(double), new CultureInfo("de-DE")));
        Assert.Equal("2.5", ReflectionUtil.LooseCast<string>(2.5, CultureInfo.InvariantCulture));
        Assert.Throws<FormatException>(() => ReflectionUtil.LooseCast("twelve", typeof(int)));
    }

    [Fact]
    public void LooseCast_to_an_enumeration_gives_its_underlying_integer()
    {
        // The untyped form returns a boxed int, which would not equal a boxed DayOfWeek. The
        // generic form below returns the enumeration itself; Sunday is 0, so 3 is Wednesday.
        Assert.Equal(3, ReflectionUtil.LooseCast(3L, typeof(DayOfWeek)));
        Assert.Equal(DayOfWeek.Wednesday, ReflectionUtil.LooseCast<DayOfWeek>("3"));
    }

    [Fact]
    public void LooseCast_calls_the_targets_operator_on_every_call_but_searches_once_per_pair()
    {
        var pair = new ReflectionUtil.TypePair(typeof(Feet), typeof(Meters));
        Meters.Conversions = 0;
        var first = ReflectionUtil.LooseCast<Meters>(new Feet(10));
        // The entry is read between the two casts so that the Same check below can show the second
        // cast reused it.
        Assert.True(ReflectionUtil.LooseStatics.CastLookup.TryGetValue(pair, out var method));
        var second = ReflectionUtil.LooseCast<Meters>(new Feet(20));
        Assert.Same(method, ReflectionUtil.LooseStatics.CastLookup[pair]);
        // Both casts must run the operator: the method found is remembered, not the converted
        // value.
        Assert.Equal(2, Meters.Conversions);
        // Compared to nine decimals because 0.3048 has no exact binary form.
        Assert.Equal(3.048, first.Value, 9);
        Assert.Equal(6.096, second.Value, 9);
        // The argument array is shared between calls. An empty slot shows that the last converted
        // object is not kept reachable through it.
        Assert.Null(ReflectionUtil.LooseStatics.SingleObjectArray[0]);
    }

    [Fact]
    public void LooseCast_without_a_conversion_fails_as_not_supported_and_remembers_the_miss()
    {
        // Feet declares no operator; the one on Meters is not searched for this direction.
        var e = Assert.Throws<NotSupportedException>(() => ReflectionUtil.LooseCast(new Meters(1), typeof(Feet)));
        Assert.Contains(typeof(Feet).FullName!, e.Message, StringComparison.Ordinal);
        var pair = new ReflectionUtil.TypePair(typeof(Meters), typeof(Feet));
        // A miss is stored as an entry with a null value, so TryGetValue returning true is what
        // tells a remembered miss from a pair never tried.
        Assert.True(ReflectionUtil.LooseStatics.CastLookup.TryGetValue(pair, out var cached));
        Assert.Null(cached);
        // Meters does have an operator from another type, but it takes Feet, so a Cat still finds
        // no match.
        Assert.Throws<NotSupportedException>(() => ReflectionUtil.LooseCast(new Cat(), typeof(Meters)));
        Assert.Throws<NullReferenceException>(() => ReflectionUtil.LooseCast(1, null!));
    }

    [Fact]
    public void TypePair_hash_equality_and_text()
    {
        var p = new ReflectionUtil.TypePair(typeof(int), typeof(string));
        // The factor 31 makes the order of the two types count. The sum may overflow, and
        // unchecked lets it wrap whatever the build settings are.
        Assert.Equal(unchecked(typeof(int).GetHashCode() * 31 + typeof(string).GetHashCode()), p.GetHashCode());
        Assert.True(p == new ReflectionUtil.TypePair(typeof(int), typeof(string)));
        Assert.True(p != new ReflectionUtil.TypePair(typeof(string), typeof(int)));
        Assert.False(p.Equals((object)typeof(int)));
        // Type.FullName joins a nested type to its outer type with a plus sign, unlike the
        // readable names tested below, which use a dot.
        Assert.Equal("Olvane.SharedCore.ReflectionUtil+TypePair(System.Int32, System.String)", p.ToString());
    }

    public class Outer
    {
        public class Inner;
    }

    public class Box<T>
    {
        public class Lid;
    }

    /// <summary>
    /// Each row holds a type, its short name and its full name. Lid declares no parameter of its
    /// own, but reflection reports the T of the enclosing Box on it too, so T shows up at both
    /// levels.
    /// </summary>
    public static TheoryData<Type, string, string> TypeNames => new()
    {
        { typeof(int), "Int32", "System.Int32" },
        { typeof(List<int>), "List<Int32>", "System.Collections.Generic.List<System.Int32>" },
        { typeof(Dictionary<string, List<int>>), "Dictionary<String, List<Int32>>", "System.Collections.Generic.Dictionary<System.String, System.Collections.Generic.List<System.Int32>>" },
        { typeof(Outer.Inner), "ReflectionUtilTests.Outer.Inner", "Velta.Foundation.Tests.ReflectionUtilTests.Outer.Inner" },
        { typeof(List<>), "List<T>", "System.Collections.Generic.List<T>" },
        { typeof(Box<>.Lid), "ReflectionUtilTests.Box<T>.Lid<T>", "Velta.Foundation.Tests.ReflectionUtilTests.Box<T>.Lid<T>" },
    };

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void Readable_type_names(Type type, string name, string fullName)
    {
        // The short form drops namespaces, also inside type arguments, but keeps the enclosing
        // types.
        Assert.Equal(name, ReflectionUtil.GetNameForType(type));
        Assert.Equal(fullName, ReflectionUtil.GetFullNameForType(type));
    }

    /// <summary>
    /// The prefixes m_, _ and k are removed, but k only before a capital: kMaxCount2 loses it,
    /// while kind and a lone k keep it. A space goes before a capital or digit that follows a
    /// lower-case letter, so HTTPServer stays whole. Null and empty names give empty text.
    /// </summary>
    [Theory]
    [InlineData("m_playerName", false, "PlayerName")]
    [InlineData("m_playerName", true, "Player Name")]
    [InlineData("kMaxCount2", true, "Max Count 2")]
    [InlineData("_x", true, "X")]
    [InlineData("_", true, "")]
    [InlineData("k", true, "K")]
    [InlineData("kind", true, "Kind")]
    [InlineData("HTTPServer", true, "HTTPServer")]
    [InlineData("", true, "")]
    [InlineData(null, true, "")]
    public void Inspector_display_names(string? member, bool spaces, string expected) =>
        Assert.Equal(expected, ReflectionUtil.GetInspectorDisplayName(member, spaces));

    /// <summary>
    /// The ending decides, not a dictionary. A y after a consonant becomes ies and after a vowel
    /// takes s, except that quy gives quies, so Soliloquy and Guy differ. An h takes es after c but
    /// s after t. Text ending in a non-letter is unchanged, and one-letter words test that no
    /// preceding letter is needed.
    /// </summary>
    [Theory]
    [InlineData("Box", "Boxs")]
    [InlineData("Church", "Churches")]
    [InlineData("Path", "Paths")]
    [InlineData("Hero", "Heroes")]
    [InlineData("Radio", "Radioes")]
    [InlineData("City", "Cities")]
    [InlineData("Day", "Days")]
    [InlineData("Soliloquy", "Soliloquies")]
    [InlineData("Guy", "Guys")]
    [InlineData("BigDie", "BigDice")]
    [InlineData("NPC", "NPCs")]
    [InlineData("Wow!", "Wow!")]
    [InlineData("h", "hs")]
    [InlineData("y", "ys")]
    [InlineData("uy", "uys")]
    [InlineData("Bus", "Buses")]
    [InlineData("", "")]
    public void Plurals(string word, string expected) => Assert.Equal(expected, ReflectionUtil.Pluralize(word));

    /// <summary>
    /// Builds an in-memory assembly with empty public classes. A dotted name puts the class in a
    /// namespace, and a class can be looked up only once CreateType has run.
    /// </summary>
    private static Assembly DefineAssembly(string name, params string[] typeNames)
    {
        var builder = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(name), AssemblyBuilderAccess.Run);
        var module = builder.DefineDynamicModule(name);
        foreach (var t in typeNames)
        {
            module.DefineType(t, TypeAttributes.Public | TypeAttributes.Class).CreateType();
        }
        return builder;
    }

    [Fact]
    public void GetType_searches_registered_assemblies_in_order_then_the_foundation_then_the_engine()
    {
        var id = Guid.NewGuid().ToString("N");
        var shared = "Probe" + id + ".Shared";
        var global = "GlobalProbe" + id;
        // Both assemblies declare the shared name, which tests their order. The first also
        // imitates a foundation type and the second an engine type, which tests precedence over
        // the built-in ones.
        var first = DefineAssembly("First" + id, shared, "Olvane.SharedCore.KeyTuple");
        var second = DefineAssembly("Second" + id, shared, global, "GameObject");

        // This miss is remembered, yet the same name must be found after registration. The same
        // goes for the two hits below, so adding an assembly has to discard earlier answers.
        Assert.Null(ReflectionUtil.GetType(global));
        Assert.Same(typeof(GameObject), ReflectionUtil.GetType("GameObject"));
        Assert.Same(typeof(KeyTuple), ReflectionUtil.GetType("Olvane.SharedCore.KeyTuple"));

        ReflectionUtil.AddTypeSearchAssembly(first);
        ReflectionUtil.AddTypeSearchAssembly(second);
        // Registering again must neither add a second entry nor move the assembly behind the
        // second one; the shared name and the final count check this.
        ReflectionUtil.AddTypeSearchAssembly(first);

        Assert.Same(first.GetType(shared), ReflectionUtil.GetType(shared));
        Assert.Same(second.GetType(global), ReflectionUtil.GetType(global));
        // A registered unit is asked before the foundation, and a game's global type before the engine's.
        Assert.Same(first.GetType("Olvane.SharedCore.KeyTuple"), ReflectionUtil.GetType("Olvane.SharedCore.KeyTuple"));
        Assert.Same(second.GetType("GameObject"), ReflectionUtil.GetType("GameObject"));
        // No registered assembly declares Transform, so the search falls through to the engine,
        // where the bare name is enough.
        Assert.Same(typeof(Transform), ReflectionUtil.GetType("Transform"));
        Assert.Same(typeof(ArrayUtil), ReflectionUtil.GetType("Olvane.SharedCore.ArrayUtil"));
        Assert.Equal(1, ReflectionUtil.TypeSearchAssemblies.Count(a => a == first));
    }

    [Fact]
    public void GetType_remembers_misses_and_has_no_type_for_no_name()
    {
        var name = "No.Such.Type" + Guid.NewGuid().ToString("N");
        Assert.Null(ReflectionUtil.GetType(name));
        // The miss is kept as a null entry, so a second request need not search again.
        Assert.True(ReflectionUtil.TypeStatics.TypeLookup.TryGetValue(name, out var cached));
        Assert.Null(cached);
        Assert.Null(ReflectionUtil.GetType(name));
        Assert.Null(ReflectionUtil.GetType(null));
        // Lookup is case-sensitive: the lower-case spelling of an engine type finds nothing.
        Assert.Null(ReflectionUtil.GetType("velta.engine.gameobject"));
        Assert.Null(ReflectionUtil.GetEditorType(name));
    }

    [Fact]
    public void GetAssembly_gives_none_for_a_missing_assembly()
    {
        Assert.Null(ReflectionUtil.GetAssembly("Velta.NoSuchAssembly"));
        Assert.Same(typeof(ManagedEntry).Assembly, ReflectionUtil.GetAssembly("Olvane.SharedCore"));
        Assert.False(ReflectionUtil.IsAssemblyRecentlyCompiled("Velta.NoSuchAssembly"));
    }

    /// <summary>
    /// The age must lie between zero and 30 seconds. A write time ahead of the clock, here by one
    /// second, does not count as recent.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(29, true)]
    [InlineData(31, false)]
    [InlineData(-1, false)]
    public void An_assembly_counts_as_recently_compiled_for_30_seconds(int secondsAfterWrite, bool expected)
    {
        using var host = new HeadlessHost();
        var written = File.GetLastWriteTimeUtc(typeof(ManagedEntry).Assembly.Location);
        // The clock is set relative to the file's own write time, so the result does not depend on
        // when the assembly was built.
        Time.UtcClock = () => written.AddSeconds(secondsAfterWrite);
        Assert.Equal(expected, ReflectionUtil.IsAssemblyRecentlyCompiled("Olvane.SharedCore"));
    }

    /// <summary>
    /// Inlining could merge this method into its caller and remove its frame, and the first line of
    /// the trace would then name another method.
    /// </summary>
    [Fact]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void GetStackTrace_starts_at_the_callers_frame()
    {
        var trace = ReflectionUtil.GetStackTrace(0);
        var firstLine = trace.Split('\n')[0];
        Assert.Contains(nameof(GetStackTrace_starts_at_the_callers_frame), firstLine, StringComparison.Ordinal);
        Assert.DoesNotContain('\r', trace);
        // Skipping more frames than the stack has gives empty text instead of an exception.
        Assert.Equal(string.Empty, ReflectionUtil.GetStackTrace(100_000));
    }

    private class Base
    {
#pragma warning disable CS0169, CS0649, IDE0044, IDE0051, CA1823 // read by reflection only
        private int hidden;
        public int shown;
#pragma warning restore CS0169, CS0649, IDE0044, IDE0051, CA1823
    }

    private sealed class Derived : Base;

    [Fact]
    public void GetFieldInHierarchy_finds_private_fields_of_base_types()
    {
        const BindingFlags priv = BindingFlags.Instance | BindingFlags.NonPublic;
        // Plain reflection does not report a base type's private fields when asked on the derived
        // type, so the helper has to walk up the base types.
        Assert.Null(typeof(Derived).GetField("hidden", priv));
        Assert.Equal(typeof(Base), ReflectionUtil.GetFieldInHierarchy(typeof(Derived), "hidden", priv)!.DeclaringType);
        // DeclaredOnly limits a lookup to one type, yet the field of Base is found because each
        // level is asked in turn.
        Assert.NotNull(ReflectionUtil.GetFieldInHierarchy(typeof(Derived), "shown", BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly));
        Assert.Null(ReflectionUtil.GetFieldInHierarchy(typeof(Derived), "missing", priv));
    }

    private sealed class Holder
    {
#pragma warning disable CS0649
        public Dictionary<string, int>? map;
        public int plain;
#pragma warning restore CS0649
    }

    [Fact]
    public void Collection_questions()
    {
        Assert.True(ReflectionUtil.IsArrayOrList(typeof(int[])));
        Assert.True(ReflectionUtil.IsArrayOrList(typeof(List<string>)));
        // Only the concrete List<> counts; the IList<> interface does not.
        Assert.False(ReflectionUtil.IsArrayOrList(typeof(IList<string>)));
        Assert.True(ReflectionUtil.IsDictionary(typeof(Dictionary<int, int>)));
        Assert.Equal(typeof(int), ReflectionUtil.GetElementType(typeof(int[])));
        Assert.Equal(typeof(string), ReflectionUtil.GetElementType(typeof(List<string>)));
        // A HashSet has one type argument as well, but it is neither an array nor a list, so no
        // element type is given.
        Assert.Null(ReflectionUtil.GetElementType(typeof(HashSet<string>)));
        // The key type comes from the field's declared type, so no Holder instance or filled
        // dictionary is needed.
        Assert.Equal(typeof(string), ReflectionUtil.GetKeyType(typeof(Holder).GetField("map")!));
        Assert.Null(ReflectionUtil.GetKeyType(typeof(Holder).GetField("plain")!));
    }
}
