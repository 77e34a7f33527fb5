/*
 * Covers the insertion-ordered collections: LinkedDictionary with its key and value views,
 * LinkedSet, and SerializedDictionary, which mirrors its entries into two parallel lists. Most
 * tests start from the three entries of Abc and compare the text built by Pairs, so one string
 * checks content and order together. The serialized tests follow the cycle in which OnBeforeSave
 * fills StoredKeys and StoredValues and OnAfterLoad rebuilds the dictionary from them.
 */
using System.Collections;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Foundation.Tests;

public class LinkedCollectionTests
{
    private static LinkedDictionary<string, int> Abc()
    {
        var d = new LinkedDictionary<string, int>();
        d.Add("a", 1);
        d.Add("b", 2);
        d.Add("c", 3);
        return d;
    }

    /// <summary>
    /// Joins in enumeration order without sorting, so a misplaced entry fails a comparison just as
    /// a wrong value does.
    /// </summary>
    private static string Pairs<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> d) => string.Join(" ", d.Select(p => p.Key + "=" + p.Value));

    [Fact]
    public void Order_is_first_addition_and_setting_a_key_keeps_its_place()
    {
        var d = Abc();
        // Overwriting keeps the slot, so b stays in the middle; after the removal below, the same
        // assignment counts as a new addition and lands at the end.
        d["b"] = 20;
        Assert.Equal("a=1 b=20 c=3", Pairs(d));
        Assert.True(d.Remove("b"));
        Assert.False(d.Remove("b"));
        d["b"] = 5;
        Assert.Equal("a=1 c=3 b=5", Pairs(d));
        Assert.Equal(["a", "c", "b"], d.Keys);
        Assert.Equal([1, 3, 5], d.Values);
        Assert.Equal("a", d.First.Key);
        Assert.Equal("b", d.Last.Key);
        Assert.EndsWith("(3)", d.ToString(), StringComparison.Ordinal);
        // Typed and untyped access must hand out the same view object, not an equal copy.
        Assert.Same(d.Keys, ((IDictionary<string, int>)d).Keys);
        Assert.Same(d.Values, ((IDictionary)d).Values);

        var one = new LinkedDictionary<string, int>();
        one.Add("x", 1);
        Assert.Equal(one.First, one.Last);
        Assert.Throws<InvalidOperationException>(() => new LinkedDictionary<string, int>().First);
    }

    [Fact]
    public void Bool_add_keeps_the_old_value_and_the_contract_adds_report_a_duplicate()
    {
        var d = Abc();
        // The class's own Add reports a duplicate by returning false and leaves the stored value
        // at 1. The interface versions return nothing, so they have to throw instead.
        Assert.False(d.Add("a", 9));
        Assert.Equal(1, d["a"]);
        Assert.Throws<ArgumentException>(() => ((IDictionary<string, int>)d).Add("a", 9));
        Assert.Throws<ArgumentException>(() => ((ICollection<KeyValuePair<string, int>>)d).Add(new("a", 9)));
        Assert.Throws<ArgumentException>(() => ((IDictionary)d).Add("a", 9));
        Assert.Equal("a=1 b=2 c=3", Pairs(d));
        Assert.Throws<KeyNotFoundException>(() => d["zz"]);
        Assert.Throws<ArgumentNullException>(() => d.Add(null!, 1));
        Assert.False(d.TryGetValue("zz", out var missing));
        Assert.Equal(0, missing);
    }

    [Fact]
    public void Pair_contains_and_remove_compare_the_value_too()
    {
        var d = Abc();
        ICollection<KeyValuePair<string, int>> pairs = d;
        // A pair matches only if its value matches too, so a=7 is neither found nor removed while
        // a=1 is stored.
        Assert.False(pairs.Contains(new("a", 7)));
        Assert.False(pairs.Remove(new("a", 7)));
        Assert.True(pairs.Contains(new("a", 1)));
        Assert.True(pairs.Remove(new("a", 1)));
        Assert.Equal("b=2 c=3", Pairs(d));
    }

    [Fact]
    public void Untyped_access_checks_types_and_its_enumerator_works()
    {
        IDictionary d = Abc();
        Assert.Equal(2, d["b"]);
        // Reading with a key of the wrong type throws here, whereas the untyped getter of the
        // platform's Dictionary returns null.
        var key = Assert.Throws<ArgumentException>(() => d[5]);
        Assert.StartsWith("Key must be the proper type.", key.Message, StringComparison.Ordinal);
        Assert.Equal("key", key.ParamName);
        // An int value cannot hold null, so the assignment is refused; the string-valued
        // dictionary below accepts the same null.
        var value = Assert.Throws<ArgumentException>(() => d["a"] = null);
        Assert.StartsWith("Value must be the proper type.", value.Message, StringComparison.Ordinal);
        // Assert.Throws wants the exact type, so a null key gives a plain ArgumentException here,
        // not the ArgumentNullException of the typed Add.
        Assert.Throws<ArgumentException>(() => d.Contains(null!));
        var nullable = (IDictionary)new LinkedDictionary<string, string?>();
        nullable["k"] = null;
        Assert.True(nullable.Contains("k"));

        var seen = new List<string>();
        var e = d.GetEnumerator();
        while (e.MoveNext())
        {
            seen.Add(e.Key + "=" + e.Value);
        }
        // The enumerator has already run past the end, so this shows that Reset makes it usable
        // again from the first entry.
        e.Reset();
        Assert.True(e.MoveNext());
        Assert.Equal("a", ((DictionaryEntry)e.Current).Key);
        Assert.Equal(["a=1", "b=2", "c=3"], seen);
        Assert.Same(d, d.SyncRoot);
    }

    [Fact]
    public void Views_are_read_only_and_copy_with_their_checks()
    {
        var d = Abc();
        d.Add("d", 2);
        bool[] found = [d.Values.Contains(2), d.Values.Contains(9), d.Keys.Contains("d"), d.Keys.Contains("z")];
        Assert.Equal([true, false, true, false], found);
        Assert.Equal("Editing this collection is not supported.", Assert.Throws<NotSupportedException>(() => d.Keys.Add("e")).Message);
        Assert.Throws<NotSupportedException>(() => d.Values.Clear());
        // Index 0 is already out of range for an array of length 0, even though an empty view has
        // nothing to copy.
        Assert.Throws<ArgumentOutOfRangeException>(() => new LinkedDictionary<string, int>().Keys.CopyTo([], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Keys.CopyTo(new string[4], -1));
        Assert.Throws<ArgumentNullException>(() => d.Keys.CopyTo(null!, 0));
        // Four keys starting at index 2 need six slots and the array has five.
        Assert.StartsWith("Array is too small", Assert.Throws<ArgumentException>(() => d.Keys.CopyTo(new string[5], 2)).Message, StringComparison.Ordinal);
        var keys = new string[5];
        d.Keys.CopyTo(keys, 1);
        Assert.Equal(new string?[] { null, "a", "b", "c", "d" }, keys);

        ICollection values = d.Values;
        var objects = new object[4];
        values.CopyTo(objects, 0);
        Assert.Equal([1, 2, 3, 2], objects);
        Assert.StartsWith("Multiple array dimensions", Assert.Throws<ArgumentException>(() => values.CopyTo(new object[2, 2], 0)).Message, StringComparison.Ordinal);
        // An int[] does not convert to object[] in C#, while a string[] does through array
        // covariance but cannot store ints. The two are therefore refused with different messages.
        Assert.StartsWith("Array must be convertable", Assert.Throws<ArgumentException>(() => values.CopyTo(new int[4], 0)).Message, StringComparison.Ordinal);
        Assert.StartsWith("Array must be able to store the correct value type.", Assert.Throws<ArgumentException>(() => values.CopyTo(new string[4], 0)).Message, StringComparison.Ordinal);
        Assert.EndsWith("(4)", d.Keys.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_view_enumerator_resets_and_structural_changes_break_a_running_enumeration()
    {
        var d = Abc();
        var e = d.Keys.GetEnumerator();
        // Runs to the end first, so the second pass below depends on Reset alone.
        while (e.MoveNext())
        {
        }
        e.Reset();
        var again = new List<string>();
        while (e.MoveNext())
        {
            again.Add(e.Current);
        }
        Assert.Equal(["a", "b", "c"], again);

        foreach (var pair in d)
        {
            // Overwriting an existing key is not a structural change, so it is allowed while the
            // loop is running.
            d[pair.Key] = pair.Value * 10;
        }
        Assert.Equal("a=10 b=20 c=30", Pairs(d));
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var pair in d)
            {
                // Each added key would go to the end and be visited in turn, so without the
                // exception this loop would keep feeding itself.
                d.Add(pair.Key + "!", 0);
            }
        });
    }

    [Fact]
    public void Set_keeps_first_addition_order()
    {
        var s = new LinkedSet<string>();
        // The second c is ignored and keeps its first place, giving c, a, b.
        foreach (var item in new[] { "c", "a", "c", "b" })
        {
            s.Add(item);
        }
        Assert.Equal(["c", "a", "b"], s);
        Assert.False(s.Add("c"));
        Assert.True(s.Remove("a"));
        s.Add("a");
        Assert.Equal(["c", "b", "a"], s);
        Assert.Equal("c", s.First);
        Assert.Equal("a", s.Last);
        Assert.EndsWith("(3)", s.ToString(), StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => s.Add(null!));
        s.Clear();
        Assert.Throws<InvalidOperationException>(() => s.Last);
        var ci = new LinkedSet<string>(StringComparer.OrdinalIgnoreCase) { "A" };
        var found = ci.Contains("a");
        Assert.True(found);
    }

    [Fact]
    public void Serialized_dictionary_saves_parallel_lists_and_rebuilds_from_them()
    {
        var d = new SerializedDictionary<string, int>();
        Assert.Null(d.StoredKeys);
        d.Add("x", 1);
        d.Add("y", 2);
        d.OnBeforeSave();
        Assert.Equal(["x", "y"], d.StoredKeys);
        Assert.Equal([1, 2], d.StoredValues);
        // Clear empties the live entries but not the stored lists, which is why OnAfterLoad can
        // bring both pairs back.
        d.Clear();
        d.OnAfterLoad();
        Assert.Equal("x=1 y=2", Pairs(d));
    }

    [Fact]
    public void Serialized_dictionary_round_trips_through_the_data_serializer_in_order()
    {
        var d = new SerializedDictionary<string, int>();
        // The keys are deliberately out of alphabetical order, so a serializer that sorted them
        // would fail the final comparison.
        d.Add("zeta", 26);
        d.Add("alpha", 1);
        d.Add("mid", 13);
        var json = DataSerializer.Write(d);
        Assert.Contains("\"keys\"", json, StringComparison.Ordinal);
        var back = DataSerializer.Read<SerializedDictionary<string, int>>(json, "test.json");
        Assert.Equal("zeta=26 alpha=1 mid=13", Pairs(back));
    }

    /// <summary>
    /// Rows in order: for a duplicate key the first value wins, so a stays 1 and not 3; with lists
    /// of unequal length the surplus key is dropped; empty lists, or a null on either side, load as
    /// an empty dictionary.
    /// </summary>
    public static TheoryData<string[]?, int[]?, string> Loads => new()
    {
        { ["a", "b", "a"], [1, 2, 3], "a=1 b=2" },
        { ["a", "b", "c"], [1, 2], "a=1 b=2" },
        { [], [], "" },
        { null, [1], "" },
        { ["a"], null, "" },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Loading_keeps_stored_order_first_pair_wins_and_missing_lists_are_empty(string[]? keys, int[]? values, string expected)
    {
        var d = new SerializedDictionary<string, int> { StoredKeys = keys?.ToList(), StoredValues = values?.ToList() };
        // This entry appears in no expected text, so loading has to replace the current content
        // and not merge into it.
        d.Add("old", 0);
        d.OnAfterLoad();
        Assert.Equal(expected, Pairs(d));
    }

    [Fact]
    public void A_null_stored_key_is_reported_and_skipped()
    {
        using var host = new HeadlessHost();
        // The null key sits at zero-based position 1. Its value 2 is skipped along with it, so c
        // still pairs with 3 and does not shift down.
        var d = new SerializedDictionary<string, int> { StoredKeys = ["a", null!, "c"], StoredValues = [1, 2, 3] };
        d.OnAfterLoad();
        Assert.Equal("a=1 c=3", Pairs(d));
        var entry = Assert.Single(host.Log!.Entries);
        Assert.Contains("SerializedDictionary", entry.Message, StringComparison.Ordinal);
        Assert.Contains("null key at position 1", entry.Message, StringComparison.Ordinal);
    }
}
