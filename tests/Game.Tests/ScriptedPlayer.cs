using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;

namespace Velta.Game.Tests;

/// <summary>
/// A player for tests who plays through the same input a person uses on the desktop: the mouse turns the view by
/// dragging (touch 0), a short click taps what lies under it, and a press that begins on the peek stick hides.
/// Nothing is set on the game's state directly. The game's random sources get a fixed seed, so a run repeats.
/// </summary>
internal sealed class ScriptedPlayer
{
    public const int DefaultSeed = 25;

    /// <summary>Frames a drag is held before release: longer than a tap, shorter than a look target's dwell.</summary>
    private const int DragFrames = 14;

    /// <summary>Largest mouse step of one frame in a drag, in pixels.</summary>
    private const float StepPixels = 40f;

    private readonly HeadlessHost _host;

    public ScriptedPlayer(HeadlessHost host, int seed = DefaultSeed)
    {
        _host = host;
        NightCondition.RandomSource = new Random(seed);
        Room.PlacementRandom = new Random(seed + 1);
        AudioPackage.SeedRandom(seed + 2);
    }

    public ScriptedInput Input => _host.Input;

    private static CameraController Rig => CameraController.instance ?? throw new InvalidOperationException("no camera rig in the scene");

    /// <summary>The eye the player sees through.</summary>
    public static Transform Eye => Rig.activeCamera ?? throw new InvalidOperationException("the rig has no active camera");

    private static Camera View => Camera.Main ?? throw new InvalidOperationException("no main camera");

    /// <summary>Where a drag begins: high on the screen, clear of the peek stick and of most targets.</summary>
    private Vector2 DragStart => new(Input.ScreenWidth * 0.5f, Input.ScreenHeight * 0.9f);

    // ---- looking ----

    /// <summary>Angles in degrees the eye must turn to face <paramref name="point"/>: yaw right, pitch up.</summary>
    public static (float Yaw, float Pitch) AnglesTo(Vector3 point)
    {
        var eye = Eye;
        var local = Vector3.Transform(point - eye.Position, Quaternion.Inverse(eye.Rotation));
        var yaw = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        var pitch = MathF.Atan2(local.Y, MathF.Sqrt((local.X * local.X) + (local.Z * local.Z))) * (180f / MathF.PI);
        return (yaw, pitch);
    }

    /// <summary>Drags the view until it faces <paramref name="point"/> within <paramref name="tolerance"/> degrees.</summary>
    public bool LookAt(Vector3 point, float tolerance = 1.5f, int maxDrags = 30)
    {
        for (var i = 0; i < maxDrags; i++)
        {
            var (yaw, pitch) = AnglesTo(point);
            if (MathF.Abs(yaw) <= tolerance && MathF.Abs(pitch) <= tolerance)
            {
                return true;
            }
            // Degrees per pixel of drag, as the rig turns; the reverse option turns the other way.
            var perPixel = Rig.touchToTurnSpeed / Olvane.Core.Util.dpi;
            var sign = Rig.reverseControls ? -1f : 1f;
            Drag(new Vector2(yaw, pitch) * (sign / perPixel));
        }
        var (y, p) = AnglesTo(point);
        return MathF.Abs(y) <= tolerance && MathF.Abs(p) <= tolerance;
    }

    /// <summary>One drag of the mouse by <paramref name="pixels"/>, in steps, held long enough not to be a tap.</summary>
    public void Drag(Vector2 pixels)
    {
        Input.MousePosition = DragStart;
        Input.PressMouse();
        _host.Step();
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Max(MathF.Abs(pixels.X), MathF.Abs(pixels.Y)) / StepPixels));
        var step = pixels / steps;
        for (var i = 0; i < steps; i++)
        {
            Input.MousePosition += step;
            _host.Step();
        }
        for (var i = steps + 1; i < DragFrames; i++)
        {
            _host.Step();
        }
        Input.ReleaseMouse();
        _host.Step();
    }

    // ---- tapping ----

    /// <summary>A short click at a screen point (bottom-left origin).</summary>
    public void TapAt(Vector2 screen)
    {
        Input.MousePosition = screen;
        Input.PressMouse();
        _host.RunFrames(3);
        Input.ReleaseMouse();
        _host.RunFrames(2);
    }

    /// <summary>Turns toward a world point and taps it.</summary>
    public bool Tap(Vector3 point)
    {
        if (!LookAt(point))
        {
            return false;
        }
        var s = View.WorldToScreenPoint(point);
        TapAt(new Vector2(s.X, s.Y));
        return true;
    }

    /// <summary>Turns toward a look target and taps the part of it a tap hits: a footprint, a monster's body, the object.</summary>
    public bool Tap(LookyLoo target) => Tap(AimPoint(target));

    public static Vector3 AimPoint(LookyLoo target)
    {
        if (target.playerNode is { GhostBoyCollider: { } figure })
        {
            return figure.Bounds.Center;
        }
        if (target.monsterParent is { childCollider: { } body })
        {
            return body.Bounds.Center;
        }
        if (target.multiCollider is { colliders: [{ } shape, ..] })
        {
            return shape.Bounds.Center;
        }
        return target.Transform.Position;
    }

    /// <summary>Taps the node's footprint and waits for the walk there to end; false when the walk did not start or end there.</summary>
    public bool WalkTo(PlayerNode node, int maxFrames = 1200)
    {
        var controller = PlayerNodeController.instance ?? throw new InvalidOperationException("no movement controller");
        if (node.loo is null || !Tap(node.loo))
        {
            return false;
        }
        if (!controller.isMoving && controller.currentNode != node)
        {
            return false;
        }
        _host.RunUntil(() => !controller.isMoving, maxFrames);
        return controller.currentNode == node && !controller.isMoving;
    }

    // ---- hiding ----

    /// <summary>Presses on the peek stick and keeps holding it (the player hides).</summary>
    public void HoldPeek()
    {
        var stick = Rig.peekStickButton ?? throw new InvalidOperationException("no peek stick");
        // The stick shows a frame after the player stops at a hiding place; a press must begin on it.
        _host.RunUntil(() => stick.GameObject.ActiveInHierarchy, 60);
        Span<Vector3> corners = stackalloc Vector3[4];
        stick.RectTransform.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        var canvas = stick.GetComponentInParent<Canvas>();
        var cam = canvas is { IsOverlay: true } ? null : Eye.GetComponentInChildren<Camera>();
        Input.MousePosition = RectTransform.WorldToScreenPoint(cam, centre);
        Input.PressMouse();
        _host.Step();
    }

    public void ReleasePeek()
    {
        Input.ReleaseMouse();
        _host.Step();
    }

    // ---- time ----

    public void Wait(float seconds) => _host.RunSeconds(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds; false after <paramref name="maxSeconds"/> of game time.</summary>
    public bool WaitUntil(Func<bool> condition, float maxSeconds) =>
        _host.RunUntil(condition, (int)(maxSeconds / HeadlessHost.DefaultDelta));
}
