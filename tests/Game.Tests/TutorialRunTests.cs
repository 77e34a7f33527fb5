using Velta.Game.Houses;
using Step = Velta.Game.Nights.GameTypewriter.State;

namespace Velta.Game.Tests;

/// <summary>Night 0 played by the scripted player from its start, through every step of the tutorial, to its end.</summary>
public sealed class TutorialRunTests
{
    // A few seeds for the villain's and the rooms' random choices: the run must not hang on one lucky draw.
    [Theory]
    [InlineData(ScriptedPlayer.DefaultSeed)]
    [InlineData(1)]
    [InlineData(1234)]
    public void The_scripted_player_goes_through_the_tutorial_in_the_shipped_house(int seed)
    {
        using var f = new LevelSceneRunFixture(0);
        NightPlay.Tutorial(f.Script(), f.Sink, seed);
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
        using var fx = new LevelSceneRunFixture(0);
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
}
