using System.Collections;

namespace Velta.Engine;

/// <summary>Something attached to a scene object. Its name is the object's name.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;
    internal bool _woken;
    internal bool _pendingDestroy;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set => GameObject.Name = value;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);

    public void SendMessage(string method, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        GameObject.SendMessage(method, options);

    public void SendMessage<T>(string method, T argument, SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        GameObject.SendMessage(method, argument, options);

    internal virtual bool IsActiveAndEnabledInternal => _gameObject is { } go && go._activeInHierarchy && !IsDestroyed;
}

/// <summary>
/// A component with an enabled flag. Scripted components override the callbacks they need; only
/// overridden steps are scheduled.
/// </summary>
public class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _started;
    internal bool _startQueued;

    // Set once OnEnable was called and until the matching OnDisable: a component that never heard
    // OnEnable (it turned itself off, or its object was deactivated, before its turn) hears no OnDisable.
    internal bool _enableCalled;

    // OnDestroy ran: a destroy that a callback started inside another must not call it twice.
    internal bool _destroyCalled;
    internal int _readyFrame;
    internal long _registration;
    internal BehaviourTypeInfo? _typeInfo;
    internal List<Routine>? _routines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            ThrowIfDestroyed();
            _enabled = value;
            World.OnEnabledFlagChanged(this);
        }
    }

    /// <summary>Enabled, awake, on an active object and not being destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && _woken && !_pendingDestroy && !IsDestroyed && _gameObject is { _activeInHierarchy: true };

    internal override bool IsActiveAndEnabledInternal => IsActiveAndEnabled;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallPause(bool paused) => OnApplicationPause(paused);

    internal void CallFocus(bool focused) => OnApplicationFocus(focused);

    internal void CallQuit() => OnApplicationQuit();

    /// <summary>Runs the routine at once up to its first wait; it resumes once per frame after the per-frame steps.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.StartRoutine(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            World.StopRoutine(routine);
        }
    }

    public void StopAllRoutines() => World.StopAllRoutines(this);
}

public enum SendMessageOptions
{
    DontRequireReceiver,
    RequireReceiver,
}
