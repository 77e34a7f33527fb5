/*
 * Covers the errors and the placement that come from component service entries. Each test writes
 * JSON entries into a CoreFixture before the framework first reads them, then creates or validates
 * an entry, or resolves a service, and compares the exact messages or the resulting object tree.
 * The texts are compared whole, so a change of wording in the framework has to be repeated here.
 */
using Olvane.Core;
using Olvane.SharedCore;

namespace Velta.Core.Tests;

public sealed class ServiceEntryTests
{
    /// <summary>
    /// The fixture defines one lifestyle, with id 1. Id 0 therefore counts as none given and 404 as
    /// one that can't be found, each with its own message. The last row uses the valid id 1, so
    /// only the type name can be at fault.
    /// </summary>
    public static TheoryData<string?, int, string> CreationFailures => new()
    {
        { "Velta.Core.Tests.FirstService", 0, "Unable to resolve Velta.Core.Tests.FirstService because the ComponentLifestyleEntry Broken has no lifestyle." },
        { "Velta.Core.Tests.FirstService", 404, "Unable to resolve Velta.Core.Tests.FirstService because the ComponentLifestyleEntry Broken has an invalid lifestyle." },
        { "Velta.Core.Tests.NoSuchService", 1, "Unable to resolve Velta.Core.Tests.NoSuchService because the ComponentLifestyleEntry Broken has an invalid fullyQualifiedTypeName." },
    };

    [Theory]
    [MemberData(nameof(CreationFailures))]
    public void AComponentEntryWithoutAUsableLifestyleOrTypeSaysWhich(string? typeName, int lifestyle, string message)
    {
        using var f = new CoreFixture();
        f.Write("Entries/Lifestyles", """{"$type": "_ComponentLifestyleEntry_SingleWrapper", "data": {"internalName": "Main", "id": 1, "gameobjectName": "Main"}}""");
        f.Write("ManagedEntryCollection", """{"resources": ["Entries/Lifestyles"]}""");
        // Adds this test assembly to the type search, so that an entry can find FirstService by
        // its full name alone.
        ReflectionUtil.AddTypeSearchAssembly(typeof(FirstService).Assembly);
        var entry = new ComponentServiceEntry { internalName = "Broken", fullyQualifiedTypeName = typeName, lifestyle = new ManagedEntryRef(lifestyle, null) };

        Assert.Equal(message, Assert.Throws<ResolutionException>(() => entry.CreateInstance()).Message);
    }

    /// <summary>
    /// The three entries fail for different reasons: a type that can't be found, a type that isn't
    /// a component, and a missing lifestyle, which is reported on saving. Each logs exactly one
    /// message, in call order, and none of them throws.
    /// </summary>
    [Fact]
    public void ValidationLogsAuthoringMistakes()
    {
        using var f = new CoreFixture();
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        ReflectionUtil.AddTypeSearchAssembly(typeof(FirstService).Assembly);

        new ComponentServiceEntry { internalName = "Ghost", fullyQualifiedTypeName = "Nowhere.Ghost" }.Validate();
        new ComponentServiceEntry { internalName = "Options", fullyQualifiedTypeName = "Olvane.Core.ServiceOptions" }.Validate();
        ComponentServiceEntry.OnSaveEntry(new ComponentServiceEntry { internalName = "Homeless", fullyQualifiedTypeName = "Velta.Core.Tests.FirstService" });

        Assert.Equal(
        [
            "ServiceEntry Ghost should specify a valid type.",
            "ComponentServiceEntry Options should inherit from Component.",
            "ComponentServiceEntry Homeless should have a lifestyle.",
        ], f.Errors());
    }

    /// <summary>
    /// SecondService has no entry of its own, so it takes the default lifestyle 10, whose parent 11
    /// stands later in the same list. The framework's own components must land on that same object,
    /// although the entries that describe it are read while the framework is starting.
    /// </summary>
    [Fact]
    public void ADefaultLifestyleWithAParentIsServedWhileTheFrameworkStarts()
    {
        using var f = new CoreFixture();
        f.Write("Entries/Lifestyles", """
            {"$type": "_ComponentLifestyleEntry_CollectionWrapper", "data": [
              {"internalName": "Services", "id": 10, "gameobjectName": "Services", "gameobjectParent": {"id": 11, "internalName": "Framework"}},
              {"internalName": "Framework", "id": 11, "gameobjectName": "Framework"}]}
            """);
        f.Write("ManagedEntryCollection", """{"resources": ["Entries/Lifestyles"]}""");
        f.Write("System/ServiceOptions", """{"defaultComponentLifestyle": {"id": 10, "internalName": "Services"}}""");

        var service = ServiceLocator.instance.Resolve<SecondService>();

        var host = service.GameObject;
        Assert.Equal("Services", host.Name);
        Assert.Equal("Framework", host.Transform.Parent!.GameObject.Name);
        Assert.Same(host, ComponentLifestyleManager.instance.GameObject);
        Assert.Same(host, ((EntryManager)EntryManager.instance).GameObject);
        Assert.Empty(f.Errors());
    }
}
