/*
 * Checks how lifestyle entries turn into host objects that the storage creates on request, keeps
 * and lists. Boot puts the given entries into a store, bootstraps the service locator with it and
 * returns the storage of the resulting manager. The fixture must exist and the
 * ManagedEntryCollection content must be written before Boot runs, because Boot loads the store.
 * The tests then ask the storage for hosts, where the second argument says whether a missing one
 * may be created.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Core.Tests;

public sealed class LifestyleTests
{
    /// <summary>
    /// The parent is the id of another lifestyle; 0 means none, and the host then becomes a root.
    /// The name serves as both the entry name and the object name.
    /// </summary>
    private static ComponentLifestyleEntry Lifestyle(int id, string name, int parent = 0, bool persistent = true) => new()
    {
        id = id,
        internalName = name,
        gameobjectName = name,
        gameobjectParent = new ManagedEntryRef(parent, null),
        dontDestroyOnLoad = persistent,
    };

    /// <summary>Bootstraps on a store holding the given lifestyles; returns the lifestyle storage.</summary>
    private static ComponentLifestyleStorage Boot(params ComponentLifestyleEntry[] lifestyles)
    {
        var store = new EntryManagerProcessor();
        store.LoadInstant();
        // Added before the bootstrap, so the parent ids can be resolved once hosts are requested.
        store.AddRange(lifestyles);
        ServiceLocator.BootstrapInitialSingletons(store);
        return ComponentLifestyleManager.instance.Storage!;
    }

    [Fact]
    public void ParentHostsAreCreatedTopDownOnceAndChildrenHangUnderThem()
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        var a = Lifestyle(1, "A", parent: 2);
        var b = Lifestyle(2, "B");
        var storage = Boot(a, b);

        var hostA = storage.GetHostObject(a, true)!;
        // Passing false creates nothing, so getting a host here shows that the request for A
        // already made its parent B.
        var hostB = storage.GetHostObject(b, false)!;

        Assert.Same(hostB.Transform, hostA.Transform.Parent);
        Assert.Same(hostA, storage.GetHostObject(a, true));
        Assert.Equal(["Singletons", "B", "A"], storage.GetAllHostObjects().Select(g => g.Name));
        // A is missing from the roots because it hangs under B.
        Assert.Equal(["Singletons", "B"], storage.GetRootHostObjects().Select(g => g.Name));
        Assert.True(hostB.Scene!.IsPersistent);
    }

    /// <summary>
    /// A lookup climbs the parents until it meets an entry again. Asking for Ping climbs to Pong,
    /// whose parent is Ping, so the message names Pong and not the requested entry.
    /// </summary>
    public static TheoryData<ComponentLifestyleEntry[], string> BrokenCases => new()
    {
        { [Lifestyle(3, "Self", parent: 3)], "Managed Component Self has a cycle in its lifetimeParent configuration." },
        { [Lifestyle(3, "Ping", parent: 4), Lifestyle(4, "Pong", parent: 3)], "Managed Component Pong has a cycle in its lifetimeParent configuration." },
        { [new ComponentLifestyleEntry { id = 3, internalName = "Nameless" }], "Managed Component configuration Nameless has no gameobjectName." },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void BrokenLifestylesFailNamingTheConfiguration(ComponentLifestyleEntry[] lifestyles, string message)
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        var storage = Boot(lifestyles);

        var e = Assert.Throws<ArgumentException>(() => storage.GetHostObject(lifestyles[0], true));

        Assert.Equal("configuration", e.ParamName);
        // Only the start is compared, because ArgumentException adds the parameter name to its
        // message.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        // The failed request must leave no half-made host behind.
        Assert.DoesNotContain(storage.GetAllHostObjects(), g => g.Name == lifestyles[0].gameobjectName);
        Assert.Throws<ArgumentNullException>(() => storage.GetHostObject(null, true));
    }

    [Fact]
    public void AHostThatDoesNotPersistDiesWithItsSceneAndComesBackOnRequest()
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        var local = Lifestyle(5, "Local", persistent: false);
        var storage = Boot(local);
        var level = Scenes.CreateScene("Level");
        // A host that does not persist is created in the active scene, so the level has to be
        // active before the request.
        Scenes.Active = level;

        var first = storage.GetHostObject(local, true)!;
        Assert.Same(level, first.Scene);
        SceneLoader.UnloadSceneAsync(level);
        // The unload is asynchronous; the step lets it finish and take the host with it.
        f.Host.Step();
        Assert.False(EngineObject.IsAlive(first));
        Assert.Null(storage.GetHostObject(local, false));
        Assert.DoesNotContain(storage.GetRootHostObjects(), g => g.Name == "Local");
        // The full list keeps the dead host until a new request replaces it, while the root list
        // already leaves it out.
        Assert.Contains(storage.GetAllHostObjects(), g => ReferenceEquals(g, first));

        Scenes.Active = f.Host.Scene;
        var second = storage.GetHostObject(local, true)!;
        Assert.NotSame(first, second);
        Assert.Equal("Local", second.Name);
        // Singletons and the new Local: the dead host's place was taken over, not added to.
        Assert.Equal(2, storage.GetAllHostObjects().Count);
    }

    [Fact]
    public void ValidationLogsALoopOnceNamingTheEntry()
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        var a = Lifestyle(1, "A", parent: 2);
        var b = Lifestyle(2, "B", parent: 1);
        var lone = Lifestyle(3, "Lone");
        Boot(a, b, lone);

        // A valid entry logs nothing, so the two expected messages come from A and Blank alone.
        lone.Validate();
        a.Validate();
        new ComponentLifestyleEntry { internalName = "Blank" }.Validate();

        Assert.Equal(["ComponentLifestyleEntry A has a loop in its gameobjectParent hierarchy.", "ComponentLifestyleEntry Blank has no gameobjectName."], f.Errors());
    }

    [Fact]
    public void AManagerWithoutStorageSaysWhatIsMissing()
    {
        using var f = new CoreFixture();
        // Added by hand without a bootstrap, so no storage was ever assigned to this manager.
        var manager = new GameObject("Loose").AddComponent<ComponentLifestyleManager>();
        var e = Assert.Throws<InvalidOperationException>(() => manager.GetAllHostObjects());
        Assert.Equal("You must assign a ComponentLifestyleStorage before using the ComponentLifestyleManager.", e.Message);
    }
}
