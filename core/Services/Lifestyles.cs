/*
 * Decides which game object a component service is attached to. An entry names a host object and
 * may point to a parent entry, and the storage turns that chain into real objects, parents first,
 * keeping one slot per entry. The manager exposes one such storage through a static instance,
 * which bootstraps the framework's services when first read. Bootstrap must therefore run before
 * the manager's host lookups work, and once shutdown starts no new manager is created.
 */
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>Where a service lives: the named host object, its parent lifestyle and whether it persists.</summary>
[Serializable]
[GenerateEntryAssetWrapper(false)]
public class ComponentLifestyleEntry : ManagedEntry
{
    public const string BuiltinName = "Singletons";

    /// <summary>
    /// Needed only when the host has to be created: a blank name then throws, while a live host is
    /// returned without the name being read.
    /// </summary>
    public string? gameobjectName;

    /// <summary>When valid, the host object is created under the parent lifestyle's host object.</summary>
    public ManagedEntryRef gameobjectParent;

    /// <summary>
    /// Read once, when the host is created, so a later change leaves an existing host as it is. The
    /// value is not inherited from the parent entry.
    /// </summary>
    public bool dontDestroyOnLoad = true;

    /// <summary>The lifestyle of unconfigured services: the persistent "Singletons" object, id 0.</summary>
    public static ComponentLifestyleEntry CreateBuiltin() => new()
    {
        internalName = BuiltinName,
        gameobjectName = BuiltinName,
        dontDestroyOnLoad = true,
    };

    /// <summary>Logs a missing object name or a loop in the parent chain; throws nothing.</summary>
    public void Validate()
    {
        if (string.IsNullOrEmpty(gameobjectName))
        {
            Debug.LogError(nameof(ComponentLifestyleEntry) + " " + internalName + " has no gameobjectName.");
            return;
        }
        // Seeded with this entry so that a chain leading back to it counts as a repeat. With A
        // under B and B under A, the set starts as {A}, B is added, and the second A fails to add
        // and is logged. A loop further up that leaves this entry out is caught too, and without
        // the set the walk would not end.
        var visited = new HashSet<ManagedEntryRef>(EquatableComparer<ManagedEntryRef>.Default) { new(this) };
        var current = this;
        while (true)
        {
            var parentRef = current.gameobjectParent;
            var parent = EntryManager.instance.Get<ComponentLifestyleEntry>(parentRef, false);
            // No parent found is the normal end of the chain, and an unresolved reference ends it
            // just as quietly.
            if (parent is null)
            {
                return;
            }
            if (!visited.Add(parentRef))
            {
                Debug.LogError(nameof(ComponentLifestyleEntry) + " " + internalName + " has a loop in its gameobjectParent hierarchy.");
                return;
            }
            current = parent;
        }
    }
}

/// <summary>Creates each lifestyle's host object on first need and hands the same object out afterwards.</summary>
public class ComponentLifestyleStorage
{
    // Map order is creation order; destroyed hosts stay until a new one replaces them in place.
    private readonly Dictionary<ManagedEntryRef, int> lifestyleHostObjectLookup = new(EquatableComparer<ManagedEntryRef>.Default);
    /// <summary>
    /// The lookup's values are indexes into this list, so slots are never removed or reordered.
    /// </summary>
    private readonly List<GameObject> hostObjects = [];

    /// <summary>
    /// The list is a copy, so callers may change it, but it can still hold destroyed hosts.
    /// </summary>
    public List<GameObject> GetAllHostObjects() => [.. hostObjects];

    public List<GameObject> GetRootHostObjects()
    {
        var list = new List<GameObject>(hostObjects.Count);
        foreach (var go in hostObjects)
        {
            if (EngineObject.IsAlive(go) && go.Transform.Parent is null)
            {
                list.Add(go);
            }
        }
        return list;
    }

    public GameObject? GetHostObject(ComponentLifestyleEntry? configuration, bool allowCreate) =>
        GetHostObject_Recurse(configuration, allowCreate, new HashSet<ManagedEntryRef>(EquatableComparer<ManagedEntryRef>.Default));

    /// <summary>
    /// Recurses up to the topmost missing host before creating anything, so a cycle or a blank name
    /// anywhere on the way throws before this call has made an object.
    /// </summary>
    private GameObject? GetHostObject_Recurse(ComponentLifestyleEntry? configuration, bool allowCreate, HashSet<ManagedEntryRef> avoidCycles)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var key = new ManagedEntryRef(configuration);
        // A known slot is not enough: its object may have been destroyed, in which case the host
        // is built again below.
        if (lifestyleHostObjectLookup.TryGetValue(key, out var slot) && EngineObject.IsAlive(hostObjects[slot]))
        {
            return hostObjects[slot];
        }
        if (!allowCreate)
        {
            return null;
        }
        if (string.IsNullOrEmpty(configuration.gameobjectName))
        {
            throw new ArgumentException("Managed Component configuration " + configuration.internalName + " has no gameobjectName.", nameof(configuration));
        }
        GameObject? parentHost = null;
        var parentRef = configuration.gameobjectParent;
        if (parentRef.IsValid)
        {
            // Only the outermost call finds the set empty; deeper calls had their key added by the
            // caller as parentRef. For A under B under A, the set grows to {A, B}, then B's parent
            // A is found in it and throws. An entry that is its own parent throws at once.
            if (avoidCycles.Count == 0)
            {
                avoidCycles.Add(key);
            }
            if (avoidCycles.Contains(parentRef))
            {
                throw new ArgumentException("Managed Component " + configuration.internalName + " has a cycle in its lifetimeParent configuration.", nameof(configuration));
            }
            avoidCycles.Add(parentRef);
            var parent = EntryManager.instance.Get<ComponentLifestyleEntry>(parentRef);
            parentHost = GetHostObject_Recurse(parent, true, avoidCycles);
        }
        var go = new GameObject(configuration.gameobjectName);
        if (configuration.dontDestroyOnLoad)
        {
            Scenes.KeepAcrossLoads(go);
        }
        if (EngineObject.IsAlive(parentHost))
        {
            go.Transform.SetParent(parentHost.Transform, true);
        }
        // A rebuilt host takes over its old slot, which keeps the other indexes and the creation
        // order intact.
        if (lifestyleHostObjectLookup.TryGetValue(key, out var existing))
        {
            hostObjects[existing] = go;
        }
        else
        {
            lifestyleHostObjectLookup[key] = hostObjects.Count;
            hostObjects.Add(go);
        }
        return go;
    }
}

/// <summary>The framework service that owns the lifestyle storage.</summary>
public class ComponentLifestyleManager : Behaviour
{
    [NonSerialized]
    private ComponentLifestyleStorage? storage;

    public static bool shuttingDown;

    private static ComponentLifestyleManager? _instance;

    public ComponentLifestyleStorage? Storage => storage;

    public static ComponentLifestyleManager instance
    {
        get
        {
            if (EngineObject.IsAlive(_instance))
            {
                return _instance;
            }
            if (!shuttingDown && !World.IsQuitting)
            {
                // Bootstrapping again from within a bootstrap is refused; code running at that
                // stage reaches the storage through CurrentStorage instead.
                if (ServiceLocator.BootstrapStorage is not null)
                {
                    throw new InvalidOperationException(nameof(ComponentLifestyleManager) + " was requested while the framework's services are being created.");
                }
                ServiceLocator.BootstrapInitialSingletons(null);
                return _instance!;
            }
            // During shutdown a manager that is already destroyed is still returned, since only a
            // null reference throws here.
            return _instance ?? throw new InvalidOperationException("Attempting to create new instance of " + nameof(ComponentLifestyleManager) + " while shutting down.");
        }
    }

    /// <summary>The storage services land in: the one being built while the framework bootstraps, else the manager's.</summary>
    internal static ComponentLifestyleStorage CurrentStorage =>
        !EngineObject.IsAlive(_instance) && ServiceLocator.BootstrapStorage is { } building ? building : instance.RequireStorage();

    /// <summary>
    /// Makes the given manager the current one. The storage is assigned before the instance is
    /// published, and a null storage is accepted here but makes the host lookups throw later.
    /// </summary>
    public static void Bootstrap(ComponentLifestyleManager instance, ComponentLifestyleStorage storage)
    {
        ArgumentNullException.ThrowIfNull(instance);
        instance.storage = storage;
        _instance = instance;
        CoreStatics.Track(ResetStatics);
    }

    /// <summary>
    /// The flag is cleared along with the instance, because the getter would otherwise refuse to
    /// bootstrap a new manager.
    /// </summary>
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

    private ComponentLifestyleStorage RequireStorage() =>
        storage ?? throw new InvalidOperationException("You must assign a " + nameof(ComponentLifestyleStorage) + " before using the " + nameof(ComponentLifestyleManager) + ".");

    public List<GameObject> GetAllHostObjects() => RequireStorage().GetAllHostObjects();

    public List<GameObject> GetRootHostObjects() => RequireStorage().GetRootHostObjects();

    public GameObject? GetHostObject(ComponentLifestyleEntry configuration, bool allowCreate) =>
        RequireStorage().GetHostObject(configuration, allowCreate);
}

/// <summary>Framework options ("System/ServiceOptions").</summary>
public class ServiceOptions : DataAsset
{
    /// <summary>The lifestyle of every component service no entry configures; empty means the built-in one.</summary>
    public ManagedEntryRef defaultComponentLifestyle;

    public static ServiceOptions instance => CoreData<ServiceOptions>.Resolve("System/", null);
}
