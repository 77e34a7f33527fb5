/*
 * Guards the pool against garbage: once warmed up, spawning and despawning the same object must
 * not allocate a single managed byte. AddEmber registers a template with a PoolObject and two
 * small behaviours, so that the measured cycle also passes through components with their own
 * update, enable and disable hooks.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Core.Tests;

public sealed class PoolAllocationTests
{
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

    /// <summary>A template with the pooled component and two more, behind the indirection asset "Ember".</summary>
    internal static void AddEmber(CoreFixture f)
    {
        f.Write("ManagedEntryCollection", """{"resources": []}""");
        Resources.RegisterBuilder("Templates/Ember", static () =>
        {
            var go = GameObject.CreateTemplate("Ember");
            go.AddComponent<PoolObject>();
            go.AddComponent<Spin>();
            go.AddComponent<Flicker>();
            return go;
        });
        f.Write("Ember", """{"obj": "Templates/Ember"}""");
    }

    [Fact]
    public void ASteadySpawnAndDespawnCycleAllocatesNothing()
    {
        using var f = new CoreFixture();
        AddEmber(f);
        var ember = new AssetManagerRef("Ember");
        var pool = Pool.instance;
        var spawn = new PoolObjectSpawnParams(ember, System.Numerics.Vector3.One, System.Numerics.Quaternion.Identity, null, null, true, null);
        // Creating the first copy and other one-time setup may allocate, so these rounds take that
        // cost before the measurement starts.
        for (var i = 0; i < 10; i++)
        {
            var warm = pool.Spawn<PoolObject>(spawn);
            warm.Despawn(false, true, true);
            f.Host.Step();
        }

        // The counter covers only the current thread, so work on other threads cannot disturb the
        // exact zero expected below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            var r = pool.Spawn<PoolObject>(spawn);
            r.Despawn(false, true, true);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each despawn returns the object before the next spawn, so one copy serves all the
        // rounds.
        Assert.Equal(1, pool.GetPreseedCounts()[ember]);
    }
}
