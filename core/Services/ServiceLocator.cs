using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// Type-keyed resolution of the framework's services. The first request for the locator, the entry
/// store or the lifestyle manager bootstraps the framework: the store is loaded, the resolver built from
/// its service entries, then the lifestyle manager, the locator and the entry manager are created.
/// </summary>
public class ServiceLocator : Behaviour
{
    [NonSerialized]
    private ServiceLocatorResolver? resolver;

    /// <summary>Set when the application quits and never cleared; no service is created afterwards.</summary>
    public static bool shuttingDown;

    private static ServiceLocator? _instance;

    // What a bootstrap in progress has in hand; requests made meanwhile are served from it.
    internal static EntryManagerProcessor? BootstrapProcessor { get; private set; }

    internal static ComponentLifestyleStorage? BootstrapStorage { get; private set; }

    public ServiceLocatorResolver? Resolver
    {
        get => resolver;
        set => resolver = value;
    }

    public static ServiceLocator instance
    {
        get
        {
            if (EngineObject.IsAlive(_instance))
            {
                return _instance;
            }
            if (!IsShuttingDown)
            {
                if (BootstrapStorage is not null)
                {
                    throw new InvalidOperationException(nameof(ServiceLocator) + " was requested while the framework's services are being created.");
                }
                BootstrapInitialSingletons(null);
                return _instance!;
            }
            return _instance ?? throw new InvalidOperationException("Attempting to create new instance of ServiceLocator while shutting down.");
        }
    }

    /// <summary>The quit flag, or the engine already quitting (also in a process whose services never started).</summary>
    internal static bool IsShuttingDown => shuttingDown || World.IsQuitting;

    public T Resolve<T>() where T : EngineObject => RequireResolver().Resolve<T>();

    public EngineObject Resolve(Type type) => RequireResolver().Resolve(type, null);

    private ServiceLocatorResolver RequireResolver() =>
        resolver ?? throw new InvalidOperationException("You must set the ServiceLocatorResolver if you wish to use a ServiceLocator.");

    protected override void OnApplicationQuit()
    {
        shuttingDown = true;
        CoreStatics.Track(ResetStatics);
    }

    private static void ResetStatics()
    {
        _instance = null;
        shuttingDown = false;
        BootstrapProcessor = null;
        BootstrapStorage = null;
    }

    /// <summary>Builds the framework's first services from a loaded store (a new one when none is given).</summary>
    public static void BootstrapInitialSingletons(EntryManagerProcessor? processor)
    {
        CoreStatics.Track(ResetStatics);
        CoreAssembly.RegisterTypeSearch();
        if (processor is null)
        {
            processor = new EntryManagerProcessor();
            processor.LoadInstant();
        }
        if (!processor.IsLoaded)
        {
            throw new InvalidOperationException("The processor you are trying to bootstrap initial singletons with is not loaded.");
        }
        var previousProcessor = BootstrapProcessor;
        var previousStorage = BootstrapStorage;
        try
        {
            BootstrapProcessor = processor;
            var resolver = new ServiceLocatorResolver(processor);
            var storage = new ComponentLifestyleStorage();
            BootstrapStorage = storage;
            var manager = (ComponentLifestyleManager)resolver.Resolve(typeof(ComponentLifestyleManager), storage);
            ComponentLifestyleManager.Bootstrap(manager, storage);
            var locator = (ServiceLocator)resolver.Resolve(typeof(ServiceLocator), null);
            _instance = locator;
            locator.resolver = resolver;
            var entryManager = locator.Resolve<EntryManager>();
            EntryManager.Bootstrap(entryManager, processor);
        }
        finally
        {
            BootstrapProcessor = previousProcessor;
            BootstrapStorage = previousStorage;
        }
    }
}

/// <summary>Creates services by type from their entries, or by the built-in configuration for components.</summary>
public class ServiceLocatorResolver
{
    private const string BuiltinEntryName = "Built-in ComponentServiceEntry";

    private readonly Dictionary<Type, EngineObject> resolveTypeMemoization = [];
    private readonly Dictionary<Type, ServiceEntry> typeConfigurations = [];
    private ComponentServiceEntry? monoConfiguration;

    /// <summary>One typed slot per service type, shared by every resolver of the process.</summary>
    public static class ServiceCache<T> where T : EngineObject
    {
        public static T? cachedValue;
    }

    public ServiceLocatorResolver(EntryManagerProcessor processor)
    {
        ArgumentNullException.ThrowIfNull(processor);
        var entries = processor.GetAll<ServiceEntry>();
        entries.Sort(static (a, b) => a.id.CompareTo(b.id));
        var currentBuild = GeneratedBuildData.instance.build;
        foreach (var entry in entries)
        {
            if (entry.limitToSpecificBuild.IsValid)
            {
                var setting = processor.Get<BuildSetting>(entry.limitToSpecificBuild, false);
                if (setting is null)
                {
                    Debug.LogError("ServiceLocator: Invalid build configuration setting for ServiceEntry " + entry.internalName + ".");
                    continue;
                }
                // A description without a build matches no build limit.
                if (currentBuild is null || setting.id != currentBuild.id)
                {
                    continue;
                }
            }
            var type = entry.GetMainType();
            if (type is null)
            {
                continue;
            }
            typeConfigurations.Add(type, entry);
        }
    }

    public T Resolve<T>() where T : EngineObject
    {
        var cached = ServiceCache<T>.cachedValue;
        if (EngineObject.IsAlive(cached))
        {
            return cached;
        }
        var resolved = (T)Resolve(typeof(T), null);
        ServiceCache<T>.cachedValue = resolved;
        CoreStatics.Track(ResetCache<T>);
        return resolved;
    }

    private static void ResetCache<T>() where T : EngineObject => ServiceCache<T>.cachedValue = null;

    public EngineObject Resolve(Type type, ComponentLifestyleStorage? lifestyleStorage)
    {
        ArgumentNullException.ThrowIfNull(type);
        resolveTypeMemoization.TryGetValue(type, out var known);
        if (EngineObject.IsAlive(known))
        {
            return known;
        }
        if (ServiceLocator.IsShuttingDown)
        {
            return known ?? throw new InvalidOperationException("Attempting to resolve a new instance of " + type.FullName + " while shutting down.");
        }
        var created = CreateInstance(type, lifestyleStorage);
        resolveTypeMemoization[type] = created;
        return created;
    }

    private EngineObject CreateInstance(Type type, ComponentLifestyleStorage? lifestyleStorage)
    {
        EngineObject? result;
        if (typeConfigurations.TryGetValue(type, out var entry))
        {
            result = entry.CreateInstance();
        }
        else if (typeof(Behaviour).IsAssignableFrom(type))
        {
            if (monoConfiguration is null)
            {
                monoConfiguration = new ComponentServiceEntry { lifestyle = ServiceOptions.instance.defaultComponentLifestyle };
                if (!monoConfiguration.lifestyle.IsValid)
                {
                    monoConfiguration.OverrideLifestyle(ComponentLifestyleEntry.CreateBuiltin());
                }
            }
            // The type is found again by name, so its assembly must take part in the type search.
            ReflectionUtil.AddTypeSearchAssembly(type.Assembly);
            monoConfiguration.internalName = BuiltinEntryName;
            monoConfiguration.fullyQualifiedTypeName = type.FullName;
            result = monoConfiguration.CreateInstance(lifestyleStorage);
        }
        else
        {
            result = null;
        }
        if (!EngineObject.IsAlive(result))
        {
            throw new ResolutionException("Could not resolve any configured types that correspond to type " + type.FullName + ". Only components are resolved using defaults.");
        }
        if (!type.IsInstanceOfType(result))
        {
            throw new ResolutionException("Resolved configuration to type that does not match " + type.FullName + ".");
        }
        return result;
    }
}
