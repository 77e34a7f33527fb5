/*
 * Checks the SoundEntry type, its generated wrapper classes and the loading of entries from
 * wrapper assets. The loading test writes a small content folder to the temp path, points
 * Resources at it and lets EntryManagerProcessor read it. A second class covers the lookup of game
 * types by full name.
 */
using Olvane.Core;
using Olvane.Generated;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Nights;
using Velta.Tests.Shared;

namespace Velta.Game.Tests;

public sealed class SoundEntryTests
{
    [Fact]
    public void TheCommittedGameWrappersAreWhatTheGeneratorWritesNow() =>
        CommittedWrappers.AssertCurrent(typeof(SoundEntry).Assembly, "game/generated", "run the generator on the game assembly");

    [Fact]
    public void SoundEntriesLiveInNoNamespaceAndTheirWrappersInOlvaneGenerated()
    {
        Assert.Null(typeof(SoundEntry).Namespace);
        Assert.Equal(typeof(ManagedEntry), typeof(SoundEntry).BaseType);
        Assert.Equal("Olvane.Generated._SoundEntry_SingleWrapper", GenerateEntryAssetWrapperAttribute.GetSingleWrapperFullName(typeof(SoundEntry)));
        // Two BaseType steps are needed because one class sits between each wrapper and the base
        // named here.
        Assert.Equal(typeof(SingleEntryAssetWrapper), typeof(_SoundEntry_SingleWrapper).BaseType!.BaseType);
        Assert.Equal(typeof(CollectionEntryAssetWrapper), typeof(_SoundEntry_CollectionWrapper).BaseType!.BaseType);
        // The DeclaringType filter leaves out inherited public fields, so only those SoundEntry
        // declares itself are compared.
        Assert.Equal(["audioClip", "testFlag"], typeof(SoundEntry).GetFields().Where(f => f.DeclaringType == typeof(SoundEntry)).Select(f => f.Name));
    }

    [Fact]
    public void TheEntryStoreLoadsSoundEntriesFromTheirWrapperAssets()
    {
        using var host = new HeadlessHost();
        var root = Path.Combine(Path.GetTempPath(), "velta-game-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Entries"));
            // Must be set before LoadInstant, which reads the index and the assets from this root.
            Resources.ContentRoot = root;
            File.WriteAllText(Path.Combine(root, "Entries", "Sounds.json"),
                """{"$type": "_SoundEntry_CollectionWrapper", "uuid": "u", "path": "Assets/Sounds.asset", "data": [""" +
                """{"internalName": "ch_barefoot_footsteps", "id": 41, "audioClip": null, "testFlag": false}, """ +
                """{"internalName": "door_open", "id": 42, "audioClip": null, "testFlag": true}]}""");
            // A single wrapper holds one object in data where the collection holds an array; this
            // entry also leaves audioClip out.
            File.WriteAllText(Path.Combine(root, "Entries", "One.json"),
                """{"$type": "_SoundEntry_SingleWrapper", "uuid": "v", "path": "p", "data": {"internalName": "book_open", "id": 43, "testFlag": true}}""");
            // The index names assets without their .json ending. Its order shows in the result:
            // entries 41 and 42 from Sounds, then 43 from One.
            File.WriteAllText(Path.Combine(root, "ManagedEntryCollection.json"), """{"resources": ["Entries/Sounds", "Entries/One"]}""");

            var store = new EntryManagerProcessor();
            store.LoadInstant();

            // The log is checked as well, so a load error that is logged but not thrown still
            // fails the test.
            Assert.DoesNotContain(host.Log!.Entries, e => e.Level == LogLevel.Error);
            Assert.Equal(["ch_barefoot_footsteps", "door_open", "book_open"], store.GetAll<SoundEntry>().Select(e => e.internalName));
            Assert.Equal("door_open", store.Get<SoundEntry>(e => e.testFlag && e.id == 42)!.internalName);
            Assert.Equal(43, store.Get<SoundEntry>(new ManagedEntryRef(43, null)).id);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

public sealed class GameTypeSearchTests
{
    [Fact]
    public void Game_types_are_found_by_full_name_once_the_game_is_loaded()
    {
        // Registration comes before the lookups, which must then find a type of the game and one
        // of Olvane.Core through the same call.
        GameAssembly.RegisterTypeSearch();
        Assert.Same(typeof(Progression), Olvane.SharedCore.ReflectionUtil.GetType("Velta.Game.Nights.Progression"));
        Assert.Same(typeof(Olvane.Core.UI.UIButton), Olvane.SharedCore.ReflectionUtil.GetType("Olvane.Core.UI.UIButton"));
    }
}
