using System.Collections;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// Owns the table of every data entry by id and answers the store's lookups. Filled once from the wrapper
/// assets listed in "ManagedEntryCollection". The table keeps ids in the order each was first entered
/// (by an add or by a missed lookup); nothing is ever removed.
/// </summary>
public class EntryManagerProcessor : IManagedEntryService
{
    private const string MainBuildResourceName = "ManagedEntryCollection";
    private const int SearchListCapacity = 64;

    private bool isLoaded;

    // Id -> slot in the ordered value list; a missed lookup enters its id with an empty slot.
    private Dictionary<int, int>? masterLookup;
    private List<ManagedEntry?>? masterValues;

    public bool IsLoaded => isLoaded;

    public void LoadInstant()
    {
        ThrowIfLoaded();
        LoadList(Resources.Load<ResourceList>(MainBuildResourceName));
    }

    /// <summary>Checks at once, then returns a routine that loads the list in the background.</summary>
    public IEnumerator LoadOverTime()
    {
        ThrowIfLoaded();
        return LoadOverTimeRoutine();
    }

    private IEnumerator LoadOverTimeRoutine()
    {
        var request = Resources.LoadAsync<ResourceList>(MainBuildResourceName);
        while (!request.IsDone)
        {
            yield return null;
        }
        LoadList(request.GetAsset<ResourceList>());
    }

    private void ThrowIfLoaded()
    {
        if (isLoaded)
        {
            throw new InvalidOperationException("EntryManagerProcessor is already loaded.");
        }
    }

    private void LoadList(ResourceList? list)
    {
        if (!EngineObject.IsAlive(list))
        {
            Debug.LogError("EntryManager: No ResourceList to load. EntryManager will have no data.");
            isLoaded = true;
            return;
        }
        masterLookup = [];
        masterValues = [];
        var resources = list.resources;
        for (var i = 0; resources is not null && i < resources.Count; i++)
        {
            var wrapper = resources[i];
            if (EngineObject.IsAlive(wrapper))
            {
                wrapper.StoreInEntryManager(this);
            }
        }
        isLoaded = true;
    }

    // ---- adding ------------------------------------------------------------------------------

    public void Add(ManagedEntry? managedEntry, EntryAssetWrapper? wrapperContext)
    {
        if (managedEntry is null)
        {
            return;
        }
        if (managedEntry.id == 0)
        {
            // Never findable, so say so rather than lose it without a trace.
            EngineLog.Warning("EntryManager: the entry " + managedEntry.ToString() + Source(wrapperContext) + " has no id (0) and is not stored.", wrapperContext);
            return;
        }
        // Adds after a load that found no list still land in a table, so they can be found.
        masterLookup ??= [];
        masterValues ??= [];
        if (masterLookup.TryGetValue(managedEntry.id, out var slot))
        {
            var earlier = masterValues[slot];
            if (earlier is not null && !ReferenceEquals(earlier, managedEntry))
            {
                EngineLog.Warning("EntryManager: id " + managedEntry.id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is used twice: " +
                    managedEntry.ToString() + Source(wrapperContext) + " replaces " + earlier.ToString() + ".", wrapperContext);
            }
            masterValues[slot] = managedEntry;
        }
        else
        {
            masterLookup.Add(managedEntry.id, masterValues.Count);
            masterValues.Add(managedEntry);
        }
    }

    private static string Source(EntryAssetWrapper? wrapper) =>
        EngineObject.IsAlive(wrapper) && wrapper.ResourcePath is { } path ? " from '" + path + "'" : string.Empty;

    public void AddRange<T>(IList<T>? managedEntries, EntryAssetWrapper? wrapperContext) where T : ManagedEntry
    {
        if (managedEntries is null)
        {
            return;
        }
        for (var i = 0; i < managedEntries.Count; i++)
        {
            Add(managedEntries[i], wrapperContext);
        }
    }

    public void Add(ManagedEntry? managedEntry) => Add(managedEntry, null);

    public void AddRange<T>(IList<T>? managedEntries) where T : ManagedEntry => AddRange(managedEntries, null);

    // ---- lookups -----------------------------------------------------------------------------

    public T Get<T>(ManagedEntryRef mer) where T : ManagedEntry => (T)Get(mer, true, typeof(T))!;

    public T? Get<T>(ManagedEntryRef mer, bool required) where T : ManagedEntry => (T?)Get(mer, required, typeof(T));

    /// <summary>Lazy: each walk looks every reference up again, required, and fails at the first missing one.</summary>
    public IEnumerable<T?> Get<T>(IEnumerable<ManagedEntryRef> mer) where T : ManagedEntry
    {
        ArgumentNullException.ThrowIfNull(mer);
        return Walk(mer);

        IEnumerable<T?> Walk(IEnumerable<ManagedEntryRef> refs)
        {
            foreach (var r in refs)
            {
                yield return Get<T>(r);
            }
        }
    }

    public ManagedEntry? Get(ManagedEntryRef mer, bool required, Type type)
    {
        CheckEntryType(type);
        if (!mer.IsValid)
        {
            return required
                ? throw new ManagedEntryNotFoundException("A required managed entry of type " + FullName(type) + " was requested, but was passed a null ManagedEntryRef.")
                : null;
        }
        if (masterLookup is null || masterValues is null)
        {
            return required
                ? throw new ManagedEntryNotFoundException("A required managed entry " + mer.ToString() + " of type " + FullName(type) + " was requested, but no managed entries were found.")
                : null;
        }
        ManagedEntry? entry = null;
        if (masterLookup.TryGetValue(mer.Id, out var slot))
        {
            entry = masterValues[slot];
        }
        else
        {
            // A later add of this id fills the slot in place, so it keeps the place of this first request.
            masterLookup.Add(mer.Id, masterValues.Count);
            masterValues.Add(null);
        }
        if (entry is not null && type.IsInstanceOfType(entry))
        {
            InitializeEntry(entry);
            return entry;
        }
        return required
            ? throw new ManagedEntryNotFoundException("A required managed entry " + mer.ToString() + " of type " + FullName(type) + " was requested, but it could not be found.")
            : null;
    }

    public T? Get<T>(Func<T, bool>? searchFunc) where T : ManagedEntry
    {
        var list = _GetAll(searchFunc, true);
        return list.Count > 0 ? list[0] : null;
    }

    public List<T> GetAll<T>() where T : ManagedEntry => _GetAll<T>(null, false);

    public List<T> GetAll<T>(Func<T, bool>? searchFunc) where T : ManagedEntry => _GetAll(searchFunc, false);

    public List<ManagedEntry> GetAll(Type type)
    {
        CheckEntryType(type);
        var list = new List<ManagedEntry>(SearchListCapacity);
        if (masterValues is null)
        {
            return list;
        }
        foreach (var e in masterValues)
        {
            if (e is not null && type.IsInstanceOfType(e))
            {
                list.Add(e);
            }
        }
        foreach (var e in list)
        {
            InitializeEntry(e);
        }
        return list;
    }

    private List<T> _GetAll<T>(Func<T, bool>? searchFunc, bool stopOnFirstMatch) where T : ManagedEntry
    {
        if (masterValues is null)
        {
            return [];
        }
        var list = new List<T>(SearchListCapacity);
        foreach (var e in masterValues)
        {
            if (e is T t)
            {
                list.Add(t);
            }
        }
        if (searchFunc is null)
        {
            foreach (var e in list)
            {
                InitializeEntry(e);
            }
            return list;
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            InitializeEntry(e);
            if (!searchFunc(e))
            {
                list.RemoveAt(i);
            }
            else if (stopOnFirstMatch)
            {
                list[0] = e;
                break;
            }
        }
        return list;
    }

    // The store runs every handed-out entry's initialization again, on every lookup that reaches it.
    private void InitializeEntry(ManagedEntry entry)
    {
        try
        {
            entry.RunInitialization(this);
        }
        catch (Exception e)
        {
            throw new ManagedEntryInitializationException("Could not initialize managed entry " + entry.ToString() + ".", e);
        }
    }

    private static void CheckEntryType(Type type)
    {
        if (type is null || !typeof(ManagedEntry).IsAssignableFrom(type))
        {
            throw new ArgumentException("Expected a ManagedEntry type.", nameof(type));
        }
    }

    /// <summary>Namespace and name joined by "."; the bare name for a type without a namespace.</summary>
    internal static string FullName(Type type) =>
        string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;
}
