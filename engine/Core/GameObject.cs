namespace Velta.Engine;

/// <summary>A scene object: a transform, ordered components, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _pendingDestroy;

    // An immediate destroy of this object (or an ancestor) is under way; it must not activate again.
    internal bool _destroying;
    private int _layer;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string? name = null) : this(name ?? "New Object", World.SceneForNewObjects)
    {
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components)
        {
            AddComponent(t);
        }
    }

    /// <summary>Creates an object in <paramref name="scene"/>, or outside every scene (a template) when null.</summary>
    internal GameObject(string name, Scene? scene) : base(name)
    {
        Transform = new Transform { _gameObject = this };
        _components.Add(Transform);
        Scene = scene;
        scene?._roots.Add(this);
        _activeInHierarchy = scene is { IsLive: true };
        Transform._woken = _activeInHierarchy;
    }

    /// <summary>An object outside every scene (templates): it never appears in searches and never wakes.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    /// <summary>Creates an object at the root of <paramref name="scene"/>; it wakes only when the scene is live.</summary>
    public static GameObject CreateIn(Scene scene, string name) => new(name, scene);

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be 0..31.");
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform._children)
        {
            c.GameObject.SetLayerRecursively(layer);
        }
    }

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    /// <summary>Sets the object's own active flag; enable and disable callbacks run before this returns.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        World.RefreshActive(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform._children)
        {
            c.GameObject.SetSceneRecursive(scene);
        }
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component of a run-time type; a type that is not a component gives null.</summary>
    public Component? AddComponent(Type type)
    {
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            return null;
        }
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(c);
        return c;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    private void Attach(Component c)
    {
        c._gameObject = this;
        _components.Add(c);
        if (_activeInHierarchy)
        {
            World.WakeAndEnable(c);
        }
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>First match on this object, then its descendants depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform._children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
        foreach (var child in Transform._children)
        {
            child.GameObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>First match on this object, then on each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy)
            {
                continue;
            }
            var found = go.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy)
            {
                continue;
            }
            foreach (var c in go._components)
            {
                if (c is T x && !c.IsDestroyed)
                {
                    results.Add(x);
                }
            }
        }
    }

    // ---- messages ----------------------------------------------------------------------------

    /// <summary>Calls the method of that name on every component, enabled or not; inactive objects receive nothing.</summary>
    public void SendMessage(string method, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        Messaging.Send(this, method, default(Messaging.NoArgument), options);

    public void SendMessage<T>(string method, T argument, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        Messaging.Send(this, method, argument, options);

    // ---- finding -----------------------------------------------------------------------------

    /// <summary>First object of that name in the loaded scenes, active ones only unless asked.</summary>
    public static GameObject? Find(string name, bool includeInactive = false) => Scenes.FindObject(name, includeInactive);

    /// <summary>An object by path from a root, "Canvas/Peek Stick".</summary>
    public static GameObject? FindByPath(string path) => Scenes.FindByPath(path);

    internal override void OnDestroyedInternal()
    {
    }
}
