using BenchmarkDotNet.Attributes;

namespace Velta.Bench;

/// <summary>
/// One headless frame of night 3 of the shipped house in play, the Clown, the Robot, the Zombie and the villain all
/// active. A scare puts them away; they are brought back at once, so every frame measured has the night's monsters.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NightFrameBenchmarks
{
    private NightThreeScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new NightThreeScene(captureLog: false);
        _scene.CloseIntroduction();
        _scene.SpawnNightMonsters();
        for (var i = 0; i < 1200; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark]
    public void Frame()
    {
        _scene!.SpawnNightMonsters();
        _scene.Host.Step();
    }
}
