/*
 * Drives the scene loader frame by frame through a HeadlessHost and checks when scenes are built,
 * activated, announced and unloaded. Tests register a builder under a scene name, queue a load or
 * unload, then call Step or RunFrames, since queued work moves only as frames run. Probe
 * components write their Awake and OnDestroy calls to a shared list, which shows the order of
 * events and which objects never came to life. The remaining tests cover waiting routines, failing
 * builders, failing listeners and refused names.
 */
using System.Collections;

namespace Velta.Engine.Tests;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// Log is assigned only after AddComponent returns, so an Awake run inside that call would find
    /// null and record nothing. An "awake" entry therefore also shows that the scene's objects were
    /// woken later, on activation.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public List<string>? Log;

        protected override void Awake() => Log?.Add("awake " + Name);

        protected override void OnDestroy() => Log?.Add("destroy " + Name);
    }

    private static void AddProbe(string name, List<string> log)
    {
        // A builder's new objects join the scene being built, not the active one.
        var go = new GameObject(name);
        go.AddComponent<Probe>().Log = log;
    }

    /// <summary>
    /// Each yield ends one step of the build, so the work spreads over several frames and progress
    /// can be seen part-way.
    /// </summary>
    private static IEnumerable BuildInThreeSteps(List<string> log)
    {
        AddProbe("B1", log);
        yield return null;
        AddProbe("B2", log);
        yield return null;
        var hidden = new GameObject("B3");
        hidden.AddComponent<Probe>().Log = log;
        // Switched off before the scene is activated, so B3 never gets an Awake and no "awake B3"
        // is expected in the log.
        hidden.SetActive(false);
        yield return null;
    }

    [Fact]
    public void HeldLoadStopsAtNinetyPercentAndHoldsBackLaterOperationsUntilReleased()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        SceneLoader.Register("A", _ => AddProbe("InA", log));
        SceneLoader.RegisterStepped("B", _ => BuildInThreeSteps(log));

        Assert.True(SceneLoader.LoadScene("A", LoadSceneMode.Additive));
        host.Step();
        var a = Scenes.GetByName("A");
        Assert.NotNull(a);
        Assert.Contains("awake InA", log);
        var keeper = new GameObject("Keeper");
        Scenes.KeepAcrossLoads(keeper);

        var load = SceneLoader.LoadSceneAsync("B", LoadSceneMode.Additive)!;
        // This must be set before the first Step, or the load could run through to activation
        // before it is held.
        load.AllowSceneActivation = false;
        var progress = new List<float>();
        // Eight frames are more than the builder's three steps need, so by the end the load is
        // waiting at the hold and not still building.
        for (var i = 0; i < 8; i++)
        {
            host.Step();
            progress.Add(load.Progress);
        }
        // Comparing the list with its sorted copy proves that progress never falls from one frame
        // to the next.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[0] is > 0f and < 0.9f);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.False(SceneLoader.IsLoaded("B"));
        Assert.False(load.Scene!.IsLoaded);
        Assert.DoesNotContain(log, l => l.StartsWith("awake B", StringComparison.Ordinal));
        // Even a search that includes inactive objects must not find B1, because its scene is
        // built but not yet loaded.
        Assert.Null(GameObject.Find("B1", includeInactive: true));

        // Operations run in the order they were queued, so this unload waits behind the held load,
        // and scene A stays loaded however many frames pass.
        var unload = SceneLoader.UnloadSceneAsync("A")!;
        host.RunFrames(5);
        Assert.False(unload.IsDone);
        Assert.True(a.IsLoaded);

        load.AllowSceneActivation = true;
        // One frame is enough both to activate B and to run the unload waiting behind it.
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.True(unload.IsDone);
        Assert.False(a.IsLoaded);
        Assert.True(SceneLoader.IsLoaded("B"));
        // B's objects wake before InA is destroyed, matching the queue order. The filter drops the
        // entry made when A was loaded.
        Assert.Equal(["awake B1", "awake B2", "destroy InA"], log.Where(l => l != "awake InA"));
        Assert.True(EngineObject.IsAlive(keeper));
        Assert.NotNull(GameObject.Find("B3", includeInactive: true));
        // The three are B1, B2 and the inactive B3; InA is gone and the keeper has no Probe. The
        // default search leaves out B3, which gives 2.
        Assert.Equal(3, Scenes.FindAll<Probe>(includeInactive: true).Count);
        Assert.Equal(2, Scenes.FindAll<Probe>().Count);
    }

    private sealed class Waiter : Behaviour
    {
        public int ResumedAtFrame = -1;

        public IEnumerator WaitFor(SceneOperation op)
        {
            yield return op;
            ResumedAtFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void ARoutineWaitingOnALoadResumesOnceTheSceneIsActive()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        SceneLoader.RegisterStepped("B", _ => BuildInThreeSteps(log));
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        var op = SceneLoader.LoadSceneAsync("B", LoadSceneMode.Additive)!;
        waiter.StartRoutine(waiter.WaitFor(op));
        host.RunUntil(() => op.IsDone, 20);
        var doneAt = Time.FrameCount;
        host.Step();
        // The operation finishes during frame doneAt, and the waiting routine resumes in the frame
        // after it, not in the same one.
        Assert.Equal(doneAt + 1, waiter.ResumedAtFrame);
    }

    [Fact]
    public void SingleLoadReplacesEveryLoadedSceneButKeepsPersistentObjects()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        SceneLoader.Register("Menu", _ => AddProbe("InMenu", log));
        SceneLoader.Register("Level", _ => AddProbe("InLevel", log));
        var keeper = Scenes.FindOrCreatePersistent("SceneFlowRunner");
        SceneLoader.LoadScene("Menu", LoadSceneMode.Additive);
        host.Step();

        var notified = new List<string>();
        // Reading Scenes.Active inside the handler shows that the new scene is already the active
        // one when listeners hear of it.
        Scenes.SceneLoaded += s => notified.Add(s.Name + " active=" + Scenes.Active!.Name);
        SceneLoader.LoadScene("Level");
        // LoadScene has only queued the work here; the notification comes during the next Step.
        Assert.Empty(notified);
        host.Step();

        Assert.Equal(["Level active=Level"], notified);

        Assert.Equal(["Level"], Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("Level", Scenes.Active!.Name);
        Assert.Contains("destroy InMenu", log);
        Assert.True(EngineObject.IsAlive(keeper));
        Assert.Same(keeper, Scenes.FindOrCreatePersistent("SceneFlowRunner"));
    }

    [Fact]
    public void AThrowingSceneLoadedListenerIsLoggedAndTheLoadedSceneStays()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        SceneLoader.Register("Level", _ => AddProbe("InLevel", log));
        var later = 0;
        // This listener is added first on purpose: a plain multicast call would stop at its
        // exception, so later reaching 1 proves that each listener is called on its own.
        Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener failed");
        Scenes.SceneLoaded += _ => later++;

        var op = SceneLoader.LoadSceneAsync("Level")!;
        host.RunFrames(3);

        Assert.True(op.IsDone);
        Assert.Equal(0, SceneLoader.PendingOperationCount);
        Assert.True(SceneLoader.IsLoaded("Level"));
        Assert.Equal(["awake InLevel"], log);
        Assert.Equal(1, later);
        Assert.Contains(host.Log!.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("listener failed", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownSceneIsRefusedWithAnErrorNamingIt()
    {
        using var host = new HeadlessHost();
        Assert.Null(SceneLoader.LoadSceneAsync("Nowhere"));
        Assert.False(SceneLoader.LoadScene("Nowhere"));
        Assert.Null(SceneLoader.UnloadSceneAsync("Nowhere"));
        Assert.Contains(host.Log!.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void ABuilderThatFailsDropsItsSceneAndTheQueueGoesOn()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The object is added before the throw, so the test can tell that a half-built scene is
        // dropped whole and its probe never wakes.
        SceneLoader.Register("Broken", _ =>
        {
            AddProbe("Half", log);
            throw new InvalidOperationException("the house plan is missing");
        });
        SceneLoader.Register("Fine", _ => AddProbe("InFine", log));
        var broken = SceneLoader.LoadSceneAsync("Broken", LoadSceneMode.Additive)!;
        var fine = SceneLoader.LoadSceneAsync("Fine", LoadSceneMode.Additive)!;
        // A single frame deals with both loads: the failure completes its operation with Error
        // set, and the queue moves on to Fine at once.
        host.Step();

        Assert.True(broken.IsDone);
        Assert.False(SceneLoader.IsLoaded("Broken"));
        Assert.True(fine.IsDone);
        Assert.True(SceneLoader.IsLoaded("Fine"));
        Assert.DoesNotContain("awake Half", log);
        Assert.True(host.Log!.Contains("Building scene 'Broken'"));
        Assert.IsType<InvalidOperationException>(broken.Error);
        Assert.Null(fine.Error);
    }

    [Fact]
    public void A_build_failure_its_builder_already_logged_is_not_logged_again()
    {
        using var host = new HeadlessHost();
        // LoggedException marks a failure that has already been reported. The operation still
        // carries it in Error, but the log must stay empty.
        SceneLoader.Register("Reported", _ => throw new LoggedException("The house could not be built: house.json: P_Hall: no room"));
        var op = SceneLoader.LoadSceneAsync("Reported", LoadSceneMode.Additive)!;
        host.Step();

        Assert.True(op.IsDone);
        Assert.False(SceneLoader.IsLoaded("Reported"));
        Assert.Equal("The house could not be built: house.json: P_Hall: no room", op.Error!.Message);
        Assert.Empty(host.Log!.Entries);
    }

    [Fact]
    public void RegisteringANameTwiceIsAnError()
    {
        using var host = new HeadlessHost();
        SceneLoader.Register("Core", _ => { });
        Assert.Throws<ArgumentException>(() => SceneLoader.Register("Core", _ => { }));
        // The refused second registration must not add an entry, so the count stays 1 and index 0
        // is still "Core".
        Assert.Equal(1, SceneLoader.SceneCountInBuild);
        Assert.Equal("Core", SceneLoader.GetSceneNameByBuildIndex(0));
    }
}
