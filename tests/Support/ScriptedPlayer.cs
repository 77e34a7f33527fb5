using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// A player for tests who plays through the same input a person uses on the desktop: the mouse turns the view by
/// dragging (touch 0), a short click taps what lies under it, and a press that begins on the peek stick hides.
/// Nothing is set on the game's state directly. The game's random sources get a fixed seed, so a run repeats.
/// </summary>
internal sealed partial class ScriptedPlayer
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

    /// <summary>Steps until the view stops turning (at most half a second).</summary>
    public void Settle()
    {
        var last = Eye.Rotation;
        for (var i = 0; i < 30; i++)
        {
            _host.Step();
            var now = Eye.Rotation;
            if (MathF.Abs(Quaternion.Dot(now, last)) > 0.9999999f)
            {
                return;
            }
            last = now;
        }
    }

    /// <summary>
    /// Waits for the night's introduction and closes it as a player does, with a click in the middle of the screen;
    /// false when it did not open, or stayed.
    /// </summary>
    public bool CloseIntroduction(Progression level)
    {
        if (!WaitUntil(() => level.state == Progression.State.INTRODUCTION, 2f))
        {
            return false;
        }
        Wait(0.5f);
        TapAt(new Vector2(Input.ScreenWidth * 0.5f, Input.ScreenHeight * 0.5f));
        return WaitUntil(() => level.state == Progression.State.FIRST_ROOM, 2f);
    }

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
        // Near enough to the middle will do: a tap lands where the point is on the screen. The view eases on a
        // little after a drag ends, so the point is faced again once it has come to rest.
        LookAt(point);
        Settle();
        LookAt(point);
        Settle();
        var s = View.WorldToScreenPoint(point);
        var margin = Input.ScreenHeight * 0.25f;
        if (s.Z <= 0f || MathF.Abs(s.X - (Input.ScreenWidth * 0.5f)) > margin || MathF.Abs(s.Y - (Input.ScreenHeight * 0.5f)) > margin)
        {
            return false;
        }
        TapAt(new Vector2(s.X, s.Y));
        return true;
    }

    /// <summary>
    /// Turns toward a look target and taps the part of it a tap hits: a footprint, a monster's body, the object.
    /// Waits first while every target is held after one fired (also in the first second of a scene).
    /// </summary>
    public bool Tap(LookyLoo target)
    {
        WaitUntil(() => !LookyLoo.UniversalLockHeld, 2f);
        // A node's footprints answer the look by changing shape, so the part to tap is found again once faced.
        LookAt(AimPoint(target));
        Settle();
        return Tap(AimPoint(target));
    }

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
        // Stairs carry the player on to their far end.
        return !controller.isMoving && (controller.currentNode == node || (node.teleportNode is { } far && controller.currentNode == far));
    }

    // ---- finding the way ----

    /// <summary>Where stepping onto <paramref name="node"/> leaves the player: the far end of stairs, else the node.</summary>
    private static PlayerNode Landing(PlayerNode node) => node.teleportNode ?? node;

    /// <summary>The footprints to tap, in order, from the current node to <paramref name="goal"/>; null when none leads there.</summary>
    public static List<PlayerNode>? Route(PlayerNode from, PlayerNode goal)
    {
        var cameFrom = new Dictionary<PlayerNode, (PlayerNode Prev, PlayerNode Tapped)>();
        var queue = new Queue<PlayerNode>();
        queue.Enqueue(from);
        cameFrom[from] = (from, from);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (n == goal)
            {
                var taps = new List<PlayerNode>();
                for (var at = n; at != from; at = cameFrom[at].Prev)
                {
                    taps.Add(cameFrom[at].Tapped);
                }
                taps.Reverse();
                return taps;
            }
            foreach (var loo in n.adjacentNodes)
            {
                if (loo?.playerNode is not { } next)
                {
                    continue;
                }
                var landing = Landing(next);
                if (cameFrom.TryAdd(landing, (n, next)))
                {
                    queue.Enqueue(landing);
                }
            }
        }
        return null;
    }

    /// <summary>Walks hop by hop to <paramref name="goal"/>, opening a closed door on the way when a hop will not start.</summary>
    public bool WalkRoute(PlayerNode goal)
    {
        var controller = PlayerNodeController.instance ?? throw new InvalidOperationException("no movement controller");
        if (controller.currentNode is not { } start)
        {
            return false;
        }
        var route = Route(start, goal);
        if (route is null)
        {
            return false;
        }
        foreach (var hop in route)
        {
            if (WalkTo(hop))
            {
                continue;
            }
            if (!OpenDoorToward(hop) || !WalkTo(hop))
            {
                return false;
            }
        }
        return controller.currentNode == goal;
    }

    /// <summary>Walks the first hop of the way to <paramref name="goal"/>, opening a closed door when it will not start; false when no hop was made.</summary>
    public bool HopToward(PlayerNode goal)
    {
        if (PlayerNodeController.instance?.currentNode is not { } start || Route(start, goal) is not [var hop, ..])
        {
            return false;
        }
        return WalkTo(hop) || (OpenDoorToward(hop) && WalkTo(hop));
    }

    /// <summary>Taps the nearest closed door offered at the current node between the player and the next footprint.</summary>
    private bool OpenDoorToward(PlayerNode hop)
    {
        var here = PlayerNodeController.instance?.currentNode;
        if (here is null)
        {
            return false;
        }
        LookyLoo? best = null;
        var bestDistance = float.MaxValue;
        foreach (var loo in here.adjacentNodes)
        {
            if (loo?.GetComponent<Door>() is not { open: false })
            {
                continue;
            }
            var d = DistanceToSegment(loo.Transform.Position, here.Transform.Position, hop.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = loo;
            }
        }
        if (best is null || !Tap(best))
        {
            return false;
        }
        var door = best.GetComponent<Door>()!;
        return WaitUntil(() => door.open, 3f) && WaitUntil(() => !LookyLoo.UniversalLockHeld, 2f);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + (ab * t));
    }

    /// <summary>Walks to a node that offers the item, taps it and waits until it is collected.</summary>
    public bool Collect(Collectible item, float maxSeconds = 8f)
    {
        var loo = item.GetComponent<LookyLoo>() ?? throw new InvalidOperationException(item.Name + " has no look target");
        var controller = PlayerNodeController.instance ?? throw new InvalidOperationException("no movement controller");
        if (controller.currentNode is not { } here)
        {
            return false;
        }
        // Offered here, or put in play by the level itself (the tutorial hands out its items this way).
        var offered = here.adjacentNodes.Contains(loo) || (Player.instance?.lookyLooTracker is { } tracker && tracker.GetActiveNodes().Contains(loo));
        if (!offered)
        {
            PlayerNode? best = null;
            var shortest = int.MaxValue;
            foreach (var node in Scenes.FindAll<PlayerNode>())
            {
                if (node.adjacentNodes.Contains(loo) && Route(here, node) is { } r && r.Count < shortest)
                {
                    best = node;
                    shortest = r.Count;
                }
            }
            if (best is null || !WalkRoute(best))
            {
                return false;
            }
        }
        WaitUntil(() => !LookyLoo.UniversalLockHeld, 2f);
        return Tap(loo) && WaitUntil(() => item.collected, maxSeconds);
    }

    // ---- the villain ----

    /// <summary>Nearest a tap reaches a monster, a little inside the rig's reach.</summary>
    private const float TapMonsterReach = CameraController.TapReach - 0.5f;

    /// <summary>
    /// Meets the villain once the book is full and captures it. The player waits in a lit room: the villain cannot
    /// take a player who watches it in the light, and flees when seen there. The view is kept on it as it comes
    /// (a player hears it and sees its shadow), it is tapped as soon as it stands in view within a tap's reach, and
    /// a villain that stands taunting out of reach is followed one step at a time. Scares are ridden out.
    /// </summary>
    public bool CaptureVillain(Monster villain, Func<bool> captured, float maxSeconds)
    {
        var controller = PlayerNodeController.instance ?? throw new InvalidOperationException("no movement controller");
        var deadline = _host.Clock.Now + maxSeconds;
        var absentSince = _host.Clock.Now;
        while (!captured() && _host.Clock.Now < deadline)
        {
            if (!Progression.IsPlaying() || controller.isMoving || controller.currentNode is not { } here)
            {
                _host.Step();
                continue;
            }
            var active = villain.GameObject.ActiveInHierarchy;
            var far = !active || Vector3.Distance(Eye.Position, villain.Transform.Position) > 8f;
            // One hop at a time, so that the villain coming in on the way is met at once.
            if (far && !(here.room?.IsLightOn(false) ?? false) && NearestLitNode(here, false) is { } lit && HopToward(lit))
            {
                continue;
            }
            if (active)
            {
                absentSince = _host.Clock.Now;
            }
            else
            {
                // A player who has waited long with no sign of it goes to wait in a lit room on another floor.
                if (_host.Clock.Now - absentSince > VillainWaitSeconds && NearestLitNode(here, true) is { } elsewhere)
                {
                    WalkRoute(elsewhere);
                    absentSince = _host.Clock.Now;
                    continue;
                }
                _host.Step();
                continue;
            }
            if (TapVillain(villain))
            {
                WaitUntil(captured, 0.5f);
                continue;
            }
            var aim = VillainAim(villain);
            var (yaw, pitch) = AnglesTo(aim);
            if (villain.state == Monster.State.WaitAtPortalHunting)
            {
                // It will not come up or down the stairs while the player watches where it comes out: look away
                // and listen for it.
                if (MathF.Abs(yaw) < 120f)
                {
                    TurnBy(yaw >= 0f ? yaw - 180f : yaw + 180f, -pitch);
                }
                else
                {
                    _host.Step();
                }
                continue;
            }
            if (MathF.Abs(yaw) > 8f || MathF.Abs(pitch) > 8f)
            {
                TurnToward(aim);
                continue;
            }
            if (villain.state is Monster.State.Taunt or Monster.State.Trapped && Vector3.Distance(Eye.Position, aim) > TapMonsterReach &&
                StepToward(here, villain.Transform.Position) is { } step)
            {
                WalkTo(step);
                continue;
            }
            _host.Step();
        }
        return captured();
    }

    /// <summary>Where to look at a monster: the middle of the body a tap hits.</summary>
    private static Vector3 VillainAim(Monster m) => m.childCollider is { } body ? body.Bounds.Center : m.Transform.Position;

    /// <summary>Taps the villain where it shows on the screen when it is in view, glowing and within reach.</summary>
    private bool TapVillain(Monster villain)
    {
        if (villain.ll is not { Enabled: true, triggerable: true, glowLevel: > 0f } || LookyLoo.UniversalLockHeld)
        {
            return false;
        }
        var aim = VillainAim(villain);
        if (Vector3.Distance(Eye.Position, aim) > TapMonsterReach)
        {
            return false;
        }
        var s = View.WorldToScreenPoint(aim);
        var w = Input.ScreenWidth;
        var h = Input.ScreenHeight;
        // On the screen and clear of the peek stick's corner.
        if (s.Z <= 0f || s.X < w * 0.2f || s.X > w * 0.95f || s.Y < h * 0.2f || s.Y > h * 0.95f)
        {
            return false;
        }
        TapAt(new Vector2(s.X, s.Y));
        return true;
    }

    /// <summary>One drag that turns the view toward <paramref name="point"/> (at most a quarter turn).</summary>
    private void TurnToward(Vector3 point)
    {
        var (yaw, pitch) = AnglesTo(point);
        TurnBy(yaw, pitch);
    }

    /// <summary>One drag that turns the view by up to a quarter turn right and up to 45 degrees up.</summary>
    private void TurnBy(float yaw, float pitch)
    {
        var perPixel = Rig.touchToTurnSpeed / Olvane.Core.Util.dpi;
        var sign = Rig.reverseControls ? -1f : 1f;
        Drag(new Vector2(Math.Clamp(yaw, -90f, 90f), Math.Clamp(pitch, -45f, 45f)) * (sign / perPixel));
    }

    /// <summary>The footprint offered here that brings the player nearest <paramref name="target"/>, when it brings the player nearer.</summary>
    private static PlayerNode? StepToward(PlayerNode here, Vector3 target)
    {
        PlayerNode? best = null;
        var bestDistance = Flat(here.Transform.Position - target) - 1f;
        foreach (var loo in here.adjacentNodes)
        {
            if (loo is not { Enabled: true, playerNode: { } next } || next.hidingPlace)
            {
                continue;
            }
            var d = Flat(Landing(next).Transform.Position - target);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = next;
            }
        }
        return best;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    /// <summary>Seconds the player waits for the villain before going to look for it elsewhere.</summary>
    private const float VillainWaitSeconds = 20f;

    /// <summary>The nearest node, by hops, in a lit room that is no hiding place; on another floor when <paramref name="elsewhere"/>.</summary>
    private static PlayerNode? NearestLitNode(PlayerNode here, bool elsewhere)
    {
        PlayerNode? best = null;
        var shortest = int.MaxValue;
        foreach (var node in Scenes.FindAll<PlayerNode>())
        {
            if (node.hidingPlace || !(node.room?.IsLightOn(false) ?? false) || (elsewhere && node.floor == here.floor) ||
                Route(here, node) is not { } r || r.Count >= shortest)
            {
                continue;
            }
            best = node;
            shortest = r.Count;
        }
        return best;
    }

    // ---- hiding ----

    /// <summary>Presses on the peek stick and keeps holding it (the player hides).</summary>
    public void HoldPeek()
    {
        var stick = Rig.peekStickButton ?? throw new InvalidOperationException("no peek stick");
        // The stick shows a frame after the player stops at a hiding place; a press must begin on it.
        _host.RunUntil(() => stick.GameObject.ActiveInHierarchy, 60);
        Input.MousePosition = PeekStickCentre();
        Input.PressMouse();
        _host.Step();
    }

    /// <summary>The middle of the rig's peek stick on the screen (bottom-left origin), where a player presses it.</summary>
    public static Vector2 PeekStickCentre()
    {
        var stick = Rig.peekStickButton ?? throw new InvalidOperationException("no peek stick");
        Span<Vector3> corners = stackalloc Vector3[4];
        stick.RectTransform.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        var canvas = stick.GetComponentInParent<Canvas>();
        var cam = canvas is { IsOverlay: true } ? null : Eye.GetComponentInChildren<Camera>();
        var s = RectTransform.WorldToScreenPoint(cam, centre);
        return new Vector2(s.X, s.Y);
    }

    public void ReleasePeek()
    {
        Input.ReleaseMouse();
        _host.Step();
    }

    /// <summary>A look target's state, for failure messages.</summary>
    public static string Describe(LookyLoo loo)
    {
        var active = Player.instance?.lookyLooTracker is { } t && t.GetActiveNodes().Contains(loo);
        return loo.Name + " enabled " + loo.Enabled + " offered " + active + " triggerable " + loo.triggerable + " vetoed " + loo.VetoFailedLastFrame
            + " blocked " + loo.blocked + " glow " + loo.glowLevel + " at " + loo.Transform.Position + " eye " + Eye.Position + " angles " + AnglesTo(AimPoint(loo))
            + " node " + PlayerNodeController.instance?.currentNode?.Name;
    }

    // ---- time ----

    public void Wait(float seconds) => _host.RunSeconds(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds; false after <paramref name="maxSeconds"/> of game time.</summary>
    public bool WaitUntil(Func<bool> condition, float maxSeconds) =>
        _host.RunUntil(condition, (int)(maxSeconds / HeadlessHost.DefaultDelta));
}
