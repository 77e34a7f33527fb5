using Olvane.Core;

namespace Velta.Game.Tests;

/// <summary>
/// Every text the scenes, nights, HUD, hints, menu, tutorial and dialogs name, against the shipped entry
/// store. Add a key to the table when content starts to use it; the test fails while its English is missing.
/// </summary>
public sealed class ContentTextTests
{
    private static IEnumerable<string> Nights(string format, int first, int last)
    {
        for (var n = first; n <= last; n++)
        {
            yield return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, n);
        }
    }

    /// <summary>Every named text, by who uses it.</summary>
    public static readonly string[] Keys =
    [
        // Dialogs and the pause menu.
        "txt_dialog_begin", "txt_pause_resume", "txt_pause_retry", "txt_pause_menu", "txt_pause_title",
        // Chapter titles (introduction dialog, menu chapter buttons), introductions (also the pause body), book complete.
        .. Nights("txt_night{0}_title", 0, 6),
        .. Nights("txt_night{0}_intro", 0, 6),
        .. Nights("txt_night{0}_bookdone", 1, 6),
        // Win screens of the nights that show one.
        .. Nights("txt_night{0}_wintitle", 1, 4),
        .. Nights("txt_night{0}_win1", 1, 4),
        .. Nights("txt_night{0}_win2", 1, 4),
        .. Nights("txt_night{0}_win3", 1, 4),
        // Night event subtitles and the final one.
        .. Nights("txt_night{0}_sub1", 1, 4),
        .. Nights("txt_night{0}_sub2", 1, 4),
        "txt_night6_sub1",
        // The tutorial's step subtitles.
        "footStepsSubtitleLoc", "findTypewriterSubtitleLoc", "backStorySubtitleLoc", "getInkSubtitleLoc",
        "fixTypewriterSubtitleLoc", "goHideSubtitleLoc", "peekyStickSubtitleLoc", "vrHideSubtitleLoc",
        "peekyHoldSubtitleLoc", "vrHideHoldSubtitleLoc", "releaseSubtitleLoc", "findBookSubtitleLoc",
        "findPageSubtitleLoc", "turnOnLightSubtitleLoc", "findKeySubtitleLoc", "unlockDoorSubtitleLoc",
        // Hints: rooms that hold pages, and floors.
        "txt_hint_room_Hall", "txt_hint_room_Kitchen", "txt_hint_room_Bedroom", "txt_hint_room_BedroomNook",
        "txt_hint_room_Attic", "txt_hint_room_BasementA",
        "txt_hint_floor_Ground", "txt_hint_floor_Upstairs", "txt_hint_floor_Basement",
        // Burned books.
        "txt_book_Zombie", "txt_book_Dog", "txt_book_Clown", "txt_book_Gnomes", "txt_book_Robot", "txt_book_Wendle",
        // Menu labels.
        "txt_menu_touch", "txt_menu_look", "txt_menu_reverse", "txt_menu_quit", "txt_menu_privacy",
    ];

    public static IEnumerable<object[]> KeyCases()
    {
        foreach (var k in Keys)
        {
            yield return [k];
        }
        // The subtitle of every voice line is a text too.
        foreach (var v in ContentSoundTests.Voices)
        {
            if (Array.IndexOf(Keys, v.Text) < 0)
            {
                yield return [v.Text];
            }
        }
    }

    private static readonly Lazy<Dictionary<string, LocalizedStringEntry>> Shipped = new(ContentFiles.Texts);

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Every_named_text_has_its_English(string key)
    {
        Assert.True(Shipped.Value.TryGetValue(key, out var entry), "no text entry \"" + key + "\" in content/Localization");
        Assert.False(string.IsNullOrWhiteSpace(entry!.English), key + " has no English text");
        Assert.Equal(entry.English, entry.English.Trim());
        Assert.InRange(entry.id, 2000, 3999);
    }
}
