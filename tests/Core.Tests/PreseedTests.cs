/*
 * Checks how PreseedManager makes pooled copies ahead of time. A test fills the runtime list with
 * AddRuntimePreseed and calls RuntimePreseed, or writes a snapshot and calls Preseed, then steps
 * frames until the manager reports an end. IsPreseeding tells whether work is going on, while
 * IsPreseeded is set only when the run completes, so the failure test has to wait on the first.
 * The results are read from the pool's counts, the copies under the pool's object and the logged
 * errors.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using static Velta.Core.Tests.PoolContent;

namespace Velta.Core.Tests;

public sealed class PreseedTests
{
    /// <summary>
    /// An asset whose pool doesn't exist yet counts as 0. The polling below needs this, because it
    /// asks before the template has loaded.
    /// </summary>
    private static int Copies(AssetManagerRef asset) => Pool.instance.GetPreseedCounts().GetValueOrDefault(asset);

    /// <summary>
    /// Preseeding prepares copies without using them, so neither OnSpawn nor OnDespawn may run,
    /// while RefreshAssets runs once for each of the three copies.
    /// </summary>
    [Fact]
    public void OneCopyPerFrameIsParkedThenReturnedWithoutItsDespawnHook()
    {
        using var f = PoolContent.Create();
        var preseed = PreseedManager.instance;
        preseed.AddRuntimePreseed(Spark, 3);
        preseed.RuntimePreseed();
        Assert.True(preseed.IsPreseeding);

        var counts = new List<int>();
        Assert.True(f.StepUntil(() =>
        {
            // The condition also records one count on each check, which turns the wait into a
            // timeline. Leading zeros are dropped later, so the number of frames spent loading
            // doesn't affect the result.
            counts.Add(Copies(Spark));
            return preseed.IsPreseeded;
        }));

        Assert.True(preseed.IsPreseeded);
        Assert.False(preseed.IsPreseeding);
        // After the load: one new copy a frame, one more frame, then all go back (the count keeps them).
        var growth = counts.SkipWhile(c => c == 0).ToList();
        Assert.Equal([1, 2, 3, 3, 3], growth);
        Assert.DoesNotContain("OnDespawn", RecordingPoolObject.Log);
        Assert.DoesNotContain("OnSpawn", RecordingPoolObject.Log);
        Assert.Equal(3, RecordingPoolObject.Log.Count(l => l == "RefreshAssets"));

        // Three spawns must use up exactly the three prepared copies. The names are compared in
        // sorted order because the order of reuse isn't the point here, and the unchanged count
        // shows that no fourth copy was made.
        var names = new HashSet<string>();
        for (var i = 0; i < 3; i++)
        {
            var r = PoolContent.Spawn(Spark);
            names.Add(r.hostObject!.Name);
            Assert.False(r.poolObject!.preseeding);
        }
        Assert.Equal(["Spark(Clone)1", "Spark(Clone)2", "Spark(Clone)3"], names.Order());
        Assert.Equal(3, Copies(Spark));
    }

    /// <summary>
    /// Waiting for a count of 2, and not for the end of the run, catches the copies while they are
    /// still held at their parking places. The second lies 10 units further along each axis than
    /// the first: -10000, then -9990.
    /// </summary>
    [Fact]
    public void CopiesAreParkedFarApartWhileTheyExist()
    {
        using var f = PoolContent.Create();
        var preseed = PreseedManager.instance;
        preseed.AddRuntimePreseed(Spark, 2);
        preseed.RuntimePreseed();
        Assert.True(f.StepUntil(() => Copies(Spark) == 2));
        var parked = new List<System.Numerics.Vector3>();
        foreach (var t in Pool.instance.GameObject.GetComponentsInChildren<RecordingPoolObject>(true))
        {
            parked.Add(t.Transform.Position);
        }
        Assert.Contains(new System.Numerics.Vector3(-10000f), parked);
        Assert.Contains(new System.Numerics.Vector3(-9990f), parked);
    }

    /// <summary>
    /// Spark comes last, so its one copy proves that the run went on past both bad entries. Only
    /// Plain leaves an error; the unknown reference is passed over without one.
    /// </summary>
    [Fact]
    public void ABadTemplateIsLoggedAndSkippedAndPreseedingStillEnds()
    {
        using var f = PoolContent.Create();
        var preseed = PreseedManager.instance;
        preseed.AddRuntimePreseed(new AssetManagerRef("Missing"), 2);
        preseed.AddRuntimePreseed(Plain, 2);
        preseed.AddRuntimePreseed(Spark, 1);
        preseed.RuntimePreseed();

        Assert.True(f.StepUntil(() => preseed.IsPreseeded));
        Assert.Equal(1, Copies(Spark));
        var error = Assert.Single(f.Errors());
        Assert.Contains("PreseedManager: skipped " + Plain, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Adding 3 and then 1 for the same asset keeps 3, so a later and smaller request can't reduce
    /// an earlier one. A count of 0 stays in the list, as the dump shows for Fade, but makes no
    /// copy.
    /// </summary>
    [Fact]
    public void TheRuntimeListKeepsTheLargerCountAndIgnoresEmptyReferences()
    {
        using var f = PoolContent.Create();
        var preseed = PreseedManager.instance;
        preseed.AddRuntimePreseed(Spark, 3);
        preseed.AddRuntimePreseed(Spark, 1);
        preseed.AddRuntimePreseed(new AssetManagerRef(""), 5);
        preseed.AddRuntimePreseed(Fade, 0);
        Assert.Equal("Runtime Preseed:\nSpark: 3\nFade: 0\n", preseed.DumpRuntimePreseed());

        preseed.RuntimePreseed();
        Assert.True(f.StepUntil(() => preseed.IsPreseeded));
        Assert.Equal(3, Copies(Spark));
        Assert.Equal(0, Copies(Fade));
    }

    /// <summary>
    /// With no options written there is nothing to load, yet the manager still doesn't report
    /// completion inside the call. Code that waits for IsPreseeded must allow at least one frame.
    /// </summary>
    [Fact]
    public void WithoutASnapshotPreseedingEndsAfterOneFrame()
    {
        using var f = PoolContent.Create();
        var preseed = PreseedManager.instance;
        preseed.Preseed();
        Assert.False(preseed.IsPreseeded);
        f.Host.Step();
        Assert.True(preseed.IsPreseeded);
    }

    /// <summary>
    /// The options name the snapshot, and the snapshot pairs each reference with a number of
    /// copies. Both are written before Preseed is called, so the run finds them.
    /// </summary>
    [Fact]
    public void TheSnapshotIsReadFromThePreseedOptions()
    {
        using var f = PoolContent.Create();
        f.Write("Preseed/Snapshot", """{"preseedInfo": [{"reference": {"name": "Spark", "uuid": null, "type": null}, "numberOfPreseeds": 2}]}""");
        f.Write("Preseed/PreseedOptions", """{"snapshot": "Preseed/Snapshot"}""");
        var preseed = PreseedManager.instance;
        preseed.Preseed();
        Assert.True(f.StepUntil(() => preseed.IsPreseeded));
        Assert.Equal(2, Copies(Spark));
    }

    /// <summary>A pooled object whose asset refresh fails, as a broken hook of a game template would.</summary>
    public sealed class BrittlePoolObject : PoolObject
    {
        public override void RefreshAssets() => throw new InvalidOperationException("texture lost");
    }

    /// <summary>
    /// The two Spark copies come first, so they are already parked when the refresh of Brittle
    /// throws. The manager must still give them back, inactive and with handle 0, and must stop
    /// without claiming success.
    /// </summary>
    [Fact]
    public void AnUnexpectedFailureReturnsWhatWasParkedAndIsNotReportedAsPreseeded()
    {
        using var f = PoolContent.Create();
        // The builder supplies the template from code under a resource path, and the JSON written
        // below makes the reference Brittle point to that path.
        Resources.RegisterBuilder("Templates/Brittle", static () =>
        {
            var go = GameObject.CreateTemplate("Brittle");
            go.AddComponent<BrittlePoolObject>();
            return go;
        });
        f.Write("Brittle", """{"obj": "Templates/Brittle"}""");
        var preseed = PreseedManager.instance;
        preseed.AddRuntimePreseed(Spark, 2);
        preseed.AddRuntimePreseed(new AssetManagerRef("Brittle"), 1);
        preseed.RuntimePreseed();

        Assert.True(f.StepUntil(() => !preseed.IsPreseeding));

        Assert.False(preseed.IsPreseeded);
        var sparks = Pool.instance.GameObject.GetComponentsInChildren<RecordingPoolObject>(true);
        Assert.Equal(2, sparks.Length);
        Assert.All(sparks, s => Assert.Equal(0, s.handle));
        Assert.All(sparks, s => Assert.False(s.GameObject.ActiveSelf));
        var error = Assert.Single(f.Errors());
        Assert.Contains("PreseedManager: preseeding failed", error, StringComparison.Ordinal);
        Assert.Contains("texture lost", error, StringComparison.Ordinal);
    }
}
