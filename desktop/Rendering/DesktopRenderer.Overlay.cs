using Raylib_cs;
using Velta.Engine;

namespace Velta.Desktop.Rendering;

// Overlay cameras (the held book): drawn into the window after the screen's post pass, each on a cleared
// depth buffer and without effects of their own, so nothing the world cameras drew can cut what they see.
public sealed partial class DesktopRenderer
{
    private static bool IsOverlay(Camera cam) => cam.Overlay && cam.TargetTexture is null;

    /// <summary>
    /// Draws the overlay cameras of the last <see cref="RenderCameras"/> into the bound window framebuffer,
    /// but none that a later full-screen camera covers (<see cref="RenderWorld.IsOverlayCovered"/>).
    /// </summary>
    public void RenderOverlayCameras()
    {
        for (var i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.IsActiveAndEnabled && IsOverlay(cam) && !RenderWorld.IsOverlayCovered(cam))
            {
                RenderOverlayCamera(cam);
            }
        }
    }

    private void RenderOverlayCamera(Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        int fbWidth = Raylib.GetRenderWidth(), fbHeight = Raylib.GetRenderHeight();
        var r = cam.Rect;
        var x0 = (int)MathF.Round(Math.Clamp(r.X, 0f, 1f) * fbWidth);
        var y0 = (int)MathF.Round(Math.Clamp(r.Y, 0f, 1f) * fbHeight);
        var vw = (int)MathF.Round(Math.Clamp(r.X + r.Z, 0f, 1f) * fbWidth) - x0;
        var vh = (int)MathF.Round(Math.Clamp(r.Y + r.W, 0f, 1f) * fbHeight) - y0;
        if (vw <= 0 || vh <= 0)
        {
            return;
        }
        try
        {
            _viewHeight = vh;
            Rlgl.Viewport(x0, y0, vw, vh);
            // Depth only: the overlay never tests against the world's depth, and the picture stays.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, vw, vh);
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
            DrawScene(cam, vw / (float)vh);
        }
        finally
        {
            Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        }
    }
}
