using System.Globalization;
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// Nights 4 and 5 in the shipped house with the monsters the gameplay scene builds, played by the scripted player:
/// night 4's fourth page comes in with the blue gnome and is dropped when the player kills it, and comes in again
/// when a scare took the gnome or the dropped page away; on night 5 the villain comes for the full book.
/// </summary>
public sealed class ShippedNightFourFiveTests
{
    /// <summary>Game time a part of a run may take.</summary>
    private const float MaxSeconds = 240f;

    [Fact]
    public void Night_four_offers_exactly_its_goal_and_the_gnomes_one_page_is_one_of_them()
    {
        using var f = new LevelSceneRunFixture(4);
        var night = f.Level.GameObject.GetComponentsInChildren<Night>(true).Single(x => x.night == 4);
        var blue = f.MonsterOf(Monster.Type.GnomeBlue1);
        var carriers = night.nightEvents.SelectMany(e => e.actions).Where(a => a.type == NightAction.Type.MONSTER_SPAWN_WITH_PAGE).ToList();

        var carrier = Assert.Single(carriers);
        Assert.Equal(Monster.Type.GnomeBlue1, carrier.monster);
        Assert.True(carrier.noRespawn);
        // What it drops is one named page of the house, hidden until dropped, not a pooled copy that could be made twice.
        Assert.False(blue.dropPrefab.IsValid);
        var page = f.House.Collectibles[LevelConstruction.GnomePage];
        Assert.Same(page.GameObject, blue.dropObject);
        Assert.Equal(Collectible.PageType, page.collectibleType);
        Assert.True(page.startOff);
        Assert.Contains(4, page.activeNights!);
        Assert.Null(page.room);
        // The gnome comes again only while it is away and that page is neither in play nor taken.
        var comes = Assert.Single(night.nightEvents, e => e.actions.Contains(carrier));
        Assert.True(comes.repeats);
        Assert.Contains(comes.conditions, c => c is { type: NightCondition.NightConditionType.MONSTER_SPAWNED, @not: true, monster: Monster.Type.GnomeBlue1 });
        Assert.Contains(comes.conditions, c => c is { type: NightCondition.NightConditionType.OBJECT_ACTIVE, @not: true } && c.triggerObject == page.GameObject);
        Assert.Contains(comes.conditions, c => c is { type: NightCondition.NightConditionType.COLLECTED_OBJECT, @not: true } && c.triggerObject == page.GameObject);

        Assert.DoesNotContain(page, ScenePages(f, 4));
        Assert.Equal(night.pagesToWin, ScenePages(f, 4).Count + carriers.Count);
        var player = new ScriptedPlayer(f.Host, ScriptedPlayer.DefaultSeed);
        StartNight(f.Level, player);
        Assert.False(page.GameObject.ActiveSelf, "the gnome's page lies in the house before the gnome brings it");
    }

    /// <summary>The gnome's page last (the book completes on the ground floor), or the attic's (the villain then comes by the stairs).</summary>
    [Theory]
    [InlineData(25, null)]
    [InlineData(26, null)]
    [InlineData(27, "PG_AtticFar")]
    public void On_night_four_the_blue_gnome_brings_the_fourth_page_and_killing_it_leaves_the_page_to_collect(int seed, string? lastPage)
    {
        using var f = new LevelSceneRunFixture(4);
        var player = new ScriptedPlayer(f.Host, seed);
        var blue = f.MonsterOf(Monster.Type.GnomeBlue1);
        var log = new List<string>();
        StartNight(f.Level, player);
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

    [Fact]
    public void The_gameplay_scene_counts_the_gnomes_page_once_toward_night_fours_goal_and_not_at_all_without_it()
    {
        using var scene = new LevelSceneRunFixture(4);
        var night = scene.Scene.Nights.Single(n => n.night == 4);
        Assert.Empty(scene.Scene.NightErrors);
        Assert.Equal(night.pagesToWin, LevelChecks.PagesOffered(scene.Scene, night));
        // A carrier with nothing to drop brings no page, and the night would be reported as unwinnable.
        var blue = scene.Scene.Monsters.Single(m => m.type == Monster.Type.GnomeBlue1);
        blue.dropObject = null;
        Assert.Equal(night.pagesToWin - 1, LevelChecks.PagesOffered(scene.Scene, night));
    }

    /// <summary>
    /// Every scare puts every monster away and takes a dropped page out of play. Caught while the blue gnome carries
    /// its page, or after it dropped the page but before the page was taken, the player sees the gnome bring that
    /// same page again (never a second one), and the night is won: the count never passes the goal.
    /// </summary>
    [Theory]
    [InlineData(25, false)]
    [InlineData(26, false)]
    [InlineData(27, false)]
    [InlineData(25, true)]
    [InlineData(26, true)]
    [InlineData(27, true)]
    public void On_night_four_caught_while_the_gnome_carries_its_page_or_before_its_dropped_page_is_taken_the_night_is_still_won(int seed, bool afterDrop)
    {
        using var scene = new LevelSceneRunFixture(4);
        // The night's developer keys bring a hunter in to catch the player.
        Settings.SetInt(DeveloperMode.SettingKey, 1);
        var player = new ScriptedPlayer(scene.Host, seed);
        var level = scene.Level;
        var blue = scene.Scene.Monsters.Single(m => m.type == Monster.Type.GnomeBlue1);
        var page = scene.House.Collectibles[LevelConstruction.GnomePage];
        var hall = scene.House.PlayerNodes["P_Hall"];
        var most = 0;
        void Counted(string type, string name) => most = Math.Max(most, CollectionManager.instance!.GetNumCollected(Collectible.PageType));
        CollectionManager.OneCollected += Counted;
        try
        {
            StartNight(level, player);
            var deadline = scene.Host.Clock.Now + MaxSeconds;
            var log = new List<string>();
            CollectAll(scene.Host, player, ScenePages(scene.House, 4), deadline, log);
            WaitForPlay(player);
            Assert.True(player.WalkRoute(hall), "no way back to the hall");
            Assert.True(player.WaitUntil(() => blue.IsSpawned && blue.iPage, 60f), "the blue gnome never came");
            Assert.True(GnomeMarkerShown(blue), "the map does not mark the gnome's page");
            // The only page still missing: a hint names the room the gnome is in.
            var hint = Dialogs()[0].GetClosestPage(PlayerNodeController.instance!.currentNode);
            Assert.Same(blue.currentNode!.room, hint?.room);

            if (afterDrop)
            {
                Assert.Same(page, player.KillCarrier(blue, hall, MaxSeconds));
                // Its flight to the book starts where it lies, not where it was laid out in the house.
                Assert.True(System.Numerics.Vector3.Distance(page.originalPos, page.Transform.Position) < 0.01f, "the page would fly from " + page.originalPos);
            }
            // Eyes off the gnome and its page: a resting gaze would kill it or take the page.
            player.LookAt(ScriptedPlayer.Eye.Position + new System.Numerics.Vector3(0f, 10f, 0.5f), 30f);
            Assert.False(page.collected, "the page was taken before the player could be caught");
            Assert.Equal(afterDrop, page.GameObject.ActiveSelf);
            Assert.True(GnomeMarkerShown(blue), "the map does not mark the gnome's page");

            BeCaught(scene, player);
            Assert.False(blue.IsSpawned);
            WaitForPlay(player);
            Assert.False(page.GameObject.ActiveSelf, "a dropped page stayed in play through the restart");
            Assert.False(page.collected);
            Assert.Equal(3, CollectionManager.instance!.GetNumCollected(Collectible.PageType));
            Assert.True(GnomeMarkerShown(blue), "after the scare the map lost the gnome's page");

            Assert.True(player.WaitUntil(() => blue.IsSpawned && blue.iPage, 30f), "the blue gnome did not bring its page again; " + Describe(scene.Host, blue));
            Assert.True(player.TakeCarriedPage(blue, hall, MaxSeconds), "the page was not taken after the gnome came again; " + Describe(scene.Host, blue));
            Assert.True(page.collected);
            Assert.True(player.WaitUntil(Progression.IsAllPagesCollected, 5f), "pages " + CollectionManager.instance!.GetNumCollected(Collectible.PageType));
            Assert.False(GnomeMarkerShown(blue), "the map still marks a page that was taken");

            player.CaptureVillain(scene.Wendle, () => level.state is Progression.State.CAPTURING or Progression.State.VICTORY, (float)(deadline - scene.Host.Clock.Now));
            // Taken, the page is never brought again.
            Assert.False(blue.IsSpawned && blue.iPage, "the gnome came with a page after its page was taken");
            Assert.True(player.WaitUntil(() => level.state == Progression.State.VICTORY, 20f), "no victory; level " + level.state + "; " + Describe(scene.Host, scene.Wendle));
            Assert.Equal(4, most);
        }
        finally
        {
            CollectionManager.OneCollected -= Counted;
        }
    }

    /// <summary>A hunter brought in by the night's developer keys, pouncing on the player at once; rides the scare out to its restart.</summary>
    private static void BeCaught(LevelSceneRunFixture scene, ScriptedPlayer player)
    {
        var hunter = scene.Scene.Monsters.Single(m => m.type == Monster.Type.Werewolf);
        player.Input.Press(KeyCode.Alpha1);
        player.Wait(0.05f);
        player.Input.Press(KeyCode.W);
        player.Wait(0.05f);
        player.Input.Release(KeyCode.W);
        player.Input.Release(KeyCode.Alpha1);
        Assert.True(player.WaitUntil(() => hunter.IsSpawned, 5f), "the summoned hunter never came");
        hunter.Pounce();
        Assert.True(player.WaitUntil(() => scene.Level.state == Progression.State.JUMP_SCARE, 20f), "no scare; level " + scene.Level.state + ", hunter " + hunter.state);
        Assert.True(player.WaitUntil(() => scene.Level.state != Progression.State.JUMP_SCARE, 10f), "the scare never ended");
    }

    private static List<ChairDialog> Dialogs()
    {
        var dialogs = Scenes.FindAll<ChairDialog>(includeInactive: true).Where(d => d.markerMappings.Length > 0).ToList();
        Assert.NotEmpty(dialogs);
        return dialogs;
    }

    /// <summary>Refreshes the page maps as opening the pause menu does; true when the gnome's marker shows.</summary>
    private static bool GnomeMarkerShown(Monster gnome)
    {
        var shown = false;
        foreach (var d in Dialogs())
        {
            d.UpdateMapMarkers();
            var mapping = Assert.Single(d.markerMappings, m => m.dropMonster == gnome);
            // The gnome's page has no marker of its own where it was laid out.
            Assert.DoesNotContain(d.markerMappings, m => m.dropMonster is null && m.colectiblePage == gnome.dropObject?.GetComponent<Collectible>());
            shown |= mapping.markerObject!.ActiveSelf;
        }
        return shown;
    }

    /// <summary>The book completed in the cellar, in the attic (neither has a hidden room to come in from) and in the hall.</summary>
    [Theory]
    [InlineData(25, "PG_Basement")]
    [InlineData(26, "PG_Attic")]
    [InlineData(27, "PG_Hall")]
    public void On_night_five_the_villain_comes_for_the_full_book_wherever_the_player_waits_and_again_after_a_scare(int seed, string lastPage)
    {
        using var f = new LevelSceneRunFixture(5);
        var player = new ScriptedPlayer(f.Host, seed);
        var log = new List<string>();
        StartNight(f.Level, player);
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
    private static void AssertVillainComes(LevelSceneRunFixture f, ScriptedPlayer player, string where)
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

    /// <summary>The night's pages that lie in the house from its start (not the one the gnome brings).</summary>
    private static List<Collectible> ScenePages(LevelSceneRunFixture f, int n) => ScenePages(f.House, n);

    private static List<Collectible> ScenePages(HouseScene house, int n) =>
        [.. house.Collectibles.Values.Where(c => c.collectibleType == Collectible.PageType && !c.startOff && c.activeNights is { } on && on.Contains(n))];

    private static void StartNight(Progression level, ScriptedPlayer player) =>
        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);

    /// <summary>Collects every item, nearest first, starting over after a scare.</summary>
    private static void CollectAll(LevelSceneRunFixture f, ScriptedPlayer player, List<Collectible> items, double deadline, List<string> log) =>
        CollectAll(f.Host, player, items, deadline, log);

    private static void CollectAll(HeadlessHost host, ScriptedPlayer player, List<Collectible> items, double deadline, List<string> log)
    {
        while (items.Any(p => !p.collected) && host.Clock.Now < deadline)
        {
            WaitForPlay(player);
            var next = items.Where(p => !p.collected).OrderBy(Hops).First();
            if (!player.Collect(next))
            {
                log.Add("missed " + next.Name + " at " + host.Clock.Now.ToString("0", CultureInfo.InvariantCulture) + " s: " + ScriptedPlayer.Describe(next.GetComponent<LookyLoo>()!));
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

    private static string Describe(LevelSceneRunFixture f, Monster m) => Describe(f.Host, m);

    private static string Describe(HeadlessHost host, Monster m) =>
        m.type + " " + m.state + " at " + m.currentNode?.Name + " player " + PlayerNodeController.instance?.currentNode?.Name
        + " target " + (m.ll is { } l ? ScriptedPlayer.Describe(l) : "none") + " t " + host.Clock.Now.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Rides out a scare and its restart.</summary>
    private static void WaitForPlay(ScriptedPlayer player) =>
        player.WaitUntil(() => Progression.IsPlaying() && !PlayerNodeController.instance!.isMoving, 30f);
}
