using System.Text;

namespace Velta.Engine.Tests;

public sealed class SettingsTests
{
    private const string Good = """{"format": 1, "ints": {"CurrentLevel": 3, "FurthestLevel": 4}, "floats": {"InputEx.instance.MouseSensitivity": 0.5}, "strings": {"Name": "Ada"}}""";
    private const string OlderGood = """{"format": 1, "ints": {"CurrentLevel": 2}}""";

    public static TheoryData<string, byte[]> Damaged
    {
        get
        {
            var good = Encoding.UTF8.GetBytes(Good);
            var flipped = (byte[])good.Clone();
            flipped[0] ^= 0x40;
            var huge = Encoding.UTF8.GetBytes("{\"format\": 1, \"strings\": {\"Name\": \"" + new string('x', FileSettingsStore.MaxFileBytes) + "\"}}");
            return new TheoryData<string, byte[]>
            {
                { "empty", [] },
                { "truncated", good[..(good.Length / 2)] },
                { "all NUL", new byte[64] },
                { "NUL inside", [.. good[..10], 0, .. good[10..]] },
                { "bit-flipped", flipped },
                { "not JSON", Encoding.UTF8.GetBytes("CurrentLevel=3") },
                { "not an object", Encoding.UTF8.GetBytes("[3]") },
                { "wrong type", Encoding.UTF8.GetBytes("""{"format": 1, "ints": {"CurrentLevel": "three"}}""") },
                { "float as int", Encoding.UTF8.GetBytes("""{"format": 1, "ints": {"CurrentLevel": 2.5}}""") },
                { "out of range", Encoding.UTF8.GetBytes("""{"format": 1, "ints": {"CurrentLevel": 99999999999}}""") },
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

        Assert.Equal("backup", store.LoadedFrom);
        Assert.Equal(2, store.GetInt("CurrentLevel", 0));
        AssertKeptAside(folder, "settings.json", bad);
        var line = Assert.Single(host.Log!.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("settings.json' is damaged", line.Message, StringComparison.Ordinal);
        Assert.Contains("restored from the backup", line.Message, StringComparison.Ordinal);

        // The fallback leaves the backup alone; the first change writes a new file.
        store.SetInt("CurrentLevel", 5);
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
        Assert.Equal(1, store.GetInt("Night_1_StartedCount", 1));
        Assert.Equal(0.3f, store.GetFloat("InputEx.instance.MouseSensitivity", 0.3f));
        AssertKeptAside(folder, "settings.json", bad);
        AssertKeptAside(folder, "settings.json.bak", bad);
        var line = Assert.Single(host.Log!.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("defaults are used", line.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.PathOf("settings.json")), what);
    }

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
        Assert.Contains("Volume", File.ReadAllText(store.BackupPath), StringComparison.Ordinal);
        Assert.DoesNotContain("Name", File.ReadAllText(store.BackupPath), StringComparison.Ordinal);
        Assert.Contains("CurrentLevel", first, StringComparison.Ordinal);
        Assert.False(File.Exists(store.TempPath));
    }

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

        store.BeforeCommit = () => throw new Crash();
        Assert.Throws<Crash>(() => store.SetInt("CurrentLevel", 4));

        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.True(File.Exists(store.TempPath));
        Assert.Equal(3, new FileSettingsStore(folder.Root).GetInt("CurrentLevel", 0));
    }

    [Fact]
    public void AFailedWriteIsReportedNotHidden()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var blocker = folder.Write("blocked", "a file where the folder should be");
        var store = new FileSettingsStore(Path.Combine(blocker, "velta"));

        store.SetInt("CurrentLevel", 2);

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
        Assert.Throws<ArgumentException>(() => store.SetInt(new string('k', MemorySettingsStore.MaxKeyLength + 1), 1));
        var nan = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("Volume", float.NaN));
        Assert.Contains("'Volume'", nan.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => store.SetString("Name", new string('x', MemorySettingsStore.MaxStringLength + 1)));
        Assert.False(store.HasKey("Volume"));
    }

    [Fact]
    public void ResettingTheEngineGivesTestsAnInMemoryStore()
    {
        using var host = new HeadlessHost();
        Assert.IsType<MemorySettingsStore>(Settings.Store);
        Settings.SetInt("RecordScare", 0);
        Assert.Equal(0, Settings.GetInt("RecordScare", 9));
    }

    [Theory]
    [InlineData("/xdg", "/home/ada", "/xdg/velta")]
    [InlineData("", "/home/ada", "/home/ada/.config/velta")]
    [InlineData("relative/path", "/home/ada", "/home/ada/.config/velta")]
    [InlineData(null, "/home/ada", "/home/ada/.config/velta")]
    public void TheConfigFolderFollowsXdgRules(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, AppFolders.Resolve("XDG_CONFIG_HOME", ".config", k => env.GetValueOrDefault(k)));
    }
}
