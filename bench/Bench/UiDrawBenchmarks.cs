using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Velta.Desktop.Platform;
using Velta.Desktop.Rendering;
using Velta.Desktop.UI;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>
/// The 500-element canvas of <see cref="UiBenchmarks"/> drawn for real: one whole frame per call (input,
/// events and hit test, one text changed, the canvas pass, raylib drawing of every graphic and glyph over
/// an empty 3D view, present). Needs a display (run under xvfb-run); vsync is off.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiDrawBenchmarks
{
    private readonly UiBenchmarks _scene = new();
    private DesktopWindow? _window;
    private DesktopRenderer? _renderer;
    private CanvasRenderer? _canvases;

    /// <summary>False measures the same frame with the canvas switched off: the cost of the window, clear and present alone.</summary>
    [Params(false, true)]
    public bool WithCanvas { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _window = DesktopWindow.Open(new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "Velta UI bench" });
        _scene.ReadMeshes = false;
        _scene.Setup();
        UiBenchmarks.ResizeTo(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _renderer = new DesktopRenderer();
        _canvases = new CanvasRenderer();
        _renderer.AddOverlay(_canvases);
        World.AddModule(_renderer);
        new GameObject("Camera").AddComponent<Camera>().ClearFlags = CameraClearFlags.SolidColor;
        GameObject.Find("Canvas")!.SetActive(WithCanvas);
        for (var i = 0; i < 120; i++)
        {
            _scene.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Cleanup();
        _canvases?.Dispose();
        _renderer?.Dispose();
        _window?.Dispose();
    }

    [Benchmark]
    public int Frame() => _scene.Step() + _canvases!.DrawnLastFrame;
}
