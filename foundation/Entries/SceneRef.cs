using Olvane.SharedCore.Attributes;
using Velta.Engine;

namespace Olvane.SharedCore;

/// <summary>
/// A reference to a scene by name. Unlike an asset reference, an absent name differs from the empty name.
/// </summary>
[Serializable]
public struct SceneRef : IEquatable<SceneRef>
{
    // The data serializer fills these stored fields, so they cannot be read-only.
#pragma warning disable IDE0044
    [SerializeField]
    [InspectorReadOnly]
    private string? name;

    [SerializeField]
    [InspectorReadOnly]
    private string? uuid;
#pragma warning restore IDE0044

    public SceneRef(string? name, string? uuid)
    {
        this.name = name;
        this.uuid = uuid;
    }

    public readonly string? Name => name;

    public readonly string? Uuid => uuid;

    public readonly bool IsValid => !string.IsNullOrEmpty(name);

    public static bool operator ==(SceneRef a, SceneRef b) => a.Equals(b);

    public static bool operator !=(SceneRef a, SceneRef b) => !a.Equals(b);

    public override readonly bool Equals(object? obj) => obj is SceneRef other && Equals(other);

    public readonly bool Equals(SceneRef other) => string.Equals(name, other.name, StringComparison.Ordinal);

    public override readonly int GetHashCode() => (name ?? string.Empty).GetHashCode(StringComparison.Ordinal);

    public override readonly string ToString() => "SceneRef(\"" + name + "\", \"" + uuid + "\")";

    /// <summary>The name alone without a uuid (an absent name stays absent), else name, "#", uuid.</summary>
    public readonly string? Serialize() =>
        string.IsNullOrEmpty(uuid) ? name : (name ?? string.Empty) + "#" + uuid;

    /// <summary>Reads the text form; never fails. The uuid is everything after the first "#".</summary>
    public static SceneRef Deserialize(string? serializedName)
    {
        if (serializedName is null)
        {
            return new SceneRef(null, null);
        }
        var hash = serializedName.IndexOf('#', StringComparison.Ordinal);
        return hash < 0
            ? new SceneRef(serializedName, null)
            : new SceneRef(serializedName[..hash], serializedName[(hash + 1)..]);
    }
}
