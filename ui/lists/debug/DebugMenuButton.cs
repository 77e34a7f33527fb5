/*
 * Builds its own widgets in Awake and then acts as a view for one string. SetData fills the label,
 * SetClickEvent wires the action, and Despawn destroys the object instead of handing it back for
 * reuse, then raises Event_OnDespawn. The component lookups forward to the host GameObject, so
 * callers can work through the element interface alone.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// A code-built debug button that serves as a list element's view without a pool: it shows its data as a
/// label and runs its action on a left click.
/// </summary>
public class DebugMenuButton : Behaviour, IClickableDataElement
{
    public const string ObjectName = "MenuButton";

    [NonSerialized]
    protected string? _data;
    protected Action? _event;
    [NonSerialized]
    protected UIButton? _button;
    [NonSerialized]
    protected Text? _text;
    [NonSerialized]
    protected PoolObjectExtents? _extents;
    [NonSerialized]
    protected AsynchronousResult? _asyncDespawnRoutine;
    [NonSerialized]
    protected bool _hasInit;

    public virtual Action? Event_OnDespawn { get; set; }

    public string? Data => _data;

    [field: NonSerialized]
    public string Tooltip { get; set; } = string.Empty;

    /// <summary>
    /// False when there is no routine or its result is done. AsyncDespawn in this class finishes
    /// before it returns, so it leaves no routine pending.
    /// </summary>
    public bool IsAsyncDespawning => _asyncDespawnRoutine is { IsDone: false };

    public GameObject HostObject => GameObject;

    internal UIButton? Button => _button;

    internal Text? Label => _text;

    public PoolObjectExtents? Extents
    {
        get
        {
            // Measured on first read and then cached, as half sizes around zero: a 1024 by 32 rect
            // gives (512, 16, 0). After a resize, set the property to null to have it measured
            // again.
            if (_extents is null && GetComponent<RectTransform>() is { } rect)
            {
                var size = rect.Size;
                _extents = new PoolObjectExtents { Bounds = new PoolBounds { center = Vector3.Zero, extents = new Vector3(size.X / 2f, size.Y / 2f, 0f) } };
            }
            return _extents;
        }
        set => _extents = value;
    }

    protected override void Awake() => _Awake();

    protected virtual void _Awake()
    {
        var rect = GameObject.GetOrAddComponent<RectTransform>();
        // Anchors from (0, 0) to (1, 1) with no size delta make the element fill its parent, so
        // the list's slot sets the size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        _button = DebugMenu._CreateDefaultButton(Transform, Util.AnchorPreset.FullStretchXY);
        // Two units shorter than the element, which leaves a gap between stacked rows: a 32 unit
        // row gets a 30 unit button.
        _button.rectTransform!.SizeDelta = new Vector2(0f, -2f);
        _text = DebugMenu._CreateDefaultText(_button.Transform, Util.AnchorPreset.FullStretchXY, true);
        _Initialize();
    }

    protected virtual void _Initialize() => _hasInit = true;

    public virtual void SetData(string? data_)
    {
        // Null is kept as null in Data, while the label shows an empty string.
        _data = data_;
        if (EngineObject.IsAlive(_text))
        {
            _text.text = data_ ?? string.Empty;
        }
    }

    /// <summary>
    /// The argument is typed as string, so this binds to the string overload and does not call
    /// itself. Through this path null is stored as an empty string.
    /// </summary>
    public void SetData(object? data_) => SetData(data_?.ToString() ?? string.Empty);

    /// <summary>
    /// Tests the type without converting: string or object returns the text, while int on "5"
    /// returns 0.
    /// </summary>
    public T? GetData<T>() => _data is T t ? t : default;

    /// <summary>Binds the action to the left button, whichever button is named: right and middle clicks do nothing.</summary>
    public virtual void SetClickEvent(Action? event_, PointerButton inputButton_)
    {
        _event = event_;
        _button?.SetClickEvent(event_, PointerEventData.InputButton.Left);
    }

    public void SetTooltipHandler(ITooltipHandler? handler_)
    {
    }

    /// <summary>
    /// The work is complete on return, so a caller that waits on the result need not wait a frame.
    /// During a pending despawn it returns Failure and does not despawn again.
    /// </summary>
    public virtual IAsynchronousResult AsyncDespawn()
    {
        if (IsAsyncDespawning)
        {
            return AsynchronousResult.Failure;
        }
        Despawn();
        var done = new AsynchronousResult();
        done.Succeed();
        return done;
    }

    public virtual void Despawn()
    {
        if (EngineObject.IsAlive(this))
        {
            EngineObject.Destroy(GameObject);
        }
        // Raised on each call, even when the object was already gone, so handlers must cope with
        // being called more than once.
        Event_OnDespawn?.Invoke();
    }

    public new T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public new T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public new Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public Component? GetComponentInChildren(Type type)
    {
        // Inactive children are searched too, unlike the generic overload, which skips them by
        // default.
        foreach (var c in GameObject.GetComponentsInChildren<Component>(true))
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    public Component[] GetComponents(Type type)
    {
        var all = GameObject.GetComponents<Component>();
        // Matches derived types and interface implementations as well; with no match the array is
        // empty, not null.
        return Array.FindAll(all, type.IsInstanceOfType);
    }

    public Component[] GetComponentsInChildren(Type type)
    {
        var all = GameObject.GetComponentsInChildren<Component>(true);
        return Array.FindAll(all, type.IsInstanceOfType);
    }
}
