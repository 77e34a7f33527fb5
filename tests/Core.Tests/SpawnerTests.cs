/*
 * Checks how PoolObjectSpawner puts children under itself, which of them it still counts as its
 * own, and how it despawns them at once or over several frames. A test first calls Create, which
 * adds three templates to the shared pool content, and then Spawner, which builds a spawner on an
 * inactive object and enables it. It then drives the spawner and reads back Child, IsSpawned, the
 * state of the children and the logged errors. The fixture has to exist before a spawner is built,
 * because the template names are looked up in what it registered. Several tests call back into the
 * spawner or the pool from inside a despawn, where the order of steps matters most.
 */
using System.Collections;
using System.Numerics;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using static Velta.Core.Tests.PoolContent;

namespace Velta.Core.Tests;

/// <summary>A pooled object whose asynchronous despawn takes two frames.</summary>
public sealed class SlowDespawnObject : PoolObject
{
    /// <summary>
    /// The two yields keep the despawn unfinished long enough for a second request to arrive while
    /// it runs. Despawn comes before Succeed, so whoever waits for the result finds the object
    /// already in the Despawned state.
    /// </summary>
    protected override IEnumerator _AsyncDespawn(AsynchronousResult result_)
    {
        yield return null;
        yield return null;
        Despawn(false, true, true);
        result_.Succeed();
    }
}

public sealed class SpawnerTests
{
    /// <summary>
    /// The name has to equal the one given to f.Write in Create, as that entry leads to the
    /// template.
    /// </summary>
    private static readonly AssetManagerRef Slow = new("Slow");

    /// <summary>
    /// A template takes two matching steps: a builder registered under a resource path, and a
    /// written entry whose "obj" holds the same path. A reference such as Slow names the entry, not
    /// the path, so a new template needs both.
    /// </summary>
    private static CoreFixture Create()
    {
        var f = PoolContent.Create();
        Resources.RegisterBuilder("Templates/Slow", static () =>
        {
            var go = GameObject.CreateTemplate("Slow");
            go.AddComponent<SlowDespawnObject>();
            return go;
        });
        Resources.RegisterBuilder("Templates/Stretched", static () => RectTemplate("Stretched", Vector2.Zero, Vector2.One));
        Resources.RegisterBuilder("Templates/Pointed", static () => RectTemplate("Pointed", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)));
        f.Write("Slow", """{"obj": "Templates/Slow"}""");
        f.Write("Stretched", """{"obj": "Templates/Stretched"}""");
        f.Write("Pointed", """{"obj": "Templates/Pointed"}""");
        return f;
    }

    /// <summary>
    /// Size and position are deliberately not zero, so a spawn that leaves them alone can be told
    /// from one that resets them. The PoolObject makes the template one that can be pooled.
    /// </summary>
    private static GameObject RectTemplate(string name, Vector2 min, Vector2 max)
    {
        var go = GameObject.CreateTemplate(name);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = new Vector2(30, 20);
        rect.AnchoredPosition = new Vector2(7, 9);
        go.AddComponent<PoolObject>();
        return go;
    }

    // Configured before it is enabled, as an authored spawner is.
    private static PoolObjectSpawner Spawner(AssetManagerRef template, Vector3? scale = null)
    {
        var go = new GameObject("Spawner");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var s = go.AddComponent<PoolObjectSpawner>();
        s.ElementTemplate = template;
        // Without a scale the component keeps its own default ElementScale.
        if (scale is { } v)
        {
            s.ElementScale = v;
        }
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void ToggleSpawnsThenDespawnsAndTwoPlainSpawnsKeepBothOldestFirst()
    {
        using var f = Create();
        var s = Spawner(Spark, new Vector3(2, 2, 2));

        var first = s.Toggle();
        Assert.NotNull(first);
        Assert.True(s.IsSpawned);
        Assert.Same(s.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(2, 2, 2), first.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        // The second Toggle finds a child, despawns it and returns null, so null here means "now
        // empty" and not a failed spawn.
        Assert.Null(s.Toggle());
        Assert.False(s.IsSpawned);
        Assert.Equal(PoolObject.PoolObjectState.Despawned, ((PoolObject)first).state);

        var a = s.Spawn(false);
        var b = s.Spawn(false);
        Assert.NotSame(a, b);
        // Two children are alive now, and Child and GetChild give the older one. GetChild gives
        // null when asked for a type that no child has.
        Assert.Same(a, s.Child);
        Assert.Same(a, s.GetChild<RecordingPoolObject>());
        Assert.Null(s.GetChild<SlowDespawnObject>());
    }

    [Fact]
    public void DespawnReachesEveryChildEvenWhenOneDespawnsAnotherOrSpawnsAnew()
    {
        using var f = Create();
        var s = Spawner(Spark);
        var a = (PoolObject)s.Spawn(false)!;
        var b = (PoolObject)s.Spawn(false)!;
        var c = (PoolObject)s.Spawn(false)!;
        PoolObject? respawned = null;
        var despawned = new List<string>();
        b.Event_OnDespawn = () => despawned.Add("b");
        c.Event_OnDespawn = () => despawned.Add("c");
        // The first child's despawn despawns the second and asks the spawner for a new child, which the
        // pool may hand out as the second child's copy again.
        a.Event_OnDespawn = () =>
        {
            despawned.Add("a");
            b.Despawn();
            respawned = (PoolObject?)s.Spawn(false);
        };

        // Despawning a runs its callback in the middle of the walk: b goes down inside it and a
        // new child is spawned. The walk must still reach c, must not report b twice, and must
        // leave the new child alone, even if the pool reused b's copy for it.
        s.Despawn();

        Assert.Equal(["a", "b", "c"], despawned);
        Assert.Equal(PoolObject.PoolObjectState.Despawned, a.state);
        Assert.Equal(PoolObject.PoolObjectState.Despawned, c.state);
        Assert.NotNull(respawned);
        Assert.Same(respawned, s.Child);
        Assert.NotEqual(PoolObject.PoolObjectState.Despawned, respawned.state);
        // The child born during the first despawn belongs to the spawner like any other, so it
        // takes a second call to remove it.
        s.Despawn();
        Assert.False(s.IsSpawned);
        Assert.Equal(PoolObject.PoolObjectState.Despawned, respawned.state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChildDespawnedByOtherCodeIsNoLongerTheSpawnersEvenWhenHandedOutAgain(bool handedOutAgain)
    {
        using var f = Create();
        var s = Spawner(Spark);
        var child = (PoolObject)s.Spawn(false)!;

        child.Despawn();
        // This spawn goes straight to the pool, past the spawner, and gets the same copy back.
        // Being the same object is therefore not enough for the spawner to claim it.
        var other = handedOutAgain ? PoolContent.Spawn(Spark).GetPoolObject<PoolObject>() : null;

        if (handedOutAgain)
        {
            Assert.Same(child, other);
        }
        Assert.False(s.IsSpawned);
        Assert.Null(s.Child);
        Assert.Null(s.GetChild<PoolObject>());
        // The spawner has to leave the copy alone now. When it was handed out again it belongs to
        // someone else and stays Normal; otherwise it simply remains Despawned.
        s.Despawn();
        Assert.Equal(handedOutAgain ? PoolObject.PoolObjectState.Normal : PoolObject.PoolObjectState.Despawned, child.state);
    }

    [Fact]
    public void ASpawnerThatOnlyAddsDoesNotKeepTheChildrenItHadBefore()
    {
        using var f = Create();
        var s = Spawner(Spark);
        for (var i = 0; i < 1000; i++)
        {
            ((PoolObject)s.Spawn(false)!).Despawn();
        }
        // The spawner itself is never told to despawn, so the dead entries can only go while it
        // adds. If they stayed, the list would hold 1001 entries here instead of one.
        var kept = s.Spawn(false);

        Assert.Same(kept, s.Child);
        // Nothing a caller reaches shows the list's length, and only its length shows the leak.
        var listed = (System.Collections.IEnumerable)typeof(PoolObjectSpawner)
            .GetField("_children", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(s)!;
        Assert.Single(listed);
    }

    [Fact]
    public void ADespawnThatDespawnsTheSpawnerAgainIsHarmless()
    {
        using var f = Create();
        var s = Spawner(Spark);
        var a = (PoolObject)s.Spawn(false)!;
        var b = (PoolObject)s.Spawn(false)!;
        // The inner call runs while the outer one is still at the first child. Between them b must
        // end up despawned, with no exception from the list changing underneath.
        a.Event_OnDespawn = () => s.Despawn();

        s.Despawn();

        Assert.Equal(PoolObject.PoolObjectState.Despawned, b.state);
        Assert.False(s.IsSpawned);
    }

    /// <summary>
    /// "Stretched" has anchors 0 to 1 on both axes, so its size of 30 by 20 becomes 0 by 0.
    /// "Pointed" has equal anchors and keeps 30 by 20. The position (7, 9) goes to zero in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData("Stretched", 0f, 0f)]
    [InlineData("Pointed", 30f, 20f)]
    public void AChildRectangleIsResetAndKeepsSizeOnlyOnPointAnchoredAxes(string template, float w, float h)
    {
        using var f = Create();
        var s = Spawner(new AssetManagerRef(template));

        var rect = s.Spawn(true)!.HostObject.GetComponent<RectTransform>()!;

        Assert.Equal(new Vector2(w, h), rect.SizeDelta);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void AnInstantiatedTemplateWithoutAPooledComponentIsDestroyedWithAnError()
    {
        using var f = Create();
        var s = Spawner(Plain);
        // The way of spawning is already settled once the spawner is enabled, before the first
        // Spawn. This template leads to Instantiate, while Spark leads to PoolSpawn.
        Assert.Equal(PoolObjectSpawner._SpawningSystem.Instantiate, s._spawningSystem);

        Assert.Null(s.Spawn(false));
        // One step gives the destruction time to take effect before the scene is searched for the
        // copy.
        f.Host.Step();

        Assert.False(s.IsSpawned);
        Assert.Null(GameObject.Find("Plain(Clone)", true));
        Assert.Contains(f.Errors(), e => e.Contains("has no PoolObject component", StringComparison.Ordinal));
    }

    [Fact]
    public void ATypedSpawnOfTheWrongTypeLogsAndReturnsNoneButKeepsTheChild()
    {
        using var f = Create();
        var s = Spawner(Spark);

        // The type is compared only after the object has been spawned. A null result therefore
        // does not mean that nothing was spawned, and the child still has to be despawned.
        Assert.Null(s.Spawn<SlowDespawnObject>(false));

        Assert.True(s.IsSpawned);
        Assert.Contains("PoolObjectSpawner trying to return spawned object as a (" + typeof(SlowDespawnObject).FullName + "), but it is a (" +
            typeof(RecordingPoolObject).FullName + "). Returning NULL", f.Errors());
    }

    [Fact]
    public void AsyncDespawnWhileOneRunsReturnsTheRunningResult()
    {
        using var f = Create();
        var s = Spawner(Slow);
        var child = (PoolObject)s.Spawn(false)!;

        var first = s.AsyncDespawn();
        var second = s.AsyncDespawn();

        Assert.Same(first, second);
        Assert.False(first.IsDone);
        // The spawner lets go of its child as soon as the despawn begins, although the child needs
        // two more frames to finish.
        Assert.False(s.IsSpawned);
        Assert.True(f.StepUntil(() => first.IsDone));
        Assert.True(first.IsSuccess);
        Assert.Equal(PoolObject.PoolObjectState.Despawned, child.state);
        // A finished result is not handed out again: a later call gets a new one, even with no
        // child left.
        Assert.NotSame(first, s.AsyncDespawn());
    }

    [Fact]
    public void AutoSpawnInGameSpawnsOnEnable()
    {
        using var f = Create();
        var go = new GameObject("Auto");
        go.SetActive(false);
        var s = go.AddComponent<PoolObjectSpawner>();
        s.ElementTemplate = Spark;
        // The flag has to be set before the object is activated, because enabling is what triggers
        // the spawn; the test never calls Spawn itself.
        s._autoSpawnInGame = true;

        go.SetActive(true);

        Assert.Equal(PoolObjectSpawner._SpawningSystem.PoolSpawn, s._spawningSystem);
        Assert.True(s.IsSpawned);
    }
}
