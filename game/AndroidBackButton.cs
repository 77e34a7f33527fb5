using Velta.Engine;

namespace Velta.Game;

/// <summary>
/// The one receiver of the back key (Escape on the desktop). Whoever owns the current screen clears the
/// bound actions and binds its own; a scene change clears nothing.
/// </summary>
public sealed class AndroidBackButton : Behaviour
{
    public const string ObjectName = "AndroidBackButton";

    private static AndroidBackButton? _instance;
    private Action? _onButtonDown;

    static AndroidBackButton() => World.AddResetHook(static () => _instance = null);

    /// <summary>Where a back key exists: Android, and the desktop, whose Escape key stands in for it.</summary>
    public static bool IsSupported =>
        Platform.Current.Kind == PlatformKind.Android || Platform.Current.Kind == PlatformKind.Desktop;

    public static AndroidBackButton instance
    {
        get
        {
            if (!IsSupported)
            {
                Console.Error.WriteLine("Requesting AndroidBackButton on non android device. Will instantiate now but won't work.");
            }
            if (!IsAlive(_instance) || _instance.GameObject.IsDestroyed)
            {
                var go = Scenes.FindOrCreatePersistent(ObjectName);
                _instance = go.GetOrAddComponent<AndroidBackButton>();
            }
            return _instance;
        }
    }

    /// <summary>The bound actions, called in binding order; field-like events swap their list atomically.</summary>
    public event Action? OnButtonDown
    {
        add
        {
            Action? seen;
            var current = _onButtonDown;
            do
            {
                seen = current;
                current = Interlocked.CompareExchange(ref _onButtonDown, (Action?)Delegate.Combine(seen, value), seen);
            }
            while (!ReferenceEquals(current, seen));
        }
        remove
        {
            Action? seen;
            var current = _onButtonDown;
            do
            {
                seen = current;
                current = Interlocked.CompareExchange(ref _onButtonDown, (Action?)Delegate.Remove(seen, value), seen);
            }
            while (!ReferenceEquals(current, seen));
        }
    }

    public bool HasActions => _onButtonDown is not null;

    public void ClearAll() => Interlocked.Exchange(ref _onButtonDown, null);

    protected override void Update()
    {
        if (IsSupported && Input.GetKeyDown(KeyCode.Escape))
        {
            _onButtonDown?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
