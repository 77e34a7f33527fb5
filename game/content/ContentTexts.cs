using System.Text.Json;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Content;

/// <summary>
/// The ids and internal names of the content's localized texts, read from the text files themselves, so
/// the scene build can name texts and check references whether or not the entry store has loaded yet.
/// A damaged text file or entry costs only the texts in it: such a text shows its key in its place.
/// </summary>
public static class ContentTexts
{
    /// <summary>Stand-in ids for texts whose own id cannot be read; far from every id the content gives.</summary>
    public const int FirstStandInId = 900_000;

    private static Dictionary<string, int>? s_ids;
    private static Dictionary<int, string>? s_names;
    private static readonly List<string> s_damaged = [];
    private static readonly HashSet<int> s_stoodIn = [];
    private static string? s_root;
    private static int s_nextStandIn = FirstStandInId;

    // A missing name keeps its one stand-in, however many places ask for it.
    private static readonly Dictionary<string, ManagedEntryRef> s_standInByName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_loggedKeys = new(StringComparer.Ordinal);

    static ContentTexts() => World.AddResetHook(static () =>
    {
        s_root = null;
        s_stoodIn.Clear();
        s_standInByName.Clear();
        s_loggedKeys.Clear();
        s_nextStandIn = FirstStandInId;
    });

    /// <summary>The text files (by their path under content/) that could not be read in full.</summary>
    public static IReadOnlyList<string> DamagedFiles
    {
        get
        {
            Load();
            return s_damaged;
        }
    }

    /// <summary>The id of the text with that internal name, or null.</summary>
    public static int? IdOf(string internalName)
    {
        Load();
        return s_ids!.TryGetValue(internalName, out var id) ? id : null;
    }

    /// <summary>True when the reference's id exists and, where it names one, under the same internal name.</summary>
    public static bool Has(ManagedEntryRef r)
    {
        Load();
        return s_names!.TryGetValue(r.Id, out var name) && (string.IsNullOrEmpty(r.InternalName) || r.InternalName == name);
    }

    /// <summary>
    /// The reference to the text of that name; when the text files are damaged and it is not among what
    /// could be read, a stand-in that shows the name (logged once), else none.
    /// </summary>
    public static ManagedEntryRef RefOf(string internalName)
    {
        if (IdOf(internalName) is int id)
        {
            return new ManagedEntryRef(id, internalName);
        }
        if (s_damaged.Count == 0)
        {
            return default;
        }
        if (!s_standInByName.TryGetValue(internalName, out var r))
        {
            r = new ManagedEntryRef(s_nextStandIn++, internalName);
            s_standInByName[internalName] = r;
        }
        StandIn(r);
        return r;
    }

    /// <summary>
    /// A text check for content that names texts: true when the text exists; when the text files are
    /// damaged, a missing text is given a stand-in showing its key (logged once) and counts as there, so
    /// the damage costs that text only. With intact files a missing text stays missing.
    /// </summary>
    public static bool HasOrStandsIn(ManagedEntryRef r, Func<ManagedEntryRef, bool> has)
    {
        ArgumentNullException.ThrowIfNull(has);
        if (has(r))
        {
            return true;
        }
        Load();
        if (s_damaged.Count == 0 || !r.IsValid)
        {
            return false;
        }
        StandIn(r);
        return true;
    }

    /// <summary>Puts an entry showing the key into the entry store, once per id; the first time is logged.</summary>
    private static void StandIn(ManagedEntryRef r)
    {
        if (!s_stoodIn.Add(r.Id))
        {
            return;
        }
        var key = string.IsNullOrEmpty(r.InternalName) ? "#" + r.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) : r.InternalName;
        // Content may name one text by its id and code by its name: one line per text either way.
        if (s_loggedKeys.Add(key))
        {
            EngineLog.Warning("Text '" + key + "' cannot be found (" + string.Join(", ", s_damaged) + " is damaged); its key shows in its place.");
        }
        if (!EntryManager.IsInitialized || Util.As<LocalizedStringEntry>(r) is not null)
        {
            return;
        }
        EntryManager.instance.Add(new LocalizedStringEntry { id = r.Id, internalName = key, English = key });
    }

    private static void Load()
    {
        if (s_root == Resources.ContentRoot && s_ids is not null)
        {
            return;
        }
        s_root = Resources.ContentRoot;
        s_ids = new Dictionary<string, int>(StringComparer.Ordinal);
        s_names = [];
        s_damaged.Clear();
        var folder = Path.Combine(s_root, "Localization");
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            var file = Resources.DisplayPath(path);
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false });
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
                {
                    Damaged(file);
                    continue;
                }
                foreach (var e in data.EnumerateArray())
                {
                    if (!Entry(e))
                    {
                        Damaged(file);
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Damaged(file);
            }
        }
    }

    /// <summary>Adopts one entry; false when its id or name is missing or of the wrong kind (a text id that is text).</summary>
    private static bool Entry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object ||
            !e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var n) ||
            !e.TryGetProperty("internalName", out var name) || name.ValueKind != JsonValueKind.String || name.GetString() is not { Length: > 0 } s)
        {
            return false;
        }
        s_ids![s] = n;
        s_names![n] = s;
        return true;
    }

    /// <summary>
    /// Notes the damage. The entry store reads the same file and reports its fault, so it is not logged a
    /// second time here; each text the damage costs is logged once, where something names it.
    /// </summary>
    private static void Damaged(string file)
    {
        if (!s_damaged.Contains(file))
        {
            s_damaged.Add(file);
        }
    }
}
