using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

// Hunting a page-carrying gnome down and taking the page it leaves.
internal sealed partial class ScriptedPlayer
{
    /// <summary>
    /// Waits for the gnome to come in (going back to <paramref name="lookout"/> first: a gnome comes in out of
    /// sight on the player's floor, which the attic, a single room, never offers), follows it as it keeps away and
    /// taps it once it is in sight, then collects the page it drops. False when the page was not taken in time.
    /// </summary>
    public bool TakeCarriedPage(Monster gnome, PlayerNode lookout, float maxSeconds)
    {
        var deadline = _host.Clock.Now + maxSeconds;
        var page = KillCarrier(gnome, lookout, maxSeconds);
        for (var tries = 0; page is not null && !page.collected && tries < 5 && _host.Clock.Now < deadline; tries++)
        {
            WaitForPlay();
            if (!Collect(page))
            {
                WalkTowards(page.Transform.Position, int.MaxValue);
            }
        }
        return page is { collected: true };
    }

    /// <summary>
    /// Waits for the gnome (from <paramref name="lookout"/>, as <see cref="TakeCarriedPage"/>), hunts it down and
    /// taps it, and returns the page it dropped, left lying; none when the gnome was not killed in time.
    /// </summary>
    public Collectible? KillCarrier(Monster gnome, PlayerNode lookout, float maxSeconds)
    {
        var deadline = _host.Clock.Now + maxSeconds;
        WaitForPlay();
        if (!gnome.IsSpawned && !WalkRoute(lookout))
        {
            return null;
        }
        if (!WaitUntil(() => gnome.IsSpawned, (float)(deadline - _host.Clock.Now)))
        {
            return null;
        }
        var known = new HashSet<Collectible>(Scenes.FindAll<Collectible>());
        while (gnome.IsSpawned && _host.Clock.Now < deadline)
        {
            WaitForPlay();
            if (gnome.ll is { Enabled: true } loo)
            {
                Tap(loo);
                Wait(0.1f);
                if (!gnome.IsSpawned)
                {
                    break;
                }
            }
            if (gnome.currentNode is not { } node || !WalkTowards(node.Transform.Position, 1))
            {
                Wait(0.5f);
            }
        }
        return DroppedPage(known);
    }

    /// <summary>The page a gnome left: a page in play that was not in the scene before the hunt.</summary>
    public static Collectible? DroppedPage(HashSet<Collectible> known)
    {
        foreach (var c in Scenes.FindAll<Collectible>())
        {
            if (c.collectibleType == Collectible.PageType && !c.collected && c.GameObject.ActiveInHierarchy && !known.Contains(c))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Walks at most <paramref name="hops"/> hops toward the standing node nearest <paramref name="point"/>; false when no hop was made.</summary>
    public bool WalkTowards(Vector3 point, int hops)
    {
        var here = PlayerNodeController.instance?.currentNode;
        if (here is null)
        {
            return false;
        }
        PlayerNode? goal = null;
        List<PlayerNode>? route = null;
        var best = float.MaxValue;
        foreach (var n in Scenes.FindAll<PlayerNode>())
        {
            var d = Vector3.DistanceSquared(n.Transform.Position, point);
            if (n.hidingPlace || n.teleportNode is not null || d >= best || Route(here, n) is not { } r)
            {
                continue;
            }
            goal = n;
            route = r;
            best = d;
        }
        if (goal is null || goal == here || route is null)
        {
            return false;
        }
        return WalkRoute(route.Count <= hops ? goal : Landing(route[hops - 1]));
    }

    /// <summary>Rides out a scare and its restart.</summary>
    private void WaitForPlay() => WaitUntil(() => Progression.IsPlaying() && !(PlayerNodeController.instance?.isMoving ?? false), 30f);
}
