/*
 * Turns event strings into transform, rectangle and text changes, and supplies the static vector
 * parsers that other controllers can call. Vector setters pass an empty separator array, which
 * makes Split cut at any white space, and then assign whatever the parser returns. The parsers do
 * not throw on malformed numbers; they put zeros in place of what they cannot read. The localized
 * text setters first translate through Localized and then share the plain text setters.
 */
using System.Globalization;
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// Setters for transform, rectangle and text properties that take their value as text, for authored
/// events with a string parameter; also the framework's vector parsers. Numbers are read in the invariant
/// culture, so "2.5" means the same on every machine.
/// </summary>
public class TransformEventController : Behaviour
{
    /// <summary>
    /// Empty, not null: Split treats the two differently, and empty selects splitting at any white
    /// space, tabs and line breaks included.
    /// </summary>
    private static readonly char[] s_noSeparators = [];
    /// <summary>
    /// Used when a caller passes null separators; only the space character then divides the parts.
    /// </summary>
    private static readonly char[] s_space = [' '];

    private RectTransform? Rect => GetComponent<RectTransform>();

    public void Set_SizeDelta_Vec2(string value) => SetRect(value, static (r, v) => r.SizeDelta = v);

    public void Set_AnchoredPosition_Vec2(string value) => SetRect(value, static (r, v) => r.AnchoredPosition = v);

    public void Set_AnchorMin_Vec2(string value) => SetRect(value, static (r, v) => r.AnchorMin = v);

    public void Set_AnchorMax_Vec2(string value) => SetRect(value, static (r, v) => r.AnchorMax = v);

    public void Set_Pivot_Vec2(string value) => SetRect(value, static (r, v) => r.Pivot = v);

    public void Set_OffsetMin_Vec2(string value) => SetRect(value, static (r, v) => r.OffsetMin = v);

    public void Set_OffsetMax_Vec2(string value) => SetRect(value, static (r, v) => r.OffsetMax = v);

    /// <summary>
    /// Does nothing without a RectTransform. With one, the parsed vector is assigned even when the
    /// text is malformed, so unreadable input sets the property to zero.
    /// </summary>
    private void SetRect(string value, Action<RectTransform, Vector2> set)
    {
        if (Rect is { } rect)
        {
            set(rect, Vector2FromString(value, s_noSeparators));
        }
    }

    /// <summary>
    /// Text with fewer than three parts, such as "4 5", parses to zero and moves the object to its
    /// local origin.
    /// </summary>
    public void Set_LocalPosition_Vec3(string value) => Transform.LocalPosition = Vector3FromString(value, s_noSeparators);

    public void Set_Position_Vec3(string value) => Transform.Position = Vector3FromString(value, s_noSeparators);

    public void Set_EulerAngles_Vec3(string value) => Transform.EulerAngles = Vector3FromString(value, s_noSeparators);

    public void Set_Height(string value)
    {
        // Takes a single number, and unlike the vector setters leaves the size alone when that
        // number cannot be read.
        if (Rect is { } rect && TryParse(value, out var h))
        {
            // Copies the current size with only Y replaced, so the width survives.
            rect.SizeDelta = rect.SizeDelta with { Y = h };
        }
    }

    public void Set_Width(string value)
    {
        if (Rect is { } rect && TryParse(value, out var w))
        {
            rect.SizeDelta = rect.SizeDelta with { X = w };
        }
    }

    public void SetTextString(string? value_)
    {
        if (GetComponent<Text>() is { } text)
        {
            text.text = value_ ?? string.Empty;
        }
    }

    public void SetTextString_OnFirstChild(string? value_)
    {
        if (GetComponentInChildren<Text>() is { } text)
        {
            text.text = value_ ?? string.Empty;
        }
    }

    /// <summary>
    /// Writes the same string to each Text the search returns, where the first-child variant stops
    /// at one.
    /// </summary>
    public void SetTextString_OnAllChildren(string? value_)
    {
        foreach (var text in GameObject.GetComponentsInChildren<Text>())
        {
            text.text = value_ ?? string.Empty;
        }
    }

    public void SetLocalizedTextString(string? localizedString_) => SetTextString(Localized(localizedString_));

    public void SetLocalizedTextString_OnFirstChild(string? localizedString_) => SetTextString_OnFirstChild(Localized(localizedString_));

    public void SetLocalizedTextString_OnAllChildren(string? localizedString_) => SetTextString_OnAllChildren(Localized(localizedString_));

    // The current-language text of the entry whose English text matches, else the text itself.
    private static string Localized(string? value)
    {
        if (value is null)
        {
            return string.Empty;
        }
        // The lookup key is the English text, compared without regard to case.
        var entry = LocalizedStringEntry.FindLocalized(value, SystemLanguage.English, StringComparison.InvariantCultureIgnoreCase, null);
        // Falls back to the given text both when no entry matches and when the entry yields a null
        // string.
        return entry?.GetLocalizedString() ?? value;
    }

    // ---- parsers ----------------------------------------------------------------------------

    /// <summary>A decimal number in the invariant culture, white space around it allowed.</summary>
    public static bool TryParse(string? s, out float value) =>
        float.TryParse(s?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Empty parts are kept, so doubled separators shift the values: "1  2 3" with two spaces after
    /// the 1 becomes "1", "", "2", "3".
    /// </summary>
    private static string[] Split(string? str, char[]? separators)
    {
        str ??= string.Empty;
        if (separators is null)
        {
            return str.Split(s_space);
        }
        // A null array tells string.Split to cut at white space; the cast picks the char array
        // overload.
        return separators.Length == 0 ? str.Split((char[]?)null) : str.Split(separators);
    }

    public static Vector2 Vector2FromString(string? str, char[]? separators)
    {
        var parts = Split(str, separators);
        // Without two parts or a readable x the whole result is zero, so "7" gives (0, 0), not (7,
        // 0).
        if (parts.Length < 2 || !TryParse(parts[0], out var x))
        {
            return Vector2.Zero;
        }
        // An unreadable y costs only itself: "7 b" gives (7, 0). Parts after the second are
        // ignored.
        return new Vector2(x, TryParse(parts[1], out var y) ? y : 0f);
    }

    /// <summary>
    /// Copies the list into an array for the other overload and keeps null as null, since null and
    /// empty select different splits.
    /// </summary>
    public static Vector2 Vector2FromString(string? str, IList<char>? separators) =>
        Vector2FromString(str, separators is null ? null : [.. separators]);

    public static Vector3 Vector3FromString(string? str, char[]? separators)
    {
        var parts = Split(str, separators);
        if (parts.Length < 3 || !TryParse(parts[0], out var x))
        {
            return Vector3.Zero;
        }
        if (!TryParse(parts[1], out var y))
        {
            // A bad y also drops z, even a readable one: "1 b 3" gives (1, 0, 0).
            return new Vector3(x, 0f, 0f);
        }
        return new Vector3(x, y, TryParse(parts[2], out var z) ? z : 0f);
    }

    public static Vector3 Vector3FromString(string? str, IList<char>? separators) =>
        Vector3FromString(str, separators is null ? null : [.. separators]);

    /// <summary>
    /// Reads x and y from consecutive elements starting at the index; a null array, an index out of
    /// range or an unreadable x gives zero.
    /// </summary>
    public static Vector2 Vector2FromStrings(string?[]? vals, int startingIndex)
    {
        if (vals is null || startingIndex < 0 || startingIndex >= vals.Length || !TryParse(vals[startingIndex], out var x))
        {
            return Vector2.Zero;
        }
        // Unlike the string parser, a missing y is tolerated: ["7"] at index 0 gives (7, 0).
        var y = startingIndex + 1 < vals.Length && TryParse(vals[startingIndex + 1], out var py) ? py : 0f;
        return new Vector2(x, y);
    }

    public static Vector3 Vector3FromStrings(string?[]? vals, int startingIndex)
    {
        if (vals is null || startingIndex < 0 || startingIndex >= vals.Length || !TryParse(vals[startingIndex], out var x))
        {
            return Vector3.Zero;
        }
        // Once y is missing or unreadable, z is not tried and both become 0.
        if (startingIndex + 1 >= vals.Length || !TryParse(vals[startingIndex + 1], out var y))
        {
            return new Vector3(x, 0f, 0f);
        }
        var z = startingIndex + 2 < vals.Length && TryParse(vals[startingIndex + 2], out var pz) ? pz : 0f;
        return new Vector3(x, y, z);
    }
}
