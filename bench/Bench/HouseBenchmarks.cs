using BenchmarkDotNet.Attributes;
using Velta.Engine;
using Velta.Game.Content;

namespace Velta.Bench;

/// <summary>Building the shipped house from its plan (checks, design side, merged art, rig), and one headless frame of the built house with nothing moving.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class HouseBenchmarks
{
    private HeadlessHost? _host;
    private HousePlan? _plan;
    private HashSet<string>? _sounds;
    private HouseScene? _built;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        _plan = HousePlanReader.ReadFile(HousePlanReader.ShippedFile);
        _sounds = HousePlanReader.ShippedSoundGroups();
        _built = Build();
        _host.Step();
        _built.Players.TeleportToNode(_built.PlayerNodes["P_Hall"]);
        for (var i = 0; i < 300; i++)
        {
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>From the plan to the finished house; the copy is removed again outside the timing.</summary>
    [Benchmark]
    public HouseScene BuildHouse()
    {
        var house = Build();
        _lastBuilt = house;
        return house;
    }

    private HouseScene? _lastBuilt;

    [IterationCleanup(Target = nameof(BuildHouse))]
    public void RemoveBuilt()
    {
        if (_lastBuilt is null)
        {
            return;
        }
        // Only the new copy goes; the house the frame benchmark uses stays.
        foreach (var r in _lastBuilt.Roots)
        {
            EngineObject.Destroy(r);
        }
        _lastBuilt = null;
        _host!.Step();
    }

    [Benchmark]
    public void HeadlessFrame() => _host!.Step();

    private HouseScene Build() =>
        HouseBuilder.Build(_plan!, HousePlanReader.ShippedFile, new HouseBuildOptions { SoundGroups = _sounds, BuildRig = true });
}
