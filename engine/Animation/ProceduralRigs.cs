using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// Ready animator controllers for the house's procedural models, with the parameter names the game
/// drives. Each animates children by name (see the path constants); a missing child is logged once and
/// skipped, so a simpler figure still works.
/// </summary>
public static class ProceduralRigs
{
    // Children of a monster figure.
    public const string Body = "Body";
    public const string Head = "Body/Head";
    public const string LeftArm = "Body/ArmL";
    public const string RightArm = "Body/ArmR";
    public const string LeftLeg = "LegL";
    public const string RightLeg = "LegR";

    /// <summary>
    /// A door on a hinge: bool "open" swings it by <paramref name="openAngle"/> degrees about the
    /// hinge's up axis over <paramref name="seconds"/>; reversing mid-swing turns back from where it is.
    /// With sounds given, "PlaySound" events carry them at the start of each swing.
    /// </summary>
    public static AnimatorController Door(string hingePath = "", float openAngle = 90f, float seconds = 0.8f,
        string? openSound = null, string? closeSound = null)
    {
        var open = new AnimationClip("Door_Open")
            .Curve(hingePath, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(seconds, new Vector3(0, openAngle, 0)));
        var close = new AnimationClip("Door_Close")
            .Curve(hingePath, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, new Vector3(0, openAngle, 0)).Key(seconds, Vector3.Zero));
        if (!string.IsNullOrEmpty(openSound))
        {
            open.Event(new AnimationEvent(0f, "PlaySound", openSound));
        }
        if (!string.IsNullOrEmpty(closeSound))
        {
            close.Event(new AnimationEvent(0f, "PlaySound", closeSound));
        }
        var rest = new AnimationClip("Door_Closed").Curve(hingePath, TransformProperty.LocalEulerAngles, new Vector3Curve().Key(0, Vector3.Zero));
        rest.Length = seconds;
        var c = new AnimatorController("Door").Parameter("open", AnimatorParameterType.Bool);
        var closed = c.State("Closed", rest);
        var opening = c.State("Opening", open);
        var closing = c.State("Closing", close);
        c.Transition(closed, opening).WhenTrue("open");
        c.Transition(opening, closing).WhenFalse("open").MirrorSourceTime = true;
        c.Transition(closing, opening).WhenTrue("open").MirrorSourceTime = true;
        return c;
    }

    /// <summary>
    /// The magic book: trigger "OpenUp" opens the cover where the book hangs, "OpenForward" raises it
    /// toward the view open, "Reset" closes and lowers it. <paramref name="raise"/> is the local offset
    /// of the raised book.
    /// </summary>
    public static AnimatorController Book(string coverPath = "Cover", string bookPath = "", Vector3? raise = null)
    {
        var up = raise ?? new Vector3(0, 0.25f, 0.1f);
        var cover = new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.4f, new Vector3(0, 0, -160));
        var closedCover = new Vector3Curve().Key(0, Vector3.Zero);
        var idle = new AnimationClip("Book_Idle")
            .Curve(coverPath, TransformProperty.LocalEulerAngles, closedCover)
            .Curve(bookPath, TransformProperty.LocalPosition, new Vector3Curve().Key(0, Vector3.Zero));
        idle.Length = 1f;
        var openUp = new AnimationClip("Book_OpenUp")
            .Curve(coverPath, TransformProperty.LocalEulerAngles, cover)
            .Curve(bookPath, TransformProperty.LocalPosition, new Vector3Curve().Key(0, Vector3.Zero));
        var forward = new AnimationClip("Book_OpenForward")
            .Curve(coverPath, TransformProperty.LocalEulerAngles, cover)
            .Curve(bookPath, TransformProperty.LocalPosition, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.6f, up))
            .Curve(bookPath, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.6f, new Vector3(-35, 0, 0)));
        var c = new AnimatorController("Book")
            .Parameter("OpenUp", AnimatorParameterType.Trigger)
            .Parameter("OpenForward", AnimatorParameterType.Trigger)
            .Parameter("Reset", AnimatorParameterType.Trigger);
        var sIdle = c.State("Idle", idle);
        var sUp = c.State("OpenUp", openUp);
        var sForward = c.State("OpenForward", forward);
        c.TransitionFromAny(sForward).WhenTrue("OpenForward").Over(0.2f);
        c.TransitionFromAny(sUp).WhenTrue("OpenUp").Over(0.15f);
        c.TransitionFromAny(sIdle).WhenTrue("Reset").Over(0.3f);
        return c;
    }

    /// <summary>How a monster's controller differs by kind.</summary>
    public sealed class MonsterOptions
    {
        /// <summary>"Attack" is a bool (clown, red gnomes) instead of a trigger.</summary>
        public bool AttackIsBool { get; init; }

        /// <summary>"Fall" is a bool (gnomes) instead of a trigger.</summary>
        public bool FallIsBool { get; init; }

        /// <summary>The clown's hiding poses ("HideBedFacingLeft", "HideBed", "HideCabinet", "HideCrouch") and "ArmOut".</summary>
        public bool HidingPoses { get; init; }

        /// <summary>Seconds of one walk cycle; the run cycle is 0.6 of it.</summary>
        public float StepCycle { get; init; } = 1f;

        /// <summary>How far the lunge reaches forward, in metres.</summary>
        public float LungeReach { get; init; } = 0.6f;
    }

    /// <summary>
    /// A monster figure: bools "Walking", "Running", "Lookaround", triggers "Alerted", "Reset" and (by
    /// kind) "Attack" and "Fall". Walk and run cycles send "Footstep" at each foot fall; the lunge sends
    /// "Attack" at its reach. Legs swing about the hips, the body bobs; the figure's root is left to the
    /// game, which moves it along the graph.
    /// </summary>
    public static AnimatorController Monster(MonsterOptions? options = null)
    {
        var o = options ?? new MonsterOptions();
        var c = new AnimatorController("Monster")
            .Parameter("Walking", AnimatorParameterType.Bool)
            .Parameter("Running", AnimatorParameterType.Bool)
            .Parameter("Lookaround", AnimatorParameterType.Bool)
            .Parameter("Alerted", AnimatorParameterType.Trigger)
            .Parameter("Reset", AnimatorParameterType.Trigger)
            .Parameter("Attack", o.AttackIsBool ? AnimatorParameterType.Bool : AnimatorParameterType.Trigger)
            .Parameter("Fall", o.FallIsBool ? AnimatorParameterType.Bool : AnimatorParameterType.Trigger);

        var idle = c.State("Idle", Rest(Cycle("Monster_Idle", 2f, 0f, 0f, 0.02f, footsteps: false)));
        var walk = c.State("Walk", Rest(Cycle("Monster_Walk", o.StepCycle, 25f, 20f, 0.05f, footsteps: true)));
        var run = c.State("Run", Rest(Cycle("Monster_Run", o.StepCycle * 0.6f, 40f, 35f, 0.09f, footsteps: true)));
        var look = c.State("Lookaround", Rest(new AnimationClip("Monster_Lookaround") { Loop = true }
            .Curve(Head, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }
                .Key(0, Vector3.Zero).Key(0.75f, new Vector3(0, -60, 0)).Key(2.25f, new Vector3(0, 60, 0)).Key(3f, Vector3.Zero))));
        var alerted = c.State("Alerted", Rest(new AnimationClip("Monster_Alerted")
            .Curve(Head, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.2f, new Vector3(-20, 0, 0)).Key(0.6f, Vector3.Zero))
            .Curve(LeftArm, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.2f, new Vector3(0, 0, 40)).Key(0.6f, Vector3.Zero))
            .Curve(RightArm, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.2f, new Vector3(0, 0, -40)).Key(0.6f, Vector3.Zero))));
        var lunge = new AnimationClip("Monster_Attack") { Loop = o.AttackIsBool }
            .Curve(Body, TransformProperty.LocalPosition, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.15f, new Vector3(0, 0, -0.1f)).Key(0.4f, new Vector3(0, 0, o.LungeReach)).Key(0.8f, Vector3.Zero))
            .Curve(Body, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.4f, new Vector3(25, 0, 0)).Key(0.8f, Vector3.Zero))
            .Curve(LeftArm, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.4f, new Vector3(-90, 0, 0)).Key(0.8f, Vector3.Zero))
            .Curve(RightArm, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.4f, new Vector3(-90, 0, 0)).Key(0.8f, Vector3.Zero))
            .Event(new AnimationEvent(0.5f, "Attack"));
        var attack = c.State("Attack", Rest(lunge));
        var fall = c.State("Fall", Rest(new AnimationClip("Monster_Fall")
            .Curve(Body, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.8f, new Vector3(85, 0, 0)))
            .Curve(Body, TransformProperty.LocalPosition, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.8f, new Vector3(0, -0.5f, 0.3f)))));

        const float blend = 0.15f;
        c.TransitionFromAny(idle).WhenTrue("Reset").Over(blend);
        c.TransitionFromAny(fall).WhenTrue("Fall").Over(blend);
        if (o.FallIsBool)
        {
            c.Transition(fall, idle).WhenFalse("Fall").Over(blend);
        }
        c.TransitionFromAny(attack).WhenTrue("Attack").Over(0.05f);
        if (o.AttackIsBool)
        {
            c.Transition(attack, idle).WhenFalse("Attack").Over(blend);
        }
        else
        {
            c.Transition(attack, idle).AfterExitTime(1f).Over(blend);
        }
        c.TransitionFromAny(alerted).WhenTrue("Alerted").Over(0.05f);
        c.Transition(alerted, idle).AfterExitTime(1f).Over(blend);

        if (o.HidingPoses)
        {
            c.Parameter("ArmOut", AnimatorParameterType.Bool);
            foreach (var (name, crouch) in new[] { ("HideBedFacingLeft", 0.6f), ("HideBed", 0.6f), ("HideCabinet", 0.2f), ("HideCrouch", 0.5f) })
            {
                c.Parameter(name, AnimatorParameterType.Bool);
                var hide = c.State(name, Rest(new AnimationClip("Monster_" + name)
                    .Curve(Body, TransformProperty.LocalPosition, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.4f, new Vector3(0, -crouch, 0)))));
                c.TransitionFromAny(hide).WhenTrue(name).Over(blend);
                c.Transition(hide, idle).WhenFalse(name).Over(blend);
            }
            var armOut = c.State("ArmOut", Rest(new AnimationClip("Monster_ArmOut")
                .Curve(RightArm, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(0.5f, new Vector3(-80, 0, 0)))));
            c.Transition(idle, armOut).WhenTrue("ArmOut").Over(blend);
            c.Transition(armOut, idle).WhenFalse("ArmOut").Over(blend);
        }

        c.Transition(idle, run).WhenTrue("Running").Over(blend);
        c.Transition(walk, run).WhenTrue("Running").Over(blend);
        c.Transition(idle, walk).WhenTrue("Walking").Over(blend);
        c.Transition(run, walk).WhenFalse("Running").WhenTrue("Walking").Over(blend);
        c.Transition(run, idle).WhenFalse("Running").WhenFalse("Walking").Over(blend);
        c.Transition(walk, idle).WhenFalse("Walking").Over(blend);
        c.Transition(idle, look).WhenTrue("Lookaround").Over(0.3f);
        c.Transition(look, idle).WhenFalse("Lookaround").Over(0.3f);
        c.DefaultState = idle;
        return c;
    }

    private static readonly (string Path, TransformProperty Property)[] s_figure =
    [
        (Body, TransformProperty.LocalPosition),
        (Body, TransformProperty.LocalEulerAngles),
        (Head, TransformProperty.LocalEulerAngles),
        (LeftArm, TransformProperty.LocalEulerAngles),
        (RightArm, TransformProperty.LocalEulerAngles),
        (LeftLeg, TransformProperty.LocalEulerAngles),
        (RightLeg, TransformProperty.LocalEulerAngles),
    ];

    /// <summary>Holds every part the clip does not move at rest, so no limb stays where the last state left it.</summary>
    private static AnimationClip Rest(AnimationClip clip)
    {
        var length = clip.Length;
        foreach (var (path, property) in s_figure)
        {
            var animated = false;
            foreach (var curve in clip._transformCurves)
            {
                animated |= curve.Path == path && curve.Property == property;
            }
            if (!animated)
            {
                clip.Curve(path, property, new Vector3Curve().Key(0, Vector3.Zero));
            }
        }
        clip.Length = length;
        return clip;
    }

    /// <summary>A walking-style loop: legs and arms swing in opposition, the body bobs twice a cycle.</summary>
    private static AnimationClip Cycle(string name, float seconds, float legSwing, float armSwing, float bob, bool footsteps)
    {
        var q = seconds / 4f;
        Vector3Curve Swing(float amplitude) => new Vector3Curve { Smooth = true }
            .Key(0, Vector3.Zero).Key(q, new Vector3(amplitude, 0, 0)).Key(2 * q, Vector3.Zero).Key(3 * q, new Vector3(-amplitude, 0, 0)).Key(seconds, Vector3.Zero);
        var clip = new AnimationClip(name) { Loop = true, Length = seconds }
            .Curve(Body, TransformProperty.LocalPosition, new Vector3Curve { Smooth = true }
                .Key(0, Vector3.Zero).Key(q, new Vector3(0, bob, 0)).Key(2 * q, Vector3.Zero).Key(3 * q, new Vector3(0, bob, 0)).Key(seconds, Vector3.Zero));
        if (legSwing > 0f)
        {
            clip.Curve(LeftLeg, TransformProperty.LocalEulerAngles, Swing(legSwing))
                .Curve(RightLeg, TransformProperty.LocalEulerAngles, Swing(-legSwing))
                .Curve(LeftArm, TransformProperty.LocalEulerAngles, Swing(-armSwing))
                .Curve(RightArm, TransformProperty.LocalEulerAngles, Swing(armSwing));
        }
        // Limbs without a swing are held at rest by Rest().
        if (footsteps)
        {
            // A foot lands as each leg passes under the hips.
            clip.Event(new AnimationEvent(0.5f, "Footstep")).Event(new AnimationEvent(0f, "Footstep"));
        }
        return clip;
    }
}
