/*
 * Covers the life of an AsyncCoroutine, which wraps an enumerator run on a target behaviour, and
 * of the AsyncCoroutineQueue that runs such wrappers in turn. Small iterators supply the ways a
 * routine can go on or end, and the tests advance them by stepping a HeadlessHost. The last
 * argument of Create starts the wrapper at once when true; otherwise it waits for Start or for a
 * queue. IsDone reports that a wrapper has ended, while IsSuccess also requires that its routine
 * ran to its own end.
 */
using System.Collections;
using Olvane.Core;
using Velta.Engine;

namespace Velta.Core.Tests;

public sealed class AsyncCoroutineTests
{
    /// <summary>
    /// Each number is logged before its yield, so a count of 5 takes five advances to log and a
    /// sixth to finish.
    /// </summary>
    private static IEnumerator Steps(List<int> log, int count)
    {
        for (var i = 1; i <= count; i++)
        {
            log.Add(i);
            yield return null;
        }
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>
    /// The throw comes on the second advance, after Start has returned, so it surfaces while frames
    /// are stepped and not in the caller.
    /// </summary>
    private static IEnumerator ThrowsOnSecondStep()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    private static Behaviour Target() => new GameObject("Target").AddComponent<Behaviour>();

    [Fact]
    public void ARoutineWithNoStepSucceedsInStartWithoutRunningOnTheTarget()
    {
        using var host = new HeadlessHost();
        // Starting takes the first step straight away, so an empty routine is complete before any
        // frame has run.
        var wrapper = AsyncCoroutine.Create(Target(), Empty(), true)!;
        Assert.True(wrapper.IsSuccess);
        Assert.True(wrapper.HasStarted);
        Assert.False(wrapper.MoveNext());
    }

    [Fact]
    public void AWaitOfOneSecondSucceedsNoEarlierThanOneSecondLater()
    {
        using var host = new HeadlessHost();
        static IEnumerator OneSecond()
        {
            yield return new WaitForSeconds(1f);
        }
        var wrapper = AsyncCoroutine.Create(Target(), OneSecond(), true)!;
        host.RunSeconds(0.9f, 0.1f);
        Assert.False(wrapper.IsDone);
        // The total is now 1.2 s, which leaves room for rounding and for the frame in which the
        // routine resumes.
        host.RunSeconds(0.3f, 0.1f);
        Assert.True(wrapper.IsSuccess);
    }

    [Fact]
    public void TheDeadlineRunsOnRealTimeWhileGameTimeIsPaused()
    {
        using var host = new HeadlessHost();
        // Game time stands still, yet the two-second deadline passes: the wrapper is pending after
        // 1.9 s and ended, without success, after 2.2 s.
        Time.TimeScale = 0f;
        var wrapper = AsyncCoroutine.Create(Target(), Forever(), TimeSpan.FromSeconds(2), true)!;
        host.RunSeconds(1.9f, 0.1f);
        Assert.False(wrapper.IsDone);
        host.RunSeconds(0.3f, 0.1f);
        Assert.True(wrapper.IsDone);
        Assert.False(wrapper.IsSuccess);
    }

    [Fact]
    public void StopPausesAndStartContinuesWhereTheRoutineWas()
    {
        using var host = new HeadlessHost();
        var log = new List<int>();
        var wrapper = AsyncCoroutine.Create(Target(), Steps(log, 5), true)!;
        host.Step();
        // Start logged 1 and the single frame logged 2.
        Assert.Equal([1, 2], log);
        wrapper.Stop();
        host.RunFrames(3);
        Assert.Equal([1, 2], log);
        Assert.False(wrapper.IsDone);
        Assert.False(wrapper.HasStarted);

        wrapper.Start();
        // Start advances the routine itself, so 3 appears without a frame being stepped.
        Assert.Equal([1, 2, 3], log);
        host.RunFrames(5);
        Assert.Equal([1, 2, 3, 4, 5], log);
        Assert.True(wrapper.IsSuccess);
    }

    [Fact]
    public void FinishEndsTheResultAtOnceAndTheRoutineIsNotAdvancedAgain()
    {
        using var host = new HeadlessHost();
        var log = new List<int>();
        var wrapper = AsyncCoroutine.Create(Target(), Steps(log, 5), true)!;
        wrapper.Finish();
        Assert.Equal((true, false), (wrapper.IsDone, wrapper.IsSuccess));
        host.RunFrames(3);
        // The 1 comes from the start inside Create; nothing is logged after Finish.
        Assert.Equal([1], log);
    }

    [Fact]
    public void AnExceptionEndsOnlyItsOwnRoutine()
    {
        using var host = new HeadlessHost();
        var target = Target();
        var log = new List<int>();
        var broken = AsyncCoroutine.Create(target, ThrowsOnSecondStep(), true)!;
        var healthy = AsyncCoroutine.Create(target, Steps(log, 3), true)!;
        host.RunFrames(4);

        Assert.Equal((true, false), (broken.IsDone, broken.IsSuccess));
        Assert.True(healthy.IsSuccess);
        // An exception thrown during a frame goes to the log, and the other routine on the same
        // target carries on.
        Assert.Contains(host.Log!.Entries, e => e.Exception?.Message == "routine broke");

        // The unreachable yield makes this function an iterator, so calling it does not throw; the
        // exception waits for the first advance.
        static IEnumerator ThrowsAtOnce()
        {
            throw new InvalidOperationException("at once");
#pragma warning disable CS0162
            yield break;
#pragma warning restore CS0162
        }
        var primed = AsyncCoroutine.Create(target, ThrowsAtOnce(), false)!;
        // A failure in the first step reaches the caller of Start, and the wrapper still ends as
        // done without success.
        Assert.Equal("at once", Assert.Throws<InvalidOperationException>(primed.Start).Message);
        Assert.Equal((true, false), (primed.IsDone, primed.IsSuccess));
    }

    [Fact]
    public void AGoneTargetMakesNoWrapperAndTheQueueDropsTheEmptyEntry()
    {
        using var host = new HeadlessHost();
        var target = Target();
        EngineObject.DestroyImmediate(target);
        Assert.Null(AsyncCoroutine.Create(target, Forever(), true));
        var queue = new AsyncCoroutineQueue();
        // The queue accepts the call and counts an entry even though the target is gone; only
        // Update removes it.
        queue.Add(target, Forever());
        Assert.Equal(1, queue.Count);
        queue.Update();
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void TheQueueRunsRoutinesOneAfterAnother()
    {
        using var host = new HeadlessHost();
        var target = Target();
        var log = new List<int>();
        var queue = new AsyncCoroutineQueue();
        var wrappers = new List<AsyncCoroutine>();
        for (var i = 0; i < 3; i++)
        {
            var w = AsyncCoroutine.Create(target, Steps(log, 2), false)!;
            wrappers.Add(w);
            queue.Add(w);
        }
        var driver = target.StartRoutine(queue.WaitUntilDone());
        // StartRoutine runs the driver up to its first yield, so the first wrapper has started
        // before any frame.
        Assert.True(wrappers[0].HasStarted);
        Assert.False(wrappers[1].HasStarted);

        Assert.True(host.RunUntil(() => driver.IsDone, 30));
        // Routines running side by side would give 1, 1, 1, 2, 2, 2 instead.
        Assert.Equal([1, 2, 1, 2, 1, 2], log);
        Assert.True(wrappers.TrueForAll(w => w.IsSuccess));
    }

    [Fact]
    public void AQueueTimeoutFinishesWhatIsLeft()
    {
        using var host = new HeadlessHost();
        var now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The clock reads the captured variable, so time moves only when the test assigns it and
        // the timeout cannot expire during the frames below.
        Time.UtcClock = () => now;
        var target = Target();
        var queue = new AsyncCoroutineQueue();
        var first = AsyncCoroutine.Create(target, Steps([], 1), false)!;
        var second = AsyncCoroutine.Create(target, Forever(), false)!;
        var third = AsyncCoroutine.Create(target, Forever(), false)!;
        queue.Add(first);
        queue.Add(second);
        queue.Add(third);
        var driver = target.StartRoutine(queue.WaitUntilDone(TimeSpan.FromSeconds(5)));
        host.RunFrames(5);
        Assert.True(second.HasStarted);

        // Six seconds exceed the limit of five, so one step ends both the running routine and the
        // one queued behind it, while the first keeps its success.
        now = now.AddSeconds(6);
        host.Step();
        Assert.True(driver.IsDone);
        Assert.True(first.IsSuccess);
        Assert.Equal((true, false, true, false), (second.IsDone, second.IsSuccess, third.IsDone, third.IsSuccess));
        Assert.Equal(0, queue.Count);
    }
}
