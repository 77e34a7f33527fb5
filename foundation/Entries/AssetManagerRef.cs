using Olvane.SharedCore.Attributes;
using Velta.Engine;

namespace Olvane.SharedCore;

/// <summary>
/// A reference to a loadable asset by name. Only the name identifies it (an absent and an empty name are
/// the same); the uuid and type ride along for the editor and the text form.
/// </summary>
[Serializable]
public struct AssetManagerRef : IEquatable<AssetManagerRef>
{
    // The data serializer fills these stored fields, so they cannot be read-only.
#pragma warning disable IDE0044
    [SerializeField]
    [InspectorReadOnly]
    private string? name;

    [SerializeField]
    [InspectorReadOnly]
    private string? uuid;

    [SerializeField]
    [InspectorReadOnly]
    private string? type;
#pragma warning restore IDE0044

    public AssetManagerRef(string? name)
    {
        this.name = name;
        uuid = null;
        type = null;
    }

    public AssetManagerRef(string? name, string? uuid, string? type)
    {
        this.name = name;
        this.uuid = uuid;
        this.type = type;
    }

    public readonly string? Name => name;

    public readonly string? Uuid => uuid;

    public readonly string? Type => type;

    public readonly bool IsValid => !string.IsNullOrEmpty(name);

    public static bool operator ==(AssetManagerRef a, AssetManagerRef b) => a.Equals(b);

    public static bool operator !=(AssetManagerRef a, AssetManagerRef b) => !a.Equals(b);

    public override readonly bool Equals(object? obj) => obj is AssetManagerRef other && Equals(other);

    public readonly bool Equals(AssetManagerRef other) =>
        string.Equals(name ?? string.Empty, other.name ?? string.Empty, StringComparison.Ordinal);

    public override readonly int GetHashCode() => (name ?? string.Empty).GetHashCode(StringComparison.Ordinal);

    public override readonly string ToString() =>
        "AssetManagerRef(\"" + name + "\", \"" + uuid + "\", \"" + type + "\")";

    /// <summary>The name, then "/" and the uuid and "#" and the type, each only when present.</summary>
    public readonly string Serialize()
    {
        var hasUuid = !string.IsNullOrEmpty(uuid);
        var hasType = !string.IsNullOrEmpty(type);
        var n = name ?? string.Empty;
        if (hasUuid && hasType)
        {
            return n + "/" + uuid + "#" + type;
        }
        if (hasUuid)
        {
            return n + "/" + uuid;
        }
        return hasType ? n + "#" + type : n;
    }

    /// <summary>
    /// Reads the text form; never fails. A "#" before the first "/" belongs to the name, so names may
    /// carry "#" as long as a uuid follows.
    /// </summary>
    public static AssetManagerRef Deserialize(string? serializedId)
    {
        if (serializedId is null)
        {
            return new AssetManagerRef(null, null, null);
        }
        var slash = serializedId.IndexOf('/', StringComparison.Ordinal);
        var hash = serializedId.IndexOf('#', slash < 0 ? 0 : slash + 1);
        var type = hash < 0 ? null : serializedId[(hash + 1)..];
        string? uuid = null;
        if (slash >= 0)
        {
            uuid = hash < 0 ? serializedId[(slash + 1)..] : serializedId[(slash + 1)..hash];
        }
        var name = slash >= 0 ? serializedId[..slash] : hash >= 0 ? serializedId[..hash] : serializedId;
        return new AssetManagerRef(name, uuid, type);
    }
}
