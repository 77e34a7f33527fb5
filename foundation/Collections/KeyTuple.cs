/*
 * Provides composite keys in five sizes that follow one pattern. For each size a struct holds the
 * items and compares them with their types' default equality, and a comparer class does the same
 * work with a chosen comparer per item. KeyTuple.Create builds the structs, and KeyTupleHash gives
 * them their item hashes. Structs and comparers combine hashes by the same steps. Within a type,
 * Equals and GetHashCode must change together, and a change to the pattern has to be repeated in
 * each size.
 */
using Velta.Engine;

namespace Olvane.SharedCore;

// Small immutable composite keys of one to five items, equal item by item, with the hash
// h1 * 31^(n-1) + ... + hn in wrapping 32-bit arithmetic; a null item hashes to 0. Authored data
// stores them as their items in order; the serializer fills the read-only items of a fresh tuple.

/// <summary>Builds tuple keys with the item types taken from the arguments.</summary>
public static class KeyTuple
{
    /// <summary>
    /// The compile-time types of the arguments decide the key type: a string held in an object
    /// variable gives a key of object, which does not equal a key of string with the same text.
    /// </summary>
    public static KeyTuple<T1> Create<T1>(T1 item1) => new(item1);

    public static KeyTuple<T1, T2> Create<T1, T2>(T1 item1, T2 item2) => new(item1, item2);

    public static KeyTuple<T1, T2, T3> Create<T1, T2, T3>(T1 item1, T2 item2, T3 item3) => new(item1, item2, item3);

    public static KeyTuple<T1, T2, T3, T4> Create<T1, T2, T3, T4>(T1 item1, T2 item2, T3 item3, T4 item4) => new(item1, item2, item3, item4);

    public static KeyTuple<T1, T2, T3, T4, T5> Create<T1, T2, T3, T4, T5>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5) => new(item1, item2, item3, item4, item5);
}

/// <summary>An immutable key of 1 item(s).</summary>
[Serializable]
public readonly struct KeyTuple<T1> : IEquatable<KeyTuple<T1>>
{
    /// <summary>
    /// The hash is computed from this item on each call, so it must not change while the key is in
    /// a hash table. The readonly mark guards the field, but not the inside of a mutable object it
    /// refers to.
    /// </summary>
    [SerializeField]
    public readonly T1 Item1;

    /// <summary>
    /// Items are stored as given, null included. A default struct skips this constructor, so the
    /// other members have to cope with null items in any case.
    /// </summary>
    public KeyTuple(T1 item1)
    {
        Item1 = item1;
    }

    /// <summary>
    /// Uses the item type's Equals, not its == operator: two keys holding double.NaN are equal,
    /// although NaN == NaN is false.
    /// </summary>
    public static bool operator ==(KeyTuple<T1> a, KeyTuple<T1> b) => a.Equals(b);

    public static bool operator !=(KeyTuple<T1> a, KeyTuple<T1> b) => !a.Equals(b);

    /// <summary>Only a tuple of exactly this type (same item types) can be equal.</summary>
    public override bool Equals(object? obj) => obj is KeyTuple<T1> other && Equals(other);

    public override int GetHashCode()
    {
        // With one item there is nothing to multiply, so the key's hash is the item's own: the int
        // 7 gives 7.
        var h = KeyTupleHash.Of(Item1);
        return h;
    }

    /// <summary>
    /// The FullName of a closed generic type carries assembly-qualified item types, so the text is
    /// long. A null item prints as nothing, just like an empty string.
    /// </summary>
    public override string ToString() => GetType().FullName + "(" + Item1?.ToString() + ")";

    /// <summary>
    /// The operators and Equals(object) all end here, so this is the one place that defines
    /// equality for the struct.
    /// </summary>
    public bool Equals(KeyTuple<T1> obj) => EqualityComparer<T1>.Default.Equals(Item1, obj.Item1);
}

/// <summary>Compares 1-item tuple keys with one comparer per item; a missing comparer is the item type's default.</summary>
public class KeyTupleComparer<T1> : IEqualityComparer<KeyTuple<T1>>
{
    /// <summary>
    /// Never null after construction, so it is used unchecked. Equals and GetHashCode must both go
    /// through it, or equal keys could get different hashes and be missed in a hash table.
    /// </summary>
    private readonly IEqualityComparer<T1> comparer1;

    public KeyTupleComparer(IEqualityComparer<T1>? comparer1)
    {
        this.comparer1 = comparer1 ?? EqualityComparer<T1>.Default;
    }

    /// <summary>
    /// An override of this method needs a matching override of GetHashCode. Null items are passed
    /// on to the comparer.
    /// </summary>
    public virtual bool Equals(KeyTuple<T1> a, KeyTuple<T1> b) => comparer1.Equals(a.Item1, b.Item1);

    public virtual int GetHashCode(KeyTuple<T1> obj)
    {
        // Null is tested first because some comparers, StringComparer among them, throw when asked
        // for the hash of null.
        var h = obj.Item1 is null ? 0 : comparer1.GetHashCode(obj.Item1);
        return h;
    }
}

/// <summary>An immutable key of 2 item(s).</summary>
[Serializable]
public readonly struct KeyTuple<T1, T2> : IEquatable<KeyTuple<T1, T2>>
{
    [SerializeField]
    public readonly T1 Item1;
    [SerializeField]
    public readonly T2 Item2;

    public KeyTuple(T1 item1, T2 item2)
    {
        Item1 = item1;
        Item2 = item2;
    }

    public static bool operator ==(KeyTuple<T1, T2> a, KeyTuple<T1, T2> b) => a.Equals(b);

    public static bool operator !=(KeyTuple<T1, T2> a, KeyTuple<T1, T2> b) => !a.Equals(b);

    /// <summary>Only a tuple of exactly this type (same item types) can be equal.</summary>
    public override bool Equals(object? obj) => obj is KeyTuple<T1, T2> other && Equals(other);

    public override int GetHashCode()
    {
        var h = KeyTupleHash.Of(Item1);
        // Multiplying before adding makes the order count: for int items, (1, 2) gives 1 * 31 + 2
        // = 33 and (2, 1) gives 63. Different keys may share a hash, as (1, 32) also gives 63;
        // Equals then tells them apart.
        h = unchecked((h * 31) + KeyTupleHash.Of(Item2));
        return h;
    }

    /// <summary>
    /// Separators inside items are not escaped, so the string pairs ("a, b", "c") and ("a", "b, c")
    /// print alike. The text cannot stand in for the key.
    /// </summary>
    public override string ToString() => GetType().FullName + "(" + Item1?.ToString() + ", " + Item2?.ToString() + ")";

    public bool Equals(KeyTuple<T1, T2> obj) => EqualityComparer<T1>.Default.Equals(Item1, obj.Item1) && EqualityComparer<T2>.Default.Equals(Item2, obj.Item2);
}

/// <summary>Compares 2-item tuple keys with one comparer per item; a missing comparer is the item type's default.</summary>
public class KeyTupleComparer<T1, T2> : IEqualityComparer<KeyTuple<T1, T2>>
{
    private readonly IEqualityComparer<T1> comparer1;
    private readonly IEqualityComparer<T2> comparer2;

    /// <summary>
    /// Each comparer is defaulted on its own, so a caller can choose one for a single item and pass
    /// null for the other.
    /// </summary>
    public KeyTupleComparer(IEqualityComparer<T1>? comparer1, IEqualityComparer<T2>? comparer2)
    {
        this.comparer1 = comparer1 ?? EqualityComparer<T1>.Default;
        this.comparer2 = comparer2 ?? EqualityComparer<T2>.Default;
    }

    /// <summary>
    /// With a case-insensitive string comparer for the first item, ("A", 1) equals ("a", 1) here,
    /// although the struct's own == finds them different.
    /// </summary>
    public virtual bool Equals(KeyTuple<T1, T2> a, KeyTuple<T1, T2> b) => comparer1.Equals(a.Item1, b.Item1) && comparer2.Equals(a.Item2, b.Item2);

    public virtual int GetHashCode(KeyTuple<T1, T2> obj)
    {
        var h = obj.Item1 is null ? 0 : comparer1.GetHashCode(obj.Item1);
        // The unchecked block lets the sum wrap instead of throwing in a build with overflow
        // checks: item hashes of 100000000 and 0 give -1194967296.
        h = unchecked((h * 31) + (obj.Item2 is null ? 0 : comparer2.GetHashCode(obj.Item2)));
        return h;
    }
}

/// <summary>An immutable key of 3 item(s).</summary>
[Serializable]
public readonly struct KeyTuple<T1, T2, T3> : IEquatable<KeyTuple<T1, T2, T3>>
{
    [SerializeField]
    public readonly T1 Item1;
    [SerializeField]
    public readonly T2 Item2;
    [SerializeField]
    public readonly T3 Item3;

    public KeyTuple(T1 item1, T2 item2, T3 item3)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
    }

    public static bool operator ==(KeyTuple<T1, T2, T3> a, KeyTuple<T1, T2, T3> b) => a.Equals(b);

    public static bool operator !=(KeyTuple<T1, T2, T3> a, KeyTuple<T1, T2, T3> b) => !a.Equals(b);

    /// <summary>Only a tuple of exactly this type (same item types) can be equal.</summary>
    public override bool Equals(object? obj) => obj is KeyTuple<T1, T2, T3> other && Equals(other);

    public override int GetHashCode()
    {
        var h = KeyTupleHash.Of(Item1);
        h = unchecked((h * 31) + KeyTupleHash.Of(Item2));
        // Carries the two-item result one step on: (1, 2, 3) gives 33 * 31 + 3 = 1026.
        h = unchecked((h * 31) + KeyTupleHash.Of(Item3));
        return h;
    }

    public override string ToString() => GetType().FullName + "(" + Item1?.ToString() + ", " + Item2?.ToString() + ", " + Item3?.ToString() + ")";

    /// <summary>
    /// Compares the same items that GetHashCode mixes in. An item left out here but kept in the
    /// hash would let equal keys have different hashes.
    /// </summary>
    public bool Equals(KeyTuple<T1, T2, T3> obj) => EqualityComparer<T1>.Default.Equals(Item1, obj.Item1) && EqualityComparer<T2>.Default.Equals(Item2, obj.Item2) && EqualityComparer<T3>.Default.Equals(Item3, obj.Item3);
}

/// <summary>Compares 3-item tuple keys with one comparer per item; a missing comparer is the item type's default.</summary>
public class KeyTupleComparer<T1, T2, T3> : IEqualityComparer<KeyTuple<T1, T2, T3>>
{
    private readonly IEqualityComparer<T1> comparer1;
    private readonly IEqualityComparer<T2> comparer2;
    private readonly IEqualityComparer<T3> comparer3;

    /// <summary>
    /// A null argument selects default equality for its own position only. With all three null, the
    /// results match those of the struct.
    /// </summary>
    public KeyTupleComparer(IEqualityComparer<T1>? comparer1, IEqualityComparer<T2>? comparer2, IEqualityComparer<T3>? comparer3)
    {
        this.comparer1 = comparer1 ?? EqualityComparer<T1>.Default;
        this.comparer2 = comparer2 ?? EqualityComparer<T2>.Default;
        this.comparer3 = comparer3 ?? EqualityComparer<T3>.Default;
    }

    public virtual bool Equals(KeyTuple<T1, T2, T3> a, KeyTuple<T1, T2, T3> b) => comparer1.Equals(a.Item1, b.Item1) && comparer2.Equals(a.Item2, b.Item2) && comparer3.Equals(a.Item3, b.Item3);

    public virtual int GetHashCode(KeyTuple<T1, T2, T3> obj)
    {
        var h = obj.Item1 is null ? 0 : comparer1.GetHashCode(obj.Item1);
        h = unchecked((h * 31) + (obj.Item2 is null ? 0 : comparer2.GetHashCode(obj.Item2)));
        // A null item adds 0 but still takes its place in the sum: with int hashes, (1, null,
        // null) gives 31 * 31 = 961, while (null, null, 1) gives 1.
        h = unchecked((h * 31) + (obj.Item3 is null ? 0 : comparer3.GetHashCode(obj.Item3)));
        return h;
    }
}

/// <summary>An immutable key of 4 item(s).</summary>
[Serializable]
public readonly struct KeyTuple<T1, T2, T3, T4> : IEquatable<KeyTuple<T1, T2, T3, T4>>
{
    [SerializeField]
    public readonly T1 Item1;
    [SerializeField]
    public readonly T2 Item2;
    [SerializeField]
    public readonly T3 Item3;
    [SerializeField]
    public readonly T4 Item4;

    public KeyTuple(T1 item1, T2 item2, T3 item3, T4 item4)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
    }

    public static bool operator ==(KeyTuple<T1, T2, T3, T4> a, KeyTuple<T1, T2, T3, T4> b) => a.Equals(b);

    public static bool operator !=(KeyTuple<T1, T2, T3, T4> a, KeyTuple<T1, T2, T3, T4> b) => !a.Equals(b);

    /// <summary>Only a tuple of exactly this type (same item types) can be equal.</summary>
    public override bool Equals(object? obj) => obj is KeyTuple<T1, T2, T3, T4> other && Equals(other);

    public override int GetHashCode()
    {
        var h = KeyTupleHash.Of(Item1);
        h = unchecked((h * 31) + KeyTupleHash.Of(Item2));
        h = unchecked((h * 31) + KeyTupleHash.Of(Item3));
        // Continues from the three-item result: (1, 2, 3, 4) gives 1026 * 31 + 4 = 31810.
        h = unchecked((h * 31) + KeyTupleHash.Of(Item4));
        return h;
    }

    public override string ToString() => GetType().FullName + "(" + Item1?.ToString() + ", " + Item2?.ToString() + ", " + Item3?.ToString() + ", " + Item4?.ToString() + ")";

    public bool Equals(KeyTuple<T1, T2, T3, T4> obj) => EqualityComparer<T1>.Default.Equals(Item1, obj.Item1) && EqualityComparer<T2>.Default.Equals(Item2, obj.Item2) && EqualityComparer<T3>.Default.Equals(Item3, obj.Item3) && EqualityComparer<T4>.Default.Equals(Item4, obj.Item4);
}

/// <summary>Compares 4-item tuple keys with one comparer per item; a missing comparer is the item type's default.</summary>
public class KeyTupleComparer<T1, T2, T3, T4> : IEqualityComparer<KeyTuple<T1, T2, T3, T4>>
{
    private readonly IEqualityComparer<T1> comparer1;
    private readonly IEqualityComparer<T2> comparer2;
    private readonly IEqualityComparer<T3> comparer3;
    private readonly IEqualityComparer<T4> comparer4;

    /// <summary>
    /// Comparers are matched to items by position. Swapping two for items of the same type still
    /// compiles, but changes which keys count as equal.
    /// </summary>
    public KeyTupleComparer(IEqualityComparer<T1>? comparer1, IEqualityComparer<T2>? comparer2, IEqualityComparer<T3>? comparer3, IEqualityComparer<T4>? comparer4)
    {
        this.comparer1 = comparer1 ?? EqualityComparer<T1>.Default;
        this.comparer2 = comparer2 ?? EqualityComparer<T2>.Default;
        this.comparer3 = comparer3 ?? EqualityComparer<T3>.Default;
        this.comparer4 = comparer4 ?? EqualityComparer<T4>.Default;
    }

    public virtual bool Equals(KeyTuple<T1, T2, T3, T4> a, KeyTuple<T1, T2, T3, T4> b) => comparer1.Equals(a.Item1, b.Item1) && comparer2.Equals(a.Item2, b.Item2) && comparer3.Equals(a.Item3, b.Item3) && comparer4.Equals(a.Item4, b.Item4);

    /// <summary>
    /// Follows the struct's steps but takes item hashes from the chosen comparers, which may give
    /// other numbers. A hash from here must therefore not be matched against one from the struct.
    /// </summary>
    public virtual int GetHashCode(KeyTuple<T1, T2, T3, T4> obj)
    {
        var h = obj.Item1 is null ? 0 : comparer1.GetHashCode(obj.Item1);
        h = unchecked((h * 31) + (obj.Item2 is null ? 0 : comparer2.GetHashCode(obj.Item2)));
        h = unchecked((h * 31) + (obj.Item3 is null ? 0 : comparer3.GetHashCode(obj.Item3)));
        h = unchecked((h * 31) + (obj.Item4 is null ? 0 : comparer4.GetHashCode(obj.Item4)));
        return h;
    }
}

/// <summary>An immutable key of 5 item(s).</summary>
[Serializable]
public readonly struct KeyTuple<T1, T2, T3, T4, T5> : IEquatable<KeyTuple<T1, T2, T3, T4, T5>>
{
    [SerializeField]
    public readonly T1 Item1;
    [SerializeField]
    public readonly T2 Item2;
    [SerializeField]
    public readonly T3 Item3;
    [SerializeField]
    public readonly T4 Item4;
    [SerializeField]
    public readonly T5 Item5;

    public KeyTuple(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
        Item5 = item5;
    }

    public static bool operator ==(KeyTuple<T1, T2, T3, T4, T5> a, KeyTuple<T1, T2, T3, T4, T5> b) => a.Equals(b);

    public static bool operator !=(KeyTuple<T1, T2, T3, T4, T5> a, KeyTuple<T1, T2, T3, T4, T5> b) => !a.Equals(b);

    /// <summary>Only a tuple of exactly this type (same item types) can be equal.</summary>
    public override bool Equals(object? obj) => obj is KeyTuple<T1, T2, T3, T4, T5> other && Equals(other);

    public override int GetHashCode()
    {
        var h = KeyTupleHash.Of(Item1);
        h = unchecked((h * 31) + KeyTupleHash.Of(Item2));
        h = unchecked((h * 31) + KeyTupleHash.Of(Item3));
        h = unchecked((h * 31) + KeyTupleHash.Of(Item4));
        // Last of the four combining steps: (1, 2, 3, 4, 5) gives 31810 * 31 + 5 = 986115.
        h = unchecked((h * 31) + KeyTupleHash.Of(Item5));
        return h;
    }

    public override string ToString() => GetType().FullName + "(" + Item1?.ToString() + ", " + Item2?.ToString() + ", " + Item3?.ToString() + ", " + Item4?.ToString() + ", " + Item5?.ToString() + ")";

    public bool Equals(KeyTuple<T1, T2, T3, T4, T5> obj) => EqualityComparer<T1>.Default.Equals(Item1, obj.Item1) && EqualityComparer<T2>.Default.Equals(Item2, obj.Item2) && EqualityComparer<T3>.Default.Equals(Item3, obj.Item3) && EqualityComparer<T4>.Default.Equals(Item4, obj.Item4) && EqualityComparer<T5>.Default.Equals(Item5, obj.Item5);
}

/// <summary>Compares 5-item tuple keys with one comparer per item; a missing comparer is the item type's default.</summary>
public class KeyTupleComparer<T1, T2, T3, T4, T5> : IEqualityComparer<KeyTuple<T1, T2, T3, T4, T5>>
{
    /// <summary>
    /// The comparers stay fixed for the life of the object: replacing one while a hash table uses
    /// it would leave stored keys filed under their old hashes.
    /// </summary>
    private readonly IEqualityComparer<T1> comparer1;
    private readonly IEqualityComparer<T2> comparer2;
    private readonly IEqualityComparer<T3> comparer3;
    private readonly IEqualityComparer<T4> comparer4;
    private readonly IEqualityComparer<T5> comparer5;

    public KeyTupleComparer(IEqualityComparer<T1>? comparer1, IEqualityComparer<T2>? comparer2, IEqualityComparer<T3>? comparer3, IEqualityComparer<T4>? comparer4, IEqualityComparer<T5>? comparer5)
    {
        this.comparer1 = comparer1 ?? EqualityComparer<T1>.Default;
        this.comparer2 = comparer2 ?? EqualityComparer<T2>.Default;
        this.comparer3 = comparer3 ?? EqualityComparer<T3>.Default;
        this.comparer4 = comparer4 ?? EqualityComparer<T4>.Default;
        this.comparer5 = comparer5 ?? EqualityComparer<T5>.Default;
    }

    /// <summary>
    /// Runs from left to right and stops at the first mismatch, so the comparers of later items may
    /// not be called at all.
    /// </summary>
    public virtual bool Equals(KeyTuple<T1, T2, T3, T4, T5> a, KeyTuple<T1, T2, T3, T4, T5> b) => comparer1.Equals(a.Item1, b.Item1) && comparer2.Equals(a.Item2, b.Item2) && comparer3.Equals(a.Item3, b.Item3) && comparer4.Equals(a.Item4, b.Item4) && comparer5.Equals(a.Item5, b.Item5);

    public virtual int GetHashCode(KeyTuple<T1, T2, T3, T4, T5> obj)
    {
        var h = obj.Item1 is null ? 0 : comparer1.GetHashCode(obj.Item1);
        h = unchecked((h * 31) + (obj.Item2 is null ? 0 : comparer2.GetHashCode(obj.Item2)));
        h = unchecked((h * 31) + (obj.Item3 is null ? 0 : comparer3.GetHashCode(obj.Item3)));
        h = unchecked((h * 31) + (obj.Item4 is null ? 0 : comparer4.GetHashCode(obj.Item4)));
        // The multiplication happens even when the last item is null: (1, 2, 3, 4, null) gives
        // 31810 * 31 = 986110.
        h = unchecked((h * 31) + (obj.Item5 is null ? 0 : comparer5.GetHashCode(obj.Item5)));
        return h;
    }
}

/// <summary>
/// Serves the structs only; the comparer classes apply the null rule themselves. Hashes of keys
/// with string items are good for one run, since .NET seeds string hashing per process, so they
/// must not be saved or sent elsewhere.
/// </summary>
internal static class KeyTupleHash
{
    /// <summary>
    /// The null test matters for references and empty Nullable values; for other value types it is
    /// always false.
    /// </summary>
    public static int Of<T>(T item) => item is null ? 0 : EqualityComparer<T>.Default.GetHashCode(item);
}
