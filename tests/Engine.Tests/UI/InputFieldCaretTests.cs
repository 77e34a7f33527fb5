/*
 * Pins down an input field's caret: where keys and typed text put it, when it blinks and which
 * rectangle it fills. The field tests start from Focused, which builds a canvas with one field and
 * clicks it; they then feed keys through the host's simulated input and step frames before reading
 * the field. Input is set first and a stepped frame delivers it, so the order of those two matters
 * throughout. The layout theory needs no field and asks a TextLayout for caret places directly.
 */
using System.Numerics;
using Velta.Engine.UI;

namespace Velta.Engine.Tests.UI;

public class InputFieldCaretTests
{
    // The default measurer advances every character half its size: 10 px at size 20.
    private const int Size = 20;

    /// <summary>
    /// The text is set before the click, so a test starts with the caret behind the last character.
    /// The returned host belongs to the caller, who must dispose it.
    /// </summary>
    private static (HeadlessHost Host, InputField Field, Text Label) Focused(string text = "", InputField.ContentType content = InputField.ContentType.Standard)
    {
        var host = new HeadlessHost();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var field = UiFixture.Add<InputField>("Field", canvas, 0, 0, 300, 30);
        field.GameObject.AddComponent<Image>();
        var label = UiFixture.Add<Text>("Label", field, 4, 0, 290, 30);
        label.FontSize = Size;
        label.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = label;
        field.Content = content;
        field.Text = text;
        // (10, 10) lies inside the 300 by 30 field at the canvas corner. The assert after it stops
        // a test early if the click gave no focus, as keys would then go nowhere.
        UiFixture.Click(host, new Vector2(10, 10));
        Assert.True(field.IsFocused);
        return (host, field, label);
    }

    /// <summary>
    /// Hands over the whole string at once and steps a single frame, so several characters arrive
    /// in the same frame.
    /// </summary>
    private static void Type(HeadlessHost host, string typed)
    {
        host.Input.Type(typed);
        host.Step();
    }

    // Keys: L R H(ome) E(nd) D(elete) B(ackspace); any other character is typed.
    [Theory]
    [InlineData("", "abc", "abc", 3)]
    [InlineData("abc", "LLX", "aXbc", 2)]
    [InlineData("abc", "LLB", "bc", 0)]
    [InlineData("abc", "LLD", "ac", 1)]
    [InlineData("abc", "HD", "bc", 0)]
    [InlineData("abc", "HBLL", "abc", 0)]
    [InlineData("abc", "RRD", "abc", 3)]
    [InlineData("abc", "HXE Y", "Xabc Y", 6)]
    [InlineData("", "ab\ncd", "", 0)]
    public void Keys_move_the_caret_and_edits_happen_where_it_stands(string start, string keys, string expected, int caret)
    {
        var (host, field, _) = Focused(start);
        // A variable from a deconstructed tuple cannot be declared with using, so a second name
        // disposes the host when the test ends, also after a failed assert.
        using var _host = host;
        // The rows count from the end of the text. "LLX" on "abc" goes 3, 2, 1 and inserts there,
        // giving "aXbc" with the caret at 2. "LLD" also stops at 1, but Delete takes the "b" ahead
        // and leaves the caret where it is.
        Assert.Equal(start.Length, field.CaretPosition);
        foreach (var k in keys)
        {
            switch (k)
            {
                case 'L': UiFixture.Tap(host, KeyCode.LeftArrow); break;
                case 'R': UiFixture.Tap(host, KeyCode.RightArrow); break;
                case 'H': UiFixture.Tap(host, KeyCode.Home); break;
                case 'E': UiFixture.Tap(host, KeyCode.End); break;
                case 'D': UiFixture.Tap(host, KeyCode.Delete); break;
                // Backspace reaches the field as a typed character, while Delete is a key press.
                case 'B': Type(host, "\b"); break;
                default: Type(host, k.ToString()); break;
            }
        }
        // The row with a line break is judged here against "ab" and returns before its expected
        // and caret arguments are compared.
        if (keys.Contains('\n', StringComparison.Ordinal))
        {
            // Return ended the edit after "ab": the rest went nowhere, the field keeps what it had.
            Assert.False(field.IsFocused);
            Assert.Equal("ab", field.Text);
            return;
        }
        Assert.Equal(expected, field.Text);
        Assert.Equal(caret, field.CaretPosition);
    }

    [Fact]
    public void Text_set_by_code_puts_the_caret_at_its_end_and_a_number_takes_its_minus_only_in_front()
    {
        var (host, field, _) = Focused("12", InputField.ContentType.IntegerNumber);
        using var _host = host;
        // From 2 the caret goes to 1, between the digits, where a minus is refused.
        UiFixture.Tap(host, KeyCode.LeftArrow);
        Type(host, "-");
        Assert.Equal("12", field.Text);
        UiFixture.Tap(host, KeyCode.Home);
        Type(host, "-");
        // The accepted minus left the caret behind it. Going Home again tries a second minus at
        // index 0, which is refused because the text already begins with one.
        UiFixture.Tap(host, KeyCode.Home);
        Type(host, "-");
        Assert.Equal("-12", field.Text);

        UiFixture.Tap(host, KeyCode.Home);
        // The caret is at 0 when the text is replaced, so reading 12, the length of "history
        // line", shows that the setter moved it. An index beyond the text, such as 99, is then cut
        // back to that length.
        field.Text = "history line";
        Assert.Equal(12, field.CaretPosition);
        field.CaretPosition = 99;
        Assert.Equal(12, field.CaretPosition);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay()
    {
        var (host, field, _) = Focused("abcdefghijklmnopqrstuvwxyz");
        using var _host = host;
        host.Input.Press(KeyCode.LeftArrow);
        host.Step();
        // The press itself moves the caret once, from 26 to 25, in its first frame.
        Assert.Equal(25, field.CaretPosition);
        host.RunSeconds(0.4f);
        Assert.Equal(25, field.CaretPosition);
        // Six repeats from 25 would end at 19; the range allows two more or fewer for frame
        // timing.
        host.RunSeconds(0.3f);
        // 0.2 s of repeats at 30 a second, one a frame at most.
        Assert.InRange(field.CaretPosition, 17, 21);
        host.Input.Release(KeyCode.LeftArrow);
        host.Step();
        var stopped = field.CaretPosition;
        host.RunSeconds(0.5f);
        Assert.Equal(stopped, field.CaretPosition);
    }

    [Fact]
    public void The_caret_blinks_on_the_unscaled_clock_and_shows_again_on_typing()
    {
        var (host, field, _) = Focused();
        using var _host = host;
        // With scaled time stopped, only the unscaled clock can make the caret change.
        Time.TimeScale = 0f;
        var on = 0;
        var off = 0;
        var changes = 0;
        var last = field.IsCaretVisible;
        Assert.True(last, "shown as soon as the field is focused");
        // 0.01 s steps over 3 s: on, off, on, off, on and into the third off phase.
        for (var i = 0; i < 300; i++)
        {
            host.Step(0.01f);
            var v = field.IsCaretVisible;
            on += v ? 1 : 0;
            off += v ? 0 : 1;
            changes += v != last ? 1 : 0;
            last = v;
        }
        // Five changes in 3 s fit a phase slightly over half a second. At about 0.53 s, three full
        // on phases make some 159 samples and the off phases share the other 141.
        Assert.Equal(5, changes);
        Assert.InRange(on, 156, 160);
        Assert.InRange(off, 140, 144);

        // Hidden now, part way through an off phase; typing brings it back at once and for a whole phase.
        host.Step(0.05f);
        Assert.False(field.IsCaretVisible);
        Type(host, "a");
        Assert.True(field.IsCaretVisible);
        // Still shown after 0.5 s and gone after another 0.05 s: typing restarted the phase
        // instead of only showing the caret for what was left of it.
        host.Step(0.5f);
        Assert.True(field.IsCaretVisible);
        host.Step(0.05f);
        Assert.False(field.IsCaretVisible);
        UiFixture.Tap(host, KeyCode.LeftArrow);
        Assert.True(field.IsCaretVisible, "moving the caret shows it too");

        Type(host, "\n");
        Assert.False(field.IsFocused);
        Assert.False(field.IsCaretVisible);
        // The list is static, so a field that stayed in it after its edit ended would be seen by
        // later tests.
        Assert.Empty(InputField.FocusedFields);
    }

    [Fact]
    public void The_caret_stands_at_its_character_in_the_text_rectangle()
    {
        var (host, field, label) = Focused();
        using var _host = host;
        // An empty text still has a caret rectangle, at the left edge and as high as a full line.
        Assert.True(field.TryGetCaretRect(out var empty));
        var rect = label.RectTransform.Rect;
        Assert.Equal(rect.XMin, empty.XMin, 3);
        // Middle-left: one line of size 20 centred in the 30 px rectangle.
        Assert.Equal(rect.Center.Y + (Size * 0.5f), empty.YMax, 3);
        Assert.Equal(Size, empty.Height, 3);
        Assert.InRange(empty.Width, 1f, 3f);

        Type(host, "abcd");
        UiFixture.Tap(host, KeyCode.LeftArrow);
        Assert.True(field.TryGetCaretRect(out var inside));
        // Left from the end of "abcd" gives index 3, and three characters of 10 px put the caret
        // 30 px from the left edge.
        Assert.Equal(rect.XMin + (3 * Size * 0.5f), inside.XMin, 3);
        Assert.Equal(empty.YMax, inside.YMax, 3);
        UiFixture.Tap(host, KeyCode.End);
        Assert.True(field.TryGetCaretRect(out var end));
        Assert.Equal(rect.XMin + (4 * Size * 0.5f), end.XMin, 3);
    }

    // Carets in a 100 px wide text at size 20 (10 px a character), line height 20, top at 0.
    [Theory]
    [InlineData("abc", TextAnchor.UpperLeft, 0, 0f, 0)]
    [InlineData("abc", TextAnchor.UpperLeft, 3, 30f, 0)]
    [InlineData("abc", TextAnchor.UpperRight, 0, 70f, 0)]
    [InlineData("", TextAnchor.UpperCenter, 0, 50f, 0)]
    [InlineData("", TextAnchor.UpperRight, 0, 100f, 0)]
    [InlineData("ab\ncd", TextAnchor.UpperLeft, 2, 20f, 0)]
    [InlineData("ab\ncd", TextAnchor.UpperLeft, 3, 0f, 1)]
    [InlineData("ab\n", TextAnchor.UpperLeft, 3, 0f, 1)]
    [InlineData("ab\n\ncd", TextAnchor.UpperRight, 3, 100f, 1)]
    // Wrapped after "hello ": the caret before "world" starts the second line.
    [InlineData("hello world", TextAnchor.UpperLeft, 6, 0f, 1)]
    [InlineData("hello world", TextAnchor.UpperLeft, 11, 50f, 1)]
    [InlineData("abcdefghijkl", TextAnchor.UpperLeft, 10, 0f, 1)]
    public void A_caret_index_maps_to_its_place_in_the_layout(string text, TextAnchor alignment, int index, float x, int line)
    {
        var layout = new TextLayout();
        var settings = new TextSettings { Font = Font.Default, FontSize = 20, Color = Color.White, Alignment = alignment, LineSpacing = 1f };
        layout.Build(text, settings, new Rect(0, -100, 100, 100), new FixedAdvanceMeasurer());
        Assert.True(layout.TryGetCaret(index, out var top, out var height));
        Assert.Equal((x, -20f * line, 20f), (top.X, top.Y, height));
    }

    [Fact]
    public void Blinking_a_focused_field_allocates_nothing()
    {
        var (host, field, _) = Focused("steady");
        using var _host = host;
        // Lets first-use work such as compiling methods and growing buffers happen before anything
        // is counted.
        host.RunFrames(120);
        var fewest = long.MaxValue;
        // The smallest of three windows is judged: a stray allocation in one of them is forgiven,
        // while one that recurs shows in all three.
        for (var window = 0; window < 3; window++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++)
            {
                // Sixty steps of 0.05 s make 3 s per window, enough to pass through both shown and
                // hidden phases.
                host.Step(0.05f);
                _ = field.IsCaretVisible;
                _ = field.TryGetCaretRect(out _);
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        Assert.Equal(0, fewest);
    }
}
