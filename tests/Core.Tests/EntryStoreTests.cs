/*
 * Tests EntryManagerProcessor, the table of managed entries, and briefly the EntryManager
 * component in front of it. Loading tests write a ManagedEntryCollection list and its wrapper
 * files through CoreFixture, load them at once or over several frames, and check the stored
 * entries and logged messages. Lookup tests mostly skip loading and call Add, which works on a
 * processor that has loaded nothing. CountingEntry serves as a probe whose score, initialization
 * count and failure switch show what a lookup did.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Core.Tests;

public sealed class EntryStoreTests
{
    private static CountingEntry Counting(int id, string name, int score = 0) => new() { id = id, internalName = name, score = score };

    /// <summary>
    /// In this raw string, doubled braces insert a value and single braces are JSON text. The name
    /// is not escaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string LifestyleJson(int id, string name) => $$"""{"internalName": "{{name}}", "id": {{id}}, "gameobjectName": "{{name}}"}""";

    [Fact]
    public void LoadingAListStoresTheLaterOfTwoIdsAndNeverIdZeroOrAbsentEntries()
    {
        using var f = new CoreFixture();
        // Five elements: id 7, id 0, a null, and id 5 twice. The second file uses id 7 again, so
        // replacement is tested both within a file and across files.
        f.Write("Entries/First", "{\"$type\": \"_ComponentLifestyleEntry_CollectionWrapper\", \"uuid\": \"u1\", \"path\": \"Assets/First.asset\", \"data\": [" +
            LifestyleJson(7, "early") + ", " + LifestyleJson(0, "nobody") + ", null, " + LifestyleJson(5, "five-a") + ", " + LifestyleJson(5, "five-b") + "]}");
        f.Write("Entries/Second", "{\"$type\": \"_ComponentLifestyleEntry_SingleWrapper\", \"uuid\": \"u2\", \"path\": \"p\", \"data\": " + LifestyleJson(7, "late") + "}");
        f.Write("ManagedEntryCollection", """{"resources": ["Entries/First", null, "Entries/Second"]}""");

        var store = new EntryManagerProcessor();
        store.LoadInstant();

        Assert.True(store.IsLoaded);
        Assert.Equal("late", store.Get<ComponentLifestyleEntry>(new ManagedEntryRef(7, null)).internalName);
        Assert.Equal("five-b", store.Get<ComponentLifestyleEntry>(new ManagedEntryRef(5, null)).internalName);
        // A replacement takes over the place of the entry it replaces. Id 7 was met first, so
        // "late" comes before "five-b" although it was loaded last.
        Assert.Equal(["late", "five-b"], store.GetAll<ComponentLifestyleEntry>().Select(e => e.internalName));
        // An optional lookup with id 0 gives null even though the reference carries the skipped
        // entry's name.
        Assert.Null(store.Get<ManagedEntry>(new ManagedEntryRef(0, "nobody"), false));
        // The null list item and the null data element cause no error, and the exact list of
        // warnings below has no line for them either.
        Assert.Empty(f.Errors());
        // Neither the entry without an id nor the replaced ones go without a word.
        Assert.Equal(
            [
                "EntryManager: the entry nobody (Olvane.Core.ComponentLifestyleEntry) from 'Entries/First' has no id (0) and is not stored.",
                "EntryManager: id 5 is used twice: five-b (Olvane.Core.ComponentLifestyleEntry) from 'Entries/First' replaces five-a (Olvane.Core.ComponentLifestyleEntry).",
                "EntryManager: id 7 is used twice: late (Olvane.Core.ComponentLifestyleEntry) from 'Entries/Second' replaces early (Olvane.Core.ComponentLifestyleEntry).",
            ],
            f.Host.Log!.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }

    /// <summary>
    /// The undamaged neighbour of each bad file; its ids 1 and 2 must load in each case.
    /// </summary>
    private const string GoodWrapper = "{\"$type\": \"_ComponentLifestyleEntry_CollectionWrapper\", \"data\": [" + """{"id": 1, "internalName": "one"}, {"id": 2, "internalName": "two"}""" + "]}";

    /// <summary>
    /// Wraps bare JSON elements in a collection, so each damaged case spells out just its entries.
    /// A stray element costs only itself: {"id": 3}, 5, {"id": 4} still loads 3 and 4. A bad field
    /// costs its whole entry: with an unknown "colour" on id 3, only 4 loads.
    /// </summary>
    private static string Collection(string entries) => "{\"$type\": \"_ComponentLifestyleEntry_CollectionWrapper\", \"data\": [" + entries + "]}";

    /// <summary>Damaged wrapper files: (what, content of Entries/Bad or null for none, ids that load, the one error).</summary>
    public static TheoryData<string, string?, int[], string> DamagedWrappers => new()
    {
        { "an entry that is not an object", Collection("""{"id": 3}, 5, {"id": 4}"""), [1, 2, 3, 4],
            "Resource 'Entries/Bad': content/Entries/Bad.json: field '$.data[1]' = 5: expected an object of ComponentLifestyleEntry (left out; the rest loads)" },
        { "an unknown field", Collection("""{"id": 3, "colour": "red"}, {"id": 4}"""), [1, 2, 4],
            "Resource 'Entries/Bad': content/Entries/Bad.json: field '$.data[0].colour' = \"red\": no such field (left out; the rest loads)" },
        { "a value of the wrong type", Collection("""{"id": "seven"}, {"id": 4}"""), [1, 2, 4],
            "Resource 'Entries/Bad': content/Entries/Bad.json: field '$.data[0].id' = \"seven\": expected a whole number from -2147483648 to 2147483647 (left out; the rest loads)" },
        { "a single wrapper's entry of the wrong type", """{"$type": "_ComponentLifestyleEntry_SingleWrapper", "data": {"id": "seven"}}""", [1, 2],
            "Resource 'Entries/Bad': content/Entries/Bad.json: field '$.data.id' = \"seven\": expected a whole number from -2147483648 to 2147483647 (left out; the rest loads)" },
        { "an unknown wrapper field", """{"$type": "_ComponentLifestyleEntry_CollectionWrapper", "dta": [{"id": 3}]}""", [1, 2],
            "Resource 'Entries/Bad': content/Entries/Bad.json: field '$.dta' = [{\"id\": 3}]: no such field (left out; the rest loads)" },
        { "an unknown type name", """{"$type": "_Nope_CollectionWrapper", "data": []}""", [1, 2],
            "Resource 'ManagedEntryCollection': content/ManagedEntryCollection.json: field '$.resources[1]' = \"Entries/Bad\": the asset it names could not be loaded: content/Entries/Bad.json: field '$.$type' = \"_Nope_CollectionWrapper\": not a known data type (left out; the rest loads)" },
        { "a file that is not JSON", """{"$type": "_ComponentLifestyleEntry_CollectionWrapper", "data": [""", [1, 2],
            "Resource 'ManagedEntryCollection': content/ManagedEntryCollection.json: field '$.resources[1]' = \"Entries/Bad\": the asset it names could not be loaded: content/Entries/Bad.json: field '$': not valid JSON" },
        { "a listed wrapper that is missing", null, [1, 2],
            "Resource 'ManagedEntryCollection': content/ManagedEntryCollection.json: field '$.resources[1]' = \"Entries/Bad\": no asset of type EntryAssetWrapper at that path (left out; the rest loads)" },
    };

    [Theory]
    [MemberData(nameof(DamagedWrappers))]
    public void OneBadEntryOrWrapperIsLeftOutWithItsFileFieldAndValueAndTheRestLoads(string what, string? bad, int[] loaded, string error)
    {
        using var f = new CoreFixture();
        f.Write("Entries/Good", GoodWrapper);
        // A null content writes no file, so the list names a path where nothing exists.
        if (bad is not null)
        {
            f.Write("Entries/Bad", bad);
        }
        // Listed after the bad file, so id 9 loads only if the loader carries on past the damage.
        f.Write("Entries/Later", Collection("""{"id": 9, "internalName": "nine"}"""));
        f.Write("ManagedEntryCollection", """{"resources": ["Entries/Good", "Entries/Bad", "Entries/Later"]}""");

        var store = new EntryManagerProcessor();
        store.LoadInstant();

        Assert.True(store.IsLoaded);
        // Compares order as well as content: the good ids, whatever survives of the bad file, then
        // 9.
        Assert.Equal([.. loaded, 9], store.GetAll<ComponentLifestyleEntry>().Select(e => e.id));
        Assert.Equal("two", store.Get<ComponentLifestyleEntry>(new ManagedEntryRef(2, null)).internalName);
        var line = Assert.Single(f.Errors());
        // Only the start is compared, because text may follow it, as in the case of invalid JSON.
        // The case name is put in front of the logged line to identify a failing row.
        Assert.True(line.StartsWith(error, StringComparison.Ordinal), what + ": " + line);
    }

    [Fact]
    public void AMissingListLogsOneLineAndLeavesALoadedEmptyStore()
    {
        using var f = new CoreFixture();
        // The fixture has written no ManagedEntryCollection, so there is no list to find.
        var store = new EntryManagerProcessor();
        store.LoadInstant();

        Assert.Equal(["EntryManager: No ResourceList to load. EntryManager will have no data."], f.Errors());
        Assert.True(store.IsLoaded);
        Assert.Empty(store.GetAll<ManagedEntry>());
        Assert.Empty(store.GetAll(typeof(ManagedEntry)));
        Assert.Null(store.Get<ManagedEntry>(new ManagedEntryRef(3, "x"), false));
        // In a store with no entries, a required lookup has a message of its own, different from
        // the one for an id that is missing among others.
        var e = Assert.Throws<ManagedEntryNotFoundException>(() => store.Get<ComponentLifestyleEntry>(new ManagedEntryRef(3, "x")));
        Assert.Equal("A required managed entry ManagedEntryRef(3, \"x\") of type Olvane.Core.ComponentLifestyleEntry was requested, but no managed entries were found.", e.Message);
        Assert.Equal("EntryManagerProcessor is already loaded.", Assert.Throws<InvalidOperationException>(store.LoadInstant).Message);
        // LoadOverTime must throw at the call itself. The routine it returns is not stepped here,
        // so a check placed inside an iterator body would not run and this assertion would fail.
        Assert.Equal("EntryManagerProcessor is already loaded.", Assert.Throws<InvalidOperationException>(() => store.LoadOverTime()).Message);
    }

    [Fact]
    public void ADamagedWrapperFileIsReportedAndTheStoreStaysUsable()
    {
        using var f = new CoreFixture();
        f.Write("Entries/Bad", """{"$type": "_ComponentLifestyleEntry_SingleWrapper", "data": {"id": "seven"}}""");
        f.Write("Entries/Good", "{\"$type\": \"_ComponentLifestyleEntry_SingleWrapper\", \"data\": " + LifestyleJson(8, "eight") + "}");
        f.Write("ManagedEntryCollection", """{"resources": ["Entries/Bad", "Entries/Good"]}""");
        var store = new EntryManagerProcessor();
        store.LoadInstant();

        // The bad entry is reported; the list itself, and the good wrapper after it, still load.
        var error = Assert.Single(f.Errors());
        Assert.Contains("content/Entries/Bad.json", error, StringComparison.Ordinal);
        Assert.Contains("$.data.id", error, StringComparison.Ordinal);
        Assert.True(store.IsLoaded);
        Assert.Equal("eight", store.Get<ComponentLifestyleEntry>(new ManagedEntryRef(8, null)).internalName);
    }

    /// <summary>
    /// The store holds only id 9, a CountingEntry, and each reference is named "nine". Id 0 counts
    /// as a null reference whatever the name; id 9 asked for as OtherEntry fails on the class; id 4
    /// fails although the name matches, since names are not used to find entries.
    /// </summary>
    public static TheoryData<int, Type, string> NotFoundCases => new()
    {
        { 0, typeof(CountingEntry), "A required managed entry of type Velta.Core.Tests.CountingEntry was requested, but was passed a null ManagedEntryRef." },
        { 9, typeof(OtherEntry), "A required managed entry ManagedEntryRef(9, \"nine\") of type Velta.Core.Tests.OtherEntry was requested, but it could not be found." },
        { 4, typeof(CountingEntry), "A required managed entry ManagedEntryRef(4, \"nine\") of type Velta.Core.Tests.CountingEntry was requested, but it could not be found." },
    };

    [Theory]
    [MemberData(nameof(NotFoundCases))]
    public void RequiredLookupsFailWithTheirTextAndOptionalOnesGiveNull(int id, Type type, string message)
    {
        using var f = new CoreFixture();
        var store = new EntryManagerProcessor();
        store.Add(Counting(9, "nine"));
        var mer = new ManagedEntryRef(id, "nine");

        Assert.Equal(message, Assert.Throws<ManagedEntryNotFoundException>(() => store.Get(mer, true, type)).Message);
        // The same reference and type with required set to false must give null instead of
        // throwing.
        Assert.Null(store.Get(mer, false, type));
    }

    [Fact]
    public void ANullReferenceFailsBeforeAnythingIsLoadedAndTheTypeIsCheckedFirst()
    {
        // Nothing is loaded or added here. A default reference gets the null-reference message
        // rather than the one for an empty store, so that check comes first.
        var store = new EntryManagerProcessor();
        var e = Assert.Throws<ManagedEntryNotFoundException>(() => store.Get<CountingEntry>(default(ManagedEntryRef)));
        Assert.EndsWith("was passed a null ManagedEntryRef.", e.Message, StringComparison.Ordinal);

        // The lookup is optional and the reference is null, which would otherwise give null. The
        // exception shows that the type is checked before either is considered.
        var bad = Assert.Throws<ArgumentException>(() => store.Get(default, false, typeof(string)));
        Assert.Equal("type", bad.ParamName);
        Assert.StartsWith("Expected a ManagedEntry type.", bad.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => store.GetAll(typeof(GameObject)));
    }

    [Fact]
    public void AnEntryIsFoundAsItsOwnClassAndAsManagedEntry()
    {
        // One Add must make the entry reachable under its concrete class and under the base class.
        var store = new EntryManagerProcessor();
        store.Add(Counting(9, "nine"));
        Assert.NotNull(store.Get<ManagedEntry>(new ManagedEntryRef(9, null)));
        Assert.NotNull(store.Get<CountingEntry>(new ManagedEntryRef(9, null)));
    }

    [Fact]
    public void AMissedLookupKeepsItsPlaceForTheEntryAddedLater()
    {
        var store = new EntryManagerProcessor();
        store.Add(Counting(1, "one"));
        // The failed lookup for id 9 reserves a position. The order of positions is then 1, 9, 2,
        // so the later entries fill it as "one-again", "nine", "two". A lookup that finds nothing
        // can therefore still affect the order GetAll returns.
        Assert.Null(store.Get<CountingEntry>(new ManagedEntryRef(9, null), false));
        store.Add(Counting(2, "two"));
        store.Add(Counting(9, "nine"));
        store.Add(Counting(1, "one-again"));

        Assert.Equal("nine", store.Get<CountingEntry>(new ManagedEntryRef(9, null)).internalName);
        Assert.Equal(["one-again", "nine", "two"], store.GetAll<CountingEntry>().Select(e => e.internalName));
    }

    [Fact]
    public void SearchesWalkTableOrderAndEveryLookupInitializesAgain()
    {
        var store = new EntryManagerProcessor();
        var a = Counting(1, "a", 10);
        var b = Counting(2, "b", 20);
        var c = Counting(3, "c", 30);
        store.Add(a);
        store.Add(b);
        store.Add(c);
        store.Add(new OtherEntry { id = 4 });

        // Both b (20) and c (30) match, and the last match in table order is returned. Only that
        // result is initialized: a is passed over and b is tested but not returned, hence the
        // counts 0, 0, 1.
        Assert.Same(c, store.Get<CountingEntry>(e => e.score >= 20));
        Assert.Equal([0, 0, 1], new[] { a.initializations, b.initializations, c.initializations });
        Assert.Equal([b, c], store.GetAll<CountingEntry>(e => e.score >= 20));
        // A null predicate gives the first entry, whereas a predicate gives the last match. The
        // cast selects the overload that takes a predicate.
        Assert.Same(a, store.Get<CountingEntry>((Func<CountingEntry, bool>?)null));
        Assert.Null(store.Get<CountingEntry>(e => e.score > 100));

        // Reset because the lookups above have already raised the count. Two GetAll calls then
        // give 2, so initialization code in an entry must tolerate being run repeatedly.
        a.initializations = 0;
        store.GetAll<CountingEntry>();
        store.GetAll<CountingEntry>();
        Assert.Equal(2, a.initializations);
        // Asking for the base type gathers entries of different classes: three CountingEntry and
        // one OtherEntry.
        Assert.Equal(4, store.GetAll(typeof(ManagedEntry)).Count);
    }

    [Fact]
    public void AFailingInitializationIsWrappedWithTheEntryNamed()
    {
        var store = new EntryManagerProcessor();
        var broken = Counting(5, "Broken");
        // Makes the entry's own initialization throw. The store must keep that exception as the
        // inner one, and the entry must not be marked initialized.
        broken.fail = true;
        store.Add(broken);

        var e = Assert.Throws<ManagedEntryInitializationException>(() => store.Get<CountingEntry>(new ManagedEntryRef(5, null)));
        Assert.Equal("Could not initialize managed entry Broken (Velta.Core.Tests.CountingEntry).", e.Message);
        Assert.Equal("broken Broken", e.InnerException!.Message);
        Assert.False(broken.IsInitialized);
    }

    [Fact]
    public void TheProcessorSequenceFailsAtAMissingEntryWhileTheFrontYieldsNull()
    {
        using var f = new CoreFixture();
        var store = new EntryManagerProcessor();
        store.Add(Counting(1, "one"));
        ManagedEntryRef[] refs = [new(1, null), new(2, null)];

        // The sequence is lazy: this call does not throw for the missing id 2, and the exception
        // appears when ToList walks it.
        var lazy = store.Get<CountingEntry>(refs);
        Assert.Throws<ManagedEntryNotFoundException>(() => lazy.ToList());

        var front = new GameObject("Front").AddComponent<EntryManager>();
        // The component's sequence is lazy as well, so the missing processor is reported during
        // enumeration and not here.
        var unset = front.Get<CountingEntry>(refs);
        Assert.Equal("You must give the EntryManager a EntryManagerProcessor before using it.",
            Assert.Throws<InvalidOperationException>(() => unset.ToList()).Message);
        EntryManager.Bootstrap(front, store);
        // Once Bootstrap has attached the processor, the component gives null for id 2 and keeps
        // its position, so results still line up with the references.
        Assert.Equal(["one", null], front.Get<CountingEntry>(refs).Select(e => e?.internalName));
    }

    [Fact]
    public void LoadingOverTimeFillsTheTableWhenTheRequestArrives()
    {
        using var f = new CoreFixture();
        f.Write("Entries/One", "{\"$type\": \"_ComponentLifestyleEntry_SingleWrapper\", \"data\": " + LifestyleJson(3, "three") + "}");
        f.Write("ManagedEntryCollection", """{"resources": ["Entries/One"]}""");
        var store = new EntryManagerProcessor();
        var runner = new GameObject("Runner").AddComponent<Behaviour>();

        runner.StartRoutine(store.LoadOverTime());
        // Right after the start the load has not finished. An optional lookup in that state gives
        // null rather than failing or waiting.
        Assert.False(store.IsLoaded);
        Assert.Null(store.Get<ManagedEntry>(new ManagedEntryRef(3, null), false));

        // The file is read off the main thread; give it real time, frame by frame.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The ten-second limit keeps a load that never finishes from hanging the run; the
        // assertion after the loop then fails. The short sleep gives the reading thread time
        // between frames.
        while (!store.IsLoaded && DateTime.UtcNow < deadline)
        {
            f.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(store.IsLoaded);
        Assert.Equal("three", store.Get<ComponentLifestyleEntry>(new ManagedEntryRef(3, null)).internalName);
    }

    [Fact]
    public void ALookupByReferenceAllocatesNothing()
    {
        var store = new EntryManagerProcessor();
        for (var i = 1; i <= 1000; i++)
        {
            store.Add(Counting(i, "e"));
        }
        var mer = new ManagedEntryRef(500, null);
        // One lookup before measuring, so that one-time allocations on the first call are not
        // counted.
        store.Get<CountingEntry>(mer);

        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it. With a thousand lookups, even one small allocation per call would show in the
        // difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            store.Get<CountingEntry>(mer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
