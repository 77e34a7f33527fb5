/*
 * Tests how ButtonEventQueue turns button events that arrive between frames into per-frame input
 * state. A fake device pushes presses and releases into the queue and remembers the last one as
 * its polled state; an InputModule built on that device then fills a frame on each host step. The
 * theory compares touch-0 phases and button flags frame by frame, while the two facts call the
 * queue directly to check its use of the polled state, its capacity and its allocations.
 */
namespace Velta.Engine.Tests;

public class ButtonEventQueueTests
{
    /// <summary>A device that reports its left button as events, arriving between frames, and its held state as raylib would keep it.</summary>
    private sealed class EventDevice : IInputSource
    {
        public readonly ButtonEventQueue Queue = new();
        public bool PolledHeld;

        public void Poll(InputFrame frame) => Queue.ApplyTo(frame, [PolledHeld, false, false]);

        public void Events(string between)
        {
            foreach (var e in between)
            {
                Queue.Push(0, e == 'p');
                // Ends up as the last event left it: after "pr" the poll already says released
                // while the press has still to be shown.
                PolledHeld = e == 'p';
            }
        }
    }

    // Per frame, the events that arrived since the last one (p press, r release, - none); the touch-0
    // phases and the frames' down/up flags that follow.
    [Theory]
    [InlineData("pr - -", "Began Ended -", "D U -")]
    [InlineData("p - r -", "Began Stationary Ended -", "D - U -")]
    [InlineData("prpr - - -", "Began Ended Began Ended", "D U D U")]
    [InlineData("p rp r -", "Began Ended Began Ended", "D U D U")]
    [InlineData("- - -", "- - -", "- - -")]
    [InlineData("pp - r", "Began Stationary Ended", "D - U")]
    public void A_press_and_release_between_two_frames_make_a_tap_over_two_frames(string arrivals, string phases, string flags)
    {
        using var host = new HeadlessHost();
        var device = new EventDevice();
        // The host's own input module gives way to one fed by the device, before the first step,
        // so that each frame polls the scripted events.
        World.RemoveModule(World.GetModule<InputModule>()!);
        World.AddModule(new InputModule(device));
        var seenPhases = new List<string>();
        var seenFlags = new List<string>();
        var frames = phases.Split(' ').Length;
        var events = arrivals.Split(' ');
        for (var f = 0; f < frames; f++)
        {
            if (f < events.Length && events[f] != "-")
            {
                device.Events(events[f]);
            }
            host.Step(0.05f);
            seenPhases.Add(Input.TouchCount == 0 ? "-" : Input.GetTouch(0).Phase.ToString());
            seenFlags.Add(Input.GetMouseButtonDown(0) ? "D" : Input.GetMouseButtonUp(0) ? "U" : "-");
        }
        Assert.Equal(phases, string.Join(' ', seenPhases));
        Assert.Equal(flags, string.Join(' ', seenFlags));
    }

    [Fact]
    public void With_no_event_waiting_the_polled_state_is_taken_and_a_full_queue_drops_its_oldest()
    {
        var queue = new ButtonEventQueue();
        var frame = new InputFrame();
        queue.ApplyTo(frame, [false, true, false]);
        Assert.True(frame.GetMouseButton(1), "a button held without an event is taken from the poll");

        for (var i = 0; i < ButtonEventQueue.Capacity + 3; i++)
        {
            queue.Push(0, i % 2 == 0);
        }
        Assert.Equal(ButtonEventQueue.Capacity, queue.Pending);
        // Button 7 lies outside the three polled buttons; pushing it must neither throw nor change
        // the count.
        queue.Push(7, true);
        Assert.Equal(ButtonEventQueue.Capacity, queue.Pending);
    }

    [Fact]
    public void Handing_out_queued_clicks_allocates_nothing()
    {
        var queue = new ButtonEventQueue();
        var frame = new InputFrame();
        var polled = new bool[3];
        queue.Push(0, true);
        queue.Push(0, false);
        queue.ApplyTo(frame, polled);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // Each pass adds two events and takes two, one per ApplyTo, so the queue stays level:
            // the release left by the warm-up plus this press and release come down to one release
            // again.
            queue.Push(0, true);
            queue.Push(0, false);
            queue.ApplyTo(frame, polled);
            queue.ApplyTo(frame, polled);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
