/*
 * Exercises by-name messages sent to a GameObject and the engine's event types. Each test opens a
 * HeadlessHost, builds objects holding the small private behaviours below, sends or invokes, and
 * then reads two things: the lists or counters the receivers filled, and the host's log. Failures
 * in a receiver or listener are expected as log entries, not as exceptions reaching the test. The
 * host must exist before the first GameObject is made, and its disposal ends the test.
 */
namespace Velta.Engine.Tests.Core;

public sealed class MessageAndEventTests
{
    private class Receiver : Behaviour
    {
        public readonly List<string> Calls = [];

        // Reached by its name only: a message finds private receivers too.
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051:Remove unused private members", Justification = "Called by message name.")]
        private void Trigger() => Calls.Add("Trigger");

        protected void SetNight(int n) => Calls.Add("SetNight " + n);

        public void OnTypewriterTrigger_Encountered(string s) => Calls.Add("Typewriter " + s);

        public void ExitGame() => Calls.Add("ExitGame");

        public void Fails() => throw new InvalidOperationException("receiver failed");
    }

    /// <summary>
    /// Declares nothing itself, so "Trigger" can reach it only if the lookup also finds private
    /// methods on the base type.
    /// </summary>
    private sealed class DerivedReceiver : Receiver
    {
    }

    /// <summary>
    /// Shares the message name Fails with Receiver, so one message reaches both a throwing and a
    /// working method.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        /// <summary>
        /// Only bumps an integer: a growing list or built string would allocate and spoil the
        /// zero-allocation test.
        /// </summary>
        public void Fails() => Calls++;

        public int Calls;
    }

    [Fact]
    public void Messages_reach_every_component_enabled_or_not_with_and_without_arguments()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Target");
        var r = go.AddComponent<Receiver>();
        var d = go.AddComponent<DerivedReceiver>();
        // Messages do not depend on Enabled, so this component must record the same four calls as
        // the enabled one.
        d.Enabled = false;
        go.SendMessage("Trigger");
        go.SendMessage("SetNight", 3);
        go.SendMessage("OnTypewriterTrigger_Encountered", "ink");
        go.SendMessage("ExitGame", 7); // a parameterless method also takes a message with an argument
        string[] expected = ["Trigger", "SetNight 3", "Typewriter ink", "ExitGame"];
        Assert.Equal(expected, r.Calls);
        Assert.Equal(expected, d.Calls);
        // An empty log shows that the unused argument passed to ExitGame is not reported as a
        // mismatch.
        Assert.Empty(host.Log!.Entries);
    }

    [Fact]
    public void A_required_message_with_no_receiver_is_logged_never_thrown_and_inactive_objects_get_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Gate");
        var r = go.AddComponent<Receiver>();
        // Receiver has no method of this name, so the option turns an otherwise silent miss into
        // one Error entry with the object as context.
        go.SendMessage("GetCaptured", SendMessageOptions.RequireReceiver);
        var line = Assert.Single(host.Log!.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("GetCaptured", line.Message);
        Assert.Same(go, line.Context);

        go.SendMessage("RaiseBook"); // not required: silent
        // Still the one entry from the required message.
        Assert.Single(host.Log.Entries);

        go.SetActive(false);
        go.SendMessage("Trigger");
        // Trigger does exist on Receiver, so only the object being inactive can explain an empty
        // list.
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_get_the_message()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Target");
        // Added before Quiet, so the throwing method comes ahead of the one that has to survive
        // it.
        go.AddComponent<Receiver>();
        var q = go.AddComponent<Quiet>();
        go.SendMessage("Fails");
        Assert.Equal(1, q.Calls);
        Assert.Equal(LogLevel.Exception, Assert.Single(host.Log!.Entries).Level);
    }

    [Fact]
    public void A_repeated_message_allocates_nothing_after_the_first()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Target");
        var r = go.AddComponent<Quiet>();
        // Both forms are sent once before measuring, which keeps any first-use cost out of the
        // count.
        go.SendMessage("Fails");
        go.SendMessage("Fails", 5);
        // The counter covers this thread only, so allocations on other threads do not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            go.SendMessage("Fails");
            // Boxing the int would show up as an allocation, even though the parameterless method
            // drops the argument.
            go.SendMessage("Fails", i);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Two warm-up calls plus two in each of 1000 rounds make 2002, so no send was skipped to
        // save memory.
        Assert.Equal(2002, r.Calls);
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = [];

        public void OnArrived(int node, string name) => Calls.Add($"arrived {node} {name}");

        public void Ping() => Calls.Add("ping");

        public void Say(string s) => Calls.Add("say " + s);
    }

    [Fact]
    public void Events_call_persistent_connections_first_then_code_listeners_in_order()
    {
        using var host = new HeadlessHost();
        var l = new GameObject("L").AddComponent<Listener>();
        var ev = new EngineEvent<int, string>();
        var calls = new List<string>();
        ev.AddListener((n, s) => calls.Add("code1"));
        // This form passes on the event's own arguments, here 4 and "Hall".
        ev.AddPersistentListener(l, nameof(Listener.OnArrived));
        ev.AddPersistentListener(new PersistentCall(l, nameof(Listener.Ping), PersistentArgument.Void));
        // The stored "hi" is sent in place of the event's arguments, as the Void call above sends
        // none of them.
        ev.AddPersistentListener(new PersistentCall(l, nameof(Listener.Say), PersistentArgument.String) { StringArgument = "hi" });
        ev.AddListener((n, s) => calls.Add("code2"));
        ev.Invoke(4, "Hall");
        Assert.Equal(["arrived 4 Hall", "ping", "say hi"], l.Calls);
        Assert.Equal(["code1", "code2"], calls);
    }

    [Fact]
    public void A_listener_may_remove_itself_while_the_event_runs_and_destroyed_targets_are_skipped()
    {
        using var host = new HeadlessHost();
        var ev = new EngineEvent();
        var calls = new List<string>();
        // Declared before the lambda so that the lambda can capture the variable and remove the
        // very delegate that was added.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            ev.RemoveListener(once!);
        };
        ev.AddListener(once);
        ev.AddListener(() => calls.Add("always"));
        var l = new GameObject("L").AddComponent<Listener>();
        ev.AddPersistentListener(l, nameof(Listener.Ping));
        ev.Invoke();
        // The connection stays on the event, but its target is gone, so the second Invoke must
        // pass over it without failing.
        EngineObject.DestroyImmediate(l.GameObject);
        ev.Invoke();
        // The first run gives "once" and "always", so removal mid-run skipped nobody; the second
        // gives only "always".
        Assert.Equal(["once", "always", "always"], calls);
        Assert.Equal(["ping"], l.Calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_run()
    {
        using var host = new HeadlessHost();
        var ev = new EngineEvent<int>();
        var got = 0;
        // Registered first, so the value below arrives only if the event carries on past the
        // exception.
        ev.AddListener(_ => throw new InvalidOperationException("bad listener"));
        ev.AddListener(v => got = v);
        ev.Invoke(9);
        Assert.Equal(9, got);
        Assert.Equal(LogLevel.Exception, Assert.Single(host.Log!.Entries).Level);
    }
}
