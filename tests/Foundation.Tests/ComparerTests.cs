/*
 * Covers two kinds of comparer: EquatableComparer, which hands the work to the value type's own
 * equality and hash, and the FuncUtil structs, which hand it to a supplied function. The first
 * group checks the shared instance, the use of reference keys in a dictionary, and that comparing
 * and hashing do not allocate. The second group checks what happens with a function, with a null
 * one, and with a struct whose constructor never ran.
 */
using Olvane.SharedCore;

namespace Velta.Foundation.Tests;

public class ComparerTests
{
    [Fact]
    public void Default_is_one_shared_instance_and_a_new_one_answers_alike()
    {
        var shared = EquatableComparer<int>.Default;
        Assert.Same(shared, EquatableComparer<int>.Default);
        var own = new EquatableComparer<int>();
        Assert.NotSame(shared, own);
        // An int is its own hash code, so -5 must come back unchanged, sign included.
        Assert.Equal(-5, own.GetHashCode(-5));
        Assert.True(shared.Equals(7, 7));
        Assert.False(shared.Equals(7, -7));
    }

    [Fact]
    public void Entry_references_compare_by_id_through_the_shared_comparer()
    {
        var c = EquatableComparer<ManagedEntryRef>.Default;
        Assert.True(c.Equals(new ManagedEntryRef(3, "A"), new ManagedEntryRef(3, "B")));
        Assert.Equal(3, c.GetHashCode(new ManagedEntryRef(3, "A")));
    }

    [Fact]
    public void Comparing_and_hashing_value_keys_allocates_nothing()
    {
        var ints = EquatableComparer<int>.Default;
        var refs = EquatableComparer<ManagedEntryRef>.Default;
        var assets = EquatableComparer<AssetManagerRef>.Default;
        var a = new ManagedEntryRef(4, "A");
        var b = new ManagedEntryRef(4, "B");
        var x = new AssetManagerRef("Fx");
        var y = new AssetManagerRef("Fx", "u", "t");
        var sink = 0;
        // The first round absorbs one-time allocations such as static set-up; only the second
        // round is asserted.
        for (var warm = 0; warm < 2; warm++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                // Results are summed into sink and read after the loop, so the calls cannot be
                // dropped as unused work.
                sink += ints.Equals(i, 5) ? 1 : 0;
                sink += ints.GetHashCode(i);
                sink += refs.Equals(a, b) ? 1 : 0;
                sink += refs.GetHashCode(a);
                sink += assets.Equals(x, y) ? 1 : 0;
                sink += assets.GetHashCode(x);
            }
            if (warm == 1)
            {
                // The subtraction is evaluated before Assert.Equal runs, so memory used by the
                // assertion itself is not counted.
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        Assert.NotEqual(0, sink);
    }

    [Fact]
    public void A_table_keyed_through_the_comparer_finds_references_by_id()
    {
        var table = new Dictionary<ManagedEntryRef, string>(EquatableComparer<ManagedEntryRef>.Default)
        {
            [new ManagedEntryRef(8, "Old")] = "lamp",
        };
        // The key has another name but the same id 8, so a lookup that considered the name would
        // throw.
        Assert.Equal("lamp", table[new ManagedEntryRef(8, "New")]);
    }

    [Fact]
    public void Function_comparers_without_a_function_are_level_and_equal_but_keep_each_values_hash()
    {
        var built = new FuncUtil.FunctionalComparer<string>(null);
        // A default struct skips its constructor, so the missing function has to be handled when a
        // method is called, not only at construction.
        var unbuilt = default(FuncUtil.FunctionalComparer<string>);
        foreach (var c in new[] { built, unbuilt })
        {
            Assert.Equal(0, c.Compare("a", "b"));
            Assert.True(c.Equals("a", "b"));
            // Although "a" and "b" count as equal here, the hash still comes from the value
            // itself.
            Assert.Equal("a".GetHashCode(), c.GetHashCode("a"));
        }
        Assert.True(new FuncUtil.FunctionalEqualityComparer<int>(null).Equals(1, 2));
        Assert.True(default(FuncUtil.FunctionalEqualityComparer<int>).Equals(1, 2));
        Assert.Equal(9, default(FuncUtil.FunctionalEqualityComparer<int>).GetHashCode(9));
    }

    [Fact]
    public void Function_comparers_pass_the_functions_answer_through()
    {
        var c = new FuncUtil.FunctionalComparer<int>((_, _) => -2);
        // The answer -2 must not be normalized to -1, and Equals must ask the function even for
        // identical values: 1 and 1 differ because the answer is not 0.
        Assert.Equal(-2, c.Compare(1, 1));
        Assert.False(c.Equals(1, 1));
        var list = new List<int> { 3, 1, 2 };
        // Subtracting p from q reverses the natural order, which gives the descending list below.
        list.Sort(new FuncUtil.FunctionalComparer<int>((p, q) => q - p));
        Assert.Equal([3, 2, 1], list);
        var odd = new FuncUtil.FunctionalEqualityComparer<int>((p, q) => p % 2 == q % 2);
        Assert.True(odd.Equals(1, 3));
        Assert.False(odd.Equals(1, 2));
    }
}
