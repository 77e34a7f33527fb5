/*
 * Checks how ServiceLocator starts the framework on the first request, where it puts services, and
 * what it does after a quit. The tests write a ManagedEntryCollection into a CoreFixture, read one
 * of the static `instance` accessors, and then inspect the persistent scene's root objects and
 * their components. Services without an entry share the Singletons object, in the order in which
 * they were requested. The service classes at the top do little or nothing themselves; they serve
 * as types to resolve, here and by name in the JSON entries.
 */
using Olvane.Core;
using Velta.Engine;

namespace Velta.Core.Tests;

public sealed class FirstService : Behaviour
{
    /// <summary>
    /// Static, so that a test can read what Awake saw without holding the instance. Each new
    /// FirstService overwrites it.
    /// </summary>
    public static bool storeLoadedWhenAdded;

    /// <summary>
    /// Awake runs while the component is being added, so this records whether the entry store was
    /// ready by then and not merely by the time Resolve returned.
    /// </summary>
    protected override void Awake() => storeLoadedWhenAdded = EntryManager.IsInitialized;
}

public sealed class SecondService : Behaviour
{
}

/// <summary>
/// The quit test needs a type that has no instance yet, because a service built earlier would
/// simply be returned. Don't resolve it there before the shutdown.
/// </summary>
public sealed class NeverMadeService : Behaviour
{
}

public sealed class ServiceLocatorTests
{
    /// <summary>
    /// Reads the components by index, so the result shows the order in which they were added, with
    /// Transform first.
    /// </summary>
    private static string[] ComponentsOf(GameObject go)
    {
        var names = new string[go.ComponentCount];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = go.GetComponentAt(i).GetType().Name;
        }
        return names;
    }

    /// <summary>
    /// Skips destroyed objects, so that a host which was replaced isn't counted beside its
    /// successor.
    /// </summary>
    private static List<GameObject> Roots(string name)
    {
        var list = new List<GameObject>();
        foreach (var r in Scenes.Persistent.GetRootObjects())
        {
            if (r.Name == name && !r.IsDestroyed)
            {
                list.Add(r);
            }
        }
        return list;
    }

    /// <summary>
    /// The expected list is the startup order: lifestyle manager, locator, entry store, then
    /// services as they are requested. Asking twice for FirstService adds one component, and the
    /// store must already be loaded when that first service wakes up.
    /// </summary>
    [Fact]
    public void TheFirstRequestBuildsSingletonsInOrderAndLaterRequestsAddNothing()
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");

        var first = ServiceLocator.instance.Resolve<FirstService>();
        var again = ServiceLocator.instance.Resolve<FirstService>();
        var second = ServiceLocator.instance.Resolve<SecondService>();

        var host = Assert.Single(Roots("Singletons"));
        Assert.Equal(["Transform", "ComponentLifestyleManager", "ServiceLocator", "EntryManager", "FirstService", "SecondService"], ComponentsOf(host));
        Assert.Same(first, again);
        Assert.Same(host, second.GameObject);
        Assert.True(FirstService.storeLoadedWhenAdded);
        Assert.True(((EntryManager)EntryManager.instance).Processor!.IsLoaded);
        Assert.Same(ComponentLifestyleManager.instance.GameObject, host);
        Assert.Empty(f.Errors());
    }

    /// <summary>
    /// Starting from the entry store must build the same single host as starting from the locator,
    /// so callers needn't care which accessor is used first.
    /// </summary>
    [Fact]
    public void EveryBootstrapAccessorStartsTheSameFramework()
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        var store = EntryManager.instance;
        Assert.Same(store, EntryManager.instance);
        Assert.Same(((EntryManager)store).GameObject, ServiceLocator.instance.GameObject);
        Assert.Single(Roots("Singletons"));
    }

    /// <summary>
    /// The step lets the destruction take effect before the next request. The new host starts from
    /// nothing: new locator, new service, and only the components needed since then.
    /// </summary>
    [Fact]
    public void ADestroyedHostIsCreatedAgainWithNewServices()
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        var oldLocator = ServiceLocator.instance;
        var oldService = oldLocator.Resolve<FirstService>();
        EngineObject.Destroy(oldLocator.GameObject);
        f.Host.Step();

        var service = ServiceLocator.instance.Resolve<FirstService>();

        Assert.NotSame(oldService, service);
        Assert.NotSame(oldLocator, ServiceLocator.instance);
        var host = Assert.Single(Roots("Singletons"));
        Assert.Same(host, service.GameObject);
        Assert.Equal(["Transform", "ComponentLifestyleManager", "ServiceLocator", "EntryManager", "FirstService"], ComponentsOf(host));
    }

    /// <summary>
    /// After the shutdown, existing objects can still be fetched by reference although they are no
    /// longer alive, so late cleanup code gets the old service and not an exception. A type that
    /// was not built before is refused, and no new host appears.
    /// </summary>
    [Fact]
    public void AfterQuitRequestsReturnOldServicesAndRefuseNewOnes()
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        var locator = ServiceLocator.instance;
        var service = locator.Resolve<FirstService>();
        var store = EntryManager.instance;

        World.Shutdown();

        Assert.True(ServiceLocator.shuttingDown && EntryManager.shuttingDown && ComponentLifestyleManager.shuttingDown);
        Assert.Same(locator, ServiceLocator.instance);
        Assert.Same(store, EntryManager.instance);
        Assert.Same(service, locator.Resolve<FirstService>());
        Assert.False(EngineObject.IsAlive(service));
        var e = Assert.Throws<InvalidOperationException>(() => locator.Resolve<NeverMadeService>());
        Assert.Equal("Attempting to resolve a new instance of Velta.Core.Tests.NeverMadeService while shutting down.", e.Message);
        Assert.Empty(Roots("Singletons"));
    }

    /// <summary>
    /// With nothing built before the quit, there is no old object to return and each accessor
    /// throws. Asking for the entry store names ServiceLocator in its message, since that request
    /// fails on the locator it needs first.
    /// </summary>
    [Fact]
    public void AQuitBeforeAnyRequestRefusesEveryAccessorWithItsText()
    {
        using var f = new CoreFixture();
        World.Shutdown();

        Assert.Equal("Attempting to create new instance of ServiceLocator while shutting down.",
            Assert.Throws<InvalidOperationException>(() => ServiceLocator.instance).Message);
        Assert.Equal("Attempting to create new instance of ServiceLocator while shutting down.",
            Assert.Throws<InvalidOperationException>(() => EntryManager.instance).Message);
        Assert.Equal("Attempting to create new instance of ComponentLifestyleManager while shutting down.",
            Assert.Throws<InvalidOperationException>(() => ComponentLifestyleManager.instance).Message);
        Assert.Empty(Roots("Singletons"));
    }

    /// <summary>
    /// ServiceOptions has no entry and isn't a component, so the default placement can't apply to
    /// it. The second half adds a locator by hand: it has no resolver, and Resolve must say so.
    /// </summary>
    [Fact]
    public void OnlyComponentsResolveWithoutAnEntry()
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        var e = Assert.Throws<ResolutionException>(() => ServiceLocator.instance.Resolve(typeof(ServiceOptions)));
        Assert.Equal("Could not resolve any configured types that correspond to type Olvane.Core.ServiceOptions. Only components are resolved using defaults.", e.Message);

        var bare = new GameObject("Bare").AddComponent<ServiceLocator>();
        Assert.Equal("You must set the ServiceLocatorResolver if you wish to use a ServiceLocator.",
            Assert.Throws<InvalidOperationException>(() => bare.Resolve<FirstService>()).Message);
    }

    /// <summary>
    /// The current build is 50. PhoneFirst is limited to 51, so its entry is ignored and
    /// FirstService falls back to Singletons; DeskSecond matches 50 and lands on DeskServices.
    /// Ghost names build 99, which isn't defined, and that gives the single logged error.
    /// </summary>
    [Fact]
    public void ABuildLimitedEntryAppliesOnlyInItsBuild()
    {
        using var f = new CoreFixture();
        f.Write("BuildManager/GeneratedBuildData", """{"build": {"internalName": "Desktop", "id": 50}}""");
        f.Write("Entries/Builds", """{"$type": "_BuildSetting_CollectionWrapper", "data": [{"internalName": "Desktop", "id": 50}, {"internalName": "Phone", "id": 51}]}""");
        f.Write("Entries/Lifestyles", """{"$type": "_ComponentLifestyleEntry_CollectionWrapper", "data": [{"internalName": "Phones", "id": 60, "gameobjectName": "PhoneServices"}, {"internalName": "Desks", "id": 61, "gameobjectName": "DeskServices"}]}""");
        f.Write("Entries/Services", """
            {"$type": "_ComponentServiceEntry_CollectionWrapper", "data": [
              {"internalName": "PhoneFirst", "id": 70, "fullyQualifiedTypeName": "Velta.Core.Tests.FirstService", "limitToSpecificBuild": {"id": 51, "internalName": "Phone"}, "lifestyle": {"id": 60, "internalName": "Phones"}},
              {"internalName": "DeskSecond", "id": 71, "fullyQualifiedTypeName": "Velta.Core.Tests.SecondService", "limitToSpecificBuild": {"id": 50, "internalName": "Desktop"}, "lifestyle": {"id": 61, "internalName": "Desks"}},
              {"internalName": "Ghost", "id": 72, "fullyQualifiedTypeName": "Velta.Core.Tests.NeverMadeService", "limitToSpecificBuild": {"id": 99, "internalName": "Gone"}, "lifestyle": {"id": 61, "internalName": "Desks"}}]}
            """);
        f.Write("ManagedEntryCollection", """{"resources": ["Entries/Builds", "Entries/Lifestyles", "Entries/Services"]}""");
        // Must come before the first use of the locator, because the entries name types from this
        // assembly as plain text.
        Olvane.SharedCore.ReflectionUtil.AddTypeSearchAssembly(typeof(FirstService).Assembly);

        Assert.Equal("Singletons", ServiceLocator.instance.Resolve<FirstService>().GameObject.Name);
        Assert.Equal("DeskServices", ServiceLocator.instance.Resolve<SecondService>().GameObject.Name);
        Assert.Equal(["ServiceLocator: Invalid build configuration setting for ServiceEntry Ghost."], f.Errors());
    }
}
