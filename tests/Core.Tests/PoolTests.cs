/*
 * Exercises pooled copies through their whole life: spawning, hooks, transitions, placement,
 * measured bounds, handles, despawning and destruction. A pool test opens a PoolContent fixture
 * with `using` before it touches Pool.instance, spawns a template, and then checks both the
 * returned PoolRef and the copy it points to. Handle 0 stands for no live spawn, so validity
 * checks and handle checks appear side by side. Hook order is read from the shared
 * RecordingPoolObject.Log, and several tests rely on handles and copy numbers starting at 1 in a
 * new fixture. The SetData tests need only a HeadlessHost, because they add their components
 * directly instead of spawning them.
 */
using System.Numerics;
using System.Reflection;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;
using static Velta.Core.Tests.PoolContent;

namespace Velta.Core.Tests;

public sealed class PoolTests
{
    /// <summary>
    /// Parked copies are handed out last in, first out: A goes back first and B second, so the next
    /// spawn gets B and the one after it gets A. The count stays at 2 after four spawns because
    /// reuse adds nothing to it.
    /// </summary>
    [Fact]
    public void TheLastDespawnedCopyIsTheFirstReused()
    {
        using var f = PoolContent.Create();
        var a = PoolContent.Spawn(Spark);
        var b = PoolContent.Spawn(Spark);
        // The copies are captured while both references are live, so that later spawns can be
        // compared with them by identity.
        var copyA = a.poolObject;
        var copyB = b.poolObject;
        a.Despawn(false, true, true);
        b.Despawn(false, true, true);

        Assert.Same(copyB, PoolContent.Spawn(Spark).poolObject);
        Assert.Same(copyA, PoolContent.Spawn(Spark).poolObject);
        Assert.Equal(["Spark(Clone)1", "Spark(Clone)2"], new[] { copyA!.Name, copyB!.Name });
        Assert.Equal(2, Pool.instance.GetPreseedCounts()[Spark]);
    }

    /// <summary>
    /// A spawn can fail after the copy already exists. The exception must reach the caller, yet the
    /// copy has to end up inactive with handle 0 and be usable by the next spawn.
    /// </summary>
    [Fact]
    public void ACopyWhoseSpawnHookThrowsGoesBackToThePoolAndTheErrorReachesTheCaller()
    {
        using var f = PoolContent.Create();
        FaultySpawnObject.Fail = true;
        Assert.Throws<InvalidOperationException>(() => PoolContent.Spawn(Faulty));
        // The search must include inactive objects, since the failed copy has been switched off.
        // Single also proves that the failed spawn made exactly one copy.
        var copy = Scenes.FindAll<FaultySpawnObject>(includeInactive: true).Single();

        // Parked, not left out with a live handle that nothing holds.
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Equal(0, copy.handle);

        // The switch is shared by the whole type, so it must be cleared first or this second spawn
        // would throw too. The final count of 1 shows that the copy was reused and not replaced.
        FaultySpawnObject.Fail = false;
        var again = PoolContent.Spawn(Faulty);
        Assert.Same(copy, again.poolObject);
        Assert.True(again.isValid);
        Assert.Equal(1, Pool.instance.GetPreseedCounts()[Faulty]);
    }

    /// <summary>
    /// With one copy parked, reuse receives the same object that held and elsewhere once pointed
    /// to. Validity therefore depends on the handle and not on the object: despawning through an
    /// outdated reference must not end the newer spawn.
    /// </summary>
    [Fact]
    public void AStaleReferenceIsNotLiveAndDespawningItIsHarmless()
    {
        using var f = PoolContent.Create();
        var held = PoolContent.Spawn(Spark);
        var elsewhere = held;
        held.Despawn(false, true, true);
        held.Despawn(false, true, true);
        var reuse = PoolContent.Spawn(Spark);

        Assert.False(held.isValid);
        Assert.Equal(0, held.handle);
        Assert.False(elsewhere.isValid);
        elsewhere.Despawn(false, true, true);
        Assert.True(reuse.isValid);
        Assert.True(reuse.hostObject!.ActiveSelf);
        // The lookup returns null for the outdated reference even though the object is live again
        // under reuse. Through the live reference the same copy can be fetched as its derived
        // type.
        Assert.Null(elsewhere.GetPoolObject<PoolObject>());
        Assert.Same(reuse.poolObject, reuse.GetPoolObject<RecordingPoolObject>());
    }

    /// <summary>
    /// The log splits into 3 + 5 + 1 + 5 entries. The first three prepare a new copy and occur
    /// once; the five from Cleanse to OnSpawn run on each of the two spawns, with OnDespawn between
    /// them. A new hook call in the spawn path changes this list.
    /// </summary>
    [Fact]
    public void ASpawnRunsTheHooksInOrderAndPreparesEachCopyOnce()
    {
        using var f = PoolContent.Create();
        var first = PoolContent.Spawn(Spark);
        first.Despawn(false, true, true);
        PoolContent.Spawn(Spark);

        Assert.Equal(
        [
            "OnPreseed Spark(Clone)1", "InitializeCleanser", "InitializeCleanserGenerated",
            "Cleanse", "CleanseGenerated", "PopulateTemplate", "PopulateTemplateGenerated", "OnSpawn",
            "OnDespawn",
            "Cleanse", "CleanseGenerated", "PopulateTemplate", "PopulateTemplateGenerated", "OnSpawn",
        ], RecordingPoolObject.Log);
    }

    /// <summary>
    /// After the first despawn, the test tries again through a second reference and then through
    /// the pool by handle. Neither may run the callbacks again, and the event has to come before
    /// the callback.
    /// </summary>
    [Fact]
    public void DespawnCallbacksAndTheDespawnEventFireOnce()
    {
        using var f = PoolContent.Create();
        var r = PoolContent.Spawn(Spark);
        var calls = new List<string>();
        r.poolObject!.Event_OnDespawn = () => calls.Add("event");
        r.poolObject.DespawnCallback = () => calls.Add("callback");
        var copy = r;
        r.Despawn(false, true, true);
        copy.Despawn(false, true, true);
        Pool.instance.Despawn(copy.handle, Spark);

        Assert.Equal(["event", "callback"], calls);
        // The only parked copy is the one that carried the two callbacks, so it is the one reused
        // here. The unchanged list shows that callbacks last for one spawn and don't leak into the
        // next user's despawn.
        var again = PoolContent.Spawn(Spark);
        again.Despawn(false, true, true);
        Assert.Equal(["event", "callback"], calls);
    }

    /// <summary>
    /// With a limit of 2 seconds, steps of 0.1 up to 1.9 leave the copy live, and another 0.3 takes
    /// it to about 2.2, past the limit. The ten extra frames would raise the counter above 1 if the
    /// expired timer ended the copy again.
    /// </summary>
    [Fact]
    public void AOneShotCopyEndsOnceWhenItsTimeIsUp()
    {
        using var f = PoolContent.Create();
        var r = PoolContent.Spawn(Spark);
        var copy = (RecordingPoolObject)r.poolObject!;
        copy.oneShot = true;
        copy.OneShotTime = 2f;
        var ends = 0;
        copy.Event_OnDespawn = () => ends++;

        f.Host.RunSeconds(1.9f, 0.1f);
        Assert.True(r.isValid);
        f.Host.RunSeconds(0.3f, 0.1f);
        Assert.False(r.isValid);
        f.Host.RunFrames(10);
        Assert.Equal(1, ends);
        Assert.Equal(PoolObject.PoolObjectState.Despawned, copy.state);
    }

    /// <summary>
    /// Despawn without arguments starts the exit transition and keeps the handle valid until it has
    /// played. A second call during the exit ends the copy at once, with no time stepped in
    /// between.
    /// </summary>
    [Fact]
    public void TransitionsPlayUnderRootAndASecondDespawnCutsTheExitShort()
    {
        using var f = PoolContent.Create();
        var r = PoolContent.Spawn(Fade);
        var copy = r.poolObject!;
        // The template's content sits one level deeper in the copy: copy, then Root, then Body.
        // Code that walks the children of a copy with transitions has to allow for that extra
        // level.
        Assert.NotNull(copy.root);
        Assert.Equal("Root", copy.root!.Name);
        Assert.Same(copy.Transform, copy.root.Transform.Parent);
        Assert.Equal("Body", copy.root.Transform.GetChild(0).GameObject.Name);
        Assert.Equal(PoolObject.PoolObjectState.TransitioningIn, copy.state);

        f.Host.RunSeconds(0.7f);
        Assert.Equal(PoolObject.PoolObjectState.Normal, copy.state);
        copy.Despawn();
        Assert.Equal(PoolObject.PoolObjectState.TransitioningOut, copy.state);
        Assert.True(r.isValid);
        f.Host.RunSeconds(0.7f);
        Assert.False(r.isValid);

        var second = PoolContent.Spawn(Fade);
        f.Host.RunSeconds(0.7f);
        second.poolObject!.Despawn();
        second.poolObject.Despawn();
        Assert.False(second.isValid);
        Assert.Equal(PoolObject.PoolObjectState.Despawned, second.poolObject.state);
    }

    /// <summary>
    /// Once the one-shot time is up, it stays up on each later frame. Those frames must not count
    /// as the second Despawn that cuts an exit short, so the copy is still valid three frames into
    /// the exit and ends only after it has played.
    /// </summary>
    [Fact]
    public void AOneShotCopyWithAnExitTransitionPlaysItToTheEnd()
    {
        using var f = PoolContent.Create();
        var r = PoolContent.Spawn(Fade);
        var copy = r.poolObject!;
        copy.oneShot = true;
        f.Host.RunSeconds(0.6f);
        Assert.Equal(PoolObject.PoolObjectState.TransitioningOut, copy.state);
        f.Host.RunFrames(3);
        Assert.True(r.isValid);
        f.Host.RunSeconds(0.6f);
        Assert.False(r.isValid);
    }

    /// <summary>
    /// Without a parent the copy hangs under the pool's own transform. The position given to a
    /// spawn is in world space: under a parent scaled by 2, world (1, 2, 3) becomes local (0.5, 1,
    /// 1.5). Spawning with a parent but no position gives local position zero and local scale one.
    /// </summary>
    [Fact]
    public void SpawnsPlaceTheCopyUnderItsParentOrThePool()
    {
        using var f = PoolContent.Create();
        var parent = new GameObject("Shelf");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var loose = PoolContent.Spawn(Spark);
        Assert.Same(Pool.instance.Transform, loose.transform!.Parent);
        Assert.Equal(new Vector3(1, 2, 3), loose.transform.Position);

        var kept = PoolContent.Spawn(Spark, parent.Transform);
        Assert.Same(parent.Transform, kept.transform!.Parent);
        Assert.Equal(new Vector3(0.5f, 1, 1.5f), kept.transform.LocalPosition);

        var atOrigin = PoolObject.Spawn(Spark, parent.Transform, null, null);
        Assert.Equal(Vector3.One, atOrigin.transform!.LocalScale);
        Assert.Equal(Vector3.Zero, atOrigin.transform.LocalPosition);
    }

    /// <summary>
    /// Both failures must happen before any bookkeeping. The empty counts show that no pool was
    /// registered, and handle 1 on the next good spawn shows that neither attempt used up a number.
    /// </summary>
    [Fact]
    public void AMissingTemplateFailsWithoutTakingAHandleOrAPool()
    {
        using var f = PoolContent.Create();
        Assert.Throws<AssetNotFoundException>(() => PoolContent.Spawn(new AssetManagerRef("Nothing")));
        Assert.Throws<AssetNotFoundException>(() => PoolContent.Spawn(Plain));
        Assert.Empty(Pool.instance.GetPreseedCounts());
        Assert.Equal(1, PoolContent.Spawn(Spark).handle);
    }

    /// <summary>
    /// A stub registers the pool for its asset, so the key is present with a count of 0, but the
    /// reference has handle 0 and no objects. SpawnOrStub gives handle 0 as well in this setup.
    /// </summary>
    [Fact]
    public void AStubMakesThePoolButNoCopy()
    {
        using var f = PoolContent.Create();
        var stub = PoolObject.Stub(Spark, Vector3.Zero, Quaternion.Identity, null, null, null);

        Assert.Equal(0, stub.handle);
        Assert.False(stub.isValid);
        Assert.Null(stub.hostObject);
        Assert.Null(stub.gameObject);
        Assert.Equal(0, Pool.instance.GetPreseedCounts()[Spark]);
        Assert.True(PoolObject.SpawnOrStub(Spark, Vector3.Zero, Quaternion.Identity, null, null, null).handle == 0);
        Assert.Null(stub.Extents);
    }

    /// <summary>
    /// Crate's box is centred at y 1 with half height 2, so it runs from y -1 to 3. Panel's centre
    /// and half size are equal, which describes a rectangle from (0, 0) to (80, 40).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> MeasuredTemplates => new()
    {
        // The collider of a child: its world box.
        { "Crate", new Vector3(0, 1, 0), new Vector3(1, 2, 3) },
        // The rectangle: the centre of its local rectangle, half its size change.
        { "Panel", new Vector3(40, 20, 0), new Vector3(40, 20, 0) },
    };

    /// <summary>
    /// The bounds have to come from the template itself: the count of 0 at the end confirms that no
    /// copy was made to measure them.
    /// </summary>
    [Theory]
    [MemberData(nameof(MeasuredTemplates))]
    public void AStubLearnsTheBoundsOfItsTemplateByItsExtentsType(string asset, Vector3 center, Vector3 halfExtents)
    {
        using var f = PoolContent.Create();
        var stub = PoolObject.Stub(new AssetManagerRef(asset), Vector3.Zero, Quaternion.Identity, null, null, null);

        var extents = stub.Extents!;
        Assert.Equal(center, extents.center);
        Assert.Equal(halfExtents, new Vector3(extents.x, extents.y, extents.z));
        Assert.Equal(0, Pool.instance.GetPreseedCounts()[new AssetManagerRef(asset)]);
    }

    /// <summary>
    /// Respawn has two outcomes. On a live reference it changes nothing and returns an empty one
    /// with handle 0; on a stale one it spawns again at the original position, updates the
    /// reference in place and returns one with the same new handle.
    /// </summary>
    [Fact]
    public void RespawnLeavesALiveCopyAloneAndRenewsAStaleOne()
    {
        using var f = PoolContent.Create();
        var r = PoolContent.Spawn(Spark);
        var live = r.Respawn();
        Assert.Equal(0, live.handle);
        Assert.Null(live.poolObject);
        Assert.True(r.isValid);

        // Read before the despawn, because despawning through r sets its handle to 0 and the later
        // comparison would then prove nothing.
        var oldHandle = r.handle;
        r.Despawn(false, true, true);
        var renewed = r.Respawn();
        Assert.True(r.isValid);
        Assert.NotEqual(oldHandle, r.handle);
        Assert.Equal(r.handle, renewed.handle);
        Assert.Equal(new Vector3(1, 2, 3), r.transform!.Position);
    }

    /// <summary>
    /// Numbering skips 0, which means no live spawn, and skips handles still in use. From
    /// int.MaxValue - 1 the next handle is int.MaxValue; the one after wraps to 1, which first
    /// still holds, so the result is 2.
    /// </summary>
    [Fact]
    public void HandlesWrapToOneAndNeverReissueALiveHandle()
    {
        using var f = PoolContent.Create();
        var pool = Pool.instance;
        // The counter is set by reflection because spawning up to the limit would take over two
        // billion calls. The field is looked up by its name as a string, so renaming it breaks
        // this test at run time and not at compile time.
        var counter = typeof(Pool).GetField("currentHandle", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var first = PoolContent.Spawn(Spark);
        Assert.Equal(1, first.handle);
        counter.SetValue(pool, int.MaxValue - 1);
        Assert.Equal(int.MaxValue, PoolContent.Spawn(Spark).handle);
        Assert.Equal(2, PoolContent.Spawn(Spark).handle);
    }

    /// <summary>
    /// The child is moved to (5, 5, 5) and switched off while the copy is in use. The next spawn of
    /// the same copy must bring back both the stored position and the active flag, or one user's
    /// changes would show up for the next.
    /// </summary>
    [Fact]
    public void ChildrenGoBackToTheirDefaultsOnEverySpawn()
    {
        using var f = PoolContent.Create();
        var r = PoolContent.Spawn(Spark);
        var copy = r.poolObject!;
        var glow = copy.Transform.GetChild(0);
        copy.children = [glow];
        copy.defaults = [new PoolObject.Default { activeSelf = true, localPosition = new Vector3(0, 1, 0), localRotation = Quaternion.Identity, localScale = Vector3.One }];
        glow.LocalPosition = new Vector3(5, 5, 5);
        glow.GameObject.SetActive(false);
        r.Despawn(false, true, true);

        var again = PoolContent.Spawn(Spark);
        Assert.Same(copy, again.poolObject);
        Assert.Equal(new Vector3(0, 1, 0), glow.LocalPosition);
        Assert.True(glow.GameObject.ActiveSelf);
    }

    // A parent rectangle whose lower-left anchor point lies away from its pivot, so a UI copy's anchored
    // position and its local position differ.
    private static RectTransform Frame()
    {
        var frame = new GameObject("Frame").AddComponent<RectTransform>();
        frame.SizeDelta = new Vector2(200, 100);
        return frame;
    }

    /// <summary>
    /// Both anchors at zero tie the rectangle to the lower-left corner of its parent, so its
    /// anchored position is measured from there and not from the parent's pivot.
    /// </summary>
    private static void AnchorBottomLeft(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
    }

    /// <summary>
    /// The x and y values go to the anchored position, which has no z. The NotEqual check guards
    /// against a version that writes the vector to the local position, which would look right
    /// whenever the anchor and the pivot coincide.
    /// </summary>
    [Fact]
    public void UiCopiesArePlacedByAnchoredPositionOnceSpawned()
    {
        using var f = PoolContent.Create();
        var frame = Frame();
        var r = PoolObject.Spawn(Panel, frame.Transform, null, null);
        var rect = r.hostObject!.GetComponent<RectTransform>()!;
        AnchorBottomLeft(rect);

        r.SetLocalOrAnchoredPosition(new Vector3(10, 20, 5));

        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
        Assert.NotEqual(new Vector3(10, 20, 5), rect.Transform.LocalPosition);
    }

    /// <summary>
    /// Here the copy arrives with its rectChildren already filled, and the defaults are the label's
    /// values from the template. Rotation and scale are not touched by the test; checking them
    /// shows that the reset writes the authored values and not identity and one.
    /// </summary>
    [Fact]
    public void RectChildrenGoBackToTheirAuthoredDefaultsOnEverySpawn()
    {
        using var f = PoolContent.Create();
        var frame = Frame();
        var r = PoolObject.Spawn(Panel, frame.Transform, null, null);
        var copy = r.poolObject!;
        var label = copy.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        Assert.Same(label, copy.rectChildren![0]);
        Assert.Equal(new Vector2(3, 4), label.AnchoredPosition);
        label.AnchoredPosition = new Vector2(50, 50);
        label.GameObject.SetActive(false);
        r.Despawn(false, true, true);

        var again = PoolObject.Spawn(Panel, frame.Transform, null, null);
        Assert.Same(copy, again.poolObject);
        Assert.Equal(new Vector2(3, 4), label.AnchoredPosition);
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal(LabelTurn, label.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), label.Transform.LocalScale);
    }

    public static TheoryData<object, string[]> SetDataCases => new()
    {
        // Both setters take a text; the object setter comes last in interface order, so it wins.
        { "hello", ["object hello"] },
        { 42, ["object 42"] },
    };

    /// <summary>
    /// The rule rests on the order in which reflection lists the interfaces, so that order is
    /// asserted first; if it changed, the test would fail there and not with a confusing call list.
    /// Two equal calls give the expected entry twice, and the null call adds nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(SetDataCases))]
    public void SetDataTakesTheLastMatchingSetterInInterfaceOrder(object value, string[] expected)
    {
        using var host = new HeadlessHost();
        var order = typeof(TextAndNumberObject).GetInterfaces();
        Assert.True(Array.IndexOf(order, typeof(ISetThing<string>)) < Array.IndexOf(order, typeof(ISetThing<object>)));
        var both = new GameObject("Both").AddComponent<TextAndNumberObject>();
        both.SetData(value);
        both.SetData(value);
        both.SetData(null);
        Assert.Equal([.. expected, .. expected], both.calls);
    }

    /// <summary>
    /// The text fits both the object setter and the string setter. In the derived type the string
    /// setter comes last in interface order, so it alone is called, the reverse of the result for
    /// TextAndNumberObject.
    /// </summary>
    [Fact]
    public void SetDataOfADerivedTypeTakesTheLastSetterAcrossItsBaseTypes()
    {
        using var host = new HeadlessHost();
        var order = typeof(DerivedSetterObject).GetInterfaces();
        Assert.True(Array.IndexOf(order, typeof(ISetThing<object>)) < Array.IndexOf(order, typeof(ISetThing<string>)));
        var derived = new GameObject("Derived").AddComponent<DerivedSetterObject>();
        derived.SetData("hi");
        Assert.Equal(["derived string hi"], derived.calls);
    }

    /// <summary>
    /// A value that fits no setter is dropped without an error, and a repeat of it is dropped too.
    /// The last line has no assertion: it passes as long as a type with no setter accepts the call
    /// without throwing.
    /// </summary>
    [Fact]
    public void SetDataWithOneSetterOrNoneThatFits()
    {
        using var host = new HeadlessHost();
        var one = new GameObject("One").AddComponent<StringOnlyObject>();
        one.SetData("x");
        one.SetData(3);
        one.SetData(3);
        Assert.Equal(["x"], one.calls);
        new GameObject("None").AddComponent<PoolObject>().SetData("ignored");
    }

    /// <summary>
    /// No frame is stepped between the call and the checks, so the base routine must finish within
    /// the call. Callers may therefore receive a result that is already done.
    /// </summary>
    [Fact]
    public void TheBaseAsynchronousDespawnCompletesBeforeItReturns()
    {
        using var f = PoolContent.Create();
        var r = PoolContent.Spawn(Spark);
        var result = r.poolObject!.AsyncDespawn();
        Assert.True(result.IsSuccess);
        Assert.False(r.isValid);
        Assert.False(r.poolObject.IsAsyncDespawning);
    }

    private sealed class SlowDespawn : PoolObject
    {
        /// <summary>
        /// The yield keeps the result open until the next frame. Without it the routine would
        /// finish inside AsyncDespawn, and the tests could not observe a pending despawn or
        /// interrupt one.
        /// </summary>
        protected override System.Collections.IEnumerator _AsyncDespawn(AsynchronousResult result_)
        {
            yield return null;
            result_.Succeed();
        }
    }

    /// <summary>
    /// A second request while one is pending gets the shared Failure object and does not disturb
    /// the first, which still succeeds after one step. Once that is done, a new request is no
    /// longer refused.
    /// </summary>
    [Fact]
    public void ASecondAsynchronousDespawnWhilePendingGetsTheSharedFailure()
    {
        using var f = PoolContent.Create();
        var slow = new GameObject("Slow").AddComponent<SlowDespawn>();
        var first = slow.AsyncDespawn();
        Assert.True(slow.IsAsyncDespawning);
        Assert.Same(AsynchronousResult.Failure, slow.AsyncDespawn());
        f.Host.Step();
        Assert.True(first.IsSuccess);
        Assert.NotSame(AsynchronousResult.Failure, slow.AsyncDespawn());
    }

    public static TheoryData<string> WaysBackToThePool => new() { "despawn", "kill", "handle", "pool kill" };

    /// <summary>
    /// The reference is passed by ref so that a despawn which updates it also updates the caller's
    /// variable. The handle route goes through the pool and leaves the reference out, and the
    /// default branch ends everything in the pool.
    /// </summary>
    private static void SendBack(ref PoolRef r, string way)
    {
        switch (way)
        {
            case "despawn":
                r.Despawn(false, true, true);
                break;
            case "kill":
                r.Kill();
                break;
            case "handle":
                Pool.instance.Despawn(r.handle, r.Asset);
                break;
            default:
                Pool.instance.Kill();
                break;
        }
    }

    /// <summary>
    /// Destroying the room takes the copy below it along while its handle is still registered. Each
    /// route back must release that handle without parking the dead object: two copies were made,
    /// yet the count is 1. Only the pool-wide kill may also end the other copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysBackToThePool))]
    public void ACopyDestroyedWhileSpawnedIsNeverParkedAndItsHandleIsReleased(string way)
    {
        using var f = PoolContent.Create();
        var room = new GameObject("Room");
        var gone = PoolContent.Spawn(Spark, room.Transform);
        var kept = PoolContent.Spawn(Spark);
        // Saved before SendBack, since a route that goes through the reference can clear the
        // handle kept in it.
        var handle = gone.handle;
        EngineObject.DestroyImmediate(room);

        SendBack(ref gone, way);

        Assert.False(Pool.instance.HandleIsValid(handle));
        Assert.Equal(1, Pool.instance.GetPreseedCounts()[Spark]);
        var next = PoolContent.Spawn(Spark);
        Assert.True(EngineObject.IsAlive(next.poolObject));
        Assert.True(next.hostObject!.ActiveSelf);
        Assert.Equal(way == "pool kill", !kept.isValid);
        Assert.Empty(f.Errors());
    }

    /// <summary>
    /// A parked copy can be destroyed from outside the pool. The next spawn must notice this and
    /// make a new copy, and the count of 1 shows that the dead one was taken off the total.
    /// </summary>
    [Fact]
    public void ACopyDestroyedWhileParkedIsDroppedInsteadOfReused()
    {
        using var f = PoolContent.Create();
        var r = PoolContent.Spawn(Spark);
        var copy = r.poolObject!;
        r.Despawn(false, true, true);
        EngineObject.DestroyImmediate(copy.GameObject);

        var next = PoolContent.Spawn(Spark);

        Assert.True(EngineObject.IsAlive(next.poolObject));
        Assert.NotSame(copy, next.poolObject);
        Assert.Equal(1, Pool.instance.GetPreseedCounts()[Spark]);
    }

    /// <summary>
    /// Deactivating the object stops its routine before the result is marked as succeeded. The
    /// result must still become done, or a caller waiting on it would wait forever, and the pending
    /// flag has to be cleared.
    /// </summary>
    [Fact]
    public void AnAsynchronousDespawnEndedByDeactivationFinishesWithoutSuccess()
    {
        using var f = PoolContent.Create();
        var slow = new GameObject("Slow").AddComponent<SlowDespawn>();
        var result = slow.AsyncDespawn();
        Assert.False(result.IsDone);

        slow.GameObject.SetActive(false);

        Assert.True(result.IsDone);
        Assert.False(result.IsSuccess);
        Assert.False(slow.IsAsyncDespawning);
    }

    public static TheoryData<bool> DespawnedCopies => new() { true, false };

    /// <summary>
    /// Runs with both values of the second Despawn argument, since a copy that is already despawned
    /// must refuse the request either way. The step gives a wrongly started routine time to
    /// succeed, which the checks would then catch.
    /// </summary>
    [Theory]
    [MemberData(nameof(DespawnedCopies))]
    public void AnAsynchronousDespawnOfADespawnedCopyEndsWithoutSuccess(bool deactivated)
    {
        using var f = PoolContent.Create();
        var r = PoolContent.Spawn(Spark);
        var copy = r.poolObject!;
        r.Despawn(false, deactivated, true);

        var result = copy.AsyncDespawn();
        f.Host.Step();

        Assert.True(result.IsDone);
        Assert.False(result.IsSuccess);
        Assert.False(copy.IsAsyncDespawning);
    }

    /// <summary>
    /// The order of the checks matters. Destroy takes effect when the frame is stepped, and the
    /// search for a Singletons object has to come before Pool.instance is read again, because that
    /// access builds a new pool on a new object.
    /// </summary>
    [Fact]
    public void DestroyingThePoolsHostReturnsItsCopiesWithoutStartingTheFrameworkAgain()
    {
        using var f = PoolContent.Create();
        var r = PoolContent.Spawn(Spark);
        var host = Pool.instance.GameObject;
        EngineObject.Destroy(host);
        f.Host.Step();

        Assert.False(EngineObject.IsAlive(r.poolObject));
        Assert.Contains("OnDespawn", RecordingPoolObject.Log);
        Assert.DoesNotContain(Scenes.Persistent.GetRootObjects(), g => g.Name == "Singletons" && !g.IsDestroyed);
        Assert.NotSame(host, Pool.instance.GameObject);
    }
}
