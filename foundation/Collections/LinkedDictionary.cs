using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Olvane.SharedCore;

/// <summary>
/// A map that keeps its pairs in the order their keys were first added, with constant-time lookup, add
/// and remove through a hash map of list nodes. Setting an existing key keeps its place.
/// </summary>
public partial class LinkedDictionary<TKey, TValue> : IDictionary<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<KeyValuePair<TKey, TValue>>> dictionary;
    private readonly LinkedList<KeyValuePair<TKey, TValue>> linkedList = new();
    private KeyCollection? keys;
    private ValueCollection? values;

    public LinkedDictionary()
        : this(null)
    {
    }

    public LinkedDictionary(IEqualityComparer<TKey>? comparer) => dictionary = new(comparer);

    public int Count => linkedList.Count;

    public bool IsReadOnly => false;

    public KeyCollection Keys => keys ??= new KeyCollection(dictionary, linkedList);

    public ValueCollection Values => values ??= new ValueCollection(linkedList);

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;

    /// <summary>The oldest pair; the dictionary must not be empty.</summary>
    public KeyValuePair<TKey, TValue> First => (linkedList.First ?? throw Empty()).Value;

    /// <summary>The newest pair; the dictionary must not be empty.</summary>
    public KeyValuePair<TKey, TValue> Last => (linkedList.Last ?? throw Empty()).Value;

    public TValue this[TKey key]
    {
        get => dictionary.TryGetValue(key, out var node) ? node.Value.Value : throw new KeyNotFoundException("The key \"" + key + "\" is not in the dictionary.");
        set
        {
            if (dictionary.TryGetValue(key, out var node))
            {
                // Replacing the pair in its own node keeps the order and lets running enumerations go on.
                node.Value = new KeyValuePair<TKey, TValue>(key, value);
                return;
            }
            Add(key, value);
        }
    }

    /// <summary>Adds the pair at the end; false, and nothing changed, when the key is already held.</summary>
    public bool Add(TKey key, TValue value)
    {
        if (dictionary.ContainsKey(key))
        {
            return false;
        }
        dictionary.Add(key, linkedList.AddLast(new KeyValuePair<TKey, TValue>(key, value)));
        return true;
    }

    // The contract's Add reports a duplicate instead of dropping the new value silently.
    void IDictionary<TKey, TValue>.Add(TKey key, TValue value) => AddNew(key, value);

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => AddNew(item.Key, item.Value);

    private void AddNew(TKey key, TValue value)
    {
        if (!Add(key, value))
        {
            throw new ArgumentException("An item with the same key has already been added. Key: " + key, nameof(key));
        }
    }

    public bool ContainsKey(TKey key) => dictionary.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (dictionary.TryGetValue(key, out var node))
        {
            value = node.Value.Value;
            return true;
        }
        value = default;
        return false;
    }

    public bool Remove(TKey key)
    {
        if (!dictionary.Remove(key, out var node))
        {
            return false;
        }
        linkedList.Remove(node);
        return true;
    }

    // As a collection of pairs, a pair is held only when both its key and its value match.
    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item) =>
        dictionary.TryGetValue(item.Key, out var node) && EqualityComparer<TValue>.Default.Equals(node.Value.Value, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)this).Contains(item) && Remove(item.Key);

    public void Clear()
    {
        linkedList.Clear();
        dictionary.Clear();
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => linkedList.CopyTo(array, arrayIndex);

    public LinkedList<KeyValuePair<TKey, TValue>>.Enumerator GetEnumerator() => linkedList.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    public override string ToString() => DescribeCollection(this, Count);

    internal static string DescribeCollection(object collection, int count) =>
        ReflectionUtil.GetFullNameForType(collection.GetType()) + "(" + count.ToString(CultureInfo.InvariantCulture) + ")";

    private static InvalidOperationException Empty() => new("The dictionary is empty.");
}
