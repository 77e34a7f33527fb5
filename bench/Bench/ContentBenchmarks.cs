using BenchmarkDotNet.Attributes;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>
/// Steady-state costs of the content layer: a frame with the scene loader installed and idle while 1,000
/// components read settings and a cached resource every frame, and the cached lookups on their own.
/// </summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        Resources.RegisterBuilder("Bench/Options", static () => DataAsset.CreateInstance<BenchOptions>());
        Settings.SetInt("CurrentLevel", 3);
        Settings.SetFloat("InputEx.instance.MouseSensitivity", 0.3f);
        SceneLoader.Register("Idle", static _ => { });
        SceneLoader.LoadScene("Idle", LoadSceneMode.Additive);
        for (var i = 0; i < 1_000; i++)
        {
            new GameObject("Reader " + i).AddComponent<Reader>();
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step();

    [Benchmark]
    public int SettingsRead() => Settings.GetInt("CurrentLevel", 0);

    [Benchmark]
    public BenchOptions? CachedResource() => Resources.Load<BenchOptions>("Bench/Options");

    public sealed class BenchOptions : DataAsset
    {
        public int level;
    }

    public sealed class Reader : Behaviour
    {
        public float Sum;

        protected override void Update()
        {
            Sum += Settings.GetInt("CurrentLevel", 0) + Settings.GetFloat("InputEx.instance.MouseSensitivity", 0.3f);
            Sum += Resources.Load<BenchOptions>("Bench/Options")!.level;
        }
    }
}
