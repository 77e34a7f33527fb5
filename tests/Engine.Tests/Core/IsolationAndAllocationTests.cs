/*
 * Checks two promises of the frame loop: an exception in one component leaves the others running,
 * and a warmed-up frame allocates no managed memory. The allocation tests build a scene, run 30
 * frames so that Start calls and one-time growth are over, then compare the current thread's
 * allocation counter before and after a longer run. Small behaviours supply the load: arithmetic
 * in the step callbacks, waiting routines, and a tree toggled and messaged each frame.
 */
using System.Collections;

namespace Velta.Engine.Tests.Core;

public sealed class IsolationAndAllocationTests
{
    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("every frame");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int Lates;

        protected override void Update() => Updates++;

        protected override void LateUpdate() => Lates++;
    }

    [Fact]
    public void A_component_throwing_every_frame_stops_no_other_component_or_routine()
    {
        using var host = new HeadlessHost();
        var thrower = new GameObject("Bad").AddComponent<Thrower>();
        var counter = new GameObject("Good").AddComponent<Counter>();
        var resumed = 0;
        // Runs to the first yield inside this call without counting; each of the ten frames then
        // resumes it once, which gives 10.
        counter.StartRoutine(Count());
        host.RunFrames(10);
        Assert.Equal(10, counter.Updates);
        Assert.Equal(10, counter.Lates);
        Assert.Equal(10, resumed);
        // Logged in full once; the repeats are only counted (see LogTests).
        Assert.Equal(1, host.Log!.Count(LogLevel.Exception));
        Assert.All(host.Log.Entries, e => Assert.Same(thrower, e.Context));
        Assert.Contains("Thrower.Update", host.Log.Entries[0].Message);

        IEnumerator Count()
        {
            while (true)
            {
                yield return null;
                resumed++;
            }
        }
    }

    private sealed class Stepper : Behaviour
    {
        public float Value;

        protected override void FixedUpdate() => Value -= 0.1f;

        protected override void Update() => Value += Time.DeltaTime;

        protected override void LateUpdate() => Value *= 0.5f;
    }

    /// <summary>
    /// The wait objects are created once and shared by all routines, since a new one at each yield
    /// would itself allocate and spoil the zero count.
    /// </summary>
    private static readonly WaitForSeconds LongWait = new(3600f);
    private static readonly WaitForSecondsRealtime ShortRealWait = new(0.05f);

    private static IEnumerator Waiter(WaitForSecondsRealtime? alternate)
    {
        while (true)
        {
            // With null as the alternate, a routine whose long wait has ended waits one frame and
            // then starts the long wait again.
            yield return LongWait;
            yield return alternate;
        }
    }

    private static IEnumerator Ticker()
    {
        while (true)
        {
            // Cycles through a real-time wait, a next-frame wait and an end-of-frame wait, so the
            // measured frames include resuming from each kind.
            yield return ShortRealWait;
            yield return null;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        // The benchmark's frame: 5,000 components stepping and 1,000 routines waiting.
        for (var i = 0; i < 5_000; i++)
        {
            var s = new GameObject("S").AddComponent<Stepper>();
            // Indexes 0 to 899 get a long waiter and 900 to 999 a ticker, 1,000 routines in all;
            // the other 4,000 components only step.
            if (i < 900)
            {
                s.StartRoutine(Waiter(null));
            }
            else if (i < 1_000)
            {
                s.StartRoutine(Ticker());
            }
        }
        host.RunFrames(30);
        Assert.Equal(1_000, World.RoutineCount);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(1_000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    private sealed class Receiver : Behaviour
    {
        public int Pings;

        public void Ping() => Pings++;
    }

    private sealed class Toggler : Behaviour
    {
        public GameObject? Target;

        protected override void Update()
        {
            // Activation, deactivation and messages walk copies of live lists; the copies are pooled.
            Target!.SetActive(!Target.ActiveSelf);
            Target.SendMessage("Ping");
        }
    }

    [Fact]
    public void Toggling_a_tree_and_sending_messages_every_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        for (var i = 0; i < 3; i++)
        {
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Counter>();
            new GameObject("grandchild").Transform.SetParent(child.Transform);
        }
        var receiver = root.AddComponent<Receiver>();
        var toggler = new GameObject("toggler").AddComponent<Toggler>();
        // Set after AddComponent has returned, which is early enough because Update first runs in
        // RunFrames.
        toggler.Target = root;
        host.RunFrames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The root starts active, so frame 1 turns it off and frame 2 turns it on and pings: 30
        // warm-up and 200 measured frames make 230, half of them with a ping.
        Assert.Equal(115, receiver.Pings); // every other frame: the root is inactive in the others
    }
}
