using BenchmarkDotNet.Attributes;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>
/// Short (5 m) and long (50 m) first-hit ray casts into 100, 1,000 and 10,000 settled colliders in the
/// same house-sized volume, so the denser scenes also crowd each ray with more candidates.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsScaleBenchmarks
{
    private HeadlessHost? _host;
    private readonly Ray[] _rays = new Ray[64];
    private readonly RaycastHit[] _hits = new RaycastHit[64];
    private int _next;

    [Params(100, 1_000, 10_000)]
    public int Colliders { get; set; }

    [Params(5f, 50f)]
    public float Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        PhysicsScatter.Build(Colliders, _rays);
        // Frames let the colliders settle; the first cast builds the tree.
        _host.RunFrames(3);
        Physics.Raycast(_rays[0], out _, Length);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public bool FirstHit() => Physics.Raycast(_rays[_next++ & 63], out _, Length);

    [Benchmark]
    public int AllHitsNonAlloc() => Physics.RaycastNonAlloc(_rays[_next++ & 63], _hits, Length);
}
