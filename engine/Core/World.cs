using System.Collections;
using System.Collections.Concurrent;

namespace Velta.Engine;

/// <summary>Where the frame is. Components enabled from <see cref="Fixed"/> on first step in the next frame.</summary>
public enum FramePhase
{
    Idle,
    Input,
    Start,
    Fixed,
    Update,
    Routines,
    Late,
    Destroy,
    SceneOperations,
    Draw,
    EndOfFrame,
}

/// <summary>
/// A back-end or subsystem hooked into fixed points of the frame: input capture, collider sync, scene
/// operations and drawing. Modules run in the order they were added.
/// </summary>
public abstract class EngineModule
{
    /// <summary>Frame start, after clocks: poll input.</summary>
    public virtual void BeginFrame()
    {
    }

    /// <summary>After each fixed step (collider sync).</summary>
    public virtual void AfterFixedStep()
    {
    }

    /// <summary>Scene activations, unloads and loaded notifications.</summary>
    public virtual void SceneOperations()
    {
    }

    /// <summary>Cameras by depth, then canvases.</summary>
    public virtual void Draw()
    {
    }

    /// <summary>After the end-of-frame routines.</summary>
    public virtual void Present()
    {
    }

    /// <summary>Process-wide state is being reset (tests).</summary>
    public virtual void Reset()
    {
    }
}

/// <summary>
/// The frame loop and everything it schedules. One frame runs, in order: main-thread queue, clocks, input,
/// focus and pause; pending first-frame steps; fixed steps (accumulator of scaled time, at most
/// <see cref="MaxFixedStepsPerFrame"/>, backlog dropped); per-frame steps; due routines; late steps;
/// deferred destroys; scene operations; drawing; end-of-frame routines; present.
/// Inside each phase behaviours step by their type's execution order, then in the order they woke.
/// </summary>
public static class World
{
    public const int MaxFixedStepsPerFrame = 3;

    private static readonly PhaseList s_fixed = new();
    private static readonly PhaseList s_update = new();
    private static readonly PhaseList s_late = new();
    private static readonly List<Behaviour> s_awake = [];
    private static bool s_awakeNeedsCompact;
    private static List<Behaviour> s_pendingStart = [];
    private static List<Behaviour> s_pendingStartSwap = [];
    private static readonly List<Routine> s_routines = [];
    private static bool s_routinesNeedCompact;
    private static List<Routine> s_endOfFrame = [];
    private static List<Routine> s_endOfFrameSwap = [];
    private static readonly List<EngineObject> s_destroyQueue = [];
    private static readonly List<(EngineObject Obj, double At)> s_delayedDestroys = [];
    private static readonly List<EngineModule> s_modules = [];
    private static readonly ConcurrentQueue<Action> s_mainThreadQueue = new();
    private static readonly List<GameObject> s_scratchRoots = [];
    private static readonly List<Action> s_resetHooks = [];

    private static long s_registration;
    private static double s_lastClock;
    private static bool s_clockStarted;
    private static double s_fixedAccumulator;
    private static bool? s_pendingFocus;
    private static bool? s_pendingPause;

    private static IClock s_clock = new SystemClock();

    /// <summary>The clock frames read; the first frame after setting it measures from the moment it was set.</summary>
    public static IClock Clock
    {
        get => s_clock;
        set
        {
            s_clock = value;
            s_lastClock = value.Now;
            s_clockStarted = true;
        }
    }

    public static int FrameCount { get; private set; }

    public static FramePhase Phase { get; private set; }

    public static bool IsQuitting { get; private set; }

    public static bool QuitRequested { get; private set; }

    public static void AddModule(EngineModule module) => s_modules.Add(module);

    /// <summary>
    /// Registers a reset of process-wide state kept by a layer above the engine. Hooks survive
    /// <see cref="Reset"/> (unlike modules), run at its end, and are registered once each.
    /// </summary>
    public static void AddResetHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (s_resetHooks)
        {
            if (!s_resetHooks.Contains(hook))
            {
                s_resetHooks.Add(hook);
            }
        }
    }

    public static void RemoveModule(EngineModule module) => s_modules.Remove(module);

    public static T? GetModule<T>() where T : EngineModule
    {
        foreach (var m in s_modules)
        {
            if (m is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Runs an action on the main thread at the start of the next frame (safe from any thread).</summary>
    public static void PostToMainThread(Action action) => s_mainThreadQueue.Enqueue(action);

    internal static Scene SceneForNewObjects => Scenes.SceneForNewObjects;

    // ---- the frame ---------------------------------------------------------------------------

    public static void RunFrame()
    {
        FrameCount++;
        Phase = FramePhase.Input;
        AdvanceClocks();
        while (s_mainThreadQueue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, null, "Main-thread work");
            }
        }
        for (var mi = 0; mi < s_modules.Count; mi++)
        {
            Guard(s_modules[mi], static x => x.BeginFrame());
        }
        DeliverFocusAndPause();

        Phase = FramePhase.Start;
        RunPendingStarts();

        Phase = FramePhase.Fixed;
        RunFixedSteps();

        Phase = FramePhase.Update;
        s_update.Run(FrameCount, static b => b.CallUpdate(), "Update");

        Phase = FramePhase.Routines;
        RunRoutines();

        Phase = FramePhase.Late;
        s_late.Run(FrameCount, static b => b.CallLateUpdate(), "LateUpdate");

        Phase = FramePhase.Destroy;
        RunDestroys();

        Phase = FramePhase.SceneOperations;
        // By index: a module that a scene's activation adds (its audio, say) joins this pass.
        for (var mi = 0; mi < s_modules.Count; mi++)
        {
            Guard(s_modules[mi], static x => x.SceneOperations());
        }

        Phase = FramePhase.Draw;
        for (var mi = 0; mi < s_modules.Count; mi++)
        {
            Guard(s_modules[mi], static x => x.Draw());
        }

        Phase = FramePhase.EndOfFrame;
        RunEndOfFrame();
        for (var mi = 0; mi < s_modules.Count; mi++)
        {
            Guard(s_modules[mi], static x => x.Present());
        }
        CompactLists();
        Phase = FramePhase.Idle;
    }

    private static void Guard(EngineModule m, Action<EngineModule> step)
    {
        try
        {
            step(m);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, null, m.GetType().Name);
        }
    }

    private static void AdvanceClocks()
    {
        var now = Clock.Now;
        if (!s_clockStarted)
        {
            s_clockStarted = true;
            s_lastClock = now;
        }
        var unscaled = Math.Max(0.0, now - s_lastClock);
        s_lastClock = now;
        Time.s_unscaledDeltaTime = (float)unscaled;
        Time.s_unscaledTime += unscaled;
        var clamped = Math.Min(unscaled, Time.MaximumDeltaTime);
        var scaled = clamped * Time.TimeScale;
        Time.s_deltaTime = (float)scaled;
        Time.s_scaledTime += scaled;
        s_fixedAccumulator += scaled;
    }

    private static void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        var n = 0;
        while (s_fixedAccumulator >= step && n < MaxFixedStepsPerFrame)
        {
            s_fixedAccumulator -= step;
            Time.s_fixedTime += step;
            Time.s_inFixedStep = true;
            try
            {
                s_fixed.Run(FrameCount, static b => b.CallFixedUpdate(), "FixedUpdate");
            }
            finally
            {
                Time.s_inFixedStep = false;
            }
            for (var mi = 0; mi < s_modules.Count; mi++)
            {
                Guard(s_modules[mi], static x => x.AfterFixedStep());
            }
            n++;
        }
        if (s_fixedAccumulator >= step)
        {
            // A slow frame must not snowball: keep only the part of a step.
            s_fixedAccumulator %= step;
        }
    }

    private static void DeliverFocusAndPause()
    {
        // The capturing lambdas live in their own methods: captured locals here would allocate every frame.
        if (s_pendingFocus is { } focus)
        {
            s_pendingFocus = null;
            BroadcastFocus(focus);
        }
        if (s_pendingPause is { } pause)
        {
            s_pendingPause = null;
            BroadcastPause(pause);
        }
    }

    private static void BroadcastFocus(bool focus) => Broadcast(b => b.CallFocus(focus), "OnApplicationFocus");

    private static void BroadcastPause(bool pause) => Broadcast(b => b.CallPause(pause), "OnApplicationPause");

    private static void Broadcast(Action<Behaviour> call, string what)
    {
        var n = s_awake.Count;
        for (var i = 0; i < n; i++)
        {
            var b = s_awake[i];
            if (b.IsDestroyed || !b._woken)
            {
                continue;
            }
            Invoke(b, call, what);
        }
    }

    /// <summary>The window gained or lost focus; delivered at the next frame start.</summary>
    public static void NotifyFocus(bool focused) => s_pendingFocus = focused;

    /// <summary>The application was paused (minimised) or resumed; delivered at the next frame start.</summary>
    public static void NotifyPause(bool paused) => s_pendingPause = paused;

    internal static void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, b, b.GetType().Name + "." + what);
        }
    }

    // ---- lifecycle ---------------------------------------------------------------------------

    /// <summary>Applies an active-state change to an object and its subtree, running callbacks at once.</summary>
    internal static void RefreshActive(GameObject go)
    {
        var shouldBeActive = MayBeActive(go);
        if (shouldBeActive && !go._activeInHierarchy)
        {
            Activate(go);
        }
        else if (!shouldBeActive && go._activeInHierarchy)
        {
            Deactivate(go, forDestroy: false);
        }
    }

    /// <summary>Active itself, under an active parent (or a root of a live scene), and not being destroyed.</summary>
    private static bool MayBeActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        return go.ActiveSelf && !go.IsDestroyed && !go._destroying &&
            (parent is null ? go.Scene is { IsLive: true } : parent.GameObject._activeInHierarchy);
    }

    // The walks below go over copies of the component and child lists: a callback may destroy, add or
    // reparent any of them. Whatever left the object since the copy is skipped; whatever joined it was
    // activated or deactivated by its own add or reparent.

    private static void Activate(GameObject go)
    {
        if (!MayBeActive(go) || go._activeInHierarchy)
        {
            return;
        }
        go._activeInHierarchy = true;
        var components = Snapshot<Component>.Take(go._components);
        try
        {
            foreach (var c in components)
            {
                if (!go._activeInHierarchy)
                {
                    return; // a callback deactivated it again, and that disabled what had been enabled
                }
                if (ReferenceEquals(c._gameObject, go))
                {
                    WakeAndEnable(c);
                }
            }
        }
        finally
        {
            Snapshot<Component>.Release(components);
        }
        var children = Snapshot<Transform>.Take(go.Transform._children);
        try
        {
            foreach (var child in children)
            {
                if (!go._activeInHierarchy)
                {
                    return;
                }
                if (ReferenceEquals(child.Parent, go.Transform) && child.GameObject.ActiveSelf)
                {
                    Activate(child.GameObject);
                }
            }
        }
        finally
        {
            Snapshot<Transform>.Release(children);
        }
    }

    /// <summary>
    /// Disables a subtree. For a destroy it walks the whole subtree whatever its state, so components that
    /// an interrupted deactivation had not reached yet still hear OnDisable before OnDestroy.
    /// </summary>
    private static void Deactivate(GameObject go, bool forDestroy)
    {
        if (!go._activeInHierarchy && !forDestroy)
        {
            return;
        }
        go._activeInHierarchy = false;
        var components = Snapshot<Component>.Take(go._components);
        try
        {
            foreach (var c in components)
            {
                if (go._activeInHierarchy)
                {
                    return; // a callback activated it again, and that enabled what had been disabled
                }
                if (c is Behaviour b && ReferenceEquals(b._gameObject, go))
                {
                    StopAllRoutines(b);
                    if (!b.IsDestroyed)
                    {
                        DisableNow(b);
                    }
                }
            }
        }
        finally
        {
            Snapshot<Component>.Release(components);
        }
        var children = Snapshot<Transform>.Take(go.Transform._children);
        try
        {
            foreach (var child in children)
            {
                if (go._activeInHierarchy)
                {
                    return;
                }
                if (ReferenceEquals(child.Parent, go.Transform) && !child.GameObject.IsDestroyed)
                {
                    Deactivate(child.GameObject, forDestroy);
                }
            }
        }
        finally
        {
            Snapshot<Transform>.Release(children);
        }
    }

    /// <summary>Wake once, then enable when enabled; used on activation and when a component is added.</summary>
    internal static void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c is not Behaviour b)
        {
            c._woken = true;
            return;
        }
        if (!b._woken)
        {
            b._woken = true;
            b._typeInfo = BehaviourTypeInfo.For(b.GetType());
            b._registration = ++s_registration;
            s_awake.Add(b);
            if (b._typeInfo.HasFixedUpdate)
            {
                s_fixed.Add(b);
            }
            if (b._typeInfo.HasUpdate)
            {
                s_update.Add(b);
            }
            if (b._typeInfo.HasLateUpdate)
            {
                s_late.Add(b);
            }
            Invoke(b, static x => x.CallAwake(), "Awake");
        }
        if (b.Enabled && b.GameObject._activeInHierarchy && !b.IsDestroyed)
        {
            EnableNow(b);
        }
    }

    private static void EnableNow(Behaviour b)
    {
        // A companion added by an earlier component's wake was enabled inside its add call; the
        // activation loop reaching it afterwards must not enable it twice.
        if (b._enableCalled)
        {
            return;
        }
        b._enableCalled = true;
        Invoke(b, static x => x.CallOnEnable(), "OnEnable");
        if (!b._started)
        {
            if (!b._startQueued)
            {
                b._startQueued = true;
                s_pendingStart.Add(b);
            }
        }
        else
        {
            b._readyFrame = ReadyFrameForNow();
        }
    }

    /// <summary>A behaviour enabled now steps this frame only if the stepping phases have not begun.</summary>
    private static int ReadyFrameForNow() =>
        Phase is FramePhase.Input or FramePhase.Start ? FrameCount : FrameCount + 1;

    internal static void OnEnabledFlagChanged(Behaviour b)
    {
        if (!b._woken || !b.GameObject._activeInHierarchy || b.IsDestroyed)
        {
            return;
        }
        if (b.Enabled)
        {
            EnableNow(b);
        }
        else
        {
            DisableNow(b);
        }
    }

    /// <summary>OnDisable, only for a behaviour whose OnEnable ran since its last OnDisable.</summary>
    private static void DisableNow(Behaviour b)
    {
        if (!b._enableCalled)
        {
            return;
        }
        b._enableCalled = false;
        Invoke(b, static x => x.CallOnDisable(), "OnDisable");
    }

    private static void RunPendingStarts()
    {
        while (s_pendingStart.Count > 0)
        {
            (s_pendingStart, s_pendingStartSwap) = (s_pendingStartSwap, s_pendingStart);
            var batch = s_pendingStartSwap;
            SortByStepOrder(batch);
            for (var i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                b._startQueued = false;
                if (b._started || !b.IsActiveAndEnabled)
                {
                    continue;
                }
                b._started = true;
                b._readyFrame = FrameCount;
                if (b._typeInfo!.HasStart)
                {
                    Invoke(b, static x => x.CallStart(), "Start");
                }
            }
            batch.Clear();
        }
    }

    /// <summary>Insertion sort by (type order, wake order): batches are small and mostly in order already.</summary>
    private static void SortByStepOrder(List<Behaviour> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var b = list[i];
            var j = i - 1;
            while (j >= 0 && StepsAfter(list[j], b))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = b;
        }
    }

    private static bool StepsAfter(Behaviour a, Behaviour b)
    {
        var ao = a._typeInfo!.Order;
        var bo = b._typeInfo!.Order;
        return ao > bo || (ao == bo && a._registration > b._registration);
    }

    // ---- destroy -----------------------------------------------------------------------------

    internal static void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            s_delayedDestroys.Add((obj, Time.s_scaledTime + delay));
            return;
        }
        switch (obj)
        {
            case GameObject go:
                MarkPendingDestroy(go, destroying: false);
                break;
            case Transform t:
                EngineLog.Error("A transform cannot be destroyed on its own; destroy its object instead.", t.GameObject);
                return;
            case Component c:
                c._pendingDestroy = true;
                break;
        }
        s_destroyQueue.Add(obj);
    }

    /// <summary>Marks a subtree as going; <paramref name="destroying"/> also keeps it from activating again meanwhile.</summary>
    private static void MarkPendingDestroy(GameObject go, bool destroying)
    {
        go._pendingDestroy = true;
        go._destroying |= destroying;
        foreach (var c in go._components)
        {
            c._pendingDestroy = true;
        }
        foreach (var child in go.Transform._children)
        {
            MarkPendingDestroy(child.GameObject, destroying);
        }
    }

    private static void RunDestroys()
    {
        for (var i = s_delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.s_scaledTime >= s_delayedDestroys[i].At)
            {
                var obj = s_delayedDestroys[i].Obj;
                s_delayedDestroys.RemoveAt(i);
                ScheduleDestroy(obj, 0f);
            }
        }
        // Destroy callbacks may destroy more; those go in the same pass.
        for (var i = 0; i < s_destroyQueue.Count; i++)
        {
            DestroyNow(s_destroyQueue[i]);
        }
        s_destroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                EngineLog.Error("A transform cannot be destroyed on its own; destroy its object instead.", t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.MarkDestroyed();
                obj.OnDestroyedInternal();
                break;
        }
    }

    /// <summary>
    /// Every enabled component hears OnDisable, then every woken one OnDestroy, once each. A callback that
    /// destroys part of the tree (or all of it) at once finishes that part; this walk skips what is gone.
    /// </summary>
    private static void DestroyObject(GameObject go)
    {
        MarkPendingDestroy(go, destroying: true);
        Deactivate(go, forDestroy: true);
        if (go.IsDestroyed)
        {
            return;
        }
        CallOnDestroy(go);
        if (go.IsDestroyed)
        {
            return;
        }
        go.Transform.DetachForDestroy();
        MarkTreeDestroyed(go);
    }

    private static void CallOnDestroy(GameObject go)
    {
        var components = Snapshot<Component>.Take(go._components);
        try
        {
            foreach (var c in components)
            {
                if (c is Behaviour { _woken: true, IsDestroyed: false, _destroyCalled: false } b && ReferenceEquals(b._gameObject, go))
                {
                    StopAllRoutines(b);
                    b._destroyCalled = true;
                    Invoke(b, static x => x.CallOnDestroy(), "OnDestroy");
                }
            }
        }
        finally
        {
            Snapshot<Component>.Release(components);
        }
        var children = Snapshot<Transform>.Take(go.Transform._children);
        try
        {
            foreach (var child in children)
            {
                if (ReferenceEquals(child.Parent, go.Transform) && !child.GameObject.IsDestroyed)
                {
                    CallOnDestroy(child.GameObject);
                }
            }
        }
        finally
        {
            Snapshot<Transform>.Release(children);
        }
    }

    private static void MarkTreeDestroyed(GameObject go)
    {
        foreach (var c in go._components)
        {
            MarkComponentDestroyed(c);
        }
        foreach (var child in go.Transform._children)
        {
            MarkTreeDestroyed(child.GameObject);
        }
        if (!go.IsDestroyed)
        {
            go.MarkDestroyed();
            go.OnDestroyedInternal();
        }
    }

    private static void MarkComponentDestroyed(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        c.MarkDestroyed();
        if (c is Behaviour b && b._woken)
        {
            s_fixed.NoteRemoval();
            s_update.NoteRemoval();
            s_late.NoteRemoval();
            s_awakeNeedsCompact = true;
        }
        c.OnDestroyedInternal();
    }

    private static void DestroyComponent(Component c)
    {
        c._pendingDestroy = true;
        if (c is Behaviour b)
        {
            StopAllRoutines(b);
            DisableNow(b);
            if (b._woken && !b._destroyCalled)
            {
                b._destroyCalled = true;
                Invoke(b, static x => x.CallOnDestroy(), "OnDestroy");
            }
        }
        if (c.IsDestroyed)
        {
            return; // its own callback destroyed it already
        }
        c.GameObject.RemoveComponentInternal(c);
        MarkComponentDestroyed(c);
    }

    // ---- routines ----------------------------------------------------------------------------

    internal static Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject._activeInHierarchy)
        {
            EngineLog.Error("Routine could not start because the object '" + owner.Name + "' is inactive.", owner);
            routine.Finish();
            return routine;
        }
        (owner._routines ??= []).Add(routine);
        s_routines.Add(routine);
        routine.Step();
        return routine;
    }

    internal static void EndRoutine(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }
        routine.Finish();
        routine.Owner._routines?.Remove(routine);
        s_routinesNeedCompact = true;
    }

    internal static void StopRoutine(Routine routine) => EndRoutine(routine);

    internal static void StopAllRoutines(Behaviour b)
    {
        var list = b._routines;
        if (list is null || list.Count == 0)
        {
            return;
        }
        // Ending a routine runs its finally blocks, which may start or stop routines of this component.
        var running = Snapshot<Routine>.Take(list);
        list.Clear();
        try
        {
            for (var i = running.Count - 1; i >= 0; i--)
            {
                running[i].Finish();
            }
        }
        finally
        {
            Snapshot<Routine>.Release(running);
        }
        s_routinesNeedCompact = true;
    }

    internal static void QueueEndOfFrame(Routine r) => s_endOfFrame.Add(r);

    private static void RunRoutines()
    {
        var frame = FrameCount;
        // Routines started during the pass took their first step already; they wait for the next frame.
        var n = s_routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = s_routines[i];
            if (r.IsDone || r._wait == Routine.WaitKind.EndOfFrame || !r.IsReady(frame))
            {
                continue;
            }
            r.Step();
        }
    }

    private static void RunEndOfFrame()
    {
        (s_endOfFrame, s_endOfFrameSwap) = (s_endOfFrameSwap, s_endOfFrame);
        var batch = s_endOfFrameSwap;
        for (var i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!r.IsDone && r._wait == Routine.WaitKind.EndOfFrame)
            {
                r.Step();
            }
        }
        batch.Clear();
    }

    private static void CompactLists()
    {
        if (s_routinesNeedCompact)
        {
            s_routinesNeedCompact = false;
            s_routines.RemoveAll(static r => r.IsDone);
        }
        if (s_awakeNeedsCompact)
        {
            s_awakeNeedsCompact = false;
            s_awake.RemoveAll(static b => b.IsDestroyed);
        }
        s_fixed.Compact();
        s_update.Compact();
        s_late.Compact();
    }

    internal static int RoutineCount => s_routines.Count;

    // ---- scenes and quit ---------------------------------------------------------------------

    internal static void NoteSceneLoaded() => Time.s_sceneLoadTime = Time.s_scaledTime;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Quit callbacks on every live behaviour, then every object is destroyed with its callbacks.</summary>
    public static void Shutdown()
    {
        if (IsQuitting)
        {
            return;
        }
        IsQuitting = true;
        Broadcast(static b => b.CallQuit(), "OnApplicationQuit");
        Scenes.CollectAllRoots(s_scratchRoots);
        foreach (var root in s_scratchRoots)
        {
            DestroyNow(root);
        }
        s_scratchRoots.Clear();
    }

    /// <summary>Forgets every object, scene, module and clock state. Tests call this between cases.</summary>
    public static void Reset()
    {
        foreach (var m in s_modules)
        {
            m.Reset();
        }
        s_modules.Clear();
        s_fixed.Clear();
        s_update.Clear();
        s_late.Clear();
        s_awake.Clear();
        s_pendingStart.Clear();
        s_pendingStartSwap.Clear();
        s_routines.Clear();
        s_endOfFrame.Clear();
        s_endOfFrameSwap.Clear();
        s_destroyQueue.Clear();
        s_delayedDestroys.Clear();
        while (s_mainThreadQueue.TryDequeue(out _))
        {
        }
        s_registration = 0;
        s_fixedAccumulator = 0;
        s_pendingFocus = null;
        s_pendingPause = null;
        FrameCount = 0;
        Phase = FramePhase.Idle;
        IsQuitting = false;
        QuitRequested = false;
        Time.Reset();
        Clock = new SystemClock();
        Scenes.Reset();
        SceneLoader.Reset();
        Resources.Reset();
        Settings.Reset();
        Analytics.Reset();
        Platform.Reset();
        Input.ResetState();
        Physics.Reset();
        RenderWorld.Reset();
        EffectsWorld.Reset();
        UI.UiState.Reset();
        Action[] hooks;
        lock (s_resetHooks)
        {
            hooks = [.. s_resetHooks];
        }
        foreach (var hook in hooks)
        {
            hook();
        }
    }

    /// <summary>Behaviours of one phase, kept sorted by (type order, registration).</summary>
    private sealed class PhaseList
    {
        private readonly List<Behaviour> _items = [];
        private readonly List<Behaviour> _pending = [];
        private bool _running;
        private bool _needsCompact;

        public void Add(Behaviour b)
        {
            if (_running)
            {
                _pending.Add(b);
                return;
            }
            Insert(b);
        }

        private void Insert(Behaviour b)
        {
            int lo = 0, hi = _items.Count;
            var order = b._typeInfo!.Order;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                var m = _items[mid];
                var mo = m._typeInfo!.Order;
                if (mo < order || (mo == order && m._registration < b._registration))
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            _items.Insert(lo, b);
        }

        public void NoteRemoval() => _needsCompact = true;

        public void Run(int frame, Action<Behaviour> call, string what)
        {
            _running = true;
            try
            {
                var items = _items;
                for (var i = 0; i < items.Count; i++)
                {
                    var b = items[i];
                    if (b._started && b._readyFrame <= frame && !b._pendingDestroy && b.IsActiveAndEnabled)
                    {
                        try
                        {
                            call(b);
                        }
                        catch (Exception e)
                        {
                            EngineLog.Exception(e, b, b.GetType().Name + "." + what);
                        }
                    }
                }
            }
            finally
            {
                _running = false;
            }
            if (_pending.Count > 0)
            {
                foreach (var b in _pending)
                {
                    Insert(b);
                }
                _pending.Clear();
            }
        }

        public void Compact()
        {
            if (_needsCompact)
            {
                _needsCompact = false;
                _items.RemoveAll(static b => b.IsDestroyed);
            }
        }

        public void Clear()
        {
            _items.Clear();
            _pending.Clear();
            _needsCompact = false;
            _running = false;
        }

        public int Count => _items.Count;
    }
}
