using System.Text.Json;
using Velta.Engine;

namespace Velta.Game;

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
            throw new HousePlanException(path, "$", "the file cannot be read: " + e.Message, e);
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
    /// together with the groups already registered.
    /// </summary>
    public static HashSet<string> ShippedSoundGroups()
    {
        var names = new HashSet<string>(AudioPackage.GroupNames, StringComparer.Ordinal);
        var folder = Path.Combine(Resources.ContentRoot, "sounds");
        if (!Directory.Exists(folder))
        {
            return names;
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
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
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                // The sound loader reports a damaged recipe file itself; its groups just count as missing here.
                Debug.LogWarning("House plan: sound recipes in " + path + " unreadable: " + e.Message);
            }
        }
        return names;
    }
}
