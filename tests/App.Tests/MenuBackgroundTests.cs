/*
 * Tests the scene behind the main menu: its cuts between viewpoints, the choice of camera rig, the
 * signal that the menu is ready, and the back key. Background builds a lightningSceneManager with
 * one camera per hold time, and the tests then drive it through the headless host in fixed steps,
 * mostly of 0.1 s. Readiness arrives by one of two paths, a visible probe together with a set-up
 * menu, or a time limit, and SceneFlow.IsMainMenuReady reports both.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Velta.Game;

namespace Velta.App.Tests;

public sealed class MenuBackgroundTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The field initialiser has already created the host when this runs, so the memory store is
    /// the one in force during the test.
    /// </summary>
    public MenuBackgroundTests() => Settings.Store = new MemorySettingsStore();

    public void Dispose() => _host.Dispose();

    private static lightningSceneManager Background(params float[] holds)
    {
        var go = new GameObject("Background");
        // Kept inactive while it is wired, so the manager wakes with its segments and rig in
        // place.
        go.SetActive(false);
        var manager = go.AddComponent<lightningSceneManager>();
        var segments = new LightningSegment[holds.Length];
        for (var i = 0; i < holds.Length; i++)
        {
            var cam = new GameObject(i == 0 ? lightningSceneManager.DefaultCameraName : "Camera_" + i);
            cam.Transform.SetParent(go.Transform, false);
            // Each camera stands at x equal to its index, so a rig's position tells which
            // viewpoint it took.
            cam.Transform.Position = new Vector3(i, 0f, 0f);
            segments[i] = new LightningSegment { cam = cam.AddComponent<Camera>(), time = holds[i] };
        }
        manager.segments = segments;
        manager.camParentNormal = new GameObject("Rig").Transform;
        manager.menuReadyProbeName = "";
        go.SetActive(true);
        return manager;
    }

    [Fact]
    public void Viewpoints_cut_after_their_hold_times_in_turn()
    {
        var bg = Background(4f, 6f);
        var cuts = new List<(double At, int Index)>();
        var last = 0;
        // 220 steps make 22 s, enough for the fourth cut at 20.4 s but not for a fifth at 24.5 s.
        for (var i = 0; i < 220; i++)
        {
            _host.Step(0.1f);
            if (bg.index != last)
            {
                last = bg.index;
                cuts.Add((Math.Round(Time.ScaledTimeDouble, 1), bg.index));
            }
        }
        Assert.Equal([1, 0, 1, 0], cuts.Take(4).Select(c => c.Index));
        // Each hold costs one extra 0.1 s frame and the extras add up: 4.1, then 4.1 + 6.1 = 10.2,
        // then 14.3 and 20.4.
        var at = cuts.Take(4).Select(c => c.At).ToArray();
        // A cut's frame restarts the hold at zero, so each cut comes one frame after the ideal 4, 10, 14, 20 s.
        Assert.Equal([4.1, 10.2, 14.3, 20.4], at);
        Assert.True(bg.segments[bg.index].cam!.GameObject.ActiveSelf);
        Assert.False(bg.segments[1 - bg.index].cam!.GameObject.ActiveSelf);
        Assert.Equal(bg.segments[bg.index].cam!.Transform.Position, bg.camParentNormal!.Position);
    }

    [Fact]
    public void Switching_to_the_head_mounted_mode_moves_to_the_other_rig_at_the_current_viewpoint_in_the_next_frame()
    {
        var logic = new GameObject("LevelLogic").AddComponent<LevelLogic>();
        var bg = Background(1f, 6f);
        bg.camParentVR = new GameObject("VR Rig").Transform;
        // 1.5 s is past the first cut at about 1.1 s and well inside the 6 s hold that follows, so
        // viewpoint 1 is current when the mode changes.
        _host.RunFrames(15, 0.1f);
        Assert.Equal(1, bg.index);
        logic.mode = CameraController.Mode.VR;
        _host.Step(0.1f);
        Assert.True(bg.camParentVR.GameObject.ActiveSelf);
        Assert.False(bg.camParentNormal!.GameObject.ActiveSelf);
        Assert.Equal(bg.segments[1].cam!.Transform.Position, bg.camParentVR.Position);
    }

    [Fact]
    public void Without_a_probe_the_menu_counts_as_ready_after_fifteen_seconds_of_real_time()
    {
        Background(6f);
        // 14.5 s here and 15.5 s after the next run bracket the limit with half a second on either
        // side, so rounding in the summed steps can't decide the result.
        _host.RunFrames(145, 0.1f);
        Assert.False(SceneFlow.IsMainMenuReady);
        _host.RunFrames(10, 0.1f);
        Assert.True(SceneFlow.IsMainMenuReady);
    }

    [Fact]
    public void A_visible_probe_and_a_set_up_menu_mark_the_menu_ready_three_frames_later()
    {
        var probe = Primitives.Create(PrimitiveType.Cube, MenuScene.ProbeName);
        probe.Transform.Position = new Vector3(0f, 0f, 3f);
        // The controller steps first here, so the background sees its set-up in the frame it is done.
        var logic = new GameObject("LevelLogic").AddComponent<LevelLogic>();
        logic.chapters = new GameObject("Chapters");
        logic.mainMenu = new GameObject("Main");
        var bg = Background(6f);
        // Set after Background has activated the manager but before the first step, which is still
        // early enough for the probe to be found.
        bg.menuReadyProbeName = MenuScene.ProbeName;
        while (!LevelLogic.IsMenuUiReady)
        {
            _host.Step(0.1f);
        }
        var readyFrame = World.FrameCount;
        // Twenty frames of 0.1 s are only 2 s, so a pass comes from the probe and not from the
        // fifteen-second limit.
        Assert.True(_host.RunUntil(() => SceneFlow.IsMainMenuReady, 20, 0.1f));
        Assert.Equal(readyFrame + 3, World.FrameCount);
        Assert.Same(probe.GetComponent<Renderer>(), bg.Probe);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 3f, true)]
    [InlineData(0.97f, 0.5f, 3f, false)]
    [InlineData(0.5f, 0.5f, -3f, false)]
    public void A_probe_counts_as_visible_only_well_inside_the_view(float x, float y, float depth, bool visible)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        _host.Step();
        var world = cam.ViewportToWorldPoint(new Vector3(x, y, MathF.Abs(depth)));
        if (depth < 0f)
        {
            // The point was projected at a positive depth; with the camera at the origin, flipping
            // Z puts it behind the view.
            world = new Vector3(world.X, world.Y, -world.Z);
        }
        var probe = Primitives.Create(PrimitiveType.Cube, "Probe");
        probe.Transform.Position = world;
        // Shrunk to nearly a point, so the box's centre decides. At 0.97 it is still on screen but
        // too near the edge to count.
        probe.Transform.LocalScale = new Vector3(0.01f);
        _host.Step();
        Assert.Equal(visible, lightningSceneManager.IsVisible(probe.GetComponent<Renderer>()!));
    }

    [Fact]
    public void The_back_key_runs_its_actions_in_binding_order_until_cleared()
    {
        var back = AndroidBackButton.instance;
        var calls = new List<string>();
        back.OnButtonDown += () => calls.Add("first");
        back.OnButtonDown += () => calls.Add("second");
        _host.Input.Press(KeyCode.Escape);
        _host.Step();
        // Without the release, the later Escape would be no new press, and the check after
        // ClearAll would prove nothing.
        _host.Input.Release(KeyCode.Escape);
        _host.Step();
        Assert.Equal(["first", "second"], calls);
        back.ClearAll();
        _host.Input.Press(KeyCode.Escape);
        _host.Step();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Escape_in_the_menu_drops_what_a_level_bound_and_does_not_quit_the_desktop_game()
    {
        var calls = 0;
        // Bound before the menu controller exists, as a leftover from a level would be; the
        // controller has to drop it before Escape reaches it.
        AndroidBackButton.instance.OnButtonDown += () => calls++;
        new GameObject("LevelLogic").AddComponent<LevelLogic>();
        _host.Input.Press(KeyCode.Escape);
        _host.RunFrames(2);
        Assert.Equal(0, calls);
        Assert.False(AndroidBackButton.instance.HasActions);
        Assert.False(World.QuitRequested);
        Assert.DoesNotContain(_host.Log!.Entries, e => e.Message.Contains("non android", StringComparison.Ordinal));
    }
}
