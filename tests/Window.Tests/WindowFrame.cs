using Raylib_cs;
using Velta.Desktop.UI;
using Velta.Engine;

namespace Velta.Window.Tests;

internal static class WindowFrame
{
    /// <summary>Draws the 3D view and the canvases into the window and reads it back, bottom row first.</summary>
    public static Color32[] Capture(CanvasRenderer canvases, int width, int height)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        WindowThread.Renderer.RenderCameras();
        canvases.DrawAll();
        var pixels = new Color32[width * height * 4];
        CanvasRenderer.ReadFramebuffer(pixels, out var w, out var h);
        Assert.Equal((width, height), (w, h));
        Raylib.EndDrawing();
        return pixels;
    }
}
