using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

public partial class CameraController
{
    /// <summary>A press released sooner than this is a tap.</summary>
    public const float TapTime = 0.2f;

    /// <summary>Reach of a tap against figures, monsters and props.</summary>
    public const float TapReach = 10f;

    /// <summary>
    /// The tap and peek part of the touch step, before the turning: finds the peeking finger, clicks a
    /// short press at its release point, then moves the eye toward or back from the peek point.
    /// </summary>
    partial void TapAndPeek()
    {
        if (mode == Mode.VR)
        {
            peekFinger = -1;
            return;
        }
        peekFinger = PeekFinger();
        turnFinger = TurnFinger();
        var paused = Level.Paused;
        if (turnFinger >= 0)
        {
            var held = Input.GetMouseButton(0);
            if (held)
            {
                touchTimer += Time.DeltaTime;
            }
            if (Input.GetMouseButtonUp(0) && touchTimer < TapTime && (paused || (mode != Mode.VR && useClick)))
            {
                var p = Input.MousePosition;
                Click(new Vector2(p.X, p.Y));
            }
        }
        if (!Input.GetMouseButton(0))
        {
            touchTimer = 0f;
        }
        if (paused)
        {
            return;
        }
        PeekOrReturn(peekFinger >= 0);
        UpdatePeekStickImage();
    }

    /// <summary>In the head-mounted mode every frame clicks at the centre of the screen.</summary>
    partial void ClickScreenCentre() => Click(new Vector2(Screen.Width / 2, Screen.Height / 2));

    /// <summary>0 while at least one touch exists, otherwise −1: the first touch always turns the view.</summary>
    public int TurnFinger() => Input.TouchCount > 0 ? 0 : -1;

    /// <summary>Tries the look targets at a screen position: the tracker's active list, then its monster targets.</summary>
    public void Click(Vector2 fingerPos)
    {
        var cam = Camera.Main;
        var tracker = Player.instance is { } p ? p.lookyLooTracker : null;
        if (cam is null || !IsAlive(tracker))
        {
            return;
        }
        var margin = clickMargin * Olvane.Core.Util.dpi;
        var ray = cam.ScreenPointToRay(new Vector3(fingerPos, 0f));
        // The target drawn under the finger, when it would take the tap. Between a multi-mesh prop and an item in
        // front of (or inside) it near the same screen point, that one takes the tap rather than whichever of the
        // two the lists hold first; plain targets near the finger are all clicked.
        var struck = LookyLoo.Under(ray, TapReach);
        var underFinger = struck is not null && struck.TakesTap && NearScreenPoint(struck, fingerPos, margin)
            && (tracker.activeLoos.Contains(struck) || tracker.movingLoos.Contains(struck)) ? struck : null;
        LookyLoo.BeginTap();
        try
        {
            if (ClickAmong(tracker.activeLoos, ray, fingerPos, margin, struck, underFinger))
            {
                return;
            }
            ClickAmong(tracker.movingLoos, ray, fingerPos, margin, struck, underFinger);
        }
        finally
        {
            LookyLoo.EndTap();
        }
    }

    // True when a monster or a multi-mesh prop took the tap and the walk ends. A prop's shape counts as hit only
    // when nothing of another target or of the house lies in front of it along the tap ray (struck is the prop).
    // Near the finger, a prop is passed over when an item is drawn under the finger, and an item when a prop is.
    private bool ClickAmong(List<LookyLoo> loos, Ray ray, Vector2 fingerPos, float margin, LookyLoo? struck, LookyLoo? underFinger)
    {
        for (var i = 0; i < loos.Count; i++)
        {
            var loo = loos[i];
            if (!IsAlive(loo))
            {
                continue;
            }
            if (IsAlive(loo.multiCollider))
            {
                if (loo.CheckMultiCollision(0f))
                {
                    if (loo.multiCollider.Raycast(ray, out _, TapReach) && ReferenceEquals(struck, loo))
                    {
                        loo.Click(false);
                        return true;
                    }
                    continue;
                }
            }
            if (IsAlive(loo.monsterParent))
            {
                if (IsAlive(loo.monsterParent.childCollider) && loo.monsterParent.childCollider.Raycast(ray, out _, TapReach))
                {
                    loo.Click(false);
                    return true;
                }
                continue;
            }
            if (loo.playerNode is { } node && node.GhostBoyCollider is { } figure)
            {
                if (figure.Raycast(ray, out _, TapReach))
                {
                    var current = PlayerNodeController.instance is { } c ? c.currentNode : null;
                    loo.Click(IsAlive(current) && current.runNodes.Contains(node));
                }
                continue;
            }
            if ((underFinger is null || ReferenceEquals(underFinger, loo) || !(IsProp(loo) || IsProp(underFinger))) &&
                NearScreenPoint(loo, fingerPos, margin))
            {
                loo.Click(false);
            }
        }
        return false;
    }

    private static bool IsProp(LookyLoo loo) => IsAlive(loo.multiCollider);

    /// <summary>Whether the target lies ahead of the eye and its screen point within <paramref name="margin"/> pixels of the finger.</summary>
    private bool NearScreenPoint(LookyLoo loo, Vector2 fingerPos, float margin)
    {
        var eye = IsAlive(activeCamera) ? activeCamera : Camera.Main?.Transform;
        if (eye is null)
        {
            return false;
        }
        var target = loo.Transform.Position;
        if (Vector3.Dot(target - eye.Position, eye.Forward) < 0f)
        {
            return false;
        }
        var view = eye.GetComponentInChildren<Camera>() ?? Camera.Main;
        if (view is null)
        {
            return false;
        }
        var s = view.WorldToScreenPoint(target);
        var d = new Vector2(s.X, s.Y) - fingerPos;
        return d.LengthSquared() < margin * margin;
    }
}
