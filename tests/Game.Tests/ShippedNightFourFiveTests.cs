using System.Globalization;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Tests;

/// <summary>
/// Nights 4 and 5 in the shipped house with the monsters the gameplay scene builds, played by the scripted player:
/// night 4's fourth page comes in with the blue gnome and is dropped when the player kills it; on night 5 the villain
/// comes for the full book.
/// </summary>
public sealed class ShippedNightFourFiveTests
{
    /// <summary>Game time a part of a run may take.</summary>
    private const float MaxSeconds = 240f;

    [Fact]
    public void Night_four_offers_exactly_its_goal_and_the_gnomes_page_is_one_of_them()
    {
        using var f = new ShippedLevelFixture(4);
        var night = f.Level.GameObject.GetComponentsInChildren<Night>(true).Single(x => x.night == 4);
        var blue = f.MonsterOf(Monster.Type.GnomeBlue1);
        var carriers = night.nightEvents.SelectMany(e => e.actions).Where(a => a.type == NightAction.Type.MONSTER_SPAWN_WITH_PAGE).ToList();

        // One carrier, once: a gnome that came back with another page would break the exact count.
        var carrier = Assert.Single(carriers);
        Assert.Equal(Monster.Type.GnomeBlue1, carrier.monster);
        Assert.Single(night.nightEvents, e => e.actions.Contains(carrier) && !e.repeats);
        // What it drops is a page that shows on this night.
        Assert.True(blue.dropPrefab.IsValid);
        var template = AssetManager.instance.Get<PoolObject>(blue.dropPrefab, false)!.GetComponentInChildren<Collectible>(true)!;
        Assert.Equal(Collectible.PageType, template.collectibleType);
        Assert.Contains(4, template.activeNights!);

        Assert.Equal(night.pagesToWin, ScenePages(f, 4).Count + carriers.Count);
    }

    /// <summary>The gnome's page last (the book completes on the ground floor), or the attic's (the villain then comes by the stairs).</summary>
    [Theory]
    [InlineData(25, null)]
    [InlineData(26, null)]
    [InlineData(27, "PG_AtticFar")]
    public void On_night_four_the_blue_gnome_brings_the_fourth_page_and_killing_it_leaves_the_page_to_collect(int seed, string? lastPage)
    {
        using var f = new ShippedLevelFixture(4);
        var player = new ScriptedPlayer(f.Host, seed);
        var blue = f.MonsterOf(Monster.Type.GnomeBlue1);
        var log = new List<string>();
        StartNight(f, player);
        var deadline = f.Host.Clock.Now + MaxSeconds;

        var scenePages = ScenePages(f, 4);
        var last = lastPage is null ? null : f.House.Collectibles[lastPage];
        CollectAll(f, player, [.. scenePages.Where(p => p != last)], deadline, log);
        Assert.Equal(scenePages.Count - (last is null ? 0 : 1), f.Collections().GetNumCollected(Collectible.PageType));

        // Out of sight, on the player's floor: the player goes back down to the hall to meet it.
        var before = new HashSet<Collectible>(Scenes.FindAll<Collectible>());
        var hall = f.House.PlayerNodes["P_Hall"];
        player.WaitUntil(() => Progression.IsPlaying() && !PlayerNodeController.instance!.isMoving, 30f);
        Assert.True(player.WalkRoute(hall), "no way back to the hall");
        Assert.True(player.WaitUntil(() => blue.IsSpawned, 60f), "the blue gnome never came");
        Assert.True(blue.iPage, "the blue gnome came without its page");

        var taken = player.TakeCarriedPage(blue, hall, MaxSeconds);
        Assert.False(blue.IsSpawned, "the gnome was not killed; " + Describe(f, blue));
        Assert.Contains(Monster.Type.GnomeBlue1, Progression.GetNight()!.monstersCaptured);
        // Its page lay where it died, free-standing, and counts toward the goal once taken.
        var dropped = Scenes.FindAll<Collectible>().SingleOrDefault(c => !before.Contains(c));
        Assert.NotNull(dropped);
        Assert.Equal(Collectible.PageType, dropped.collectibleType);
        Assert.True(taken, "the dropped page was not collected: " + ScriptedPlayer.Describe(dropped.GetComponent<LookyLoo>()!));
        if (last is not null)
        {
            Assert.False(Progression.IsAllPagesCollected());
            CollectAll(f, player, [last], deadline, log);
        }
        Assert.True(player.WaitUntil(Progression.IsAllPagesCollected, 5f), "pages " + f.Collections().GetNumCollected(Collectible.PageType) + " of " + Progression.GetPagesToWin());
        Assert.Equal(4, f.Collections().GetNumCollected(Collectible.PageType));
        AssertVillainComes(f, player, "the book completed at " + PlayerNodeController.instance!.currentNode!.Name);
    }

    /// <summary>The book completed in the cellar, in the attic (neither has a hidden room to come in from) and in the hall.</summary>
    [Theory]
    [InlineData(25, "PG_Basement")]
    [InlineData(26, "PG_Attic")]
    [InlineData(27, "PG_Hall")]
    public void On_night_five_the_villain_comes_for_the_full_book_wherever_the_player_waits_and_again_after_a_scare(int seed, string lastPage)
    {
        using var f = new ShippedLevelFixture(5);
        var player = new ScriptedPlayer(f.Host, seed);
        var log = new List<string>();
        StartNight(f, player);
        var deadline = f.Host.Clock.Now + MaxSeconds;

        // The cellar key first: the cellar's page lies behind the locked door.
        var keys = f.House.Collectibles.Values.Where(c => c.collectibleType != Collectible.PageType && c.activeNights is { } k && k.Contains(5)).ToList();
        CollectAll(f, player, keys, deadline, log);
        var last = f.House.Collectibles[lastPage];
        CollectAll(f, player, [.. ScenePages(f, 5).Where(p => p != last)], deadline, log);
        CollectAll(f, player, [last], deadline, log);
        Assert.True(player.WaitUntil(Progression.IsAllPagesCollected, 5f), "pages " + f.Collections().GetNumCollected(Collectible.PageType) + " of " + Progression.GetPagesToWin());
        var waitingAt = PlayerNodeController.instance!.currentNode!;

        // The player stays where the book was completed. The villain comes in and closes in, or takes the player.
        AssertVillainComes(f, player, "the player waits at " + waitingAt.Name + " in " + waitingAt.room?.Name);

        // The player waits on until a monster takes it (the villain, or the Werewolf that comes every 60 to 90 s).
        // Every monster leaves with the scare; after the restart (the book kept) the villain must come again, or
        // the night could no longer be won.
        Assert.True(player.WaitUntil(() => f.Level.state == Progression.State.JUMP_SCARE, 3 * ComeSeconds), "nothing took the waiting player; " + Describe(f, f.Wendle));
        WaitForPlay(player);
        Assert.True(Progression.IsAllPagesCollected());
        AssertVillainComes(f, player, "after the scare, at " + PlayerNodeController.instance!.currentNode!.Name);
    }

    /// <summary>The villain spawns and closes in on the player (or takes the player) within a fair time.</summary>
    private static void AssertVillainComes(ShippedLevelFixture f, ScriptedPlayer player, string where)
    {
        var w = f.Wendle;
        var spawned = false;
        var nearest = float.MaxValue;
        player.WaitUntil(() =>
        {
            if (w.IsSpawned)
            {
                spawned = true;
                if (w.currentNode?.floor == PlayerNodeController.instance!.currentNode?.floor)
                {
                    nearest = MathF.Min(nearest, w.flatDistanceToPlayer);
                }
            }
            return nearest < 4f || f.Level.killedByMonsterType == Monster.Type.Wendle;
        }, ComeSeconds);
        Assert.True(spawned, "the villain never came; " + where);
        Assert.True(nearest < 4f || f.Level.killedByMonsterType == Monster.Type.Wendle, "the villain did not come for the player (nearest " + nearest + " m); " + where + "; " + Describe(f, w));
    }

    /// <summary>Game time within which the villain must come for a full book.</summary>
    private const float ComeSeconds = 60f;

    // ---- helpers ----

    private static List<Collectible> ScenePages(ShippedLevelFixture f, int n) =>
        [.. f.House.Collectibles.Values.Where(c => c.collectibleType == Collectible.PageType && c.activeNights is { } on && on.Contains(n))];

    private static void StartNight(ShippedLevelFixture f, ScriptedPlayer player)
    {
        var level = f.Level;
        Assert.True(player.WaitUntil(() => level.state == Progression.State.INTRODUCTION, 2f), "no introduction; level " + level.state);
        player.Wait(0.5f);
        player.TapAt(new System.Numerics.Vector2(640, 360));
        Assert.True(player.WaitUntil(() => level.state == Progression.State.FIRST_ROOM, 2f), "the introduction stayed");
    }

    /// <summary>Collects every item, nearest first, starting over after a scare.</summary>
    private static void CollectAll(ShippedLevelFixture f, ScriptedPlayer player, List<Collectible> items, double deadline, List<string> log)
    {
        while (items.Any(p => !p.collected) && f.Host.Clock.Now < deadline)
        {
            WaitForPlay(player);
            var next = items.Where(p => !p.collected).OrderBy(Hops).First();
            if (!player.Collect(next))
            {
                log.Add("missed " + next.Name + " at " + f.Host.Clock.Now.ToString("0", CultureInfo.InvariantCulture) + " s: " + ScriptedPlayer.Describe(next.GetComponent<LookyLoo>()!));
                player.Wait(1f);
            }
        }
        Assert.True(items.All(p => p.collected), "not collected: " + string.Join(", ", items.Where(p => !p.collected).Select(p => p.Name)) + "; " + string.Join(" | ", log.TakeLast(2)));
    }

    private static int Hops(Collectible item)
    {
        var here = PlayerNodeController.instance!.currentNode!;
        var loo = item.GetComponent<LookyLoo>()!;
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

    private static string Describe(ShippedLevelFixture f, Monster m) =>
        m.type + " " + m.state + " at " + m.currentNode?.Name + " player " + PlayerNodeController.instance?.currentNode?.Name
        + " target " + (m.ll is { } l ? ScriptedPlayer.Describe(l) : "none") + " t " + f.Host.Clock.Now.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Rides out a scare and its restart.</summary>
    private static void WaitForPlay(ScriptedPlayer player) =>
        player.WaitUntil(() => Progression.IsPlaying() && !PlayerNodeController.instance!.isMoving, 30f);
}
