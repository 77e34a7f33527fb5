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

    // A few seeds for the villain's and the rooms' random choices: the run must not hang on one lucky draw.
    [Theory]
    [InlineData(ScriptedPlayer.DefaultSeed)]
    [InlineData(1)]
    [InlineData(1234)]
    public void The_scripted_player_goes_through_the_tutorial_in_the_shipped_house(int seed)
    {
        using var f = new ShippedLevelFixture(0);
        Play(f.Script(), f.Sink, seed);
    }

    public enum InkTaking
    {
        Tap,
        FingerHeld,
        Gaze,
    }

    [Theory]
    [InlineData(InkTaking.Tap)]
    [InlineData(InkTaking.FingerHeld)]
    [InlineData(InkTaking.Gaze)]
    public void In_the_shipped_study_the_closed_drawer_hides_the_ink_and_the_open_one_gives_it_up_to_a_tap_or_a_look(InkTaking way)
    {
        var gyro = new ScriptedGyroscope { Present = false };
        try
        {
            CameraController.gyroscope = gyro;
            TakeTheInk(way, gyro);
        }
        finally
        {
            CameraController.gyroscope = EngineGyroscope.Instance;
        }
    }

    private static void TakeTheInk(InkTaking way, ScriptedGyroscope gyro)
    {
        using var fx = new ShippedLevelFixture(0);
        var f = fx.Script();
        var player = new ScriptedPlayer(f.Host);
        Assert.True(player.WaitUntil(() => f.Director.state == Step.TUTORIAL_STARTUP, 2f));
        Assert.True(player.WalkRoute(f["P_StudyTypewriter"]));
        Assert.True(player.WaitUntil(() => f.Director.state == Step.CALLING_FOR_ATTENTION, 5f));
        Assert.True(player.Tap(f.Target("TypewriterMaster")));
        Assert.True(player.WaitUntil(() => f.Director.state == Step.WAIT_FOR_INK, 5f));
        var drawer = f.Get<MovingThing>("M_InkDrawer");
        var ink = f.Get<Collectible>("C_Ink");
        var inkLoo = f.Target("C_Ink");

        // Closed, the drawer stands in front of the ink: it does not glow, and a tap where it lies opens the drawer.
        player.WaitUntil(() => !LookyLoo.UniversalLockHeld, 2f);
        player.LookAt(ink.Transform.Position);
        player.Settle();
        Assert.Equal(0f, inkLoo.glowLevel);
        Assert.True(player.Tap(ink.Transform.Position));
        Assert.True(player.WaitUntil(() => drawer.inOtherPos, 1f), "the closed drawer did not open");
        player.Wait(1.5f);
        Assert.False(ink.collected || ink.isCollecting);

        // Open, the ink is what lies under the finger or the eye; the drawer stays open.
        player.WaitUntil(() => !LookyLoo.UniversalLockHeld, 2f);
        switch (way)
        {
            case InkTaking.Tap:
                Assert.True(player.Tap(inkLoo));
                break;
            case InkTaking.FingerHeld:
                Assert.True(player.HoldOn(ink.Transform.Position, inkLoo.activationTime + 0.5f));
                break;
            case InkTaking.Gaze:
                player.GazeAt(ink.Transform.Position, gyro);
                Assert.True(MathF.Abs(ScriptedPlayer.AnglesTo(ink.Transform.Position).Pitch) < 2f, "the gyroscope did not hold the view");
                break;
        }
        Assert.True(player.WaitUntil(() => ink.collected, 4f), "the ink was not collected: " + ScriptedPlayer.Describe(inkLoo));
        Assert.True(drawer.inOtherPos, "the drawer closed");
    }

    /// <summary>The tutorial's script, step by step, as a player who follows every prompt.</summary>
    internal static void Play(TutorialLevel f, CapturingAnalyticsSink sink, int seed = ScriptedPlayer.DefaultSeed)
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
        Assert.Equal(1, Settings.GetInt(Progression.CurrentLevelKey, -1));
        Assert.Equal(1, Settings.GetInt(Progression.FurthestLevelKey, -1));
        Assert.Contains(sink.Events, e => e.Name == "TutorialComplete");
    }
}
