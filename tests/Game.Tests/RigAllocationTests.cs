using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class RigAllocationTests
{
    /// <summary>The fixture's six nodes and 34 more in the first room: 40 player nodes.</summary>
    internal static PlayerFixture FortyNodes()
    {
        var f = new PlayerFixture(fx =>
        {
            var room = fx.RoomA.GameObject;
            for (var i = 0; i < 34; i++)
            {
                var go = new GameObject("P_" + i);
                go.Transform.SetParent(room.Transform, false);
                go.Transform.LocalPosition = new Vector3(-5f - i, 0f, 3f);
                go.AddComponent<PlayerNode>();
            }
        });
        Assert.Equal(40, Scenes.FindAll<PlayerNode>().Count);
        return f;
    }

    [Fact]
    public void SteadyFramesOfTheRigTheControllerAndFortyNodesAllocateNothing()
    {
        using var f = FortyNodes().StartAt("A1");
        var far = f["A2"];
        far.Transform.Position = new Vector3(0f, 0f, 500f);
        f.Controller.MoveToNode(far);
        f.Host.Input.MousePosition = new Vector2(640, 360);
        f.Host.Input.PressMouse(0);
        // Warm up with the same frames as measured, past the end of the footsteps' clip (10 s): first
        // calls, tiered compilation and the voice's end are one-time work.
        Frames(f, 700);

        // The runtime may allocate on this thread while it swaps in optimised code, so the quietest of
        // three windows must be 0 B.
        var quietest = long.MaxValue;
        for (var window = 0; window < 3 && quietest > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(f, 1000);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.True(f.Controller.isMoving, "the walk was still under way");
        Assert.NotEqual(Quaternion.Identity, f.Rig.activeCamera!.LocalRotation);
    }

    private static void Frames(PlayerFixture f, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The view turns a little every frame while the walk goes on.
            f.Host.Input.MousePosition += new Vector2((i & 1) == 0 ? 3f : -2f, (i & 2) == 0 ? 1f : -1f);
            f.Host.Step();
        }
    }
}
