/*
 * Runs the tutorial's director inside a real level and checks the points where the two hand over
 * to each other. Level builds the night with the least the director needs, and each test first
 * runs to PLAY. The tests then put the director straight into a late state, so the steps before it
 * are not played, and watch what the director and the level do next.
 */
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>The director under the real level controller on night 0: its start, a scare's end and the advance to night 1.</summary>
public sealed class TutorialNightTests
{
    private static (NightFixture Night, GameTypewriter Director, GameObject Key) Level()
    {
        GameTypewriter? director = null;
        GameObject? key = null;
        // The callback fills director and key while the fixture is being constructed, which the
        // null-forgiving return below relies on.
        var f = new NightFixture(0, fx =>
        {
            var tw = new GameObject("TypewriterMaster");
            tw.AddComponent<LookyLoo>();
            director = tw.AddComponent<GameTypewriter>();
            key = new GameObject("C_StudyKey");
            director.keyLookyLoo = key.AddComponent<LookyLoo>();
            var door = new GameObject("D_Study");
            director.doorThatIsBanged = door.AddComponent<Door>();
            fx.Nights[0].startWithoutBook = true;
        }, 1);
        return (f, director!, key!);
    }

    [Fact]
    public void The_nights_start_arms_the_director_and_the_tutorials_end_moves_the_level_to_night_one()
    {
        var (f, director, key) = Level();
        using var _ = f;
        f.RunUntil(Progression.State.PLAY);
        f.Host.RunFrames(2);
        Assert.Equal(GameTypewriter.State.TUTORIAL_STARTUP, director.state);
        Assert.True(key.ActiveSelf);

        // The last step: the banged door no longer locked for the player.
        director.doorThatIsBanged!.playerLocked = true;
        director.state = GameTypewriter.State.GET_OUT;
        f.Host.Step();
        director.doorThatIsBanged.playerLocked = false;
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.COMPLETE, director.state);

        f.RunUntil(Progression.State.PLAY);
        f.Host.RunFrames(3);
        Assert.Equal(1, f.Level.night);
        Assert.Equal(1, Settings.GetInt("CurrentLevel", 0));
        Assert.Contains("TutorialComplete", f.AnalyticsNames());
        Assert.Equal(GameTypewriter.State.DORMANT, director.state);
        Assert.False(director.Enabled);
        Assert.False(key.ActiveSelf);
    }

    [Fact]
    public void The_end_of_a_scare_on_night_zero_returns_the_director_to_the_warning()
    {
        var (f, director, _) = Level();
        using var __ = f;
        f.RunUntil(Progression.State.PLAY);
        f.Host.RunFrames(2);
        director.state = GameTypewriter.State.WENDLE_ENTRANCE;
        f.Level.scareCam = f.Wendle.inYourFaceCamera;
        f.Level.SetState(Progression.State.JUMP_SCARE);

        var seen = new List<GameTypewriter.State>();
        // Ends on the awaited state or after 400 steps, so a director that hangs fails the
        // comparison below and does not loop forever. Only changes of state are recorded, however
        // many frames each one lasts.
        for (var i = 0; i < 400 && (seen.Count == 0 || seen[^1] != GameTypewriter.State.WAIT_UNTIL_PLAYER_HIDES); i++)
        {
            f.Host.Step();
            if (seen.Count == 0 || seen[^1] != director.state)
            {
                seen.Add(director.state);
            }
        }

        // The warning's voice list is empty here, so it is done at once and asks the player to hide again.
        Assert.Equal([GameTypewriter.State.WENDLE_ENTRANCE, GameTypewriter.State.WARNING, GameTypewriter.State.WAIT_UNTIL_PLAYER_HIDES], seen);
        Assert.Equal(Progression.State.PLAY, f.State);
    }
}
