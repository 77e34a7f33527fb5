/*
 * Exercises the in-game HUD on a headless engine: the subtitle, dialog, pause and win panels, the
 * duplicate check, and how the chair follows the camera. Each test makes its own HeadlessHost and
 * then a HudRig, and steps the host before it opens a panel. Calls then go through the static
 * UIChair methods, and results are read back from the rig's panels. Because UIChair.instance is
 * static, the chair under test is whichever one holds that slot. Time moves only when the host is
 * stepped, so typing speeds and delays are checked by counting simulated seconds.
 */
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Hud;

namespace Velta.Game.Tests;

public sealed class HudTests
{
    [Fact]
    public void A_dialog_and_a_subtitle_shown_together_stay_independent()
    {
        using var host = new HeadlessHost();
        var hud = new HudRig();
        var line = HudFixture.Entry(900101, "Something moves upstairs");
        var title = HudFixture.Entry(900102, "Night One");
        var body = HudFixture.Entry(900103, "Find the pages.");
        var begin = HudFixture.Entry(900104, "Begin");
        host.Step();
        Assert.False(hud.Dialog.GameObject.ActiveSelf);
        Assert.False(UIChair.IsSubtitleOn());

        // At 0.15 s a character, the 24 letters and the closing newline need about 3.75 s. The 3
        // frames here and the 100 after the dialog opens give 5.15 s, so the line must finish
        // typing behind the dialog.
        UIChair.ShowSubtitle(line, 0.15f);
        host.RunFrames(3, 0.05f);
        var begun = 0;
        UIChair.DoDialog1B(title, body, () => begun++, begin);
        host.RunFrames(100, 0.05f);

        Assert.True(UIChair.IsSubtitleOn());
        Assert.Equal("Something moves upstairs\n", hud.SubtitleReveal.Label().text);
        Assert.Equal(0.15f, hud.Subtitle.timeBetweenCharacters);
        Assert.True(hud.Dialog.GameObject.ActiveSelf);
        Assert.Equal("Night One", hud.Dialog.title!.text);
        Assert.Equal("Find the pages.", hud.Dialog.body!.text);
        Assert.Equal("Begin", hud.Dialog.labels[0].text);
        hud.Dialog.buttons[0].OnClick.Invoke();
        Assert.Equal(1, begun);

        // Opening another panel hides the dialog but never the subtitle; hiding the subtitle leaves the panel.
        UIChair.OpenPauseMenu(() => { }, () => { }, body);
        Assert.False(hud.Dialog.GameObject.ActiveSelf);
        Assert.True(hud.Pause.GameObject.ActiveSelf);
        Assert.True(UIChair.IsSubtitleOn());
        UIChair.HideSubtitle();
        Assert.True(hud.Pause.GameObject.ActiveSelf);
        Assert.False(UIChair.IsSubtitleOn());
        // With no arguments this brings back the subtitle hidden above, without a new entry.
        // HideAll below then closes the pause panel and leaves the subtitle on.
        UIChair.ShowSubtitle();
        Assert.True(UIChair.IsSubtitleOn());
        UIChair.HideAll();
        Assert.False(hud.Pause.GameObject.ActiveSelf);
        Assert.True(UIChair.IsSubtitleOn());
    }

    [Fact]
    public void Binding_a_button_replaces_its_earlier_action_and_an_empty_subtitle_entry_is_ignored()
    {
        using var host = new HeadlessHost();
        var hud = new HudRig();
        host.Step();
        var calls = new List<string>();
        // A default entry is accepted by the dialog, whose title then reads as an empty string,
        // whereas ShowSubtitle drops it and the subtitle stays off.
        ManagedEntryRef none = default;
        UIChair.DoDialog1B(none, none, () => calls.Add("first"), none);
        UIChair.DoDialog1B(none, none, () => calls.Add("second"), none);
        // One click must run one action. If the second DoDialog1B added its handler to the first,
        // the list would read first, second.
        hud.Dialog.buttons[0].OnClick.Invoke();
        Assert.Equal(["second"], calls);
        Assert.Equal("", hud.Dialog.title!.text);

        UIChair.ShowSubtitle(none, 0.15f);
        Assert.False(UIChair.IsSubtitleOn());
    }

    [Fact]
    public void A_second_chair_destroys_itself_and_the_first_stays_the_instance()
    {
        using var host = new HeadlessHost();
        var first = new HudRig();
        var second = new GameObject("Spare").AddComponent<UIChair>();
        host.Step();

        Assert.Same(first.Chair, UIChair.instance);
        // Either outcome passes: the spare component alone destroyed, or its whole object.
        Assert.True(second.IsDestroyed || second.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_win_screen_types_paragraphs_one_after_another_and_continues_once()
    {
        using var host = new HeadlessHost();
        var hud = new HudRig();
        var title = HudFixture.Entry(900111, "Night Two survived");
        var paragraphs = new[]
        {
            HudFixture.Entry(900112, "The house is quiet."),
            HudFixture.Entry(900113, "For now."),
            HudFixture.Entry(900114, "Rest."),
            HudFixture.Entry(900115, "Never shown: there are three slots."),
        };
        // The callback runs inside host.Step, before t is advanced, so it records 0.1 s less than
        // a slot start noticed after the same step.
        var continued = new List<float>();
        var t = 0f;
        host.Step();

        UIChair.DoWinScreen(title, paragraphs, () => continued.Add(t));
        var starts = new List<(int Slot, float At)>();
        // 200 frames make 20 s. The starts take about 4 s and the continue comes about 7 s after
        // the last one, which leaves some 9 s in which a second call would show up.
        for (var f = 0; f < 200; f++)
        {
            host.Step(0.1f);
            t += 0.1f;
            for (var i = 0; i < 3; i++)
            {
                // Keeps the first frame in which a slot is seen active, so each slot is listed
                // once and the list order is the order of appearance.
                if (hud.Win.typewriterTexts[i].GameObject.ActiveSelf && !starts.Exists(s => s.Slot == i))
                {
                    starts.Add((i, t));
                }
            }
        }

        Assert.Equal("Night Two survived", hud.Win.title!.text);
        Assert.Equal([0, 1, 2], starts.ConvertAll(s => s.Slot));
        // Frames of 0.1 s: a start waits out the 2 s delay, give or take the frame it lands in.
        Assert.InRange(starts[1].At - starts[0].At, 1.99f, 2.11f);
        Assert.InRange(starts[2].At - starts[1].At, 1.99f, 2.11f);
        // Once: five seconds after the delay that followed the last paragraph's start.
        Assert.Single(continued);
        // 2 s of delay plus 5 s of waiting make 7 s. The upper bound leaves about three frames for
        // steps that land late.
        Assert.InRange(continued[0] - starts[2].At, 6.99f, 7.35f);
        // The last slot still holds the third paragraph, so the fourth entry neither replaced it
        // nor was added to it.
        Assert.Equal("Rest.\n", hud.Win.typewriterTexts[2].Label().text);

        // Each slot sits below the ones before it.
        var y0 = hud.Win.typewriterTexts[0].GetComponent<RectTransform>()!.AnchoredPosition.Y;
        var y1 = hud.Win.typewriterTexts[1].GetComponent<RectTransform>()!.AnchoredPosition.Y;
        var l0 = hud.Win.typewriterTexts[0].Label();
        Assert.Equal(0f, y0);
        // The offset is the height of the text above plus one blank line: with a LineCount of 2,
        // slot 1 sits three line heights down. Y is negative because slots stack downwards from 0.
        Assert.Equal(-(l0.LineSpacing * l0.FontSize * (l0.LineCount + 1)), y1);

        UIChair.HideWinScreen(0f);
        Assert.False(hud.Win.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_finishes_the_typing_paragraph_only_after_the_delay()
    {
        using var host = new HeadlessHost();
        var hud = new HudRig();
        // 200 letters keep the slot typing well past the 2 s delay, so that only a tap can finish
        // it within this test.
        var longText = HudFixture.Entry(900121, new string('a', 200));
        var next = HudFixture.Entry(900122, "Next.");
        host.Step();
        UIChair.DoWinScreen(default, [longText, next], null);
        host.Step(0.1f);
        var slot0 = hud.Win.typewriterTexts[0];
        Assert.True(slot0.IsInProgress);

        host.RunSeconds(1f, 0.1f);
        // About 1.1 s have passed, short of the 2 s delay, so this tap must change nothing.
        Tap(host);
        Assert.Equal(TypewriterShader.WriterState.InProgress, slot0.State);

        host.RunSeconds(1.2f, 0.1f);
        // About 2.4 s have passed, yet the next paragraph is still hidden: it waits for the typing
        // to finish as well as for the delay.
        Assert.False(hud.Win.typewriterTexts[1].GameObject.ActiveSelf);
        Tap(host);
        Assert.Equal(TypewriterShader.WriterState.Finished, slot0.State);
        Assert.Equal(slot0.fullText, slot0.Label().text);
        host.Step(0.1f);
        Assert.True(hud.Win.typewriterTexts[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_chair_follows_the_active_camera_and_keeps_only_the_yaw_in_the_head_mounted_mode()
    {
        using var host = new HeadlessHost();
        var rigObject = new GameObject("Rig");
        var rig = rigObject.AddComponent<CameraController>();
        var cam = new GameObject("Cam");
        cam.Transform.SetParent(rigObject.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        // Pitch, yaw and roll are all non-zero, so the head-mounted case can show that pitch and
        // roll are dropped while yaw survives.
        cam.Transform.Rotation = MathX.Euler(20f, -30f, 5f);
        var hud = new HudRig();
        host.Step();
        rig.activeCamera = cam.Transform;

        rig.mode = CameraController.Mode.TouchOnly;
        hud.Chair.SetRotation();
        Assert.Equal(new Vector3(0, 1.6f, 0), hud.Root.Transform.LocalPosition);
        // The dot product of two unit quaternions is 1 when they match, so this compares whole
        // rotations with room for rounding.
        Assert.True(Quaternion.Dot(cam.Transform.Rotation, hud.Root.Transform.Rotation) > 0.9999f);

        rig.mode = CameraController.Mode.VR;
        hud.Chair.SetRotation();
        var e = hud.Root.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
        // A yaw of -30 may be read back as -30 or 330, so negative angles are shifted by 360
        // before comparing.
        Assert.Equal(330f, e.Y < 0 ? e.Y + 360f : e.Y, 2);
    }

    /// <summary>
    /// Holds the button through one 0.1 s step so that frame code can see the press. The release is
    /// left for the caller's next step, and the tap itself adds 0.1 s to the clock.
    /// </summary>
    private static void Tap(HeadlessHost host)
    {
        host.Input.PressMouse(0);
        host.Step(0.1f);
        host.Input.ReleaseMouse(0);
    }
}
