using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// The entry store's front: a service component on the framework's persistent host object that forwards
/// every lookup to its <see cref="EntryManagerProcessor"/>. <see cref="instance"/> creates the framework on
/// first use.
/// </summary>
public class EntryManager : Behaviour, IManagedEntryService
{
    private const string NoProcessorMessage = "You must give the EntryManager a EntryManagerProcessor before using it.";

    [NonSerialized]
    private EntryManagerProcessor? processor;

    /// <summary>Set when the application quits; afterwards the front never bootstraps again.</summary>
    public static bool shuttingDown;

    private static EntryManager? _instance;

    /// <summary>The store front, bootstrapping the framework's services on first use.</summary>
    public static IManagedEntryService instance
    {
        get
        {
            if (EngineObject.IsAlive(_instance))
            {
                return _instance;
            }
            // A lookup made while the framework builds itself (a lifestyle's parent, say) reads the new store.
            if (ServiceLocator.BootstrapProcessor is { } building)
            {
                return building;
            }
            if (!shuttingDown && !World.IsQuitting)
            {
                ServiceLocator.BootstrapInitialSingletons(null);
                return _instance!;
            }
            return _instance ?? throw new InvalidOperationException("Attempting to create new instance of ServiceLocator while shutting down.");
        }
    }

    public static bool IsInitialized => EngineObject.IsAlive(_instance);

    public EntryManagerProcessor? Processor => processor;

    public static void Bootstrap(EntryManager manager, EntryManagerProcessor processor)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.processor = processor;
        _instance = manager;
        CoreStatics.Track(ResetStatics);
    }

    private static void ResetStatics()
    {
        _instance = null;
        shuttingDown = false;
    }

    protected override void OnApplicationQuit()
    {
        shuttingDown = true;
        CoreStatics.Track(ResetStatics);
    }

    private EntryManagerProcessor P => processor ?? throw new InvalidOperationException(NoProcessorMessage);

    public virtual T Get<T>(ManagedEntryRef mer) where T : ManagedEntry => P.Get<T>(mer);

    /// <summary>Lazy: a missing entry yields null instead of failing.</summary>
    public virtual IEnumerable<T?> Get<T>(IEnumerable<ManagedEntryRef> mer) where T : ManagedEntry
    {
        ArgumentNullException.ThrowIfNull(mer);
        return Walk(mer);

        IEnumerable<T?> Walk(IEnumerable<ManagedEntryRef> refs)
        {
            foreach (var r in refs)
            {
                yield return Get<T>(r, false);
            }
        }
    }

    public virtual T? Get<T>(ManagedEntryRef mer, bool required) where T : ManagedEntry => P.Get<T>(mer, required);

    public virtual T? Get<T>(Func<T, bool>? searchFunc) where T : ManagedEntry => P.Get(searchFunc);

    public virtual ManagedEntry? Get(ManagedEntryRef mer, bool required, Type type) => P.Get(mer, required, type);

    public virtual List<T> GetAll<T>() where T : ManagedEntry => P.GetAll<T>();

    public virtual List<T> GetAll<T>(Func<T, bool>? searchFunc) where T : ManagedEntry => P.GetAll(searchFunc);

    public virtual List<ManagedEntry> GetAll(Type type) => P.GetAll(type);

    public virtual void Add(ManagedEntry? managedEntry) => P.Add(managedEntry);

    public virtual void AddRange<T>(IList<T>? managedEntries) where T : ManagedEntry => P.AddRange(managedEntries);
}
