/*
 * Checks the single and collection wrapper classes that carry entries as assets, and the
 * indirection files written from a manifest. The first tests compare the committed wrappers, their
 * names and their inheritance with what the generator and its naming attribute give. The middle
 * ones create wrappers in memory and enumerate them, with Drain collecting what the typed
 * enumerators yield. The last ones write JSON through a CoreFixture, whose "content" folder under
 * Root serves both the resource loader and AssetIndirections. The tests share no state, so they
 * can run in any order.
 */
using System.Collections;
using Olvane.Core;
using Olvane.Core.Generated;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Tests.Shared;
using Velta.Tools.WrapperGen;

namespace Velta.Core.Tests;

public sealed class WrapperTests
{
    [Fact]
    public void TheCommittedWrappersAreWhatTheGeneratorWritesNow() =>
        CommittedWrappers.AssertCurrent(CoreAssembly.Assembly, "core/generated", "run dotnet run --project tools/WrapperGen");

    /// <summary>
    /// Each row holds the entry type, the short wrapper name, its full name and the full name of
    /// the hierarchy class. ManagedEntry is the root case: its hierarchy class is the plain
    /// SingleEntryAssetWrapper, not a class named after the entry.
    /// </summary>
    public static TheoryData<Type, string, string, string> Names => new()
    {
        { typeof(ComponentServiceEntry), "_ComponentServiceEntry_SingleWrapper", "Olvane.Core.Generated._ComponentServiceEntry_SingleWrapper", "Olvane.Core.Generated._ComponentServiceEntry_SingleWrapperHierarchy" },
        { typeof(ManagedEntry), "_ManagedEntry_SingleWrapper", "Olvane.SharedCore.Generated._ManagedEntry_SingleWrapper", "Olvane.Core.SingleEntryAssetWrapper" },
        { typeof(GlobalEntry), "_GlobalEntry_SingleWrapper", "Olvane.Generated._GlobalEntry_SingleWrapper", "Olvane.Generated._GlobalEntry_SingleWrapperHierarchy" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void WrapperNamesFollowTheEntryTypesNamespace(Type entry, string single, string singleFull, string hierarchyFull)
    {
        Assert.Equal(single, GenerateEntryAssetWrapperAttribute.GetSingleWrapperName(entry));
        Assert.Equal(singleFull, GenerateEntryAssetWrapperAttribute.GetSingleWrapperFullName(entry));
        Assert.Equal(hierarchyFull, GenerateEntryAssetWrapperAttribute.GetSingleHierarchyFullName(entry));
        // Collection names are expected to differ from the single ones just in that word, so
        // "_ManagedEntry_SingleWrapper" becomes "_ManagedEntry_CollectionWrapper". Replace changes
        // each occurrence, so a row whose entry type itself has "Single" in its name would get a
        // wrong expectation.
        Assert.Equal(single.Replace("Single", "Collection", StringComparison.Ordinal), GenerateEntryAssetWrapperAttribute.GetCollectionWrapperName(entry));
        Assert.Equal(hierarchyFull.Replace("Single", "Collection", StringComparison.Ordinal), GenerateEntryAssetWrapperAttribute.GetCollectionHierarchyFullName(entry));
    }

    [Fact]
    public void NamingRejectsAClassThatIsNoEntry()
    {
        var e = Assert.Throws<ArgumentException>(() => GenerateEntryAssetWrapperAttribute.GetSingleWrapperName(typeof(string)));
        Assert.Equal("wrappedType", e.ParamName);
        // ArgumentException appends the parameter name to Message, so just the start can be
        // compared with the plain text.
        Assert.StartsWith("Wrapped type is not a managed entry.", e.Message, StringComparison.Ordinal);
        Assert.Equal("CollectionEntryAssetWrapper", GenerateEntryAssetWrapperAttribute.GetCollectionHierarchyName(typeof(ManagedEntry)));
    }

    [Fact]
    public void HierarchyClassesMirrorTheEntryChain()
    {
        Assert.True(typeof(_ServiceEntry_SingleWrapperHierarchy).IsAssignableFrom(typeof(_ComponentServiceEntry_SingleWrapper)));
        Assert.True(typeof(_ServiceEntry_CollectionWrapperHierarchy).IsAssignableFrom(typeof(_ComponentServiceEntry_CollectionWrapper)));
        // BaseType looks at the immediate parent, so this also fails if another class is put
        // between the hierarchy class and the root wrapper. IsAssignableFrom above would accept
        // such a step.
        Assert.Equal(typeof(SingleEntryAssetWrapper), typeof(_ServiceEntry_SingleWrapperHierarchy).BaseType);
        Assert.Equal(typeof(CollectionEntryAssetWrapper), typeof(_BuildSetting_CollectionWrapperHierarchy).BaseType);
    }

    [Fact]
    public void EnumerationsYieldAbsentElementsUntypedAndFilterTyped()
    {
        var empty = DataAsset.CreateInstance<_ComponentLifestyleEntry_SingleWrapper>();
        // A single wrapper with no entry still counts as one element when enumerated untyped: the
        // result is one null. The typed enumerator tests each element against T, and null matches
        // no type, so it ends at once.
        var untyped = ((IEnumerable)empty).Cast<object?>().ToList();
        Assert.Equal([null], untyped);
        Assert.False(empty.GetEnumerator<ManagedEntry>().MoveNext());

        var services = DataAsset.CreateInstance<_ComponentServiceEntry_CollectionWrapper>();
        // The null in the middle separates the two kinds of enumeration: typed ones skip it and
        // give 2, the untyped one keeps it and gives 3. Asking for BuildSetting gives none,
        // because neither entry is of that type.
        services.data = [new ComponentServiceEntry { id = 1 }, null!, new ComponentServiceEntry { id = 2 }];
        Assert.Equal(2, Drain(services.GetEnumerator<ServiceEntry>()).Count);
        Assert.Equal(2, Drain(services.GetEnumerator<ManagedEntry>()).Count);
        Assert.Empty(Drain(services.GetEnumerator<BuildSetting>()));
        Assert.Equal(3, ((IEnumerable)services).Cast<object?>().Count());
        Assert.Throws<NotSupportedException>(() => services.GetEnumerator().Reset());
    }

    [Fact]
    public void SetDataIsRefusedOutsideTheEditor()
    {
        var wrapper = DataAsset.CreateInstance<_BuildSetting_SingleWrapper>();
        // Assert.Throws wants exactly this exception type. The test holds for builds without
        // VELTA_EDITOR; defining that symbol for the wrappers' assembly changes the expected
        // result.
        var e = Assert.Throws<NotImplementedException>(() => wrapper.SetData(new BuildSetting()));
        Assert.Equal("SetData() may not be called when VELTA_EDITOR is undefined.", e.Message);
    }

    [Fact]
    public void AWrapperAssetReadsUuidPathThenEntryFieldsWithReferencesAsTheirFields()
    {
        using var f = new CoreFixture();
        f.Write("Entries/Services", """
            {"$type": "_ComponentServiceEntry_CollectionWrapper", "uuid": "abc", "path": "Assets/Services.asset",
             "data": [{"internalName": "Pool", "id": 12, "fullyQualifiedTypeName": "Olvane.Core.AssetManager",
                       "limitToSpecificBuild": {"id": 0, "internalName": null}, "lifestyle": {"id": 3, "internalName": "Main"}}]}
            """);
        // The load asks for the base type EntryAssetWrapper, so the exact type found here can come
        // only from "$type" in the JSON.
        var wrapper = Assert.IsType<_ComponentServiceEntry_CollectionWrapper>(Resources.Load<EntryAssetWrapper>("Entries/Services"));

        Assert.Equal(("abc", "Assets/Services.asset"), (wrapper.uuid, wrapper.path));
        var entry = Assert.Single(wrapper.data);
        Assert.Equal((12, "Pool", "Olvane.Core.AssetManager"), (entry.id, entry.internalName, entry.fullyQualifiedTypeName));
        // The lifestyle reference is readable from the id and name stored inside the entry; the
        // test writes no separate lifestyle asset.
        Assert.Equal((3, "Main"), (entry.lifestyle.Id, entry.lifestyle.InternalName));
        // GetData hands out the array itself, not a copy, so a caller that changes an element
        // changes the wrapper.
        Assert.Same(wrapper.data, wrapper.GetData());
    }

    [Fact]
    public void IndirectionAssetsAreWrittenFromTheManifestAndRefuseUnsafeNames()
    {
        using var f = new CoreFixture();
        var content = Path.Combine(f.Root, "content");
        f.Write("AssetManifest", """{"assets": [{"name": "Door", "asset": "Templates/Door"}, {"name": "Sfx/Creak", "asset": "Clips/Creak"}]}""");
        f.Write("Authored", """{"level": 1}""");
        // The marker at the top is what tells a generated file from an authored one. Old.json has
        // it but is not in the manifest, so WriteAll deletes it; Authored.json lacks it and must
        // survive.
        File.WriteAllText(Path.Combine(content, "Old.json"), AssetIndirections.Marker + "\n{\"obj\": null}");

        // The result is the number of indirections written, here Door and Sfx/Creak; the deletion
        // of Old.json is not counted.
        Assert.Equal(2, AssetIndirections.WriteAll(Path.Combine(content, "AssetManifest.json"), content));
        Assert.EndsWith("{\"obj\": \"Templates/Door\"}\n", File.ReadAllText(Path.Combine(content, "Door.json")), StringComparison.Ordinal);
        // A slash in an asset name becomes a folder, which WriteAll has to create first.
        Assert.True(File.Exists(Path.Combine(content, "Sfx", "Creak.json")));
        Assert.False(File.Exists(Path.Combine(content, "Old.json")));
        Assert.True(File.Exists(Path.Combine(content, "Authored.json")));

        // This replaces the manifest with one whose name would climb out of the content folder.
        // The error must give both the position in the JSON, assets[0].name, and the offending
        // value, so that the entry can be found.
        f.Write("AssetManifest", """{"assets": [{"name": "../outside", "asset": "Templates/Door"}]}""");
        var e = Assert.Throws<InvalidDataException>(() => AssetIndirections.WriteAll(Path.Combine(content, "AssetManifest.json"), content));
        Assert.Contains("assets[0].name", e.Message, StringComparison.Ordinal);
        Assert.Contains("../outside", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Steps by hand because the wrappers return a bare IEnumerator&lt;T&gt;, which neither foreach
    /// nor LINQ accepts.
    /// </summary>
    private static List<T> Drain<T>(IEnumerator<T> e)
    {
        var list = new List<T>();
        while (e.MoveNext())
        {
            list.Add(e.Current);
        }
        return list;
    }
}
