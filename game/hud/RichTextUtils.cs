using System.Globalization;
using System.Text.RegularExpressions;
using Velta.Engine;

namespace Velta.Game.Hud;

/// <summary>String helpers of the letter-by-letter reveal: colour codes and the parts of rich-text tags.</summary>
public static partial class RichTextUtils
{
    /// <summary>The named colours a colour tag may use, as the label's markup understands them.</summary>
    public static readonly IReadOnlyDictionary<string, string> NamedColors = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["aqua"] = "#00ffff",
        ["black"] = "#000000",
        ["blue"] = "#0000ff",
        ["brown"] = "#a52a2a",
        ["cyan"] = "#00ffff",
        ["darkblue"] = "#0000a0",
        ["fuchsia"] = "#ff00ff",
        ["green"] = "#008000",
        ["grey"] = "#808080",
        ["lightblue"] = "#add8e6",
        ["lime"] = "#00ff00",
        ["magenta"] = "#ff00ff",
        ["maroon"] = "#800000",
        ["navy"] = "#000080",
        ["olive"] = "#808000",
        ["orange"] = "#ffa500",
        ["purple"] = "#800080",
        ["red"] = "#ff0000",
        ["silver"] = "#c0c0c0",
        ["teal"] = "#008080",
        ["white"] = "#ffffff",
        ["yellow"] = "#ffff00",
        ["invisible"] = "#00000000",
    };

    [GeneratedRegex("<color=.*?>")]
    private static partial Regex ColorTagPattern();

    /// <summary>Red, green and blue bytes, two upper-case hex digits each.</summary>
    public static string ColorToRGBHex(Color c) =>
        Byte(c.R).ToString("X2", CultureInfo.InvariantCulture)
        + Byte(c.G).ToString("X2", CultureInfo.InvariantCulture)
        + Byte(c.B).ToString("X2", CultureInfo.InvariantCulture);

    private static int Byte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A 0..1 value as two upper-case hex digits (rounded half to even, clamped).</summary>
    public static string NormalizedToHex(float v)
    {
        var b = (int)Math.Clamp(Math.Round(v * 255.0, MidpointRounding.ToEven), 0, 255);
        return b.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>The colour codes of every colour tag in order, without "#", duplicates or empties; named colours become their codes.</summary>
    public static List<string> ExtractColorTags(string text)
    {
        var codes = new List<string>();
        foreach (Match m in ColorTagPattern().Matches(text ?? ""))
        {
            var code = ColorCode(m.Value);
            if (!string.IsNullOrEmpty(code) && !codes.Contains(code))
            {
                codes.Add(code);
            }
        }
        return codes;
    }

    /// <summary>The code of one opening colour tag ("&lt;color=#FF0000&gt;" or "&lt;color=red&gt;"), without "#"; "" when none.</summary>
    public static string ColorCode(string tag)
    {
        var eq = tag.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0)
        {
            return "";
        }
        var end = tag.IndexOf('>', eq);
        var value = (end < 0 ? tag[(eq + 1)..] : tag[(eq + 1)..end]).Trim('"', '\'', ' ');
        var hash = value.IndexOf('#', StringComparison.Ordinal);
        if (hash >= 0)
        {
            return value[(hash + 1)..];
        }
        return NamedColors.TryGetValue(value.ToLowerInvariant(), out var named) ? named[1..] : "";
    }

    /// <summary>The tag's name: a leading "&lt;" dropped, cut at the first "=", a trailing "&gt;" dropped.</summary>
    public static string GetTagContent(string tag)
    {
        var s = tag.StartsWith('<') ? tag[1..] : tag;
        var eq = s.IndexOf('=', StringComparison.Ordinal);
        if (eq >= 0)
        {
            s = s[..eq];
        }
        return s.EndsWith('>') ? s[..^1] : s;
    }

    /// <summary>The inner text of an element: outer opening and closing tags stripped pass by pass.</summary>
    public static string ExtractExpression(string text)
    {
        var s = text;
        while (s.Trim().EndsWith('>'))
        {
            var trimmed = s.Trim();
            var close = trimmed.LastIndexOf("</", StringComparison.Ordinal);
            if (close < 0)
            {
                break;
            }
            var cut = trimmed[..close];
            if (cut.StartsWith('<'))
            {
                var gt = cut.IndexOf('>', StringComparison.Ordinal);
                cut = gt < 0 ? cut : cut[(gt + 1)..];
            }
            if (cut.Length == s.Length)
            {
                break;
            }
            s = cut;
        }
        return s;
    }
}
