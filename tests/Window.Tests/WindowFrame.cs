using Raylib_cs;
using Velta.Desktop.UI;
using Velta.Engine;

namespace Velta.Window.Tests;

internal static class WindowFrame
{
    /// <summary>
    /// Resizes the test window and lets the display server's resize arrive before drawing (a few frames at most),
    /// then two frames more: on a busy display a resize's later events trail it, and a test measuring steady
    /// frames must not meet them.
    /// </summary>
    public static void SetSize(int w, int h)
    {
        Raylib.SetWindowSize(w, h);
        for (var i = 0; i < 10 && (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            Thread.Sleep(20);
        }
        for (var i = 0; i < 2; i++)
        {
            Thread.Sleep(20);
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Draws the 3D view and the canvases into the window and reads it back, bottom row first; with
    /// <paramref name="shot"/> the frame is also written to that PNG, for looking at a failure.
    /// </summary>
    public static Color32[] Capture(CanvasRenderer canvases, int width, int height, string? shot = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        WindowThread.Renderer.RenderCameras();
        canvases.DrawAll();
        var pixels = new Color32[width * height * 4];
        CanvasRenderer.ReadFramebuffer(pixels, out var w, out var h);
        if (shot is not null)
        {
            Velta.Desktop.Rendering.DesktopRenderer.CaptureScreen(shot);
        }
        Raylib.EndDrawing();
        Assert.Equal((width, height), (w, h));
        return pixels;
    }
}
