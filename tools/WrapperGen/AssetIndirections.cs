using System.Text;
using System.Text.Json;

namespace Velta.Tools.WrapperGen;

/// <summary>
/// Writes one indirection asset per entry of the asset manifest, at the resource path equal to the asset's
/// name, pointing at the real asset: content/AssetManifest.json {"assets": [{"name": "Door", "asset": "Templates/Door"}]}
/// gives content/Door.json {"obj": "Templates/Door"}.
/// </summary>
public static class AssetIndirections
{
    public const string Marker = "// Written by tools/WrapperGen from content/AssetManifest.json; edit the manifest instead.";

    /// <summary>Resource path to file text. A bad manifest fails naming the file, the entry and the value.</summary>
    public static SortedDictionary<string, string> Generate(string manifestFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(manifestFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException(manifestFile + ": expected {\"assets\": [ ... ]}.");
        }
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var item in assets.EnumerateArray())
        {
            var where = manifestFile + ": assets[" + i + "]";
            var name = Text(item, "name", where);
            var asset = Text(item, "asset", where);
            CheckPath(name, where + ".name");
            CheckPath(asset, where + ".asset");
            if (!result.TryAdd(name, Marker + "\n{\"obj\": " + JsonSerializer.Serialize(asset) + "}\n"))
            {
                throw new InvalidDataException(where + ".name: \"" + name + "\" is listed twice.");
            }
            i++;
        }
        return result;
    }

    /// <summary>Writes the assets under the content folder and removes earlier generated ones that left the manifest.</summary>
    public static int WriteAll(string manifestFile, string contentRoot)
    {
        var assets = Generate(manifestFile);
        foreach (var file in Directory.GetFiles(contentRoot, "*.json", SearchOption.AllDirectories))
        {
            var resource = Path.GetRelativePath(contentRoot, file).Replace('\\', '/')[..^".json".Length];
            if (!assets.ContainsKey(resource) && File.ReadAllText(file).StartsWith(Marker, StringComparison.Ordinal))
            {
                File.Delete(file);
            }
        }
        foreach (var (resource, text) in assets)
        {
            var file = Path.Combine(contentRoot, resource + ".json");
            if (File.Exists(file) && !File.ReadAllText(file).StartsWith(Marker, StringComparison.Ordinal))
            {
                throw new InvalidDataException(manifestFile + ": \"" + resource + "\" would overwrite the authored file " + file + ".");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text, new UTF8Encoding(false));
        }
        return assets.Count;
    }

    private static string Text(JsonElement item, string key, string where) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new InvalidDataException(where + ": expected a text \"" + key + "\".");

    // Names become file paths: only plain relative paths under the content folder.
    private static void CheckPath(string path, string where)
    {
        var bad = path.Length == 0 || path[0] == '/' || path[^1] == '/' || path.Contains('\\', StringComparison.Ordinal) || path.Contains(':', StringComparison.Ordinal);
        foreach (var c in path)
        {
            bad |= char.IsControl(c);
        }
        foreach (var segment in path.Split('/'))
        {
            bad |= segment.Length == 0 || segment == "." || segment == "..";
        }
        if (bad)
        {
            throw new InvalidDataException(where + ": \"" + path + "\" is not a plain relative resource path.");
        }
    }
}
