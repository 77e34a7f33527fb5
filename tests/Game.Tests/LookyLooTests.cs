/*
 * Drives look-at targets through a headless level and checks when they glow, dwell, fire or are
 * held back. Each test opens its own LookFixture first, because the static LookFixture.Target
 * parents new objects to the room that fixture has just made. It then turns the eye, advances
 * simulated time, and reads the target's public state and the count kept by its TriggerCounter.
 * Some tests skip the gaze and call Activate directly, to look at chains, events and side effects
 * alone. Timings are checked on both sides of a threshold, so changing a duration in the game code
 * means reworking the sums here.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class LookyLooTests
{
    /// <summary>
    /// Unit vector in the horizontal plane, measured from +Z towards +X: 0 gives (0, 0, 1) and 90
    /// gives (1, 0, 0). The dot product with UnitZ is therefore the cosine of the angle.
    /// </summary>
    private static Vector3 Dir(float degrees) =>
        new(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f));

    /// <summary>
    /// A negative expectedGlow is a marker meaning "work the value out from the ramp"; it is never
    /// compared as a glow.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.1f, 0f)]
    [InlineData(30f, -1f, 0f)]
    [InlineData(44f, -1f, 0f)]
    [InlineData(5f, 1f, 0f)]
    public void Glow_follows_the_angle_between_the_view_and_the_target(float degrees, float expectedGlow, float expectedDwell)
    {
        using var f = new LookFixture();
        var loo = LookFixture.Target("Prop", new Vector3(0, 0, 5));
        // The target stays on +Z and the view is turned away from it, so the angle between the two
        // equals degrees.
        f.LookToward(Dir(degrees) * 5f);
        f.Host.RunFrames(3);

        // The ramp is linear in the cosine, not in the angle, running from 0 at 45 degrees to 1 at
        // 10. At 30 degrees it gives (0.866 - 0.707) / (0.985 - 0.707), about 0.57. At 44 degrees
        // it gives about 0.04, which is below the 0.1 expected outside the ramp at 60 degrees.
        var minDot = MathF.Cos(45f * MathF.PI / 180f);
        var maxDot = MathF.Cos(10f * MathF.PI / 180f);
        var dot = Vector3.Dot(Dir(degrees), Vector3.UnitZ);
        var glow = expectedGlow >= 0f ? expectedGlow : (dot - minDot) / (maxDot - minDot);
        Assert.Equal(glow, loo.glowLevel, 3);
        // At 5 degrees the view is inside the full-glow angle, where a dwell may already have
        // begun within the three frames, so the timers are checked for the wider angles only.
        if (degrees > 10f)
        {
            Assert.Equal(expectedDwell, loo.dwellProgress);
            Assert.Equal(0f, loo.activationTimer);
        }
        Assert.True(loo.IsTriggerable());
    }

    [Theory]
    [InlineData(CameraController.Mode.GyroFullScreen, 0.6f)]
    [InlineData(CameraController.Mode.VR, 0.8f)]
    public void A_dwell_inside_the_activation_cone_fills_and_activates_after_the_activation_time(CameraController.Mode mode, float time)
    {
        using var f = new LookFixture(mode);
        var reticle = new GameObject("Reticle").AddComponent<ReticleFiller>();
        var loo = LookFixture.Target("Prop", new Vector3(0, 0, 5));
        // An offset of 0.1 at depth 5 is about 1.1 degrees, well inside the cone without being
        // dead centre.
        f.LookToward(new Vector3(0.1f, 0, 5));
        Assert.Equal(time, loo.activationTime);

        // Stops 0.05 s short of the activation time. For 0.6 s the reticle must then stand between
        // 0.5 / 0.6, about 0.83, and 1; the slack absorbs frame rounding.
        f.Seconds(time - 0.05f);
        Assert.Equal(0, LookFixture.Triggers(loo));
        Assert.Equal(1f, loo.glowLevel);
        Assert.InRange(reticle.fill, (time - 0.1f) / time, 1f);

        f.Seconds(0.1f);
        Assert.Equal(1, LookFixture.Triggers(loo));
        Assert.True(loo.Triggered);
        // Firing sets the timer back to minus the debounce time. The comparison is to one decimal
        // place because up to 0.05 s has run since the shot.
        Assert.Equal(-loo.debounceTime, loo.activationTimer, 1);
    }

    [Fact]
    public void Two_targets_under_the_view_fire_one_at_a_time_under_the_global_lock()
    {
        using var f = new LookFixture();
        var first = LookFixture.Target("First", new Vector3(0, 0, 5));
        var second = LookFixture.Target("Second", new Vector3(0.2f, 0, 6));
        // The view passes between the two: the first lies about 1.1 degrees to one side and the
        // second about 0.8 degrees to the other, so both qualify at once and only the lock can
        // separate them.
        f.LookToward(new Vector3(0.1f, 0, 5));

        f.Seconds(0.7f);
        Assert.Equal(1, LookFixture.Triggers(first));
        Assert.Equal(0, LookFixture.Triggers(second));
        Assert.True(second.VetoFailedLastFrame);

        // The clock is now at 1.5 s, still within a second of the first shot at about 0.6 s, so
        // the second target must not have fired.
        f.Seconds(0.8f);
        Assert.Equal(0, LookFixture.Triggers(second));

        f.Seconds(0.5f);
        Assert.Equal(1, LookFixture.Triggers(second));
        // The gap is taken from recorded frame numbers rather than from the coarse time steps
        // above, which pins the lock to 60 frames with one frame of tolerance.
        var gap = second.GetComponent<TriggerCounter>()!.frames[0] - first.GetComponent<TriggerCounter>()!.frames[0];
        Assert.InRange(gap, 60, 61);
    }

    /// <summary>
    /// With a 0.6 s dwell, the plain target waits out its 2 s debounce and then dwells, firing near
    /// 0.6 + 2 + 0.6 = 3.2 s. The node waits for the one-second lock and then counts up from -2 to
    /// 0.6, firing near 0.6 + 1 + 2.6 = 4.2 s. Each refire value is the middle of a 0.3 s window
    /// that contains the shot.
    /// </summary>
    [Theory]
    [InlineData(false, 3.3f)]
    [InlineData(true, 4.3f)]
    public void A_plain_target_is_vetoed_through_its_debounce_while_a_node_target_dwells_it_off(bool isNode, float refire)
    {
        using var f = new LookFixture();
        var loo = LookFixture.Target("Target", new Vector3(0, 0, 5), go =>
        {
            if (isNode)
            {
                // The node has to be on the object before the LookyLoo, which LookFixture.Target
                // adds after running this callback.
                go.AddComponent<PlayerNode>();
            }
        });
        loo.debounceTime = 2f;
        f.LookToward(loo.Transform.Position);

        f.Seconds(0.7f);
        Assert.Equal(1, LookFixture.Triggers(loo));

        // Past the global lock: the plain target is still held by its veto, the node dwells at full glow.
        f.Seconds(1.5f);
        Assert.Equal(1, LookFixture.Triggers(loo));
        Assert.Equal(!isNode, loo.VetoFailedLastFrame);
        Assert.Equal(isNode ? 1f : 0f, loo.glowLevel);

        // Subtracting the 0.7 and 1.5 s already run brings the clock to refire - 0.15, just before
        // the second shot; the next 0.3 s carries it past.
        f.Seconds(refire - 0.7f - 1.5f - 0.15f);
        Assert.Equal(1, LookFixture.Triggers(loo));
        f.Seconds(0.3f);
        Assert.Equal(2, LookFixture.Triggers(loo));
    }

    [Fact]
    public void A_look_away_target_fires_only_while_the_view_points_away_and_never_glows()
    {
        using var f = new LookFixture();
        var loo = LookFixture.Target("Behind", new Vector3(0, 0, 5));
        loo.activateAngle = -10f;
        // Switching the component off and on takes it through its enable step again with the new
        // angle, since it was already enabled when the angle was changed.
        loo.Enabled = false;
        loo.Enabled = true;
        f.LookToward(new Vector3(0, 0, 5));
        // A value that is neither 0 nor 1 shows whether the glow is written at all; a reset or a
        // full glow would both change it.
        loo.glowLevel = 0.5f;

        f.Seconds(2f);
        Assert.Equal(0, LookFixture.Triggers(loo));
        Assert.Equal(0f, loo.activationTimer);
        Assert.Equal(0.5f, loo.glowLevel);

        // Points almost directly backwards, about 178 degrees from the target.
        f.LookToward(new Vector3(0.2f, 0, -5));
        f.Seconds(0.7f);
        Assert.Equal(1, LookFixture.Triggers(loo));
    }

    /// <summary>
    /// With needed at 0 the gate passes and all three links fire. With 1 it fails, because nothing
    /// has been collected, and this stops the middle link and everything behind it.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 0)]
    public void A_chain_fires_its_links_until_a_gate_is_unmet(int needed, int firstCount, int lastCount)
    {
        using var f = new LookFixture();
        var last = LookFixture.Target("Last", new Vector3(50, 0, 0));
        var middle = LookFixture.Target("Middle", new Vector3(-50, 0, 0), go => go.AddComponent<InventoryGate>().numThingsRequired = needed);
        var first = LookFixture.Target("First", new Vector3(0, 50, 0));
        first.triggerLooky = middle;
        middle.triggerLooky = last;

        // Activate runs the whole chain within the call: no frame is stepped before the counts are
        // read, so neither gaze nor timers play a part.
        first.Activate(false);

        Assert.Equal(firstCount, LookFixture.Triggers(first));
        Assert.Equal(needed == 0 ? 1 : 0, LookFixture.Triggers(middle));
        Assert.Equal(lastCount, LookFixture.Triggers(last));
        // The first target counts as triggered even when a later link refuses.
        Assert.True(first.Triggered);
    }

    [Fact]
    public void A_chain_that_loops_back_ends()
    {
        using var f = new LookFixture();
        var a = LookFixture.Target("A", new Vector3(50, 0, 0));
        var b = LookFixture.Target("B", new Vector3(-50, 0, 0));
        a.triggerLooky = b;
        b.triggerLooky = a;

        a.Activate(false);

        // The range pins down only that the recursion ends and that the first link fired; the
        // exact number of rounds is left open.
        Assert.InRange(LookFixture.Triggers(a), 1, 64);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_light_switch_left_off_raises_no_activation_event(bool lit, int events)
    {
        using var f = new LookFixture();
        // The activation flips the switch's room, so the room starts in the other state.
        var loo = LookFixture.Target("Switch", new Vector3(0, 0, 5), go =>
        {
            var room = new GameObject("Room").AddComponent<Room>();
            room.SetLight(!lit, true);
            // The switch gets a room of its own, not the fixture's, and is in place before the
            // LookyLoo is added, so the target can take its type from it.
            go.AddComponent<LightSwitch>().room = room;
        });
        var raised = new List<(Color, Transform)>();
        loo.onActivated.AddListener((c, t) => raised.Add((c, t)));

        loo.Activate(false);

        Assert.Equal(LookyLoo.LookyLooType.LIGHT_SWITCH, loo.type);
        Assert.Equal(events, raised.Count);
        if (events > 0)
        {
            Assert.Same(loo.Transform, raised[0].Item2);
            Assert.Equal(Palette.LightSwitch2, raised[0].Item1);
        }
    }

    [Fact]
    public void Activation_passes_the_figure_transform_and_a_run_move_leaves_the_target_untriggered()
    {
        using var f = new LookFixture();
        MeshRenderer? figure = null;
        var loo = LookFixture.Target("Node", new Vector3(0, 0, 5), go =>
        {
            var node = go.AddComponent<PlayerNode>();
            var fig = new GameObject("Figure");
            fig.Transform.SetParent(go.Transform, false);
            figure = fig.AddComponent<MeshRenderer>();
            // The figure is a child object with its own transform, which lets the test tell it
            // apart from the target's transform in the event.
            node.ghostBoy = figure;
        });
        Transform? where = null;
        loo.onActivated.AddListener((_, t) => where = t);

        // True asks for a run move. The event is still raised, but Triggered stays false; the
        // figure gains a Fader and its renderer is off as soon as the call returns.
        loo.Activate(true);

        Assert.Same(figure!.Transform, where);
        Assert.False(loo.Triggered);
        Assert.NotNull(figure.GetComponent<Fader>());
        Assert.False(figure.Enabled);
    }

    [Fact]
    public void Scene_receivers_veto_a_target_through_the_fail_check()
    {
        using var f = new LookFixture();
        var loo = LookFixture.Target("Door", new Vector3(0, 0, 5));
        LookyLoo? seen = null;
        loo.onFailCheck.AddListener(args =>
        {
            seen = args.lookyLoo;
            // The veto travels back through the argument object: the target reads failed after its
            // listeners have run.
            args.failed = true;
        });
        f.LookToward(loo.Transform.Position);

        // One second is longer than the 0.6 s dwell, so without the veto the target would have
        // fired.
        f.Seconds(1f);

        Assert.Same(loo, seen);
        Assert.Equal(0, LookFixture.Triggers(loo));
        Assert.Equal(0f, loo.glowLevel);
    }

    [Fact]
    public void Paused_levels_hold_every_target_except_menu_ones()
    {
        using var f = new LookFixture();
        var prop = LookFixture.Target("Prop", new Vector3(0, 0, 5));
        var button = LookFixture.Target("Button", new Vector3(0.05f, 0, 5));
        button.menu = true;
        f.Level.state = Progression.State.PAUSE;
        // Aims midway between the two, which are 0.05 apart, so the pause and the menu flag alone
        // decide which one fires.
        f.LookToward(new Vector3(0.025f, 0, 5));

        f.Seconds(0.7f);

        Assert.Equal(0, LookFixture.Triggers(prop));
        Assert.Equal(1, LookFixture.Triggers(button));
    }

    [Fact]
    public void An_occluder_between_the_eye_and_the_target_switches_it_off()
    {
        using var f = new LookFixture();
        var loo = LookFixture.Target("Prop", new Vector3(0, 0, 5));
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 2.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.1f);
        f.LookToward(loo.Transform.Position);

        f.Seconds(1f);
        Assert.Equal(0f, loo.glowLevel);
        Assert.Equal(0, LookFixture.Triggers(loo));

        // The wall stays where it is; the flag alone lets the target dwell, and 0.7 s is enough
        // for one shot.
        loo.ignoreCollision = true;
        f.Seconds(0.7f);
        Assert.Equal(1, LookFixture.Triggers(loo));
    }

    [Fact]
    public void A_monster_target_without_a_collider_logs_once_and_never_fires()
    {
        using var f = new LookFixture();
        var monster = new GameObject("Gnome").AddComponent<Monster>();
        monster.type = Monster.Type.GnomeBlue1;
        LookyLoo? loo = null;
        var go = new GameObject("Target");
        // Built by hand because LookFixture.Target would parent it to the room. The monster has to
        // be its ancestor before the LookyLoo is added for the type to come out as MONSTER.
        go.Transform.SetParent(monster.Transform, false);
        go.Transform.Position = new Vector3(0, 0, 5);
        go.AddComponent<TriggerCounter>();
        loo = go.AddComponent<LookyLoo>();
        f.LookToward(loo.Transform.Position);

        f.Seconds(1f);

        Assert.Equal(LookyLoo.LookyLooType.MONSTER, loo.type);
        Assert.Equal(0, LookFixture.Triggers(loo));
        // Single guards against a message per frame: a full second of frames may leave just one
        // entry.
        Assert.Single(f.Host.Log!.Entries, e => e.Message.Contains("Tavin Gnome (GameObject) needs a collider", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gnome_fires_on_the_first_frame_the_ray_rests_on_its_collider()
    {
        using var f = new LookFixture();
        var monster = new GameObject("Gnome").AddComponent<Monster>();
        monster.type = Monster.Type.GnomeYellow2;
        var body = new GameObject("Body");
        body.Transform.SetParent(monster.Transform, false);
        body.Transform.Position = new Vector3(0, 0, 5);
        // Monster bodies sit on the look-target layer, which neither the occlusion nor the monster ray sees.
        Layers.SetName(8, "LookyLoo");
        Layers.SetName(9, "Monster");
        body.Layer = 8;
        // The collider is assigned before the LookyLoo is created, unlike in the test above, where
        // its absence keeps the target from firing.
        monster.childCollider = body.AddComponent<BoxCollider>();
        var go = new GameObject("Target");
        go.Transform.SetParent(monster.Transform, false);
        go.Transform.Position = new Vector3(0, 0, 5);
        go.AddComponent<TriggerCounter>();
        var loo = go.AddComponent<LookyLoo>();
        f.LookToward(loo.Transform.Position);

        // A single frame is enough, so this kind of monster skips the 0.6 s dwell.
        f.Host.Step();

        Assert.Equal(1, LookFixture.Triggers(loo));
    }

    [Fact]
    public void A_blocking_target_in_play_holds_this_one_once_it_has_fired()
    {
        using var f = new LookFixture();
        // Far off to the side, so the view never dwells on it; what matters is whether it is
        // enabled.
        var blocker = LookFixture.Target("Blocker", new Vector3(50, 0, 0));
        var loo = LookFixture.Target("Drawer", new Vector3(0, 0, 5), go =>
        {
            var part = new GameObject("Mesh");
            part.Transform.SetParent(go.Transform, false);
            part.AddComponent<MeshRenderer>();
            go.AddComponent<OutlineBlinger>();
        });
        loo.blockingLooky = blocker;
        f.LookToward(loo.Transform.Position);
        Assert.False(loo.blocked);

        f.Seconds(0.7f);
        Assert.Equal(1, LookFixture.Triggers(loo));
        Assert.True(loo.blocked);
        // At 1.9 s the global lock from the shot at about 0.6 s has run out, so it cannot explain
        // the veto.
        f.Seconds(1.2f);
        Assert.True(loo.VetoFailedLastFrame);
        Assert.False(loo.outlineBlinger!.Enabled);

        blocker.Enabled = false;
        f.Seconds(0.1f);
        Assert.False(loo.blocked);
        Assert.False(loo.VetoFailedLastFrame);

        loo.blockingLookyOnlyAfterTriggered = false;
        loo.Enabled = false;
        loo.Enabled = true;
        blocker.Enabled = true;
        // No frame runs between enabling the blocker and this check, so blocked has to reflect the
        // blocker's state at once. With the flag off, it does not wait for this target to fire.
        Assert.True(loo.blocked);
    }

    [Fact]
    public void In_touch_mode_targets_glow_fully_without_a_finger_and_the_finger_drives_the_dwell()
    {
        using var f = new LookFixture(CameraController.Mode.TouchOnly);
        var left = LookFixture.Target("Left", new Vector3(-1, 0, 5));
        var right = LookFixture.Target("Right", new Vector3(1, 0, 5));

        // The targets sit about 11 degrees either side of the view. Both glow fully without any
        // dwell building up, so glow alone says nothing about activation in this mode.
        f.Seconds(1f);
        Assert.Equal(1f, left.glowLevel);
        Assert.Equal(1f, right.glowLevel);
        Assert.Equal(0, LookFixture.Triggers(left) + LookFixture.Triggers(right));

        // A finger on the right target's screen point.
        var screen = f.Camera.WorldToScreenPoint(right.Transform.Position);
        f.Host.Input.MousePosition = new Vector2(screen.X, screen.Y);
        f.Host.Input.PressMouse();
        f.Seconds(0.7f);
        Assert.Equal(1, LookFixture.Triggers(right));
        Assert.Equal(0, LookFixture.Triggers(left));
    }
}
