using System.Globalization;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Tests;

/// <summary>
/// A night of the shipped house played from its start by the scripted player: close the introduction, gather
/// every page the night offers (going round by the shortest way, opening doors, starting over from the safe node
/// when caught), then meet the villain in a lit room and capture it, and see the level move on. The runs play in
/// the gameplay scene as the game builds it.
/// </summary>
public sealed class ShippedNightRunTests
{
    /// <summary>Game time a run may take, scares and restarts included.</summary>
    private const float MaxSeconds = 600f;

    [Theory]
    [InlineData(1, 25)]
    [InlineData(1, 26)]
    [InlineData(1, 27)]
    [InlineData(2, 25)]
    [InlineData(2, 26)]
    [InlineData(2, 27)]
    [InlineData(3, 25)]
    [InlineData(3, 26)]
    [InlineData(3, 27)]
    [InlineData(4, 25)]
    [InlineData(4, 26)]
    [InlineData(4, 27)]
    [InlineData(5, 25)]
    [InlineData(5, 26)]
    [InlineData(5, 27)]
    [InlineData(6, 25)]
    [InlineData(6, 26)]
    [InlineData(6, 27)]
    public void The_scripted_player_wins_the_night_from_its_start(int n, int seed)
    {
        using var scene = new LevelSceneRunFixture(n);
        Play(new Run(n, seed, scene.Host, scene.Level, scene.House, scene.Wendle));
    }

    private sealed record Run(int Night, int Seed, HeadlessHost Host, Progression Level, HouseScene House, Monster Wendle);

    private static void Play(Run f)
    {
        var n = f.Night;
        var level = f.Level;
        var player = new ScriptedPlayer(f.Host, f.Seed);
        var log = new List<string>();
        var trace = new VillainTrace(f.Host, level, f.Wendle);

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
                WaitForPlay(player);
                player.Collect(key);
            }
        }
        var pages = f.House.Collectibles.Values.Where(c => c.collectibleType == Collectible.PageType && !c.startOff && c.activeNights is { } on && on.Contains(n)).ToList();
        while (pages.Any(p => !p.collected) && f.Host.Clock.Now < deadline)
        {
            WaitForPlay(player);
            var next = pages.Where(p => !p.collected).OrderBy(p => Hops(p)).First();
            if (!player.Collect(next))
            {
                log.Add("missed " + next.Name + " at " + f.Host.Clock.Now.ToString("0", CultureInfo.InvariantCulture) + " s: " + ScriptedPlayer.Describe(next.GetComponent<LookyLoo>()!));
                player.Wait(1f);
            }
        }
        // A page carried in by a monster (the blue gnome) is dropped where it dies: wait for it, hunt it, take the page.
        var carriers = level.activeNight!.nightEvents.SelectMany(e => e.actions).Where(a => a.type == NightAction.Type.MONSTER_SPAWN_WITH_PAGE)
            .Select(a => Monster.GetMonster(a.monster)!).ToList();
        foreach (var carrier in carriers)
        {
            // It comes in out of sight on the player's floor; the night's first room is on the ground floor.
            while (!Progression.IsAllPagesCollected() && f.Host.Clock.Now < deadline &&
                !player.TakeCarriedPage(carrier, level.activeNight.startingPlayerNode!, (float)(deadline - f.Host.Clock.Now)))
            {
                player.Wait(1f);
            }
        }
        // The last page is counted once it has flown into the book.
        player.WaitUntil(Progression.IsAllPagesCollected, 5f);
        Assert.True(Progression.IsAllPagesCollected(), "pages " + CollectionManager.instance!.GetNumCollected(Collectible.PageType) + " of " + Progression.GetPagesToWin() + "; " + string.Join(" | ", log.Take(2).Concat(log.TakeLast(2))));

        // The villain comes for its book: meet it in the light and tap it, again after every scare, until it is captured.
        player.CaptureVillain(f.Wendle, () => level.state is Progression.State.CAPTURING or Progression.State.VICTORY, (float)(deadline - f.Host.Clock.Now));
        Assert.True(player.WaitUntil(() => level.state == Progression.State.VICTORY, 20f), "no victory; level " + level.state + "; the villain's last moves:\n" + trace);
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
    private static void WaitForPlay(ScriptedPlayer player) =>
        player.WaitUntil(() => Progression.IsPlaying() && !PlayerNodeController.instance!.isMoving, 30f);

    /// <summary>The villain's state, node and distance each time one of them (or the player's node) changes, for failure messages.</summary>
    private sealed class VillainTrace
    {
        private readonly List<string> _lines = [];
        private string _last = "";

        public VillainTrace(HeadlessHost host, Progression level, Monster villain)
        {
            var tracer = new GameObject("VillainTrace").AddComponent<FrameStep>();
            tracer.Step = () =>
            {
                var line = level.state + " villain " + (villain.GameObject.ActiveInHierarchy ? villain.state.ToString() : "away") + " at " + villain.lastNode?.Name + ">" + villain.currentNode?.Name
                    + (villain.iRoomLit ? " lit" : " dark") + "; player at " + PlayerNodeController.instance?.currentNode?.Name;
                if (line != _last)
                {
                    _last = line;
                    _lines.Add(host.Clock.Now.ToString("0.0", CultureInfo.InvariantCulture) + " " + line + " " + villain.flatDistanceToPlayer.ToString("0.0", CultureInfo.InvariantCulture) + " m");
                }
            };
        }

        public override string ToString() => string.Join("\n", _lines.TakeLast(40));
    }

    private sealed class FrameStep : Behaviour
    {
        public Action? Step;

        protected override void Update() => Step?.Invoke();
    }
}
