/*
 * Pins the observable rules of KeyTuple and KeyTupleComparer: exact hash values, null handling,
 * type-strict equality and text form. The expected hashes are literal numbers, so a change to the
 * folding formula fails here even if equal tuples would still hash alike. The comparer tests then
 * check that a missing item comparer falls back to the item's own equality.
 */
using Olvane.SharedCore;

namespace Velta.Foundation.Tests;

public class KeyTupleTests
{
    /// <summary>
    /// The hash starts from the first item and folds as h * 31 + next: 1, then 1 * 31 + 2 = 33,
    /// then 33 * 31 + 3 = 1026.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 1026)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-1, -1, -1, -993)]
    public void Three_item_hash(int a, int b, int c, int hash) => Assert.Equal(hash, KeyTuple.Create(a, b, c).GetHashCode());

    [Fact]
    public void Hashes_fold_left_to_right_with_31_and_wrap()
    {
        Assert.Equal(33, KeyTuple.Create(1, 2).GetHashCode());
        Assert.Equal(63, KeyTuple.Create(2, 1).GetHashCode());
        Assert.NotEqual(KeyTuple.Create(1, 2), KeyTuple.Create(2, 1));
        // The product overflows and must wrap, not throw: int.MaxValue * 31 wraps to int.MaxValue
        // - 30, and adding 1 gives int.MaxValue - 29.
        Assert.Equal(int.MaxValue - 29, KeyTuple.Create(int.MaxValue, 1).GetHashCode());
        Assert.Equal(7, KeyTuple.Create(7).GetHashCode());
        Assert.Equal(29791 + 961 * 2 + 31 * 3 + 4, KeyTuple.Create(1, 2, 3, 4).GetHashCode());
        Assert.Equal(923521 + 29791 * 2 + 961 * 3 + 31 * 4 + 5, KeyTuple.Create(1, 2, 3, 4, 5).GetHashCode());
    }

    [Fact]
    public void Null_items_are_equal_and_hash_to_zero()
    {
        var a = KeyTuple.Create<string?, object?>(null, null);
        Assert.True(a == KeyTuple.Create<string?, object?>(null, null));
        Assert.Equal(0, a.GetHashCode());
        Assert.True(KeyTuple.Create<string?, int>(null, 1) != KeyTuple.Create<string?, int>("x", 1));
    }

    [Fact]
    public void Equals_object_needs_exactly_the_same_tuple_type()
    {
        var ints = KeyTuple.Create(1, 2, 3);
        Assert.True(ints.Equals((object)KeyTuple.Create(1, 2, 3)));
        // The long first item makes this a different generic type, so equal numbers are not
        // enough.
        Assert.False(ints.Equals((object)KeyTuple.Create(1L, 2, 3)));
        Assert.False(ints.Equals((object)(1, 2, 3)));
        Assert.False(ints.Equals(null));
    }

    [Fact]
    public void Text_is_the_type_then_the_items()
    {
        Assert.EndsWith("(1, 2, 3)", KeyTuple.Create(1, 2, 3).ToString(), StringComparison.Ordinal);
        Assert.StartsWith("Olvane.SharedCore.KeyTuple`3", KeyTuple.Create(1, 2, 3).ToString(), StringComparison.Ordinal);
        Assert.EndsWith("()", KeyTuple.Create<string?>(null).ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Comparers_default_to_item_equality_and_use_the_given_ones()
    {
        var plain = new KeyTupleComparer<int, string?, int>(null, null, null);
        var t = KeyTuple.Create(1, (string?)"a", 3);
        Assert.True(plain.Equals(t, KeyTuple.Create(1, (string?)"a", 3)));
        Assert.Equal(t.GetHashCode(), plain.GetHashCode(t));

        var loose = new KeyTupleComparer<string?, int>(StringComparer.OrdinalIgnoreCase, null);
        var upper = KeyTuple.Create((string?)"A", 1);
        var lower = KeyTuple.Create((string?)"a", 1);
        Assert.True(loose.Equals(upper, lower));
        Assert.Equal(loose.GetHashCode(upper), loose.GetHashCode(lower));
        // A null item counts as 0 even with a given comparer, so the fold is 0 * 31 + 1 = 1.
        Assert.Equal(1, loose.GetHashCode(KeyTuple.Create((string?)null, 1)));
        var set = new HashSet<KeyTuple<string?, int>>(loose) { upper };
        Assert.Contains(lower, set);
    }
}
