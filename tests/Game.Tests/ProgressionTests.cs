/*
 * Runs a Progression component on a headless engine host and checks its state machine, its input
 * flags and the static queries other code reads. Each test creates the host before any game
 * object, then sets a state or calls an input method and steps the host. An ActionProbe samples
 * values inside Update, because a value read after the step can already be cleared; assertions
 * follow once the step has returned. Static calls such as GetDeltaTime answer for the level
 * controller in the running host and fall back to defaults when there is none.
 */
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class ProgressionTests
{
    /// <summary>
    /// One row per state, with the enum's number pinned in the first column. Clock and paused are
    /// separate columns because they don't always agree: PAUSE stops the clock and counts as
    /// paused, while VICTORY counts as paused with the clock still running.
    /// </summary>
    public static TheoryData<int, Progression.State, bool, bool, bool> States => new()
    {
        // value, state, clock stands, paused, playing
        { 0, Progression.State.NONE, false, false, false },
        { 1, Progression.State.INTRODUCTION, true, true, false },
        { 2, Progression.State.FIRST_ROOM, false, false, true },
        { 3, Progression.State.PLAY, false, false, true },
        { 4, Progression.State.PAUSE, true, true, false },
        { 5, Progression.State.MONSTER_POUNCE, false, false, false },
        { 6, Progression.State.JUMP_SCARE, false, false, false },
        { 12, Progression.State.CUE_RESTART_WITH_SAVED_PROGRESS, false, false, false },
        { 13, Progression.State.RESTART_WITH_SAVED_PROGRESS, false, false, false },
        { 14, Progression.State.START, false, false, false },
        { 15, Progression.State.CAPTURING, false, false, false },
        { 16, Progression.State.VICTORY, false, true, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheClockAndTheQueriesFollowTheState(int value, Progression.State state, bool clockStands, bool paused, bool playing)
    {
        using var host = new HeadlessHost();
        var level = new GameObject("Level").AddComponent<Progression>();
        var seen = new List<float>();
        var probe = new GameObject("Reader").AddComponent<ActionProbe>();
        // The delta is read from another component's Update, as gameplay code would read it, so
        // seen[0] belongs to the single step below.
        probe.OnUpdate = () => seen.Add(Progression.GetDeltaTime());
        level.SetState(state);
        // NONE, START and the restart leave at their first rules step; read them before that.
        level.Enabled = state is not (Progression.State.NONE or Progression.State.START or Progression.State.RESTART_WITH_SAVED_PROGRESS);

        host.Step(0.05f);

        // A standing clock gives exactly 0; otherwise the query passes on the step's own 0.05 s
        // unchanged.
        Assert.Equal(clockStands ? 0f : 0.05f, seen[0]);
        Assert.Equal(paused, Progression.paused);
        Assert.Equal(playing, Progression.IsPlaying());
        // These two queries are true for one state each, so the expectation comes from the state
        // itself and needs no column. FIRST_ROOM therefore answers true to both IsPlaying and
        // InFirstRoom.
        Assert.Equal(state == Progression.State.FIRST_ROOM, Progression.InFirstRoom());
        Assert.Equal(state == Progression.State.VICTORY, Progression.IsVictory());
        // Renumbering the enum fails here even when the behaviour stays the same.
        Assert.Equal(value, (int)state);
    }

    [Fact]
    public void WithoutALevelControllerTheClockRunsAndNothingPlays()
    {
        using var host = new HeadlessHost();
        var seen = new List<float>();
        new GameObject("Reader").AddComponent<ActionProbe>().OnUpdate = () => seen.Add(Progression.GetDeltaTime());

        host.Step(0.04f);

        // With no controller the engine's delta comes through unscaled, so objects outside a level
        // keep moving.
        Assert.Equal([0.04f], seen);
        Assert.False(Progression.IsPlaying());
        Assert.False(Progression.paused);
        Assert.Null(Progression.GetNight());
        Assert.Equal(0, Progression.GetPagesToWin());
        // Zero pages collected against a goal of zero must not count as a win.
        Assert.False(Progression.IsAllPagesCollected());
    }

    [Fact]
    public void InputsLastUntilTheEndOfTheRulesStepAndAFreshLevelStarts()
    {
        using var host = new HeadlessHost();
        var level = new GameObject("Level").AddComponent<Progression>();
        // A negative night never leaves START, so the second step shows the inputs cleared without a transition.
        level.night = -1;
        var nightObject = new GameObject("Night_-1");
        nightObject.Transform.SetParent(level.Transform, false);
        nightObject.AddComponent<Night>().night = -1;
        var early = new List<string>();
        // Each raised flag adds its letter in a fixed order, so one string shows which inputs were
        // visible during that frame's Update.
        new GameObject("Early").AddComponent<ActionProbe>().OnUpdate = () =>
            early.Add((level.iPause ? "p" : "") + (level.iUnPause ? "u" : "") + (level.iReset ? "r" : "") + (level.iVictory ? "v" : "") + (level.iJumpScare ? "j" : ""));

        // Four calls raise all five flags, since the toggle asks for both pause and unpause and
        // leaves the current state to decide which one applies.
        level.PauseToggle();
        level.RetryButton();
        level.Win();
        level.Pounce();
        host.Step();
        Assert.Equal(["purvj"], early);
        // The flags were still up in the probe's Update and are down once the step returns, so an
        // input lives for one step only and has to be raised again to act again.
        Assert.False(level.iPause || level.iUnPause || level.iReset || level.iVictory || level.iJumpScare);
        Assert.Equal(Progression.State.START, level.state);
        // The same step took the fresh level from NONE to START, and lastState keeps the state
        // that was left.
        Assert.Equal(Progression.State.NONE, level.lastState);

        level.Pause();
        level.Resume();
        // This flag is set directly and is cleared at the end of the step together with the
        // inputs.
        level.victoryAnimationComplete = true;
        host.Step();
        Assert.Equal("pu", early[1]);
        Assert.False(level.victoryAnimationComplete);
        Assert.Equal(Progression.State.START, level.lastFrameState);
    }

    [Fact]
    public void StateTimerCountsEngineTimeAndRestartsWithEachState()
    {
        using var host = new HeadlessHost();
        var level = new GameObject("Level").AddComponent<Progression>();
        level.SetState(Progression.State.PAUSE);
        // The entry's frame restarts the timer; the per-frame steps after it count.
        host.Step(0.1f);
        host.RunFrames(10, 0.1f);
        // Ten steps of 0.1 s give 1; counting the entry frame would give 1.1. GetDeltaTime is 0 in
        // PAUSE, so reaching 1 also shows that the timer uses engine time and not the game clock.
        // The four-decimal tolerance absorbs float summing.
        Assert.Equal(1f, level.stateTimer, 4);

        level.SetState(Progression.State.PLAY);
        // SetState zeroes the timer at once, without waiting for a step.
        Assert.Equal(0f, level.stateTimer);
        Assert.Equal(Progression.State.PAUSE, level.lastState);
    }

    [Theory]
    [InlineData(Progression.State.PLAY, true)]
    [InlineData(Progression.State.FIRST_ROOM, true)]
    [InlineData(Progression.State.PAUSE, false)]
    public void AnApplicationPauseOrResumeAsksForThePauseUnlessPaused(Progression.State state, bool raised)
    {
        using var host = new HeadlessHost();
        var level = new GameObject("Level").AddComponent<Progression>();
        level.SetState(state);
        // Night 5 ignores the pause request, so the state stays and the second notice is seen as well.
        level.night = 5;
        var seen = new List<bool>();
        new GameObject("Early").AddComponent<ActionProbe>().OnUpdate = () => seen.Add(level.iPause);
        host.Step();

        // Losing focus and, further down, coming back from an application pause are different
        // notices, yet both must ask for the pause.
        World.NotifyFocus(false);
        host.Step();
        World.NotifyPause(false);
        host.Step();
        host.Step();

        // The four samples are the quiet step, the focus loss, the resume and a last quiet step.
        // The closing false shows that a notice raises the flag for one step and doesn't latch.
        Assert.Equal([false, raised, raised, false], seen);
    }

    [Fact]
    public void PagesCountOnlyWhenTheGoalIsMetExactly()
    {
        using var host = new HeadlessHost();
        var level = new GameObject("Level").AddComponent<Progression>();
        var counter = new GameObject("Collectibles").AddComponent<CollectionManager>();
        var night = new GameObject("Night_2").AddComponent<Night>();
        night.night = 2;
        night.pagesToWin = 3;
        // No night is active yet, so there is no goal to meet.
        Assert.False(Progression.IsAllPagesCollected());

        level.activeNight = night;
        level.night = 2;
        Assert.Same(night, Progression.GetNight());
        Assert.Equal(2, Progression.GetNightIndex());
        Assert.Equal(3, Progression.GetPagesToWin());
        var results = new List<bool>();
        // The goal is 3 and the comparison is equality: 2 is too few, 3 wins, and 4 no longer
        // counts. Code that adds pages must not jump past the goal.
        foreach (var pages in new[] { 0, 2, 3, 4 })
        {
            counter.collections["page"] = pages;
            results.Add(Progression.IsAllPagesCollected());
        }
        Assert.Equal([false, false, true, false], results);
    }

    [Fact]
    public void TheScareRecordsItsCameraAndKindAndReportsThem()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        // The sink has to be in place before JumpScare is called, because the event is written
        // during that call.
        Analytics.Sink = new RecordingSink(events);
        var level = new GameObject("Level").AddComponent<Progression>();
        level.night = 3;
        var cam = new GameObject("ScareCam").AddComponent<JumpScareCam>();
        Assert.Equal(Monster.Type.None, level.killedByMonsterType);

        level.JumpScare(cam, Monster.Type.Clown);

        Assert.Same(cam, level.scareCam);
        Assert.Equal(Monster.Type.Clown, level.killedByMonsterType);
        // The event name joins the monster type and the night number with an underscore, so Clown
        // on night 3 gives Clown_3.
        Assert.Equal(["Clown_3"], events);
    }

    private sealed class RecordingSink(List<string> events) : IAnalyticsSink
    {
        /// <summary>
        /// Keeps the name and drops the time and data, which leaves the assertion independent of
        /// the wall clock.
        /// </summary>
        public void Write(DateTime utc, string eventName, IReadOnlyList<KeyValuePair<string, object>> data) => events.Add(eventName);
    }
}
