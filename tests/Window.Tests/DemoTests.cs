/*
 * Builds the demo room on a scripted host and checks it by stepping frames and reading engine
 * state, not pixels. One test feeds mouse positions and reads the camera's angles; the other
 * triggers nodes by message and waits for the walk to finish. Input is set between steps and its
 * effect read after the next step, so the order of setting and stepping matters.
 */
using System.Numerics;
using Velta.Desktop.Demo;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Window.Tests;

/// <summary>The demo room runs headless too: no window is needed to build it or to turn its view.</summary>
public class DemoTests
{
    [Fact]
    public void Demo_room_has_two_point_lights_and_fog_and_a_drag_turns_the_view_at_the_rigs_rate()
    {
        using var host = new HeadlessHost();
        var cam = DemoScene.Build();
        host.Step();
        Assert.Same(cam, Camera.Main);
        Assert.Equal(2, RenderWorld.Lights.Count(l => l.Type == LightType.Point));
        Assert.True(RenderSettings.Fog);
        var yaw = cam.Transform.EulerAngles.Y;

        host.Input.MousePosition = new Vector2(600, 300);
        host.Input.PressMouse();
        // This step registers the press at x 600, so the whole move to 640 counts as drag: 40 * 60
        // / 96 = 25 degrees.
        host.Step();
        host.Input.MousePosition = new Vector2(640, 300);
        host.Step();
        // 60 degrees per inch of drag at the scripted 96 dots per inch.
        Assert.Equal(MathX.Wrap360(yaw + (40f * 60f / 96f)), cam.Transform.EulerAngles.Y, 2);
        host.Input.MousePosition = new Vector2(640, 340); // dragging up looks up
        host.Step();
        var pitch = cam.Transform.EulerAngles.X;
        // Angles wrap at 360, so a view tilted 10 degrees up reads 350. The bound of 6 also admits
        // a view that began tilted down and ends near level.
        Assert.True(pitch > 180f || pitch < 6f, $"pitch {pitch}");
        host.Input.ReleaseMouse();
        host.Step();
        var still = cam.Transform.Rotation;
        host.Input.MousePosition = new Vector2(100, 100); // moving without the button does nothing
        host.Step();
        Assert.Equal(still, cam.Transform.Rotation);
    }

    [Fact]
    public void Demo_opens_on_the_rig_at_the_door_and_a_scripted_run_walks_between_two_nodes_with_the_blink()
    {
        using var host = new HeadlessHost();
        var cam = DemoScene.Build();
        host.Step();
        var controller = PlayerNodeController.instance!;
        var rig = CameraController.instance!;
        var door = GameObject.Find("P_Door")!.GetComponent<PlayerNode>()!;
        Assert.Same(door, controller.currentNode);
        Assert.Same(rig.activeCamera, cam.Transform);
        Assert.Equal(door.GetBaseViewPos(), rig.Transform.Position);
        Assert.True(Progression.IsPlaying());
        var shuts = 0;
        rig.blinkController!.onShut.AddListener(() => shuts++);

        // The look target of a node sends "Trigger" when it is activated.
        var window = GameObject.Find("P_Window")!;
        window.SendMessage("Trigger");
        // The move begins inside SendMessage, before any step. Were it to begin later, the wait
        // below could end at once on the idle state.
        Assert.True(controller.isMoving);
        Assert.True(host.RunUntil(() => !controller.isMoving && !rig.blinkController.blinking, 600));

        Assert.Same(window.GetComponent<PlayerNode>(), controller.currentNode);
        Assert.Same(door, controller.lastNode);
        Assert.Equal(1, shuts);
        Assert.True(Vector3.Distance(window.GetComponent<PlayerNode>()!.GetBaseViewPos(), rig.Transform.Position) < 0.1f);

        GameObject.Find("P_Door")!.SendMessage("Trigger");
        // 600 caps the wait, so a walk that never ends fails the assert instead of hanging the
        // test.
        Assert.True(host.RunUntil(() => !controller.isMoving, 600));
        Assert.Same(door, controller.currentNode);
        Assert.Equal(2, controller.numMoves);
    }
}
