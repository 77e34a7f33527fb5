/*
 * Provides the key and value views of the dictionary, which read the owner's own linked list and
 * so show its later changes without being rebuilt. Both refuse edits with NotSupportedException,
 * walk the list in its order and copy out through ViewCopyChecks, which tests the array before the
 * first item is written. The views differ in lookup: keys are found through the owner's hash map,
 * values by a walk over the list. Adding or removing in the owner during a walk makes the
 * enumerator's next MoveNext throw.
 */
using System.Collections;

namespace Olvane.SharedCore;

/// <summary>The argument checks the ordered collections' views make before copying out.</summary>
internal static class ViewCopyChecks
{
    public static void Typed<T>(T[]? array, int index, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        CheckRoom(array.Length, index, count);
    }

    /// <summary>
    /// Returns the same array seen as object[], so the caller's writes land in the array it was
    /// given. The rank and lower bound come first because the slot arithmetic that follows assumes
    /// one dimension starting at 0.
    /// </summary>
    public static object?[] Untyped(Array? array, int index, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Rank != 1)
        {
            throw new ArgumentException("Multiple array dimensions are not supported.", nameof(array));
        }
        if (array.GetLowerBound(0) != 0)
        {
            throw new ArgumentException("Array lower bound is not 0.", nameof(array));
        }
        CheckRoom(array.Length, index, count);
        // Array covariance lets a string[] through here, but not an int[], so value-type items can
        // only be copied out into an array of a reference type such as object[].
        return array as object?[] ?? throw new ArgumentException("Array must be convertable to type object[].", nameof(array));
    }

    private static void CheckRoom(int length, int index, int count)
    {
        if (index < 0 || index >= length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "Index must lie inside the array.");
        }
        // Index is already known to be in range, so the subtraction cannot overflow. With length 5
        // and index 3 there are 2 slots left: a count of 2 passes and 3 throws.
        if (length - index < count)
        {
            throw new ArgumentException("Array is too small to hold all the elements.");
        }
    }

    /// <summary>
    /// A string[] seen as object[] still checks each write at run time, so an item of the wrong
    /// type surfaces only here. It is reported as a bad argument under the name the callers'
    /// parameter has; items stored before it stay in the array.
    /// </summary>
    public static void Store(object?[] target, int slot, object? item, string refusal)
    {
        try
        {
            target[slot] = item;
        }
        catch (ArrayTypeMismatchException)
        {
            throw new ArgumentException(refusal, "array");
        }
    }
}

public partial class LinkedDictionary<TKey, TValue>
{
    private const string ReadOnlyView = "Editing this collection is not supported.";

    /// <summary>The live, read-only keys of the owner, in its order.</summary>
    public sealed class KeyCollection : ICollection<TKey>, ICollection
    {
        /// <summary>
        /// Shared with the owner, not copied; it serves Contains only, since order and count come
        /// from the list.
        /// </summary>
        private readonly Dictionary<TKey, LinkedListNode<KeyValuePair<TKey, TValue>>> dictionary;
        private readonly LinkedList<KeyValuePair<TKey, TValue>> linkedList;

        internal KeyCollection(Dictionary<TKey, LinkedListNode<KeyValuePair<TKey, TValue>>> dictionary, LinkedList<KeyValuePair<TKey, TValue>> linkedList)
        {
            this.dictionary = dictionary;
            this.linkedList = linkedList;
        }

        public int Count => linkedList.Count;

        public bool IsReadOnly => true;

        bool ICollection.IsSynchronized => false;

        object ICollection.SyncRoot => ((ICollection)linkedList).SyncRoot;

        public void Add(TKey item) => throw new NotSupportedException(ReadOnlyView);

        public void Clear() => throw new NotSupportedException(ReadOnlyView);

        public bool Remove(TKey item) => throw new NotSupportedException(ReadOnlyView);

        /// <summary>
        /// A hash lookup, so keys match by the comparer the owner was built with.
        /// </summary>
        public bool Contains(TKey item) => dictionary.ContainsKey(item);

        public void CopyTo(TKey[] array, int index)
        {
            ViewCopyChecks.Typed(array, index, Count);
            foreach (var pair in linkedList)
            {
                array[index++] = pair.Key;
            }
        }

        void ICollection.CopyTo(Array array, int index)
        {
            var target = ViewCopyChecks.Untyped(array, index, Count);
            foreach (var pair in linkedList)
            {
                ViewCopyChecks.Store(target, index++, pair.Key, "Array must be able to store the correct key type.");
            }
        }

        public Enumerator GetEnumerator() => new(linkedList);

        IEnumerator<TKey> IEnumerable<TKey>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public override string ToString() => DescribeCollection(this, Count);

        public struct Enumerator : IEnumerator<TKey>
        {
            /// <summary>
            /// Kept only so that Reset can start a new walk.
            /// </summary>
            private readonly LinkedList<KeyValuePair<TKey, TValue>> list;
            /// <summary>
            /// Left writable, since MoveNext changes this struct in place.
            /// </summary>
            private LinkedList<KeyValuePair<TKey, TValue>>.Enumerator listEnumerator;

            internal Enumerator(LinkedList<KeyValuePair<TKey, TValue>> list)
            {
                this.list = list;
                listEnumerator = list.GetEnumerator();
            }

            public readonly TKey Current => listEnumerator.Current.Key;

            readonly object? IEnumerator.Current => Current;

            public void Dispose() => listEnumerator.Dispose();

            public bool MoveNext() => listEnumerator.MoveNext();

            /// <summary>
            /// A fresh enumerator also takes the list's present version, so a walk can begin again
            /// after the owner has changed.
            /// </summary>
            public void Reset() => listEnumerator = list.GetEnumerator();
        }
    }

    /// <summary>The live, read-only values of the owner, in its order.</summary>
    public sealed class ValueCollection : ICollection<TValue>, ICollection
    {
        private readonly LinkedList<KeyValuePair<TKey, TValue>> linkedList;

        internal ValueCollection(LinkedList<KeyValuePair<TKey, TValue>> linkedList) => this.linkedList = linkedList;

        public int Count => linkedList.Count;

        public bool IsReadOnly => true;

        bool ICollection.IsSynchronized => false;

        object ICollection.SyncRoot => ((ICollection)linkedList).SyncRoot;

        public void Add(TValue item) => throw new NotSupportedException(ReadOnlyView);

        public void Clear() => throw new NotSupportedException(ReadOnlyView);

        public bool Remove(TValue item) => throw new NotSupportedException(ReadOnlyView);

        /// <summary>
        /// Takes time in proportion to the count. Values match by their default equality, which
        /// accepts null on either side, and not by the owner's key comparer.
        /// </summary>
        public bool Contains(TValue item)
        {
            var eq = EqualityComparer<TValue>.Default;
            foreach (var pair in linkedList)
            {
                if (eq.Equals(pair.Value, item))
                {
                    return true;
                }
            }
            return false;
        }

        public void CopyTo(TValue[] array, int index)
        {
            ViewCopyChecks.Typed(array, index, Count);
            foreach (var pair in linkedList)
            {
                array[index++] = pair.Value;
            }
        }

        void ICollection.CopyTo(Array array, int index)
        {
            var target = ViewCopyChecks.Untyped(array, index, Count);
            foreach (var pair in linkedList)
            {
                // A null value fits any reference-type array, so only a non-null value of the
                // wrong type is refused.
                ViewCopyChecks.Store(target, index++, pair.Value, "Array must be able to store the correct value type.");
            }
        }

        public Enumerator GetEnumerator() => new(linkedList);

        IEnumerator<TValue> IEnumerable<TValue>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public override string ToString() => DescribeCollection(this, Count);

        public struct Enumerator : IEnumerator<TValue>
        {
            private readonly LinkedList<KeyValuePair<TKey, TValue>> list;
            private LinkedList<KeyValuePair<TKey, TValue>>.Enumerator listEnumerator;

            internal Enumerator(LinkedList<KeyValuePair<TKey, TValue>> list)
            {
                this.list = list;
                listEnumerator = list.GetEnumerator();
            }

            public readonly TValue Current => listEnumerator.Current.Value;

            readonly object? IEnumerator.Current => Current;

            public void Dispose() => listEnumerator.Dispose();

            public bool MoveNext() => listEnumerator.MoveNext();

            public void Reset() => listEnumerator = list.GetEnumerator();
        }
    }
}
