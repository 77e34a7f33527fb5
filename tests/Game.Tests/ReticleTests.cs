/*
 * Covers the gaze reticle and the buttons that are clicked by looking at them. Static writes to
 * ReticleFiller.Fill and Color go to the current instance, which must be refreshed every few
 * frames or its fill decays. UILooker is such a writer: while the gaze point is on its button it
 * runs a timer, shows the progress on the reticle and clicks when the time is up. LookFixture
 * provides the camera rig, whose mode decides where the gaze point and the cursor are.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class ReticleTests
{
    [Fact]
    public void The_reticle_enabled_last_is_used_and_disabling_it_falls_back()
    {
        using var f = new LookFixture();
        var first = new GameObject("First").AddComponent<ReticleFiller>();
        var second = new GameObject("Second").AddComponent<ReticleFiller>();
        var third = new GameObject("Third").AddComponent<ReticleFiller>();
        Assert.Same(third, ReticleFiller.instance);

        // Deactivating a reticle that isn't current changes nothing yet, but takes it out of the
        // fallback order. When the third goes, the choice skips the second and lands on the first.
        second.GameObject.SetActive(false);
        Assert.Same(third, ReticleFiller.instance);
        third.Enabled = false;
        Assert.Same(first, ReticleFiller.instance);
        Assert.Equal([first], ReticleFiller.all);

        ReticleFiller.Fill = 0.4f;
        Assert.Equal(0.4f, first.GetFill());
        first.Enabled = false;
        Assert.Null(ReticleFiller.instance);
        // With no reticle left the write is dropped: it must neither throw nor reach the disabled
        // one, which keeps 0.4.
        ReticleFiller.Fill = 0.9f;
        Assert.Equal(0.4f, first.GetFill());
    }

    /// <summary>
    /// At rate 1 the third frame takes off one 60 Hz step, 0.5 - 1/60, about 0.483. A rate of 0
    /// doesn't mean that the fill stays: it drops to 0 at once and the colour and stamp reset with
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f - (1f / 60f))]
    [InlineData(0f, 0f)]
    public void An_unrefreshed_fill_starts_decaying_on_the_third_frame(float decayRate, float afterThird)
    {
        using var f = new LookFixture();
        var reticle = new GameObject("Reticle").AddComponent<ReticleFiller>();
        reticle.decayRate = decayRate;
        f.Host.Step();
        ReticleFiller.Fill = 0.5f;
        ReticleFiller.Color = Color.Red;

        // Two frames without a refresh are tolerated, so a writer that runs slightly out of step
        // with the reticle causes no flicker.
        f.Host.RunFrames(2);
        Assert.Equal(0.5f, reticle.fill);
        Assert.Equal(Color.Red, reticle.color);

        f.Host.Step();
        Assert.Equal(afterThird, reticle.fill, 4);
        Assert.Equal(decayRate <= 0f ? Color.White : Color.Red, reticle.color);
        Assert.Equal(decayRate <= 0f ? -1 : reticle.stamp, reticle.stamp);

        // One second at rate 1 is more than the 0.483 left. On reaching 0 the stamp returns to -1
        // and the colour to white, so the next user doesn't inherit red.
        f.Host.RunSeconds(1f);
        Assert.Equal(0f, reticle.fill);
        Assert.Equal(-1, reticle.stamp);
        Assert.Equal(Color.White, reticle.color);
    }

    /// <summary>Refreshes the reticle each frame, as a dwell does.</summary>
    public sealed class Dweller : Behaviour
    {
        protected override void Update() => ReticleFiller.Fill = 0.7f;
    }

    [Fact]
    public void A_fill_refreshed_every_frame_never_decays_and_the_images_show_it()
    {
        using var f = new LookFixture();
        var go = new GameObject("Reticle");
        var fill = new GameObject("Fill").AddComponent<Image>();
        var empty = new GameObject("Empty").AddComponent<Image>();
        var reticle = go.AddComponent<ReticleFiller>();
        reticle.fillImage = fill;
        reticle.emptyImage = empty;
        new GameObject("Dweller").AddComponent<Dweller>();

        // Thirty frames are far beyond the two-frame grace, so only the refreshes can be holding
        // the fill at 0.7.
        f.Host.RunFrames(30);

        Assert.Equal(0.7f, reticle.fill);
        Assert.Equal(0.7f, fill.FillAmount);
        // The empty image shows the remainder, 1 - 0.7.
        Assert.Equal(0.3f, empty.FillAmount, 5);
    }

    [Fact]
    public void In_touch_mode_the_cursor_follows_a_held_finger_and_is_centred_otherwise()
    {
        using var f = new LookFixture(CameraController.Mode.TouchOnly);
        var go = new GameObject("Reticle");
        go.Transform.SetParent(f.Eye, false);
        var cursor = new GameObject("Cursor");
        cursor.Transform.SetParent(go.Transform, false);
        // The depth of 2 is the cursor's rest distance; following a finger must move it sideways
        // and leave that depth alone.
        cursor.Transform.LocalPosition = new Vector3(0, 0, 2);
        var reticle = go.AddComponent<ReticleFiller>();
        f.Host.Step();
        Assert.False(reticle.center);
        Assert.False(reticle.draw);

        f.Host.Input.MousePosition = new Vector2(1280, 360);
        f.Host.Input.PressMouse();
        f.Host.RunSeconds(0.5f);
        Assert.True(reticle.draw);
        Assert.True(cursor.Transform.LocalPosition.X > 0.5f);
        Assert.Equal(2f, cursor.Transform.LocalPosition.Z, 3);
        Assert.Equal(reticle.touchCursorSize * reticle.scale, cursor.Transform.LocalScale.X, 3);

        // The finger is still down when the mode changes, so the centring comes from the mode and
        // not from a release.
        f.Rig.mode = CameraController.Mode.GyroFullScreen;
        f.Host.Step();
        Assert.True(reticle.center);
        Assert.Equal(new Vector3(0, 0, 2), cursor.Transform.LocalPosition);
        Assert.Equal(Vector3.One, cursor.Transform.LocalScale);
    }

    /// <summary>
    /// Anchors and pivot are all zero, so x and y give the button's corner and the 100 by 100 area
    /// runs from there: (600, 320) covers 600 to 700 across and 320 to 420 up. Clicks collects the
    /// frame number of each click, letting tests count them.
    /// </summary>
    private static (UILooker Looker, Button Button, List<int> Clicks) GazeButton(float x, float y)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Button");
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 100);
        rt.AnchoredPosition = new Vector2(x, y);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var clicks = new List<int>();
        button.OnClick.AddListener(() => clicks.Add(Time.FrameCount));
        var looker = go.AddComponent<UILooker>();
        return (looker, button, clicks);
    }

    [Fact]
    public void A_gaze_button_clicks_after_its_activation_time_and_looking_away_resets_it()
    {
        using var f = new LookFixture();
        var reticle = new GameObject("Reticle").AddComponent<ReticleFiller>();
        var (looker, _, clicks) = GazeButton(600, 320);

        f.Host.RunSeconds(0.5f);
        Assert.True(looker.hovered);
        Assert.Empty(clicks);
        // Half a second fills about half the reticle, which puts the activation time near 1 s.
        Assert.InRange(reticle.fill, 0.45f, 0.55f);
        Assert.Equal(Palette.UIHoverReticleFill, reticle.color);

        // Look away: the gaze point leaves the button and the timer starts over.
        looker.rect!.AnchoredPosition = new Vector2(0, 0);
        f.Host.Step();
        Assert.False(looker.hovered);
        Assert.Equal(0f, looker.timer);
        looker.rect.AnchoredPosition = new Vector2(600, 320);

        // Had the earlier 0.5 s been kept, the total of 1.4 s would already have clicked. Starting
        // from 0, 0.9 s is too short and 1.05 s is enough.
        f.Host.RunSeconds(0.9f);
        Assert.Empty(clicks);
        f.Host.RunSeconds(0.15f);
        Assert.Single(clicks);

        // The next click needs the full time again.
        f.Host.RunSeconds(0.9f);
        Assert.Single(clicks);
        f.Host.RunSeconds(0.15f);
        Assert.Equal(2, clicks.Count);
    }

    /// <summary>
    /// The button covers 270 to 370 or 600 to 700 across. In VR only the first is hit, so the gaze
    /// point has moved off the middle that the test above aims at. TouchOnly misses the middle
    /// button because it has no gaze point.
    /// </summary>
    [Theory]
    [InlineData(CameraController.Mode.VR, 270f, true)]
    [InlineData(CameraController.Mode.VR, 600f, false)]
    [InlineData(CameraController.Mode.TouchOnly, 600f, false)]
    public void The_gaze_point_is_the_left_eye_in_the_head_mounted_mode_and_touch_mode_has_none(CameraController.Mode mode, float x, bool hovered)
    {
        using var f = new LookFixture(mode);
        var (looker, _, _) = GazeButton(x, 320);

        f.Host.RunFrames(3);

        Assert.Equal(hovered, looker.hovered);
    }
}
