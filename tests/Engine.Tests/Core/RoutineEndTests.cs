/*
 * Covers routines cut short by a failing wait, a stop call, deactivation or destruction. The first
 * test starts a routine whose wait throws next to a healthy one and checks that only the first
 * ends. The others suspend a routine inside try blocks, end it in various ways and read a shared
 * string list to see which finally blocks ran and in what order. Frames are stepped by hand
 * through HeadlessHost, because some endings take effect only in a later frame.
 */
using System.Collections;

namespace Velta.Engine.Tests.Core;

/// <summary>How routines end when something other than their own last step ends them.</summary>
public sealed class RoutineEndTests
{
    /// <summary>
    /// Counts its frame callbacks, to show that the owner goes on stepping after one of its
    /// routines broke.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int Lates;

        protected override void Update() => Updates++;

        protected override void LateUpdate() => Lates++;
    }

    private sealed class BrokenAwaitable : IRoutineAwaitable
    {
        /// <summary>
        /// Throws when the engine polls the wait, not while the routine's own code is running.
        /// </summary>
        public bool IsDone => throw new InvalidOperationException("broken wait");
    }

    private static bool Broken() => throw new InvalidOperationException("broken wait");

    /// <summary>
    /// The first yield puts the broken wait into a later pass. "IsDone" has no arm of its own and
    /// takes the default one.
    /// </summary>
    private static IEnumerator WaitOn(string kind)
    {
        yield return null;
        yield return kind switch
        {
            "WaitUntil" => new WaitUntil(Broken),
            "WaitWhile" => new WaitWhile(Broken),
            _ => new BrokenAwaitable(),
        };
        // Reached only if the engine wrongly resumes the routine; its text would then be logged
        // too and break the single-entry check.
        throw new InvalidOperationException("resumed after a broken wait");
    }

    [Theory]
    [InlineData("WaitUntil")]
    [InlineData("WaitWhile")]
    [InlineData("IsDone")]
    public void A_wait_that_throws_ends_only_its_routine_and_is_logged_with_its_component(string kind)
    {
        using var host = new HeadlessHost();
        var h = new GameObject("Waiter").AddComponent<Counter>();
        var resumed = 0;
        var broken = h.StartRoutine(WaitOn(kind));
        // Started after the broken routine, so it also shows that one failure does not cut the
        // pass short.
        h.StartRoutine(Count());

        host.RunFrames(5);

        Assert.True(broken.IsDone);
        // Count waits at its first yield before frame 1, so five frames resume it five times,
        // matching the Updates and Lates.
        Assert.Equal((5, 5, 5), (h.Updates, h.Lates, resumed));
        var entry = Assert.Single(host.Log!.Entries);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.Same(h, entry.Context);
        Assert.Contains("broken wait", entry.Message);

        IEnumerator Count()
        {
            while (true)
            {
                yield return null;
                resumed++;
            }
        }
    }

    /// <summary>
    /// Yields a bare enumerator, which the engine runs as a nested routine. "outer.after" would
    /// mean Outer was resumed, and no case expects that.
    /// </summary>
    private static IEnumerator Outer(List<string> log, Func<bool> innerThrows)
    {
        try
        {
            yield return Inner(log, innerThrows);
            log.Add("outer.after");
        }
        finally
        {
            log.Add("outer.finally");
        }
    }

    /// <summary>
    /// Loops without end, so it leaves the try only by throwing or by being ended from outside.
    /// </summary>
    private static IEnumerator Inner(List<string> log, Func<bool> throws)
    {
        try
        {
            while (true)
            {
                yield return null;
                if (throws())
                {
                    throw new InvalidOperationException("inner broke");
                }
            }
        }
        finally
        {
            log.Add("inner.finally");
        }
    }

    [Theory]
    [InlineData("stop by handle", "inner.finally outer.finally")]
    [InlineData("stop all", "inner.finally outer.finally")]
    [InlineData("deactivate the object", "inner.finally outer.finally")]
    [InlineData("destroy the object", "inner.finally outer.finally")]
    [InlineData("destroy the object at once", "inner.finally outer.finally")]
    [InlineData("destroy the component at once", "inner.finally outer.finally")]
    [InlineData("the nested routine throws", "inner.finally outer.finally")]
    [InlineData("disable the component", "")] // disabling keeps routines running
    public void A_routine_ended_by_the_engine_runs_its_finally_blocks_innermost_first(string how, string expected)
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Counter>();
        var log = new List<string>();
        var innerThrows = false;
        // The lambda reads the variable at each call, so a change made later in the switch reaches
        // the running routine.
        var routine = h.StartRoutine(Outer(log, () => innerThrows));
        host.RunFrames(2);
        // Both routines are now suspended inside their try blocks; a finally entry at this point
        // would mean they ended too early.
        Assert.Empty(log);

        switch (how)
        {
            case "stop by handle":
                h.StopRoutine(routine);
                break;
            case "stop all":
                h.StopAllRoutines();
                break;
            case "deactivate the object":
                h.GameObject.SetActive(false);
                break;
            case "destroy the object":
                // Unlike DestroyImmediate this is deferred, so the frames stepped after the switch
                // are needed for it to take effect.
                EngineObject.Destroy(h.GameObject);
                break;
            case "destroy the object at once":
                EngineObject.DestroyImmediate(h.GameObject);
                break;
            case "destroy the component at once":
                EngineObject.DestroyImmediate(h);
                break;
            case "the nested routine throws":
                // Nothing ends yet: Inner throws when the next frame resumes it.
                innerThrows = true;
                break;
            default:
                h.Enabled = false;
                break;
        }
        host.RunFrames(2);

        Assert.Equal(expected, string.Join(" ", log));
        // A non-empty expected text doubles as "the routine has ended"; only the disabled
        // component has an empty one, and its routine must still be alive.
        Assert.Equal(expected.Length > 0, routine.IsDone);
    }

    /// <summary>
    /// Deactivates the owner from inside its own step. The code up to the next yield still runs,
    /// but "resumed" must not appear.
    /// </summary>
    private static IEnumerator DeactivatesItsOwner(GameObject owner, List<string> log)
    {
        try
        {
            yield return null;
            owner.SetActive(false);
            log.Add("after deactivate");
            yield return null;
            log.Add("resumed");
        }
        finally
        {
            log.Add("finally");
        }
    }

    [Fact]
    public void A_routine_that_ends_itself_mid_step_runs_its_finally_once_after_the_step()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("h").AddComponent<Counter>();
        var log = new List<string>();
        var routine = h.StartRoutine(DeactivatesItsOwner(h.GameObject, log));
        // The first frame does the deactivation, and the next two would show a wrong resume or a
        // second finally.
        host.RunFrames(3);

        Assert.True(routine.IsDone);
        Assert.Equal("after deactivate finally", string.Join(" ", log));
        Assert.Empty(host.Log!.Entries);
    }
}
