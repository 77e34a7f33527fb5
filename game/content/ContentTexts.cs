using System.Text.Json;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game;

/// <summary>
/// The ids and internal names of the content's localized texts, read from the text files themselves, so
/// the scene build can name texts and check references whether or not the entry store has loaded yet.
/// </summary>
public static class ContentTexts
{
    private static Dictionary<string, int>? s_ids;
    private static Dictionary<int, string>? s_names;
    private static string? s_root;

    static ContentTexts() => World.AddResetHook(static () => s_root = null);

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

    private static void Load()
    {
        if (s_root == Resources.ContentRoot && s_ids is not null)
        {
            return;
        }
        s_root = Resources.ContentRoot;
        s_ids = new Dictionary<string, int>(StringComparer.Ordinal);
        s_names = [];
        var folder = Path.Combine(s_root, "Localization");
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false });
                if (!doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
                {
                    continue;
                }
                foreach (var e in data.EnumerateArray())
                {
                    if (e.TryGetProperty("id", out var id) && id.TryGetInt32(out var n) && e.TryGetProperty("internalName", out var name) && name.GetString() is { } s)
                    {
                        s_ids[s] = n;
                        s_names[n] = s;
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("Texts in " + path + " cannot be read: " + e.Message);
            }
        }
    }
}
