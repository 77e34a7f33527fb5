using System.Numerics;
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
        var random = new Random(7);
        for (var i = 0; i < 1_000; i++)
        {
            var go = new GameObject("Collider " + i);
            go.Transform.Position = new Vector3(random.NextSingle() * 60f - 30f, random.NextSingle() * 9f, random.NextSingle() * 60f - 30f);
            go.Transform.Rotation = MathX.Euler(0f, random.NextSingle() * 360f, 0f);
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<BoxCollider>().Size = new Vector3(1f + random.NextSingle(), 2f, 0.2f + random.NextSingle());
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().Radius = 0.3f + random.NextSingle();
                    break;
                default:
                    go.AddComponent<CapsuleCollider>();
                    break;
            }
        }
        for (var i = 0; i < _rays.Length; i++)
        {
            var origin = new Vector3(random.NextSingle() * 60f - 30f, 1.6f, random.NextSingle() * 60f - 30f);
            var dir = new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, random.NextSingle() - 0.5f);
            _rays[i] = new Ray(origin, dir);
        }
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public bool FirstHit()
    {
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
