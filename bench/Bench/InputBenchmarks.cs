using System.Numerics;
using BenchmarkDotNet.Attributes;
using Olvane.Core;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Bench;

/// <summary>
/// A headless frame in which the input facade is read the way a frame of the game reads it: pointer, both
/// sticks' axes, mouse button, keys and touch slots, many times over. It must not allocate.
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private HeadlessHost? _host;
    private InputEx? _input;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        _input = InputEx.instance;
        _input.AddVirtualStickStationary(new Rect(0f, 0f, 200f, 200f), "Horizontal", "Vertical", roundCorners: true);
        _input.AddVirtualStick(new Rect(900f, 0f, 380f, 300f), new Vector2(60f, 60f), "Mouse X", "Mouse Y", roundCorners: false);
        _host.Input.MousePosition = new Vector2(100f, 150f);
        _host.Input.PressMouse();
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public float FrameWithQueries()
    {
        _host!.Step();
        var input = _input!;
        for (var i = 0; i < 10; i++)
        {
            _sink += input.MousePosition.X + input.GetAxis("Horizontal") + input.GetAxisRaw("Mouse X");
            _sink += input.GetMouseButton(0) ? 1f : 0f;
            _sink += input.GetKey(KeyCode.Space) || input.GetKeyDown(KeyCode.Mouse0) ? 1f : 0f;
            _sink += input.GetTouchPos(0).Y + (input.GetTouchUp(7) ? 1f : 0f);
        }
        return _sink;
    }
}
