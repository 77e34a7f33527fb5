using Olvane.SharedCore;
using Velta.Engine;
using Step = Velta.Game.GameTypewriter.State;

namespace Velta.Game.Tests;

/// <summary>Night 0 played by the scripted player from its start, through every step of the tutorial, to its end.</summary>
public sealed class TutorialRunTests
{
    [Fact]
    public void The_scripted_player_goes_through_the_tutorial_to_its_end_and_night_one_is_stored()
    {
        using var f = new TutorialFixture();
        Play(f.Script(), f.Sink);
    }

    [Fact]
    public void The_scripted_player_goes_through_the_tutorial_in_the_shipped_house()
    {
        using var f = new ShippedLevelFixture(0);
        Play(f.Script(), f.Sink);
    }

    /// <summary>The tutorial's script, step by step, as a player who follows every prompt.</summary>
    internal static void Play(TutorialLevel f, CapturingAnalyticsSink sink)
    {
        var player = new ScriptedPlayer(f.Host);
        var steps = new List<Step>();
        bool At(Step s)
        {
            if (steps.Count == 0 || steps[^1] != f.Director.state)
            {
                steps.Add(f.Director.state);
            }
            return f.Director.state == s;
        }
        void Reach(Step s, float seconds = 5f) =>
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
        Reach(Step.WENDLE_ENTRANCE, 2f);
        Assert.True(player.WaitUntil(() => f.Door.open, 5f), "the villain did not bang the door open");
        Assert.True(f.Wendle.GameObject.ActiveSelf);
        Reach(Step.WENDLE_MONOLOG, 30f);
        Assert.InRange(System.Numerics.Vector3.Distance(f.Wendle.Transform.Position, f.Get<MonsterNode>("G_StudyDanger").Transform.Position), 0f, 0.5f);
        // Holding the stick is the answer: the villain passes by the wardrobe without a pounce.
        Assert.Equal(0, f.Level.nightDeaths);
        player.WaitUntil(() => !f.Wendle.GameObject.ActiveSelf || f.Wendle.puppetState == Monster.PuppetState.Idle && !f.Door.open, 30f);
        player.ReleasePeek();
        Reach(Step.GET_BOOK, 10f);

        // The book, the page from the fireplace, the closet's light, the key and the door.
        Walk("P_StudyDrawers");
        Use("M_BookDrawer");
        Take("C_Book");
        Reach(Step.GET_PAGE);
        Assert.True(f.Level.hasBook);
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
        Assert.Equal(1, Settings.GetInt(Progression.CurrentLevelKey, -1));
        Assert.Equal(1, Settings.GetInt(Progression.FurthestLevelKey, -1));
        Assert.Contains(sink.Events, e => e.Name == "TutorialComplete");
    }
}
