using System.Text.Json;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Content;

/// <summary>Reads a house plan through the data serializer and the names of the shipped sound groups.</summary>
public static class HousePlanReader
{
    /// <summary>The shipped plan's path below the content folder.</summary>
    public const string ShippedPath = "house/house.json";

    public static string ShippedFile => Path.Combine(Resources.ContentRoot, "house", "house.json");

    public static HousePlan ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HousePlanException(path, "$", e is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "the file cannot be read: " + e.Message, e);
        }
        return Read(bytes, path);
    }

    public static HousePlan Read(string json, string file) => Read(System.Text.Encoding.UTF8.GetBytes(json), file);

    public static HousePlan Read(ReadOnlyMemory<byte> utf8, string file)
    {
        try
        {
            return (HousePlan)DataSerializer.Read(typeof(HousePlan), utf8, file);
        }
        catch (DataFormatException e)
        {
            throw new HousePlanException(file, e.Field, e.Problem + (e.Value is null ? "" : " (" + e.Value + ")"), e);
        }
    }

    /// <summary>
    /// The names of the sound groups the content's recipe files define, read without rendering a clip,
    /// together with the groups already registered. A recipe file that cannot be read is listed among the
    /// damaged files: its groups are unknown, so checks let a missing group pass (it plays nothing).
    /// </summary>
    public static ContentSoundGroups ShippedSoundGroups()
    {
        var names = new ContentSoundGroups(AudioPackage.GroupNames);
        var folder = Path.Combine(Resources.ContentRoot, "sounds");
        if (!Directory.Exists(folder))
        {
            return names;
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("groups", out var groups) && groups.ValueKind == JsonValueKind.Array)
                {
                    foreach (var g in groups.EnumerateArray())
                    {
                        if (g.ValueKind == JsonValueKind.Object && g.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                        {
                            names.Add(n.GetString()!);
                        }
                    }
                }
                else
                {
                    names.DamagedFiles.Add(Resources.DisplayPath(path));
                }
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                // The sound loader reports a damaged recipe file itself, naming the fault.
                names.DamagedFiles.Add(Resources.DisplayPath(path));
            }
        }
        return names;
    }
}

/// <summary>
/// Sound group names, and the recipe files whose names could not be read. With a damaged file a group the
/// content names but nobody defines may be one of its groups: it costs that sound only (logged once).
/// </summary>
public sealed class ContentSoundGroups : HashSet<string>
{
    private readonly HashSet<string> _excused = new(StringComparer.Ordinal);

    public ContentSoundGroups(IEnumerable<string> names) : base(names, StringComparer.Ordinal)
    {
    }

    public List<string> DamagedFiles { get; } = [];

    /// <summary>
    /// Whether a check may let the missing group pass: only while a recipe file is damaged. The first time
    /// per group it logs what is lost.
    /// </summary>
    public bool Excuses(string group)
    {
        if (DamagedFiles.Count == 0)
        {
            return false;
        }
        if (_excused.Add(group))
        {
            EngineLog.Warning("Sound group '" + group + "' is not defined (" + string.Join(", ", DamagedFiles) + " is damaged); it plays nothing.");
            AudioPackage.NoteMissingGroup(group);
        }
        return true;
    }

    /// <summary>True when the group is defined or a damaged recipe file excuses it.</summary>
    public static bool HasOrExcused(IReadOnlySet<string> groups, string group) =>
        groups.Contains(group) || (groups is ContentSoundGroups c && c.Excuses(group));
}
