/*
 * Feeds damaged settings, sound and data files to the stores that load them and checks both what
 * survives and what is reported. Each row of Cases goes through one theory, which picks Settings,
 * Sounds or Data by store name; that helper writes the bytes to a temporary folder, loads them,
 * and boils the result down to a short outcome string plus a list of errors. Settings and data
 * errors are taken from the host's captured log, so the host must exist before the store loads,
 * while sound errors come from the library itself. A separate test covers a damaged settings file
 * that cannot be renamed.
 */
using System.Text;

namespace Velta.Engine.Tests;

/// <summary>
/// Damaged files of every store the engine reads, as one table: what the file holds, what the store ends
/// up with, and the text of the one error it reports (none when the file is fine).
/// </summary>
public sealed class DamagedInputTests
{
    /// <summary>
    /// The level is 3 here and 2 in the backup, so the number in the outcome shows which of the two
    /// files was used.
    /// </summary>
    private const string GoodSettings = """{"format": 1, "ints": {"CurrentLevel": 3}, "strings": {"Name": "Ada"}}""";
    private const string BackupSettings = """{"format": 1, "ints": {"CurrentLevel": 2}}""";
    private const string OkClip = """{ "name": "ok", "duration": 0.05, "layers": [ { "source": "noise" } ] }""";
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>A clip file with the good clip and one more, written as <paramref name="bad"/>.</summary>
    private static byte[] Clips(string bad, string top = "") =>
        Encoding.UTF8.GetBytes("{ " + top + "\"clips\": [ " + OkClip + ", " + bad + " ] }");

    /// <summary>
    /// The texts are plain ASCII, so a character's index is also its byte offset, which the
    /// expected messages rely on.
    /// </summary>
    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>The text with the byte at the first <paramref name="marker"/> character replaced.</summary>
    private static byte[] Flip(string s, char marker, byte with)
    {
        var bytes = Text(s);
        // The first match counts, so the marker must not occur earlier in the text. In
        // GoodSettings the first 'A' is at 64, the start of "Ada", and the first 'C' at 24, the
        // start of "CurrentLevel". A marker that is missing gives index -1 and throws.
        bytes[s.IndexOf(marker, StringComparison.Ordinal)] = with;
        return bytes;
    }

    /// <summary>
    /// The outcome's form depends on the store: source and level for settings, sorted clip names
    /// for sounds, "level N" or "none" for data. In the sounds rows a fault inside a clip costs
    /// only that clip ("ok"), a bad top-level field costs no clip ("bad ok"), and invalid UTF-8
    /// costs the whole file (""). Changing a text before its flipped byte also changes the byte
    /// number in the message.
    /// </summary>
    public static TheoryData<string, string, byte[]?, string, string?> Cases => new()
    {
        // store, what, content (null: a folder stands where the file should be), outcome, error text
        { "settings", "a flipped bit makes a value invalid UTF-8", Flip(GoodSettings, 'A', 0xC1), "backup 2", "settings.json' is damaged (not valid UTF-8 at byte 64); it was kept as '" },
        { "settings", "a flipped bit makes a key invalid UTF-8", Flip(GoodSettings, 'C', 0xC3), "backup 2", "settings.json' is damaged (not valid UTF-8 at byte 24); it was kept as '" },
        { "settings", "a folder stands where the file should be", null, "backup 2", "settings.json' is damaged (a folder stands where the file should be); it was kept as '" },
        { "settings", "a byte-order mark", [.. Bom, .. Text(GoodSettings)], "file 3", null },
        { "sounds", "the sample rate as text", Clips("""{ "name": "bad", "duration": 0.05, "layers": [ { "source": "noise" } ] }""", "\"sampleRate\": \"48000\", "), "bad ok", "sounds.json: field \"sampleRate\" must be a whole number 8000..96000, got \"48000\"" },
        { "sounds", "a clip field of the wrong type", Clips("""{ "name": "bad", "duration": 0.05, "gain": "loud", "layers": [ { "source": "noise" } ] }"""), "ok", "sounds.json: clip \"bad\": field \"gain\" must be a number, got \"loud\"" },
        { "sounds", "a clip name that is no text", Clips("""{ "name": 5, "duration": 0.05, "layers": [ { "source": "noise" } ] }"""), "ok", "sounds.json: clips[1]: field \"name\" must be a string, got 5" },
        { "sounds", "a layer flag of the wrong type", Clips("""{ "name": "bad", "duration": 0.05, "layers": [ { "source": "sweep", "from": 100, "to": "up" } ] }"""), "ok", "sounds.json: clip \"bad\" layers[0]: field \"to\" must be a number, got \"up\"" },
        { "sounds", "a number where the envelope object belongs", Clips("""{ "name": "bad", "duration": 0.05, "layers": [ { "source": "noise", "envelope": 5 } ] }"""), "ok", "sounds.json: clip \"bad\" layers[0]: field \"envelope\" must be an object, got 5" },
        { "sounds", "a number where a filter object belongs", Clips("""{ "name": "bad", "duration": 0.05, "layers": [ { "source": "noise", "filters": [ 3 ] } ] }"""), "ok", "sounds.json: clip \"bad\" layers[0] filters[0]: must be an object, got 3" },
        { "sounds", "a misspelt clip field", Clips("""{ "name": "bad", "duraton": 0.05, "duration": 0.05, "layers": [ { "source": "noise" } ] }"""), "ok", "sounds.json: clip \"bad\": unknown field \"duraton\"" },
        { "sounds", "a misspelt envelope field", Clips("""{ "name": "bad", "duration": 0.05, "layers": [ { "source": "noise", "envelope": { "atack": 0.1 } } ] }"""), "ok", "sounds.json: clip \"bad\" layers[0]: in \"envelope\": unknown field \"atack\"" },
        { "sounds", "a misspelt top-level field", Clips("""{ "name": "bad", "duration": 0.05, "layers": [ { "source": "noise" } ] }""", "\"group\": [], "), "bad ok", "sounds.json: unknown field \"group\"" },
        { "sounds", "invalid UTF-8", Flip("{ \"clips\": [ " + OkClip + " ] }", 'k', 0xFF), "", "sounds.json: not valid UTF-8 text (byte 25)" },
        { "sounds", "a byte-order mark", [.. Bom, .. Clips("""{ "name": "bad", "duration": 0.05, "layers": [ { "source": "noise" } ] }""")], "bad ok", null },
        { "data", "a byte-order mark", [.. Bom, .. Text("""{"level": 3}""")], "level 3", null },
        { "data", "invalid UTF-8 in a text", Flip("""{"level": 3, "next": "System/Xptions"}""", 'X', 0xE2), "none", "Options.json: field '$': not valid UTF-8 text (byte 29)" },
        { "data", "invalid UTF-8 in a field name", Flip("""{"Xevel": 3}""", 'X', 0x80), "none", "Options.json: field '$': not valid UTF-8 text (byte 2)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_reported_by_name_and_the_store_keeps_going(string store, string what, byte[]? content, string outcome, string? error)
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        // Only a settings row may have null content, since the other two helpers write the bytes
        // without checking.
        var (got, errors) = store switch
        {
            "settings" => Settings(folder, content, host.Log!),
            "sounds" => Sounds(folder, content!),
            _ => Data(folder, content!, host.Log!),
        };

        // Assert.True is used for its message, which names the failing case by its description.
        Assert.True(outcome == got, what + ": got '" + got + "'");
        if (error is null)
        {
            Assert.Empty(errors);
        }
        else
        {
            // One fault must give exactly one message. The expected text is only a part of it,
            // because the full line can also hold the temporary path and the name the file was
            // kept under.
            var line = Assert.Single(errors);
            Assert.Contains(error, line, StringComparison.Ordinal);
        }
    }

    private static (string, List<string>) Settings(TempFolder folder, byte[]? content, CapturingLogSink log)
    {
        var path = folder.PathOf("settings.json");
        if (content is null)
        {
            // Writing a file beneath settings.json turns that path into a folder.
            folder.Write("settings.json/inside", "a folder's own file");
        }
        else
        {
            folder.Write("settings.json", content);
        }
        // The backup is present in each settings case, so "file 3" also proves that a readable
        // main file wins over it.
        folder.Write("settings.json.bak", BackupSettings);

        var store = new FileSettingsStore(folder.Root);

        // The messages are copied before the save and the second store below, so nothing those two
        // log can reach the caller's count.
        var errors = LogLines(log);
        var outcome = store.LoadedFrom + " " + store.GetInt("CurrentLevel", 0);
        if (errors.Count > 0)
        {
            // The damaged file is kept under a new name, with its content, and the next save has its place.
            Assert.False(File.Exists(path) || Directory.Exists(path));
            // The suffix after "damaged-" is chosen by the store, hence the wildcard. File system
            // entries are listed rather than files, so that a folder moved aside is found too.
            var kept = Directory.GetFileSystemEntries(folder.Root, "settings.json.damaged-*");
            Assert.Single(kept);
            if (content is not null)
            {
                Assert.Equal(content, File.ReadAllBytes(kept[0]));
            }
            // A new store reads from disk, so getting 4 back proves the save was written; the
            // backup alone would give 2.
            store.SetInt("CurrentLevel", 4);
            Assert.Equal(4, new FileSettingsStore(folder.Root).GetInt("CurrentLevel", 0));
        }
        return (outcome, errors);
    }

    private static (string, List<string>) Sounds(TempFolder folder, byte[] content)
    {
        folder.Write("sounds/sounds.json", content);
        var lib = SoundLibrary.LoadFolder(folder.PathOf("sounds"));
        // Sorting makes the outcome independent of the order in which the library holds its clips:
        // "bad" comes before "ok".
        var names = lib.Clips.Keys.ToList();
        names.Sort(StringComparer.Ordinal);
        return (string.Join(' ', names), [.. lib.Errors]);
    }

    private static (string, List<string>) Data(TempFolder folder, byte[] content, CapturingLogSink log)
    {
        folder.Write("content/System/Options.json", content);
        // The content root is static, so it has to point at this test's folder before the load.
        Resources.ContentRoot = folder.PathOf("content");
        var asset = Resources.Load<OptionsAsset>("System/Options");
        return (asset is null ? "none" : "level " + asset.level, LogLines(log));
    }

    /// <summary>
    /// Entries of any severity are included, so even a harmless extra message would fail a case
    /// that expects no error.
    /// </summary>
    private static List<string> LogLines(CapturingLogSink log)
    {
        var lines = new List<string>();
        foreach (var e in log.Entries)
        {
            lines.Add(e.Message);
        }
        return lines;
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_not_said_to_be_kept()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        // Long enough that the kept-aside name passes the file system's limit, so the move fails.
        var name = new string('s', 235) + ".json";
        // The name is 240 characters long, so the file itself can still be created; ".damaged-"
        // alone brings it to 249, close to the common limit of 255. The JSON is well formed, and
        // it is the unknown format number that makes it count as damaged.
        folder.Write(name, "{\"format\": 9, \"ints\": {\"CurrentLevel\": 3}}");

        var store = new FileSettingsStore(folder.Root, name);

        // There is no backup in this folder, so the store has only its defaults to fall back on.
        Assert.Equal("defaults", store.LoadedFrom);
        var line = Assert.Single(host.Log!.Entries).Message;
        Assert.Contains("is damaged (unknown format 9); it could not be moved aside (", line, StringComparison.Ordinal);
        Assert.EndsWith("), so the next save replaces it; defaults are used.", line, StringComparison.Ordinal);
        Assert.DoesNotContain("kept as", line, StringComparison.Ordinal);
        // The failed move must leave the damaged file where it was.
        Assert.True(File.Exists(folder.PathOf(name)));
    }
}
