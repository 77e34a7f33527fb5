namespace Velta.Engine;

/// <summary>The 32 object layers by name. "Default" is layer 0; the game names the others.</summary>
public static class Layers
{
    public const int Count = 32;
    public const string DefaultName = "Default";

    private static readonly string[] s_names = new string[Count];

    static Layers() => Reset();

    /// <summary>The layer's index, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        for (var i = 0; i < Count; i++)
        {
            if (s_names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The layer's name, "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : "";

    /// <summary>Names a layer; the name must be unused by any other layer.</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer must be 0..31.");
        }
        ArgumentNullException.ThrowIfNull(name);
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            throw new ArgumentException($"Layer name '{name}' is already used by layer {existing}.", nameof(name));
        }
        s_names[layer] = name;
    }

    internal static void Reset()
    {
        Array.Fill(s_names, "");
        s_names[0] = DefaultName;
    }
}

/// <summary>A set of layers as bits: layer n is bit 1 &lt;&lt; n.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public static LayerMask Of(int layer) =>
        layer is >= 0 and < Layers.Count ? new LayerMask(1 << layer) : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer must be 0..31.");

    /// <summary>The mask of the named layers; an unknown name adds nothing and is logged.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        var v = 0;
        foreach (var n in names)
        {
            v |= Bit(n);
        }
        return new LayerMask(v);
    }

    /// <summary>Every layer except the named ones.</summary>
    public static LayerMask EverythingExcept(params string[] names) => new(~GetMask(names).Value);

    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1 << layer)) != 0;

    public LayerMask With(string name) => new(Value | Bit(name));

    public LayerMask Without(string name) => new(Value & ~Bit(name));

    private static int Bit(string name)
    {
        var i = Layers.NameToLayer(name);
        if (i < 0)
        {
            EngineLog.Warning("Layer mask names an unknown layer '" + name + "'; it adds nothing.");
            return 0;
        }
        return 1 << i;
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override string ToString() => "LayerMask(0x" + Value.ToString("X8", System.Globalization.CultureInfo.InvariantCulture) + ")";
}
