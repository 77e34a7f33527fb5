using System.Numerics;
using Raylib_cs;
using Velta.Desktop.Rendering;
using Velta.Engine;
using EngineColor = Velta.Engine.Color;
using Material = Velta.Engine.Material;
using Shader = Velta.Engine.Shader;

namespace Velta.Window.Tests;

public class RenderTests
{
    private static readonly Material White = new(Shader.Lit, "White");

    private static void Block(Vector3 center, Vector3 size, Material material, int layer = 0)
    {
        var go = Primitives.Create(PrimitiveType.Cube);
        go.Layer = layer;
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
    }

    private static Camera MakeCamera(Vector3 at, RenderTexture target, EngineColor background)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = at;
        var cam = go.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        cam.NearClipPlane = 0.05f;
        return cam;
    }

    /// <summary>Mean colour of the 3x3 pixels around where a world point lands on the camera's texture.</summary>
    private static Vector3 Sample(Color32[] pixels, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        var w = cam.TargetWidth;
        var h = cam.TargetHeight;
        var sum = Vector3.Zero;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var x = Math.Clamp((int)s.X + dx, 0, w - 1);
                var y = Math.Clamp((int)s.Y + dy, 0, h - 1);
                var p = pixels[(y * w) + x];
                sum += new Vector3(p.R, p.G, p.B);
            }
        }
        return sum / 9f;
    }

    private static float GreenShare(Vector3 c) => c.Y / (c.X + c.Y + c.Z + 1e-3f);

    [WindowFact]
    public void Lit_room_falls_off_from_the_light_and_fogs_toward_the_back() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        // Room x −3..3, y 0..3, z 0..12, seen from near the front wall.
        Block(new Vector3(0, -0.1f, 6), new Vector3(6, 0.2f, 12), White);
        Block(new Vector3(0, 3.1f, 6), new Vector3(6, 0.2f, 12), White);
        Block(new Vector3(-3.1f, 1.5f, 6), new Vector3(0.2f, 3, 12), White);
        Block(new Vector3(3.1f, 1.5f, 6), new Vector3(0.2f, 3, 12), White);
        Block(new Vector3(0, 1.5f, 12.1f), new Vector3(6, 3, 0.2f), White);
        var light = new GameObject("Lamp").AddComponent<Light>();
        light.Transform.Position = new Vector3(-2.4f, 1.5f, 3f);
        light.Range = 6f;
        light.Intensity = 4f;
        RenderSettings.AmbientLight = new EngineColor(0.02f, 0.02f, 0.02f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new EngineColor(0f, 0.6f, 0f);
        RenderSettings.FogStartDistance = 4f;
        RenderSettings.FogEndDistance = 14f;
        var rt = new RenderTexture(160, 120, "Room");
        var cam = MakeCamera(new Vector3(0, 1.5f, 0.2f), rt, EngineColor.Black);
        cam.FieldOfView = 70f;

        var renderer = WindowThread.Renderer;
        renderer.RenderCameras();
        var pixels = renderer.ReadPixels(rt);

        var nearLight = Sample(pixels, cam, new Vector3(-3f, 1.5f, 3f));
        var corner = Sample(pixels, cam, new Vector3(3f, 0.3f, 3f));
        var back = Sample(pixels, cam, new Vector3(0f, 1.5f, 12f));
        Assert.True(nearLight.X > 120f, $"wall by the light should be bright, got {nearLight}");
        Assert.True(nearLight.X > corner.X * 3f, $"light should fall off: by the light {nearLight}, corner {corner}");
        Assert.True(GreenShare(back) > 0.9f, $"the back wall should be fogged green, got {back}");
        Assert.True(GreenShare(nearLight) < 0.5f, $"near the camera there is no fog, got {nearLight}");

        RenderSettings.Fog = false;
        renderer.RenderCameras();
        var clear = Sample(renderer.ReadPixels(rt), cam, new Vector3(0f, 1.5f, 12f));
        Assert.True(GreenShare(clear) < 0.5f, $"without fog the back wall is not green, got {clear}");
    });

    [WindowFact]
    public void Culling_masks_hide_a_layer_from_a_camera_and_from_a_light() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        Layers.SetName(8, "Monster");
        var red = new Material(Shader.Unlit, "Red") { Color = EngineColor.Red };
        Block(new Vector3(0, 0, 5), new Vector3(2, 2, 1), red, layer: 8);
        var rt = new RenderTexture(64, 64, "Mask");
        var cam = MakeCamera(Vector3.Zero, rt, EngineColor.Blue);
        var renderer = WindowThread.Renderer;

        renderer.RenderCameras();
        Assert.Equal(new Color32(255, 0, 0, 255), renderer.ReadPixels(rt)[(32 * 64) + 32]);
        cam.CullingMask = LayerMask.EverythingExcept("Monster");
        renderer.RenderCameras();
        Assert.Equal(new Color32(0, 0, 255, 255), renderer.ReadPixels(rt)[(32 * 64) + 32]);

        // A lit box on the layer stays dark under a light that does not light that layer.
        cam.CullingMask = LayerMask.Everything;
        var go = GameObject.Find("Cube")!;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = White;
        RenderSettings.AmbientLight = EngineColor.Black;
        var light = new GameObject("Lamp").AddComponent<Light>();
        light.Transform.Position = new Vector3(0, 0, 2);
        light.Intensity = 5f;
        renderer.RenderCameras();
        Assert.True(renderer.ReadPixels(rt)[(32 * 64) + 32].R > 100);
        light.CullingMask = LayerMask.EverythingExcept("Monster");
        renderer.RenderCameras();
        Assert.Equal(0, renderer.ReadPixels(rt)[(32 * 64) + 32].R);
    });

    [WindowFact]
    public void Cameras_draw_by_depth_into_their_rectangles_and_pixels_come_back_bottom_row_first() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var rt = new RenderTexture(32, 32, "Halves");
        var bottom = MakeCamera(Vector3.Zero, rt, EngineColor.Red);
        bottom.Rect = new Vector4(0, 0, 1, 0.5f);
        var top = MakeCamera(Vector3.Zero, rt, EngineColor.Blue);
        top.Rect = new Vector4(0, 0.5f, 1, 0.5f);
        top.Depth = 1;
        var overlay = MakeCamera(Vector3.Zero, rt, EngineColor.Green);
        overlay.ClearFlags = CameraClearFlags.Depth; // keeps the colour below
        overlay.Depth = 2;

        var renderer = WindowThread.Renderer;
        renderer.RenderCameras();
        var pixels = renderer.ReadPixels(rt);
        Assert.Equal(new Color32(255, 0, 0, 255), pixels[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), pixels[31 * 32]);
    });

    [WindowFact]
    public void Screenshot_is_written_where_asked_and_a_bad_path_is_refused() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var dir = Path.Combine(Path.GetTempPath(), "velta-shots-" + Environment.ProcessId, "nested");
        var path = Path.Combine(dir, "room.png");
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        Block(new Vector3(0, 0, 4), Vector3.One, White);

        Raylib.BeginDrawing();
        WindowThread.Renderer.RenderCameras();
        var ok = DesktopRenderer.CaptureScreen(path);
        var refused = DesktopRenderer.CaptureScreen(Path.Combine(dir, "room.bmp"));
        Raylib.EndDrawing();

        Assert.True(ok);
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 8 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G', "a PNG file");
        Assert.False(refused);
        Assert.True(host.Log!.Contains("room.bmp"));
        Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
    });
}
