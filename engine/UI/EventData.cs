/*
 * Defines the data passed with UI events, the handler interfaces components implement, and the
 * dispatch that joins them. EventSystem fills one long-lived data object per mouse button and
 * passes it to ExecuteEvents, which finds the live components implementing an interface and calls
 * them through a cached delegate. Execute addresses a single object, while ExecuteHierarchy climbs
 * the parents until one has a handler. As the data objects are reused from frame to frame, a
 * handler that needs values later must copy them instead of keeping the reference.
 */
using System.Numerics;

namespace Velta.Engine.UI;

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>What every event carries: the event system and whether a handler used it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    /// <summary>
    /// Stays set until Reset, so a reused event has to be reset before it is sent again. Setting it
    /// does not stop Execute from calling the remaining components.
    /// </summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;

    public GameObject? SelectedObject => EventSystem?.CurrentSelectedGameObject;
}

/// <summary>A keyboard move between selectables.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;

    public Vector2 MoveVector { get; set; }
}

/// <summary>A hit of the pointer raycast.</summary>
public struct RaycastResult
{
    /// <summary>
    /// The default value, with no object and no module, stands for no hit.
    /// </summary>
    public GameObject? GameObject;
    public Graphic? Graphic;
    public GraphicRaycaster? Module;
    /// <summary>
    /// Distance along the camera ray; 0 for overlay canvases, which are hit without a ray.
    /// </summary>
    public float Distance;
    /// <summary>
    /// Position in the sorted hit list, written by RaycastAll after sorting; 0 until then.
    /// </summary>
    public int Index;
    public int Depth;
    public int SortingOrder;
    public bool Overlay;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;

    public readonly bool IsValid => GameObject is not null && Module is not null;

    public void Clear() => this = default;
}

/// <summary>One pointer (the mouse, per button): where it is, what it hovers, presses and drags.</summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>
    /// The values double as indexes into the pointer array of EventSystem and as the button numbers
    /// passed to Input, so they must stay 0 to 2.
    /// </summary>
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public int PointerId { get; set; } = -1;

    public Vector2 Position { get; set; }

    /// <summary>
    /// Movement since the last processed frame; set to zero in the frame of a press, so a press
    /// alone cannot begin a drag.
    /// </summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public InputButton Button { get; set; }

    /// <summary>
    /// Innermost hovered object. EventSystem tracks hover on the left button's data only, so the
    /// other two pointers keep null here.
    /// </summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (a down or click handler).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit when pressed, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>
    /// Nearest IDragHandler at or above the pressed object, chosen at the press and kept until
    /// release even when the pointer leaves it.
    /// </summary>
    public GameObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Hovered objects, the entered one and its ancestors that got an enter.</summary>
    public List<GameObject> Hovered { get; } = [];

    /// <summary>
    /// Set by a press, and cleared on release or when a different object takes over the drag.
    /// </summary>
    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    /// <summary>
    /// The wheel is reported on the left button's data; the other pointers get zero.
    /// </summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>
    /// Turned back on by each press just before InitializePotentialDrag is sent. A handler can
    /// switch it off there to make the drag begin with the first movement.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool Dragging { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public bool IsScrolling => ScrollDelta.LengthSquared() > 0f;

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>
    /// Follows the canvas that was pressed, so a drag keeps its camera while the pointer is over
    /// other canvases. Null when the press hit nothing.
    /// </summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;
}

/// <summary>
/// Has no members; it serves as the constraint that keeps other types out of the ExecuteEvents
/// methods.
/// </summary>
public interface IEventSystemHandler
{
}

/// <summary>
/// Also sent to the ancestors of the hovered object, innermost first, up to the one that was
/// already hovered.
/// </summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>
/// Goes to the object that took the press, wherever the pointer is at release. It comes early when
/// another object takes over the drag.
/// </summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>
/// Needs the release to resolve to the same object that took the press. A child with only a down
/// handler takes the press itself, so its parent's click handler stays silent.
/// </summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>
/// Reaches only the object chosen for its IDragHandler, so a component elsewhere implementing this
/// interface alone is not called.
/// </summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}

/// <summary>
/// Sent while the event system still reports the old object as selected.
/// </summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}

/// <summary>
/// Sent each update before mouse and keyboard handling; calling Use on the event skips keyboard
/// navigation for that update.
/// </summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}

/// <summary>
/// Sent to the selected object alone, without climbing to its parents.
/// </summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}

public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}

public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}

/// <summary>
/// Sends events to handlers: every enabled component of an object implementing the handler, each call
/// guarded so one failing handler does not stop the others. The static handler functions keep sends free
/// of allocations.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// The casts assume the sender passes the matching data type. A wrong type throws inside the
    /// try block of Execute, so it is logged and the handler is not run.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, e) => h.OnUpdateSelected(e);
    public static readonly EventFunction<IMoveHandler> MoveHandler = static (h, e) => h.OnMove((AxisEventData)e);
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = static (h, e) => h.OnSubmit(e);
    public static readonly EventFunction<ICancelHandler> CancelHandler = static (h, e) => h.OnCancel(e);

    /// <summary>Calls the handler on every enabled component of <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }
        var any = false;
        // Components may be added or removed by a handler: walk by index against the live count.
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (c is not T handler || !IsLive(c))
            {
                continue;
            }
            // Set before the call, so a handler that throws still counts as found and
            // ExecuteHierarchy stops at its object.
            any = true;
            try
            {
                function(handler, eventData);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, c, typeof(T).Name);
            }
        }
        return any;
    }

    /// <summary>Sends to the nearest object at or above <paramref name="root"/> with a handler; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var t = root?.Transform;
        while (t is not null)
        {
            // The climb ends at the first object with a live handler, whether or not that handler
            // used the event.
            if (Execute(t.GameObject, eventData, function))
            {
                return t.GameObject;
            }
            t = t.Parent;
        }
        return null;
    }

    /// <summary>
    /// Looks at the components only; GetEventHandler adds the check that the object itself is
    /// active.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var n = go.ComponentCount;
        for (var i = 0; i < n; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is T && IsLive(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The nearest object at or above <paramref name="root"/> that handles <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        var t = root?.Transform;
        while (t is not null)
        {
            if (t.GameObject.ActiveInHierarchy && CanHandle<T>(t.GameObject))
            {
                return t.GameObject;
            }
            t = t.Parent;
        }
        return null;
    }

    /// <summary>
    /// Behaviours have to be active and enabled; other components have no such switch and only need
    /// to exist still.
    /// </summary>
    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;
}
