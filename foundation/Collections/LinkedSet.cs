using System.Collections;

namespace Olvane.SharedCore;

/// <summary>A set that keeps its items in the order of first addition, with constant-time membership.</summary>
public class LinkedSet<T> : ICollection<T>, ICollection
    where T : notnull
{
    private readonly Dictionary<T, LinkedListNode<T>> dictionary;
    private readonly LinkedList<T> linkedList = new();

    public LinkedSet()
        : this(null)
    {
    }

    public LinkedSet(IEqualityComparer<T>? comparer) => dictionary = new(comparer);

    public int Count => linkedList.Count;

    public bool IsReadOnly => false;

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => this;

    /// <summary>The oldest item; the set must not be empty.</summary>
    public T First => (linkedList.First ?? throw Empty()).Value;

    /// <summary>The newest item; the set must not be empty.</summary>
    public T Last => (linkedList.Last ?? throw Empty()).Value;

    /// <summary>Appends the item; false, and nothing changed, when it is already held.</summary>
    public bool Add(T item)
    {
        if (dictionary.ContainsKey(item))
        {
            return false;
        }
        dictionary.Add(item, linkedList.AddLast(item));
        return true;
    }

    void ICollection<T>.Add(T item) => Add(item);

    public bool Remove(T item)
    {
        if (!dictionary.Remove(item, out var node))
        {
            return false;
        }
        linkedList.Remove(node);
        return true;
    }

    public bool Contains(T item) => dictionary.ContainsKey(item);

    public void Clear()
    {
        linkedList.Clear();
        dictionary.Clear();
    }

    public void CopyTo(T[] array, int arrayIndex) => linkedList.CopyTo(array, arrayIndex);

    void ICollection.CopyTo(Array array, int index) => ((ICollection)linkedList).CopyTo(array, index);

    public LinkedList<T>.Enumerator GetEnumerator() => linkedList.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => LinkedDictionary<T, T>.DescribeCollection(this, Count);

    private static InvalidOperationException Empty() => new("The set is empty.");
}
