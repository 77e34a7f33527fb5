/*
 * Wraps plain or localized strings in rich-text tags and joins lines into one text. Colours pass
 * through ColorToHex, which turns each channel into an index into a table of two-digit hex
 * strings. The localized overloads only look their strings up and hand them to the plain ones, so
 * the rules for blank text and newlines live there.
 */
using System.Text;
using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>Builds the canvas text's rich-text markup: emphasis wrappers, colour tags and multi-line texts.</summary>
public static class TextUtil
{
    private const string _hexChars = "0123456789ABCDEF";
    /// <summary>
    /// Built on the first use of HexMap and then kept.
    /// </summary>
    private static string[]? _hexMap;

    private static string[] HexMap
    {
        get
        {
            if (_hexMap is null)
            {
                var map = new string[256];
                for (var i = 0; i < 256; i++)
                {
                    // The high four bits give the first digit and the low four the second: 171 is
                    // 10 and 11, so "AB".
                    map[i] = new string([_hexChars[i >> 4], _hexChars[i & 15]]);
                }
                // Assigned only once filled, so the field does not expose a partly built table.
                _hexMap = map;
            }
            return _hexMap;
        }
    }

    /// <summary>"#RRGGBBAA", each channel × 255 clamped to 0..255 and truncated.</summary>
    public static string ColorToHex(Color col)
    {
        var map = HexMap;
        // For example (1, 0.5, 0, 1) becomes "#FF7F00FF", since 127.5 is cut to 127.
        return string.Concat("#", map[Channel(col.R)], map[Channel(col.G)], map[Channel(col.B)], map[Channel(col.A)]);
    }

    private static int Channel(float v)
    {
        var scaled = v * 255f;
        // Written as a negation so that NaN, for which every comparison is false, also gives 0 and
        // not an index outside the table.
        if (!(scaled > 0f))
        {
            return 0;
        }
        return scaled >= 255f ? 255 : (int)scaled;
    }

    /// <summary>
    /// Blank text gives an empty string and no empty tag pair; this holds for the other wrappers
    /// too.
    /// </summary>
    public static string Boldify(string? str) => string.IsNullOrWhiteSpace(str) ? string.Empty : "<b>" + str + "</b>";

    public static string Italicize(string? str) => string.IsNullOrWhiteSpace(str) ? string.Empty : "<i>" + str + "</i>";

    public static string BoldAndItalicize(string? str) => string.IsNullOrWhiteSpace(str) ? string.Empty : "<b><i>" + str + "</i></b>";

    public static string ColorizeRichText(string? originalString, Color col) =>
        string.IsNullOrWhiteSpace(originalString) ? string.Empty : "<color=" + ColorToHex(col) + ">" + originalString + "</color>";

    /// <summary>
    /// A null entry reaches the string overload as null and so gives an empty string.
    /// </summary>
    public static string ColorizeRichText(LocalizedStringEntry? originalString, Color col) =>
        ColorizeRichText(originalString?.GetLocalizedString(), col);

    /// <summary>
    /// Trimmed non-blank lines joined by newlines. The newline goes before every line past the first index,
    /// so a blank first line still leaves the result starting with one.
    /// </summary>
    public static string CombineLines(string?[]? lines)
    {
        if (lines is null)
        {
            return string.Empty;
        }
        var sb = new StringBuilder();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i]?.Trim();
            if (string.IsNullOrEmpty(line))
            {
                continue;
            }
            if (i > 0)
            {
                sb.Append('\n');
            }
            sb.Append(line);
        }
        return sb.ToString();
    }

    public static string CombineLines(LocalizedStringEntry?[]? lines)
    {
        if (lines is null)
        {
            return string.Empty;
        }
        // Null entries keep their slot as null texts, because the newline rule of the string
        // overload depends on the index.
        var texts = new string?[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            texts[i] = lines[i]?.GetLocalizedString();
        }
        return CombineLines(texts);
    }

    /// <summary>Each non-empty text coloured, untrimmed; a text of white space adds only its newline.</summary>
    public static string CombineLines(KeyValuePair<string?, Color>[]? lines)
    {
        if (lines is null)
        {
            return string.Empty;
        }
        var sb = new StringBuilder();
        for (var i = 0; i < lines.Length; i++)
        {
            var text = lines[i].Key;
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }
            if (i > 0)
            {
                sb.Append('\n');
            }
            // The text here may still be white space, for which ColorizeRichText returns nothing
            // and only the newline above remains.
            sb.Append(ColorizeRichText(text, lines[i].Value));
        }
        return sb.ToString();
    }

    public static string CombineLines(KeyValuePair<LocalizedStringEntry?, Color>[]? lines)
    {
        if (lines is null)
        {
            return string.Empty;
        }
        // The slots are kept one to one, so each colour stays with its text and the index-based
        // newline rule is unchanged.
        var texts = new KeyValuePair<string?, Color>[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            texts[i] = new KeyValuePair<string?, Color>(lines[i].Key?.GetLocalizedString(), lines[i].Value);
        }
        return CombineLines(texts);
    }
}
