using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Tests;

/// <summary>
/// A night of the shipped house played from its start by the scripted player: close the introduction, gather
/// every page the night offers (going round by the shortest way, opening doors, starting over from the safe node
/// when caught), then capture the villain when it comes, and see the level move on.
/// </summary>
public sealed class ShippedNightRunTests
{
    /// <summary>Game time a run may take, scares and restarts included.</summary>
    private const float MaxSeconds = 600f;

    [Theory]
    [InlineData(1)]
    public void The_scripted_player_wins_the_night_from_its_start(int n) => Play(n);

    [Theory(Skip = "Every page of nights 2, 3, 5 and 6 is gathered (the cellar key first on night 5), but the villain is not captured: it retreats out of view (night 2), catches the player (3, 6) or never comes (5), and this player only taps it when it stands in view; night 4 ends at 3 pages of 4, as its fourth is carried in by the blue gnome, which the fixture stands in for without its rules")]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_scripted_player_wins_a_later_night_from_its_start(int n) => Play(n);

    private static void Play(int n)
    {
        using var f = new ShippedLevelFixture(n);
        var player = new ScriptedPlayer(f.Host);
        var level = f.Level;
        var log = new List<string>();

        Assert.True(player.WaitUntil(() => level.state == Progression.State.INTRODUCTION, 2f), "no introduction; level " + level.state);
        player.Wait(0.5f);
        player.TapAt(new System.Numerics.Vector2(640, 360));
        Assert.True(player.WaitUntil(() => level.state == Progression.State.FIRST_ROOM, 2f), "the introduction stayed");

        var deadline = f.Host.Clock.Now + MaxSeconds;
        // Keys first: a locked door on the way to a page opens only with its key.
        var keys = f.House.Collectibles.Values.Where(c => c.collectibleType != Collectible.PageType && c.activeNights is { } k && k.Contains(n)).ToList();
        foreach (var key in keys)
        {
            for (var tries = 0; tries < 5 && !key.collected && f.Host.Clock.Now < deadline; tries++)
            {
                WaitForPlay(player, level);
                player.Collect(key);
            }
        }
        var pages = f.House.Collectibles.Values.Where(c => c.collectibleType == Collectible.PageType && c.activeNights is { } on && on.Contains(n)).ToList();
        while (pages.Any(p => !p.collected) && f.Host.Clock.Now < deadline)
        {
            WaitForPlay(player, level);
            var next = pages.Where(p => !p.collected).OrderBy(p => Hops(p)).First();
            if (!player.Collect(next))
            {
                var here = PlayerNodeController.instance!.currentNode!;
                var routes = string.Join(" / ", Scenes.FindAll<PlayerNode>().Where(pn => pn.adjacentNodes.Contains(next.GetComponent<LookyLoo>()!)).Select(pn => pn.Name + ": " + string.Join(">", ScriptedPlayer.Route(here, pn)?.Select(x => x.Name) ?? ["none"])));
                var adj = string.Join(",", here.adjacentNodes.Select(l => l.Name + (l.Enabled ? "+" : "-") + (l.VetoFailedLastFrame ? "v" : "")));
                log.Add("missed " + next.Name + " at " + f.Host.Clock.Now.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s: " + ScriptedPlayer.Describe(next.GetComponent<LookyLoo>()!));
                player.Wait(1f);
            }
        }
        // The last page is counted once it has flown into the book.
        player.WaitUntil(Progression.IsAllPagesCollected, 5f);
        Assert.True(Progression.IsAllPagesCollected(), "pages " + f.Collections().GetNumCollected(Collectible.PageType) + " of " + Progression.GetPagesToWin() + "; " + string.Join(" | ", log.Take(2).Concat(log.TakeLast(2))));

        // The villain comes for its book: face it and tap it, again after every scare, until it is captured.
        while (level.state is not (Progression.State.CAPTURING or Progression.State.VICTORY) && f.Host.Clock.Now < deadline)
        {
            WaitForPlay(player, level);
            var loo = f.Wendle.ll!;
            if (f.Wendle.GameObject.ActiveInHierarchy && loo.Enabled)
            {
                player.Tap(loo);
            }
            player.Wait(0.2f);
        }
        Assert.True(player.WaitUntil(() => level.state == Progression.State.VICTORY, 20f), "no victory; level " + level.state + "; villain active " + f.Wendle.GameObject.ActiveInHierarchy + " at " + f.Wendle.Transform.Position + " state " + f.Wendle.state + " target " + (f.Wendle.ll is { } wl ? ScriptedPlayer.Describe(wl) : "none"));
        Assert.True(player.WaitUntil(() => level.night == n + 1, 110f), "the night did not move on");
        // After the last night the level returns to the menu and the next start is the tutorial's.
        Assert.Equal(n < GameConstants.TotalNights ? n + 1 : 0, Settings.GetInt(Progression.CurrentLevelKey, -1));
        if (n < GameConstants.TotalNights)
        {
            Assert.Equal(n + 1, Settings.GetInt(Progression.FurthestLevelKey, -1));
        }
    }

    private static int Hops(Collectible page)
    {
        var here = PlayerNodeController.instance!.currentNode!;
        var loo = page.GetComponent<LookyLoo>()!;
        var best = int.MaxValue;
        foreach (var node in Scenes.FindAll<PlayerNode>())
        {
            if (node.adjacentNodes.Contains(loo) && ScriptedPlayer.Route(here, node) is { } r)
            {
                best = Math.Min(best, r.Count);
            }
        }
        return best;
    }

    /// <summary>Rides out a scare and its restart.</summary>
    private static void WaitForPlay(ScriptedPlayer player, Progression level) =>
        player.WaitUntil(() => Progression.IsPlaying() && !PlayerNodeController.instance!.isMoving, 30f);
}
