/*
 * Draws small scenes with the desktop renderer and checks the pixels read back, from lights, fog
 * and culling masks to screenshots and per-frame allocation. Each test runs its body through
 * WindowThread.Run, opens a HeadlessHost, builds a scene, calls RenderCameras and then reads the
 * target texture or captures the screen. Block and MakeCamera build the common objects, and Sample
 * turns a world point into a colour to compare. The renderer comes from WindowThread.Renderer and
 * is not created per test, so a setting changed on it, such as Post.Enabled, has to be put back.
 */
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

    /// <summary>
    /// Size goes straight into the local scale, so it is the box's full extent in world units and
    /// center is its middle: a floor at y −0.1 with height 0.2 has its top at y 0.
    /// </summary>
    private static void Block(Vector3 center, Vector3 size, Material material, int layer = 0)
    {
        var go = Primitives.Create(PrimitiveType.Cube);
        go.Layer = layer;
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
    }

    /// <summary>
    /// The camera keeps its default rotation, depth and field of view; tests that need others set
    /// them on the returned component. The solid clear makes a pixel that nothing covers equal to
    /// the background, which several checks rely on.
    /// </summary>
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
        // The screen point indexes the pixel array without a flip, because both count rows from
        // the bottom.
        var s = cam.WorldToScreenPoint(world);
        var w = cam.TargetWidth;
        var h = cam.TargetHeight;
        var sum = Vector3.Zero;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                // Clamping keeps the index inside the array when the point lands on or beyond an
                // edge. Edge pixels are then counted more than once, but the sum still has nine
                // terms, so dividing by 9 stays right.
                var x = Math.Clamp((int)s.X + dx, 0, w - 1);
                var y = Math.Clamp((int)s.Y + dy, 0, h - 1);
                var p = pixels[(y * w) + x];
                sum += new Vector3(p.R, p.G, p.B);
            }
        }
        return sum / 9f;
    }

    /// <summary>
    /// Share of green in the colour's sum: a neutral grey gives about 1/3 and pure green about 1,
    /// whatever the brightness. The small term keeps black from dividing zero by zero, so black
    /// gives 0.
    /// </summary>
    private static float GreenShare(Vector3 c) => c.Y / (c.X + c.Y + c.Z + 1e-3f);

    [WindowFact]
    public void Lit_room_falls_off_from_the_light_and_fogs_toward_the_back() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        // Room x −3..3, y 0..3, z 0..12, seen from near the front wall.
        Block(new Vector3(0, -0.1f, 6), new Vector3(6, 0.2f, 12), White);
        // Each slab is shifted outward by half its thickness so that its inner face lies on the
        // room's bounds: the ceiling's centre at 3.1 less 0.1 puts its underside at y 3.
        Block(new Vector3(0, 3.1f, 6), new Vector3(6, 0.2f, 12), White);
        Block(new Vector3(-3.1f, 1.5f, 6), new Vector3(0.2f, 3, 12), White);
        Block(new Vector3(3.1f, 1.5f, 6), new Vector3(0.2f, 3, 12), White);
        Block(new Vector3(0, 1.5f, 12.1f), new Vector3(6, 3, 0.2f), White);
        var light = new GameObject("Lamp").AddComponent<Light>();
        // The lamp is 0.6 from the left wall but about 5.5 from the sampled corner (5.4 across,
        // 1.2 down), still inside its range of 6. The back wall is 9.3 away, out of range, so only
        // ambient light and fog colour it.
        light.Transform.Position = new Vector3(-2.4f, 1.5f, 3f);
        light.Range = 6f;
        light.Intensity = 4f;
        RenderSettings.AmbientLight = new EngineColor(0.02f, 0.02f, 0.02f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new EngineColor(0f, 0.6f, 0f);
        // Linear fog grows from 0 at distance 4 to 1 at 14. The back wall is 11.8 from the camera,
        // so (11.8 − 4) / 10 = 0.78 of its colour is fog.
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
        // Comparing two points on the same white material leaves distance and angle to the lamp as
        // the difference; the factor of 3 also fails if ambient light dominates.
        Assert.True(nearLight.X > corner.X * 3f, $"light should fall off: by the light {nearLight}, corner {corner}");
        Assert.True(GreenShare(back) > 0.9f, $"the back wall should be fogged green, got {back}");
        Assert.True(GreenShare(nearLight) < 0.5f, $"near the camera there is no fog, got {nearLight}");

        // The same scene is drawn again with only the fog changed, so the green seen before can
        // only have come from the fog. The wall is now a dim grey with a green share near 1/3.
        RenderSettings.Fog = false;
        renderer.RenderCameras();
        var clear = Sample(renderer.ReadPixels(rt), cam, new Vector3(0f, 1.5f, 12f));
        Assert.True(GreenShare(clear) < 0.5f, $"without fog the back wall is not green, got {clear}");
    });

    [WindowFact]
    public void Directional_light_shines_along_its_forward_and_a_spot_light_only_inside_its_cone() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var floor = Primitives.Create(PrimitiveType.Plane);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = White;
        RenderSettings.AmbientLight = EngineColor.Black;
        var rt = new RenderTexture(64, 64, "Floor");
        var cam = MakeCamera(new Vector3(0, 8, 0), rt, EngineColor.Black);
        // A pitch of 90 degrees points the camera straight down, so the world origin lands in the
        // middle of the texture.
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.8f;
        var renderer = WindowThread.Renderer;

        sun.Transform.EulerAngles = new Vector3(90, 0, 0); // straight down onto the floor
        renderer.RenderCameras();
        // With black ambient light and a white floor facing the sun squarely, the result is the
        // intensity alone: 0.8 × 255 = 204, with some room on both sides for rounding.
        Assert.InRange(Sample(renderer.ReadPixels(rt), cam, Vector3.Zero).X, 195f, 210f);
        sun.Transform.EulerAngles = new Vector3(-90, 0, 0); // from below: the floor's top stays dark
        renderer.RenderCameras();
        // Exactly zero is expected because ambient light is black and the light now travels
        // upward, away from the side the camera sees.
        Assert.Equal(0f, Sample(renderer.ReadPixels(rt), cam, Vector3.Zero).X);

        // With the sun off, the spot is the only light left, so both readings below belong to it.
        sun.Enabled = false;
        var spot = new GameObject("Spot").AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.SpotAngle = 30f;
        spot.Range = 10f;
        spot.Intensity = 20f;
        spot.Transform.Position = new Vector3(0, 4, 0);
        spot.Transform.EulerAngles = new Vector3(90, 0, 0);
        renderer.RenderCameras();
        var pixels = renderer.ReadPixels(rt);
        Assert.True(Sample(pixels, cam, Vector3.Zero).X > 150f, "under the spot");
        Assert.Equal(0f, Sample(pixels, cam, new Vector3(3, 0, 0)).X); // 37 degrees off its axis
    });

    [WindowFact]
    public void Culling_masks_hide_a_layer_from_a_camera_and_from_a_light() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        // The layer needs its name before EverythingExcept("Monster") is called below, since the
        // mask is looked up by that name.
        Layers.SetName(8, "Monster");
        var red = new Material(Shader.Unlit, "Red") { Color = EngineColor.Red };
        Block(new Vector3(0, 0, 5), new Vector3(2, 2, 1), red, layer: 8);
        var rt = new RenderTexture(64, 64, "Mask");
        var cam = MakeCamera(Vector3.Zero, rt, EngineColor.Blue);
        var renderer = WindowThread.Renderer;

        renderer.RenderCameras();
        // Row 32, column 32 of a 64 × 64 texture is the middle, where the box straight ahead of
        // the camera covers the view. The unlit material makes the colour exact without any light.
        Assert.Equal(new Color32(255, 0, 0, 255), renderer.ReadPixels(rt)[(32 * 64) + 32]);
        cam.CullingMask = LayerMask.EverythingExcept("Monster");
        renderer.RenderCameras();
        // Background blue, not black, shows that the box was left out of the drawing rather than
        // drawn dark.
        Assert.Equal(new Color32(0, 0, 255, 255), renderer.ReadPixels(rt)[(32 * 64) + 32]);

        // A lit box on the layer stays dark under a light that does not light that layer.
        cam.CullingMask = LayerMask.Everything;
        // Finds the box by the name Primitives.Create gave it. It is the only cube in this scene,
        // so the lookup has one candidate.
        var go = GameObject.Find("Cube")!;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = White;
        RenderSettings.AmbientLight = EngineColor.Black;
        var light = new GameObject("Lamp").AddComponent<Light>();
        // The lamp stands between the camera and the box, 2.5 in front of the face at z 4.5, so it
        // lights the side the camera sees.
        light.Transform.Position = new Vector3(0, 0, 2);
        light.Intensity = 5f;
        renderer.RenderCameras();
        // This bright reading is the control for the zero below: the blue background also has no
        // red, so zero alone would not show that the mask darkened a visible box.
        Assert.True(renderer.ReadPixels(rt)[(32 * 64) + 32].R > 100);
        light.CullingMask = LayerMask.EverythingExcept("Monster");
        renderer.RenderCameras();
        Assert.Equal(0, renderer.ReadPixels(rt)[(32 * 64) + 32].R);

        // Directional lights honour the mask per renderer layer too.
        light.Enabled = false;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        // Looking from the origin toward +Z makes the light travel away from the camera and strike
        // the box's near face.
        sun.Transform.LookAt(new Vector3(0, 0, 1));
        sun.Intensity = 2f;
        renderer.RenderCameras();
        Assert.True(renderer.ReadPixels(rt)[(32 * 64) + 32].R > 100);
        sun.CullingMask = LayerMask.EverythingExcept("Monster");
        renderer.RenderCameras();
        Assert.Equal(0, renderer.ReadPixels(rt)[(32 * 64) + 32].R);
        // Only the box's layer changes here; the sun still leaves out layer 8. The box lighting up
        // again shows that the mask is tested against the renderer's current layer.
        go.Layer = 0;
        renderer.RenderCameras();
        Assert.True(renderer.ReadPixels(rt)[(32 * 64) + 32].R > 100);
    });

    [WindowFact]
    public void Cameras_draw_by_depth_into_their_rectangles_and_pixels_come_back_bottom_row_first() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var rt = new RenderTexture(32, 32, "Halves");
        var bottom = MakeCamera(Vector3.Zero, rt, EngineColor.Red);
        // The rectangle is x, y, width and height as fractions of the target, with y from the
        // bottom: this camera covers rows 0 to 15 and the next one rows 16 to 31.
        bottom.Rect = new Vector4(0, 0, 1, 0.5f);
        var top = MakeCamera(Vector3.Zero, rt, EngineColor.Blue);
        top.Rect = new Vector4(0, 0.5f, 1, 0.5f);
        top.Depth = 1;
        var overlay = MakeCamera(Vector3.Zero, rt, EngineColor.Green);
        // This camera covers the whole texture and draws last, so clearing colour here would turn
        // both halves green and fail both checks.
        overlay.ClearFlags = CameraClearFlags.Depth; // keeps the colour below
        overlay.Depth = 2;

        var renderer = WindowThread.Renderer;
        renderer.RenderCameras();
        var pixels = renderer.ReadPixels(rt);
        Assert.Equal(new Color32(255, 0, 0, 255), pixels[0]);
        // Index 31 × 32 = 992 is the first pixel of the top row, while index 0 is the first of the
        // bottom row. Rows returned top first would swap the two colours.
        Assert.Equal(new Color32(0, 0, 255, 255), pixels[31 * 32]);
    });

    [WindowFact]
    public void Textures_and_property_blocks_reach_the_right_pixels() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        // Point filtering keeps each texel a flat quarter of the quad. The 3 × 3 mean at a
        // quarter's middle then has no blended neighbours and can be compared exactly.
        var tex = new Velta.Engine.Texture2D(2, 2, "Quadrants") { FilterMode = FilterMode.Point };
        tex.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        tex.SetPixel32(1, 0, new Color32(0, 255, 0, 255));
        tex.SetPixel32(0, 1, new Color32(0, 0, 255, 255));
        tex.SetPixel32(1, 1, new Color32(255, 255, 255, 255));
        tex.Apply();
        var quad = Primitives.Create(PrimitiveType.Quad);
        quad.Transform.Position = new Vector3(0, 0, 1);
        var r = quad.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = new Material(Shader.Unlit, "Picture") { MainTexture = tex };
        var rt = new RenderTexture(64, 64, "Picture");
        var cam = MakeCamera(Vector3.Zero, rt, EngineColor.Black);
        var renderer = WindowThread.Renderer;

        renderer.RenderCameras();
        var pixels = renderer.ReadPixels(rt);
        // Bottom row first on the texture means bottom of the picture on screen, left to right.
        Assert.Equal(new Vector3(255, 0, 0), Sample(pixels, cam, new Vector3(-0.25f, -0.25f, 1)));
        Assert.Equal(new Vector3(0, 255, 0), Sample(pixels, cam, new Vector3(0.25f, -0.25f, 1)));
        Assert.Equal(new Vector3(0, 0, 255), Sample(pixels, cam, new Vector3(-0.25f, 0.25f, 1)));
        Assert.Equal(new Vector3(255, 255, 255), Sample(pixels, cam, new Vector3(0.25f, 0.25f, 1)));

        // A block tints this renderer only; an edited texture uploads again.
        var block = new MaterialPropertyBlock();
        // Half grey multiplies the texture colour: 255 × 0.5 = 127.5, hence the range of 126 to
        // 129 below.
        block.SetColor(Shader.ColorId, new EngineColor(0.5f, 0.5f, 0.5f));
        r.SetPropertyBlock(block);
        // Red becomes yellow, so one sample checks both changes: a stale texture would leave green
        // at 0, and an ignored block would leave red and green at 255.
        tex.SetPixel32(0, 0, new Color32(255, 255, 0, 255));
        tex.Apply();
        renderer.RenderCameras();
        var tinted = Sample(renderer.ReadPixels(rt), cam, new Vector3(-0.25f, -0.25f, 1));
        Assert.InRange(tinted.X, 126f, 129f);
        Assert.InRange(tinted.Y, 126f, 129f);
        Assert.Equal(0f, tinted.Z);
    });

    [WindowFact]
    public void A_mesh_that_cannot_be_drawn_is_reported_once_and_the_rest_still_draws() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var broken = new GameObject("Broken prop");
        broken.Transform.Position = new Vector3(0, 0, 3);
        // One vertex and no triangles give the renderer nothing it can draw. The object stands in
        // front of the red box, so a failure that stopped the frame would leave the middle pixel
        // blue.
        broken.AddComponent<MeshFilter>().Mesh = new Velta.Engine.Mesh("Empty") { Vertices = [Vector3.Zero] };
        broken.AddComponent<MeshRenderer>();
        var red = new Material(Shader.Unlit, "Red") { Color = EngineColor.Red };
        Block(new Vector3(0, 0, 5), new Vector3(2, 2, 1), red);
        var rt = new RenderTexture(32, 32, "Broken");
        MakeCamera(Vector3.Zero, rt, EngineColor.Blue);
        var renderer = WindowThread.Renderer;

        renderer.RenderCameras();
        // The second pass meets the same bad mesh again, and the error count of 1 shows that it is
        // not logged on each frame.
        renderer.RenderCameras();
        Assert.Equal(new Color32(255, 0, 0, 255), renderer.ReadPixels(rt)[(16 * 32) + 16]);
        Assert.Equal(1, host.Log!.Count(LogLevel.Error));
        Assert.True(host.Log.Contains("'Empty'"));
    });

    [WindowFact]
    public void Screenshot_is_written_where_asked_and_a_bad_path_is_refused() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        // The process id keeps concurrent runs apart. The folder is not created here, so a
        // successful capture also shows that CaptureScreen makes the missing directories.
        var dir = Path.Combine(Path.GetTempPath(), "velta-shots-" + Environment.ProcessId, "nested");
        var path = Path.Combine(dir, "room.png");
        // Without a target texture the camera draws to the window, which is what CaptureScreen
        // reads.
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        Block(new Vector3(0, 0, 4), Vector3.One, White);

        Raylib.BeginDrawing();
        WindowThread.Renderer.RenderCameras();
        // The capture has to come before EndDrawing, which swaps the buffers and ends the frame.
        var ok = DesktopRenderer.CaptureScreen(path);
        var refused = DesktopRenderer.CaptureScreen(Path.Combine(dir, "room.bmp"));
        Raylib.EndDrawing();

        Assert.True(ok);
        var bytes = File.ReadAllBytes(path);
        // A PNG file starts with an eight-byte signature whose second to fourth bytes are the
        // letters PNG, so this checks the content and not just the file name.
        Assert.True(bytes.Length > 8 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G', "a PNG file");
        Assert.False(refused);
        Assert.True(host.Log!.Contains("room.bmp"));
        // Deletes the parent of "nested", the folder named after this process, so nothing from the
        // run stays behind.
        Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
    });
}

public class FrameAllocationTests
{
    [WindowFact]
    public void A_drawn_frame_allocates_nothing_in_steady_state() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var renderer = WindowThread.Renderer;
        // As a world module the renderer is run by the host's frames, so RunFrames below measures
        // drawing together with the rest of the frame.
        World.AddModule(renderer);
        for (var i = 0; i < 50; i++)
        {
            var go = Primitives.Create(i % 2 == 0 ? PrimitiveType.Cube : PrimitiveType.Sphere);
            // Ten objects to a row: i % 10 sets x from −5 to 4, and the whole-number division i /
            // 10 sets five rows at z 5 to 9. Object 37 stands at x 2, z 8.
            go.Transform.Position = new Vector3((i % 10) - 5f, 0f, 5f + (i / 10));
        }
        for (var i = 0; i < 12; i++)
        {
            var l = new GameObject("Lamp").AddComponent<Light>();
            // The division i / 4 is done in whole numbers before the multiplication, giving three
            // rows of four lamps at z 4, 6 and 8.
            l.Transform.Position = new Vector3((i % 4) - 2f, 2f, 4f + (i / 4 * 2f));
        }
        var transparent = Primitives.Create(PrimitiveType.Quad).GetComponent<MeshRenderer>()!;
        transparent.Material.RenderQueue = Material.TransparentQueue;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(64, 64, "Side view");
        // One camera draws to a texture and this one to the window, so both routes are measured,
        // the second with the screen post on.
        new GameObject("Screen camera").AddComponent<Camera>().Depth = 1;
        RenderSettings.Fog = true;
        renderer.Post.Enabled = true;
        // Warm-up frames let one-time work, such as first uploads and growing buffers, happen
        // before counting starts.
        host.RunFrames(10);

        // The runtime may allocate on this thread while it swaps in optimised code, so the quietest of
        // three windows must be 0 B.
        var allocated = long.MaxValue;
        // The loop stops at the first window without allocations. Starting from long.MaxValue lets
        // it begin and makes the first measurement the minimum; code that allocates on each frame
        // fails all three windows.
        for (var window = 0; window < 3 && allocated > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(30);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        renderer.Post.Enabled = false;
        // Guards the zero below against an empty frame: a renderer that drew nothing would also
        // allocate nothing.
        Assert.True(renderer.DrawnLastFrame > 50);
        Assert.Equal(0, allocated);
    });
}
