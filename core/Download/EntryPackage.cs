using System.Security.Cryptography;
using System.Text.Json;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// The downloadable package format: a JSON object whose "wrappers" array holds entry wrapper assets in
/// their stored form, each tagged with its "$type". Only registered entry-wrapper types are accepted.
/// </summary>
public static class EntryPackage
{
    public const string WrappersKey = "wrappers";

    /// <summary>Lower-case hex SHA-256 of the bytes.</summary>
    public static string Digest(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The wrappers of a package; any fault (bad JSON, an unknown or non-wrapper type) refuses the whole package.</summary>
    public static List<EntryAssetWrapper> Read(ReadOnlyMemory<byte> utf8, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(file + ": not a readable entry package: " + e.Message, e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty(WrappersKey, out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException(file + ": an entry package needs a \"" + WrappersKey + "\" array.");
            }
            var wrappers = new List<EntryAssetWrapper>(list.GetArrayLength());
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                var at = file + ": " + WrappersKey + "[" + i + "]";
                if (item.ValueKind != JsonValueKind.Object ||
                    !item.TryGetProperty(DataTypes.TagKey, out var tag) || tag.ValueKind != JsonValueKind.String)
                {
                    throw new InvalidDataException(at + ": needs a \"" + DataTypes.TagKey + "\" naming an entry wrapper type.");
                }
                var name = tag.GetString()!;
                var type = DataTypes.Find(name);
                if (type is null || type.IsAbstract || !typeof(EntryAssetWrapper).IsAssignableFrom(type))
                {
                    throw new InvalidDataException(at + ": '" + name + "' is not a known entry wrapper type.");
                }
                var bytes = System.Text.Encoding.UTF8.GetBytes(item.GetRawText());
                try
                {
                    wrappers.Add((EntryAssetWrapper)DataSerializer.Read(type, bytes, at, null, null));
                }
                catch (DataFormatException e)
                {
                    throw new InvalidDataException(at + ": " + e.Message, e);
                }
                i++;
            }
            return wrappers;
        }
    }
}
