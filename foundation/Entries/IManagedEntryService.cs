namespace Olvane.SharedCore;

/// <summary>
/// The entry store's contract. Every entry handed out has just had its initialization run with the store
/// as the service.
/// </summary>
public interface IManagedEntryService
{
    /// <summary>Required lookup: a missing entry raises <see cref="ManagedEntryNotFoundException"/>.</summary>
    T Get<T>(ManagedEntryRef mer) where T : ManagedEntry;

    /// <summary>A lazy sequence with one lookup result per reference, in order.</summary>
    IEnumerable<T?> Get<T>(IEnumerable<ManagedEntryRef> mer) where T : ManagedEntry;

    /// <summary>Required when <paramref name="required"/> is true; otherwise null for a missing entry.</summary>
    T? Get<T>(ManagedEntryRef mer, bool required) where T : ManagedEntry;

    /// <summary>One entry of type T for which the predicate holds, or null.</summary>
    T? Get<T>(Func<T, bool>? searchFunc) where T : ManagedEntry;

    /// <summary>The reference lookup with the entry type given at run time.</summary>
    ManagedEntry? Get(ManagedEntryRef mer, bool required, Type type);

    /// <summary>A new list of every stored entry that is a T, subclasses included.</summary>
    List<T> GetAll<T>() where T : ManagedEntry;

    /// <summary>A new list of the stored T entries for which the predicate holds.</summary>
    List<T> GetAll<T>(Func<T, bool>? searchFunc) where T : ManagedEntry;

    /// <summary>A new list of every stored entry that is an instance of <paramref name="type"/>.</summary>
    List<ManagedEntry> GetAll(Type type);

    void Add(ManagedEntry? managedEntry);

    void AddRange<T>(IList<T>? managedEntries) where T : ManagedEntry;
}
