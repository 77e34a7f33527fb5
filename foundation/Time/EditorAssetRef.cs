using Olvane.SharedCore.Attributes;
using Velta.Engine;

namespace Olvane.SharedCore;

/// <summary>
/// A reference to an asset by the editor's identity of it. Without an editor it is an inert value: it is
/// never resolved and a target given to it is not recorded.
/// </summary>
[Serializable]
public struct EditorAssetRef : IEquatable<EditorAssetRef>
{
    [InspectorReadOnly]
    public string? uuid;

    [InspectorReadOnly]
    public string? type;

    public EditorAssetRef(EngineObject? target)
    {
        _ = target;
        uuid = null;
        type = null;
    }

    public readonly string? Uuid => uuid;

    public readonly string? Type => type;

    public readonly bool IsValid => !string.IsNullOrEmpty(uuid);

    public readonly EngineObject? Target => null;

    public static bool operator ==(EditorAssetRef a, EditorAssetRef b) => a.Equals(b);

    public static bool operator !=(EditorAssetRef a, EditorAssetRef b) => !a.Equals(b);

    public override readonly bool Equals(object? obj) => obj is EditorAssetRef other && Equals(other);

    public readonly bool Equals(EditorAssetRef other) =>
        string.Equals(uuid, other.uuid, StringComparison.Ordinal) && string.Equals(type, other.type, StringComparison.Ordinal);

    public override readonly int GetHashCode() =>
        (uuid?.GetHashCode(StringComparison.Ordinal) ?? 0) ^ (type?.GetHashCode(StringComparison.Ordinal) ?? 0);
}
