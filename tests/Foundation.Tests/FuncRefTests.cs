/*
 * Tests the FuncRef delegate wrappers and the _FuncUtil casts beneath them. An array call casts
 * each item to its parameter type, fills missing ones with defaults and records the raw arguments
 * in the static buffer _FuncRefStaticArgs.tempArgs while holding a lock. A typed call writes only
 * its own slots, and a converted reference with fewer parameters reads the rest from that buffer.
 * Because the buffer is process-wide and outlives each call, a test that depends on a slot has to
 * fill it immediately beforehand.
 */
using System._FuncRef.Internal;

namespace Velta.Foundation.Tests;

public class FuncRefTests
{
    /// <summary>
    /// Each row holds a boxed value, the target type and the expected result. Integers that do not
    /// fit wrap around: 70000 - 65536 = 4464, and -1 becomes 4294967295 as uint. Fractions are cut
    /// towards zero, so -2.7 gives -2. A float cannot hold 16777217 (2^24 + 1), which therefore
    /// lands on 16777216, while a double keeps it.
    /// </summary>
    public static TheoryData<object, Type, object> NumericTable => new()
    {
        { (short)-1, typeof(int), -1 },
        { (short)-1, typeof(uint), 4294967295u },
        { (short)-1, typeof(ushort), (ushort)65535 },
        { (ushort)65535, typeof(short), (short)-1 },
        { (ushort)65535, typeof(int), 65535 },
        { 70000, typeof(short), (short)4464 },
        { 70000, typeof(ushort), (ushort)4464 },
        { -1, typeof(uint), uint.MaxValue },
        { uint.MaxValue, typeof(int), -1 },
        { uint.MaxValue, typeof(float), 4294967296f },
        { -1f, typeof(ushort), (ushort)65535 },
        { -1f, typeof(uint), uint.MaxValue },
        { -2.7f, typeof(int), -2 },
        { 2.7, typeof(int), 2 },
        { 3e9f, typeof(uint), 3000000000u },
        { 40000.0, typeof(short), (short)(40000 - 65536) },
        { 40000f, typeof(short), (short)(40000 - 65536) },
        { 16777217, typeof(float), 16777216f },
        { 16777217, typeof(double), 16777217.0 },
        { 0.1, typeof(float), 0.1f },
        { 0.5f, typeof(double), 0.5 },
        { (short)-5, typeof(float), -5f },
    };

    [Theory]
    [MemberData(nameof(NumericTable))]
    public void Built_in_numeric_converters(object value, Type target, object expected)
    {
        var result = _FuncUtil.DynamicCast(value, target);
        // Checks the boxed type apart from the number, so a value handed back unconverted does not
        // pass.
        Assert.IsType(target, result);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Other_numeric_pairs_use_the_standard_conversion_which_rounds()
    {
        // A float to long pair goes through the standard conversion and rounds 3.5 to 4, while the
        // float to int pair below truncates it to 3.
        Assert.Equal(4L, _FuncUtil.DynamicCast<long>(3.5f));
        Assert.Equal(3, _FuncUtil.DynamicCast<int>(3.5f));
        // 300 exceeds the byte range, and the failure has to surface as an invalid cast, not as an
        // overflow.
        Assert.Throws<InvalidCastException>(() => _FuncUtil.DynamicCast<byte>(300));
    }

    [Fact]
    public void Null_and_acceptable_values()
    {
        Assert.Equal(0, _FuncUtil.DynamicCast<int>(null));
        Assert.Null(_FuncUtil.DynamicCast<string>(null));
        // The untyped form returns null even for a value type; only the generic form can supply
        // default(int).
        Assert.Null(_FuncUtil.DynamicCast(null, typeof(int)));
        var list = new List<int>();
        // A value that already fits the target is returned as the same instance, not copied.
        Assert.Same(list, _FuncUtil.DynamicCast<IEnumerable<int>>(list));
        Assert.Throws<NullReferenceException>(() => _FuncUtil.DynamicCast(1, null!));
        Assert.Throws<NullReferenceException>(() => _FuncUtil.DynamicCast_Array<int>(null!));
    }

    [Fact]
    public void Each_text_converts_on_its_own_and_a_bad_one_is_an_invalid_cast()
    {
        Assert.Throws<InvalidCastException>(() => _FuncUtil.DynamicCast<int>("twelve"));
        // The same pair of types failed just above on "twelve"; that failure must not be
        // remembered against later texts.
        Assert.Equal(12, _FuncUtil.DynamicCast<int>("12"));
        var e = Assert.Throws<InvalidCastException>(() => _FuncUtil.DynamicCast(" x", typeof(int)));
        Assert.Contains("Int32", e.Message, StringComparison.Ordinal);
        Assert.Equal(7, _FuncUtil.DynamicCast<int>("7"));
    }

    [Fact]
    public void Integers_convert_to_enumerations()
    {
        Assert.Equal(DayOfWeek.Friday, _FuncUtil.DynamicCast<DayOfWeek>(5));
        Assert.Equal(DayOfWeek.Monday, _FuncUtil.DynamicCast<DayOfWeek>((short)1));
        Assert.Equal(DayOfWeek.Tuesday, _FuncUtil.DynamicCast(2L, typeof(DayOfWeek)));
        Assert.Equal(6, _FuncUtil.DynamicCast<int>(DayOfWeek.Saturday));
    }

    public sealed class Token(string text)
    {
        public string Text => text;

        /// <summary>
        /// The "N" format has no dashes, so the text is the first four hex digits of the Guid.
        /// </summary>
        public static explicit operator Token(Guid g) => new(g.ToString("N")[..4]);
    }

    public readonly struct Celsius(double degrees)
    {
        public double Degrees => degrees;

        public static implicit operator double(Celsius c) => c.Degrees;
    }

    [Fact]
    public void Operators_of_the_target_then_the_source_are_used()
    {
        var g = Guid.Parse("abcd0000-0000-0000-0000-000000000000");
        // Here the operator is declared on the target, Token. In the next check it is declared on
        // the source, Celsius, because double knows nothing of that type.
        Assert.Equal("abcd", _FuncUtil.DynamicCast<Token>(g).Text);
        Assert.Equal(21.5, _FuncUtil.DynamicCast<double>(new Celsius(21.5)));
    }

    [Fact]
    public void A_value_that_nothing_converts_comes_back_untyped_but_fails_typed()
    {
        var cat = new object();
        Assert.Same(cat, _FuncUtil.DynamicCast(cat, typeof(Token)));
        // Asked a second time so that a repeated lookup of the same pair gives the same answer as
        // the first.
        Assert.Same(cat, _FuncUtil.DynamicCast(cat, typeof(Token)));
        // The generic form has to return a Token, so it cannot pass the unconverted object through
        // and throws instead.
        Assert.Throws<InvalidCastException>(() => _FuncUtil.DynamicCast<Token>(cat));
    }

    [Fact]
    public void Array_and_enumerator_casts()
    {
        // A null item becomes the default 0 and does not fail the whole array.
        Assert.Equal([1, 0, 3], _FuncUtil.DynamicCast_Array<int>([(short)1, null, 3f]));
        var e = _FuncUtil.DynamicCast_Enumerator<int>(new object[] { "4", (ushort)5 }.GetEnumerator());
        Assert.True(e.MoveNext());
        Assert.Equal(4, e.Current);
        Assert.True(e.MoveNext());
        Assert.Equal(5, e.Current);
        Assert.False(e.MoveNext());
    }

    [Fact]
    public void Array_calls_cast_each_item_and_give_defaults_for_missing_ones()
    {
        var seen = new List<(int, string?, double)>();
        var f = new FuncRef<int, string, double, bool>((a, b, c) =>
        {
            seen.Add((a, b, c));
            return true;
        });
        Assert.True(f.Invoke(null));
        Assert.True(f.Invoke([]));
        // The short becomes 7, the float becomes 2.0, and everything after the third item is
        // ignored.
        Assert.True(f.Invoke([(short)7, "x", 2f, "extra", 5, 6, 7, 8]));
        Assert.True(f.Invoke());
        Assert.Equal([(0, null, 0.0), (0, null, 0.0), (7, "x", 2.0), (0, null, 0.0)], seen);
    }

    [Fact]
    public void Array_calls_fill_the_six_buffer_slots_and_typed_calls_their_own()
    {
        var f = new FuncRef<int, int>(a => a * 2);
        // The buffer has six slots, so 7 and 8 are not recorded.
        f.Invoke([1, 2, 3, 4, 5, 6, 7, 8]);
        Assert.Equal([1, 2, 3, 4, 5, 6], _FuncRefStaticArgs.tempArgs);
        Assert.Equal(18, f.Invoke(9));
        // The typed call overwrote slot 0 only; 2 to 6 are left over from the array call before
        // it.
        Assert.Equal([9, 2, 3, 4, 5, 6], _FuncRefStaticArgs.tempArgs);
        f.Invoke([1]);
        // An array call, by contrast, resets the slots it has no item for.
        Assert.Equal([1, null, null, null, null, null], _FuncRefStaticArgs.tempArgs);
    }

    [Fact]
    public void Empty_references_return_defaults_from_every_call()
    {
        var empty = default(FuncRef<int, string>);
        Assert.Null(empty.Invoke(3));
        Assert.Null(empty.Invoke([3]));
        Assert.Null(empty.Invoke());
        // The conversions of an empty reference differ: this Func can be called and gives null,
        // the plain FuncRef below becomes a null Action, and running the Action made from
        // FuncRef<int> raises NullReferenceException.
        Func<int, string> asFunc = empty;
        Assert.Null(asFunc(1));
        Assert.Equal(0, default(FuncRef<double>).Invoke());
        Assert.Equal(0, default(FuncRef).Invoke([1]));
        Action? none = default(FuncRef);
        Assert.Null(none);
        var asAction = (Action)default(FuncRef<int>);
        Assert.Throws<NullReferenceException>(asAction);
    }

    [Fact]
    public void A_failing_array_call_releases_the_lock()
    {
        var bad = new FuncRef<int, int>(_ => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => bad.Invoke([1]));
        var free = false;
        // The probe needs its own thread because Monitor is re-entrant: the test thread could take
        // a lock it still held, which would hide a leak.
        var probe = new Thread(() =>
        {
            // The one-second limit turns a leaked lock into a failed assertion instead of a hang.
            free = Monitor.TryEnter(_FuncRefStaticArgs.mtx, 1000);
            if (free)
            {
                // Without this exit the probe would itself leave the lock held.
                Monitor.Exit(_FuncRefStaticArgs.mtx);
            }
        });
        probe.Start();
        probe.Join();
        Assert.True(free);
    }

    [Fact]
    public void Converted_references_cast_their_arguments_and_take_missing_ones_from_the_buffer()
    {
        var source = new FuncRef<int, short, string>((a, b) => a + ":" + b);
        var noArgs = source.Convert<string>();
        // The converted reference has no parameters, so both values travel through the buffer and
        // are cast there: 3f to int and 4 to short.
        Assert.Equal("3:4", noArgs.Invoke([3f, 4]));
        var widened = source.Convert<double, double, double, object>();
        // The first two doubles are cast, 2.9 to 2 and 70.0 to 70, and the surplus third one is
        // dropped.
        Assert.Equal("2:70", widened.Invoke(2.9, 70.0, 1.0));
        var typedFirst = source.Convert<long, string>();
        // Run only for its side effect: it leaves 11 in slot 1, which the next call reads as its
        // missing second argument.
        source.Invoke(0, 11);
        Assert.Equal("5:11", typedFirst.Invoke(5L));
        var seen = 0;
        var record = new FuncRef<int, int>(a => seen = a);
        var dropped = record.Convert();
        // The array call fills the buffer the converted reference reads its missing argument from.
        Assert.Equal(0, dropped.Invoke([(short)21]));
        Assert.Equal(21, seen);
        dropped.Invoke();
        // Back to 0, not still 21: a call without arguments must not see what the earlier array
        // call left behind.
        Assert.Equal(0, seen);
        var counter = 0;
        var act = new FuncRef(() => counter++);
        // The wrapped action yields no value, so the result is default(int), and both arguments
        // are ignored.
        Assert.Equal(0, act.Convert<int, int, int>().Invoke(1, 2));
        Assert.Equal(1, counter);
    }

    [Fact]
    public void Explicit_conversions_keep_leading_argument_types()
    {
        var calls = new List<string>();
        var one = new FuncRef<int, int>(a =>
        {
            calls.Add("one " + a);
            return a;
        });
        ((Action)one)();
        ((Action<int>)one)(4);
        // The plain Action has no argument to give, so the function receives 0.
        Assert.Equal(["one 0", "one 4"], calls);
        var two = new FuncRef<int, string, string>((a, b) => a + b);
        var shorter = (FuncRef<int, string>)two;
        // Slot 1 is set by hand because the shortened reference takes its second argument from
        // there; the typed call writes slot 0 only and gives "1!".
        _FuncRefStaticArgs.tempArgs[1] = "!";
        Assert.Equal("1!", shorter.Invoke(1));
    }

    [Fact]
    public void Combinations_call_every_part_in_order_and_give_the_last_result()
    {
        var calls = new List<string>();
        var sum = new FuncRef<int, int, int>((a, b) =>
        {
            calls.Add("sum");
            return a + b;
        });
        // Parts with fewer parameters are converted as they are added: one gets nothing, the next
        // only the 3. Results 7 and -1 are discarded, and the last part gives 3 * 10 = 30.
        var combined = sum + (() =>
        {
            calls.Add("none");
            return -1;
        }) + (a =>
        {
            calls.Add("first " + a);
            return a * 10;
        });
        Assert.Equal(30, combined.Invoke(3, 4));
        Assert.Equal(["sum", "none", "first 3"], calls);
        // An empty left side adds no step, so the result is just that of the right side.
        Assert.Equal(7, (default(FuncRef<int, int, int>) + ((a, b) => a + b)).Invoke(3, 4));

        var ran = 0;
        var five = new FuncRef<int>(() => 5);
        var withAction = five + new FuncRef(() => ran++);
        // The last part is an action without a value, so the result is 0 and the 5 is lost.
        Assert.Equal(0, withAction.Invoke());
        Assert.Equal(1, ran);
        var actions = new FuncRef(() => ran++) + (() => ran += 10);
        actions.Invoke();
        // The count was 1 already, and the two actions add 1 and 10.
        Assert.Equal(12, ran);
    }

    [Fact]
    public void Interfaces_expose_both_calls()
    {
        IFunc<int, int> typed = new FuncRef<int, int>(a => a + 1);
        IFunc<int> untyped = new FuncRef<int, int>(a => a + 1);
        Assert.Equal(2, typed.Invoke(1));
        Assert.Equal(6, untyped.Invoke([5]));
        // With no arguments the parameter defaults to 0, giving 0 + 1.
        Assert.Equal(1, untyped.Invoke());
        IFunc<int> action = new FuncRef(() => { });
        Assert.Equal(0, action.Invoke());
    }
}
