/*
 * Drives the typewriter text effect frame by frame on a headless host and compares what the label
 * shows after each step. Most tests configure a reveal, call BeginDisplayMode and collect the
 * label's texts through Shown until the writer reports Finished; others cut it short with
 * FinishImmediate. The last ones check the rich text helpers directly, with no host.
 */
using Velta.Engine;
using Velta.Game.Hud;

namespace Velta.Game.Tests;

public sealed class TypewriterRevealTests
{
    /// <summary>
    /// Steps first and then reads, so the text before the first frame is not recorded but the one
    /// from the finishing frame is. Repeats in a row are dropped, and the frame limit stops a
    /// reveal that never finishes.
    /// </summary>
    private static List<string> Shown(HeadlessHost host, TypewriterShader reveal, int frames, float delta)
    {
        var seen = new List<string>();
        for (var i = 0; i < frames && reveal.State != TypewriterShader.WriterState.Finished; i++)
        {
            host.Step(delta);
            if (seen.Count == 0 || seen[^1] != reveal.Label().text)
            {
                seen.Add(reveal.Label().text);
            }
        }
        return seen;
    }

    [Fact]
    public void A_character_every_twentieth_of_a_second_and_punctuation_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var reveal = HudFixture.Reveal();
        Assert.Equal(0.05f, reveal.ThickTimePeriod);
        // 16 a second over frames of 1/64 s keeps the clock exact: a letter every fourth frame.
        reveal.charactersPerSecond = 16f;
        // A power of two is exact in binary, so four frames add up to exactly 1/16 s and rounding
        // cannot shift a letter by a frame.
        host.Step(1f / 64f);
        reveal.BeginDisplayMode("ab, c", []);
        var changes = new List<(int Frame, string Text)>();
        // Frames count from 1 after the start. The space comes in frame 10, so "c" follows four
        // frames later in 14, and the break added at the end comes in 15.
        for (var f = 1; f <= 40 && reveal.State != TypewriterShader.WriterState.Finished; f++)
        {
            var before = reveal.Label().text;
            host.Step(1f / 64f);
            if (reveal.Label().text != before)
            {
                changes.Add((f, reveal.Label().text));
            }
        }

        // Letters wait out a whole period each; the comma and the space follow the letter before them one frame later.
        Assert.Equal(
            [(4, "a"), (8, "ab"), (9, "ab,"), (10, "ab, "), (14, "ab, c"), (15, "ab, c\n")],
            changes);
        Assert.Equal(TypewriterShader.WriterState.Finished, reveal.State);
    }

    [Fact]
    public void A_colour_element_stays_closed_at_every_step_and_its_closing_tag_goes_with_the_next_character()
    {
        using var host = new HeadlessHost();
        var reveal = HudFixture.Reveal();
        reveal.BeginDisplayMode("<color=red>Hi</color> yo", []);

        // The step equals the default period of 0.05 s, so each frame can bring a character.
        var seen = Shown(host, reveal, 200, 0.05f);

        Assert.Equal(
            [
                "<color=red>H</color>",
                "<color=red>Hi</color>",
                "<color=red>Hi</color> ",
                "<color=red>Hi</color> y",
                "<color=red>Hi</color> yo",
                "<color=red>Hi</color> yo\n",
            ],
            seen);
    }

    /// <summary>
    /// The rows leave out the added line break, which the assertion appends. The last row has the
    /// same word plain and in bold, so the plain "Hi" must come out untagged although an element
    /// with that content follows.
    /// </summary>
    [Theory]
    [InlineData("<b><i>x</i>y</b>z", new[] { "<b><i>x</i></b>", "<b><i>x</i>y</b>", "<b><i>x</i>y</b>z" })]
    [InlineData("<b>x<i>y</i>z</b>", new[] { "<b>x</b>", "<b>x<i>y</i></b>", "<b>x<i>y</i>z</b>" })]
    [InlineData("<b>A</b><i>B</i>", new[] { "<b>A</b>", "<b>A</b><i>B</i>" })]
    [InlineData("say Hi <b>Hi</b>", new[] { "s", "sa", "say", "say ", "say H", "say Hi", "say Hi ", "say Hi <b>H</b>", "say Hi <b>Hi</b>" })]
    public void Nested_and_adjacent_elements_are_never_split(string text, string[] expected)
    {
        using var host = new HeadlessHost();
        var reveal = HudFixture.Reveal();
        reveal.BeginDisplayMode(text, []);

        var seen = Shown(host, reveal, 400, 0.05f);

        Assert.Equal([.. expected, expected[^1] + "\n"], seen);
    }

    [Fact]
    public void The_fourth_line_break_drops_the_first_line()
    {
        using var host = new HeadlessHost();
        var reveal = HudFixture.Reveal(setUp: r => r.maxLinesDisplayed = 3);
        reveal.BeginDisplayMode("a\nb\nc\nd\ne", []);

        var seen = Shown(host, reveal, 400, 0.05f);

        // A limit of 3 allows three breaks, that is four lines at once. The break after "d" would
        // be the fourth, so "a" goes in the same step and the text with both never appears.
        Assert.Contains("a\nb\nc\nd", seen);
        Assert.DoesNotContain("a\nb\nc\nd\n", seen);
        Assert.Equal("b\nc\nd\ne", reveal.Label().text);
    }

    [Fact]
    public void Finishing_at_once_shows_the_whole_text_with_the_added_break_and_no_trigger_tag()
    {
        using var host = new HeadlessHost();
        var observer = new GameObject("Observer").AddComponent<TriggerProbe>();
        var reveal = HudFixture.Reveal(setUp: r =>
        {
            r.useTriggers = true;
            r.triggers = ["beat"];
            r.triggerObservers = [observer.GameObject];
        });
        var finished = 0;
        reveal.onFinished.AddListener(() => finished++);
        var heard = new List<string>();
        reveal.onTriggerEncountered.AddListener(heard.Add);
        reveal.BeginDisplayMode("Go<beat> on", []);
        // One step shows only "G", so the tag is still ahead when the reveal is cut short.
        // Finishing must then raise the trigger itself, once to the event's listeners and once to
        // the observer.
        host.Step(0.05f);
        Assert.Equal("G", reveal.Label().text);

        reveal.FinishImmediate();

        Assert.Equal("Go on\n", reveal.Label().text);
        Assert.Equal(["beat"], heard);
        Assert.Equal(["beat"], observer.Names);
        Assert.Equal(1, finished);
        Assert.False(reveal.IsInProgress);
    }

    [Fact]
    public void A_trigger_tag_is_never_shown_while_typing()
    {
        using var host = new HeadlessHost();
        var reveal = HudFixture.Reveal(setUp: r =>
        {
            r.useTriggers = true;
            r.triggers = ["beat"];
        });
        reveal.BeginDisplayMode("ab<beat>cd", []);

        var seen = Shown(host, reveal, 400, 0.05f);

        // Looks for the bare word, so a tag shown only in part up to its name would be caught as
        // well.
        Assert.All(seen, s => Assert.DoesNotContain("beat", s));
        Assert.Equal("abcd\n", seen[^1]);
    }

    [Fact]
    public void Long_text_breaks_at_spaces_to_fit_the_label()
    {
        using var host = new HeadlessHost();
        // 7 px a character: 8 characters fit in 60 px.
        var reveal = HudFixture.Reveal(width: 60f);
        reveal.BeginDisplayMode("one two three go", []);
        reveal.FinishImmediate();

        // "one two" takes 49 px, while adding "three" would need 13 characters or 91 px. "three
        // go" is exactly 8 characters, 56 px, and stays whole.
        Assert.Equal("one two\nthree go", reveal.fullText);
    }

    [Fact]
    public void The_fade_wraps_each_new_character_until_it_is_opaque()
    {
        using var host = new HeadlessHost();
        var reveal = HudFixture.Reveal(setUp: r =>
        {
            // A fade of 0.2 s lasts four steps of 0.05 s, so "a" is still fading when "b" appears
            // and both carry a tag of their own.
            r.fadeManager.enabled = true;
            r.fadeManager.fadeInTime = 0.2f;
        });
        reveal.Label().color = Color.White;
        reveal.BeginDisplayMode("ab", []);

        host.Step(0.05f);
        // The pattern fixes the white of the label and leaves the two alpha digits open, so it
        // does not depend on the exact course of the fade.
        Assert.Matches("^<color=#FFFFFF[0-9A-F]{2}>a</color>$", reveal.Label().text);
        host.Step(0.05f);
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(reveal.Label().text, "^<color=#FFFFFF[0-9A-F]{2}>a</color><color=#FFFFFF[0-9A-F]{2}>b</color>$"), reveal.Label().text);

        // Twenty steps, far more than two letters and their fades take; once opaque, the letters
        // stand without tags.
        host.RunSeconds(1f, 0.05f);
        Assert.Equal("ab\n", reveal.Label().text);
        Assert.Equal(TypewriterShader.WriterState.Finished, reveal.State);
    }

    [Fact]
    public void Without_a_label_nothing_starts_and_the_reason_is_logged()
    {
        using var host = new HeadlessHost();
        var reveal = new GameObject("Bare").AddComponent<TypewriterShader>();

        reveal.BeginDisplayMode("x", []);

        Assert.Equal(TypewriterShader.WriterState.None, reveal.State);
        Assert.Contains(host.Log!.Entries, e => e.Message.Contains("there is no Text component attached", StringComparison.Ordinal) && e.Message.Contains("'Bare'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("<color=red>x", "ff0000")]
    [InlineData("<color=#12AB34>x", "12AB34")]
    [InlineData("<color=invisible>x", "00000000")]
    public void Colour_codes_come_from_hex_and_named_colours(string text, string code)
    {
        // The text is doubled so that the same tag occurs twice, yet one code is expected: repeats
        // are dropped. A hex code keeps its own letter case.
        Assert.Equal([code], RichTextUtils.ExtractColorTags(text + text));
    }

    /// <summary>
    /// Only the outermost pair goes: the second row keeps its inner italic element, and text
    /// without tags comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Hi</color>", "Hi")]
    [InlineData("<b><i>x</i>y</b>", "<i>x</i>y")]
    [InlineData("plain", "plain")]
    public void The_inner_text_loses_its_outer_tags(string element, string inner) => Assert.Equal(inner, RichTextUtils.ExtractExpression(element));

    private sealed class TriggerProbe : Behaviour
    {
        public List<string> Names { get; } = [];

        /// <summary>
        /// The reveal is given just the GameObject and this class implements no interface, so the
        /// method is found by its name and must keep it.
        /// </summary>
        public void OnTypewriterTrigger_Encountered(string name) => Names.Add(name);
    }
}
