using System.Numerics;
using Velta.Desktop.Rendering;
using Velta.Desktop.UI;
using Velta.Engine;
using EngineColor = Velta.Engine.Color;
using Material = Velta.Engine.Material;
using Shader = Velta.Engine.Shader;

namespace Velta.Window.Tests;

/// <summary>
/// The screen post (exposure and vignette) folded into the blits that draw straight to the window: a camera with
/// bloom composited with the post, and a HUD camera after it whose lit objects apply it themselves, against the
/// same frame drawn through the screen image and its own post pass.
/// </summary>
public class ScreenPostWindowTests
{
    private const int HudLayer = 14;

    private static GameObject Box(string name, Vector3 center, Vector3 size, Material material, int layer = 0)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.Layer = layer;
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return go;
    }

    /// <summary>A lit room with a bright lamp under a bloom camera, and a HUD camera drawing a lit and a see-through box over it.</summary>
    private static void BuildScene()
    {
        var wall = new Material(Shader.Lit, "Wall") { Color = new EngineColor(0.7f, 0.6f, 0.5f) };
        Box("Floor", new Vector3(0f, -1f, 4f), new Vector3(6f, 0.1f, 6f), wall);
        Box("Back", new Vector3(0f, 0.5f, 6f), new Vector3(6f, 3f, 0.1f), wall);
        Box("Lamp", new Vector3(1f, 0.8f, 5f), new Vector3(0.4f, 0.4f, 0.4f), new Material(Shader.Unlit, "Lamp") { Color = EngineColor.White });
        var light = new GameObject("Light").AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 8f;
        light.Intensity = 2f;
        light.Transform.Position = new Vector3(0f, 1.2f, 3f);
        var cam = new GameObject("Scene Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EngineColor(0.2f, 0.25f, 0.3f);
        cam.CullingMask = new LayerMask(~(1 << HudLayer));
        cam.GameObject.AddComponent<Bloom>().Intensity = 1f;
        var hud = new GameObject("HUD Camera").AddComponent<Camera>();
        hud.ClearFlags = CameraClearFlags.Depth;
        hud.Depth = 1f;
        hud.CullingMask = new LayerMask(1 << HudLayer);
        Box("Book", new Vector3(-0.5f, -0.4f, 1.5f), new Vector3(0.5f, 0.1f, 0.4f), new Material(Shader.Lit, "Leather") { Color = new EngineColor(0.6f, 0.2f, 0.1f) }, HudLayer);
        var glass = new Material(Shader.Unlit, "Glow") { Color = new EngineColor(1f, 0.8f, 0.4f, 0.4f) };
        Box("Glow", new Vector3(0.6f, -0.3f, 1.6f), new Vector3(0.4f, 0.3f, 0.1f), glass, HudLayer);
    }

    private static Color32[] DrawFrame(DesktopRenderer renderer, bool fold, out bool folded)
    {
        renderer.FoldScreenPost = fold;
        renderer.Draw();
        folded = renderer.PostFoldedLastFrame;
        var pixels = new Color32[320 * 240];
        CanvasRenderer.ReadFramebuffer(pixels, out var w, out var h);
        renderer.Present();
        Assert.Equal((320, 240), (w, h));
        return pixels;
    }

    [WindowFact]
    public void The_post_folded_into_the_composite_and_the_hud_draws_matches_its_own_pass() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(320, 240);
        BuildScene();
        host.RunFrames(1);
        var renderer = WindowThread.Renderer;
        renderer.Post.Enabled = true;
        renderer.Post.Exposure = 1.1f;
        renderer.Post.Vignette = 0.9f;
        try
        {
            var own = DrawFrame(renderer, fold: false, out var ownFolded);
            var inBlits = DrawFrame(renderer, fold: true, out var blitsFolded);
            Assert.False(ownFolded);
            Assert.True(blitsFolded, "the frame should have been drawn with the post in its blits");
            var within = 0;
            var worst = 0;
            for (var i = 0; i < own.Length; i++)
            {
                var d = Math.Max(Math.Abs(own[i].R - inBlits[i].R), Math.Max(Math.Abs(own[i].G - inBlits[i].G), Math.Abs(own[i].B - inBlits[i].B)));
                worst = Math.Max(worst, d);
                within += d <= 2 ? 1 : 0;
            }
            Assert.True(within >= own.Length * 0.999, $"{within} of {own.Length} pixels within 2/255; the worst differs by {worst}");
            // The vignette is in: a corner is darker than the middle of the back wall.
            Assert.True(inBlits[0].R < inBlits[(120 * 320) + 160].R, "no vignette in the folded frame");
        }
        finally
        {
            renderer.FoldScreenPost = true;
            renderer.Post.Enabled = false;
        }
    });

    [WindowFact]
    public void Particles_under_the_hud_camera_keep_the_screen_image() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(320, 240);
        BuildScene();
        var sparks = new GameObject("Sparks").AddComponent<ParticleEmitter>();
        sparks.GameObject.Layer = HudLayer;
        sparks.Transform.Position = new Vector3(0f, 0f, 2f);
        sparks.StartSpeed = 0f;
        sparks.Burst = 10;
        host.RunFrames(1);
        var renderer = WindowThread.Renderer;
        renderer.Post.Enabled = true;
        try
        {
            DrawFrame(renderer, fold: true, out var folded);
            // Particles are drawn in their own colours, which the post would not scale in the window.
            Assert.False(folded);
        }
        finally
        {
            renderer.Post.Enabled = false;
        }
    });
}
