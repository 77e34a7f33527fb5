using System.Numerics;
using Velta.Desktop.Demo;
using Velta.Engine;

namespace Velta.Window.Tests;

/// <summary>The demo room runs headless too: no window is needed to build it or to turn its view.</summary>
public class DemoTests
{
    [Fact]
    public void Demo_room_has_two_point_lights_and_fog_and_a_drag_turns_the_view()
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
        host.Step();
        host.Input.MousePosition = new Vector2(640, 300);
        host.Step();
        Assert.Equal(MathX.Wrap360(yaw + 10f), cam.Transform.EulerAngles.Y, 2);
        host.Input.MousePosition = new Vector2(640, 340); // dragging up looks up
        host.Step();
        var pitch = cam.Transform.EulerAngles.X;
        Assert.True(pitch > 180f || pitch < 6f, $"pitch {pitch}");
        host.Input.ReleaseMouse();
        host.Step();
        var still = cam.Transform.Rotation;
        host.Input.MousePosition = new Vector2(100, 100); // moving without the button does nothing
        host.Step();
        Assert.Equal(still, cam.Transform.Rotation);
    }
}
