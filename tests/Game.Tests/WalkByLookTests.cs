/*
 * Walking by gaze and by tap are both driven here through simulated frames and input on a small
 * house. The House helper switches the rig to one camera mode, links three nodes and connects the
 * controller's events to the tracker. Each test then starts at A1, advances the host and reads the
 * controller's state, so nothing moves between the calls that run frames.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

/// <summary>The core verb on the player's house: look at a footprint, or tap it, and walk there.</summary>
public sealed class WalkByLookTests
{
    private static PlayerFixture House(CameraController.Mode mode, out LookyLooTracker tracker)
    {
        // A lambda cannot capture an out parameter, so the tracker leaves the callback through
        // this local.
        LookyLooTracker? t = null;
        var f = new PlayerFixture(h =>
        {
            h.Rig.mode = mode;
            h.Rig.singleCamParent!.GetComponent<Camera>()!.IsMainCamera = true;
            h.Rig.useClick = true;
            t = h.RigObject.AddComponent<LookyLooTracker>();
            h.Player.lookyLooTracker = t;
            foreach (var name in new[] { "A1", "A2", "B1" })
            {
                h[name].GameObject.AddComponent<LookyLoo>();
            }
            h["A1"].adjacentNodes.Add(h["A2"].GetComponent<LookyLoo>()!);
            h["A2"].adjacentNodes.Add(h["A1"].GetComponent<LookyLoo>()!);
            // The run link goes one way, from A2 to B1; with the walk back to A1 it makes the two
            // active nodes expected at A2.
            h["A2"].runNodes.Add(h["B1"]);
            // The connections the gameplay scene makes for the tracker.
            h.Controller.onArrived.AddPersistentListener(t, nameof(LookyLooTracker.ActivateRelevantNodes));
            h.Controller.onNodeChanged.AddPersistentListener(t, nameof(LookyLooTracker.OnNodeChanged));
        });
        new GameObject("Reticle").AddComponent<ReticleFiller>();
        tracker = t!;
        return f;
    }

    [Fact]
    public void Resting_the_view_on_a_footprint_fills_the_reticle_and_walks_there()
    {
        using var f = House(CameraController.Mode.GyroFullScreen, out var tracker);
        f.StartAt("A1");
        var a2 = f["A2"].loo!;
        Assert.Equal([a2], tracker.GetActiveNodes());
        Assert.True(a2.Enabled);

        // The gaze must still be filling after 0.3 s and have started the walk by 0.7 s in total.
        f.Host.RunSeconds(0.3f);
        Assert.InRange(ReticleFiller.Fill, 0.3f, 0.6f);
        Assert.False(f.Controller.isMoving);

        f.Host.RunSeconds(0.4f);
        Assert.True(f.Controller.isMoving);
        // The current node changes on departure: it is already A2 while the rig is still moving.
        Assert.Same(f["A2"], f.Controller.currentNode);
        Assert.False(a2.Enabled);

        f.RunUntilArrived();
        Assert.InRange(Vector3.Distance(new Vector3(0, 0, 10), f.RigTransform.Position), 0f, 0.1f);
        // At A2 the way back and the run to B1 are offered.
        Assert.Equal(2, tracker.GetActiveNodes().Count);
        Assert.True(f["B1"].currentlyRunNode);
    }

    [Fact]
    public void A_tap_on_a_footprint_walks_there()
    {
        using var f = House(CameraController.Mode.TouchOnly, out _);
        f.StartAt("A1");
        f.Host.RunFrames(3);
        // The tap goes where the camera projects A2's position, so it follows the view instead of
        // a fixed pixel.
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(0, 0, 10));

        f.Host.Input.MousePosition = new Vector2(screen.X, screen.Y);
        f.Host.Input.PressMouse();
        f.Host.RunFrames(4);
        // Holding the button for four frames must not start the walk; the release does.
        Assert.False(f.Controller.isMoving);
        f.Host.Input.ReleaseMouse();
        f.Host.Step();

        Assert.True(f.Controller.isMoving);
        Assert.Same(f["A2"], f.Controller.currentNode);
        f.RunUntilArrived();
        Assert.InRange(Vector3.Distance(new Vector3(0, 0, 10), f.RigTransform.Position), 0f, 0.1f);
    }
}
