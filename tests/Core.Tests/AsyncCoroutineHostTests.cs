/*
 * Puts two wrapped routines on separate host objects into one AsyncCoroutineQueue, takes the first
 * host away and checks that the second routine still completes. Both write to one log, whose order
 * shows that the first iterator was disposed before the second ended. The other test covers the
 * contrast: a paused wrapper survives the deactivation of its host and can be started again.
 */
using System.Collections;
using Olvane.Core;
using Velta.Engine;

namespace Velta.Core.Tests;

/// <summary>A wrapped routine whose host goes away finishes unsuccessfully, so nothing waiting on it stalls.</summary>
public sealed class AsyncCoroutineHostTests
{
    /// <summary>
    /// The loop has no exit, so the finally block runs only when the suspended iterator is
    /// disposed. Disposing an iterator that was never advanced would log nothing, so even the
    /// inactive case must have entered the try block.
    /// </summary>
    private static IEnumerator Forever(List<string> log)
    {
        try
        {
            while (true)
            {
                yield return null;
            }
        }
        finally
        {
            log.Add("finally");
        }
    }

    private static IEnumerator TwoSteps(List<string> log)
    {
        yield return null;
        yield return null;
        log.Add("second ran");
    }

    [Theory]
    [InlineData("deactivated while running", "finally second ran")]
    [InlineData("destroyed while running", "finally second ran")]
    [InlineData("destroyed at once while running", "finally second ran")]
    [InlineData("inactive at start", "finally second ran")]
    public void A_queue_moves_on_when_the_host_of_its_front_routine_goes_away(string how, string expected)
    {
        using var host = new HeadlessHost();
        // The second routine and the queue's driver both run on b, so losing a affects only the
        // first routine.
        var a = new GameObject("a").AddComponent<Behaviour>();
        var b = new GameObject("b").AddComponent<Behaviour>();
        var log = new List<string>();
        var first = AsyncCoroutine.Create(a, Forever(log), false)!;
        var second = AsyncCoroutine.Create(b, TwoSteps(log), false)!;
        var queue = new AsyncCoroutineQueue();
        queue.Add(first);
        queue.Add(second);
        if (how == "inactive at start")
        {
            // The host goes inactive after its routine is queued but before the driver begins, and
            // the switch below has no case for it.
            a.GameObject.SetActive(false);
        }
        var driver = b.StartRoutine(queue.WaitUntilDone());
        host.RunFrames(2);

        switch (how)
        {
            case "deactivated while running":
                Assert.True(first.HasStarted);
                a.GameObject.SetActive(false);
                break;
            case "destroyed while running":
                EngineObject.Destroy(a.GameObject);
                break;
            case "destroyed at once while running":
                EngineObject.DestroyImmediate(a.GameObject);
                break;
        }

        // The limit turns a stalled queue into a failed assertion instead of an endless wait.
        Assert.True(host.RunUntil(() => driver.IsDone, 30));
        Assert.Equal((true, false), (first.IsDone, first.IsSuccess));
        Assert.True(second.IsSuccess);
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Pausing_keeps_the_result_pending_and_a_deactivated_host_does_not_finish_it()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Behaviour>();
        var log = new List<string>();
        var wrapper = AsyncCoroutine.Create(a, Forever(log), true)!;
        host.Step();
        wrapper.Stop();
        host.Step();
        Assert.False(wrapper.HasStarted);

        a.GameObject.SetActive(false);
        host.Step();
        // While the wrapper is stopped, deactivation neither ends the result nor disposes the
        // iterator, hence the empty log.
        Assert.False(wrapper.IsDone);
        Assert.Empty(log);

        a.GameObject.SetActive(true);
        wrapper.Start();
        host.RunFrames(2);
        Assert.True(wrapper.HasStarted);
        Assert.False(wrapper.IsDone);
    }
}
