using System.Globalization;
using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>
/// A named colour asset that styles point at. Its static part reads colour names and "r g b [a]" texts
/// (the widgets' SetColor) and writes the six-digit form that style markup uses.
/// </summary>
public class UIColor : DataAsset
{
    public Color color = Color.White;

    /// <summary>Preset names, matched ignoring case.</summary>
    public static readonly IReadOnlyDictionary<string, Color> colorPresetMap = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0f, 0f, 0f, 1f),
        ["clear"] = new Color(0f, 0f, 0f, 0f),
        ["cyan"] = new Color(0f, 1f, 1f, 1f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f, 1f),
        ["green"] = new Color(0f, 1f, 0f, 1f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f, 1f),
        ["red"] = new Color(1f, 0f, 0f, 1f),
        ["white"] = new Color(1f, 1f, 1f, 1f),
        ["yellow"] = new Color(1f, 0.92156863f, 0.015686275f, 1f),
    };

    /// <summary>"#RRGGBB": each channel × 255 truncated; alpha is not written and nothing is clamped.</summary>
    public string ToHex() =>
        string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", (int)(color.R * 255f), (int)(color.G * 255f), (int)(color.B * 255f));

    /// <summary>A missing colour asset reads as opaque black.</summary>
    public static implicit operator Color(UIColor? c) => EngineObject.IsAlive(c) ? c.color : Color.Black;

    /// <summary>A preset name, or three or four unsigned integers over 256 separated by single spaces; anything else is opaque white.</summary>
    public static Color ParseColor(string? col)
    {
        if (col is null)
        {
            return Color.White;
        }
        if (colorPresetMap.TryGetValue(col, out var preset))
        {
            return preset;
        }
        var parts = col.Split(' ');
        if (parts.Length < 3 ||
            !TryChannel(parts[0], out var r) || !TryChannel(parts[1], out var g) || !TryChannel(parts[2], out var b))
        {
            return Color.White;
        }
        var a = 1f;
        if (parts.Length > 3)
        {
            a = TryChannel(parts[3], out var parsed) ? parsed : 0f;
        }
        return new Color(r, g, b, a);
    }

    // The divisor is 256, so "255" is just below full; authored colours rely on it.
    private static bool TryChannel(string text, out float value)
    {
        if (uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            value = n / 256f;
            return true;
        }
        value = 0f;
        return false;
    }
}
