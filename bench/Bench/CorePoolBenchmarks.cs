/*
 * Setup writes a small content folder, registers a builder for the template it names, and runs ten
 * spawn and despawn cycles so that the pool is warm. The benchmark repeats that same cycle without
 * stepping the host, so no frame work enters the timing. Cleanup disposes the host and removes the
 * folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>
/// One spawn and despawn of a pooled copy with three components (the pooled component and two behaviours)
/// in steady state: the copy is reused, nothing is searched and nothing is allocated.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(MedianConfig))]
public class CorePoolBenchmarks
{
    private HeadlessHost? _host;
    private string? _content;
    private Pool? _pool;
    private PoolObjectSpawnParams _spawn;

    public sealed class Spin : Behaviour
    {
        public float angle;

        protected override void Update() => angle += Time.DeltaTime;
    }

    public sealed class Flicker : Behaviour
    {
        public bool on;

        protected override void OnEnable() => on = true;

        protected override void OnDisable() => on = false;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(captureLog: false);
        // The GUID gives each run its own folder, so runs side by side cannot overwrite or delete
        // each other's files.
        _content = Path.Combine(Path.GetTempPath(), "velta-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_content);
        File.WriteAllText(Path.Combine(_content, "ManagedEntryCollection.json"), """{"resources": []}""");
        // The obj path must match the key passed to RegisterBuilder below, since that builder
        // supplies the template.
        File.WriteAllText(Path.Combine(_content, "Ember.json"), """{"obj": "Templates/Ember"}""");
        Resources.ContentRoot = _content;
        Resources.RegisterBuilder("Templates/Ember", static () =>
        {
            var go = GameObject.CreateTemplate("Ember");
            go.AddComponent<PoolObject>();
            go.AddComponent<Spin>();
            go.AddComponent<Flicker>();
            return go;
        });
        _pool = Pool.instance;
        _spawn = new PoolObjectSpawnParams(new AssetManagerRef("Ember"), Vector3.One, Quaternion.Identity, null, null, true, null);
        for (var i = 0; i < 10; i++)
        {
            // The host steps after each warm-up cycle, so work left for the next frame is finished
            // before timing starts.
            SpawnAndDespawn();
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (_content is not null)
        {
            Directory.Delete(_content, recursive: true);
        }
    }

    [Benchmark]
    public int SpawnAndDespawn()
    {
        var r = _pool!.Spawn<PoolObject>(_spawn);
        // Read while the copy is still spawned, so the result does not depend on what Despawn does
        // to it.
        var handle = r.handle;
        r.Despawn(false, true, true);
        return handle;
    }

    private sealed class MedianConfig : BenchmarkDotNet.Configs.ManualConfig
    {
        public MedianConfig() => AddColumn(StatisticColumn.Median);
    }
}
