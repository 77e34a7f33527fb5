/*
 * Checks the file-backed and in-memory settings stores, mostly by writing files into a temporary
 * folder, opening a FileSettingsStore on it and reading values back through a second store, so
 * that results come from disk and not from memory. A file damaged as a whole is set aside and the
 * backup, then the defaults, take its place; one value of the wrong type costs only its own key.
 * Saves write a temporary file and then rename it, and the previous file becomes the backup. Other
 * tests cover two stores sharing a folder, leftover temporary files, refused input and the choice
 * of config folder.
 */
using System.Text;

namespace Velta.Engine.Tests;

public sealed class SettingsTests
{
    private const string Good = """{"format": 1, "ints": {"CurrentLevel": 3, "FurthestLevel": 4}, "floats": {"InputEx.instance.MouseSensitivity": 0.5}, "strings": {"Name": "Ada"}}""";
    /// <summary>
    /// CurrentLevel is 2 here and 3 in Good, so a read of 2 shows that the value came from the
    /// backup.
    /// </summary>
    private const string OlderGood = """{"format": 1, "ints": {"CurrentLevel": 2}}""";

    /// <summary>
    /// Each case spoils the file as a whole, so no part of it may be used. The name is there for
    /// failure messages only.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged
    {
        get
        {
            var good = Encoding.UTF8.GetBytes(Good);
            var flipped = (byte[])good.Clone();
            // Flipping this bit turns the opening brace, 0x7B, into a semicolon, 0x3B, so the text
            // no longer starts as an object.
            flipped[0] ^= 0x40;
            // The string value alone has MaxFileBytes characters, so with the JSON around it the
            // file is certain to exceed the limit.
            var huge = Encoding.UTF8.GetBytes("{\"format\": 1, \"strings\": {\"Name\": \"" + new string('x', FileSettingsStore.MaxFileBytes) + "\"}}");
            // Cutting after ten bytes puts the NUL right behind the text {"format": and before its
            // 1. The duplicate-key case is refused too, rather than letting the first or last
            // value win.
            return new TheoryData<string, byte[]>
            {
                { "empty", [] },
                { "truncated", good[..(good.Length / 2)] },
                { "all NUL", new byte[64] },
                { "NUL inside", [.. good[..10], 0, .. good[10..]] },
                { "bit-flipped", flipped },
                { "not JSON", Encoding.UTF8.GetBytes("CurrentLevel=3") },
                { "not an object", Encoding.UTF8.GetBytes("[3]") },
                { "unknown format", Encoding.UTF8.GetBytes("""{"format": 9, "ints": {}}""") },
                { "duplicate key", Encoding.UTF8.GetBytes("""{"format": 1, "ints": {"CurrentLevel": 1, "CurrentLevel": 2}}""") },
                { "huge string", huge },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsKeptAsideAndTheBackupIsUsed(string what, byte[] bad)
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        folder.Write("settings.json", bad);
        folder.Write("settings.json.bak", OlderGood);

        var store = new FileSettingsStore(folder.Root);

        // A plain equality check would not say which case failed, so the message carries the case
        // name and the source actually used.
        Assert.True(store.LoadedFrom == "backup", what + ": loaded from " + store.LoadedFrom);
        Assert.Equal(2, store.GetInt("CurrentLevel", 0));
        AssertKeptAside(folder, "settings.json", bad);
        // One line has to tell the whole story, both the damage and the recovery, so a second
        // entry would fail the test.
        var line = Assert.Single(host.Log!.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("settings.json' is damaged", line.Message, StringComparison.Ordinal);
        Assert.Contains("restored from the backup", line.Message, StringComparison.Ordinal);

        // The fallback leaves the backup alone; the first change writes a new file.
        store.SetInt("CurrentLevel", 5);
        // The damaged file was moved away, so this save had no previous file to turn into a
        // backup, and the older good copy remains.
        Assert.Equal(OlderGood, File.ReadAllText(folder.PathOf("settings.json.bak")));
        Assert.Equal(5, new FileSettingsStore(folder.Root).GetInt("CurrentLevel", 0));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void WithADamagedBackupTooTheDefaultsAreUsedAndBothFilesAreKept(string what, byte[] bad)
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        folder.Write("settings.json", bad);
        folder.Write("settings.json.bak", bad);

        var store = new FileSettingsStore(folder.Root);

        Assert.Equal("defaults", store.LoadedFrom);
        // With no stored values, each getter returns the default its caller passes in, here 1 and
        // 0.3.
        Assert.Equal(1, store.GetInt("Night_1_StartedCount", 1));
        Assert.Equal(0.3f, store.GetFloat("InputEx.instance.MouseSensitivity", 0.3f));
        AssertKeptAside(folder, "settings.json", bad);
        AssertKeptAside(folder, "settings.json.bak", bad);
        var line = Assert.Single(host.Log!.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("defaults are used", line.Message, StringComparison.Ordinal);
        // Falling back to defaults writes nothing: the bad file has been moved aside and no new
        // one appears until a value is set.
        Assert.False(File.Exists(folder.PathOf("settings.json")), what);
    }

    /// <summary>
    /// CurrentLevel fails in three ways: as text, as a fraction, and as 99999999999, which is above
    /// the int limit of 2147483647. The last two rows do the same for a float and a string.
    /// </summary>
    [Theory]
    [InlineData("""{"format": 1, "ints": {"CurrentLevel": "abc", "FurthestLevel": 4}}""", "CurrentLevel")]
    [InlineData("""{"format": 1, "ints": {"CurrentLevel": 2.5, "FurthestLevel": 4}}""", "CurrentLevel")]
    [InlineData("""{"format": 1, "ints": {"CurrentLevel": 99999999999, "FurthestLevel": 4}}""", "CurrentLevel")]
    [InlineData("""{"format": 1, "ints": {"FurthestLevel": 4}, "floats": {"Volume": "loud"}}""", "Volume")]
    [InlineData("""{"format": 1, "ints": {"FurthestLevel": 4}, "strings": {"Name": 7}}""", "Name")]
    public void A_value_of_the_wrong_type_costs_that_key_only(string json, string key)
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        folder.Write("settings.json", json);

        var store = new FileSettingsStore(folder.Root);

        Assert.Equal("file", store.LoadedFrom);
        Assert.Equal(4, store.GetInt("FurthestLevel", 0));
        // This holds in all five rows: the key is unusable in the first three and absent from the
        // other two.
        Assert.Equal(-1, store.GetInt("CurrentLevel", -1));
        Assert.False(store.HasKey(key));
        Assert.Empty(Directory.GetFiles(folder.Root, "settings.json.damaged-*"));
        var line = Assert.Single(host.Log!.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("key '" + key + "'", line.Message, StringComparison.Ordinal);

        // The next save keeps every good key and the file becomes the backup as it is.
        store.SetInt("ControlMode", 2);
        var reopened = new FileSettingsStore(folder.Root);
        Assert.Equal(4, reopened.GetInt("FurthestLevel", 0));
        Assert.Equal(2, reopened.GetInt("ControlMode", 0));
        // The backup is the earlier file character for character, so the rejected value can still
        // be found there after the save has left it out.
        Assert.Equal(json, File.ReadAllText(store.BackupPath));
    }

    [Fact]
    public void Two_copies_on_one_folder_never_lower_progress_and_keep_each_others_choices()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        // The rule is set on Settings, not on a store, and has to be in place before the saves
        // below for them to keep the higher value.
        Settings.NeverLower("FurthestLevel");
        folder.Write("settings.json", """{"format": 1, "ints": {"CurrentLevel": 1, "FurthestLevel": 1}}""");
        // Both stores read level 1 before either one writes, so from here on each can hold values
        // that are out of date.
        var a = new FileSettingsStore(folder.Root);
        var b = new FileSettingsStore(folder.Root);

        // Copy A wins night 1; copy B, still holding the old values, then saves a choice of its own.
        a.SetInts([("CurrentLevel", 2), ("FurthestLevel", 2)]);
        // B's memory still says 1 for both levels, so writing it out as it stands would undo A's
        // win. The save takes in what is on disk first, which leaves 2, 2 and the new ControlMode.
        b.SetInt("ControlMode", 2);

        var disk = new FileSettingsStore(folder.Root);
        Assert.Equal(2, disk.GetInt("FurthestLevel", 0));
        Assert.Equal(2, disk.GetInt("CurrentLevel", 0));
        Assert.Equal(2, disk.GetInt("ControlMode", 0));
        // B's own copy is brought up to date by its save as well, without reopening the store.
        Assert.Equal(2, b.GetInt("FurthestLevel", 0));

        // Even a stale value written on purpose does not take progress back; the later choice of a key wins.
        b.SetInt("FurthestLevel", 1);
        a.SetInt("ControlMode", 0);
        disk = new FileSettingsStore(folder.Root);
        Assert.Equal(2, disk.GetInt("FurthestLevel", 0));
        // The default of 9 tells a stored 0 apart from a missing key.
        Assert.Equal(0, disk.GetInt("ControlMode", 9));
        Assert.Empty(host.Log!.Entries);
    }

    [Fact]
    public void Several_values_set_together_go_to_disk_in_one_save()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var store = new FileSettingsStore(folder.Root);
        var commits = 0;
        // The hook runs once per save, so it counts disk writes: two keys set together must give
        // 1, and no file can hold one new level without the other.
        store.BeforeCommit = () => commits++;

        store.SetInts([("CurrentLevel", 3), ("FurthestLevel", 3)]);

        Assert.Equal(1, commits);
        var reopened = new FileSettingsStore(folder.Root);
        Assert.Equal(3, reopened.GetInt("CurrentLevel", 0));
        Assert.Equal(3, reopened.GetInt("FurthestLevel", 0));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_are_cleared_at_start()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        folder.Write("settings.json", OlderGood);
        // The number after "settings.json." is the writer's process id, as the own file below
        // shows. This one is so high that no running process is expected to have it, so the file
        // counts as abandoned.
        var dead = folder.Write("settings.json.2147483600-1.tmp", "{\"format\": 1");
        var deadBackup = folder.Write("settings.json.2147483600-1.tmp.bak", OlderGood);
        var old = folder.Write("settings.json.1-3.tmp", "{");
        // This file and live carry the same process id and differ in age, so it is the two hours
        // that get this one cleared.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - TimeSpan.FromHours(2));
        var live = folder.Write("settings.json.1-4.tmp", "{");
        var own = folder.Write("settings.json." + Environment.ProcessId + "-999.tmp", "{");
        var other = folder.Write("other.json.2147483600-1.tmp", "{");

        var store = new FileSettingsStore(folder.Root);

        Assert.Equal(2, store.GetInt("CurrentLevel", 0));
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(deadBackup));
        Assert.False(File.Exists(old));
        // A running process may be writing these; another store's files are not this store's to clear.
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(own));
        Assert.True(File.Exists(other));
    }

    /// <summary>
    /// Expects exactly one copy with unchanged bytes. The pattern for settings.json does not match
    /// "settings.json.bak.damaged-", so the two files can be checked separately in one folder.
    /// </summary>
    private static void AssertKeptAside(TempFolder folder, string name, byte[] content)
    {
        var kept = Directory.GetFiles(folder.Root, name + ".damaged-*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllBytes(kept[0]));
    }

    [Fact]
    public void AValueSetIsOnDiskBeforeTheCallReturnsAndThePreviousFileBecomesTheBackup()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        // Neither level of this folder exists yet. Opening the store gives defaults, and the first
        // save creates the path.
        var store = new FileSettingsStore(folder.PathOf("config/velta"));
        Assert.Equal("defaults", store.LoadedFrom);

        store.SetInt("CurrentLevel", 1);
        var first = File.ReadAllText(store.FilePath);
        store.SetFloat("Volume", 0.75f);
        store.SetString("Name", "line\nbreak \"quoted\"");

        var reopened = new FileSettingsStore(store.Folder);
        Assert.Equal("file", reopened.LoadedFrom);
        Assert.Equal(1, reopened.GetInt("CurrentLevel", 0));
        Assert.Equal(0.75f, reopened.GetFloat("Volume", 0f));
        Assert.Equal("line\nbreak \"quoted\"", reopened.GetString("Name", ""));
        // Three sets make three saves, and the backup is always one behind: after Name is saved it
        // holds the second file, with CurrentLevel and Volume but no Name.
        Assert.Contains("Volume", File.ReadAllText(store.BackupPath), StringComparison.Ordinal);
        Assert.DoesNotContain("Name", File.ReadAllText(store.BackupPath), StringComparison.Ordinal);
        Assert.Contains("CurrentLevel", first, StringComparison.Ordinal);
        Assert.False(File.Exists(store.TempPath));
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws can be met only by the simulated crash and not by a
    /// real file error.
    /// </summary>
    private sealed class Crash : Exception
    {
    }

    [Fact]
    public void TwoStoresOnOneFileSaveWhileTheOtherIsMidWrite()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var first = new FileSettingsStore(folder.Root);
        var second = new FileSettingsStore(folder.Root);
        first.SetInt("CurrentLevel", 1);
        // The first copy of the game is half-way through writing its temporary file.
        using (new FileStream(first.TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // The first store's temporary file is open with no sharing, so this save succeeds only
            // because each store writes to a temporary name of its own, even within one process.
            second.SetInt("CurrentLevel", 2);
        }
        Assert.Equal(2, new FileSettingsStore(folder.Root).GetInt("CurrentLevel", 0));
        Assert.Empty(host.Log!.Entries);
    }

    [Fact]
    public void AWriteInterruptedBeforeTheRenameLeavesTheOldFileIntact()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var store = new FileSettingsStore(folder.Root);
        store.SetInt("CurrentLevel", 3);
        var before = File.ReadAllBytes(store.FilePath);

        // The hook runs after the temporary file is written and before the rename, so throwing
        // here acts like a process killed between the two.
        store.BeforeCommit = () => throw new Crash();
        Assert.Throws<Crash>(() => store.SetInt("CurrentLevel", 4));

        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        // The unfinished file stays behind, and a newly opened store must ignore it and read 3
        // from the real one.
        Assert.True(File.Exists(store.TempPath));
        Assert.Equal(3, new FileSettingsStore(folder.Root).GetInt("CurrentLevel", 0));
    }

    [Fact]
    public void AFailedWriteIsReportedNotHidden()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        // A folder cannot be created beneath an ordinary file, so each save to this path fails.
        var blocker = folder.Write("blocked", "a file where the folder should be");
        var store = new FileSettingsStore(Path.Combine(blocker, "velta"));

        store.SetInt("CurrentLevel", 2);

        // The failed write does not throw or lose the value: it stays readable in memory, while
        // Save returns false and the log tells of the failure.
        Assert.Equal(2, store.GetInt("CurrentLevel", 0));
        Assert.False(store.Save());
        Assert.True(host.Log!.Contains("could not be saved"));
    }

    [Fact]
    public void ValuesReadAsAnotherTypeGiveTheDefault()
    {
        using var host = new HeadlessHost();
        var store = new MemorySettingsStore();
        store.SetInt("ControlMode", 2);
        Assert.Equal(2, store.GetInt("ControlMode", 0));
        Assert.Equal(0.3f, store.GetFloat("ControlMode", 0.3f));
        Assert.Equal("none", store.GetString("ControlMode", "none"));
        Assert.Equal(7, store.GetInt("Missing", 7));
        // A key holds one value of one type, so storing text replaces the number, and GetInt then
        // falls back to its default.
        store.SetString("ControlMode", "touch");
        Assert.Equal(0, store.GetInt("ControlMode", 0));
    }

    [Fact]
    public void BadKeysAndValuesAreRefusedWithTheirName()
    {
        using var host = new HeadlessHost();
        var store = new MemorySettingsStore();
        Assert.Throws<ArgumentException>(() => store.SetInt("", 1));
        Assert.Throws<ArgumentException>(() => store.SetInt("a\0b", 1));
        // One character over the limit is the smallest length that must fail; the string test
        // below does the same for values.
        Assert.Throws<ArgumentException>(() => store.SetInt(new string('k', MemorySettingsStore.MaxKeyLength + 1), 1));
        var nan = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("Volume", float.NaN));
        Assert.Contains("'Volume'", nan.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => store.SetString("Name", new string('x', MemorySettingsStore.MaxStringLength + 1)));
        // The refused NaN must leave no trace, so the key does not exist afterwards.
        Assert.False(store.HasKey("Volume"));
    }

    [Fact]
    public void ResettingTheEngineGivesTestsAnInMemoryStore()
    {
        using var host = new HeadlessHost();
        // Opening the host is what puts this store in place, so tests that use Settings do not
        // touch a settings file on disk.
        Assert.IsType<MemorySettingsStore>(Settings.Store);
        Settings.SetInt("RecordScare", 0);
        Assert.Equal(0, Settings.GetInt("RecordScare", 9));
    }

    /// <summary>
    /// Only an absolute XDG_CONFIG_HOME is used. Empty, relative and unset values all fall back to
    /// .config under HOME, and "velta" is added in each case.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/ada", "/xdg/velta")]
    [InlineData("", "/home/ada", "/home/ada/.config/velta")]
    [InlineData("relative/path", "/home/ada", "/home/ada/.config/velta")]
    [InlineData(null, "/home/ada", "/home/ada/.config/velta")]
    public void TheConfigFolderFollowsXdgRules(string? xdg, string home, string expected)
    {
        // The variables are passed in through a lookup function, so the test leaves the real
        // process environment alone.
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, AppFolders.Resolve("XDG_CONFIG_HOME", ".config", k => env.GetValueOrDefault(k)));
    }
}
