/*
 * Checks which objects hear about pointer, wheel and keyboard input, and how buttons, toggles,
 * scroll views and input fields answer it. A test builds its canvas with UiFixture, changes the
 * simulated input and steps the host, as events are sent while a frame runs. Probe components
 * write what they hear into one static journal, and Drain returns and empties it between actions.
 * The journal outlives a test, so the tests that read it clear it first.
 */
using System.Numerics;
using Velta.Engine.UI;

namespace Velta.Engine.Tests.UI;

public class UiEventTests
{
    /// <summary>
    /// The image gives the pointer something to hit, and the probe on the same object records its
    /// events under the given name.
    /// </summary>
    private static Probe ProbeImage(string name, Component parent, float x, float y, float w, float h)
    {
        var img = UiFixture.Add<Image>(name, parent, x, y, w, h);
        return img.GameObject.AddComponent<Probe>();
    }

    /// <summary>
    /// Copies before clearing, because the journal is one live list and returning it directly would
    /// hand the caller an empty one. Each call therefore covers only what happened since the last.
    /// </summary>
    private static List<string> Drain()
    {
        var copy = Probe.Journal.ToList();
        Probe.Journal.Clear();
        return copy;
    }

    [Fact]
    public void A_click_reaches_only_the_top_most_raycast_target()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        ProbeImage("Under", canvas, 0, 0, 200, 200);
        ProbeImage("Over", canvas, 50, 50, 100, 100);
        // Added last, the label lies above "Over" with the same rectangle. Only its switched-off
        // RaycastTarget lets the click through to "Over".
        var label = UiFixture.Add<Image>("Label", canvas, 50, 50, 100, 100);
        label.RaycastTarget = false;

        // (100, 100) is inside both panels. Hover comes first because the click begins with a
        // frame that only moves the pointer, and the click event follows the release.
        UiFixture.Click(host, new Vector2(100, 100));
        Assert.Equal(["Over.Enter", "Over.DownLeft", "Over.UpLeft", "Over.ClickLeft"], Drain());

        // "Over" starts at 50, so (20, 20) hits "Under" alone. The old target hears its exit
        // before the new one hears its enter.
        UiFixture.Click(host, new Vector2(20, 20), button: 1);
        Assert.Equal(["Over.Exit", "Under.Enter", "Under.DownRight", "Under.UpRight", "Under.ClickRight"], Drain());
    }

    [Fact]
    public void A_raycast_filter_lets_hits_pass_through_to_what_lies_beneath()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        ProbeImage("Under", canvas, 0, 0, 200, 200);
        var over = ProbeImage("Over", canvas, 0, 0, 200, 200);
        // The filter sits on "Over" only. At x = 50 it accepts the hit; at x = 150 it refuses, and
        // the search goes on to "Under" instead of ending with no target.
        var filter = over.GameObject.AddComponent<LeftHalfOnly>();

        UiFixture.Click(host, new Vector2(50, 50));
        Assert.Contains("Over.ClickLeft", Drain());
        UiFixture.Click(host, new Vector2(150, 50));
        Assert.Contains("Under.ClickLeft", Drain());

        // A disabled filter does not veto.
        filter.Enabled = false;
        UiFixture.Click(host, new Vector2(151, 50));
        Assert.Contains("Over.ClickLeft", Drain());
    }

    /// <summary>
    /// The panels it is used on run from x = 0 to 200, so 100 is their middle; a point at exactly
    /// 100 is refused.
    /// </summary>
    private sealed class LeftHalfOnly : UIBehaviour, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => screenPoint.X < 100;
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_wins_over_hierarchy_order()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        UiFixture.Events();
        // "Front" is created before "Back" and would lose by hierarchy order, so its win can only
        // come from the sorting order.
        var front = UiFixture.Canvas("Front", sortingOrder: 5);
        var back = UiFixture.Canvas("Back", sortingOrder: 0);
        ProbeImage("FrontPanel", front, 0, 0, 100, 100);
        ProbeImage("BackPanel", back, 0, 0, 100, 100);

        UiFixture.Click(host, new Vector2(10, 10));
        Assert.Contains("FrontPanel.ClickLeft", Drain());

        // -1 is below the other canvas's 0. The change counts from the next click on, without
        // rebuilding either canvas.
        front.SortingOrder = -1;
        UiFixture.Click(host, new Vector2(12, 12));
        Assert.Contains("BackPanel.ClickLeft", Drain());
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_passes_nothing_to_its_children()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        var events = UiFixture.Events();
        var canvas = UiFixture.Canvas();
        ProbeImage("Under", canvas, 0, 0, 200, 200);
        var panel = UiFixture.Rect("Panel", canvas, 0, 0, 200, 200);
        // The group sits on the panel, yet it decides for the image inside it, which covers
        // "Under" completely.
        panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ProbeImage("Hidden", panel, 0, 0, 200, 200);

        UiFixture.Click(host, new Vector2(10, 10));
        Assert.DoesNotContain(Drain(), e => e.StartsWith("Hidden.", StringComparison.Ordinal));

        // The pointer still rests at (10, 10) above "Under". Without the canvas's raycaster
        // nothing there can be hit, and one frame later the event system reports no object under
        // the pointer.
        canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        host.Step();
        Assert.False(events.IsPointerOverGameObject());
    }

    [Fact]
    public void A_group_that_is_not_interactable_keeps_buttons_from_clicking_but_not_from_hearing()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Rect("Panel", canvas, 0, 0, 300, 300);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // Blocks the button's reaction but not the raycast: the button shows as Disabled and
        // raises no OnClick, while the probe on the same object still records the click.
        group.Interactable = false;
        var button = UiFixture.Button("Ok", panel, 10, 10);
        button.GameObject.AddComponent<Probe>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        UiFixture.Click(host, new Vector2(20, 20));
        Assert.Equal(0, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Contains("Ok.ClickLeft", Drain());

        // The button follows the group again without being touched itself, so the total after the
        // second click is 1.
        group.Interactable = true;
        UiFixture.Click(host, new Vector2(21, 21));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_enters_and_exits_in_pairs_along_the_parent_chain()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        // The panel has no graphic of its own. What it records reaches it as the parent of the
        // image that was hit.
        var panel = UiFixture.Rect("Panel", canvas, 0, 0, 300, 100);
        panel.GameObject.AddComponent<Probe>();
        ProbeImage("A", panel, 0, 0, 100, 100);
        ProbeImage("B", panel, 200, 0, 100, 100);

        // One frame per move, so each move yields its own set of enter and exit events.
        void MoveTo(float x, float y)
        {
            host.Input.MousePosition = new Vector2(x, y);
            host.Step();
        }

        MoveTo(500, 500);
        // The child hears the enter first, then its parent; leaving runs in the same order.
        MoveTo(50, 50);
        Assert.Equal(["A.Enter", "Panel.Enter"], Drain());
        MoveTo(60, 50);
        Assert.Empty(Drain());
        // "A" and "B" share the panel, so the pointer never left it. Only the two images record
        // something.
        MoveTo(250, 50);
        Assert.Equal(["A.Exit", "B.Enter"], Drain());
        MoveTo(500, 500);
        Assert.Equal(["B.Exit", "Panel.Exit"], Drain());
    }

    /// <summary>
    /// The threshold itself counts as a drag: with 10 set, 9 px stays a click and 10 px drags.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    [InlineData(30f, true)]
    public void A_drag_begins_only_past_the_threshold(float distance, bool drags)
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        UiFixture.Events().PixelDragThreshold = 10;
        var canvas = UiFixture.Canvas();
        ProbeImage("Handle", canvas, 0, 0, 200, 200);

        host.Input.MousePosition = new Vector2(50, 50);
        host.Step();
        host.Input.PressMouse();
        host.Step();
        // A single jump covers the whole distance, so one move has to be enough to both begin the
        // drag and report it.
        host.Input.MousePosition = new Vector2(50 + distance, 50);
        host.Step();
        host.Input.ReleaseMouse();
        host.Step();

        var log = Drain();
        Assert.Equal(drags, log.Contains("Handle.BeginDrag"));
        Assert.Equal(drags, log.Contains("Handle.EndDrag"));
        Assert.Equal(drags, log.Contains("Handle.Drag"));
        if (drags)
        {
            Assert.True(log.IndexOf("Handle.BeginDrag") < log.IndexOf("Handle.Drag"));
            // The release is recorded before the end of the drag, an order that handlers of both
            // events can meet in one frame.
            Assert.True(log.IndexOf("Handle.UpLeft") < log.IndexOf("Handle.EndDrag"));
        }
    }

    /// <summary>
    /// Builds a 100 by 100 view with content 300 high, which leaves 200 hidden. The content hangs
    /// from the view's top edge and is as wide as the view, so an anchored y of 0 shows its top and
    /// 200 its bottom.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content) ScrollView(Component canvas)
    {
        var view = UiFixture.Add<Image>("View", canvas, 0, 0, 100, 100);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 10f;
        var contentGo = new GameObject("Content");
        contentGo.Transform.SetParent(view.Transform, false);
        var content = contentGo.AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(.5f, 1);
        content.SizeDelta = new Vector2(0, 300);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// With a sensitivity of 10, one notch down moves the content 10 up. Fifty notches would give
    /// 500 and stop at the 200 that are hidden. One notch up would give -10: Clamped refuses it,
    /// Elastic returns to 0 and Unrestricted keeps it.
    /// </summary>
    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped, -1f, 10f)]
    [InlineData(ScrollRect.MovementType.Clamped, -50f, 200f)]
    [InlineData(ScrollRect.MovementType.Clamped, 1f, 0f)]
    [InlineData(ScrollRect.MovementType.Elastic, 1f, 0f)]
    [InlineData(ScrollRect.MovementType.Unrestricted, 1f, -10f)]
    public void The_wheel_scrolls_the_content_within_its_bounds(ScrollRect.MovementType movement, float notches, float expectedY)
    {
        using var host = new HeadlessHost();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var (scroll, content) = ScrollView(canvas);
        scroll.Movement = movement;
        // The wheel acts on what lies under the pointer, so the pointer is brought over the view a
        // frame earlier.
        host.Input.MousePosition = new Vector2(50, 50);
        host.Step();

        host.Input.Scroll(notches);
        host.Step();
        // Elastic content springs back over a few frames.
        host.RunSeconds(1f);

        // One decimal is compared, which leaves room for the tail of the elastic return.
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, content.AnchoredPosition.X);
    }

    [Fact]
    public void Dragging_the_view_moves_the_content_from_where_the_drag_began()
    {
        using var host = new HeadlessHost();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var (scroll, content) = ScrollView(canvas);
        scroll.Inertia = false;
        host.Input.MousePosition = new Vector2(50, 20);
        host.Step();
        host.Input.PressMouse();
        host.Step();
        // Moving 15 px starts the drag but does not yet shift the content. The 30 checked below is
        // 65 - 35, measured from this point, and not the 45 since the press.
        host.Input.MousePosition = new Vector2(50, 35);
        host.Step();
        host.Input.MousePosition = new Vector2(50, 65);
        host.Step();

        Assert.True(scroll.IsDragging);
        Assert.Equal(30f, content.AnchoredPosition.Y, 3);
        // 1 shows the top: 30 of the 200 hidden units are now above the view.
        Assert.Equal(.85f, scroll.VerticalNormalizedPosition, 3);
    }

    // Keys: D down, U up, R return. Expected: the selected object after each key ("-" for none).
    [Theory]
    [InlineData("D D D D", "Top Middle Bottom Bottom")]
    [InlineData("D D U U U", "Top Middle Top Top Top")]
    [InlineData("R D R", "Top Middle Middle")]
    public void Arrow_keys_walk_the_menu_in_screen_order_and_skip_disabled_items(string keys, string expected)
    {
        using var host = new HeadlessHost();
        var events = UiFixture.Events();
        var canvas = UiFixture.Canvas();
        // The buttons are created out of screen order, so a walk that followed creation order
        // would fail. "Disabled" lies between "Middle" and "Bottom" and must be stepped over.
        UiFixture.Button("Bottom", canvas, 100, 100);
        UiFixture.Button("Disabled", canvas, 100, 150).Interactable = false;
        var middle = UiFixture.Button("Middle", canvas, 100, 200);
        UiFixture.Button("Top", canvas, 100, 300);
        // Level with "Top" but with navigation off, so the walk must not land here.
        UiFixture.Button("Elsewhere", canvas, 600, 300).Navigation = new Navigation { Mode = Navigation.NavigationMode.None };
        var submitted = 0;
        middle.OnClick.AddListener(() => submitted++);
        host.Step();

        var seen = new List<string>();
        foreach (var k in keys.Split(' '))
        {
            // With nothing selected, the first key only selects "Top", even when it is Return. At
            // either end of the menu a further arrow leaves the selection alone and does not wrap
            // round.
            UiFixture.Tap(host, k switch { "D" => KeyCode.DownArrow, "U" => KeyCode.UpArrow, _ => KeyCode.Return });
            seen.Add(events.CurrentSelectedGameObject?.Name ?? "-");
        }

        Assert.Equal(expected, string.Join(' ', seen));
        // Counts clicks on "Middle" only. Just the row "R D R" presses Return while "Middle" is
        // selected, so it expects 1 and the others 0.
        Assert.Equal(keys.EndsWith("D R", StringComparison.Ordinal) ? 1 : 0, submitted);
    }

    [Fact]
    public void Arrows_start_over_when_the_selected_item_was_hidden()
    {
        using var host = new HeadlessHost();
        var events = UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var first = UiFixture.Rect("FirstMenu", canvas, 0, 0, 400, 400);
        var closing = UiFixture.Button("Close", first, 10, 10);
        var second = UiFixture.Rect("SecondMenu", canvas, 500, 0, 400, 400);
        UiFixture.Button("Open", second, 10, 10);
        host.Step();
        // Selected by code, so the arrow below would normally move on from "Close".
        events.SetSelectedGameObject(closing.GameObject);

        first.GameObject.SetActive(false);
        // The hidden button is no longer a place to start from. The arrow picks afresh among what
        // is still shown, which leaves "Open".
        UiFixture.Tap(host, KeyCode.DownArrow);

        Assert.Equal("Open", events.CurrentSelectedGameObject?.Name);
    }

    [Fact]
    public void A_held_arrow_repeats_after_the_delay()
    {
        using var host = new HeadlessHost();
        var events = UiFixture.Events();
        var canvas = UiFixture.Canvas();
        for (var i = 0; i < 6; i++)
        {
            // "B0" is at the top at 600 and "B5" at the bottom at 100, so each Down raises the
            // number by one.
            UiFixture.Button("B" + i, canvas, 100, 600 - (i * 100));
        }
        host.Step();
        host.Input.Press(KeyCode.DownArrow);
        // Nothing is selected yet, so the press itself lands on "B0". The next 0.1 s is still
        // inside the delay and moves nothing.
        host.Step(0.1f);
        Assert.Equal("B0", events.CurrentSelectedGameObject?.Name);
        host.Step(0.1f);
        Assert.Equal("B0", events.CurrentSelectedGameObject?.Name);
        // Seven held frames of 0.1 s have now passed, and the selection has moved by two repeats,
        // from "B0" to "B2".
        host.RunFrames(5, 0.1f);
        Assert.Equal("B2", events.CurrentSelectedGameObject?.Name);
    }

    [Fact]
    public void Button_shows_pressed_colour_while_held_and_clicks_on_release()
    {
        using var host = new HeadlessHost();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button("Ok", canvas, 0, 0);
        button.Navigation = new Navigation { Mode = Navigation.NavigationMode.None };
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var colors = button.Colors;
        colors.PressedColor = new Color(1, 0, 0, 1);
        colors.HighlightedColor = new Color(0, 1, 0, 1);
        button.Colors = colors;

        host.Input.MousePosition = new Vector2(10, 10);
        host.Step();
        Assert.Equal(Selectable.SelectionState.Highlighted, button.CurrentSelectionState);
        // The tint can be compared after one frame because UiFixture.Button sets the fade duration
        // to 0.
        Assert.Equal(colors.HighlightedColor, button.TargetGraphic!.Tint);

        host.Input.PressMouse();
        host.Step();
        Assert.Equal(colors.PressedColor, button.TargetGraphic.Tint);

        // Leaving while held drops the press look; coming back restores it; release elsewhere does not click.
        host.Input.MousePosition = new Vector2(500, 500);
        host.Step();
        Assert.Equal(Selectable.SelectionState.Normal, button.CurrentSelectionState);
        // The mouse button was held all the while. The button remembers that the press began on it
        // and looks pressed again without a new one.
        host.Input.MousePosition = new Vector2(10, 10);
        host.Step();
        Assert.Equal(Selectable.SelectionState.Pressed, button.CurrentSelectionState);

        // The release happens over the button, so it counts as a click, and the pointer resting
        // there leaves the button highlighted.
        host.Input.ReleaseMouse();
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(Selectable.SelectionState.Highlighted, button.CurrentSelectionState);
    }

    [Fact]
    public void Color_fade_runs_on_unscaled_time()
    {
        using var host = new HeadlessHost();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button("Ok", canvas, 0, 0);
        var colors = button.Colors;
        colors.FadeDuration = 0.2f;
        colors.HighlightedColor = new Color(0, 0, 0, 1);
        button.Colors = colors;
        // Stops scaled time, so a fade that used it would stay at its first colour.
        Time.TimeScale = 0f;
        host.Input.MousePosition = new Vector2(500, 500);
        host.Step(0.1f);

        host.Input.MousePosition = new Vector2(10, 10);
        // The frame in which the pointer enters only starts the fade. The next 0.1 s brings it
        // halfway through its 0.2 s, red at 0.5, and the one after that ends it at 0.
        host.Step(0.1f);
        host.Step(0.1f);
        Assert.Equal(0.5f, button.TargetGraphic!.Tint.R, 2);
        host.Step(0.1f);
        Assert.Equal(0f, button.TargetGraphic.Tint.R, 3);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        using var host = new HeadlessHost();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = UiFixture.Add<Toggle>("A", canvas, 0, 0, 50, 50);
        var b = UiFixture.Add<Toggle>("B", canvas, 100, 0, 50, 50);
        a.GameObject.AddComponent<Image>();
        b.GameObject.AddComponent<Image>();
        a.Group = group;
        b.Group = group;
        // Switched on before the listeners are added, so this change is missing from the list.
        a.IsOn = true;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("A" + v));
        b.OnValueChanged.AddListener(v => changes.Add("B" + v));

        // The group switches "A" off before "B" reports that it is on, so listeners never hear of
        // two being on.
        UiFixture.Click(host, new Vector2(110, 10));
        Assert.Equal(["AFalse", "BTrue"], changes);
        Assert.False(a.IsOn);

        // Clicking the toggle that is already on would leave none on, which the group refuses
        // until AllowSwitchOff is set.
        UiFixture.Click(host, new Vector2(111, 11));
        Assert.True(b.IsOn);

        group.AllowSwitchOff = true;
        UiFixture.Click(host, new Vector2(112, 12));
        Assert.False(b.IsOn);
    }

    [Fact]
    public void An_input_field_takes_typed_text_and_ends_the_edit_on_return()
    {
        using var host = new HeadlessHost();
        var events = UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var field = UiFixture.Add<InputField>("Field", canvas, 0, 0, 200, 30);
        field.GameObject.AddComponent<Image>();
        var label = UiFixture.Add<Text>("Label", field, 0, 0, 200, 30);
        var placeholder = UiFixture.Add<Text>("Placeholder", field, 0, 0, 200, 30);
        field.TextComponent = label;
        field.Placeholder = placeholder;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        UiFixture.Click(host, new Vector2(10, 10));
        Assert.True(field.IsFocused);
        // Everything arrives in one frame and is applied in order: the backspace removes the "b"
        // before the "c" is added. The angle brackets stay in the text as typed.
        host.Input.Type("ab\bc<b>");
        host.Step();
        Assert.Equal("ac<b>", field.Text);
        Assert.Equal("ac<b>", label.text);
        Assert.False(placeholder.Enabled);

        // Arrows belong to the field while it is focused.
        UiFixture.Tap(host, KeyCode.DownArrow);
        // Down would move the selection in a menu; here the field must remain the selected object.
        Assert.Same(field.GameObject, events.CurrentSelectedGameObject);

        host.Input.Type("\n");
        host.Step();
        Assert.False(field.IsFocused);
        // One entry means the event was raised once, with the final text.
        Assert.Equal(["ac<b>"], ended);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        Probe.Journal.Clear();
        UiFixture.Events();
        var canvas = UiFixture.Canvas();
        var probe = ProbeImage("Target", canvas, 0, 0, 100, 100);
        // ProbeImage has already added one probe, and another follows the thrower. Two recorded
        // clicks therefore show that the exception stopped neither.
        probe.GameObject.AddComponent<Thrower>();
        probe.GameObject.AddComponent<Probe>();

        UiFixture.Click(host, new Vector2(10, 10));

        Assert.Equal(2, Drain().Count(e => e == "Target.ClickLeft"));
        // The exception does not reach the test; it ends up in the host's log, found by its
        // message.
        Assert.Contains(host.Log!.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : UIBehaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
