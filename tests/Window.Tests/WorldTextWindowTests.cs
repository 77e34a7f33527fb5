/*
 * Checks that world-space text lies in the plane of its transform instead of turning towards the
 * screen. A sign with the single letter H is captured three times: facing the camera, turned by 70
 * degrees, and behind the camera. Lit reduces each frame to a count of bright pixels and their
 * horizontal extent, which the test compares.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using EngineColor = Velta.Engine.Color;

namespace Velta.Window.Tests;

public class WorldTextWindowTests
{
    private const int W = 320;
    private const int H = 240;

    private static Color32[] Frame(CanvasRenderer canvases) => WindowFrame.Capture(canvases, W, H);

    /// <summary>Count and horizontal extent of the bright glyph pixels.</summary>
    private static (int Count, int Width) Lit(Color32[] p)
    {
        var n = 0;
        var min = W;
        var max = -1;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // Red alone tells glyph from background, because the camera clears to pure blue.
                if (p[(y * W) + x].R > 200)
                {
                    n++;
                    min = Math.Min(min, x);
                    max = Math.Max(max, x);
                }
            }
        }
        // Both end columns count, so lit columns 100 to 120 give 21; with no lit pixel max is
        // still -1 and the width is 0.
        return (n, max < 0 ? 0 : max - min + 1);
    }

    [WindowFact]
    public void A_localized_text_mesh_is_drawn_as_glyph_quads_in_the_plane_of_its_transform() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EngineColor(0f, 0f, 1f, 1f);
        cam.IsMainCamera = true;
        var entry = new LocalizedStringEntry { id = 907001, internalName = "txt_sign_3d", English = "H" };
        EntryManager.instance.Add(entry);
        var go = new GameObject("Sign");
        // Kept inactive until the text settings and the entry reference are assigned, so the
        // components become active fully configured.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 0f, 4f);
        var mesh = go.AddComponent<TextMesh>();
        mesh.FontSize = 30;
        mesh.CharacterSize = 0.2f;
        mesh.Anchor = TextAnchor.MiddleCenter;
        go.AddComponent<LocalizedTextMesh>().localizedStringEntryRef = new ManagedEntryRef(entry);
        go.SetActive(true);
        using var canvases = new CanvasRenderer();
        // The step gives the localized component its chance to fill in the text, which is asserted
        // before any pixels are judged.
        host.Step();
        Assert.Equal("H", mesh.Text);

        var facing = Lit(Frame(canvases));
        Assert.True(facing.Count > 40, $"the sign's glyphs show, got {facing.Count} lit pixels");

        // Turned 70° about the vertical axis, the glyph itself foreshortens (a screen-facing quad would keep its width).
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 70f * MathF.PI / 180f);
        var turned = Lit(Frame(canvases));
        Assert.True(turned.Count > 0, "the turned sign still shows");
        // The cosine of 70 degrees is about 0.34, so a facing width of 40 should shrink to roughly
        // 14, well under the limit of 24; the slack allows for perspective and rounding.
        Assert.True(turned.Width < facing.Width * 0.6f, $"turned width {turned.Width} against facing width {facing.Width}");

        // Behind the camera nothing is drawn.
        go.Transform.Rotation = Quaternion.Identity;
        // With the rotation reset, only the position differs from the first capture.
        go.Transform.Position = new Vector3(0f, 0f, -4f);
        Assert.Equal(0, Lit(Frame(canvases)).Count);
    });
}
