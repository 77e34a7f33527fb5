/*
 * Checks that quality settings reach the renderer: the point light limit, anisotropic filtering,
 * and vsync with the frame rate cap. Each test changes a static setting, calls RenderCameras so
 * that the renderer takes it up, and only then reads the effect from pixels, texture parameters or
 * window state. A check made before that render would see the previous setting. The light test
 * measures the mean red of a lit floor seen from above, using the two helpers.
 */
using System.Numerics;
using Raylib_cs;
using Velta.Desktop.Rendering;
using Velta.Engine;
using EngineColor = Velta.Engine.Color;
using Material = Velta.Engine.Material;
using Shader = Velta.Engine.Shader;

namespace Velta.Window.Tests;

public class QualityWindowTests
{
    /// <summary>
    /// The lit plane responds to lamps, and the pitch of 90 degrees points the camera straight down
    /// at it from y 8. The black background adds nothing to the mean, so light on the floor is the
    /// only source of brightness.
    /// </summary>
    private static Camera LookDownAtFloor(RenderTexture target)
    {
        var floor = Primitives.Create(PrimitiveType.Plane);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Lit, "Floor");
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 8, 0);
        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = EngineColor.Black;
        return cam;
    }

    private static float MeanRed(Color32[] pixels)
    {
        var sum = 0f;
        foreach (var p in pixels)
        {
            sum += p.R;
        }
        return sum / pixels.Length;
    }

    [WindowFact]
    public void Pixel_light_count_limits_the_point_lights_that_shade_a_draw() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        // Ambient light has to be black, or the floor would still be lit with a limit of 0 and the
        // exact zero expected below would fail.
        RenderSettings.AmbientLight = EngineColor.Black;
        var rt = new RenderTexture(64, 64, "Floor");
        LookDownAtFloor(rt);
        // Three lamps over different corners, each reaching the whole floor; the middle one is strongest.
        float[] intensities = [1.5f, 3f, 1f];
        for (var i = 0; i < 3; i++)
        {
            var lamp = new GameObject("Lamp" + i).AddComponent<Light>();
            // The lamps stand at x -3, 0 and 3.
            lamp.Transform.Position = new Vector3((i - 1) * 3f, 1.5f, 0);
            lamp.Range = 20f;
            lamp.Intensity = intensities[i];
        }
        var renderer = WindowThread.Renderer;

        // Sets the limit first and renders afterwards, so the returned mean and PixelLightLimit
        // both belong to this count.
        float Brightness(int count)
        {
            QualitySettings.PixelLightCount = count;
            renderer.RenderCameras();
            return MeanRed(renderer.ReadPixels(rt));
        }

        var all = Brightness(8);
        var two = Brightness(2);
        Assert.Equal(2, renderer.PixelLightLimit);
        var one = Brightness(1);
        var none = Brightness(0);
        // The comparisons are strict, so each lamp removed by the limit must visibly lower the
        // mean.
        Assert.True(all > two && two > one && one > none, $"fewer lights should light less: 8 -> {all}, 2 -> {two}, 1 -> {one}, 0 -> {none}");
        Assert.Equal(0f, none);
        Assert.Equal(all, Brightness(3)); // as many as there are
        Assert.Equal(all, Brightness(1000));
        // A count of 1000 is held to the shader's maximum, and the negative count further down is
        // held to 0.
        Assert.Equal(LitProgram.MaxLights, renderer.PixelLightLimit);
        Assert.Equal(0f, Brightness(-4));
        Assert.Equal(0, renderer.PixelLightLimit);
    });

    [WindowFact]
    public void Anisotropic_filtering_reaches_smooth_textures_where_the_driver_has_it() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var smooth = new Velta.Engine.Texture2D(8, 8, "Smooth");
        // Point filtering is the control case: its level must stay 1 even while the setting is on.
        var hard = new Velta.Engine.Texture2D(8, 8, "Hard") { FilterMode = FilterMode.Point };
        var renderer = WindowThread.Renderer;
        QualitySettings.AnisotropicFiltering = true;
        renderer.RenderCameras();
        var smoothId = renderer.GpuTextureId(smooth); // loaded while filtering is on
        var hardId = renderer.GpuTextureId(hard);
        var max = GpuResources.MaxAnisotropy;
        float Level(uint id) => GlQuery.GetTextureParameter(id, GlQuery.TextureMaxAnisotropy);

        // A maximum below 1 means there is no anisotropy to apply, so the renderer must report 1
        // and the texture checks are skipped.
        if (max < 1f)
        {
            Assert.Equal(1, renderer.TextureAnisotropy);
            return;
        }
        // The smaller value wins, so a driver whose maximum is below AnisotropyWhenOn gets its own
        // maximum.
        var on = (int)MathF.Min(GpuResources.AnisotropyWhenOn, max);
        Assert.Equal(on, renderer.TextureAnisotropy);
        Assert.Equal(on, Level(smoothId));
        Assert.Equal(1f, Level(hardId));

        QualitySettings.AnisotropicFiltering = false;
        renderer.RenderCameras();
        Assert.Equal(1, renderer.TextureAnisotropy);
        Assert.Equal(1f, Level(smoothId));

        QualitySettings.AnisotropicFiltering = true;
        renderer.RenderCameras();
        Assert.Equal(on, Level(smoothId)); // textures already held follow the setting
    });

    [WindowFact]
    public void Vsync_count_switches_the_window_and_only_without_it_does_the_target_frame_rate_cap() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        var renderer = WindowThread.Renderer;
        try
        {
            Velta.Engine.Platform.Current.TargetFrameRate = 60;
            // The order covers off to on, on to on with a higher count, on to off, and off to a
            // count of 2. Any count above 0 turns vsync on and drops the cap to 0, while 0
            // restores the cap of 60.
            foreach (var (count, on) in new[] { (0, false), (1, true), (3, true), (0, false), (2, true) })
            {
                QualitySettings.VSyncCount = count;
                renderer.RenderCameras();
                Assert.Equal(on, (bool)Raylib.IsWindowState(ConfigFlags.VSyncHint));
                Assert.Equal(on ? 0 : 60, renderer.FrameCap);
            }
            QualitySettings.VSyncCount = 0;
            Velta.Engine.Platform.Current.TargetFrameRate = -1;
            renderer.RenderCameras();
            Assert.Equal(0, renderer.FrameCap); // no target: drawn as fast as it goes
        }
        finally
        {
            // The test window runs without vsync and without a cap, whatever the setting says.
            QualitySettings.VSyncCount = 1;
            Velta.Engine.Platform.Current.TargetFrameRate = -1;
            renderer.RenderCameras();
            // This must come after the render, which applies the count of 1 and turns the hint on;
            // cleared earlier, it would be set again.
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }
    });
}
