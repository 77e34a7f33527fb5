/*
 * Converts mouse and keyboard state into UI events once per update, for the event system enabled
 * last. Update refreshes the canvases, notifies the selected object, handles the mouse and then
 * the navigation keys. For the mouse, RaycastAll gathers hits from the enabled GraphicRaycasters
 * and sorts them, and the top hit drives press, hover and drag for each button in turn. The state
 * that spans frames sits in the three pointer objects, the selection and the key repeat fields,
 * and handlers are reached through ExecuteEvents.
 */
using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>
/// Hit-tests the graphics of its canvas under the pointer. Overlay canvases hit in screen pixels; camera and
/// world canvases through their camera, skipping graphics seen from behind when asked.
/// </summary>
public sealed class GraphicRaycaster : UIBehaviour
{
    public enum BlockingObjects
    {
        None,
        TwoD,
        ThreeD,
        All,
    }

    /// <summary>
    /// Enabled raycasters in the order they were enabled; RaycastAll goes through this list, and
    /// disabling a raycaster takes it out.
    /// </summary>
    private static readonly List<GraphicRaycaster> s_all = [];

    [field: Cloned]
    public bool IgnoreReversedGraphics { get; set; } = true;

    [field: Cloned]
    public BlockingObjects BlockingObjectsMode { get; set; } = BlockingObjects.None;

    public Canvas? Canvas => GetComponent<Canvas>();

    public Camera? EventCamera => Canvas?.EventCamera;

    internal static List<GraphicRaycaster> All => s_all;

    protected override void OnEnable()
    {
        if (!s_all.Contains(this))
        {
            s_all.Add(this);
        }
    }

    protected override void OnDisable() => s_all.Remove(this);

    /// <summary>Appends this canvas's hits at the pointer to <paramref name="results"/>, unsorted.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled)
        {
            return;
        }
        // A nested canvas without its own sorting draws into the list of its sorting canvas, so
        // the list and the clip space come from there.
        var sorting = canvas.SortingCanvas;
        var camera = canvas.EventCamera;
        var overlay = canvas.IsOverlay;
        var point = eventData.Position;
        Vector3 rayOrigin = default, rayDir = default;
        if (!overlay)
        {
            // Without a camera there is no ray to cast, so a camera or world canvas reports no
            // hits.
            if (camera is null)
            {
                return;
            }
            var ray = camera.ScreenPointToRay(new Vector3(point, 0f));
            rayOrigin = ray.Origin;
            rayDir = ray.Direction;
        }
        var list = sorting._drawList;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            // The list dates from the last canvas pass, so a graphic may have been disabled since
            // and is checked again.
            if (!g.RaycastTarget || !g._groupBlocksRaycasts || g._depth < 0 || !g.IsActiveAndEnabled)
            {
                continue;
            }
            var rt = g.RectTransform;
            var t = g.Transform;
            float distance = 0f;
            Vector3 world;
            if (overlay)
            {
                // Overlay canvases are laid out in screen pixels, so the pointer position serves
                // directly as a world point at z 0.
                var local = t.InverseTransformPoint(new Vector3(point, 0f));
                if (!rt.Rect.Contains(new Vector2(local.X, local.Y)))
                {
                    continue;
                }
                world = new Vector3(point, 0f);
            }
            else
            {
                var normal = t.Forward;
                // Facing is judged by the camera's forward direction: a graphic whose forward
                // points against it is seen from behind.
                if (IgnoreReversedGraphics && camera is not null && Vector3.Dot(camera.Transform.Forward, normal) < 0f)
                {
                    continue;
                }
                var denom = Vector3.Dot(rayDir, normal);
                // A ray almost parallel to the graphic's plane has no usable crossing, and
                // dividing by this value would blow up the distance.
                if (MathF.Abs(denom) < 1e-6f)
                {
                    continue;
                }
                // Distance along the ray to the plane. From the origin along (0,0,1), a plane at z
                // 5 with the same normal gives 5 / 1 = 5. A negative result lies behind the ray's
                // start.
                distance = Vector3.Dot(t.Position - rayOrigin, normal) / denom;
                if (distance < 0f)
                {
                    continue;
                }
                world = rayOrigin + (rayDir * distance);
                var local = t.InverseTransformPoint(world);
                if (!rt.Rect.Contains(new Vector2(local.X, local.Y)))
                {
                    continue;
                }
            }
            if (g._hasClip)
            {
                // The clip was measured in the sorting canvas's local plane, so the hit is brought
                // into that same space before comparing.
                var inCanvas = sorting.Transform.InverseTransformPoint(world);
                if (!g._clipRect.Contains(new Vector2(inCanvas.X, inCanvas.Y)))
                {
                    continue;
                }
            }
            // The graphic's own test comes last, so it runs only for points inside both the
            // rectangle and the clip.
            if (!g.Raycast(point, camera))
            {
                continue;
            }
            results.Add(new RaycastResult
            {
                GameObject = g.GameObject,
                Graphic = g,
                Module = this,
                Distance = distance,
                Depth = g._depth,
                SortingOrder = sorting.SortingOrder,
                Overlay = overlay,
                ScreenPosition = point,
                WorldPosition = world,
            });
        }
    }

    internal static void ResetAll() => s_all.Clear();
}

/// <summary>
/// Turns the pointer and keyboard into canvas events: enter and exit along the hovered chain, down, up and
/// click per mouse button, drags past a threshold, wheel scrolls, and keyboard navigation between
/// selectables (arrows move, Return submits, Escape cancels) so every menu works without a mouse.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> s_systems = [];

    /// <summary>
    /// Indexed by mouse button; created once and reused, so press and drag state carries over
    /// between frames.
    /// </summary>
    private readonly PointerEventData[] _pointers = new PointerEventData[3];
    private readonly List<RaycastResult> _results = [];
    private readonly AxisEventData _axis;
    private readonly BaseEventData _base;
    /// <summary>
    /// The same object as the left pointer, which is the one that receives the wheel delta.
    /// </summary>
    private readonly PointerEventData _scroll;
    /// <summary>
    /// May refer to a destroyed object; read CurrentSelectedGameObject, which turns that into null.
    /// </summary>
    private GameObject? _selected;
    private bool _selectionGuard;
    private Vector2 _lastPosition;
    /// <summary>
    /// False until the first mouse pass, so that pass reports no movement instead of a jump from
    /// (0,0).
    /// </summary>
    private bool _hasLastPosition;
    private MoveDirection _heldDirection = MoveDirection.None;
    /// <summary>
    /// Unscaled time from which a held arrow key may move again.
    /// </summary>
    private float _nextRepeat;
    private int _consecutiveMoves;

    public EventSystem()
    {
        for (var i = 0; i < 3; i++)
        {
            // Ids run downwards from the button number: left -1, right -2, middle -3.
            _pointers[i] = new PointerEventData(this) { PointerId = -1 - i, Button = (PointerEventData.InputButton)i };
        }
        _axis = new AxisEventData(this);
        _base = new BaseEventData(this);
        _scroll = _pointers[0];
    }

    /// <summary>The event system that processes input: the one enabled last.</summary>
    public static EventSystem? Current => s_systems.Count > 0 ? s_systems[^1] : null;

    [field: Cloned]
    public GameObject? FirstSelectedGameObject { get; set; }

    public GameObject? CurrentSelectedGameObject => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    [field: Cloned]
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>
    /// Turns off arrows, Return and Escape together; the selected object still gets its update
    /// event.
    /// </summary>
    [field: Cloned]
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Repeats per second of a held arrow key, after <see cref="RepeatDelay"/>.</summary>
    [field: Cloned]
    public float InputActionsPerSecond { get; set; } = 10f;

    /// <summary>
    /// Seconds between the first move of a held key and its second.
    /// </summary>
    [field: Cloned]
    public float RepeatDelay { get; set; } = 0.5f;

    public bool AlreadySelecting => _selectionGuard;

    /// <summary>The pointer data of a mouse button (left, right, middle) as of the last processed frame.</summary>
    public PointerEventData GetPointerData(PointerEventData.InputButton button) => _pointers[(int)button];

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, _base);

    public void SetSelectedGameObject(GameObject? selected, BaseEventData eventData)
    {
        // Refuses calls made from inside a select or deselect handler, which would otherwise
        // change the selection halfway through the exchange.
        if (_selectionGuard)
        {
            EngineLog.Error("Attempting to select " + (selected?.Name ?? "nothing") + " while already selecting an object.", this);
            return;
        }
        _selectionGuard = true;
        try
        {
            // Selecting the same object again sends no events. The finally block still runs on
            // this return and lifts the guard.
            if (ReferenceEquals(selected, _selected))
            {
                return;
            }
            // The old object is told before the field changes and the new one after, so each
            // handler sees itself as the current selection. A destroyed old object reads as null
            // and is skipped.
            ExecuteEvents.Execute(CurrentSelectedGameObject, eventData, ExecuteEvents.DeselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selectionGuard = false;
        }
    }

    /// <summary>Whether the pointer is over a canvas element. Ids −1, 0 and 1 all mean the mouse (touch 0 is the mouse).</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        // The id makes no difference, since hover is kept on the left pointer alone.
        _ = pointerId;
        return _pointers[0].PointerEnter is { } go && EngineObject.IsAlive(go);
    }

    /// <summary>Every hit at the pointer, top first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = GraphicRaycaster.All;
        for (var i = 0; i < raycasters.Count; i++)
        {
            var r = raycasters[i];
            if (r.IsActiveAndEnabled)
            {
                r.Raycast(eventData, results);
            }
        }
        // Insertion sort: hits are few, and List.Sort with a comparer allocates a delegate per call.
        var comparer = RaycastComparer.Instance;
        for (var i = 1; i < results.Count; i++)
        {
            var hit = results[i];
            var j = i - 1;
            // Strictly greater keeps equal hits in the order the raycasters added them.
            while (j >= 0 && comparer.Compare(results[j], hit) > 0)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = hit;
        }
        for (var i = 0; i < results.Count; i++)
        {
            // Hits are structs, so the copy has to be written back for its index to stick.
            var hit = results[i];
            hit.Index = i;
            results[i] = hit;
        }
    }

    /// <summary>
    /// Orders hits with the topmost first; a negative result puts the first argument on top.
    /// </summary>
    private sealed class RaycastComparer : IComparer<RaycastResult>
    {
        public static readonly RaycastComparer Instance = new();

        public int Compare(RaycastResult a, RaycastResult b)
        {
            // Overlays lie over every camera and world canvas.
            if (a.Overlay != b.Overlay)
            {
                return a.Overlay ? -1 : 1;
            }
            if (a.SortingOrder != b.SortingOrder)
            {
                // Arguments are swapped so the higher sorting order comes first: order 5 before
                // order 2.
                return b.SortingOrder.CompareTo(a.SortingOrder);
            }
            // Within one canvas the paint order decides, however far away the graphics are.
            // Between canvases the nearer hit wins, and equal distances, as with two overlays at
            // 0, fall back to depth.
            if (ReferenceEquals(a.Graphic?._canvas, b.Graphic?._canvas))
            {
                if (a.Depth != b.Depth)
                {
                    return b.Depth.CompareTo(a.Depth);
                }
            }
            else if (a.Distance != b.Distance)
            {
                return a.Distance.CompareTo(b.Distance);
            }
            return b.Depth.CompareTo(a.Depth);
        }
    }

    protected override void OnEnable()
    {
        // Removing first moves a re-enabled system to the end of the list, which makes it the
        // current one.
        s_systems.Remove(this);
        s_systems.Add(this);
    }

    /// <summary>
    /// Leaves the list first, then ends open presses, drags and hovers so that no handler waits for
    /// an up, end or exit event. The selection is kept.
    /// </summary>
    protected override void OnDisable()
    {
        s_systems.Remove(this);
        for (var i = 0; i < _pointers.Length; i++)
        {
            ReleasePointer(_pointers[i]);
        }
        HandlePointerExitAndEnter(_pointers[0], null);
    }

    protected override void Update()
    {
        // Only the current system reads input, so several enabled ones do not send events twice.
        if (!ReferenceEquals(Current, this))
        {
            return;
        }
        // Run and not EnsureUpdated: the hit tests below need layout and draw lists as they are
        // now, even if a pass already ran in this frame.
        CanvasUpdate.Run();
        if (!EngineObject.IsAlive(_selected))
        {
            _selected = null;
        }
        var sentUpdate = ExecuteEvents.Execute(CurrentSelectedGameObject, _base.ResetAndReturn(), ExecuteEvents.UpdateSelectedHandler);
        ProcessMouse();
        // Navigation is skipped only when a handler received the update event and the shared event
        // object is marked used.
        if (SendNavigationEvents && !(sentUpdate && _base.Used))
        {
            ProcessNavigation();
        }
    }

    private void ProcessMouse()
    {
        var position = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        var delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;

        var left = _pointers[0];
        left.Position = position;
        left.Delta = delta;
        left.ScrollDelta = Input.MouseScrollDelta;
        left.Reset();
        RaycastAll(left, _results);
        // With no hits the default result has a null object, which the steps below treat as empty
        // space.
        var hit = _results.Count > 0 ? _results[0] : default;
        left.PointerCurrentRaycast = hit;
        for (var i = 1; i < 3; i++)
        {
            var p = _pointers[i];
            p.Position = position;
            p.Delta = delta;
            p.ScrollDelta = Vector2.Zero;
            p.PointerCurrentRaycast = hit;
            p.Reset();
        }
        var current = hit.GameObject;

        // Each button goes through press before drag. Hover is updated once, between the left
        // button's press and its drag.
        for (var i = 0; i < 3; i++)
        {
            ProcessPress(_pointers[i], current, Input.GetMouseButtonDown(i), Input.GetMouseButtonUp(i));
            if (i == 0)
            {
                ProcessMove(left, current);
            }
            ProcessDrag(_pointers[i]);
        }

        if (!left.ScrollDelta.Equals(Vector2.Zero) && current is not null)
        {
            // Finds the nearest live scroll handler at or above the hit, so the wheel over a plain
            // child scrolls the container around it.
            var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(current);
            ExecuteEvents.ExecuteHierarchy(handler, _scroll, ExecuteEvents.ScrollHandler);
        }
    }

    /// <summary>
    /// Handles both edges in one call, so a press and release within the same frame still give
    /// down, up and click in order.
    /// </summary>
    private void ProcessPress(PointerEventData data, GameObject? current, bool pressed, bool released)
    {
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            // Runs before the down event, so a down handler that selects its own object is not
            // undone. Any of the three buttons triggers it.
            DeselectIfSelectionChanged(current, data);
            // Sends the enter event before the down event when the pointer reached a new object in
            // this same frame; the later hover step then finds nothing to change.
            if (data.Button == PointerEventData.InputButton.Left && !ReferenceEquals(data.PointerEnter, current))
            {
                HandlePointerExitAndEnter(data, current);
            }
            // An object that handles clicks but not down events still becomes the press target, so
            // it can be clicked.
            var press = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            var now = Time.UnscaledTime;
            if (press is not null && ReferenceEquals(press, data.PointerPress) && now - data.ClickTime < 0.3f)
            {
                data.ClickCount++;
            }
            else
            {
                data.ClickCount = 1;
            }
            data.ClickTime = now;
            data.PointerPress = press;
            data.RawPointerPress = current;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.PointerDrag is not null)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
            }
        }
        if (released)
        {
            // Order on release is up, click, end drag. The fields are cleared after that, so the
            // handlers can still read the press and drag objects.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            }
            if (data.PointerDrag is not null && data.Dragging)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
            // The drag step follows this one and finds no drag object, so movement in the release
            // frame is not sent as a drag; the end event carries the final position.
            data.Dragging = false;
            data.PointerDrag = null;
        }
    }

    private void ProcessMove(PointerEventData data, GameObject? current)
    {
        // While a button is held the hover still follows the pointer, as buttons fall back to normal when left.
        HandlePointerExitAndEnter(data, current);
    }

    private void ProcessDrag(PointerEventData data)
    {
        // A still pointer gets no further unless a drag is already running; the && binds before
        // the ||.
        if (data.PointerDrag is null || !data.IsPointerMoving && !data.Dragging)
        {
            return;
        }
        // The begin event is sent before Dragging is set, so its handler still reads false there.
        if (!data.Dragging && ShouldStartDrag(data.PressPosition, data.Position, PixelDragThreshold, data.UseDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (data.Dragging && data.IsPointerMoving)
        {
            // When a different object takes the drag, such as a list around a pressed button, the
            // pressed one gets its up event now and loses the click. If both are the same object
            // the press is kept.
            if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
        }
    }

    /// <summary>A drag starts once the pointer has moved past the threshold from where it was pressed.</summary>
    public static bool ShouldStartDrag(Vector2 pressPosition, Vector2 currentPosition, float threshold, bool useThreshold) =>
        !useThreshold || (pressPosition - currentPosition).LengthSquared() >= threshold * threshold;

    /// <summary>
    /// Clears the selection unless the press lands on the selected object or a child that resolves
    /// to it. A press on empty space resolves to null and so deselects.
    /// </summary>
    private void DeselectIfSelectionChanged(GameObject? current, BaseEventData data)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        if (!ReferenceEquals(selectHandler, CurrentSelectedGameObject))
        {
            SetSelectedGameObject(null, data);
        }
    }

    /// <summary>
    /// Ends an open press and drag without a click, because the pointer was not released by the
    /// user.
    /// </summary>
    private void ReleasePointer(PointerEventData data)
    {
        if (data.PointerPress is not null)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        }
        if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        }
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    /// <summary>Exits what is no longer hovered and enters what newly is, up to the common ancestor.</summary>
    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        // With either end missing there is no shared ancestor to spare, so everything still listed
        // as hovered gets an exit, from the last entry to the first.
        if (newEnter is null || data.PointerEnter is null)
        {
            var hovered = data.Hovered;
            for (var i = hovered.Count - 1; i >= 0; i--)
            {
                // An exit handler can shorten this list, for example by disabling the event
                // system, so the index is checked again.
                if (i < hovered.Count)
                {
                    ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.PointerExitHandler);
                }
            }
            hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, newEnter) && EngineObject.IsAlive(newEnter))
        {
            return;
        }
        // Moving from button A to button B in one panel exits A and enters B, while the panel,
        // being common, gets neither. Moving from A to the panel itself only exits A.
        var common = FindCommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            var t = data.PointerEnter.IsDestroyed ? null : data.PointerEnter.Transform;
            while (t is not null)
            {
                if (common is not null && ReferenceEquals(common.Transform, t))
                {
                    break;
                }
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
                t = t.Parent;
            }
        }
        data.PointerEnter = newEnter;
        var e = newEnter!.Transform;
        while (e is not null && !ReferenceEquals(e.GameObject, common))
        {
            ExecuteEvents.Execute(e.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(e.GameObject);
            e = e.Parent;
        }
    }

    /// <summary>
    /// Nearest object that contains both, which may be one of the two. Null for separate trees, and
    /// then the exit and enter walks run to the top of each.
    /// </summary>
    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null || a.IsDestroyed || b.IsDestroyed)
        {
            return null;
        }
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ReferenceEquals(ta, tb))
                {
                    return ta.GameObject;
                }
            }
        }
        return null;
    }

    private void ProcessNavigation()
    {
        var selected = CurrentSelectedGameObject;
        if (selected is not null && !selected.ActiveInHierarchy)
        {
            // A hidden selection (its panel closed) must not swallow the keyboard: start over.
            selected = null;
        }
        if (selected is not null && selected.GetComponent<InputField>() is { IsFocused: true })
        {
            // A focused input field owns the keyboard.
            _heldDirection = MoveDirection.None;
            return;
        }
        var dir = MoveDirection.None;
        // With several arrows held the first match wins: left, right, up, then down.
        if (Input.GetKey(KeyCode.LeftArrow))
        {
            dir = MoveDirection.Left;
        }
        else if (Input.GetKey(KeyCode.RightArrow))
        {
            dir = MoveDirection.Right;
        }
        else if (Input.GetKey(KeyCode.UpArrow))
        {
            dir = MoveDirection.Up;
        }
        else if (Input.GetKey(KeyCode.DownArrow))
        {
            dir = MoveDirection.Down;
        }
        var now = Time.UnscaledTime;
        if (dir == MoveDirection.None)
        {
            _heldDirection = MoveDirection.None;
            _consecutiveMoves = 0;
        }
        else if (dir != _heldDirection || now >= _nextRepeat)
        {
            // Has to come before the held direction is overwritten, because it compares against
            // the old one.
            _consecutiveMoves = dir == _heldDirection ? _consecutiveMoves + 1 : 0;
            _heldDirection = dir;
            // The floor of 0.01 keeps a rate of zero from dividing by zero; it then repeats every
            // 100 seconds.
            _nextRepeat = now + (_consecutiveMoves == 0 ? RepeatDelay : 1f / Math.Max(0.01f, InputActionsPerSecond));
            if (selected is null)
            {
                SelectFirst();
            }
            else
            {
                _axis.Reset();
                _axis.MoveDir = dir;
                _axis.MoveVector = dir switch
                {
                    MoveDirection.Left => -Vector2.UnitX,
                    MoveDirection.Right => Vector2.UnitX,
                    MoveDirection.Up => Vector2.UnitY,
                    _ => -Vector2.UnitY,
                };
                ExecuteEvents.Execute(selected, _axis, ExecuteEvents.MoveHandler);
            }
        }
        // Read again because the move above may have changed the selection, and submit and cancel
        // should reach the new object.
        selected = CurrentSelectedGameObject;
        if (selected is not null && !selected.ActiveInHierarchy)
        {
            selected = null;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (selected is null)
            {
                // With nothing selected, Return only makes a selection; submitting takes another
                // press.
                SelectFirst();
            }
            else
            {
                ExecuteEvents.Execute(selected, _base.ResetAndReturn(), ExecuteEvents.SubmitHandler);
            }
        }
        if (Input.GetKeyDown(KeyCode.Escape) && selected is not null)
        {
            ExecuteEvents.Execute(selected, _base.ResetAndReturn(), ExecuteEvents.CancelHandler);
        }
    }

    /// <summary>Keyboard use with nothing selected picks the first selected object, else the top-left interactable selectable.</summary>
    private void SelectFirst()
    {
        if (FirstSelectedGameObject is { } first && EngineObject.IsAlive(first) && first.ActiveInHierarchy)
        {
            SetSelectedGameObject(first);
            return;
        }
        Selectable? best = null;
        var bestPos = Vector2.Zero;
        var all = Selectable.AllSelectables;
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsInteractable() || s.Navigation.Mode == Navigation.NavigationMode.None)
            {
                continue;
            }
            var p = Selectable.ScreenCenter(s);
            // Larger y is higher on the screen, and heights within 0.5 count as one row, where the
            // smaller x wins. Against a best of (200,300), a candidate at (100,300.3) wins and one
            // at (50,290) does not.
            if (best is null || p.Y > bestPos.Y + 0.5f || (MathF.Abs(p.Y - bestPos.Y) <= 0.5f && p.X < bestPos.X))
            {
                best = s;
                bestPos = p;
            }
        }
        // With no candidate the selection stays as it was.
        if (best is not null)
        {
            SetSelectedGameObject(best.GameObject);
        }
    }

    /// <summary>
    /// Empties the static lists without sending any release or exit events.
    /// </summary>
    internal static void ResetAll()
    {
        s_systems.Clear();
        GraphicRaycaster.ResetAll();
    }
}

internal static class EventDataExtensions
{
    /// <summary>
    /// Returns the same object, not a copy, so the shared event can be cleared and passed on in one
    /// expression.
    /// </summary>
    public static BaseEventData ResetAndReturn(this BaseEventData data)
    {
        data.Reset();
        return data;
    }
}
