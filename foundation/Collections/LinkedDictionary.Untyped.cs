/*
 * Gives the dictionary its untyped IDictionary face by checking object keys and values and handing
 * them on to the typed members. CheckKey and CheckValue run before the call they guard, so a wrong
 * type throws ArgumentException and leaves the map as it was, even in Contains and Remove. Walking
 * as IDictionary yields DictionaryEntry items through PairEnumerator, while walking as plain
 * IEnumerable yields KeyValuePair items.
 */
using System.Collections;

namespace Olvane.SharedCore;

public partial class LinkedDictionary<TKey, TValue> : IDictionary
{
    bool IDictionary.IsFixedSize => false;

    bool IDictionary.IsReadOnly => false;

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => this;

    int ICollection.Count => Count;

    ICollection IDictionary.Keys => Keys;

    ICollection IDictionary.Values => Values;

    object? IDictionary.this[object key]
    {
        get => this[CheckKey(key)];
        set => this[CheckKey(key)] = CheckValue(value);
    }

    void IDictionary.Add(object key, object? value)
    {
        var k = CheckKey(key);
        AddNew(k, CheckValue(value));
    }

    bool IDictionary.Contains(object key) => ContainsKey(CheckKey(key));

    void IDictionary.Remove(object key) => Remove(CheckKey(key));

    void IDictionary.Clear() => Clear();

    IDictionaryEnumerator IDictionary.GetEnumerator() => new PairEnumerator(linkedList);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void ICollection.CopyTo(Array array, int index) => ((ICollection)linkedList).CopyTo(array, index);

    private static TKey CheckKey(object? key) =>
        key is TKey k ? k : throw new ArgumentException("Key must be the proper type.", nameof(key));

    private static TValue CheckValue(object? value)
    {
        if (value is TValue v)
        {
            return v;
        }
        // A null fails the type test above, so it is let through here only where TValue can hold
        // it: string or int? take it, int goes on to the throw.
        if (value is null && default(TValue) is null)
        {
            return default!;
        }
        throw new ArgumentException("Value must be the proper type.", nameof(value));
    }

    /// <summary>The untyped walk over the pairs, in order.</summary>
    private sealed class PairEnumerator(LinkedList<KeyValuePair<TKey, TValue>> list) : IDictionaryEnumerator
    {
        /// <summary>
        /// Must not be readonly: the enumerator is a mutable struct, and MoveNext would then
        /// advance only a copy.
        /// </summary>
        private LinkedList<KeyValuePair<TKey, TValue>>.Enumerator inner = list.GetEnumerator();

        public DictionaryEntry Entry => new(inner.Current.Key, inner.Current.Value);

        public object Key => inner.Current.Key;

        public object? Value => inner.Current.Value;

        public object Current => Entry;

        public bool MoveNext() => inner.MoveNext();

        public void Reset() => inner = list.GetEnumerator();
    }
}
