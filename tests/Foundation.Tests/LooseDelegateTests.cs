/*
 * Exercises LooseDelegate, a wrapper that calls any delegate with an untyped argument list and
 * converts, fills in or drops arguments to fit. Further groups cover chained calls, which reuse
 * the arguments of the call in progress through a shared stack, and combining, removing and
 * comparing wrappers. Tests that combine delegates record calls in a list, because a combined call
 * returns only the last result and would hide a skipped or misplaced one.
 */
using System.Globalization;
using System.Reflection;
using Olvane.SharedCore;

namespace Velta.Foundation.Tests;

public class LooseDelegateTests
{
    private sealed class Counter
    {
        public int Total;

        public int Add(int amount) => Total += amount;
    }

    /// <summary>
    /// The gap between the values makes sure that 2 is converted as a value and not as a position.
    /// </summary>
    private enum Mood
    {
        Calm = 0,
        Scared = 2,
    }

    private static int Sum(int a, int b) => a + b;

    private static string Describe(int a, int b) => a + "|" + b;

    private static Mood Pick(Mood m) => m;

    [Fact]
    public void Arguments_the_parameters_refuse_are_converted_under_the_invariant_culture()
    {
        var sum = new Func<int, int, int>(Sum).Loosen();
        Assert.Equal(5, sum.Invoke(["2", "3"]));
        // The long 2 becomes Scared on the way in, and the result comes back as the int 2, so the
        // sum is 7.
        Assert.Equal(7, new Func<Mood, Mood>(Pick).Loosen().Evaluate<int>([2L]) + 5);
        Assert.Equal(Mood.Scared, new Func<Mood, Mood>(Pick).Loosen().Invoke([2L]));
        // German uses a decimal comma, so "1,5" is read as 1.5 and doubled. Passing a null culture
        // below returns to the invariant rules, where the same number is written "1.5".
        var german = new LooseDelegate(new Func<double, double>(d => d * 2), CultureInfo.GetCultureInfo("de-DE"));
        Assert.Equal(3.0, german.Invoke(["1,5"]));
        Assert.Equal(3.0, german.WithCulture(null).Invoke(["1.5"]));
    }

    /// <summary>
    /// Missing ints become 0, a surplus argument is ignored, and a null argument array behaves like
    /// an empty one.
    /// </summary>
    [Theory]
    [InlineData(new object?[] { 4 }, "4|0")]
    [InlineData(new object?[] { 4, 5, 6 }, "4|5")]
    [InlineData(new object?[] { }, "0|0")]
    [InlineData(null, "0|0")]
    public void Missing_parameters_get_defaults_and_extra_arguments_are_dropped(object?[]? args, string expected)
    {
        Assert.Equal(expected, new Func<int, int, string>(Describe).Loosen().Invoke(args));
    }

    [Fact]
    public void An_open_instance_delegate_takes_its_target_from_the_first_argument()
    {
        // Created without a target, so the Counter becomes the first argument and the amount the
        // second: 1 + 5 leaves Total at 6.
        var method = typeof(Counter).GetMethod(nameof(Counter.Add))!;
        var open = method.CreateDelegate<Func<Counter, int, int>>().Loosen();
        var c = new Counter { Total = 1 };
        Assert.Equal(6, open.Invoke([c, 5]));
        Assert.Equal(6, c.Total);
        // The target is not converted like an ordinary argument; a wrong or missing one throws,
        // and the message shows what was given.
        var wrong = Assert.Throws<TargetException>(() => open.Invoke(["not a counter", 5]));
        Assert.StartsWith("Cannot call ", wrong.Message, StringComparison.Ordinal);
        Assert.EndsWith(" with not a counter as the target parameter.", wrong.Message, StringComparison.Ordinal);
        var none = Assert.Throws<TargetException>(() => open.Invoke(null));
        Assert.EndsWith(" with <null> as the target parameter.", none.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bound_extension_method_keeps_its_value_and_unconvertible_objects_are_refused()
    {
        // The delegate already holds "ab" as the first argument of the static method, so "3" must
        // go to times and not to text. With no arguments times is 0, which gives an empty string.
        var bound = new Func<int, string>("ab".Repeat).Loosen();
        Assert.Equal("ababab", bound.Invoke(["3"]));
        Assert.Equal(string.Empty, bound.Invoke(null));
        var wantsCounter = new Action<Counter>(_ => { }).Loosen();
        Assert.ThrowsAny<NotSupportedException>(() => wantsCounter.Invoke(["text"]));
    }

    [Fact]
    public void A_chained_call_sees_the_innermost_running_arguments_and_the_stack_empties_afterwards()
    {
        var chained = new Func<int, int, int>(Sum).Loosen();
        // With no call running there are no arguments to borrow, so chaining throws; an empty
        // LooseDelegate has nothing to call and returns null instead.
        var error = Assert.Throws<InvalidOperationException>(() => chained.ChainInvoke());
        Assert.Equal("Attempting to chain a LooseDelegate before invoking any on the stack.", error.Message);
        Assert.Null(default(LooseDelegate).ChainInvoke());

        object? inner = null;
        // The lambda ignores its own parameters; chained picks up 20 and 22 from the running outer
        // call, adds them and converts 42 to text.
        var outer = new LooseDelegate(new Action<int, int>((_, _) => inner = chained.ChainEvaluate<string>()));
        outer.Invoke([20, 22]);
        Assert.Equal("42", inner);
        Assert.Empty(LooseDelegate.ArgumentListAllocator.Get().Stack);

        // The arguments must leave the stack even when the delegate throws, or a later chained
        // call would pick up stale ones.
        var failing = new LooseDelegate(new Action(() => throw new InvalidTimeZoneException("boom")));
        Assert.Throws<TargetInvocationException>(() => failing.Invoke());
        Assert.Empty(LooseDelegate.ArgumentListAllocator.Get().Stack);
    }

    [Fact]
    public void Combination_runs_in_order_and_removal_takes_out_exactly_the_removed_methods()
    {
        var log = new List<string>();
        Func<string> f = () => { log.Add("f"); return "F"; };
        Func<string> g = () => { log.Add("g"); return "G"; };
        Func<string> h = () => { log.Add("h"); return "H"; };
        var gh = new LooseDelegate(g) + h;
        // Adding a wrapper that itself holds two delegates gives one flat list f, g, h, and the
        // call returns the result of the last.
        var all = new LooseDelegate(f) + gh;
        Assert.Equal("H", all.Invoke());
        Assert.Equal(["f", "g", "h"], log);
        Assert.Equal("LooseDelegate[multiple wrapped delegates]", all.ToString());
        Assert.Equal([f, g, h], all.GetInvocationList());

        log.Clear();
        var withoutG = all - g;
        withoutG.Invoke();
        Assert.Equal(["f", "h"], log);

        var empty = withoutG - f - h;
        Assert.Equal(default, empty);
        Assert.Null(empty.Invoke());
        Assert.Equal(string.Empty, empty.ToString());
        // Removing a delegate that is not in the list must leave a wrapper equal to the one
        // before.
        Assert.Equal(all, all - new Func<int, int, int>(Sum));
    }

    [Fact]
    public void Removing_from_a_single_delegate_uses_the_platform_removal()
    {
        Func<string> f = () => "f";
        Func<string> g = () => "g";
        // Both methods sit inside one platform delegate here, so removal has to split that
        // delegate and not look through a list of wrappers.
        var both = new LooseDelegate((Func<string>)Delegate.Combine(f, g));
        Assert.Equal("f", (both - g).Invoke());
        Assert.Null((both - new LooseDelegate(f) - g).Invoke());
    }

    [Fact]
    public void A_delegate_that_combines_several_methods_runs_every_one_of_them()
    {
        var log = new List<string>();
        Action a = () => log.Add("a");
        Action b = () => log.Add("b");
        // The Method property of a combined delegate names only its last method, so a call made
        // through that alone would skip a.
        new LooseDelegate((Action)Delegate.Combine(a, b)).Invoke();
        Assert.Equal(["a", "b"], log);
    }

    [Fact]
    public void WithCulture_carries_the_further_delegates_over()
    {
        var log = new List<string>();
        var three = new LooseDelegate(() => log.Add("1")) + new Action(() => log.Add("2")) + new Action(() => log.Add("3"));
        var french = three.WithCulture(CultureInfo.GetCultureInfo("fr-FR"));
        french.Invoke();
        Assert.Equal(["1", "2", "3"], log);
        // The same three methods run, but the culture counts in equality; passing null keeps the
        // wrapper equal because three had no culture.
        Assert.NotEqual(three, french);
        Assert.Equal(three, three.WithCulture(null));
    }

    [Fact]
    public void Results_convert_loosely_and_adapters_pass_their_arguments_in_order()
    {
        Assert.Equal(42, new Func<string>(() => "42").Loosen().Evaluate<int>());
        var describe = new Func<int, int, string>(Describe).Loosen();
        Assert.Equal("1|2", describe.ToFunc<int, int, string>()(1, 2));
        // The adapter's signature need not match the wrapped one: the strings are converted to
        // ints before the sum.
        Assert.Equal(3, new Func<int, int, int>(Sum).Loosen().ToFunc<string, string, int>()("1", "2"));
        var seen = new List<object?>();
        new LooseDelegate(new Action<int, int, int, int, int, int>((a, b, c, d, e, f) => seen.AddRange([a, b, c, d, e, f])))
            .ToAction<int, int, int, int, int, int>()(1, 2, 3, 4, 5, 6);
        Assert.Equal([1, 2, 3, 4, 5, 6], seen);
    }

    [Fact]
    public void Equality_needs_the_same_arrays_and_culture()
    {
        Func<int, int, int> sum = Sum;
        Assert.True(sum.Loosen() == new LooseDelegate(sum));
        Assert.False(sum.Loosen().Equals((object)sum));
        Assert.Equal(sum.Loosen().GetHashCode(), new LooseDelegate(sum).GetHashCode());
        // Both are built from the same delegates, but each addition makes its own array. Equality
        // compares the arrays by identity, so a and b differ.
        var a = sum.Loosen() + sum;
        var b = sum.Loosen() + sum;
        Assert.True(a != b);
        Assert.StartsWith("LooseDelegate[", sum.Loosen().ToString(), StringComparison.Ordinal);
    }
}

internal static class LooseDelegateTestExtensions
{
    public static string Repeat(this string text, int times) => string.Concat(Enumerable.Repeat(text, times));
}
