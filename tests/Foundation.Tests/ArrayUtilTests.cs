/*
 * Checks the static list and array helpers of ArrayUtil: comparing, searching, copying, growing,
 * slot access and joining. The tests need no setup and share no state. Many call several overloads
 * with the same data, so that the variants cannot drift apart, and others pin down what null,
 * empty and out-of-range input does, including which parameter an exception names.
 */
using System.Collections;
using System.Text;
using Olvane.SharedCore;

namespace Velta.Foundation.Tests;

public class ArrayUtilTests
{
    /// <summary>
    /// A null list equals only another null list, not an empty one. Unordered comparison counts
    /// repeats: "aab" and "abb" hold the same letters but in different numbers, so they differ.
    /// </summary>
    public static TheoryData<string?, string?, bool, bool> ListPairs => new()
    {
        // a, b, ordered result, unordered result; "~" stands for a null list
        { "~", "~", true, true },
        { "~", "", false, false },
        { "", "", true, true },
        { "ab", "ba", false, true },
        { "aba", "baa", false, true },
        { "aab", "abb", false, false },
        { "abc", "abc", true, true },
        { "ab", "abc", false, false },
    };

    /// <summary>
    /// Builds a new list on each call, so two equal texts never arrive as the same object and a
    /// match has to come from the contents.
    /// </summary>
    private static List<char>? L(string? s) => s == "~" ? null : s?.ToList();

    [Theory]
    [MemberData(nameof(ListPairs))]
    public void Two_lists_compare_ordered_and_unordered_with_and_without_allocation(string? a, string? b, bool ordered, bool unordered)
    {
        Assert.Equal(ordered, ArrayUtil.CompareLists(L(a), L(b)));
        Assert.Equal(ordered, ArrayUtil.CompareLists<char>([L(a), L(b)]));
        // The leading flag asks for ordered comparison, so false ignores order. The flag after it
        // in the longer overloads says whether the call may allocate, and a null comparer falls
        // back to default equality. All variants must agree.
        Assert.Equal(unordered, ArrayUtil.CompareLists(false, L(a), L(b)));
        Assert.Equal(unordered, ArrayUtil.CompareLists(false, true, null, L(a), L(b)));
        Assert.Equal(unordered, ArrayUtil.CompareLists<char>(false, [L(a), L(b)]));
        Assert.Equal(unordered, ArrayUtil.CompareLists<char>(false, false, null, [L(a), L(b)]));
    }

    [Fact]
    public void Many_lists_need_every_list_to_match_the_first()
    {
        // With no list, or just one, there is nothing that could differ, so the answer is true.
        Assert.True(ArrayUtil.CompareLists<int>((IList<int>?[]?)null));
        Assert.True(ArrayUtil.CompareLists<int>([]));
        Assert.True(ArrayUtil.CompareLists<int>([null]));
        Assert.True(ArrayUtil.CompareLists<int>([null, null, null]));
        Assert.False(ArrayUtil.CompareLists<int>([[1], null]));
        // The first two lists match, so the false result shows that the comparison goes on to the
        // third.
        Assert.False(ArrayUtil.CompareLists<int>([[1, 2], [1, 2], [2, 1]]));
        Assert.True(ArrayUtil.CompareLists<int>(false, [[1, 2, 1], [2, 1, 1], [1, 1, 2]]));
        // The last list has one 1 and two 2s where the first has two 1s and one 2.
        Assert.False(ArrayUtil.CompareLists<int>(false, [[1, 2, 1], [2, 1, 1], [1, 2, 2]]));
    }

    [Fact]
    public void A_given_comparer_decides_equality()
    {
        IList<string> a = ["A", "b"];
        IList<string> b = ["a", "B"];
        Assert.False(ArrayUtil.CompareLists(a, b));
        // Both lists spell the letters in opposite case, so they match only through the comparer
        // passed in. The next line needs it for unordered matching too.
        Assert.True(ArrayUtil.CompareLists(StringComparer.OrdinalIgnoreCase, a, b));
        Assert.True(ArrayUtil.CompareLists(false, true, StringComparer.OrdinalIgnoreCase, ["b", "A"], b));
    }

    [Fact]
    public void Comparing_without_allocation_allocates_nothing()
    {
        IList<int> a = [1, 2, 2, 3];
        IList<int> b = [3, 2, 1, 2];
        var comparer = EquatableComparer<int>.Default;
        // A first run outside the measurement takes the one-time costs, such as compiling the
        // method and setting up static data, which could otherwise show up as allocated bytes.
        ArrayUtil.CompareLists(false, false, comparer, a, b);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The second comparison runs only if the first is true. The later check that the result is
        // true therefore proves that both ran in full, and it waits until the bytes are counted.
        var same = ArrayUtil.CompareLists(false, false, comparer, a, b) && ArrayUtil.CompareLists(true, false, comparer, a, a);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(same);
    }

    [Fact]
    public void Searches()
    {
        int[] items = [4, 7, 7, 9];
        // The value occurs twice and the first index wins.
        Assert.Equal(1, ArrayUtil.FindIndexWithValue(items, 7));
        Assert.Equal(-1, ArrayUtil.FindIndexWithValue(items, 8));
        Assert.True(ArrayUtil.ContainsValue(["a", "B"], "b", StringComparer.OrdinalIgnoreCase));
        // With no values asked for, "all" holds and "any" does not.
        Assert.True(ArrayUtil.ContainsAllValues(items));
        Assert.True(ArrayUtil.ContainsAllValues(items, 9, 4));
        Assert.False(ArrayUtil.ContainsAllValues(items, 9, 5));
        Assert.False(ArrayUtil.ContainsAnyValues(items));
        Assert.True(ArrayUtil.ContainsAnyValues(items, 1, 9));
        Assert.True(ArrayUtil.ContainsAnyValues(items, new List<int> { 1, 4 }.AsEnumerable()));
        Assert.True(ArrayUtil.IsNullOrEmpty((IList?)null));
        // These two sequences are not plain lists, so emptiness must also be found for a general
        // enumerable.
        Assert.True(ArrayUtil.IsNullOrEmpty(Enumerable.Empty<int>()));
        Assert.False(ArrayUtil.IsNullOrEmpty(Enumerable.Range(0, 1)));
    }

    [Fact]
    public void Copies_check_the_converter_before_the_list()
    {
        // Both arguments are null, so the parameter name in the exception reveals which is checked
        // first. With a valid converter, a null source simply gives null back.
        var e = Assert.Throws<ArgumentNullException>(() => ArrayUtil.CopyArray<int, string>(null, null!));
        Assert.Equal("converter", e.ParamName);
        Assert.Equal("converter", Assert.Throws<ArgumentNullException>(() => ArrayUtil.CopyList<int, string>(null, null!)).ParamName);
        Assert.Null(ArrayUtil.CopyArray<int>(null));
        Assert.Null(ArrayUtil.CopyList<int, string>(null, i => i.ToString()));
        Assert.Equal(["1", "2"], ArrayUtil.CopyArray([1, 2], i => i.ToString())!);
        var source = new List<int> { 1, 2 };
        var copy = ArrayUtil.CopyList(source)!;
        Assert.NotSame(source, copy);
        Assert.Equal(source, copy);
    }

    [Fact]
    public void Grids_growth_and_slots()
    {
        var list = ArrayUtil.Create2DList(2, 3, 'x');
        Assert.Equal(2, list.Count);
        Assert.All(list, row => Assert.Equal("xxx", new string([.. row])));
        var grid = ArrayUtil.Create2DArray(2, 2, 5);
        // Four cells of 5.
        Assert.Equal(20, grid.Cast<int>().Sum());
        var jagged = ArrayUtil.Create2DJagged<int>(2, 3);
        // Clear writes the given value into all 2 × 3 cells, which makes the sum 6. It does not
        // reset them to zero.
        ArrayUtil.Clear(jagged, 1);
        Assert.Equal(6, jagged.Sum(r => r.Sum()));
        Assert.ThrowsAny<ArgumentException>(() => ArrayUtil.Create2DArray(-1, 2, 0));

        var grow = new List<int> { 1, 2 };
        // Fills up with default values to the wanted count and sets the capacity to exactly that.
        // A smaller target, as in the next call, removes nothing.
        ArrayUtil.Extend(grow, 5);
        Assert.Equal([1, 2, 0, 0, 0], grow);
        Assert.Equal(5, grow.Capacity);
        ArrayUtil.Extend(grow, 1);
        Assert.Equal(5, grow.Count);
        // An array passes as an IList<int> but cannot grow. The call fails even though the target
        // of 1 is below the present length.
        Assert.Throws<InvalidCastException>(() => ArrayUtil.Extend(new int[2], 1));

        object?[] slots = [1, "7", null];
        Assert.Equal(1, ArrayUtil.GetIndexAs<int>(slots, 0));
        // The string is converted to a number, while an index past the end gives the default value
        // instead of throwing.
        Assert.Equal(7, ArrayUtil.GetIndexAs<int>(slots, 1));
        Assert.Equal(0, ArrayUtil.GetIndexAs<int>(slots, 3));
        // The variable is an object array but the array behind it holds strings, so a direct store
        // of 5 would throw. SetIndexAs leaves the slot as it was.
        object?[] texts = new string[] { "a" };
        ArrayUtil.SetIndexAs(texts, 5, 0);
        Assert.Equal("a", texts[0]);
        ArrayUtil.SetIndexAs(texts, "b", 0);
        Assert.Equal("b", texts[0]);
    }

    /// <summary>
    /// An iterator has no count and no indexer, so Join has to enumerate it instead of using a
    /// list's members.
    /// </summary>
    private static IEnumerable<object?> Lazy(params object?[] items)
    {
        foreach (var i in items)
        {
            yield return i;
        }
    }

    [Fact]
    public void Joins()
    {
        Assert.Equal("1,2,3", ArrayUtil.Join(",", new[] { 1, 2, 3 }));
        // A null item adds no text but keeps its separators.
        Assert.Equal("1,,3", ArrayUtil.Join(",", (IEnumerable)new object?[] { 1, null, 3 }));
        Assert.Equal("1,,3", ArrayUtil.Join(",", Lazy(1, null, 3)));
        Assert.Equal("", ArrayUtil.Join(",", Lazy()));
        Assert.Equal("", ArrayUtil.Join(",", new List<int>()));
        Assert.Equal("7", ArrayUtil.Join(",", new List<int> { 7 }));
        // A null separator adds nothing; the dash comes from the converter.
        Assert.Equal("1-2", ArrayUtil.Join(null, new[] { 1, 2 }, i => i + (i == 1 ? "-" : "")));
        // A single item returns the converter's result as it is, so null comes back rather than an
        // empty string.
        Assert.Null(ArrayUtil.Join(",", new List<int> { 7 }, _ => null));
        var sb = new StringBuilder("x");
        // The builder overload appends and keeps the text already there.
        ArrayUtil.Join(sb, "+", Lazy("a", "b"));
        Assert.Equal("xa+b", sb.ToString());
        Assert.Equal("values", Assert.Throws<ArgumentNullException>(() => ArrayUtil.Join(",", (IEnumerable)null!)).ParamName);
        Assert.Equal("builder", Assert.Throws<ArgumentNullException>(() => ArrayUtil.Join(null!, ",", Lazy())).ParamName);
    }

    /// <summary>
    /// A start at the very end is allowed when the count is 0. A count above the list's length of 4
    /// is blamed on "count", but where the count alone would fit and only the sum runs over, as in
    /// 3 + 2, the exception names "index".
    /// </summary>
    [Theory]
    [InlineData(1, 2, "b,c", null)]
    [InlineData(2, 2, "c,d", null)]
    [InlineData(3, 1, "d", null)]
    [InlineData(4, 0, "", null)]
    [InlineData(3, 2, null, "index")]
    [InlineData(-1, 1, null, "index")]
    [InlineData(0, 5, null, "count")]
    [InlineData(0, -1, null, "count")]
    public void Ranged_joins(int index, int count, string? expected, string? failingParameter)
    {
        // The same four items as an untyped and a typed list, to reach both ranged overloads.
        IList untyped = new ArrayList { "a", "b", "c", "d" };
        IList<string> typed = ["a", "b", "c", "d"];
        if (failingParameter is null)
        {
            Assert.Equal(expected, ArrayUtil.Join(",", untyped, index, count));
            Assert.Equal(expected, ArrayUtil.Join(",", typed, index, count));
            var sb = new StringBuilder();
            ArrayUtil.Join(sb, ",", typed, index, count);
            Assert.Equal(expected, sb.ToString());
            return;
        }
        Assert.Equal(failingParameter, Assert.Throws<ArgumentOutOfRangeException>(() => ArrayUtil.Join(",", untyped, index, count)).ParamName);
        Assert.Equal(failingParameter, Assert.Throws<ArgumentOutOfRangeException>(() => ArrayUtil.Join(",", typed, index, count)).ParamName);
    }

    [Fact]
    public void Enumerator_sequences_deliver_each_item_once()
    {
        var seq = ArrayUtil.AsEnumerable(new List<int> { 1, 2, 3 }.GetEnumerator());
        Assert.Equal([1, 2, 3], seq.ToList());
        // The sequence wraps one enumerator, which the first pass has used up, so a second pass
        // finds nothing.
        Assert.Empty(seq.ToList());
        var untyped = ArrayUtil.AsEnumerable(((IEnumerable)new[] { 1 }).GetEnumerator());
        Assert.Single(untyped.Cast<int>());
        // The wrapper cannot rewind, in keeping with being read only once.
        Assert.Throws<NotSupportedException>(() => untyped.GetEnumerator().Reset());
    }
}
