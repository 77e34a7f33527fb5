/*
 * Setup fills two dictionaries and a set with 256 keys each and keeps the dictionary keys in
 * arrays. The lookup benchmarks go through all 256 keys per call, so a reported time covers 256
 * lookups, not one. They return a sum or a count so that the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Olvane.SharedCore;

namespace Velta.Bench;

/// <summary>The foundation's hot paths: keyed lookups through the shared comparer, tuple keys and list comparison.</summary>
[MemoryDiagnoser]
public class FoundationBenchmarks
{
    private readonly Dictionary<ManagedEntryRef, int> _byEntry = new(EquatableComparer<ManagedEntryRef>.Default);
    private readonly Dictionary<AssetManagerRef, int> _byAsset = new(EquatableComparer<AssetManagerRef>.Default);
    private readonly HashSet<KeyTuple<int, int, int>> _cells = [];
    private readonly List<int> _listA = [1, 2, 2, 3, 4, 5, 6, 7];
    /// <summary>
    /// The same values as _listA in reverse, including the repeated 2, so the lists match only when
    /// order is ignored and duplicates are counted.
    /// </summary>
    private readonly List<int> _listB = [7, 6, 5, 4, 3, 2, 2, 1];
    private ManagedEntryRef[] _entryKeys = [];
    private AssetManagerRef[] _assetKeys = [];

    [GlobalSetup]
    public void Setup()
    {
        _entryKeys = new ManagedEntryRef[256];
        _assetKeys = new AssetManagerRef[256];
        for (var i = 0; i < 256; i++)
        {
            _entryKeys[i] = new ManagedEntryRef(i + 1, "Entry" + i);
            _byEntry[_entryKeys[i]] = i;
            _assetKeys[i] = new AssetManagerRef("Fx/Asset" + i);
            _byAsset[_assetKeys[i]] = i;
            // Index 37 becomes (5, 2, 37); the third part alone already makes each key unique.
            _cells.Add(KeyTuple.Create(i % 16, i / 16, i));
        }
    }

    [Benchmark]
    public int EntryRefLookups()
    {
        var sum = 0;
        foreach (var key in _entryKeys)
        {
            // The indexer throws on a missing key, so a broken comparer fails the run; a full pass
            // sums 0 to 255, which is 32,640.
            sum += _byEntry[key];
        }
        return sum;
    }

    [Benchmark]
    public int AssetRefLookups()
    {
        var sum = 0;
        foreach (var key in _assetKeys)
        {
            sum += _byAsset[key];
        }
        return sum;
    }

    [Benchmark]
    public int TupleKeyLookups()
    {
        var found = 0;
        for (var i = 0; i < 256; i++)
        {
            // Keys are built afresh here, so the time includes creating the tuple as well as
            // hashing and comparing it.
            found += _cells.Contains(KeyTuple.Create(i % 16, i / 16, i)) ? 1 : 0;
        }
        return found;
    }

    [Benchmark]
    public bool UnorderedListCompare() =>
        ArrayUtil.CompareLists(false, false, EquatableComparer<int>.Default, _listA, _listB);
}
