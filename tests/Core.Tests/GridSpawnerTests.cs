/*
 * Checks how AdvancedObjectSpawner lays copies of templates out in columns and rows, hands them
 * back, and removes them. Tests that need a spawner open the PoolContent fixture first and keep it
 * until they end, then build the spawner through Grid, which turns auto-spawn off and fixes the
 * cell offsets. Expected positions come from At, which uses the same Col and Row vectors that Grid
 * writes into the settings. The noise and change-detection tests work on the property and settings
 * objects directly, without fixture or spawner.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using static Velta.Core.Tests.PoolContent;

namespace Velta.Core.Tests;

public sealed class GridSpawnerTests
{
    /// <summary>
    /// Columns run along X and rows along Y with different step lengths, so swapped axes give a
    /// wrong position: cell (2, 1) is at (20, 5, 0).
    /// </summary>
    private static readonly Vector3 Col = new(10, 0, 0);
    private static readonly Vector3 Row = new(0, 5, 0);

    private static AdvancedObjectSpawner Grid(int columns, int rows, AssetManagerRef? template = null)
    {
        var go = new GameObject("Grid");
        var s = go.AddComponent<AdvancedObjectSpawner>();
        s._autoSpawnInGame = false;
        s._elementPrefab = template ?? Spark;
        s.BasicSettings.ColumnCount = columns;
        s.BasicSettings.RowCount = rows;
        s.BasicSettings.ColumnOffset = Col;
        s.BasicSettings.RowOffset = Row;
        return s;
    }

    private static Vector3 At(int c, int r) => (c * Col) + (r * Row);

    [Fact]
    public void TheSimpleLayoutPutsListIndexKAtColumnKModCAndNormalOrderEndsWithIndexZero()
    {
        using var f = PoolContent.Create();
        var s = Grid(3, 2);

        s.Spawn(true);
        // With 3 columns, index 4 is column 4 % 3 = 1 and row 4 / 3 = 1; index 2 is still in row
        // 0, at column 2.
        var all = s.GetElementsAsArray<Transform>();

        Assert.Equal(6, all.Count);
        Assert.Equal(At(1, 1), all[4]!.LocalPosition);
        Assert.Equal(At(2, 0), all[2]!.LocalPosition);
        // Siblings stand in reverse of the list, so index 0 is the last child.
        Assert.Same(all[0], s.Transform.GetChild(s.Transform.ChildCount - 1));
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    [InlineData(4, 1)]
    [InlineData(1, 4)]
    public void TheGridAccessorFollowsTheLayoutsOnNonSquareGrids(int columns, int rows)
    {
        using var f = PoolContent.Create();
        var s = Grid(columns, rows);

        // No Spawn call precedes this, so the accessor has to fill the grid itself; every cell is
        // dereferenced below.
        var grid = s.GetElementsAsGrid<Transform>();

        Assert.Equal(columns, grid.Count);
        for (var c = 0; c < columns; c++)
        {
            Assert.Equal(rows, grid[c].Count);
            for (var r = 0; r < rows; r++)
            {
                Assert.Equal(At(c, r), grid[c][r]!.LocalPosition);
            }
        }
    }

    /// <summary>
    /// A dimension adds an index only when it has more than one element, column before row: 3 by 1
    /// gives "[2]", 2 by 2 gives "[1][0]", a single cell gives nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, 0, "[2]")]
    [InlineData(1, 1, 0, 0, "")]
    [InlineData(1, 3, 0, 2, "[2]")]
    [InlineData(2, 2, 1, 0, "[1][0]")]
    public void ArraySuffixes(int columns, int rows, int col, int row, string expected)
    {
        using var f = PoolContent.Create();
        Assert.Equal(expected, Grid(columns, rows)._GetArraySuffix(col, row));
    }

    [Fact]
    public void AListSpawnRepeatsTheLastTemplateAndAnEmptyListCreatesNothing()
    {
        using var f = PoolContent.Create();
        var s = Grid(2, 2);

        s.Spawn([], true);
        Assert.Equal(0, s.Transform.ChildCount);

        // Four cells share two templates: cell 0 takes Spark and cells 1 to 3 take Plain. Plain
        // has no RecordingPoolObject, so those entries come back null.
        s.Spawn([Spark, Plain], true);
        var pooled = s.GetElementsAsArray<RecordingPoolObject>();
        Assert.NotNull(pooled[0]);
        Assert.All(pooled.Skip(1), Assert.Null);
        Assert.Equal(4, s.Transform.ChildCount);
    }

    [Fact]
    public void DespawnAllPoolsPooledCopiesAndDestroysTheOthers()
    {
        using var f = PoolContent.Create();
        var s = Grid(2, 1);
        s.Spawn([Spark, Plain], true);
        var pooled = s.GetElementsAsArray<RecordingPoolObject>()[0]!;
        var plain = s.GetElementsAsArray<Transform>()[1]!.GameObject;

        s.DespawnAll();
        // Runs a frame so that a deferred destroy has been carried out before IsAlive is read.
        f.Host.Step();

        Assert.Equal(PoolObject.PoolObjectState.Despawned, pooled.state);
        Assert.False(EngineObject.IsAlive(plain));
    }

    [Fact]
    public void TheAdvancedLayoutWithoutBendsOrNoiseMatchesTheSimpleOne()
    {
        using var f = PoolContent.Create();
        var s = Grid(3, 2);
        s._useAdvancedDeforms = true;

        s.Spawn(true);
        var all = s.GetElementsAsArray<Transform>();

        for (var k = 0; k < all.Count; k++)
        {
            var expected = At(k % 3, k / 3);
            // The advanced path computes positions in floats, so a small distance is allowed
            // instead of exact equality.
            Assert.True(Vector3.Distance(expected, all[k]!.LocalPosition) < 1e-4f, "cell " + k + ": " + all[k]!.LocalPosition);
        }
    }

    [Fact]
    public void NoiseStaysInsideItsRange()
    {
        var p = new AdvancedObjectSpawner.ArrayElementProperties(Vector3.One, Vector3.One, Vector3.Zero);
        var rand = new Random(4);
        for (var i = 0; i < 200; i++)
        {
            // The range is per axis and symmetric around zero; Y is both switched off and given a
            // range of 0. The fixed seed makes the 200 rolls repeatable.
            var q = p.RerollPosition(rand, new Vector3(2, 0, 0.5f), true, false, true);
            Assert.InRange(q.positionNoise.X, -2f, 2f);
            Assert.Equal(0f, q.positionNoise.Y);
            Assert.InRange(q.positionNoise.Z, -0.5f, 0.5f);
            // The reroll returns a changed value and leaves the one it was called on untouched.
            Assert.Equal(Vector3.Zero, p.positionNoise);
        }
    }

    [Fact]
    public void ChangeDetectionRaisesRespawnForCountsAndRefreshForOffsets()
    {
        var s = new AdvancedObjectSpawner._BasicSettings();
        var events = new List<string>();
        s.Event_MustRespawn += () => events.Add("respawn");
        s.Event_TransformRefresh += () => events.Add("refresh");
        // The first Update sets the baseline; whatever it raises is dropped so that only later
        // changes are counted.
        s.Update();
        events.Clear();

        s.ColumnCount = 4;
        s.Update();
        s.RowOffset = new Vector3(0, 1, 0);
        s.Update();
        // Nothing changed since the previous Update, so this one must add no event.
        s.Update();

        Assert.Equal(["respawn", "refresh"], events);
    }
}
