using System.Numerics;
using Raylib_cs;
using Velta.Desktop.Platform;
using Velta.Engine;

namespace Velta.Window.Tests;

public class InputCaptureTests
{
    [WindowFact]
    public void Raylib_mouse_from_the_top_left_arrives_as_a_bottom_left_point() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        World.RemoveModule(World.GetModule<InputModule>()!);
        World.AddModule(new InputModule(new RaylibInput()));
        Raylib.SetMousePosition(10, 20);
        host.Step();
        var height = Raylib.GetScreenHeight();
        Assert.Equal((Raylib.GetScreenWidth(), height), (Screen.Width, Screen.Height));
        Assert.Equal(new Vector3(10, height - 20, 0), Input.MousePosition);
        Assert.False(Input.IsGyroSupported);
        Assert.Equal(0, Input.TouchCount);
    });
}
