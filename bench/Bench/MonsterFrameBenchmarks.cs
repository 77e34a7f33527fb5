using BenchmarkDotNet.Attributes;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>One headless frame with six monsters patrolling a 60-node graph, looking, being looked at and listening.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MonsterFrameBenchmarks
{
    private HeadlessHost? _host;
    private Transform? _booth;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        _booth = MonsterFrameScene.Build();
        _host.Step();
        MonsterFrameScene.SpawnMonsters();
        // Past the first legs, so every monster is somewhere in its patrol.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Velta.Game.Monsters.Monster.DestroyList();
        _host?.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        MonsterFrameScene.Noise(_booth!);
        _host!.Step();
    }
}
