/*
 * Compares the values read through Level, IHouseLevel and IMonsterLevel with those held by the
 * Progression controller. One test runs a bare host, where the contracts must fall back to
 * defaults; the other takes an assembled scene on night 1 through four states and calls Check in
 * each.
 */
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// The house, the monsters and the HUD read the level and the menu through the contracts declared below them;
/// what they read must be what the level controller and the menu controller hold.
/// </summary>
public sealed class SharedLevelTests
{
    [Fact]
    public void Without_a_level_or_a_menu_nothing_plays_or_holds_and_the_clock_runs_at_the_engines_rate()
    {
        using var host = new HeadlessHost();
        // A frame must pass first so that the engine has a delta to compare; the check above zero
        // below rules out two zeros matching.
        host.Step();
        Assert.Null(Level.Current);
        Assert.Null(Menu.Current);
        Assert.Null(IMonsterLevel.Current);
        Assert.Equal((false, false, false, false, false), (Level.IsPlaying, Level.Paused, Level.IsVictory, Level.AllPagesCollected, Level.BookComplete));
        Assert.Equal((0, 0, 0f), (Level.NightIndex, Level.PagesToWin, Level.TimeOfNight));
        Assert.Equal(Time.DeltaTime, Level.DeltaTime);
        Assert.True(Level.DeltaTime > 0f);
    }

    [Fact]
    public void In_the_assembled_scene_the_shared_level_reads_what_the_level_controller_holds_through_the_introduction_play_and_pause()
    {
        using var scene = new LevelSceneRunFixture(1);
        var player = new ScriptedPlayer(scene.Host);
        var level = scene.Level;
        // Before its first frame the level neither plays nor holds.
        var seen = new List<Progression.State> { Check(level) };
        scene.Host.RunUntil(() => level.state == Progression.State.INTRODUCTION, 600);
        seen.Add(Check(level));

        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);
        player.Wait(1f);
        seen.Add(Check(level));

        // Escape is the desktop's back key: the level pauses.
        player.Input.Press(KeyCode.Escape);
        // The key stays down for a whole frame so that the game can see the press before it is
        // released.
        scene.Host.Step();
        player.Input.Release(KeyCode.Escape);
        scene.Host.Step();
        seen.Add(Check(level));

        // Check passes in whatever state it finds, so this list is what proves the comparison ran
        // in four different states.
        Assert.Equal([Progression.State.NONE, Progression.State.INTRODUCTION, Progression.State.FIRST_ROOM, Progression.State.PAUSE], seen);
    }

    private static Progression.State Check(Progression level)
    {
        Assert.Same(level, Level.Current);
        Assert.Same(level, IHouseLevel.Current);
        Assert.Same(level, IMonsterLevel.Current);
        // Both tuples must keep the same order, as values are matched by position. With no active
        // night the expected time is 0 and the expected night is null.
        Assert.Equal(
            (Progression.IsPlaying(), Progression.paused, Progression.IsVictory(), Progression.GetDeltaTime(), Progression.GetNightIndex(),
                Progression.GetPagesToWin(), Progression.IsAllPagesCollected(), level.bookComplete, level.activeNight?.timeOfNight ?? 0f, (int?)level.activeNight?.night),
            (Level.IsPlaying, Level.Paused, Level.IsVictory, Level.DeltaTime, Level.NightIndex,
                Level.PagesToWin, Level.AllPagesCollected, Level.BookComplete, Level.TimeOfNight, IMonsterLevel.Current!.ActiveNight));
        Assert.Same(level.uiRef.transform, Level.Current!.Ui);
        // Returned so that the caller can record which state was compared.
        return level.state;
    }
}
