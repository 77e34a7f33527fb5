/*
 * Setup opens a window, attaches the renderer to the engine as a module and builds the scene, once
 * for each value of WithEffects, so the two results differ only by the added effects. Each
 * benchmark call is then a single host step, with the renderer's count read afterwards. The window
 * has to exist before the renderer and has to outlive it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Velta.Desktop.Platform;
using Velta.Desktop.Rendering;
using Velta.Engine;
using EngineColor = Velta.Engine.Color;

namespace Velta.Bench;

/// <summary>
/// A room of 200 lit boxes at 1280x720, one whole frame per call, with and without the effects a night
/// scene uses at once: bloom and tonemapping on the camera, six flashing outlines, four emitters of up to
/// 400 particles each, three blob shadows, two lens flares and a screen fade. Needs a display (run under
/// xvfb-run); vsync is off.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EffectsBenchmarks
{
    private HeadlessHost? _host;
    private DesktopWindow? _window;
    private DesktopRenderer? _renderer;

    [Params(false, true)]
    public bool WithEffects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _window = DesktopWindow.Open(new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "Velta effects bench" });
        _host = new HeadlessHost(captureLog: false);
        // The size is asked of the open window, so the input area follows what was really created
        // and not the requested 1280x720.
        _host.Input.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _renderer = new DesktopRenderer();
        World.AddModule(_renderer);
        RenderSettings.AmbientLight = new EngineColor(0.08f, 0.08f, 0.1f);

        var floor = Primitives.Create(PrimitiveType.Cube, "Floor");
        floor.Transform.Position = new Vector3(0, -0.1f, 10);
        floor.Transform.LocalScale = new Vector3(30, 0.2f, 30);
        for (var i = 0; i < 200; i++)
        {
            var go = Primitives.Create(PrimitiveType.Cube, "Box");
            // Integer division makes ten rows of 20: x runs from -13 to 11.7 and z from 3 to 16.5.
            // Box 45, for example, is column 5 of row 2, at x -6.5 and z 6.
            go.Transform.Position = new Vector3(((i % 20) - 10f) * 1.3f, 0.5f, 3f + ((i / 20) * 1.5f));
            // Picks boxes 0, 33, 66, 99, 132, 165 and 198, which spreads the outlines over the
            // rows.
            if (WithEffects && i % 33 == 0)
            {
                go.AddComponent<OutlineHighlighter>().FlashingOn(EngineColor.Yellow, EngineColor.Red, 1.5f);
            }
        }
        for (var i = 0; i < 8; i++)
        {
            var l = new GameObject("Lamp").AddComponent<Light>();
            // Two rows of four lamps, with x at -9, -3, 3 and 9 and z at 5 or 13.
            l.Transform.Position = new Vector3(((i % 4) - 1.5f) * 6f, 2.5f, 5f + ((i / 4) * 8f));
            l.Range = 9f;
            l.Intensity = 3f;
            if (WithEffects && i < 2)
            {
                l.GameObject.AddComponent<LensFlare>();
            }
        }
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 3f, -3f);
        cam.Transform.EulerAngles = new Vector3(15f, 0f, 0f);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        if (WithEffects)
        {
            cam.GameObject.AddComponent<Bloom>();
            cam.GameObject.AddComponent<Tonemapping>().ExposureAdjustment = 1.15f;
            for (var i = 0; i < 4; i++)
            {
                var e = new GameObject("Smoke").AddComponent<ParticleEmitter>();
                e.Transform.Position = new Vector3((i - 1.5f) * 4f, 1.5f, 8f);
                // At 200 particles a second the cap of 400 is reached after two seconds, if the
                // particles live that long.
                e.RateOverTime = 200f;
                e.MaxParticles = 400;
                e.StartSize = 0.2f;
            }
            for (var i = 0; i < 3; i++)
            {
                var monster = new GameObject("Monster");
                monster.Transform.Position = new Vector3((i - 1f) * 3f, 1.2f, 6f);
                var p = new GameObject("Projector").AddComponent<ShadowProjector>();
                p.Transform.Position = monster.Transform.Position + new Vector3(0.3f, 2f, 0.2f);
                p.DrawTarget = monster.Transform;
            }
            ScreenFade.FadeTo(0.2f, 0f);
        }
        // Lets emitters fill and start-up work finish before timing.
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Released in reverse order of use: the host stops stepping the renderer first, and the
        // window closes last because the renderer's graphics resources belong to its context.
        _host?.Dispose();
        _renderer?.Dispose();
        _window?.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        _host!.Step();
        return _renderer!.DrawnLastFrame;
    }
}
