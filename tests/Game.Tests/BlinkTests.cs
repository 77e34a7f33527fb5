/*
 * Steps a scripted player through blinks and checks the lids, the phases and the rig's final pose.
 * A blink closes the lids, raises onShut once they are closed, and then opens them again. A move
 * to the stairs node starts a blink as the walk brakes, and the jump to the far node hangs on
 * onShut. Because the walk and the blink run side by side, either can finish first, and separate
 * tests cover both orders. PlayerFixture supplies the nodes, rig and lids, and frames advance only
 * when a test steps the host.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class BlinkTests
{
    [Fact]
    public void ABlinkClosesStaysShutAndOpensMovingTheLidsOnTheirOwnSide()
    {
        using var f = new PlayerFixture().StartAt("A1");
        var shutAt = new List<int>();
        f.Blink.onShut.AddListener(() => shutAt.Add(World.FrameCount));
        var start = World.FrameCount;

        f.Blink.Blink();

        // No delay: the lids start closing on the frame of the request.
        Assert.True(f.Blink.blinking);
        // The lids rest at 10 and -10 and the front one closes to 5. An even first step is 5/60,
        // about 0.083, which gives 9.917 and lies inside the range.
        Assert.InRange(f.LidFront.Transform.LocalPosition.Z, 9.8f, 9.95f);
        Assert.InRange(f.LidBack.Transform.LocalPosition.Z, -9.95f, -9.8f);
        var lows = new List<float>();
        while (f.Blink.blinking)
        {
            f.Host.Step();
            lows.Add(f.LidFront.Transform.LocalPosition.Z);
        }

        Assert.Single(shutAt);
        // 1 s closing at 60 frames a second, the shut one frame after the lids close.
        Assert.InRange(shutAt[0] - start, 60, 62);
        // The lowest position must be exactly 5, so the closing may not overshoot on its last
        // frame.
        Assert.Equal(5f, lows.Min());
        Assert.Equal(10f, f.LidFront.Transform.LocalPosition.Z);
        Assert.Equal(-10f, f.LidBack.Transform.LocalPosition.Z);
        // X and Y must keep their starting values, since the lids slide along Z only.
        Assert.Equal(new Vector2(0.5f, 0.25f), new Vector2(f.LidFront.Transform.LocalPosition.X, f.LidFront.Transform.LocalPosition.Y));
        // Closing 1 s, shut 0.25 s, opening 1 s.
        Assert.InRange(lows.Count, 2 * 60 + 15, 2 * 60 + 19);
    }

    [Fact]
    public void ABrakingMoveToTheStairsTeleportsWhileTheEyesAreShutAndOnlyOnce()
    {
        using var f = new PlayerFixture().StartAt("B1");
        // A gentle walk: the eyes shut before the walk arrives.
        f.Controller.walkAcceleration = 2f;
        var teleports = new List<BlinkController.BlinkPhase>();
        // Records the phase at the moment of each teleport, so the list shows both how many there
        // were and whether the eyes were shut.
        f.Controller.onTeleport.AddListener(_ => teleports.Add(f.Blink.phase));

        f.Controller.MoveToNode(f["S"]);
        // The blink and the walk can end on different frames, so the wait needs both to be over
        // and the phase to be Done.
        f.Host.RunUntil(() => !f.Blink.blinking && !f.Controller.isMoving && f.Blink.phase == BlinkController.BlinkPhase.Done, 2000);

        Assert.Equal([BlinkController.BlinkPhase.Shut], teleports);
        Assert.Same(f["Top"], f.Controller.currentNode);
        Assert.True(f["Top"].playerIsHere);
        Assert.Equal(f["Top"].GetBaseViewPos(), f.RigTransform.Position);
        // The stored action and its listener must be gone after use; otherwise the plain blink
        // below would teleport the player again.
        Assert.Null(f.Blink.tempShutAction);
        Assert.Equal(0, f.Blink.onShut.ListenerCount);

        // The next blink is a plain one.
        f.Rig.BlinkTurn();
        f.Host.RunUntil(() => !f.Blink.blinking, 400);
        Assert.Single(teleports);
        Assert.Same(f["Top"], f.Controller.currentNode);
    }

    [Fact]
    public void WhenTheWalkArrivesBeforeTheShutTheRigStaysOnTheFarNode()
    {
        using var f = new PlayerFixture().StartAt("B1");
        var top = f["Top"];

        f.Controller.MoveToNode(f["S"]);
        // With the fixture's own acceleration the walk ends before the lids close. The current
        // node is then already the far one, and the later shut must not move the rig away from it.
        f.RunUntilArrived();
        Assert.True(f.Blink.blinking, "the arrival comes while the eyes are still closing");
        Assert.Same(top, f.Controller.currentNode);
        f.Host.RunUntil(() => !f.Blink.blinking, 400);

        Assert.Same(top, f.Controller.currentNode);
        Assert.Equal(top.GetBaseViewPos(), f.RigTransform.Position);
        Assert.True(MathX.Angle(top.Transform.Rotation, f.RigTransform.Rotation) < 0.01f);
    }

    [Fact]
    public void ASecondBrakingDuringABlinkKeepsOneTeleportReceiver()
    {
        using var f = new PlayerFixture().StartAt("B1");
        f.Controller.walkAcceleration = 2f;
        f.Controller.MoveToNode(f["S"]);
        f.Host.RunUntil(() => f.Blink.blinking, 600);

        // Calls the braking handler by hand while a blink is running. A second listener on onShut
        // would run the teleport twice.
        f.Blink.OnDecelerate(f.Controller);

        Assert.Equal(1, f.Blink.onShut.ListenerCount);
    }

    [Fact]
    public void ABlinkNodeWithoutTeleportBlinksAndArrivesInPlace()
    {
        using var f = new PlayerFixture().StartAt("A1");
        // Only the blink flag is set on this node, so the lids close and open but the player
        // should simply walk in.
        f["A2"].blink = true;
        var teleports = 0;
        f.Controller.onTeleport.AddListener(_ => teleports++);

        f.Controller.MoveToNode(f["A2"]);
        f.RunUntilArrived();
        var arrived = f.RigTransform.Position;
        f.Host.RunUntil(() => !f.Blink.blinking, 400);

        Assert.Equal(0, teleports);
        Assert.Same(f["A2"], f.Controller.currentNode);
        // Small tolerances are used because the rig need not stop exactly on the node's view
        // position or be fully still at arrival.
        Assert.True(Vector3.Distance(arrived, f.RigTransform.Position) < 0.11f);
        Assert.True(Vector3.Distance(f["A2"].GetBaseViewPos(), f.RigTransform.Position) < 0.1f);
    }

    [Fact]
    public void TheRigRefusesToStartABlinkWhileOneRunsAndJumpsToTheStoredPose()
    {
        using var f = new PlayerFixture().StartAt("A1");
        var turned = MathX.Euler(0f, 180f, 0f);
        f.Rig.Trigger();
        // The trigger has already started a blink that stores a half turn. This request must be
        // dropped whole, so neither its position nor its rotation may show up afterwards.
        f.Rig.Blink(new Vector3(50, 0, 50), Quaternion.Identity, true);
        Assert.Equal(turned, f.Rig.blinkRot);

        f.Host.RunUntil(() => !f.Blink.blinking, 400);

        Assert.True(MathX.Angle(turned, f.RigTransform.Rotation) < 0.01f);
        Assert.Equal(f["A1"].GetBaseViewPos(), f.RigTransform.Position);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void StartHereInTheTouchModeStoresTheStartRotationAndLevelsTheView()
    {
        using var f = new PlayerFixture().StartAt("A1");
        var mark = new GameObject("Start").Transform;
        mark.Rotation = MathX.Euler(0f, 45f, 0f);
        f.Rig.activeCamera!.LocalRotation = MathX.Euler(10f, 10f, 0f);

        f.Rig.StartHere(mark, new Vector3(1, 2, 3));

        Assert.Equal(new Vector3(1, 2, 3), f.RigTransform.Position);
        Assert.Equal(mark.Rotation, f.Rig.initialRotaton);
        Assert.Equal(Quaternion.Identity, f.Rig.activeCamera.LocalRotation);

        f.Rig.activeCamera.LocalRotation = MathX.Euler(0f, 70f, 0f);
        // The camera was turned 70 degrees away, and the reset must bring it back to the 45
        // degrees stored by StartHere, not to the direction it currently faces.
        f.Rig.ResetForwardDirection();
        Assert.True(MathX.Angle(mark.Rotation, f.Rig.activeCamera.Rotation) < 0.01f);
    }
}
