/*
 * Tests how PlayerNodeController walks the rig from node to node: braking, arrival, pausing,
 * replacing a request and the final turn. MoveToNode starts a move and may finish it at once;
 * otherwise a routine advances the rig on each host step until isMoving turns false. The tests
 * place the rig with StartAt, request a move, step the host and compare the rig's transform with
 * the target's view point. ActionProbe lets one test make its request from inside a frame.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class PlayerMoveTests
{
    /// <summary>
    /// The frame time decides how far one step goes. At 0.3 s a step is far longer than the 0.0001
    /// threshold, so the rig can jump across the arrival zone; at 1/240 s the steps are short
    /// enough for creeping to show.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, int, bool> MoveCases => new()
    {
        // case, distance to the node along +z, arrivedThreshold, frame time, overshoots, onDecelerate count, creeps
        { "zero distance arrives at the request", 0f, 0.1f, 1f / 60f, false, 0, false },
        { "within the threshold arrives at the request", 0.05f, 0.1f, 1f / 60f, false, 0, false },
        { "a normal walk brakes once and arrives before slowing to a creep", 10f, 0.1f, 1f / 60f, false, 1, false },
        { "long frames overshoot the node and arrive beyond it", 10f, 0.0001f, 0.3f, true, 1, false },
        { "a tight threshold brakes to the floor speed and creeps in", 0.5f, 0.0005f, 1f / 240f, false, 1, true },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void AMoveWalksBrakesAndArrives(string name, float distance, float threshold, float dt, bool overshoots, int decelerations, bool creeps)
    {
        using var f = new PlayerFixture();
        f.StartAt("A1");
        var target = f["A2"];
        // Placed relative to the rig, so the distance of the case is measured from where the rig
        // really stands.
        target.Transform.Position = f.RigTransform.Position + new Vector3(0, 0, distance);
        target.arrivedThreshold = threshold;
        var braked = 0;
        f.Controller.onDecelerate.AddListener(_ => braked++);
        // Starts at the largest float so that the first sample replaces it.
        var minSpeedWhileMoving = float.MaxValue;
        var sawCreep = false;

        f.Controller.MoveToNode(target);
        var frames = 0;
        while (f.Controller.isMoving && frames < 5000)
        {
            minSpeedWhileMoving = MathF.Min(minSpeedWhileMoving, f.Controller.speed);
            // The sample taken before the first step is left out, so the speed a walk starts with
            // cannot count as creeping. Exact comparison works because the floor speed is the
            // constant itself.
            sawCreep |= frames > 0 && f.Controller.speed == PlayerNodeController.CreepSpeed;
            f.Host.Step(dt);
            frames++;
        }

        Assert.False(f.Controller.isMoving, name);
        Assert.Equal(decelerations, braked);
        Assert.Same(target, f.Controller.currentNode);
        Assert.True(target.playerIsHere, name);
        var offset = target.GetBaseViewPos() - f.RigTransform.Position;
        if (distance <= threshold)
        {
            // A target within the threshold is reached inside MoveToNode, so the loop above does
            // not run.
            Assert.Equal(0, frames);
        }
        else if (overshoots)
        {
            // The offset points from the rig to the node. The walk goes along +z, so a negative
            // dot product means the node is now behind the rig.
            Assert.True(Vector3.Dot(offset, MathX.Forward) < 0f, name + ": the rig passed the node");
        }
        else
        {
            Assert.True(offset.Length() < threshold, name + ": " + offset.Length());
        }
        // With no frames stepped, no speed was sampled and the minimum is still the largest float.
        if (frames > 0)
        {
            // Braking never stops the rig short of the node: it creeps at the floor speed instead.
            Assert.True(minSpeedWhileMoving >= PlayerNodeController.CreepSpeed, name + ": speed fell to " + minSpeedWhileMoving);
            Assert.Equal(creeps, sawCreep);
            Assert.True(f.Controller.speed <= f.Controller.walkSpeed);
        }
    }

    [Fact]
    public void AWalkToAHidingPlaceEndsExactlyOnItsViewPoint()
    {
        using var f = new PlayerFixture().StartAt("B1");
        // The node is turned by 30 degrees so that copying its rotation at arrival can be seen.
        f["H"].Transform.Rotation = MathX.Euler(0f, 30f, 0f);

        f.Controller.MoveToNode(f["H"]);
        f.RunUntilArrived();

        // The snap to the hiding place is the last thing the arrival step does to the rig.
        Assert.Equal(f["H"].GetBaseViewPos(), f.RigTransform.Position);
        Assert.Equal(f["H"].Transform.Rotation, f.RigTransform.Rotation);
        Assert.True(f.Player.hiding);
    }

    [Fact]
    public void NothingMovesTheRigAfterTheArrival()
    {
        using var f = new PlayerFixture();
        f.StartAt("A1");
        f.Controller.MoveToNode(f["A2"]);
        f.RunUntilArrived();
        var at = f.RigTransform.Position;

        // Half a second of frames after arrival shows that no routine is left running.
        f.Host.RunFrames(30);

        Assert.Equal(at, f.RigTransform.Position);
    }

    [Fact]
    public void ThePausedClockHoldsTheRigAndPlayResumesTheMove()
    {
        using var f = new PlayerFixture();
        f.StartAt("A1");
        f.Controller.MoveToNode(f["A2"]);
        f.Host.RunFrames(20);
        var held = f.RigTransform.Position;
        Assert.True(held.Z > 0f);

        f.Level.SetState(Progression.State.PAUSE);
        // Two seconds of paused frames must not move the rig. The move is kept, not cancelled, so
        // isMoving stays true and play carries on to the same node.
        f.Host.RunFrames(120);
        Assert.Equal(held, f.RigTransform.Position);
        Assert.True(f.Controller.isMoving);

        f.Level.SetState(Progression.State.PLAY);
        f.RunUntilArrived();
        Assert.Same(f["A2"], f.Controller.currentNode);
        Assert.True(f["A2"].playerIsHere);
    }

    [Fact]
    public void TheMoveTakesItsFirstStepInTheFrameOfTheRequest()
    {
        using var f = new PlayerFixture();
        f.StartAt("A1");
        var requested = false;
        var probe = new GameObject("Probe").AddComponent<ActionProbe>();
        // The request is made from a per-frame step. The flag keeps it to a single request even if
        // more frames are run.
        probe.OnUpdate = () =>
        {
            if (!requested)
            {
                requested = true;
                f.Controller.MoveToNode(f["A2"]);
            }
        };
        var before = f.RigTransform.Position;

        f.Host.Step();

        Assert.True(f.RigTransform.Position.Z > before.Z, "the walk routine stepped after the per-frame steps of the same frame");
    }

    [Fact]
    public void ANewRequestReplacesTheRunningWalk()
    {
        using var f = new PlayerFixture();
        f.StartAt("A1");
        f.Controller.MoveToNode(f["A2"]);
        f.Host.RunFrames(40);
        var from = f.RigTransform.Position;
        var samples = new List<Vector3>();

        f.Controller.MoveToNode(f["B1"]);
        // Taken before any step, so the first difference covers one full frame of the new walk.
        samples.Add(f.RigTransform.Position);
        f.Host.Step();
        samples.Add(f.RigTransform.Position);
        f.Host.Step();
        samples.Add(f.RigTransform.Position);

        // One routine moves the rig: each step goes along the new direction only.
        var direction = Vector3.Normalize(f["B1"].GetBaseViewPos() - from);
        for (var i = 1; i < samples.Count; i++)
        {
            var step = samples[i] - samples[i - 1];
            // The cross product with a unit direction has the length of the sideways part of the
            // step. If the old walk to A2 were still running, its movement along +z would show up
            // here.
            Assert.True(Vector3.Cross(step, direction).Length() < 1e-4f, "step " + i + " left the new line: " + step);
            // One routine can cover at most walkSpeed / 60 in a frame; the small margin allows for
            // rounding.
            Assert.True(step.Length() <= f.Controller.walkSpeed / 60f + 1e-4f, "two routines moved the rig in one frame");
        }
        f.RunUntilArrived();
        Assert.Same(f["B1"], f.Controller.currentNode);
        // Both requests count, including the one that was replaced. The teleport made by StartAt
        // does not.
        Assert.Equal(2, f.Controller.numMoves);
    }

    [Fact]
    public void AWalkEndsFacingTheControllerWhenTheEndTurnIsOn()
    {
        using var f = new PlayerFixture();
        f.StartAt("A1");
        f.Controller.turnSpeedLinear = 90f;
        // The house, which carries the controller, is turned by 90 degrees while the rig starts
        // out facing along the walk. Reaching the controller's rotation therefore takes a real
        // turn.
        f.HouseObject.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        f.RigTransform.Position = Vector3.Zero;
        f.RigTransform.Rotation = Quaternion.Identity;
        f["A2"].Transform.Position = new Vector3(0, 0, 10);

        f.Controller.MoveToNode(f["A2"]);
        f.RunUntilArrived();

        Assert.True(MathX.Angle(f.RigTransform.Rotation, f.HouseObject.Transform.Rotation) < 1f, "end turn reached the controller's rotation");
    }
}

/// <summary>Runs a callback in its per-frame step, before the level controller's: what it raises the level sees in the same frame.</summary>
[ExecutionOrder(Progression.ExecutionOrderValue - 1000)]
internal sealed class ActionProbe : Behaviour
{
    /// <summary>
    /// May be set after the component is added; until then the step does nothing.
    /// </summary>
    public Action? OnUpdate;

    protected override void Update() => OnUpdate?.Invoke();
}
