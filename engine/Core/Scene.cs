namespace Velta.Engine;

/// <summary>
/// A set of root objects. A scene is live once its objects may wake; a held scene is built but not live
/// and does not count as loaded.
/// </summary>
public sealed class Scene
{
    private static int s_nextHandle;
    internal readonly List<GameObject> _roots = [];

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
        Handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string Name { get; }

    public int Handle { get; }

    public int BuildIndex { get; internal set; } = -1;

    public bool IsPersistent { get; }

    /// <summary>Objects in a live scene wake and step.</summary>
    public bool IsLive { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    /// <summary>Loaded and activated, not being unloaded.</summary>
    public bool IsLoaded => IsLive && !IsUnloaded;

    public bool IsValid => !IsUnloaded;

    public int RootCount => _roots.Count;

    /// <summary>Root objects in stable order, inactive included.</summary>
    public void GetRootObjects(List<GameObject> results)
    {
        results.Clear();
        foreach (var r in _roots)
        {
            if (!r.IsDestroyed)
            {
                results.Add(r);
            }
        }
    }

    public GameObject[] GetRootObjects()
    {
        var list = new List<GameObject>(_roots.Count);
        GetRootObjects(list);
        return [.. list];
    }

    public override string ToString() => Name;
}

/// <summary>
/// The loaded scenes, the active scene and the persistent pseudo-scene of objects kept across loads.
/// Loading by name builds on this registry.
/// </summary>
public static class Scenes
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly List<Scene> s_loaded = [];
    private static Scene? s_persistent;
    private static Scene? s_active;

    /// <summary>Raised after a scene became active (loaded and live).</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene? Active
    {
        get => s_active;
        set
        {
            if (value is null || value.IsPersistent || !value.IsLoaded)
            {
                throw new ArgumentException("Only a loaded scene can be the active scene.", nameof(value));
            }
            s_active = value;
        }
    }

    /// <summary>Loaded scenes in load order, the persistent pseudo-scene excluded.</summary>
    public static IReadOnlyList<Scene> Loaded => s_loaded;

    public static Scene Persistent
    {
        get
        {
            if (s_persistent is null)
            {
                s_persistent = new Scene(PersistentSceneName, persistent: true) { IsLive = true };
            }
            return s_persistent;
        }
    }

    // While a scene builder runs, objects it creates join the scene being built, not the active one.
    internal static Scene? s_building;

    internal static Scene SceneForNewObjects => s_building ?? s_active ?? CreateScene("Untitled");

    /// <summary>Creates an empty, live scene; the first one becomes active.</summary>
    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name, persistent: false) { IsLive = true };
        s_loaded.Add(scene);
        s_active ??= scene;
        return scene;
    }

    /// <summary>Creates a scene whose objects are built but do not wake until <see cref="Activate"/>.</summary>
    internal static Scene CreateHeldScene(string name) => new(name, persistent: false);

    internal static GameObject CreateObjectIn(Scene scene, string name) => new(name, scene);

    /// <summary>Makes a held scene live: its objects wake and enable, then it counts as loaded.</summary>
    internal static void Activate(Scene scene, bool makeActive = false)
    {
        if (scene.IsLive)
        {
            return;
        }
        scene.IsLive = true;
        s_loaded.Add(scene);
        if (makeActive)
        {
            // A single load's scene is active before its objects wake and before the loaded notification.
            s_active = scene;
        }
        s_active ??= scene;
        var roots = scene._roots.ToArray();
        foreach (var r in roots)
        {
            if (!r.IsDestroyed)
            {
                World.RefreshActive(r);
            }
        }
        World.NoteSceneLoaded();
        RaiseSceneLoaded(scene);
    }

    // Each listener runs on its own: one that throws must not stop the others or leave the load unfinished.
    private static void RaiseSceneLoaded(Scene scene)
    {
        if (SceneLoaded is not { } handlers)
        {
            return;
        }
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)d)(scene);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, d.Target as EngineObject, "Scene-loaded listener of '" + scene.Name + "'");
            }
        }
    }

    /// <summary>Destroys the scene's objects with their callbacks and forgets the scene.</summary>
    internal static void Unload(Scene scene)
    {
        if (scene.IsPersistent || scene.IsUnloaded)
        {
            return;
        }
        scene.IsUnloaded = true;
        var roots = scene._roots.ToArray();
        foreach (var r in roots)
        {
            World.DestroyNow(r);
        }
        scene._roots.Clear();
        s_loaded.Remove(scene);
        if (ReferenceEquals(s_active, scene))
        {
            s_active = s_loaded.Count > 0 ? s_loaded[0] : null;
        }
    }

    /// <summary>
    /// The persistent root object of that name, created (and kept across loads) when there is none.
    /// Services that must outlive every scene change live on such objects.
    /// </summary>
    public static GameObject FindOrCreatePersistent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var r in Persistent._roots)
        {
            if (!r.IsDestroyed && !r._pendingDestroy && r.Name == name)
            {
                return r;
            }
        }
        return new GameObject(name, Persistent);
    }

    public static Scene? GetByName(string name)
    {
        foreach (var s in s_loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>Moves a root object (or the root of the given object) into the persistent pseudo-scene.</summary>
    public static void KeepAcrossLoads(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (!ReferenceEquals(root, go))
        {
            EngineLog.Warning("Only root objects are kept across loads; keeping the root '" + root.Name + "'.", go);
        }
        if (root.Scene is { IsPersistent: true })
        {
            return;
        }
        root.Scene?._roots.Remove(root);
        root.SetSceneRecursive(Persistent);
        Persistent._roots.Add(root);
        if (!root.ActiveInHierarchy)
        {
            World.RefreshActive(root);
        }
    }

    /// <summary>Every scene whose objects take part in searches: loaded scenes, then the persistent one.</summary>
    internal static int SearchSceneCount => s_loaded.Count + (s_persistent is null ? 0 : 1);

    internal static Scene SearchScene(int i) => i < s_loaded.Count ? s_loaded[i] : s_persistent!;

    public static GameObject? FindObject(string name, bool includeInactive)
    {
        for (var i = 0; i < SearchSceneCount; i++)
        {
            foreach (var root in SearchScene(i)._roots)
            {
                var found = FindIn(root, name, includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
        {
            return null;
        }
        if (go.Name == name)
        {
            return go;
        }
        foreach (var c in go.Transform._children)
        {
            var found = FindIn(c.GameObject, name, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public static GameObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < SearchSceneCount; i++)
        {
            foreach (var root in SearchScene(i)._roots)
            {
                if (root.IsDestroyed || root.Name != rootName)
                {
                    continue;
                }
                if (slash < 0)
                {
                    return root;
                }
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t is not null)
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    /// <summary>First component of a type on an active object of the loaded scenes, in hierarchy order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < SearchSceneCount; i++)
        {
            foreach (var root in SearchScene(i)._roots)
            {
                if (root.IsDestroyed)
                {
                    continue;
                }
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Every component of a type in the loaded scenes, in hierarchy order.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var scratch = new List<T>();
        for (var i = 0; i < SearchSceneCount; i++)
        {
            foreach (var root in SearchScene(i)._roots)
            {
                if (root.IsDestroyed)
                {
                    continue;
                }
                root.GetComponentsInChildren(scratch, includeInactive);
                results.AddRange(scratch);
            }
        }
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    internal static void Reset()
    {
        s_loaded.Clear();
        s_persistent = null;
        s_active = null;
        s_building = null;
        SceneLoaded = null;
    }

    /// <summary>Every live object of every scene, persistent included (quit tears these down).</summary>
    internal static void CollectAllRoots(List<GameObject> results)
    {
        results.Clear();
        for (var i = 0; i < SearchSceneCount; i++)
        {
            foreach (var r in SearchScene(i)._roots)
            {
                if (!r.IsDestroyed)
                {
                    results.Add(r);
                }
            }
        }
    }
}
