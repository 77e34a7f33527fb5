/*
 * Checks how the player moves between nodes, by the order of the controller's events, its
 * counters, the nodes' presence flags and the noises made. Each test builds a PlayerFixture,
 * places the player with StartAt, starts a walk or a teleport and runs headless frames before it
 * reads the result. Record turns events into strings, so one list comparison checks order and
 * count together. NightCount and Held read presence through the night's own event evaluation, and
 * LateProbe starts a move late in a frame.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class PlayerNodeEventTests
{
    /// <summary>
    /// The log holds just what is raised after this call, so the tests call it after StartAt to
    /// keep the placing of the player out of the expected list.
    /// </summary>
    private static List<string> Record(PlayerFixture f)
    {
        var log = new List<string>();
        f.Controller.onMoveBegin.AddListener(_ => log.Add("begin"));
        // Both nodes go into one entry: a walk from A1 to A2 gives "changed A2<A1", and a missing
        // previous node is written as "-".
        f.Controller.onNodeChanged.AddListener((now, before) => log.Add("changed " + now.Name + "<" + (before?.Name ?? "-")));
        f.Controller.onDecelerate.AddListener(_ => log.Add("decelerate"));
        f.Controller.onTeleport.AddListener(_ => log.Add("teleport"));
        f.Controller.onArrived.AddListener(n => log.Add("arrived " + n.Name));
        f.Controller.onRestart.AddListener(() => log.Add("restart"));
        return log;
    }

    [Fact]
    public void AWalkRaisesBeginChangeDecelerateArrivalInThatOrder()
    {
        using var f = new PlayerFixture().StartAt("A1");
        var log = Record(f);

        f.Controller.MoveToNode(f["A2"]);
        f.RunUntilArrived();

        // The change comes before the slowing down and the arrival, so currentNode already names
        // the target while the player is still walking towards it.
        Assert.Equal(["begin", "changed A2<A1", "decelerate", "arrived A2"], log);
        Assert.Same(f["A1"], f.Controller.lastNode);
        Assert.Equal(1, f.Controller.numMoves);
        Assert.False(f["A1"].playerIsHere);
        Assert.True(f["A2"].playerIsHere);
    }

    [Fact]
    public void ArrivingAtATeleportNodeHopsOnceAndEntersOnlyTheFarNode()
    {
        using var f = new PlayerFixture().StartAt("B1");
        // The far node points back: the hop must still stop after one step.
        f["Top"].teleportNode = f["S"];
        var log = Record(f);

        f.Controller.MoveToNode(f["S"]);
        f.RunUntilArrived();

        // S is entered as a change but has no "arrived S", because the hop to Top replaces that
        // arrival. The hop raises no "teleport" either; TeleportToNode does that.
        Assert.Equal(["begin", "changed S<B1", "decelerate", "changed Top<S", "arrived Top"], log);
        Assert.Same(f["Top"], f.Controller.currentNode);
        // The second change made S the node before Top, so it counts as the last node although the
        // player never arrived there.
        Assert.Same(f["S"], f.Controller.lastNode);
        Assert.False(f["S"].playerIsHere);
        Assert.True(f["Top"].playerIsHere);
        Assert.Equal(f["Top"].GetBaseViewPos(), f.RigTransform.Position);
        Assert.True(f["S"].blink, "a node with a teleport node blinks");
    }

    [Fact]
    public void ATeleportRaisesTheChangeThenTheTeleportThenTheArrivalAndCountsNoMove()
    {
        using var f = new PlayerFixture().StartAt("A1");
        var log = Record(f);

        // No frame is run after this call, so the change, the event, the arrival and the new rig
        // position must all be complete when it returns.
        f.Controller.TeleportToNode(f["B1"]);

        Assert.Equal(["changed B1<A1", "teleport", "arrived B1"], log);
        Assert.Equal(0, f.Controller.numMoves);
        Assert.False(f.Controller.isMoving);
        Assert.Equal(f["B1"].GetBaseViewPos(), f.RigTransform.Position);
    }

    [Fact]
    public void AnOnMoveBeginReceiverThatClearsIsMovingCancelsTheMove()
    {
        using var f = new PlayerFixture().StartAt("A1");
        // A finished walk comes first, so that the cancelled one has values to leave alone:
        // current node A2, last node A1 and one counted move.
        f.Controller.MoveToNode(f["A2"]);
        f.RunUntilArrived();
        f.Host.RunFrames(5);
        var noises = new List<float>();
        // Heard is a static event, so the handler has to come off in the finally block; otherwise
        // it would still be called by tests that run later.
        PlayerNoise.Heard += OnNoise;
        try
        {
            // Added after the first walk, so it cancels just the second one. The controller must
            // look at isMoving again after raising the event, before it changes node, count, sound
            // or position.
            f.Controller.onMoveBegin.AddListener(c => c.isMoving = false);
            // Voices may still be sounding from the first walk, so the count is compared with this
            // value and not with zero.
            var footsteps = f.Voices(PlayerFixture.Footsteps);
            var at = f.RigTransform.Position;

            f.Controller.MoveToNode(f["B1"]);
            f.Host.RunFrames(60);

            Assert.False(f.Controller.isMoving);
            Assert.Same(f["A2"], f.Controller.currentNode);
            Assert.Same(f["A1"], f.Controller.lastNode);
            Assert.Equal(1, f.Controller.numMoves);
            Assert.Equal(footsteps, f.Voices(PlayerFixture.Footsteps));
            Assert.Empty(noises);
            Assert.Equal(at, f.RigTransform.Position);
        }
        finally
        {
            PlayerNoise.Heard -= OnNoise;
        }

        void OnNoise(Transform t, float loudness) => noises.Add(loudness);
    }

    [Fact]
    public void NoisesComeFromTheControllerForARunAndFromEachEnteredNode()
    {
        using var f = new PlayerFixture().StartAt("A1");
        var heard = new List<(string Source, float Loudness)>();
        PlayerNoise.Heard += OnNoise;
        try
        {
            // Marks the walk to A2 as a run. The controller's object, House, then makes the run
            // noise inside MoveToNode, before a frame has passed, and no footstep voice starts.
            f["A2"].currentlyRunNode = true;
            f.Controller.MoveToNode(f["A2"]);
            Assert.Equal([("House", PlayerNoise.Run)], heard);
            Assert.Equal(0, f.Voices(PlayerFixture.Footsteps));
            f.RunUntilArrived();
            Assert.Equal([("House", PlayerNoise.Run), ("A2", PlayerNoise.Arrival)], heard);
            // The loudness of the arrival also ends up in the static summonVolume of Monster.
            Assert.Equal(PlayerNoise.Arrival, Monster.summonVolume);

            heard.Clear();
            f.Controller.MoveToNode(f["S"]);
            // S is not marked as a run node, so this walk starts one footstep voice and makes no
            // run noise; the voice is gone again on arrival.
            Assert.Equal(1, f.Voices(PlayerFixture.Footsteps));
            f.RunUntilArrived();
            // The stairs are never entered: only the far node makes the arrival noise.
            Assert.Equal([("Top", PlayerNoise.Arrival)], heard);
            Assert.Equal(0, f.Voices(PlayerFixture.Footsteps));

            heard.Clear();
            f.Controller.TeleportToNode(f["B1"]);
            Assert.Equal([("B1", PlayerNoise.Arrival)], heard);
            // The two walks count. The hop from S to Top and the teleport to B1 add nothing.
            Assert.Equal(2, f.Controller.numMoves);
        }
        finally
        {
            PlayerNoise.Heard -= OnNoise;
        }

        void OnNoise(Transform t, float loudness) => heard.Add((t.GameObject.Name, loudness));
    }

    [Fact]
    public void TimeSinceMovedStaysZeroUntilTheFirstMoveAndGrowsOnlyWhilePlaying()
    {
        using var f = new PlayerFixture().StartAt("A1");
        f.Host.RunFrames(30);
        // Thirty frames of standing still do not start the clock, since no move has been made yet.
        Assert.Equal(0f, PlayerNodeController.timeSinceMoved);

        f.Controller.MoveToNode(f["A2"]);
        f.Host.RunFrames(10);
        Assert.Equal(0f, PlayerNodeController.timeSinceMoved);
        f.RunUntilArrived();

        f.Host.RunFrames(60, 0.05f);
        // 60 frames of 0.05 s after the arrival give 3 s. The comparison is to three decimals
        // because the sum of float steps is not exact.
        Assert.Equal(3f, PlayerNodeController.timeSinceMoved, 3);

        // The victory is checked last: leaving it advances the night, which restarts the controller.
        foreach (var still in new[] { Progression.State.PAUSE, Progression.State.INTRODUCTION, Progression.State.MONSTER_POUNCE })
        {
            // Each of these states is held for 20 × 0.05 = 1 s, which would show up as 4 s if the
            // clock ran in it.
            f.Level.SetState(still);
            f.Host.RunFrames(20, 0.05f);
            Assert.Equal(3f, PlayerNodeController.timeSinceMoved, 3);
        }

        // Back in a playing state the same 20 frames do count, so 3 s becomes 4 s.
        f.Level.SetState(Progression.State.FIRST_ROOM);
        f.Host.RunFrames(20, 0.05f);
        Assert.Equal(4f, PlayerNodeController.timeSinceMoved, 3);

        f.Level.SetState(Progression.State.VICTORY);
        f.Host.RunFrames(20, 0.05f);
        Assert.Equal(4f, PlayerNodeController.timeSinceMoved, 3);
    }

    [Fact]
    public void TheNightsEvaluationSeesEachArrivalAndDepartureOnce()
    {
        using var f = new PlayerFixture().StartAt("A1");
        var arrivedAtA2 = NightCount(f, new NightCondition { type = NightCondition.NightConditionType.PLAYER_ARRIVE_AT_NODE, playerNode = f["A2"] });
        var leftA1 = NightCount(f, new NightCondition { type = NightCondition.NightConditionType.PLAYER_EXIT_NODE, playerNode = f["A1"] });

        f.Controller.MoveToNode(f["A2"]);
        f.RunUntilArrived();
        // These extra frames would push the counts above 1 if an arrival or a departure were seen
        // for longer than one frame.
        f.Host.RunFrames(5);

        Assert.Equal(1, Held(arrivedAtA2));
        Assert.Equal(1, Held(leftA1));
        Assert.True(f["A2"].playerWasHereLastFrame);
        Assert.False(f["A1"].playerWasHereLastFrame);
    }

    [Fact]
    public void AMoveStartedByALaterPerFrameStepIsSeenOnceAsADepartureToo()
    {
        using var f = new PlayerFixture().StartAt("A1");
        var requested = false;
        var left = NightCount(f, new NightCondition { type = NightCondition.NightConditionType.PLAYER_EXIT_NODE, playerNode = f["A1"] });
        var arrived = NightCount(f, new NightCondition { type = NightCondition.NightConditionType.PLAYER_ARRIVE_AT_NODE, playerNode = f["A1"] });
        // A later per-frame step starts the move, after the night read the edges in that frame.
        var mover = new GameObject("Mover").AddComponent<LateProbe>();
        // The flag limits the probe to one move, because its step runs again in each later frame.
        mover.OnUpdate = () =>
        {
            if (!requested)
            {
                requested = true;
                f.Controller.MoveToNode(f["A2"]);
            }
        };

        // The move begins inside this frame, so there is no walk to wait for until it has run.
        f.Host.Step();
        f.RunUntilArrived();
        f.Host.RunFrames(3);

        Assert.Equal(1, Held(left));
        // Standing on A1 from the start, and leaving it late in a frame, must not be read as an
        // arrival there.
        Assert.Equal(0, Held(arrived));
    }

    /// <summary>
    /// Reads a presence condition as the game does, in the level's evaluation of the active night: a repeating event
    /// holds it before a condition that never holds, whose timer then grows only in the frames where it held.
    /// </summary>
    private static NightCondition NightCount(PlayerFixture f, NightCondition presence)
    {
        // The night is made on the first call and reused afterwards, so two counters in one test
        // are evaluated side by side in the same night.
        var night = f.Level.activeNight ??= new GameObject("Night").AddComponent<Night>();
        // No night gets as far as float.MaxValue seconds, so this condition stays unmet, the event
        // does not fire and the timer can serve as a counter.
        var never = new NightCondition { type = NightCondition.NightConditionType.TIME_IN_NIGHT, time = float.MaxValue };
        night.nightEvents.Add(new NightEvent { name = "Count " + presence.type, conditions = [presence, never], repeats = true });
        return never;
    }

    /// <summary>
    /// Turns the timer back into frames: two frames of DefaultDelta give 2, and rounding absorbs
    /// the float error. It holds just for frames run at the default delta.
    /// </summary>
    private static int Held(NightCondition counter) => (int)MathF.Round(counter.timer / HeadlessHost.DefaultDelta);

    [Fact]
    public void RestartLeavesNoNodeClearsTheCountersAndKeepsTheLastNode()
    {
        using var f = new PlayerFixture().StartAt("A1");
        f.Controller.MoveToNode(f["A2"]);
        f.RunUntilArrived();
        f.Host.RunFrames(10);
        var log = Record(f);

        f.Controller.Restart();

        Assert.Null(f.Controller.currentNode);
        Assert.Same(f["A1"], f.Controller.lastNode);
        Assert.Equal(0, f.Controller.numMoves);
        Assert.Equal(0f, PlayerNodeController.timeSinceMoved);
        Assert.False(f["A2"].playerIsHere);

        // A second restart, now with no current node, must neither fail nor skip its event.
        f.Controller.Restart();
        Assert.Equal(["restart", "restart"], log);

        f.Controller.TeleportToNode(f["B1"]);
        // Makes the current node the last node as well, replacing the A1 that outlived both
        // restarts.
        f.Controller.LastNodeRefresh();
        Assert.Same(f["B1"], f.Controller.lastNode);
    }

    [Fact]
    public void StopMovingEndsTheWalkWithoutArrivingAndClearsThePresence()
    {
        using var f = new PlayerFixture().StartAt("A1");
        f.Controller.MoveToNode(f["A2"]);
        f.Host.RunFrames(10);
        // Taken partway through the walk. The same position 30 frames after the stop shows that
        // nothing carries on moving the rig.
        var at = f.RigTransform.Position;

        f.Controller.StopMoving();
        f.Host.RunFrames(30);

        Assert.False(f.Controller.isMoving);
        Assert.Equal(at, f.RigTransform.Position);
        Assert.False(f["A2"].playerIsHere);
        Assert.False(f["A2"].playerWasHereLastFrame);
        Assert.True(f.Controller.IsMovingToNode(f["A2"]) == false);
    }

    [Fact]
    public void NodesFindTheirPlaceWhenTheyWake()
    {
        var orphan = (PlayerNode?)null;
        var roomless = (PlayerNode?)null;
        // The callback adds two misplaced nodes: one under the house but in no room, and one with
        // no parent at all.
        using var f = new PlayerFixture(fx =>
        {
            var outside = new GameObject("Outside");
            outside.Transform.SetParent(fx.HouseObject.Transform, false);
            roomless = outside.AddComponent<PlayerNode>();
            orphan = new GameObject("Orphan").AddComponent<PlayerNode>();
        });
        f.StartAt("H");

        // A node that finds no controller logs an error under its own object's name and does not
        // throw, so the other nodes still wake.
        Assert.Contains("[Orphan] player node must have controller", f.Errors());
        Assert.False(roomless!.GameObject.ActiveSelf, "a node outside every room switches itself off");
        Assert.Same(f.Controller, f["A1"].controller);
        Assert.Same(f.RoomA, f["A1"].room);
        Assert.NotNull(f["A1"].floor);
        Assert.Same(f.Player, f["A1"].player);
        Assert.Null(f["A1"].GetPeekBox());

        var peek = f["H"].GetPeekBox()!;
        Assert.Equal(Layers.NameToLayer("LookyLoo"), peek.GameObject.Layer);
        Assert.Equal(new Vector3(10f, 1.5f, 0f), f["H"].GetBaseViewPos());
        Assert.True(peek.Enabled, "the peek box is on while the player stands here");
        Assert.True(f.Player.hiding);
        Assert.Equal(f["H"].GetBaseViewPos(), f.RigTransform.Position);

        f.Controller.MoveToNode(f["B1"]);
        // The peek box goes off within the MoveToNode call, before any frame; hiding is checked
        // after the arrival.
        Assert.False(peek.Enabled);
        f.RunUntilArrived();
        Assert.False(f.Player.hiding);

        f.Controller.Restart();
        // Restart has just cleared the current node, so there is nothing to arrive at and the
        // controller logs that instead of throwing.
        f.Controller.ArriveAtCurrent();
        Assert.Contains("[House] can't arrive at current because there is none", f.Errors());
        Assert.NotNull(orphan);
    }
}

/// <summary>Runs a callback in its per-frame step, late in the order.</summary>
[ExecutionOrder(1000)]
internal sealed class LateProbe : Behaviour
{
    /// <summary>
    /// Assigned after AddComponent; while it is null the step does nothing.
    /// </summary>
    public Action? OnUpdate;

    protected override void Update() => OnUpdate?.Invoke();
}
