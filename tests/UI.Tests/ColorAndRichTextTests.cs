/*
 * Fixes the exact text and number formats of the colour and rich-text helpers. The cases run from
 * reading a colour, through writing it as six or eight hex digits, to wrapping and joining texts
 * with tags, where blank input is treated differently by the plain and the coloured forms. Tests
 * that create colour assets or use localized entries run inside a HeadlessHost; the pure string
 * helpers are called directly.
 */
using System.Globalization;
using Olvane.Core;
using Olvane.Core.UI;
using Velta.Engine;

namespace Velta.UI.Tests;

public class ColorAndRichTextTests
{
    /// <summary>
    /// Integers are divided by 256, so 128 gives 0.5 and 255 gives 0.99609375, just short of 1.
    /// Nothing is clamped at the top: 512 gives 2. Three numbers imply alpha 1, but an unreadable
    /// fourth gives alpha 0. A bad, negative or missing colour part turns the whole result white,
    /// and so does a double space. Preset names ignore case.
    /// </summary>
    [Theory]
    [InlineData("Yellow", 1f, 0.92156863f, 0.015686275f, 1f)]
    [InlineData("CLEAR", 0f, 0f, 0f, 0f)]
    [InlineData("grey", 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData("128 128 128", 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData("128 128 128 64", 0.5f, 0.5f, 0.5f, 0.25f)]
    [InlineData("255 0 0", 0.99609375f, 0f, 0f, 1f)]
    [InlineData("512 0 0", 2f, 0f, 0f, 1f)]
    [InlineData("1 2 3 x", 1 / 256f, 2 / 256f, 3 / 256f, 0f)]
    [InlineData("128 128", 1f, 1f, 1f, 1f)]
    [InlineData("12 x 3", 1f, 1f, 1f, 1f)]
    [InlineData("-1 0 0", 1f, 1f, 1f, 1f)]
    [InlineData("1  2 3", 1f, 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    public void ParseColor_reads_presets_and_integers_over_256_else_white(string? text, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), UIColor.ParseColor(text));

    [Fact]
    public void ParseColor_does_not_follow_the_current_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Arabic digits would parse under a culture-aware integer reading.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), UIColor.ParseColor("128 128 128"));
            // Only ASCII digits are accepted, so these fall back to white even under an Arabic
            // culture.
            Assert.Equal(Color.White, UIColor.ParseColor("١٢٨ ١٢٨ ١٢٨"));
        }
        finally
        {
            // The culture outlives the test on this thread, so it's put back even when an
            // assertion throws.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Each channel is multiplied by 255 and cut, not rounded: 0.5 gives 127.5 and so 7F, 0.999
    /// gives 254.7 and so FE. Alpha, 0.25 here, isn't written.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, "#FF7F00")]
    [InlineData(0f, 0f, 0f, "#000000")]
    [InlineData(0.999f, 0.004f, 1f, "#FE01FF")]
    public void ToHex_writes_six_digits_truncated(float r, float g, float b, string hex)
    {
        using var host = new HeadlessHost();
        var c = DataAsset.CreateInstance<UIColor>();
        c.color = new Color(r, g, b, 0.25f);
        Assert.Equal(hex, c.ToHex());
    }

    [Fact]
    public void A_missing_colour_asset_converts_to_opaque_black()
    {
        using var host = new HeadlessHost();
        Color none = (UIColor?)null;
        Assert.Equal(Color.Black, none);
        // A destroyed asset is still a non-null C# reference, so this case needs more than a plain
        // null check; its red must not show through.
        var destroyed = DataAsset.CreateInstance<UIColor>();
        destroyed.color = Color.Red;
        EngineObject.DestroyImmediate(destroyed);
        Color gone = destroyed;
        Assert.Equal(Color.Black, gone);
    }

    /// <summary>
    /// Channels are clamped to 0..1 before scaling, so 1.5 gives FF and -1 gives 00, and NaN also
    /// ends as 00. Unlike ToHex, alpha is included as the last pair.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -1f, 0.5f, 1f, "#FF007FFF")]
    [InlineData(0f, 0f, 0f, 0f, "#00000000")]
    [InlineData(float.NaN, 1f, 1f, 1f, "#00FFFFFF")]
    public void ColorToHex_clamps_and_writes_eight_digits(float r, float g, float b, float a, string hex) =>
        Assert.Equal(hex, TextUtil.ColorToHex(new Color(r, g, b, a)));

    /// <summary>
    /// Blankness is judged on the trimmed text, but the wrapped text keeps its spaces. Blank or
    /// null input gives an empty string instead of empty tags.
    /// </summary>
    [Theory]
    [InlineData("   ", "", "", "")]
    [InlineData(" hi ", "<b> hi </b>", "<i> hi </i>", "<b><i> hi </i></b>")]
    [InlineData(null, "", "", "")]
    public void Emphasis_wrappers_skip_blank_texts_and_keep_the_rest_untrimmed(string? text, string bold, string italic, string both)
    {
        Assert.Equal(bold, TextUtil.Boldify(text));
        Assert.Equal(italic, TextUtil.Italicize(text));
        Assert.Equal(both, TextUtil.BoldAndItalicize(text));
    }

    [Fact]
    public void ColorizeRichText_wraps_in_an_eight_digit_colour_tag()
    {
        Assert.Equal("<color=#FF0000FF>x</color>", TextUtil.ColorizeRichText("x", Color.Red));
        Assert.Equal("", TextUtil.ColorizeRichText(" \t", Color.Red));
    }

    /// <summary>
    /// A newline goes before each non-blank line whose index is above 0, whether or not anything
    /// was written earlier. So [" ", "b"] starts with a newline, while ["a", null, "c"] gets just
    /// one.
    /// </summary>
    public static TheoryData<string?[], string> LineCases => new()
    {
        { ["a", "  ", " b "], "a\nb" },
        { [" ", "b"], "\nb" },
        { [null, null], "" },
        { ["a", null, "c"], "a\nc" },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void CombineLines_trims_skips_blank_lines_and_places_newlines_by_index(string?[] lines, string expected) =>
        Assert.Equal(expected, TextUtil.CombineLines(lines));

    [Fact]
    public void CombineLines_of_coloured_pairs_keeps_white_space_texts_as_a_newline_only()
    {
        // The two-space text adds its newline but no tag, and the empty text adds nothing. With
        // the newline before "b" that makes two in a row, not three.
        KeyValuePair<string?, Color>[] lines = [new("a", Color.Red), new("  ", Color.Red), new("", Color.Red), new("b", Color.Black)];
        Assert.Equal("<color=#FF0000FF>a</color>\n\n<color=#000000FF>b</color>", TextUtil.CombineLines(lines));
    }

    [Fact]
    public void Entry_forms_use_the_current_language_with_the_English_fallback()
    {
        using var host = new HeadlessHost();
        LocalizedStringEntry.CurrentLanguage = SystemLanguage.German;
        // " Tür " has outer spaces to show the difference: the plain form trims it and drops the
        // blank entry, while the coloured form keeps the spaces and leaves a newline for the blank
        // one. Key has no German text, so its English is used.
        var door = new LocalizedStringEntry { English = "Door", German = " Tür " };
        var blank = new LocalizedStringEntry { English = "  " };
        var key = new LocalizedStringEntry { English = "Key" };

        Assert.Equal("Tür\nKey", TextUtil.CombineLines([door, blank, key]));
        Assert.Equal("<color=#FF0000FF>Key</color>", TextUtil.ColorizeRichText(key, Color.Red));
        Assert.Equal("<color=#FF0000FF> Tür </color>\n\n<color=#000000FF>Key</color>",
            TextUtil.CombineLines([new KeyValuePair<LocalizedStringEntry?, Color>(door, Color.Red), new(blank, Color.Red), new(key, Color.Black)]));
    }
}
