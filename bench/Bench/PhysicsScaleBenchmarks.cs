using System.Numerics;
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
        var random = new Random(7);
        for (var i = 0; i < Colliders; i++)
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
