/*
 * Times ray casts into a fixed scene that Setup builds once; both benchmarks step through the same
 * 64 prepared rays, one per call.
 */
using BenchmarkDotNet.Attributes;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>First-hit and all-hits ray casts into 1,000 colliders (boxes, spheres, capsules) scattered over a house-sized volume.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private HeadlessHost? _host;
    private readonly Ray[] _rays = new Ray[64];
    private readonly RaycastHit[] _hits = new RaycastHit[32];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        PhysicsScatter.Build(1_000, _rays);
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public bool FirstHit()
    {
        // The mask keeps the index in 0 to 63, so call 65 takes ray 0 again and a counter wrapped
        // to negative stays in range.
        var ray = _rays[_next++ & 63];
        return Physics.Raycast(ray, out _, 100f);
    }

    [Benchmark]
    public int AllHitsNonAlloc()
    {
        var ray = _rays[_next++ & 63];
        return Physics.RaycastNonAlloc(ray, _hits, 100f);
    }
}
