/*
 * Compares, searches, copies, fills and wraps collections through static methods. The CompareLists
 * overloads pick defaults and end in two workers, one for two lists and one for an array of lists;
 * each settles null and unequal counts first, then walks the positions or, without order, counts
 * occurrences through CountInFirst and CountMatches. ContainsValue and ContainsAnyValues rest on
 * FindIndexWithValue, while ContainsAllValues has its own loop over an indexed list. The methods
 * keep no state between calls, except that a sequence from AsEnumerable shares the position of the
 * enumerator it was given.
 */
using System.Collections;

namespace Olvane.SharedCore;

/// <summary>
/// Helpers over lists, arrays and sequences: ordered and unordered list comparison, value searches, copies,
/// grids, growth, typed slots of object arrays, joins and enumerator wrappers.
/// </summary>
public static partial class ArrayUtil
{
    public static bool CompareLists<T>(params IList<T>?[]? lists) =>
        CompareLists(true, false, EqualityComparer<T>.Default, lists);

    /// <summary>
    /// Plain calls with two lists bind here rather than to the params overload, so no array is
    /// built for the arguments. Order matters: {1, 2} and {2, 1} are unequal.
    /// </summary>
    public static bool CompareLists<T>(IList<T>? listA, IList<T>? listB) =>
        CompareLists(true, false, EqualityComparer<T>.Default, listA, listB);

    /// <summary>
    /// Lets the unordered path allocate a set of counted positions, while the two-list overload
    /// below passes false. Only time and memory differ, not the result.
    /// </summary>
    public static bool CompareLists<T>(bool requireOrder, params IList<T>?[]? lists) =>
        CompareLists(requireOrder, true, EqualityComparer<T>.Default, lists);

    public static bool CompareLists<T>(bool requireOrder, IList<T>? listA, IList<T>? listB) =>
        CompareLists(requireOrder, false, EqualityComparer<T>.Default, listA, listB);

    public static bool CompareLists<T>(IEqualityComparer<T>? comparison, params IList<T>?[]? lists) =>
        CompareLists(true, true, comparison, lists);

    public static bool CompareLists<T>(IEqualityComparer<T>? comparison, IList<T>? listA, IList<T>? listB) =>
        CompareLists(true, false, comparison, listA, listB);

    /// <summary>
    /// True when every list equals the first: item by item with <paramref name="requireOrder"/>, else as
    /// multisets. Null lists equal only null lists. A missing comparer is the default equality.
    /// </summary>
    public static bool CompareLists<T>(bool requireOrder, bool allowAllocation, IEqualityComparer<T>? comparison, params IList<T>?[]? lists)
    {
        // An undecided result also guarantees at least two lists, all non-null and of one shared
        // count above zero. The null-forgiving marks and the unguarded indexing below depend on
        // that.
        var pre = _CheckNullAndLengthEquality(lists);
        if (pre.HasValue)
        {
            return pre.Value;
        }
        comparison ??= EqualityComparer<T>.Default;
        if (!requireOrder)
        {
            return _UnorderedListCompare(allowAllocation, comparison, lists!);
        }
        var first = lists![0]!;
        var count = first.Count;
        for (var i = 0; i < count; i++)
        {
            for (var j = 1; j < lists.Length; j++)
            {
                if (!comparison.Equals(first[i], lists[j]![i]))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Follows the rules of the array version without needing an array. Null equals null but not an
    /// empty list, and the count test must come before the loop, since listB is indexed with
    /// listA's positions.
    /// </summary>
    public static bool CompareLists<T>(bool requireOrder, bool allowAllocation, IEqualityComparer<T>? comparison, IList<T>? listA, IList<T>? listB)
    {
        if (listA is null || listB is null)
        {
            return listA is null && listB is null;
        }
        if (listA.Count != listB.Count)
        {
            return false;
        }
        comparison ??= EqualityComparer<T>.Default;
        if (!requireOrder)
        {
            return _UnorderedListCompare(allowAllocation, comparison, listA, listB);
        }
        for (var i = 0; i < listA.Count; i++)
        {
            if (!comparison.Equals(listA[i], listB[i]))
            {
                return false;
            }
        }
        return true;
    }

    // Decides what counts alone can: true for no lists, one list, all null or all empty; false when the
    // counts (null as -1) differ; otherwise undecided.
    private static bool? _CheckNullAndLengthEquality<T>(IList<T>?[]? lists)
    {
        if (lists is null || lists.Length <= 1)
        {
            return true;
        }
        // Using -1 keeps null apart from empty: a null list and an empty one give -1 and 0, so
        // they are unequal.
        var count = lists[0]?.Count ?? -1;
        for (var j = 1; j < lists.Length; j++)
        {
            if ((lists[j]?.Count ?? -1) != count)
            {
                return false;
            }
        }
        // All counts agree by now, so -1 means all null and 0 means all empty; with a positive
        // count the items still have to be compared.
        return count <= 0 ? true : null;
    }

    // Multiset equality against the first list. Without allocation every position is counted again
    // (quadratic, nothing allocated); with it, positions already counted as repeats are skipped.
    private static bool _UnorderedListCompare<T>(bool allowAlloc, IEqualityComparer<T> comparer, IList<T>?[] lists)
    {
        var first = lists[0]!;
        HashSet<int>? counted = null;
        // Testing only the first list's items is enough because the counts are equal: if each
        // distinct value occurs as often in the other list, those occurrences fill it and leave no
        // room for a foreign item. {a, a, b} against {a, b, b} fails at once, with 2 against 1 for
        // a.
        for (var n = 0; n < first.Count; n++)
        {
            // The skip is needed for a right answer, not just for speed, because in this mode
            // CountInFirst looks only forward. For {a, b, a}, n = 0 gives 2 and marks position 2;
            // counting again at n = 2 would give 1 and a false mismatch.
            if (allowAlloc && counted is not null && counted.Contains(n))
            {
                continue;
            }
            var occurrences = CountInFirst(allowAlloc, comparer, first, n, ref counted);
            for (var j = 1; j < lists.Length; j++)
            {
                if (CountMatches(comparer, first[n], lists[j]!) != occurrences)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Relies on the caller having checked that both lists are non-null and equally long.
    /// </summary>
    private static bool _UnorderedListCompare<T>(bool allowAlloc, IEqualityComparer<T> comparer, IList<T> listA, IList<T> listB)
    {
        HashSet<int>? counted = null;
        for (var n = 0; n < listA.Count; n++)
        {
            if (allowAlloc && counted is not null && counted.Contains(n))
            {
                continue;
            }
            var occurrences = CountInFirst(allowAlloc, comparer, listA, n, ref counted);
            if (CountMatches(comparer, listA[n], listB) != occurrences)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Counts how often the item at n occurs in the list. Without allocation it scans the whole
    /// list, so any n gives the full count; with it, the scan starts after n and is complete only
    /// if the caller skips marked positions.
    /// </summary>
    private static int CountInFirst<T>(bool allowAlloc, IEqualityComparer<T> comparer, IList<T> first, int n, ref HashSet<int>? counted)
    {
        var item = first[n];
        if (!allowAlloc)
        {
            var all = 0;
            for (var i = 0; i < first.Count; i++)
            {
                if (comparer.Equals(first[i], item))
                {
                    all++;
                }
            }
            return all;
        }
        // Starts at 1 for position n itself, which the loop leaves out.
        var count = 1;
        for (var i = n + 1; i < first.Count; i++)
        {
            if (comparer.Equals(first[i], item))
            {
                // The set is created at the first repeat, so a list of distinct items allocates
                // none. It is passed by reference so that the caller keeps it for later positions.
                count++;
                (counted ??= new HashSet<int>(EquatableComparer<int>.Default)).Add(i);
            }
        }
        return count;
    }

    private static int CountMatches<T>(IEqualityComparer<T> comparer, T item, IList<T> other)
    {
        var count = 0;
        for (var i = 0; i < other.Count; i++)
        {
            if (comparer.Equals(item, other[i]))
            {
                count++;
            }
        }
        return count;
    }

    public static bool IsNullOrEmpty(IList? list_) => list_ is null || list_.Count == 0;

    /// <summary>
    /// Takes at most one step of the sequence. On a one-pass sequence, such as one from
    /// AsEnumerable, that step uses up the first item.
    /// </summary>
    public static bool IsNullOrEmpty(IEnumerable? collection)
    {
        if (collection is null)
        {
            return true;
        }
        var e = collection.GetEnumerator();
        // The non-generic IEnumerator does not declare Dispose, so it is looked up at run time;
        // the finally block releases the enumerator even when MoveNext throws.
        try
        {
            return !e.MoveNext();
        }
        finally
        {
            (e as IDisposable)?.Dispose();
        }
    }

    /// <summary>Position of the first item equal to <paramref name="value"/>, or -1. A missing comparer is the default equality.</summary>
    public static int FindIndexWithValue<T>(IEnumerable<T> list, T value, IEqualityComparer<T>? comparer = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        comparer ??= EqualityComparer<T>.Default;
        var index = 0;
        // Enumeration ends at the first match: looking for 5 in {3, 5, 5} gives 1.
        foreach (var item in list)
        {
            if (comparer.Equals(value, item))
            {
                return index;
            }
            index++;
        }
        return -1;
    }

    public static bool ContainsValue<T>(IEnumerable<T> list, T value, IEqualityComparer<T>? comparer = null) =>
        FindIndexWithValue(list, value, comparer) >= 0;

    public static bool ContainsAllValues<T>(IList<T> list, params T[] values) =>
        ContainsAllValues(list, EqualityComparer<T>.Default, values);

    /// <summary>True when every value is in the list; no values gives true.</summary>
    public static bool ContainsAllValues<T>(IList<T> list, IEqualityComparer<T> comparer, params T[] values)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(comparer);
        // Each value is looked up on its own, so repeats are not counted: the values 1, 1 are all
        // contained in {1}.
        foreach (var value in values)
        {
            var found = false;
            for (var i = 0; i < list.Count; i++)
            {
                if (comparer.Equals(value, list[i]))
                {
                    found = true;
                    break;
                }
            }
            if (!found)
            {
                return false;
            }
        }
        return true;
    }

    public static bool ContainsAnyValues<T>(IEnumerable<T> list, params T[] values) => ContainsAnyValues(list, null, values);

    public static bool ContainsAnyValues<T>(IEnumerable<T> list, IEnumerable<T> values) =>
        ContainsAnyValues(list, null, values);

    /// <summary>True as soon as one value is in the list; no values gives false.</summary>
    public static bool ContainsAnyValues<T>(IEnumerable<T> list, IEqualityComparer<T>? comparer, params T[] values)
    {
        // The list is enumerated anew for each value, so it must allow repeated enumeration when
        // several values are given. With no values it is not touched, not even checked for null.
        foreach (var value in values)
        {
            if (ContainsValue(list, value, comparer))
            {
                return true;
            }
        }
        return false;
    }

    public static bool ContainsAnyValues<T>(IEnumerable<T> list, IEqualityComparer<T>? comparer, IEnumerable<T> values)
    {
        foreach (var value in values)
        {
            if (ContainsValue(list, value, comparer))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A shallow copy: the new list has its own slots, but reference items are shared with the
    /// source. A null source gives null, not an empty list.
    /// </summary>
    public static List<T>? CopyList<T>(IList<T>? listToCopy) => listToCopy is null ? null : [.. listToCopy];

    public static T[]? CopyArray<T>(IList<T>? listToCopy)
    {
        if (listToCopy is null)
        {
            return null;
        }
        var copy = new T[listToCopy.Count];
        listToCopy.CopyTo(copy, 0);
        return copy;
    }

    /// <summary>A converted copy; the converter is checked before the list.</summary>
    public static List<TOutput>? CopyList<T, TOutput>(IList<T>? listToCopy, Func<T, TOutput> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        if (listToCopy is null)
        {
            return null;
        }
        var copy = new List<TOutput>(listToCopy.Count);
        for (var i = 0; i < listToCopy.Count; i++)
        {
            copy.Add(converter(listToCopy[i]));
        }
        return copy;
    }

    /// <summary>
    /// A null converter throws even when the list is null. The converter runs once per item, in
    /// list order.
    /// </summary>
    public static TOutput[]? CopyArray<T, TOutput>(IList<T>? listToCopy, Func<T, TOutput> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        if (listToCopy is null)
        {
            return null;
        }
        var copy = new TOutput[listToCopy.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = converter(listToCopy[i]);
        }
        return copy;
    }

    /// <summary>
    /// Builds sizeX separate inner lists of sizeY items, addressed as [x][y]. The same initial
    /// value goes into every cell, so with a reference type all cells share one object.
    /// </summary>
    public static List<List<T>> Create2DList<T>(int sizeX, int sizeY, T initialValue_ = default!)
    {
        var outer = new List<List<T>>(sizeX);
        for (var x = 0; x < sizeX; x++)
        {
            var inner = new List<T>(sizeY);
            for (var y = 0; y < sizeY; y++)
            {
                inner.Add(initialValue_);
            }
            outer.Add(inner);
        }
        return outer;
    }

    public static T[,] Create2DArray<T>(int sizeX, int sizeY, T initialValue_ = default!)
    {
        // Gives a negative size an argument error; the array creation itself would raise an
        // OverflowException.
        ArgumentOutOfRangeException.ThrowIfNegative(sizeX);
        ArgumentOutOfRangeException.ThrowIfNegative(sizeY);
        var grid = new T[sizeX, sizeY];
        Clear(grid, initialValue_);
        return grid;
    }

    public static T[][] Create2DJagged<T>(int sizeX, int sizeY, T initialValue_ = default!)
    {
        // Both sizes are checked before the loop, so a negative sizeY is refused even when sizeX
        // is zero and no row would be made.
        ArgumentOutOfRangeException.ThrowIfNegative(sizeX);
        ArgumentOutOfRangeException.ThrowIfNegative(sizeY);
        var grid = new T[sizeX][];
        for (var x = 0; x < sizeX; x++)
        {
            grid[x] = new T[sizeY];
            Array.Fill(grid[x], initialValue_);
        }
        return grid;
    }

    public static void Clear<T>(T[,] array_, T value_)
    {
        var n0 = array_.GetLength(0);
        var n1 = array_.GetLength(1);
        for (var i = 0; i < n0; i++)
        {
            for (var j = 0; j < n1; j++)
            {
                array_[i, j] = value_;
            }
        }
    }

    public static void Clear<T>(T[,,] array_, T value_)
    {
        var n0 = array_.GetLength(0);
        var n1 = array_.GetLength(1);
        var n2 = array_.GetLength(2);
        for (var i = 0; i < n0; i++)
        {
            for (var j = 0; j < n1; j++)
            {
                for (var k = 0; k < n2; k++)
                {
                    array_[i, j, k] = value_;
                }
            }
        }
    }

    public static void Clear<T>(T[][] array_, T value_)
    {
        // Rows may differ in length, but a null row makes Array.Fill throw.
        foreach (var row in array_)
        {
            Array.Fill(row, value_);
        }
    }

    public static void Clear<T>(T[][][] array_, T value_)
    {
        foreach (var plane in array_)
        {
            Clear(plane, value_);
        }
    }

    /// <summary>Grows a growable list to <paramref name="newSize"/> with default values; never shrinks.</summary>
    public static void Extend<T>(IList<T> list, int newSize)
    {
        ArgumentNullException.ThrowIfNull(list);
        // Needs a real List: an array or another kind of IList raises InvalidCastException, even
        // when no growth is due.
        var growable = (List<T>)list;
        if (growable.Count >= newSize)
        {
            return;
        }
        // Reserves the room once so that the adds below cause no further reallocation. The setter
        // accepts the size because it is above Count here; a larger existing capacity is trimmed
        // to it.
        growable.Capacity = newSize;
        while (growable.Count < newSize)
        {
            growable.Add(default!);
        }
    }

    /// <summary>The slot as a T (loosely cast when needed), or T's default when the slot does not exist.</summary>
    public static T GetIndexAs<T>(object?[]? arr, int index_)
    {
        if (arr is null || index_ < 0 || index_ >= arr.Length)
        {
            return default!;
        }
        var item = arr[index_];
        // A null slot never matches the pattern, so it goes to LooseCast just like a value of
        // another type.
        return item is T t ? t : ReflectionUtil.LooseCast<T>(item);
    }

    /// <summary>Stores the value when the slot exists and the array's real element type takes a T.</summary>
    public static void SetIndexAs<T>(object?[]? arr, T value_, int index_)
    {
        if (arr is null || index_ < 0 || index_ >= arr.Length)
        {
            return;
        }
        // The test uses the declared T, not the value's run-time type: a string[] passed as
        // object[] refuses T = object even when the value is a string, and the call then does
        // nothing. Without the test a mismatched write would raise ArrayTypeMismatchException.
        if (arr.GetType().GetElementType()!.IsAssignableFrom(typeof(T)))
        {
            arr[index_] = value_;
        }
    }

    /// <summary>
    /// Lets foreach carry on from where an enumerator stands: after one MoveNext over {1, 2, 3},
    /// the sequence delivers 2 and 3.
    /// </summary>
    public static IEnumerable AsEnumerable(IEnumerator itor_) => new EnumeratorSequence(itor_);

    public static IEnumerable<T> AsEnumerable<T>(IEnumerator<T> itor_) => new EnumeratorSequence<T>(itor_);

    // One pass over an enumerator that is already running: what is delivered once is gone.
    private sealed class EnumeratorSequence(IEnumerator itor) : IEnumerable, IEnumerator
    {
        public object? Current => itor.Current;

        /// <summary>
        /// Returns itself, so a second or nested loop goes on from the shared position instead of
        /// starting over.
        /// </summary>
        public IEnumerator GetEnumerator() => this;

        public bool MoveNext() => itor.MoveNext();

        public void Reset() => throw new NotSupportedException("A sequence over a running enumerator cannot restart.");
    }

    private sealed class EnumeratorSequence<T>(IEnumerator<T> itor) : IEnumerable<T>, IEnumerator<T>
    {
        public T Current => itor.Current;

        object? IEnumerator.Current => itor.Current;

        /// <summary>
        /// Loops share one position here too. A foreach disposes the object it gets from this call,
        /// and the empty Dispose below keeps that from reaching the caller's enumerator.
        /// </summary>
        public IEnumerator<T> GetEnumerator() => this;

        IEnumerator IEnumerable.GetEnumerator() => this;

        public bool MoveNext() => itor.MoveNext();

        public void Reset() => throw new NotSupportedException("A sequence over a running enumerator cannot restart.");

        // The wrapped enumerator belongs to the caller.
        public void Dispose()
        {
        }
    }
}
