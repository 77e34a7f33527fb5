using System.Collections;

namespace Velta.Engine;

public enum LoadSceneMode
{
    /// <summary>Every non-persistent scene is unloaded when the new one activates.</summary>
    Single,

    /// <summary>The new scene joins the loaded ones.</summary>
    Additive,
}

/// <summary>How hard background loads may compete with the frame. Stored for callers that read it back.</summary>
public enum BackgroundLoadingPriority
{
    Low,
    BelowNormal,
    Normal,
    High,
}

/// <summary>
/// A scene load or unload in the loader's queue. Routines can yield it. A load builds its scene over the
/// scene-operation steps of later frames; progress rises to 0.9 while building, stays there while activation
/// is held, and reaches 1 when the scene is live.
/// </summary>
public sealed class SceneOperation : IRoutineAwaitable
{
    internal readonly SceneLoader.Registration? _registration;
    internal readonly LoadSceneMode _mode;
    internal readonly bool _immediate;
    internal Scene? _scene;
    internal IEnumerator? _steps;
    internal bool _built;
    internal bool _moreSteps;
    internal int _stepCount;
    private float _progress;
    private bool _allowActivation = true;

    internal SceneOperation(SceneLoader.Registration registration, LoadSceneMode mode, bool immediate)
    {
        _registration = registration;
        _mode = mode;
        _immediate = immediate;
    }

    internal SceneOperation(Scene toUnload)
    {
        _scene = toUnload;
        IsUnload = true;
    }

    public bool IsUnload { get; }

    /// <summary>The scene being loaded (once its building began) or unloaded.</summary>
    public Scene? Scene => _scene;

    /// <summary>0..1, never falling: up to 0.9 while building, 1 when done.</summary>
    public float Progress => _progress;

    public bool IsDone { get; private set; }

    /// <summary>Why the build failed and the scene was dropped; null while it builds and once it is live.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>Queue order among waiting operations is fixed; this is kept for callers that set it.</summary>
    public int Priority { get; set; }

    /// <summary>
    /// False holds a built scene at progress 0.9: its objects do not wake, it does not count as loaded and
    /// every later scene operation waits behind it. Setting it back to true activates the scene at the next
    /// scene-operation step.
    /// </summary>
    public bool AllowSceneActivation
    {
        get => _allowActivation;
        set
        {
            if (IsUnload)
            {
                return;
            }
            _allowActivation = value;
        }
    }

    internal void RaiseProgress(float value)
    {
        if (value > _progress)
        {
            _progress = value;
        }
    }

    internal void Complete()
    {
        _progress = 1f;
        IsDone = true;
    }

    public override string ToString() =>
        (IsUnload ? "Unload " : "Load ") + (_scene?.Name ?? _registration?.Name ?? "?") + " (" + (IsDone ? "done" : _progress.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)) + ")";
}

/// <summary>
/// Scenes registered by name and built by code. Loads and unloads queue in call order and run in the
/// frame's scene-operation phase; a held load blocks the queue until its activation is allowed.
/// </summary>
public static class SceneLoader
{
    internal sealed class Registration(string name, int buildIndex, Func<Scene, IEnumerable?> build)
    {
        public string Name { get; } = name;

        public int BuildIndex { get; } = buildIndex;

        public Func<Scene, IEnumerable?> Build { get; } = build;
    }

    private static readonly List<Registration> s_registrations = [];
    private static readonly List<SceneOperation> s_queue = [];

    public static BackgroundLoadingPriority BackgroundLoadingPriority { get; set; } = BackgroundLoadingPriority.Normal;

    /// <summary>Registered scenes, in registration (build) order.</summary>
    public static int SceneCountInBuild => s_registrations.Count;

    public static string GetSceneNameByBuildIndex(int index) => s_registrations[index].Name;

    /// <summary>Operations waiting or under way, the held one included.</summary>
    public static int PendingOperationCount => s_queue.Count;

    /// <summary>Registers a scene built in one go.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Add(name, scene =>
        {
            build(scene);
            return null;
        });
    }

    /// <summary>
    /// Registers a scene built in steps: background loads run one step per frame. A step that yields a
    /// number from 0 to 1 reports how far the build has come.
    /// </summary>
    public static void RegisterStepped(string name, Func<Scene, IEnumerable> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Add(name, build);
    }

    private static void Add(string name, Func<Scene, IEnumerable?> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Find(name) is not null)
        {
            throw new ArgumentException("A scene named '" + name + "' is already registered.", nameof(name));
        }
        s_registrations.Add(new Registration(name, s_registrations.Count, build));
    }

    public static bool IsRegistered(string name) => Find(name) is not null;

    /// <summary>True when a loaded (activated) scene has that name.</summary>
    public static bool IsLoaded(string name) => Scenes.GetByName(name) is not null;

    /// <summary>Loads a scene in full at the next scene-operation step; false (and an error line) for an unknown name.</summary>
    public static bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(name, mode, immediate: true) is not null;

    /// <summary>Starts a background load; null (and an error line) for an unknown name.</summary>
    public static SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(name, mode, immediate: false);

    private static SceneOperation? Enqueue(string name, LoadSceneMode mode, bool immediate)
    {
        var registration = name is null ? null : Find(name);
        if (registration is null)
        {
            EngineLog.Error("Scene '" + name + "' cannot be loaded: no scene of that name is registered.");
            return null;
        }
        EnsureModule();
        var op = new SceneOperation(registration, mode, immediate);
        s_queue.Add(op);
        return op;
    }

    /// <summary>Unloads the loaded scene of that name; null when none is loaded.</summary>
    public static SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = name is null ? null : Scenes.GetByName(name);
        return scene is null ? null : UnloadSceneAsync(scene);
    }

    /// <summary>Unloads a loaded scene; null for the persistent scene or one already unloaded or not yet loaded.</summary>
    public static SceneOperation? UnloadSceneAsync(Scene scene)
    {
        if (scene is null || scene.IsPersistent || !scene.IsLoaded)
        {
            return null;
        }
        EnsureModule();
        var op = new SceneOperation(scene);
        s_queue.Add(op);
        return op;
    }

    /// <summary>Makes a loaded scene the one new objects join; false for any other scene.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (scene is null || scene.IsPersistent || !scene.IsLoaded)
        {
            return false;
        }
        Scenes.Active = scene;
        return true;
    }

    private static Registration? Find(string name)
    {
        foreach (var r in s_registrations)
        {
            if (r.Name == name)
            {
                return r;
            }
        }
        return null;
    }

    private static void EnsureModule()
    {
        if (World.GetModule<SceneLoaderModule>() is null)
        {
            World.AddModule(new SceneLoaderModule());
        }
    }

    /// <summary>One scene-operation step: runs queued operations in order until one has to wait.</summary>
    internal static void Process()
    {
        while (s_queue.Count > 0)
        {
            var op = s_queue[0];
            if (!op.IsUnload && !Advance(op))
            {
                return;
            }
            if (op.IsUnload)
            {
                if (op._scene is { IsUnloaded: false } scene)
                {
                    Scenes.Unload(scene);
                }
                op.Complete();
            }
            s_queue.RemoveAt(0);
        }
    }

    /// <summary>Builds and activates a load; false while it must wait for a later step.</summary>
    private static bool Advance(SceneOperation op)
    {
        if (!op._built)
        {
            if (op._scene is null)
            {
                var scene = Scenes.CreateHeldScene(op._registration!.Name);
                scene.BuildIndex = op._registration.BuildIndex;
                op._scene = scene;
                if (!RunBuild(op, static o => o._steps = o._registration!.Build(o._scene!)?.GetEnumerator()))
                {
                    return true;
                }
                op._built = op._steps is null;
            }
            while (!op._built)
            {
                if (!RunBuild(op, static o => o._moreSteps = o._steps!.MoveNext()))
                {
                    return true;
                }
                if (!op._moreSteps)
                {
                    op._built = true;
                    break;
                }
                op._stepCount++;
                op.RaiseProgress(op._steps!.Current is float f
                    ? 0.9f * Math.Clamp(f, 0f, 1f)
                    : 0.9f * (1f - (1f / (op._stepCount + 1))));
                if (!op._immediate)
                {
                    return false;
                }
            }
            op.RaiseProgress(0.9f);
        }
        if (!op.AllowSceneActivation)
        {
            return false;
        }
        var built = op._scene!;
        if (op._mode == LoadSceneMode.Single)
        {
            for (var i = Scenes.Loaded.Count - 1; i >= 0; i--)
            {
                Scenes.Unload(Scenes.Loaded[i]);
            }
        }
        Scenes.Activate(built, makeActive: op._mode == LoadSceneMode.Single);
        op.Complete();
        return true;
    }

    /// <summary>Runs builder code with new objects joining the scene being built; a failure drops the scene.</summary>
    // The steps are static lambdas over the operation: a lambda capturing it would allocate on every
    // call of Advance, so every frame a held load waits.
    private static bool RunBuild(SceneOperation op, Action<SceneOperation> step)
    {
        var scene = op._scene!;
        var previous = Scenes.s_building;
        Scenes.s_building = scene;
        try
        {
            step(op);
            return true;
        }
        catch (Exception e)
        {
            op.Error = e;
            if (e is not LoggedException)
            {
                EngineLog.Exception(e, null, "Building scene '" + scene.Name + "'");
            }
            Scenes.Unload(scene);
            op.Complete();
            return false;
        }
        finally
        {
            Scenes.s_building = previous;
        }
    }

    internal static void Reset()
    {
        s_registrations.Clear();
        s_queue.Clear();
        BackgroundLoadingPriority = BackgroundLoadingPriority.Normal;
    }

    private sealed class SceneLoaderModule : EngineModule
    {
        public override void SceneOperations()
        {
            if (s_queue.Count > 0)
            {
                Process();
            }
        }
    }
}
