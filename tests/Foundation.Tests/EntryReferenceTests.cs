/*
 * Fixes the text formats and equality rules of three small reference structs, for entries, assets
 * and scenes, and the start-up contract of ManagedEntry. Each reference is written by Serialize
 * and read by Deserialize, and equality looks at only one part: the id for entries, the name for
 * assets and scenes. The tables matter most where a part is absent, empty or contains a separator,
 * because the three formats treat those cases differently. The private Lamp class stands in for a
 * concrete entry so that initialization can be counted and made to fail.
 */
using Olvane.SharedCore;

namespace Velta.Foundation.Tests;

public class EntryReferenceTests
{
    /// <summary>
    /// The first '#' separates id from name, so "-4#A#B" gives -4 and "A#B", and a ':' suffix is
    /// cut off the name. An id that is not a number, or does not fit an int as with 99999999999,
    /// becomes 0 instead of throwing. Without '#' the name is null; with nothing after it, the name
    /// is empty.
    /// </summary>
    [Theory]
    [InlineData("12", 12, null)]
    [InlineData("12#", 12, "")]
    [InlineData("#Door", 0, "Door")]
    [InlineData("12#Door:3", 12, "Door")]
    [InlineData(" 7 ", 7, null)]
    [InlineData("x#Door", 0, "Door")]
    [InlineData("-4#A#B", -4, "A#B")]
    [InlineData("99999999999", 0, null)]
    [InlineData("", 0, null)]
    public void ManagedEntryRef_deserializes_id_and_name(string text, int id, string? name)
    {
        var r = ManagedEntryRef.Deserialize(text);
        Assert.Equal(id, r.Id);
        Assert.Equal(name, r.InternalName);
    }

    [Fact]
    public void ManagedEntryRef_from_absent_text_or_entry_has_no_id_and_no_name()
    {
        Assert.Equal((0, (string?)null), (ManagedEntryRef.Deserialize(null).Id, ManagedEntryRef.Deserialize(null).InternalName));
        // The cast selects the constructor that takes an entry, which must accept null and yield
        // id 0.
        var fromNull = new ManagedEntryRef((ManagedEntry?)null);
        Assert.Equal(0, fromNull.Id);
        Assert.Null(fromNull.InternalName);
        Assert.False(fromNull.IsValid);
        Assert.False(default(ManagedEntryRef).IsValid);
    }

    /// <summary>
    /// An id of 0 is still written when a name follows. A null or empty name drops the '#'
    /// altogether, and ToString shows both as an empty quoted string.
    /// </summary>
    [Theory]
    [InlineData(0, "Door", "0#Door", "ManagedEntryRef(0, \"Door\")")]
    [InlineData(5, "", "5", "ManagedEntryRef(5, \"\")")]
    [InlineData(-3, null, "-3", "ManagedEntryRef(-3, \"\")")]
    public void ManagedEntryRef_text_forms(int id, string? name, string serialized, string text)
    {
        var r = new ManagedEntryRef(id, name);
        Assert.Equal(serialized, r.Serialize());
        Assert.Equal(text, r.ToString());
    }

    [Fact]
    public void ManagedEntryRef_is_equal_by_id_alone()
    {
        var a = new ManagedEntryRef(5, "A");
        var b = new ManagedEntryRef(5, "B");
        var c = new ManagedEntryRef(6, "A");
        Assert.True(a == b);
        Assert.True(a.Equals((object)b));
        Assert.Equal(5, a.GetHashCode());
        // Equal references must hash alike, so the name may not take part in the hash either.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(a != c);
        // A boxed int with the same number is not a reference, so the object overload has to check
        // the type first.
        Assert.False(a.Equals((object)5));
    }

    [Fact]
    public void ManagedEntryRef_round_trip_keeps_id_and_name_but_an_empty_name_comes_back_absent()
    {
        var named = ManagedEntryRef.Deserialize(new ManagedEntryRef(42, "Lamp").Serialize());
        Assert.Equal((42, "Lamp"), (named.Id, named.InternalName));
        // The empty name is written as "42" without a '#', and reading that gives null, so the
        // difference between empty and absent is lost.
        Assert.Null(ManagedEntryRef.Deserialize(new ManagedEntryRef(42, "").Serialize()).InternalName);
    }

    /// <summary>
    /// The layout is name/uuid#type. The first '/' ends the name, and '#' is then sought only after
    /// it: "a#b/u" has the name "a#b" and no type, and "a/b/u#t" has the uuid "b/u". Without a '/',
    /// the '#' ends the name directly. A trailing '/' gives an empty uuid, not a null one.
    /// </summary>
    [Theory]
    [InlineData("a/b#t", "a", "b", "t")]
    [InlineData("a#b/u", "a#b", "u", null)]
    [InlineData("a/b/u#t", "a", "b/u", "t")]
    [InlineData("#t", "", null, "t")]
    [InlineData("", "", null, null)]
    [InlineData("a/", "a", "", null)]
    [InlineData(null, null, null, null)]
    public void AssetManagerRef_deserializes(string? text, string? name, string? uuid, string? type)
    {
        var r = AssetManagerRef.Deserialize(text);
        Assert.Equal(name, r.Name);
        Assert.Equal(uuid, r.Uuid);
        Assert.Equal(type, r.Type);
    }

    /// <summary>
    /// A separator is written only when its part is neither null nor empty, so a null name with
    /// uuid "u" becomes "/u".
    /// </summary>
    [Theory]
    [InlineData("Fx", null, "Sprite", "Fx#Sprite")]
    [InlineData(null, "u", null, "/u")]
    [InlineData("Fx", "u", "T", "Fx/u#T")]
    [InlineData("Fx", "", "", "Fx")]
    [InlineData(null, null, null, "")]
    public void AssetManagerRef_serializes(string? name, string? uuid, string? type, string expected) =>
        Assert.Equal(expected, new AssetManagerRef(name, uuid, type).Serialize());

    [Fact]
    public void AssetManagerRef_equality_treats_absent_and_empty_names_alike_and_is_case_sensitive()
    {
        var absent = new AssetManagerRef(null);
        var empty = new AssetManagerRef("", "u", "t");
        Assert.True(absent == empty);
        // Null and empty names are equal, so they must produce the same hash for dictionaries to
        // work.
        Assert.Equal(absent.GetHashCode(), empty.GetHashCode());
        Assert.False(absent.IsValid);
        Assert.False(empty.IsValid);
        Assert.True(new AssetManagerRef("Fx") != new AssetManagerRef("fx"));
        // Uuid and type differ here and are ignored: the name alone decides.
        Assert.True(new AssetManagerRef("Fx", "1", "A").Equals((object)new AssetManagerRef("Fx", "2", "B")));
        Assert.Equal("AssetManagerRef(\"Fx\", \"\", \"Sprite\")", new AssetManagerRef("Fx", null, "Sprite").ToString());
    }

    /// <summary>
    /// Only a reference with neither name nor uuid serializes to null. A uuid without a name keeps
    /// its '#', and an empty uuid adds none.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "u", "#u")]
    [InlineData("Hall", "", "Hall")]
    [InlineData("Hall", "u#2", "Hall#u#2")]
    public void SceneRef_serializes(string? name, string? uuid, string? expected) =>
        Assert.Equal(expected, new SceneRef(name, uuid).Serialize());

    /// <summary>
    /// Only the first '#' splits, so the uuid may contain more of them. "#u" yields an empty name,
    /// which means a null name does not survive a round trip when a uuid is present.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("Hall", "Hall", null)]
    [InlineData("Hall#u#2", "Hall", "u#2")]
    [InlineData("#u", "", "u")]
    public void SceneRef_deserializes(string? text, string? name, string? uuid)
    {
        var r = SceneRef.Deserialize(text);
        Assert.Equal(name, r.Name);
        Assert.Equal(uuid, r.Uuid);
    }

    [Fact]
    public void SceneRef_absent_name_differs_from_empty_name_though_both_hash_alike()
    {
        var absent = new SceneRef(null, null);
        var empty = new SceneRef("", null);
        // Unlike asset references, scene references tell a null name from an empty one. Sharing a
        // hash is still allowed, since unequal values may collide.
        Assert.True(absent != empty);
        Assert.Equal(absent.GetHashCode(), empty.GetHashCode());
        Assert.True(absent == new SceneRef(null, "other"));
        Assert.Equal("SceneRef(\"Hall\", \"\")", new SceneRef("Hall", null).ToString());
    }

    private sealed class Lamp : ManagedEntry
    {
        public int InitializeCalls;
        public bool Fail;

        protected override void Initialize(IManagedEntryService entryService)
        {
            // Counted before the possible throw, so a failed run is still visible as one call.
            InitializeCalls++;
            if (Fail)
            {
                throw new InvalidOperationException("lamp broke");
            }
        }
    }

    [Fact]
    public void RunInitialization_sets_the_flag_only_when_the_hook_returns()
    {
        var ok = new Lamp();
        Assert.False(ok.IsInitialized);
        // Passing null for the service works because Lamp's hook never uses it.
        ok.RunInitialization(null!);
        Assert.True(ok.IsInitialized);

        var broken = new Lamp { Fail = true };
        // The hook's own exception must reach the caller unwrapped, and the flag must stay false
        // afterwards.
        var e = Assert.Throws<InvalidOperationException>(() => broken.RunInitialization(null!));
        Assert.Equal("lamp broke", e.Message);
        Assert.False(broken.IsInitialized);
        Assert.Equal(1, broken.InitializeCalls);
    }

    [Fact]
    public void ManagedEntry_starts_empty_and_names_itself_with_its_full_type_name()
    {
        var lamp = new Lamp();
        Assert.Equal(("", 0), (lamp.internalName, lamp.id));
        lamp.internalName = "Kitchen";
        // The runtime joins a nested type to its outer type with '+' in the full name.
        Assert.Equal("Kitchen (Velta.Foundation.Tests.EntryReferenceTests+Lamp)", lamp.ToString());
        lamp.internalName = null;
        // A null name prints as nothing, but the space before the bracket stays.
        Assert.Equal(" (Velta.Foundation.Tests.EntryReferenceTests+Lamp)", lamp.ToString());
        var r = new ManagedEntryRef(new Lamp { id = 9, internalName = "L" });
        Assert.Equal((9, "L"), (r.Id, r.InternalName));
    }

    [Fact]
    public void Exceptions_carry_their_message_and_cause()
    {
        var cause = new InvalidOperationException("inner");
        Exception[] all =
        [
            new ManagedEntryNotFoundException("not found", cause),
            new ManagedEntryInitializationException("not initialized", cause),
        ];
        Assert.Equal(["not found", "not initialized"], all.Select(e => e.Message));
        Assert.All(all, e => Assert.Same(cause, e.InnerException));
        Assert.Null(new ManagedEntryNotFoundException("m").InnerException);
        Assert.IsAssignableFrom<Exception>(new ManagedEntryInitializationException());
    }
}
