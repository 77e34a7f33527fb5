/*
 * Setup fills one store and prepares a reference to each entry in scattered order; the benchmark
 * then resolves one reference per call and moves a cursor on, so building keys and entries stays
 * outside the timing.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using Olvane.Core;
using Olvane.SharedCore;

namespace Velta.Bench;

/// <summary>A typed lookup by reference in a store of 10,000 entries: one table probe, nothing allocated.</summary>
[MemoryDiagnoser]
[Config(typeof(MedianConfig))]
public class CoreEntryStoreBenchmarks
{
    private const int EntryCount = 10_000;
    private EntryManagerProcessor? _store;
    private ManagedEntryRef[] _refs = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _store = new EntryManagerProcessor();
        var entries = new List<ComponentLifestyleEntry>(EntryCount);
        for (var i = 1; i <= EntryCount; i++)
        {
            entries.Add(new ComponentLifestyleEntry { id = i * 7, internalName = "Entry " + i, gameobjectName = "Host" });
        }
        _store.AddRange(entries);
        _refs = new ManagedEntryRef[EntryCount];
        for (var i = 0; i < EntryCount; i++)
        {
            // 7919 shares no factor with 10,000, so the indexes visit each entry once, out of
            // insertion order: 0, 7919, 5838 and so on.
            _refs[i] = new ManagedEntryRef(entries[(i * 7919) % EntryCount].id, null);
        }
    }

    [Benchmark]
    public ComponentLifestyleEntry GetByReference()
    {
        var r = _refs[_next];
        // Wraps by comparison instead of a remainder, which keeps the cursor's own cost small.
        _next = _next + 1 == EntryCount ? 0 : _next + 1;
        return _store!.Get<ComponentLifestyleEntry>(r);
    }

    private sealed class MedianConfig : BenchmarkDotNet.Configs.ManualConfig
    {
        public MedianConfig() => AddColumn(StatisticColumn.Median);
    }
}
