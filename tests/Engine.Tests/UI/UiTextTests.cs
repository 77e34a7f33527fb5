/*
 * Checks rich text parsing and the layout of the Text component. The first test calls
 * RichText.ToRuns directly and compares its runs in written form. The others start a HeadlessHost,
 * set up a Text and read widths, heights, line counts or character positions. Their numbers rest
 * on the measurer's fixed character width, so a character at size 10 is 5 wide and 10 high.
 */
using System.Numerics;
using Velta.Engine.UI;

namespace Velta.Engine.Tests.UI;

public class UiTextTests
{
    // Runs written as "text|style|size|#RRGGBBAA" joined by " ; ". Base: size 14, Normal, white.
    [Theory]
    [InlineData("plain", "plain", "plain|Normal|14|#FFFFFFFF")]
    [InlineData("a<b>b</b>c", "abc", "a|Normal|14|#FFFFFFFF ; b|Bold|14|#FFFFFFFF ; c|Normal|14|#FFFFFFFF")]
    [InlineData("<b><i>x</i></b>", "x", "x|BoldAndItalic|14|#FFFFFFFF")]
    [InlineData("<size=20>big<size=8>s</size></size>", "bigs", "big|Normal|20|#FFFFFFFF ; s|Normal|8|#FFFFFFFF")]
    [InlineData("<color=#FF0000>r<color=#00FF0080>g</color></color>", "rg", "r|Normal|14|#FF0000FF ; g|Normal|14|#00FF0080")]
    [InlineData("<color=red>r</color>", "r", "r|Normal|14|#FF0000FF")]
    [InlineData("<u>x</u>", "<u>x</u>", "<u>x</u>|Normal|14|#FFFFFFFF")]
    [InlineData("<b>open", "<b>open", "<b>open|Normal|14|#FFFFFFFF")]
    [InlineData("close</b>", "close</b>", "close</b>|Normal|14|#FFFFFFFF")]
    // A crossed close stays text inside the tag still open.
    [InlineData("<b><i>x</b></i>", "<b>x</b>", "<b>|Normal|14|#FFFFFFFF ; x</b>|Italic|14|#FFFFFFFF")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>", "<size=abc>x</size>|Normal|14|#FFFFFFFF")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>", "<color=#12>x</color>|Normal|14|#FFFFFFFF")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", "1 < 2 > 0|Normal|14|#FFFFFFFF")]
    [InlineData("<b></b>", "", "")]
    public void Markup_becomes_visible_text_and_style_runs(string markup, string visible, string runs)
    {
        // Run positions count in the visible text, not in the markup: for "a<b>b</b>c" the bold
        // run starts at 1 in "abc". Markup that leaves no text gives no runs, which join to an
        // empty string.
        var (text, list) = RichText.ToRuns(markup);
        Assert.Equal(visible, text);
        var written = string.Join(" ; ", list.Select(r =>
            text.Substring(r.Start, r.Length) + "|" + r.Style + "|" + r.Size + "|" + TextHex(r.Color)));
        Assert.Equal(runs, written);
    }

    /// <summary>
    /// Scales the channels from 0–1 to 0–255. Rounding matters because a plain cast could turn 0x80
    /// into 0x7F when the float falls just below 128.
    /// </summary>
    private static string TextHex(Color c) =>
        "#" + ((int)MathF.Round(c.R * 255)).ToString("X2", null) + ((int)MathF.Round(c.G * 255)).ToString("X2", null) +
        ((int)MathF.Round(c.B * 255)).ToString("X2", null) + ((int)MathF.Round(c.A * 255)).ToString("X2", null);

    [Fact]
    public void Rich_text_off_shows_tags_as_text()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").AddComponent<Text>();
        t.SupportRichText = false;
        t.FontSize = 10;
        t.text = "<b>x</b>";
        // All eight characters of "<b>x</b>" are measured at 5 each. With the tags parsed, only
        // the x would count.
        Assert.Equal(40f, t.PreferredWidth);
    }

    // The fixed measurer: every character 0.5 × size wide, lines 1 × size high.
    [Theory]
    [InlineData("abcd", 10, 20f, 10f)]
    [InlineData("ab\nabcdef", 10, 30f, 20f)]
    [InlineData("<size=20>ab</size>cd", 10, 30f, 20f)]
    [InlineData("", 10, 0f, 10f)]
    [InlineData("trailing   ", 10, 40f, 10f)]
    public void Preferred_sizes_follow_the_measurer(string text, int size, float width, float height)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").AddComponent<Text>();
        t.FontSize = size;
        t.RectTransform.SizeDelta = new Vector2(1000, 1000);
        t.text = text;
        // The widest line decides, and spaces at the end of a line do not count: "trailing" is 8 ×
        // 5 = 40. Mixed sizes add up, so two characters at 20 and two at 10 give 20 + 10 = 30.
        Assert.Equal(width, t.PreferredWidth);
        // The largest size in a line sets its height, and an empty text still takes one line.
        Assert.Equal(height, t.PreferredHeight);
    }

    /// <summary>
    /// "aaa bbb" is 35 wide, so it breaks at 30 and fits at 40. The ten letters without a space
    /// split after five at width 25, and the blank line between two breaks counts as a line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 30, HorizontalWrapMode.Wrap, 3)]
    [InlineData("aaa bbb ccc", 40, HorizontalWrapMode.Wrap, 2)]
    [InlineData("aaa bbb ccc", 70, HorizontalWrapMode.Wrap, 1)]
    [InlineData("aaa bbb ccc", 40, HorizontalWrapMode.Overflow, 1)]
    [InlineData("abcdefghij", 25, HorizontalWrapMode.Wrap, 2)]
    [InlineData("a\n\nb", 100, HorizontalWrapMode.Wrap, 3)]
    public void Wrapping_breaks_at_spaces_and_inside_overlong_words(string text, float width, HorizontalWrapMode wrap, int lines)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").AddComponent<Text>();
        t.FontSize = 10;
        t.HorizontalOverflow = wrap;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.RectTransform.SizeDelta = new Vector2(width, 100);
        t.text = text;
        Assert.Equal(lines, t.LineCount);
        // The height query takes its own width. Overflow mode passes one far wider than the text
        // so that nothing wraps there either.
        Assert.Equal(lines * 10f, t.GetPreferredHeight(text, wrap == HorizontalWrapMode.Wrap ? width : 10_000));
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_whole()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").AddComponent<Text>();
        t.FontSize = 10;
        // A height of 25 holds two lines of 10; the third would end at 30 and is dropped whole.
        t.RectTransform.SizeDelta = new Vector2(100, 25);
        t.text = "1\n2\n3\n4";
        Assert.Equal(2, t.LineCount);
        // Changing the mode must also discard the line count worked out just before.
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, t.LineCount);
        // The preferred height covers all four lines, as it tells how much room the text wants.
        Assert.Equal(40f, t.PreferredHeight);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -10f, 5f)]
    [InlineData(TextAnchor.LowerRight, 30f, -40f)]
    public void Alignment_places_the_first_character(TextAnchor anchor, float x, float top)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").AddComponent<Text>();
        t.FontSize = 10;
        t.RectTransform.SizeDelta = new Vector2(100, 100);
        t.Alignment = anchor;
        t.text = "abcd";
        // The text is 20 × 10 in a box from −50 to 50, and the position is the character's left
        // edge and top. Centred that gives (−10, 5); at the lower right it gives 50 − 20 = 30 and
        // −50 + 10 = −40.
        Assert.Equal(new Vector2(x, top), t.GetCharacterPosition(0));
        // An index equal to the text length is valid and gives the spot just after the last
        // character.
        Assert.Equal(new Vector2(x + 20, top), t.GetCharacterPosition(4));
    }

    [Fact]
    public void Null_text_reads_back_empty()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").AddComponent<Text>();
        t.text = null!;
        Assert.Equal("", t.text);
        Assert.Equal(1, t.LineCount);
    }

    [Fact]
    public void A_new_measurer_relays_cached_text()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").AddComponent<Text>();
        t.FontSize = 10;
        t.RectTransform.SizeDelta = new Vector2(15, 100);
        t.text = "ab cd";
        Assert.Equal(2, t.LineCount);
        // Nothing on the Text itself changes, so the cached two lines must be dropped because of
        // the measurer alone. "ab cd" shrinks from 25 to 5 wide and fits into 15.
        TextMeasuring.Current = new FixedAdvanceMeasurer(0.1f);
        Assert.Equal(1, t.LineCount);
    }
}
