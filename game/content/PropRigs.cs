/*
 * Builds animation clips and state machines in code for props that move one child object. Slide
 * makes a two-way motion that follows a bool, Once a one-way motion started by a trigger and
 * undone by "Reset". The clips write the child's local position (and in Once its local angles)
 * outright, with zero as the rest pose. The animated child must therefore rest at zero under a
 * parent that carries its real placement, or it jumps there.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Content;

/// <summary>Animator controllers for the house's props: a drawer that slides on a bool, and one-shot pushes and topples on a trigger with "Reset".</summary>
internal static class PropRigs
{
    public const string ResetTrigger = "Reset";

    /// <summary>Bool <paramref name="parameter"/> slides the child <paramref name="path"/> out by <paramref name="travel"/> (local offset) and back.</summary>
    public static AnimatorController Slide(string parameter, string path, Vector3 travel, float seconds = 0.4f)
    {
        // A single key at time 0 spans no time, so the length is set by hand on the next line.
        var shut = new AnimationClip(parameter + "_Shut").Curve(path, TransformProperty.LocalPosition, new Vector3Curve().Key(0, Vector3.Zero));
        shut.Length = seconds;
        var opening = new AnimationClip(parameter + "_Opening").Curve(path, TransformProperty.LocalPosition, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(seconds, travel));
        // The exact reverse of the opening clip, which the mirrored transitions below rely on.
        var closing = new AnimationClip(parameter + "_Closing").Curve(path, TransformProperty.LocalPosition, new Vector3Curve { Smooth = true }.Key(0, travel).Key(seconds, Vector3.Zero));
        var c = new AnimatorController(parameter).Parameter(parameter, AnimatorParameterType.Bool);
        var sShut = c.State("Shut", shut);
        var sOpening = c.State("Opening", opening);
        var sClosing = c.State("Closing", closing);
        c.Transition(sShut, sOpening).WhenTrue(parameter);
        // Mirroring the time lets the drawer turn round where it is. With 0.4 seconds, a bool
        // cleared 0.1 into opening enters closing at 0.3, where the drawer has the same offset;
        // starting at 0 would snap it fully open first.
        c.Transition(sOpening, sClosing).WhenFalse(parameter).MirrorSourceTime = true;
        c.Transition(sClosing, sOpening).WhenTrue(parameter).MirrorSourceTime = true;
        return c;
    }

    /// <summary>Trigger <paramref name="parameter"/> moves and turns <paramref name="path"/> once and it stays; "Reset" puts it back.</summary>
    public static AnimatorController Once(string parameter, string path, Vector3 offset, Vector3 turn, float seconds = 0.5f)
    {
        // Keys both position and angles, though both are zero, so that returning here undoes the
        // offset as well as the turn.
        var rest = new AnimationClip(parameter + "_Rest")
            .Curve(path, TransformProperty.LocalPosition, new Vector3Curve().Key(0, Vector3.Zero))
            .Curve(path, TransformProperty.LocalEulerAngles, new Vector3Curve().Key(0, Vector3.Zero));
        rest.Length = seconds;
        var move = new AnimationClip(parameter + "_Move")
            .Curve(path, TransformProperty.LocalPosition, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(seconds, offset))
            .Curve(path, TransformProperty.LocalEulerAngles, new Vector3Curve { Smooth = true }.Key(0, Vector3.Zero).Key(seconds, turn));
        // Holds the pose in which the move clip ends; the two must use the same offset and turn,
        // or the prop jumps when the move finishes.
        var moved = new AnimationClip(parameter + "_Moved")
            .Curve(path, TransformProperty.LocalPosition, new Vector3Curve().Key(0, offset))
            .Curve(path, TransformProperty.LocalEulerAngles, new Vector3Curve().Key(0, turn));
        moved.Length = seconds;
        var c = new AnimatorController(parameter)
            .Parameter(parameter, AnimatorParameterType.Trigger)
            .Parameter(ResetTrigger, AnimatorParameterType.Trigger);
        var sRest = c.State("Rest", rest);
        var sMove = c.State("Move", move);
        var sMoved = c.State("Moved", moved);
        // Only the rest state answers the trigger, so a moved prop doesn't move again until it has
        // been reset.
        c.Transition(sRest, sMove).WhenTrue(parameter);
        c.Transition(sMove, sMoved).AfterExitTime();
        // Leaves from any state, so a reset also works halfway through the move.
        c.TransitionFromAny(sRest).WhenTrue(ResetTrigger);
        return c;
    }
}
