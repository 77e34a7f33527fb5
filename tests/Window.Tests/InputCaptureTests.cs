using System.Diagnostics;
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

    /// <summary>Runs xdotool against the display; false when it is not installed.</summary>
    private static bool XDoTool(string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// At 20 frames a second a click of 20 ms falls between two polls of the window: its press and release
    /// arrive together, and still make a press frame and a release frame (touch 0 began, then ended).
    /// </summary>
    [WindowFact]
    public void A_click_shorter_than_a_frame_at_twenty_frames_a_second_still_makes_a_tap() => WindowThread.Run(() =>
        ShownUnderThePointer(host =>
        {
            host.Step(0.05f);
            Assert.False(Input.GetMouseButton(0));

            var phases = new List<string>();
            var flags = new List<string>();
            void Frame()
            {
                AtTwentyFramesASecond(host);
                phases.Add(Input.TouchCount == 0 ? "-" : Input.GetTouch(0).Phase.ToString());
                flags.Add(Input.GetMouseButtonDown(0) ? "D" : Input.GetMouseButtonUp(0) ? "U" : "-");
            }

            Assert.True(XDoTool("mousedown 1 sleep 0.02 mouseup 1"));
            Frame();
            Frame();
            Frame();
            Assert.Equal("Began Ended -", string.Join(' ', phases));
            Assert.Equal("D U -", string.Join(' ', flags));
            Assert.Equal(new Vector3(100, Raylib.GetScreenHeight() - 80, 0), Input.MousePosition);

            // A held press still holds across frames.
            phases.Clear();
            flags.Clear();
            Assert.True(XDoTool("mousedown 1"));
            Frame();
            Frame();
            Assert.True(XDoTool("mouseup 1"));
            Frame();
            Assert.Equal("Began Stationary Ended", string.Join(' ', phases));
        }));

    /// <summary>
    /// At 20 frames a second a key tapped for 20 ms is pressed and released between two polls of the window; it is
    /// still held for one frame (down, then up the next), and a held key still holds across frames.
    /// </summary>
    [WindowFact]
    public void A_key_tapped_inside_one_frame_at_twenty_frames_a_second_is_still_pressed() => WindowThread.Run(() =>
        ShownUnderThePointer(host =>
        {
            var seen = new List<string>();
            void Frame()
            {
                AtTwentyFramesASecond(host);
                seen.Add(Input.GetKeyDown(KeyCode.Escape) ? "D" : Input.GetKeyUp(KeyCode.Escape) ? "U" : Input.GetKey(KeyCode.Escape) ? "H" : "-");
            }

            Assert.True(XDoTool("keydown Escape sleep 0.02 keyup Escape"));
            Frame();
            Frame();
            Frame();
            Assert.Equal("D U -", string.Join(' ', seen));

            seen.Clear();
            Assert.True(XDoTool("keydown Escape"));
            Frame();
            Frame();
            Assert.True(XDoTool("keyup Escape"));
            Frame();
            Assert.Equal("D H U", string.Join(' ', seen));
        }));

    /// <summary>One frame at 20 per second: the window is polled once, after the frame's 50 ms.</summary>
    private static void AtTwentyFramesASecond(HeadlessHost host)
    {
        Thread.Sleep(50);
        Raylib.PollInputEvents();
        host.Step(0.05f);
    }

    /// <summary>
    /// Runs <paramref name="body"/> with the window's real input in the world, the window shown at the display's
    /// corner, focused, and the pointer over it (on a display without a window manager keys go to the window under
    /// the pointer), after one frame. Puts the window and the pointer back as they were.
    /// </summary>
    private static void ShownUnderThePointer(Action<HeadlessHost> body)
    {
        using var host = new HeadlessHost();
        World.RemoveModule(World.GetModule<InputModule>()!);
        World.AddModule(new InputModule(new RaylibInput()));
        // The test window is hidden; real input needs it on the display under the pointer.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var home = Raylib.GetWindowPosition();
        try
        {
            Raylib.SetWindowPosition(0, 0);
            for (var i = 0; i < 5; i++)
            {
                Raylib.PollInputEvents();
                Thread.Sleep(20);
            }
            var at = Raylib.GetWindowPosition();
            Assert.True(XDoTool(FormattableString.Invariant($"mousemove --sync {(int)at.X + 100} {(int)at.Y + 80}")), "xdotool is needed for real input in the window");
            Raylib.SetWindowFocused();
            Thread.Sleep(50);
            Raylib.PollInputEvents();
            host.Step(0.05f);
            body(host);
        }
        finally
        {
            // Later tests warp the pointer in the window and read its motion: the real pointer must not rest
            // over it, nor the window stay where it was, nor a press of this test wait in a queue.
            XDoTool("keyup Escape");
            XDoTool(FormattableString.Invariant($"mousemove --sync {Raylib.GetMonitorWidth(0) - 1} {Raylib.GetMonitorHeight(0) - 1}"));
            Raylib.SetWindowPosition((int)home.X, (int)home.Y);
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            // Showing and hiding the window moves the focus; those events arrive late on a busy display and
            // would reach the next test as a focus change, which pauses a level in play. Take them here.
            for (var i = 0; i < 10; i++)
            {
                Raylib.PollInputEvents();
                Thread.Sleep(20);
            }
            GlfwMouseEvents.Queue?.Clear();
            while (Raylib.GetKeyPressed() != 0)
            {
            }
        }
    }
}
