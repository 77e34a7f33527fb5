/*
 * Applies authored event values to the text, shadow, outline or IColor components on the same
 * object. Colour strings go through ParseColor, which borrows TransformEventController's vector
 * parser, while the localized setters look up an entry and pass it to Show. A setter that finds no
 * target component changes nothing.
 */
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>Setters for a text's colour, shadow and outline colours and localized content, for authored events.</summary>
public class TextEventController : Behaviour
{
    private static readonly char[] s_noSeparators = [];
    /// <summary>
    /// Scratch list shared by every instance; Set_Color empties it in a finally block, so no
    /// component references linger between calls.
    /// </summary>
    private static readonly List<IColor> s_colors = [];

    private static Color ParseColor(string? value)
    {
        // Parts are split at white space: "1 0.5 0" gives red 1, green 0.5, blue 0, with alpha
        // fixed at 1. Fewer than three parts, or an unreadable first one, gives opaque black.
        var v = TransformEventController.Vector3FromString(value, s_noSeparators);
        return new Color(v.X, v.Y, v.Z, 1f);
    }

    public void Set_Color(string? value)
    {
        var color = ParseColor(value);
        if (GetComponent<Text>() is { } text)
        {
            text.Color = color;
            return;
        }
        GameObject.GetComponents(s_colors);
        try
        {
            foreach (var c in s_colors)
            {
                c.color = color;
            }
        }
        finally
        {
            s_colors.Clear();
        }
    }

    public void Set_Shadow_Color(string? value)
    {
        if (GetComponent<Shadow>() is { } shadow)
        {
            shadow.EffectColor = ParseColor(value);
        }
    }

    public void Set_Outline_Color(string? value)
    {
        if (GetComponent<Outline>() is { } outline)
        {
            outline.EffectColor = ParseColor(value);
        }
    }

    public void Set_LocalizedString_ById(int value)
    {
        if (GetComponent<Text>() is not { } text)
        {
            return;
        }
        var store = EntryManager.instance;
        var found = store.Get<ManagedEntry>(new ManagedEntryRef(value, string.Empty)) as LocalizedStringEntry;
        // Reached when the reference yields nothing or an entry of another type; if this search by
        // id also fails, the text stays as it was.
        found ??= store.Get<LocalizedStringEntry>(e => e.id == value);
        if (found is not null)
        {
            Show(text, found);
        }
    }

    public void Set_LocalizedString(string? value)
    {
        if (GetComponent<Text>() is not { } text)
        {
            return;
        }
        var found = value is null ? null : LocalizedStringEntry.FindLocalized(value, SystemLanguage.English, StringComparison.InvariantCultureIgnoreCase, null);
        if (found is not null)
        {
            Show(text, found);
        }
        else
        {
            // Unlike the setter by id, a failed lookup still writes: the raw value is shown, and
            // null clears the text.
            text.text = value ?? string.Empty;
        }
    }

    // A UIText is rebound to the entry and shows it at once, rather than only at its next wake.
    private static void Show(Text text, LocalizedStringEntry entry)
    {
        if (text is UIText uiText)
        {
            uiText.SetLocalizedText(entry, null);
        }
        else
        {
            text.text = entry.GetLocalizedString();
        }
    }
}
