/*
 * Exercises the Animator state machine: parameters, transitions, exit times, cross-fades, clip
 * events, playback speed and allocation. A test builds an AnimatorController from states and
 * transitions, assigns it to an Animator, sets parameters and then steps a HeadlessHost or calls
 * UpdateBy. It reads back the state name and the transform that the clips move. Several tests
 * share the graph made by Door, in which "open" swings a hinge between 0° and 90°.
 */
using System.Numerics;

namespace Velta.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A door on a hinge child: "open" swings it to 90° over 0.5 s, closing swings it back.</summary>
    private static (Animator Animator, Transform Hinge) Door()
    {
        var root = new GameObject("Door");
        var hinge = new GameObject("Hinge");
        hinge.Transform.SetParent(root.Transform, false);
        var swingOpen = new AnimationClip("Door_Open")
            .Curve("Hinge", TransformProperty.LocalEulerAngles, new Vector3Curve().Key(0, Vector3.Zero).Key(0.5f, new Vector3(0, 90, 0)));
        var swingShut = new AnimationClip("Door_Close")
            .Curve("Hinge", TransformProperty.LocalEulerAngles, new Vector3Curve().Key(0, new Vector3(0, 90, 0)).Key(0.5f, Vector3.Zero));
        var c = new AnimatorController("Door").Parameter("open", AnimatorParameterType.Bool);
        // The state declared first is the one the animator starts in. This one has no clip, so it
        // needs a duration of its own.
        var closed = c.State("Closed", duration: 1f);
        var opening = c.State("Opening", swingOpen);
        var closing = c.State("Closing", swingShut);
        // No transition leads back to Closed. After the first opening the door alternates between
        // Opening and Closing, so a shut door rests at the end of Closing.
        c.Transition(closed, opening).WhenTrue("open");
        c.Transition(opening, closing).WhenFalse("open");
        c.Transition(closing, opening).WhenTrue("open");
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        return (animator, hinge.Transform);
    }

    [Fact]
    public void A_bool_parameter_moves_the_state_and_the_pose_follows()
    {
        using var host = new HeadlessHost();
        var (animator, hinge) = Door();
        host.RunFrames(5);
        Assert.Equal("Closed", animator.CurrentStateName);

        animator.SetBool("open", true);
        host.Step();
        Assert.Equal("Opening", animator.CurrentStateName);
        host.RunSeconds(1f);
        Assert.Equal(90f, hinge.LocalEulerAngles.Y, 1);
        Assert.True(animator.GetBool("open"));

        animator.SetBool("open", false);
        host.RunSeconds(1f);
        Assert.Equal("Closing", animator.CurrentStateName);
        // An angle just below zero can read as nearly 360°, so the signed difference from 0 is
        // compared instead of the raw value.
        Assert.Equal(0f, MathX.DeltaAngle(0f, hinge.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Book").Parameter("OpenUp", AnimatorParameterType.Trigger);
        var idle = c.State("Idle");
        var up = c.State("Up", duration: 0.2f);
        c.Transition(idle, up).WhenTrue("OpenUp");
        // Exit time counts in lengths of the state, so 1 means after the full 0.2 s of Up. If the
        // trigger were not used up, Idle would go straight back to Up and the count below would
        // pass 1.
        c.Transition(up, idle).AfterExitTime(1f);
        var animator = new GameObject("Book").AddComponent<Animator>();
        animator.Controller = c;
        var entries = 0;
        string? last = null;

        animator.SetTrigger("OpenUp");
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            // Counts arrivals, not frames spent in Up, by comparing with the state of the previous
            // frame.
            if (animator.CurrentStateName == "Up" && last != "Up")
            {
                entries++;
            }
            last = animator.CurrentStateName;
        }

        Assert.Equal(1, entries);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("OpenUp"));
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_take_it()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Book").Parameter("Reset", AnimatorParameterType.Trigger);
        var up = c.State("Up", duration: 0.5f);
        var idle = c.State("Idle");
        // Both conditions must hold: the trigger is set and Up has run its whole 0.5 s. The
        // trigger is therefore still pending after about 0.3 s and is used up by about 0.6 s, when
        // the state is Idle.
        c.Transition(up, idle).WhenTrue("Reset").AfterExitTime(1f);
        var animator = new GameObject("Book").AddComponent<Animator>();
        animator.Controller = c;
        host.Step();
        animator.SetTrigger("Reset");
        host.RunSeconds(0.3f);
        Assert.True(animator.IsTriggerSet("Reset"));
        host.RunSeconds(0.3f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Reset"));
    }

    private sealed class StepListener : Behaviour
    {
        public readonly List<string> Heard = [];

        /// <summary>
        /// The animator finds this method by the name given in the AnimationEvent, so renaming it
        /// breaks the link without a compile error.
        /// </summary>
        public void Footstep(AnimationEvent e) => Heard.Add(e.StringParameter);
    }

    /// <summary>
    /// The frame lengths range from fine to coarse, so that an event falling between two frames is
    /// neither missed nor repeated.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void An_event_at_half_time_calls_its_method_once_per_loop(float dt)
    {
        using var host = new HeadlessHost();
        var walk = new AnimationClip("Walk") { Loop = true, Length = 1f }
            .Event(new AnimationEvent(0.5f, "Footstep", "mon_zombie_footstep"));
        var c = new AnimatorController("Zombie");
        c.State("Walk", walk);
        var go = new GameObject("Zombie");
        var listener = go.AddComponent<StepListener>();
        go.AddComponent<Animator>().Controller = c;

        host.Step(dt);
        // With the first step, 3.2 to 3.3 s are played. The event is due at 0.5, 1.5 and 2.5 s and
        // next at 3.5 s, so three calls are right for each frame length.
        host.RunSeconds(3.2f, dt);

        Assert.Equal(3, listener.Heard.Count);
        Assert.All(listener.Heard, s => Assert.Equal("mon_zombie_footstep", s));
    }

    [Fact]
    public void An_event_without_a_receiver_is_logged_not_thrown()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Walk") { Loop = true, Length = 0.5f }.Event(new AnimationEvent(0.25f, "Footstep"));
        var c = new AnimatorController("Zombie");
        c.State("Walk", clip);
        // The object has no component with a Footstep method. The run must go on, and the log must
        // name the method that was looked for.
        new GameObject("Zombie").AddComponent<Animator>().Controller = c;
        host.RunSeconds(0.4f);
        Assert.True(host.Log!.Contains("Footstep"));
    }

    [Fact]
    public void Speed_0_00001_freezes_the_pose_and_speed_1_resumes_it()
    {
        using var host = new HeadlessHost();
        var (animator, hinge) = Door();
        animator.SetBool("open", true);
        host.Step();
        host.RunSeconds(0.25f);
        animator.Speed = 0.00001f;
        var frozen = hinge.LocalEulerAngles.Y;
        // A quarter second into a half-second swing is about 45°. Being clearly mid-swing matters:
        // at either end the door would stand still at normal speed too.
        Assert.InRange(frozen, 30f, 60f);

        // Ten seconds at that speed move the clip by a tenth of a millisecond: a few hundredths of a degree.
        host.RunSeconds(10f);
        // The swing covers 90° in 0.5 s, or 180° per second on average; 0.0001 s of clip time is
        // then about 0.018°, well inside the limit.
        Assert.InRange(hinge.LocalEulerAngles.Y - frozen, 0f, 0.05f);

        animator.Speed = 1f;
        host.RunSeconds(0.5f);
        Assert.Equal(90f, hinge.LocalEulerAngles.Y, 1);
    }

    private sealed class DoorSnap : Behaviour
    {
        public Animator? Animator;

        /// <summary>
        /// Raises the speed for one frame only: the yield hands control back to the host, and the
        /// routine resumes on a later frame to restore speed 1. At 100 times speed a frame of 1/60
        /// s counts as about 1.67 s, more than the 0.5 s swing needs.
        /// </summary>
        public System.Collections.IEnumerator Snap(bool open)
        {
            Animator!.Speed = 100f;
            Animator.SetBool("open", open);
            yield return null;
            Animator.Speed = 1f;
        }
    }

    [Fact]
    public void Speed_100_for_one_frame_snaps_a_door_to_its_state()
    {
        using var host = new HeadlessHost();
        var (animator, hinge) = Door();
        var snapper = animator.GameObject.AddComponent<DoorSnap>();
        snapper.Animator = animator;
        host.Step();
        snapper.StartRoutine(snapper.Snap(true));
        // Two steps are needed, one to play the fast frame and one for the routine to resume and
        // reset the speed.
        host.Step();
        host.Step();
        Assert.Equal(90f, hinge.LocalEulerAngles.Y, 1);
        Assert.Equal(1f, animator.Speed);
    }

    [Fact]
    public void Play_by_name_or_qualified_name_and_an_update_by_zero_applies_the_pose_at_once()
    {
        using var host = new HeadlessHost();
        var (animator, hinge) = Door();
        animator.Play("Base Layer.Closing", 0, 0f);
        // An update by zero moves no time but still applies the state and pose chosen by Play.
        // Closing at its start and Opening at its end both put the hinge at 90°.
        animator.UpdateBy(0f);
        Assert.Equal("Closing", animator.CurrentStateName);
        Assert.Equal(90f, hinge.LocalEulerAngles.Y, 1);
        Assert.True(animator.IsInState("Base Layer.Closing"));

        animator.Play("Opening", 0, 1f);
        animator.UpdateBy(0f);
        Assert.Equal(90f, hinge.LocalEulerAngles.Y, 1);
        Assert.Equal(0.5f, Assert.Single(animator.AnimationClips, x => x.Name == "Door_Open").Length);
    }

    [Fact]
    public void Unknown_names_are_ignored_and_writes_land_while_the_object_is_inactive()
    {
        using var host = new HeadlessHost();
        var (animator, hinge) = Door();
        animator.GameObject.SetActive(false);
        // Empty, unknown and null names must pass without an exception, and the last assertion
        // shows that they log no error either.
        animator.SetBool("", true);
        animator.SetBool("nope", true);
        animator.SetTrigger(null);
        animator.SetFloat("open", 3f); // wrong type: ignored
        animator.SetBool("open", true);
        Assert.False(animator.GetBool("nope"));
        Assert.True(animator.GetBool("open"));

        animator.GameObject.SetActive(true);
        // The value set while the object was inactive is kept, so the door opens fully once the
        // object runs again.
        host.RunSeconds(1f);
        Assert.Equal(90f, hinge.LocalEulerAngles.Y, 1);
        Assert.Equal(0, host.Log!.Count(LogLevel.Error));
    }

    [Fact]
    public void A_cross_faded_transition_blends_between_the_two_poses()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Monster");
        // An empty path aims the curve at the animator's own object instead of a child.
        var low = new AnimationClip("Low").Curve("", TransformProperty.LocalPosition, new Vector3Curve().Key(0, Vector3.Zero));
        var high = new AnimationClip("High").Curve("", TransformProperty.LocalPosition, new Vector3Curve().Key(0, new Vector3(0, 2, 0)));
        low.Length = high.Length = 1f;
        var c = new AnimatorController("M").Parameter("Alerted", AnimatorParameterType.Trigger);
        var a = c.State("Low", low);
        var b = c.State("High", high);
        c.Transition(a, b).WhenTrue("Alerted").Over(0.5f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        host.Step();
        animator.SetTrigger("Alerted");
        host.Step(0.1f);
        Assert.True(animator.IsInTransition);
        host.Step(0.25f);
        // After the second step the half-second fade is roughly 50 to 70 percent done, so Y lies
        // between about 1 and 1.4 on its way from 0 to 2.
        Assert.InRange(root.Transform.LocalPosition.Y, 0.6f, 1.4f);
        host.RunSeconds(0.5f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(2f, root.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Stepping_animators_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var doors = new List<Animator>();
        for (var i = 0; i < 50; i++)
        {
            doors.Add(Door().Animator);
        }
        var walk = new AnimationClip("Walk") { Loop = true, Length = 0.4f }
            .Curve("", TransformProperty.LocalPosition, new Vector3Curve().Key(0, Vector3.Zero).Key(0.2f, Vector3.UnitY).Key(0.4f, Vector3.Zero));
        var c = new AnimatorController("Walker").Parameter("Walking", AnimatorParameterType.Bool).Parameter("Attack", AnimatorParameterType.Trigger);
        var idle = c.State("Idle");
        var walking = c.State("Walk", walk);
        c.Transition(idle, walking).WhenTrue("Walking").Over(0.2f);
        c.Transition(walking, idle).WhenFalse("Walking").Over(0.2f);
        // This transition can be taken whatever the current state, so the trigger set in Frame
        // works both while walking and while idle.
        c.TransitionFromAny(idle).WhenTrue("Attack");
        var walker = new GameObject("Walker").AddComponent<Animator>();
        walker.Controller = c;
        doors.Add(walker);
        host.RunFrames(3);
        // The frame loop's own cost is not ours to measure: step the animators directly.
        void Frame(int frame)
        {
            // One door changes per frame: door 0 opens at frame 0, closes at frame 50 and opens
            // again at frame 100. The walker sits at index 50, outside the range of this
            // remainder.
            doors[frame % 50].SetBool("open", frame % 100 < 50);
            // Toggles every 30 frames, which is 0.5 s at the 1/60 s update below, so each 0.2 s
            // fade can finish before the next one starts.
            walker.SetBool("Walking", frame % 60 < 30);
            if (frame == 100)
            {
                walker.SetTrigger("Attack");
            }
            _ = walker.IsInState("Base Layer.Walk");
            for (var i = 0; i < doors.Count; i++)
            {
                doors[i].UpdateBy(1f / 60f);
            }
        }
        // This first pass also absorbs one-time costs such as JIT compilation and buffers that
        // grow on first use. The measured pass repeats the same frame numbers and so the same
        // inputs.
        for (var frame = 0; frame < 240; frame++)
        {
            Frame(frame); // every path once: both transitions, a cross-fade, a trigger
        }
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 240; frame++)
        {
            Frame(frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
