using System.Globalization;
using Olvane.SharedCore.Attributes;
using Velta.Engine;

namespace Olvane.SharedCore;

/// <summary>
/// A reference to a data entry by id (0 means none). The name is only a label: equality, hashing and
/// lookup use the id alone.
/// </summary>
[Serializable]
public struct ManagedEntryRef : IEquatable<ManagedEntryRef>
{
    // The data serializer fills these stored fields, so they cannot be read-only.
#pragma warning disable IDE0044
    [SerializeField]
    [InspectorReadOnly]
    private int id;

    [SerializeField]
    [InspectorReadOnly]
    private string? internalName;
#pragma warning restore IDE0044

    public ManagedEntryRef(int id, string? internalName)
    {
        this.id = id;
        this.internalName = internalName;
    }

    public ManagedEntryRef(ManagedEntry? managedEntry)
    {
        id = managedEntry?.id ?? 0;
        internalName = managedEntry?.internalName;
    }

    public readonly int Id => id;

    public readonly string? InternalName => internalName;

    public readonly bool IsValid => id != 0;

    public static bool operator ==(ManagedEntryRef a, ManagedEntryRef b) => a.id == b.id;

    public static bool operator !=(ManagedEntryRef a, ManagedEntryRef b) => a.id != b.id;

    public override readonly bool Equals(object? obj) => obj is ManagedEntryRef other && other.id == id;

    public override readonly int GetHashCode() => id;

    public override readonly string ToString() =>
        "ManagedEntryRef(" + id.ToString(CultureInfo.InvariantCulture) + ", \"" + internalName + "\")";

    public readonly bool Equals(ManagedEntryRef other) => other.id == id;

    /// <summary>The id alone, or the id, "#" and the name when there is a name.</summary>
    public readonly string Serialize()
    {
        var idText = id.ToString(CultureInfo.InvariantCulture);
        return string.IsNullOrEmpty(internalName) ? idText : idText + "#" + internalName;
    }

    /// <summary>Reads the text form; never fails: a text that does not parse gives id 0.</summary>
    public static ManagedEntryRef Deserialize(string? serializedId)
    {
        if (serializedId is null)
        {
            return new ManagedEntryRef(0, null);
        }
        string idText;
        string? name = null;
        var hash = serializedId.IndexOf('#', StringComparison.Ordinal);
        if (hash < 0)
        {
            idText = serializedId;
        }
        else
        {
            idText = serializedId[..hash];
            var colon = serializedId.IndexOf(':', hash + 1);
            name = colon < 0 ? serializedId[(hash + 1)..] : serializedId[(hash + 1)..colon];
        }
        var parsed = int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
        return new ManagedEntryRef(parsed, name);
    }
}
