using System.Globalization;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using Step = Velta.Game.Nights.GameTypewriter.State;

namespace Velta.Game.Tests;

/// <summary>
/// The nights as the scripted player plays them through the real input path: the tutorial step by step as a
/// player who follows every prompt, and a night from its introduction through its pages to the villain's capture.
/// Shared by the night tests and the campaign test, which plays them in the scene the program boots into.
/// </summary>
internal static class NightPlay
{
    /// <summary>The tutorial's script, step by step, as a player who follows every prompt.</summary>
    public static void Tutorial(TutorialLevel f, CapturingAnalyticsSink sink, int seed = ScriptedPlayer.DefaultSeed)
    {
        var player = new ScriptedPlayer(f.Host, seed);
        var steps = new List<Step>();
        bool At(Step s)
        {
            if (steps.Count == 0 || steps[^1] != f.Director.state)
            {
                steps.Add(f.Director.state);
            }
            return f.Director.state == s;
        }
        // Ceilings only: with the voices playing, a step waits for its lines to end.
        void Reach(Step s, float seconds = 60f) =>
            Assert.True(player.WaitUntil(() => At(s), seconds), "the tutorial did not reach " + s + ": " + string.Join(" ", steps) + "; level " + f.Level.state);
        void Walk(string node) => Assert.True(player.WalkRoute(f[node]), "could not walk to " + node + " (at " + f.Controller.currentNode?.Name + "; steps " + string.Join(" ", steps) + ")");
        void Use(string target)
        {
            player.WaitUntil(() => !LookyLoo.UniversalLockHeld, 2f);
            var loo = f.Target(target);
            Assert.True(loo.multiCollider is not null ? player.TapProp(loo) : player.Tap(loo), "could not face " + target);
        }
        void Take(string item) => Assert.True(player.Collect(f.Get<Collectible>(item)), item + " was not collected: " + string.Join(" ", steps) + "; " + ScriptedPlayer.Describe(f.Target(item)));

        // Night 0 goes straight to play, without the book.
        Reach(Step.TUTORIAL_STARTUP, 2f);
        Assert.Equal(Progression.State.PLAY, f.Level.state);
        Assert.False(f.Level.hasBook);

        // A first step makes the typewriter call; using it starts the back story, then it asks for ink.
        Walk("P_StudyTypewriter");
        Reach(Step.CALLING_FOR_ATTENTION);
        Use("TypewriterMaster");
        Reach(Step.WAIT_FOR_INK);
        Use("M_InkDrawer");
        Take("C_Ink");
        player.Wait(1.2f);
        Use("TypewriterMaster");

        // The warning, then the player hides in the wardrobe and holds the stick while the villain comes and talks.
        Reach(Step.WAIT_UNTIL_PLAYER_HIDES);
        Walk("P_StudyHide");
        player.HoldPeek();
        Assert.True(f.Rig.hiding);
        Reach(Step.WENDLE_ENTRANCE, 30f);
        Assert.True(player.WaitUntil(() => f.Door.open, 5f), "the villain did not bang the door open");
        Assert.True(f.Wendle.GameObject.ActiveSelf);
        Reach(Step.WENDLE_MONOLOG, 60f);
        Assert.InRange(System.Numerics.Vector3.Distance(f.Wendle.Transform.Position, f.Get<MonsterNode>("G_StudyDanger").Transform.Position), 0f, 0.5f);
        // Holding the stick is the answer: the villain passes by the wardrobe without a pounce.
        Assert.Equal(0, f.Level.nightDeaths);
        player.WaitUntil(() => !f.Wendle.GameObject.ActiveSelf || f.Wendle.puppetState == Monster.PuppetState.Idle && !f.Door.open, 30f);
        player.ReleasePeek();
        Reach(Step.GET_BOOK, 60f);

        // The book, the page from the fireplace, the closet's light, the key and the door.
        Walk("P_StudyDrawers");
        Use("M_BookDrawer");
        Take("C_Book");
        Reach(Step.GET_PAGE);
        // The level, stepping first, takes the book up in the frame after the director moved on.
        Assert.True(player.WaitUntil(() => f.Level.hasBook, 0.1f));
        Walk("P_StudyFire");
        Use("M_Fireplace");
        Take("C_TutorialPage");
        Reach(Step.TURN_ON_LIGHT);
        Walk("P_StudyDoor");
        Use("LS_Closet");
        Reach(Step.FIND_KEY);
        Take("C_StudyKey");
        Reach(Step.GET_OUT);
        Walk("P_StudyDoor");
        Use("D_Study");

        // The tutorial is complete: the level moves on to night 1.
        Assert.True(player.WaitUntil(() => At(Step.COMPLETE) | f.Level.night == 1, 5f), "the night did not advance: " + string.Join(" ", steps));
        Assert.Contains(Step.COMPLETE, steps);
        Assert.Equal(1, Settings.GetInt(LevelProgress.CurrentLevelKey, -1));
        Assert.Equal(1, Settings.GetInt(LevelProgress.FurthestLevelKey, -1));
        Assert.Contains(sink.Events, e => e.Name == "TutorialComplete");
    }

    /// <summary>Game time a night may take, scares and restarts included.</summary>
    public const float MaxSeconds = 600f;

    /// <summary>A night to play: its number, the seed, the host, the level, the scene's collectibles and its villain.</summary>
    public sealed record Run(int Night, int Seed, HeadlessHost Host, Progression Level, IReadOnlyCollection<Collectible> Collectibles, Monster Wendle);

    /// <summary>Plays the night to its victory, then sees the level move on with the levels stored.</summary>
    public static void Night(Run f)
    {
        var player = WinNight(f);
        var n = f.Night;
        Assert.True(player.WaitUntil(() => f.Level.night == n + 1, 110f), "the night did not move on");
        // After the last night the level returns to the menu and the next start is the tutorial's.
        Assert.Equal(n < GameConstants.TotalNights ? n + 1 : 0, Settings.GetInt(LevelProgress.CurrentLevelKey, -1));
        if (n < GameConstants.TotalNights)
        {
            Assert.Equal(n + 1, Settings.GetInt(LevelProgress.FurthestLevelKey, -1));
        }
    }

    /// <summary>Plays the night from its introduction until the level reaches its victory.</summary>
    public static ScriptedPlayer WinNight(Run f)
    {
        var n = f.Night;
        var level = f.Level;
        var player = new ScriptedPlayer(f.Host, f.Seed);
        var log = new List<string>();
        var trace = new VillainTrace(f.Host, level, f.Wendle);

        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);

        var deadline = f.Host.Clock.Now + MaxSeconds;
        // Keys first: a locked door on the way to a page opens only with its key.
        var keys = f.Collectibles.Where(c => c.collectibleType != Collectible.PageType && c.activeNights is { } k && k.Contains(n)).ToList();
        foreach (var key in keys)
        {
            for (var tries = 0; tries < 5 && !key.collected && f.Host.Clock.Now < deadline; tries++)
            {
                WaitForPlay(player);
                player.Collect(key);
            }
        }
        var pages = f.Collectibles.Where(c => c.collectibleType == Collectible.PageType && !c.startOff && c.activeNights is { } on && on.Contains(n)).ToList();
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
        return player;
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
