/*
 * Drives message boxes and the yes/no, yes/no/cancel, OK and custom dialogs through a headless
 * host, and checks their layout, their answers and how their results finish. A test builds a
 * canvas with Screen, opens a dialog, finds the box by name with Box and answers it with
 * ClickButton or the keyboard. Layout must run before a click, because the click point is read
 * from the laid-out rectangle of the button. Dialogs opened through Dialog depend on the static
 * UIGenerationSettings.instance, so those tests assign it first, while Dialog_MessageBox.Create
 * takes its settings as an argument.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class DialogTests
{
    /// <summary>One line of any text is 60 high, so a short message measures 60.</summary>
    private sealed class SixtyHighLines : ITextMeasurer
    {
        /// <summary>
        /// One unit per character keeps a short message far below the 380 wide text area, so it
        /// stays on a single line.
        /// </summary>
        public float GetAdvance(Font font, int size, FontStyle style, int codepoint) => 1f;

        public float GetLineHeight(Font font, int size) => 60f;
    }

    /// <summary>
    /// Builds a new object on each call, so a test can change its copy without affecting a later
    /// box. The width is fixed at 400, and with a margin of 10 on both sides 380 remain for the
    /// content; the zero height leaves the box to follow its text.
    /// </summary>
    private static UIGenerationSettings Settings() => new()
    {
        id = 900501,
        internalName = "TestDialogs",
        _defaultDialogSize = new Vector2(400, 0),
        _defaultMargin = new Vector2(10, 10),
        _defaultButtonSize = new Vector2(0, 40),
    };

    /// <summary>
    /// Needs a live host, so tests create that first. The layout pass and the frame let the empty
    /// canvas settle before a dialog is put on it.
    /// </summary>
    private static Canvas Screen(HeadlessHost host)
    {
        WidgetFixture.Events();
        var canvas = WidgetFixture.Canvas();
        CanvasUpdate.Run();
        host.Step();
        return canvas;
    }

    /// <summary>
    /// Looks the box up by object name under the canvas. With two boxes open it could return the
    /// older one, so tests that open a second box step a frame first to let the destroyed one go.
    /// </summary>
    private static Dialog_MessageBox Box(Canvas canvas) => canvas.Transform.Find(nameof(Dialog_MessageBox))!.GetComponent<Dialog_MessageBox>()!;

    private static RectTransform Part(Dialog_MessageBox box, string path) => box.Transform.Find(path)!.GetComponent<RectTransform>()!;

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their average is the middle of the rectangle.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>
    /// The index follows the order of the options, and mouse 0 is the left button, 1 the right. The
    /// layout pass comes first because a newly built button has no final position yet, and the
    /// click would miss it.
    /// </summary>
    private static void ClickButton(HeadlessHost host, Dialog_MessageBox box, int index, int mouse = 0)
    {
        CanvasUpdate.Run();
        WidgetFixture.Click(host, Centre(box.buttons[index].rectTransform!), mouse);
    }

    [Fact]
    public void The_box_fits_its_text_above_the_button_row()
    {
        using var host = new HeadlessHost();
        // Has to be in place before the box is created, since the height of the box comes from the
        // measured text.
        TextMeasuring.Current = new SixtyHighLines();
        var canvas = Screen(host);
        Dialog_MessageBox.Create(canvas.Transform, "Quit?", Settings(), [("Yes", true), ("No", false)]);
        var box = Box(canvas);
        var parent = Part(box, "Parent");
        // The height adds up as 10 margin, 40 button row, 80 text area and 10 margin, which makes
        // 140.
        Assert.Equal(new Vector2(400, 140), parent.Size);
        var row = Part(box, "Parent/buttonParent");
        Assert.Equal(new Vector2(380, 40), row.Size);
        // Half the row height plus the bottom margin, 20 + 10, puts the row's middle at 30.
        Assert.Equal(30f, row.AnchoredPosition.Y);
        var text = Part(box, "Parent/dialogText");
        Assert.Equal(new Vector2(380, 80), text.Size);
        Assert.Equal(new Vector2(0, 20), text.AnchoredPosition);
        Assert.NotNull(box.Transform.Find("img_inputeater"));

        // Blocker under the box; inside it background, text, then buttons.
        Assert.Equal(["img_background", "dialogText", "buttonParent"], Children(parent.Transform));
        Assert.Equal(["img_inputeater", "Parent"], Children(box.Transform));
    }

    private static string[] Children(Transform t) => [.. Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject.Name)];

    [Fact]
    public void Cancel_succeeds_without_a_value_and_ok_gives_true()
    {
        using var host = new HeadlessHost();
        var canvas = Screen(host);
        UIGenerationSettings.instance = Settings();
        var answer = Dialog.DoDialog_YesNoCancel(canvas.Transform, "Save?", "Yes", "No", "Cancel");
        var box = Box(canvas);
        ClickButton(host, box, 2);
        Assert.True(answer.IsDone);
        // Cancel counts as a successful answer with a null value. That keeps it apart from No,
        // which gives false, and from a box destroyed unanswered, which finishes without success.
        Assert.True(answer.IsSuccess);
        Assert.Null(answer.Value);
        // The box is gone only once a frame has passed after the click.
        host.Step();
        Assert.False(EngineObject.IsAlive(box));

        var ok = (IAsynchronousResult<bool>)Dialog.DoDialog_Ok(canvas.Transform, "Done", "OK");
        ClickButton(host, Box(canvas), 0);
        Assert.True(ok.IsSuccess);
        Assert.True(ok.Value);
    }

    [Fact]
    public void A_right_click_does_not_answer_and_no_takes_false()
    {
        using var host = new HeadlessHost();
        var canvas = Screen(host);
        UIGenerationSettings.instance = Settings();
        var answer = Dialog.DoDialog_YesNo(canvas.Transform, "Quit?", "Yes", "No");
        var box = Box(canvas);
        ClickButton(host, box, 1, mouse: 1);
        Assert.False(answer.IsDone);
        // Clicking the same spot with the left button shows that the earlier click had hit the
        // button and was ignored for its mouse button alone.
        ClickButton(host, box, 1);
        // Success is checked as well, because false on its own could also be the default value of
        // a failed result.
        Assert.True(answer.IsSuccess);
        Assert.False(answer.Value);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void Custom_options_get_equal_buttons_in_order(int count)
    {
        using var host = new HeadlessHost();
        var canvas = Screen(host);
        UIGenerationSettings.instance = Settings();
        // With three options the middle one is null, which must still get a button, shown with
        // empty text.
        var options = new[] { "red", null, "blue" }[..count];
        var answer = Dialog.DoDialog_Custom(canvas.Transform, "Colour?", options);
        CanvasUpdate.Run();
        var box = Box(canvas);
        Assert.Equal(count, box.buttons.Length);
        // The row's 380 are shared equally and each button gives up 10: three options get about
        // 116.67 each, a single one gets 370.
        var width = (380f / count) - 10f;
        var lefts = box.buttons.Select(b => Centre(b.rectTransform!).X).ToArray();
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(width, box.buttons[i].rectTransform!.Size.X, 3);
            Assert.Equal(options[i] ?? "", box.buttons[i].GetComponentInChildren<UIText>()!.text);
        }
        // Centres that already stand in ascending order prove that the buttons run from left to
        // right in option order.
        Assert.Equal(lefts.Order(), lefts);
        ClickButton(host, box, count - 1);
        Assert.Equal(options[count - 1], answer.Value);
    }

    [Fact]
    public void A_custom_dialog_without_options_is_refused_with_an_error_and_a_finished_failed_result()
    {
        using var host = new HeadlessHost();
        var canvas = Screen(host);
        UIGenerationSettings.instance = Settings();

        var plain = Dialog.DoDialog_Custom(canvas.Transform, "Pick one", Array.Empty<string>());
        var labelled = Dialog.DoDialog_Custom(canvas.Transform, "Pick one", Array.Empty<(string, int)>());

        // A refused dialog still returns a finished result, so a caller waiting for an answer is
        // not left hanging.
        Assert.All(new IAsynchronousResult[] { plain, labelled }, r => Assert.True(r.IsDone && !r.IsSuccess));
        Assert.Null(canvas.Transform.Find(nameof(Dialog_MessageBox)));
        Assert.Equal(2, host.Log!.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("at least one option", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_box_destroyed_otherwise_finishes_its_result_without_success()
    {
        using var host = new HeadlessHost();
        var canvas = Screen(host);
        var answer = Dialog_MessageBox.Create(canvas.Transform, "Quit?", Settings(), [("Yes", true)]);
        EngineObject.Destroy(Box(canvas).GameObject);
        // Destruction takes effect with the frame, so the result is read after the step; Despawn
        // below finishes its result at once.
        host.Step();
        Assert.True(answer.IsDone);
        Assert.False(answer.IsSuccess);

        var again = Dialog_MessageBox.Create(canvas.Transform, "Quit?", Settings(), [("Yes", true)]);
        Box(canvas).Despawn();
        Assert.True(again.IsDone);
        Assert.False(again.IsSuccess);
    }

    [Fact]
    public void Without_settings_the_box_logs_and_still_shows_clickable_buttons()
    {
        using var host = new HeadlessHost();
        var canvas = Screen(host);
        // The instance is static and may still hold settings from another test, so it is cleared
        // explicitly.
        UIGenerationSettings.instance = null;
        var answer = Dialog.DoDialog_YesNo(canvas.Transform, "Quit?", "Yes", "No");
        Assert.Contains(host.Log!.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no UIGenerationSettings", StringComparison.Ordinal));
        var box = Box(canvas);
        CanvasUpdate.Run();
        Assert.True(box.buttons[0].rectTransform!.Size.X > 0 && box.buttons[0].rectTransform!.Size.Y > 0);
        ClickButton(host, box, 0);
        Assert.True(answer.Value);
    }

    [Fact]
    public void Without_the_input_blocker_clicks_beside_the_box_reach_what_lies_behind()
    {
        using var host = new HeadlessHost();
        var canvas = Screen(host);
        var clicked = 0;
        var behind = WidgetFixture.Button("Behind", canvas, 10, 10);
        behind.AddClickEvent(() => clicked++, PointerEventData.InputButton.Left, true);
        var settings = Settings();
        settings._useBackgroundInputEater = false;
        Dialog_MessageBox.Create(canvas.Transform, "Quit?", settings, [("Yes", true)]);
        Assert.Null(Box(canvas).Transform.Find("img_inputeater"));
        CanvasUpdate.Run();
        // The point lies over the button behind and outside the box, so only a blocker could keep
        // the click away.
        WidgetFixture.Click(host, new Vector2(50, 30));
        Assert.Equal(1, clicked);

        EngineObject.Destroy(Box(canvas).GameObject);
        host.Step();
        Dialog_MessageBox.Create(canvas.Transform, "Quit?", Settings(), [("Yes", true)]);
        CanvasUpdate.Run();
        WidgetFixture.Click(host, new Vector2(50, 30));
        // The count stays at 1, because the second box was built with the blocker and it swallowed
        // the click.
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void The_keyboard_moves_between_the_options_and_return_answers()
    {
        using var host = new HeadlessHost();
        var canvas = Screen(host);
        UIGenerationSettings.instance = Settings();
        var answer = Dialog.DoDialog_YesNo(canvas.Transform, "Quit?", "Yes", "No");
        CanvasUpdate.Run();
        host.Step();
        // Press and release each get their own frame, so the input is seen as separate key
        // strokes. One move to the right lands on No, hence the false answer.
        host.Input.Press(KeyCode.RightArrow);
        host.Step();
        host.Input.Release(KeyCode.RightArrow);
        host.Step();
        host.Input.Press(KeyCode.Return);
        host.Step();
        host.Input.Release(KeyCode.Return);
        host.Step();
        Assert.True(answer.IsSuccess);
        Assert.False(answer.Value);
    }
}
