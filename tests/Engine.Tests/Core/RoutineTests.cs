/*
 * Pins down the frame in which each kind of wait lets its routine go on. Most tests start the Mark
 * helper on an empty Host behaviour, step frames by hand with HeadlessHost, and compare the frame
 * numbers Mark collected. A routine runs to its first yield before frame 1, so a plain null wait
 * resumes in frame 1. The remaining tests cover throwing, stopping, destroying the owner and
 * starting on an inactive object.
 */
using System.Collections;

namespace Velta.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    private sealed class Flag : IRoutineAwaitable
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// Yields the same wait object in each round and notes the frame after each resume: a null wait
    /// with times 3 gives 1, 2, 3.
    /// </summary>
    private static IEnumerator Mark(List<int> frames, object? wait, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(Time.FrameCount);
        }
    }

    [Theory]
    [InlineData(1f, 0.25f, 1f, 4)] // 4 frames of 0.25 s
    [InlineData(1f, 0.3f, 1f, 4)] // 0.9 < 1 after three frames
    [InlineData(0.5f, 0.1f, 1f, 5)]
    public void Scaled_wait_resumes_at_the_first_pass_where_elapsed_time_reaches_it(float seconds, float delta, float scale, int expectedFrame)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = scale;
        var frames = new List<int>();
        new GameObject("h").AddComponent<Host>().StartRoutine(Mark(frames, new WaitForSeconds(seconds)));
        host.RunFrames(10, delta);
        // At 0.3 s a frame the total is 1.2 s in frame 4, so a wait may overshoot but never ends
        // early. The single entry also shows one resume only.
        Assert.Equal([expectedFrame], frames);
    }

    [Fact]
    public void Scaled_waits_stop_while_the_time_scale_is_zero_and_real_time_waits_do_not()
    {
        using var host = new HeadlessHost();
        var scaled = new List<int>();
        var real = new List<int>();
        var h = new GameObject("h").AddComponent<Host>();
        h.StartRoutine(Mark(scaled, new WaitForSeconds(0.5f)));
        h.StartRoutine(Mark(real, new WaitForSecondsRealtime(0.5f)));
        // Both waits have begun but no frame has passed, so the scaled one starts its frozen
        // stretch with nothing elapsed.
        Time.TimeScale = 0f;
        host.RunFrames(60, 0.1f);
        Assert.Empty(scaled);
        // Five frames of 0.1 s reach 0.5 s of real time whatever the scale is.
        Assert.Equal([5], real);
        Time.TimeScale = 1f;
        host.RunFrames(5, 0.1f);
        // 60 frozen frames add nothing, then five frames at scale 1 supply the whole 0.5 s: 60 + 5
        // = 65.
        Assert.Equal([65], scaled);
    }

    [Fact]
    public void An_awaitable_resumes_in_the_pass_that_sees_it_done_and_an_already_done_one_costs_a_frame()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        var pending = new Flag();
        var later = new List<int>();
        var already = new List<int>();
        h.StartRoutine(Mark(later, pending));
        h.StartRoutine(Mark(already, new Flag { IsDone = true }));
        host.RunFrames(3);
        // The finished flag resumes its routine in frame 1, not at once inside StartRoutine.
        Assert.Equal([1], already);
        Assert.Empty(later);
        // Set between frames 3 and 4, so frame 4 is the first pass that can see it.
        pending.IsDone = true;
        host.Step();
        Assert.Equal([4], later);
    }

    [Fact]
    public void Yielding_another_routine_waits_for_its_end()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        var inner = h.StartRoutine(Mark([], null, times: 3));
        var outer = new List<int>();
        h.StartRoutine(Mark(outer, inner));
        host.RunFrames(5);
        Assert.True(inner.IsDone);
        // The inner routine's three null waits end in frame 3, and the outer one resumes in that
        // same frame, not one later.
        Assert.Equal([3], outer);
    }

    [Fact]
    public void Until_and_while_predicates_are_tested_each_pass()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        var open = false;
        var until = new List<int>();
        var whileList = new List<int>();
        h.StartRoutine(Mark(until, new WaitUntil(() => open)));
        // The condition is the negation of the one above, so both waits end on the same change of
        // open, first seen in frame 3.
        h.StartRoutine(Mark(whileList, new WaitWhile(() => !open)));
        host.RunFrames(2);
        open = true;
        host.RunFrames(2);
        Assert.Equal([3], until);
        Assert.Equal([3], whileList);
    }

    [Fact]
    public void A_routine_that_throws_ends_alone_and_is_logged_with_its_component()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("Thrower").AddComponent<Host>();
        var steady = new List<int>();
        // Started first, so the steady routine records frame 1 only if the pass goes on after the
        // exception.
        h.StartRoutine(Throws());
        h.StartRoutine(Mark(steady, null, times: 3));
        host.RunFrames(4);
        Assert.Equal([1, 2, 3], steady);
        var error = Assert.Single(host.Log!.Entries);
        Assert.Equal(LogLevel.Exception, error.Level);
        Assert.Same(h, error.Context);
        Assert.Contains("boom", error.Message);

        static IEnumerator Throws()
        {
            // Moves the throw into a frame's routine pass, away from the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Stop_by_handle_and_stop_all_end_routines_and_destroying_the_object_ends_them()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Host>();
        var a = new List<int>();
        var b = new List<int>();
        var ra = h.StartRoutine(Mark(a, null, times: 10));
        h.StartRoutine(Mark(b, null, times: 10));
        host.Step();
        h.StopRoutine(ra);
        host.Step();
        // Stopped after one resume, so the second frame adds nothing here while the other routine
        // gets its entry for frame 2.
        Assert.Equal([1], a);
        Assert.True(ra.IsDone);
        h.StopAllRoutines();
        host.Step();
        Assert.Equal([1, 2], b);

        var c = new List<int>();
        // StopAllRoutines ends what is running but does not bar the component from starting new
        // routines.
        var rc = h.StartRoutine(Mark(c, null, times: 10));
        EngineObject.Destroy(h.GameObject);
        host.RunFrames(2);
        Assert.True(rc.IsDone);
        Assert.Equal([4], c); // the frame of the destroy still resumed it: destroys come after routines
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_logged_and_returns_a_finished_handle()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Sleeper");
        var h = go.AddComponent<Host>();
        go.SetActive(false);
        var r = h.StartRoutine(Mark([], null));
        // The result is a usable handle, not null, so a caller can read IsDone without a special
        // case.
        Assert.True(r.IsDone);
        Assert.Contains("Sleeper", Assert.Single(host.Log!.Entries).Message);
    }
}
