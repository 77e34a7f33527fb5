/*
 * Checks how a UIButton turns pointer input into callbacks, sounds, tooltips, cursor targets and
 * drags. Each test creates a HeadlessHost first and then builds its button through Scene; nearly
 * all go on to drive the mouse through WidgetFixture or the host's input and compare what was
 * logged or heard. Sound groups are registered before the button that names them is built. Results
 * are read from logs filled by callbacks, from voices counted per sound group, or from the button
 * and the shared cursor settings.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using static Olvane.Core.UI.ButtonSoundEvent;

namespace Velta.UI.Tests;

public class ButtonTests
{
    /// <summary>
    /// Both points are tied to the rectangle built in Scene: this one must hit the button and
    /// Outside must miss it, so a change of the rectangle may call for new points. The drag tests
    /// also rely on x being 50.
    /// </summary>
    private static readonly Vector2 Inside = new(50, 30);
    private static readonly Vector2 Outside = new(600, 600);

    /// <summary>
    /// Builds the event system, a canvas and one button. Settings that belong to the button's
    /// construction go through setUp; tests set the rest on the returned button.
    /// </summary>
    private static UIButton Scene(Action<UIButton>? setUp = null)
    {
        WidgetFixture.Events();
        var canvas = WidgetFixture.Canvas();
        return WidgetFixture.Button("Button", canvas, 10, 10, 100, 40, setUp);
    }

    /// <summary>
    /// Keeps the groups that have at least one voice, in the order of the arguments and not in the
    /// order they sounded. Comparing the result with the full list therefore proves that all were
    /// heard, but says nothing about their sequence.
    /// </summary>
    private static string[] Heard(params string[] groups) => [.. groups.Where(g => WidgetFixture.Voices(g) > 0)];

    [Fact]
    public void Clicks_run_the_callback_of_their_pointer_button_and_added_callbacks_run_after()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var button = Scene();
        button.SetClickEvent(() => log.Add("f"), PointerEventData.InputButton.Left);
        button.AddClickEvent(() => log.Add("g"), false);
        button.SetClickEvent(() => log.Add("middle"), PointerEventData.InputButton.Middle);
        // Added last yet expected first in the log: listeners on OnClick run ahead of the
        // callbacks given to SetClickEvent and AddClickEvent.
        button.OnClick.AddListener(() => log.Add("toolkit"));

        WidgetFixture.Click(host, Inside);
        WidgetFixture.Click(host, Inside, button: 1);
        WidgetFixture.Click(host, Inside, button: 2);
        // Three clicks leave four entries: the left click gives toolkit, f and g, and of the other
        // two buttons only the middle one has a callback.
        Assert.Equal(["toolkit", "f", "g", "middle"], log);

        // Setting null also drops the callback added behind the old one: the next left click adds
        // one entry where the first added three, so the count goes from 4 to 5.
        button.SetClickEvent(null, PointerEventData.InputButton.Left);
        WidgetFixture.Click(host, Inside);
        Assert.Equal(5, log.Count);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ClearClickEvents_drops_the_hover_callbacks_only_when_asked(bool clearHover, bool hoverStays)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var button = Scene();
        button.SetClickEvent(() => log.Add("click"), PointerEventData.InputButton.Left);
        button.SetHoverEvents(() => log.Add("enter"), () => log.Add("exit"));

        button.ClearClickEvents(clearHover);
        // The click also brings the pointer over the button, so together with the move away it
        // would raise both hover callbacks if they are still set.
        WidgetFixture.Click(host, Inside);
        WidgetFixture.MoveTo(host, Outside);

        Assert.DoesNotContain("click", log);
        // With clearHover false the log must be exactly enter, exit; with true it must differ from
        // that.
        Assert.Equal(hoverStays, log.SequenceEqual(["enter", "exit"]));
    }

    [Fact]
    public void Hover_enter_and_exit_raise_the_callbacks_state_events_and_the_cursor_target()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var button = Scene(b =>
        {
            b.onHoverStart.AddListener(() => log.Add("hoverStart"));
            b.onHoverEnd.AddListener(() => log.Add("hoverEnd"));
            b.onNormalStart.AddListener(() => log.Add("normalStart"));
        });
        button.SetHoverEvents(() => log.Add("enter"), () => log.Add("exit"));
        host.Step();
        // The normal state is announced once without any pointer movement, so this entry also
        // heads the full list checked below.
        Assert.Equal(["normalStart"], log);

        WidgetFixture.MoveTo(host, Inside);
        Assert.True(button.IsPointerWithin);
        Assert.Same(button, CursorSettings.instance.Target);
        WidgetFixture.MoveTo(host, Outside);

        // Fixes the order within one change: the hover callback comes before the state event, and
        // on leaving, the end of the hover state comes before the new start of the normal one.
        Assert.Equal(["normalStart", "enter", "hoverStart", "exit", "hoverEnd", "normalStart"], log);
        Assert.False(button.IsPointerWithin);
        Assert.Null(CursorSettings.instance.Target);
    }

    /// <summary>
    /// The position starts at the first sound and moves before a sound is picked, so the first
    /// click does not play A. Forward goes from 0 to 1, which is B; backward wraps from 0 to 2,
    /// which is C. The fourth click shows the wrap in the forward case and the second round in the
    /// backward one.
    /// </summary>
    [Theory]
    [InlineData(ButtonSoundSelectionType.ForwardSequence, "B", "C", "A", "B")]
    [InlineData(ButtonSoundSelectionType.BackwardSequence, "C", "B", "A", "C")]
    public void Sequences_continue_from_click_to_click(ButtonSoundSelectionType selection, string s1, string s2, string s3, string s4)
    {
        using var host = new HeadlessHost();
        WidgetFixture.SoundGroups("A", "B", "C");
        var button = Scene(b => b.soundEvents = [new ButtonSoundEvent(ButtonSoundEventType.OnClick, selection, "A", "B", "C")]);
        var heard = new List<string>();
        foreach (var _ in Enumerable.Range(0, 4))
        {
            // Silences the previous click's voice, which would otherwise still count in Heard and
            // break the check for a single group.
            AudioPackage.StopAll();
            host.Step();
            WidgetFixture.Click(host, Inside);
            heard.Add(Assert.Single(Heard("A", "B", "C")));
        }
        Assert.Equal([s1, s2, s3, s4], heard);
    }

    [Fact]
    public void Each_pointer_event_plays_its_own_rule_through_the_audio_package()
    {
        using var host = new HeadlessHost();
        string[] groups = ["enter", "down", "up", "click", "exit"];
        WidgetFixture.SoundGroups(groups);
        // Each rule names one group, so the random pick has only one outcome and the test stays
        // repeatable.
        var button = Scene(b => b.soundEvents =
        [
            new(ButtonSoundEventType.OnPointerEnter, ButtonSoundSelectionType.PickRandom, "enter"),
            new(ButtonSoundEventType.OnDown, ButtonSoundSelectionType.PickRandom, "down"),
            new(ButtonSoundEventType.OnUp, ButtonSoundSelectionType.PickRandom, "up"),
            new(ButtonSoundEventType.OnClick, ButtonSoundSelectionType.PickRandom, "click"),
            new(ButtonSoundEventType.OnPointerExit, ButtonSoundSelectionType.PickRandom, "exit"),
        ]);

        WidgetFixture.Click(host, Inside);
        WidgetFixture.MoveTo(host, Outside);
        Assert.Equal(groups, Heard(groups));
        // One voice per group shows that no event fired its rule twice during the click and the
        // move away.
        Assert.All(groups, g => Assert.Equal(1, WidgetFixture.Voices(g)));
    }

    [Fact]
    public void A_disabled_button_sounds_its_hover_and_press_but_never_clicks()
    {
        using var host = new HeadlessHost();
        string[] groups = ["enter", "down", "up", "click"];
        WidgetFixture.SoundGroups(groups);
        var clicked = 0;
        var button = Scene(b => b.soundEvents =
        [
            new(ButtonSoundEventType.OnPointerEnter, ButtonSoundSelectionType.PickRandom, "enter"),
            new(ButtonSoundEventType.OnDown, ButtonSoundSelectionType.PickRandom, "down"),
            new(ButtonSoundEventType.OnUp, ButtonSoundSelectionType.PickRandom, "up"),
            new(ButtonSoundEventType.OnClick, ButtonSoundSelectionType.PickRandom, "click"),
        ]);
        button.SetClickEvent(() => clicked++, PointerEventData.InputButton.Left);
        button.Interactable = false;

        WidgetFixture.Click(host, Inside);

        // Only click is missing, so being disabled holds back the click rule as well as the
        // callback, while enter, down and up still sound.
        Assert.Equal(["enter", "down", "up"], Heard(groups));
        Assert.Equal(0, clicked);
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
    }

    [Fact]
    public void Two_click_rules_are_picked_at_random_and_each_keeps_its_own_position()
    {
        using var host = new HeadlessHost();
        string[] groups = ["A1", "A2", "A3", "B1", "B2", "B3"];
        WidgetFixture.SoundGroups(groups);
        var button = Scene(b => b.soundEvents =
        [
            new(ButtonSoundEventType.OnClick, ButtonSoundSelectionType.ForwardSequence, "A1", "A2", "A3"),
            new(ButtonSoundEventType.OnClick, ButtonSoundSelectionType.ForwardSequence, "B1", "B2", "B3"),
        ]);
        var heard = new List<string>();
        // Which rule sounds on a click is random, so the test fixes no overall order. Twelve
        // clicks give both rules room to come up, which the check for a non-empty list below
        // needs.
        for (var i = 0; i < 12; i++)
        {
            AudioPackage.StopAll();
            host.Step();
            WidgetFixture.Click(host, Inside);
            heard.Add(Assert.Single(Heard(groups)));
        }
        foreach (var rule in new[] { "A", "B" })
        {
            var ofRule = heard.Where(h => h[0] == rule[0]).ToList();
            Assert.NotEmpty(ofRule);
            // The k-th sound of a rule, counted from 0, follows from its own plays alone: k = 0
            // gives 2, k = 1 gives 3, k = 2 gives 1. A position shared by both rules would break
            // this as soon as the picks alternate.
            var expected = Enumerable.Range(0, ofRule.Count).Select(k => rule + (((k + 1) % 3) + 1)).ToList();
            Assert.Equal(expected, ofRule);
        }
    }

    [Fact]
    public void Applying_a_style_copies_fresh_rules_and_the_custom_colour_block()
    {
        using var host = new HeadlessHost();
        var style = DataAsset.CreateInstance<UIButtonStyle>();
        style.transition = UIButtonStyle.UIButtonTransition.ColorTintCustom;
        style.TransitionColorCustom._normal = Color.Red;
        // The counter starts at 1 so that a copy carrying over the style's position can be told
        // from a fresh one, which must read 0.
        var shared = new ButtonSoundEvent(ButtonSoundEventType.OnClick, ButtonSoundSelectionType.ForwardSequence, "x", "y") { _soundSequenceCounter = 1 };
        style.soundEvents = [shared];
        var button = Scene(b => b.customButtonStyle = style);

        Assert.Equal(Selectable.TransitionMode.ColorTint, button.Transition);
        Assert.Equal(Color.Red, button.Colors.NormalColor);
        // Only the normal colour was set on the custom block, and the unset selected colour
        // reaches the button as all zeros.
        Assert.Equal(new Color(0, 0, 0, 0), button.Colors.SelectedColor);
        Assert.Equal(0, Assert.Single(button.soundEvents)._soundSequenceCounter);
        Assert.NotSame(shared.sounds, button.soundEvents[0].sounds);
        Assert.False(button.DidStyleChange());

        // Edits the button's own copy; the change check must notice a difference inside a rule's
        // sounds, not just in the number of rules.
        button.soundEvents[0].sounds![1] = "z";
        Assert.True(button.DidStyleChange());
    }

    /// <summary>
    /// An empty override counts as none, so the second case falls through to the fallback because
    /// id 0 has no entry. In the third the entry wins although a fallback is given.
    /// </summary>
    [Theory]
    [InlineData("over", 0, "fallback", "over")]
    [InlineData("", 0, "fallback", "fallback")]
    [InlineData(null, 902100, "fallback", "From entry")]
    public void The_tooltip_is_the_override_else_the_fallback_without_an_entry_else_the_entry(string? over, int id, string fallback, string expected)
    {
        using var host = new HeadlessHost();
        WidgetFixture.Entry(902100, "txt_tip", "From entry");
        var button = Scene(b =>
        {
            b.tooltipOverride = over;
            b.tooltip = new ManagedEntryRef(id, null);
            b.tooltipFallback = fallback;
        });
        Assert.Equal(expected, button.Tooltip);
    }

    [Fact]
    public void A_missing_tooltip_entry_on_hover_is_logged_and_the_hover_goes_on()
    {
        using var host = new HeadlessHost();
        WidgetFixture.Entry(902101, "txt_other", "x");
        var entered = 0;
        var handler = new RecordingHandler();
        var button = Scene(b =>
        {
            b.tooltip = new ManagedEntryRef(77, "txt_gone");
            b.SetTooltipHandler(handler);
        });
        button.SetHoverEvents(() => entered++, null);

        WidgetFixture.MoveTo(host, Inside);

        // The failed lookup must not cut the hover short: the callback has run and the cursor has
        // its target, while the handler was given nothing to show.
        Assert.Equal(1, entered);
        Assert.Null(handler.Target);
        Assert.Same(button, CursorSettings.instance.Target);
        var error = Assert.Single(host.Log!.Entries, e => e.Level >= LogLevel.Error);
        // The failure is logged as a plain message that names the reference as id#key, with no
        // exception attached.
        Assert.Null(error.Exception);
        Assert.Contains("77#txt_gone", error.Message);
    }

    [Fact]
    public void Hover_hands_the_button_to_its_handler_when_it_has_text_and_a_click_takes_it_back()
    {
        using var host = new HeadlessHost();
        var handler = new RecordingHandler();
        var button = Scene(b =>
        {
            b.tooltipOverride = "Open the door";
            b.SetTooltipHandler(handler);
        });

        WidgetFixture.MoveTo(host, Inside);
        Assert.Same(button, handler.Target);
        WidgetFixture.Click(host, Inside);
        Assert.Null(handler.Target);

        button.tooltipOverride = "";
        // The pointer is still on the button after the click, so it has to leave and come back to
        // raise a new enter with the emptied text.
        WidgetFixture.MoveTo(host, Outside);
        WidgetFixture.MoveTo(host, Inside);
        Assert.Null(handler.Target);
    }

    [Fact]
    public void Dragging_starts_past_the_threshold_in_canvas_space_and_ends_with_its_sound()
    {
        using var host = new HeadlessHost();
        WidgetFixture.SoundGroups("dragEnd");
        var log = new List<string>();
        var button = Scene(b => b.soundEvents = [new(ButtonSoundEventType.OnDragEnd, ButtonSoundSelectionType.PickRandom, "dragEnd")]);
        button.EnableDragging = true;
        button.DraggingThresholdDistance = 5f;
        button.SetDragFunctions(p => log.Add("begin " + p.X), (s, c, d) => log.Add("drag " + s.X + " " + c.X + " " + d.X), () => log.Add("release"));

        WidgetFixture.MoveTo(host, Inside);
        host.Input.PressMouse();
        host.Step();
        WidgetFixture.MoveTo(host, Inside + new Vector2(3, 0));
        // Three pixels are below the threshold of 5, so the drag has not begun yet.
        Assert.Empty(log);

        WidgetFixture.MoveTo(host, Inside + new Vector2(10, 0));
        WidgetFixture.MoveTo(host, Inside + new Vector2(14, 0));
        host.Input.ReleaseMouse();
        host.Step();

        // The canvas covers the screen from its centre: screen x 50 is canvas x 50 − 640.
        Assert.Equal(["begin -580", "drag -590 -580 10", "drag -590 -576 4", "release"], log);
        Assert.Equal(1, WidgetFixture.Voices("dragEnd"));
        Assert.False(button.IsDragging);
    }

    [Fact]
    public void A_press_that_stays_within_the_threshold_raises_no_drag_and_no_drag_sound()
    {
        using var host = new HeadlessHost();
        WidgetFixture.SoundGroups("dragEnd");
        var log = new List<string>();
        var button = Scene(b => b.soundEvents = [new(ButtonSoundEventType.OnDragEnd, ButtonSoundSelectionType.PickRandom, "dragEnd")]);
        button.EnableDragging = true;
        button.DraggingThresholdDistance = 20f;
        button.SetDragFunctions(_ => log.Add("begin"), (_, _, _) => log.Add("drag"), () => log.Add("release"));

        WidgetFixture.MoveTo(host, Inside);
        host.Input.PressMouse();
        host.Step();
        // Moves 15 pixels, short of the threshold of 20, so even the release callback must stay
        // silent.
        WidgetFixture.MoveTo(host, Inside + new Vector2(15, 0));
        host.Input.ReleaseMouse();
        host.Step();

        Assert.Empty(log);
        Assert.Equal(0, WidgetFixture.Voices("dragEnd"));
    }

    [Fact]
    public void Setting_drag_functions_does_not_switch_dragging_on()
    {
        using var host = new HeadlessHost();
        var began = 0;
        var button = Scene();
        // Callbacks may be left null. EnableDragging has to be set separately, and without it a 40
        // pixel move begins nothing.
        button.SetDragFunctions(_ => began++, null, null);

        WidgetFixture.MoveTo(host, Inside);
        host.Input.PressMouse();
        host.Step();
        WidgetFixture.MoveTo(host, Inside + new Vector2(40, 0));

        Assert.False(button.EnableDragging);
        Assert.Equal(0, began);
    }

    private sealed class RecordingHandler : ITooltipHandler
    {
        /// <summary>
        /// Written by the button through the interface. It starts as null, the same value a
        /// withdrawn tooltip leaves, so a test of withdrawal must first see the button here.
        /// </summary>
        public ITooltip? Target { get; set; }
    }
}
