/*
 * Turns the engine's polled input into a snapshot that holds for one frame. UpdateInput, guarded
 * by the frame number, clears the one-frame state, moves the pointer, copies it and the primary
 * button into slot 0, seeds the sticks from their axes, lets sticks claim slots, and last picks
 * the slot that stands for mouse button 0. The MousePosition, mouse-button, axis and touch queries
 * call it before they read. Injected input sits in lists beside the engine's: down and up entries
 * last until the next update, pressed entries until they are released or cleared.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core;

/// <summary>
/// The framework's one front for polled input: a pointer that mouse deltas drive while the cursor is
/// locked, five touch slots (slot 0 fed by the primary mouse button), virtual sticks over named axes,
/// injected buttons and keys, per-frame consumption, and no input while the application is unfocused.
/// Per-frame state is brought up to date once per engine frame, by the first query that needs it.
/// </summary>
public class InputEx : Behaviour
{
    public const string AXIS_MOUSE_SCROLL_WHEEL = "Mouse ScrollWheel";
    public const string AXIS_MOUSE_X = "Mouse X";
    public const string AXIS_MOUSE_Y = "Mouse Y";
    public const int MaxTouches = 5;
    public const float DefaultSensitivity = 0.3f;

    /// <summary>The persisted sensitivity; read, never written.</summary>
    public const string MouseSensitivityKey = "InputEx.instance.MouseSensitivity";

    /// <summary>
    /// Marks lastMousePosition as not yet recorded; UpdatePointer tests for it by squared distance.
    /// </summary>
    private static readonly Vector2 s_unsetPosition = new(-1f, -1f);

    /// <summary>
    /// The tracked pointer, which under a locked cursor is moved by deltas and can differ from the
    /// engine's mouse position.
    /// </summary>
    [NonSerialized]
    private Vector3 mousePosition;
    [NonSerialized]
    private readonly TouchInfo[] touches = new TouchInfo[MaxTouches];
    [NonSerialized]
    private readonly List<VirtualStick> sticks = [];
    [NonSerialized]
    private readonly List<string> overrideButtonsDown = [];
    [NonSerialized]
    private readonly List<string> overrideButtonsUp = [];
    /// <summary>
    /// Outlives the frame: UpdateInput leaves it alone, and SendButtonUp, ClearButton or ClearInput
    /// takes entries out.
    /// </summary>
    [NonSerialized]
    private readonly List<string> overrideButtonsPressed = [];
    [NonSerialized]
    private readonly List<KeyCode> overrideKeysDown = [];
    [NonSerialized]
    private readonly List<KeyCode> overrideKeysUp = [];
    [NonSerialized]
    private readonly List<KeyCode> overrideKeysPressed = [];
    /// <summary>
    /// Starts at -1, which no frame count equals, so the first query runs a full update.
    /// </summary>
    [NonSerialized]
    private int lastUpdateFrame = -1;
    /// <summary>
    /// Read by the three key queries for KeyCode.Mouse0; GetMouseButton and the touch queries do
    /// not look at it.
    /// </summary>
    [NonSerialized]
    private bool mouseConsumed;
    [NonSerialized]
    private bool wheelConsumed;
    [NonSerialized]
    private readonly List<string> keysConsumed = [];
    /// <summary>
    /// Index of the first active slot that no stick has claimed, or -1. Check for -1 before
    /// indexing touches.
    /// </summary>
    [NonSerialized]
    private int activeTouch = -1;
    [NonSerialized]
    private int firstTouch = -1;
    [NonSerialized]
    private Vector2 lastMousePosition = s_unsetPosition;
    [NonSerialized]
    private Vector3 mouseDownPosition;
    /// <summary>
    /// Lock state at the previous pointer update, which lets UpdatePointer recognise the first
    /// locked frame.
    /// </summary>
    [NonSerialized]
    private bool lastCursorLocked;
    [NonSerialized]
    private bool isShooterCamera;
    [NonSerialized]
    private bool isMousePositionFrozen;
    [NonSerialized]
    private bool isCameraTargetLocked;
    /// <summary>
    /// The multiplier applied to mouse deltas, not the setting itself; Start replaces this value
    /// with one derived from the setting.
    /// </summary>
    [NonSerialized]
    private float mouseSensitivity = 30f;
    [NonSerialized]
    private bool clickedThisFrame;

    public static InputEx instance => ServiceLocator.instance.Resolve<InputEx>();

    public bool IsShooterCamera
    {
        get => isShooterCamera;
        set => isShooterCamera = value;
    }

    public bool IsMousePositionFrozen
    {
        get => isMousePositionFrozen;
        set => isMousePositionFrozen = value;
    }

    public bool IsCameraTargetLocked
    {
        get => isCameraTargetLocked;
        set => isCameraTargetLocked = value;
    }

    protected override void Start()
    {
        // The setting is squared, which gives finer steps at the low end: the default 0.3 becomes
        // 0.3 × 0.3 × 30 = 2.7, and 1 becomes 30.
        var s = MouseSensitivity;
        mouseSensitivity = s * s * 30f;
        // Input injected before Start runs is dropped here.
        ClearInput();
    }

    // Queries bring the frame up to date on their own; this step makes sure no frame is skipped when
    // nothing reads input in it, which would lose that frame's press and its down position.
    protected override void Update() => UpdateInput();

    /// <summary>Drops every injected button and key.</summary>
    public void ClearInput()
    {
        overrideButtonsDown.Clear();
        overrideButtonsUp.Clear();
        // The two pressed lists are the ones that would otherwise carry over, because UpdateInput
        // empties just the down and up lists.
        overrideButtonsPressed.Clear();
        overrideKeysDown.Clear();
        overrideKeysUp.Clear();
        overrideKeysPressed.Clear();
    }

    // ---- pointer ----------------------------------------------------------------------------

    /// <summary>The pointer: the first free touch slot's position, or slot 0's.</summary>
    public Vector3 MousePosition
    {
        get
        {
            UpdateInput();
            // With the press claimed by a stick there is no free slot, yet the pointer still has a
            // position, so slot 0 answers.
            var p = touches[firstTouch == -1 ? 0 : firstTouch].position;
            return new Vector3(p, 0f);
        }
    }

    /// <summary>Whether the pointer lies on the screen, edges included.</summary>
    public bool MouseOnScreen =>
        mousePosition.X >= 0f && mousePosition.X <= Screen.Width && mousePosition.Y >= 0f && mousePosition.Y <= Screen.Height;

    public Vector3 MouseDownPosition
    {
        get
        {
            UpdateInput();
            return mouseDownPosition;
        }
    }

    public bool ClickedThisFrame
    {
        get
        {
            UpdateInput();
            return clickedThisFrame;
        }
    }

    /// <summary>This frame's typed text, cut at the last occurrence of each consumed key's text, in the order consumed.</summary>
    public string InputString
    {
        get
        {
            UpdateInput();
            var text = Input.InputString;
            foreach (var consumed in keysConsumed)
            {
                // Each cut works on what the previous one left. Typed "abc" with "B" and "b"
                // consumed: "B" is not found, "b" is at 1, and "a" remains, so text typed after
                // the key goes too.
                var at = text.LastIndexOf(consumed, StringComparison.Ordinal);
                if (at >= 0)
                {
                    text = text[..at];
                }
            }
            return text;
        }
    }

    /// <summary>Get: the persisted sensitivity (0.3 by default). Set: applies value² × 30 to mouse deltas; nothing is persisted.</summary>
    public float MouseSensitivity
    {
        get => Settings.GetFloat(MouseSensitivityKey, DefaultSensitivity);
        set => mouseSensitivity = value * value * 30f;
    }

    /// <summary>
    /// Reaches MousePosition at the next update, when slot 0 is filled again. It lasts only if that
    /// update builds on the field: an unlocked cursor overwrites it with the engine's position, and
    /// a frozen pointer returns to the last recorded one.
    /// </summary>
    public void CenterMouse() => mousePosition = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);

    // ---- consumption ------------------------------------------------------------------------
    // Each brings the frame up to date first: otherwise the frame's first query would clear what was
    // just consumed or injected.

    /// <summary>For the rest of the frame, key queries for the primary mouse button report false.</summary>
    public void ConsumeMouseButtons()
    {
        UpdateInput();
        mouseConsumed = true;
    }

    /// <summary>For the rest of the frame, "Mouse ScrollWheel" reads 0.</summary>
    public void ConsumeMouseWheel()
    {
        UpdateInput();
        wheelConsumed = true;
    }

    /// <summary>Removes the key's text (its name, and the case-flipped name for a letter) from <see cref="InputString"/> for the rest of the frame.</summary>
    public void ConsumeKey(KeyCode key)
    {
        UpdateInput();
        var name = key.ToString();
        AddOnce(keysConsumed, name);
        // Only the first character is tested, but the whole name changes case: "B" adds "b", and
        // "Space" adds "space".
        if (name.Length > 0 && char.IsLetter(name[0]))
        {
            AddOnce(keysConsumed, char.IsLower(name[0]) ? name.ToUpperInvariant() : name.ToLowerInvariant());
        }
    }

    // ---- injection --------------------------------------------------------------------------

    public void SendButtonDown(string name)
    {
        UpdateInput();
        AddOnce(overrideButtonsDown, name);
        // Must stay free of duplicates: Remove takes out one occurrence, so a second entry would
        // leave the button held after SendButtonUp.
        AddOnce(overrideButtonsPressed, name);
    }

    public void SendButtonUp(string name)
    {
        UpdateInput();
        // Duplicates do no harm here, as the list is only searched and is emptied at the next
        // update. An earlier SendButtonDown in the same frame stays visible, so both edges can be
        // reported.
        overrideButtonsUp.Add(name);
        overrideButtonsPressed.Remove(name);
    }

    /// <summary>
    /// Ends a held button without reporting a release; a down entry from this frame stays until the
    /// next update.
    /// </summary>
    public void ClearButton(string name) => overrideButtonsPressed.Remove(name);

    public void SendKeyDown(KeyCode key)
    {
        UpdateInput();
        AddOnce(overrideKeysDown, key);
        AddOnce(overrideKeysPressed, key);
    }

    public void SendKeyUp(KeyCode key)
    {
        UpdateInput();
        overrideKeysUp.Add(key);
        overrideKeysPressed.Remove(key);
        // Unlike SendButtonUp, this withdraws a press sent in the same frame, so GetKeyDown no
        // longer sees the injected press and only the release is left.
        overrideKeysDown.Remove(key);
    }

    // ---- buttons and keys -------------------------------------------------------------------

    public bool GetButton(string name) => overrideButtonsPressed.Contains(name) || Input.GetButton(name);

    public bool GetButtonDown(string name) => overrideButtonsDown.Contains(name) || Input.GetButtonDown(name);

    public bool GetButtonUp(string name) => overrideButtonsUp.Contains(name) || Input.GetButtonUp(name);

    public bool GetKey(KeyCode key)
    {
        // Tested before the injected keys, so consumption also hides a Mouse0 sent through
        // SendKeyDown.
        if (key == KeyCode.Mouse0 && mouseConsumed)
        {
            return false;
        }
        return overrideKeysPressed.Contains(key) || Input.GetKey(key);
    }

    public bool GetKeyDown(KeyCode key)
    {
        if (key == KeyCode.Mouse0 && mouseConsumed)
        {
            return false;
        }
        return overrideKeysDown.Contains(key) || Input.GetKeyDown(key);
    }

    public bool GetKeyUp(KeyCode key)
    {
        if (key == KeyCode.Mouse0 && mouseConsumed)
        {
            return false;
        }
        return overrideKeysUp.Contains(key) || Input.GetKeyUp(key);
    }

    /// <summary>Button 0 is the active touch slot (none while a virtual stick holds the press); others are the engine's.</summary>
    public bool GetMouseButton(int button)
    {
        UpdateInput();
        // Slot 0 records no press while the pointer is off the screen, so button 0 then reads
        // false; the other buttons have no such limit.
        return button == 0 ? activeTouch != -1 && touches[activeTouch].pressed : Input.GetMouseButton(button);
    }

    public bool GetMouseButtonDown(int button)
    {
        UpdateInput();
        return button == 0 ? activeTouch != -1 && touches[activeTouch].down : Input.GetMouseButtonDown(button);
    }

    public bool GetMouseButtonUp(int button)
    {
        UpdateInput();
        return button == 0 ? activeTouch != -1 && touches[activeTouch].up : Input.GetMouseButtonUp(button);
    }

    // ---- axes -------------------------------------------------------------------------------

    public float GetAxis(string name) => AxisValue(name, raw: false);

    public float GetAxisRaw(string name) => AxisValue(name, raw: true);

    /// <summary>
    /// Looks in a fixed order: a consumed wheel, then the first added stick that names the axis,
    /// then the engine. The raw flag matters only in the last case, since a stick has a single
    /// value.
    /// </summary>
    private float AxisValue(string name, bool raw)
    {
        UpdateInput();
        if (wheelConsumed && name == AXIS_MOUSE_SCROLL_WHEEL)
        {
            return 0f;
        }
        foreach (var stick in sticks)
        {
            if (stick.xAxis == name)
            {
                // This hides the engine's axis but does not lose it: UpdateInput has already
                // merged the raw axis into curPosition.
                return stick.curPosition.X;
            }
            if (stick.yAxis == name)
            {
                return stick.curPosition.Y;
            }
        }
        return raw ? Input.GetAxisRaw(name) : Input.GetAxis(name);
    }

    // ---- touches ----------------------------------------------------------------------------

    public Vector2 GetTouchPos(int finger)
    {
        UpdateInput();
        return IsSlot(finger) ? touches[finger].position : Vector2.Zero;
    }

    public Vector2 GetTouchDownPos(int finger)
    {
        UpdateInput();
        // The down position survives the release and changes only when a new press begins on the
        // screen.
        return IsSlot(finger) ? touches[finger].downPosition : Vector2.Zero;
    }

    public Vector2 GetTouchDeltaPos(int finger)
    {
        UpdateInput();
        return IsSlot(finger) ? touches[finger].deltaPosition : Vector2.Zero;
    }

    public bool GetTouchPressed(int finger)
    {
        UpdateInput();
        return IsSlot(finger) && touches[finger].pressed;
    }

    public bool GetTouchDown(int finger)
    {
        UpdateInput();
        return IsSlot(finger) && touches[finger].down;
    }

    public bool GetTouchHandled(int finger)
    {
        UpdateInput();
        // True when the slot's last press began inside a virtual stick, which also keeps the slot
        // out of mouse button 0.
        return IsSlot(finger) && touches[finger].handled;
    }

    /// <summary>A slot that does not exist counts as released.</summary>
    public bool GetTouchUp(int finger)
    {
        UpdateInput();
        return !IsSlot(finger) || touches[finger].up;
    }

    // ---- virtual sticks ---------------------------------------------------------------------

    public void ClearVirtualSticks() => sticks.Clear();

    /// <summary>A movable stick: its centre follows where the driving touch went down.</summary>
    public int AddVirtualStick(Rect bounds, Vector2 size, string xAxis, string yAxis, bool roundCorners)
    {
        sticks.Add(new VirtualStick
        {
            bounds = bounds,
            size = size,
            xAxis = xAxis ?? string.Empty,
            yAxis = yAxis ?? string.Empty,
            stationary = false,
            roundCorners = roundCorners,
        });
        // The index stays valid until ClearVirtualSticks, because sticks are only ever appended.
        return sticks.Count - 1;
    }

    /// <summary>A fixed stick whose full deflection is half its bounds, centred in them.</summary>
    public int AddVirtualStickStationary(Rect bounds, string xAxis, string yAxis, bool roundCorners)
    {
        // Null axis names become empty strings, which ComputeStickAxes relies on when it reads
        // their Length. A stick 200 pixels wide gets a size of 100.
        sticks.Add(new VirtualStick
        {
            bounds = bounds,
            size = bounds.Size * 0.5f,
            center = bounds.Center,
            xAxis = xAxis ?? string.Empty,
            yAxis = yAxis ?? string.Empty,
            stationary = true,
            roundCorners = roundCorners,
        });
        return sticks.Count - 1;
    }

    public int VirtualStickCount() => sticks.Count;

    /// <summary>
    /// Hands out the live stick, not a copy, so changes to it affect the next update; an index
    /// outside the list throws.
    /// </summary>
    public VirtualStick GetVirtualStick(int index) => sticks[index];

    /// <summary>
    /// Searches in the same order as AxisValue, so it finds the stick that answers for the axis;
    /// null when none does.
    /// </summary>
    public VirtualStick? GetVirtualStickForAxis(string axis)
    {
        foreach (var stick in sticks)
        {
            if (stick.xAxis == axis || stick.yAxis == axis)
            {
                return stick;
            }
        }
        return null;
    }

    /// <summary>Whether the UI event system has the mouse pointer (or touch 0 or 1) over a UI object.</summary>
    public virtual bool IsPointerOverUi()
    {
        var events = EventSystem.Current;
        return events is not null && (events.IsPointerOverGameObject(-1) || events.IsPointerOverGameObject(0) || events.IsPointerOverGameObject(1));
    }

    // ---- the per-frame update ---------------------------------------------------------------

    private void UpdateInput()
    {
        var frame = Time.FrameCount;
        if (lastUpdateFrame == frame)
        {
            return;
        }
        // Recorded before the work and before the focus test, so an unfocused frame is also
        // processed only once.
        lastUpdateFrame = frame;

        clickedThisFrame = false;
        mouseConsumed = false;
        wheelConsumed = false;
        keysConsumed.Clear();
        overrideButtonsDown.Clear();
        overrideButtonsUp.Clear();
        overrideKeysDown.Clear();
        overrideKeysUp.Clear();

        for (var i = 0; i < touches.Length; i++)
        {
            // TouchInfo is a struct: without ref the changes would go to a copy and be lost.
            ref var slot = ref touches[i];
            slot.down = false;
            slot.up = false;
            // A slot pressed in the last frame stays active for one more, while an idle one is
            // freed. Positions are left alone in both cases.
            if (slot.pressed && slot.active)
            {
                slot.pressed = false;
                slot.handled = false;
            }
            else
            {
                slot.pressed = false;
                slot.active = false;
                slot.handled = false;
                slot.fingerId = -1;
            }
        }

        // Leaving after the reset means no slot holds a press, so GetMouseButton(0) reads false,
        // while the pointer and activeTouch keep their last values.
        if (!FocusHandler.instance.Focused)
        {
            return;
        }

        // Has to come before slot 0 is filled, which copies the pointer.
        UpdatePointer();

        if (Input.GetMouseButtonDown(0))
        {
            // Taken from the engine's position, not the tracked pointer, so under a locked cursor
            // it can differ from slot 0's downPosition.
            mouseDownPosition = Input.MousePosition;
            clickedThisFrame = true;
        }

        ref var first = ref touches[0];
        first.position = new Vector2(mousePosition.X, mousePosition.Y);
        // Off the screen the flags stay false from the reset above, though the position still
        // follows. A press that began outside and is dragged in shows as pressed without down, and
        // downPosition keeps its older value.
        if (first.position.X >= 0f && first.position.Y >= 0f && first.position.X <= Screen.Width && first.position.Y <= Screen.Height)
        {
            first.down = Input.GetMouseButtonDown(0);
            first.pressed = Input.GetMouseButton(0);
            first.up = Input.GetMouseButtonUp(0);
            if (first.down)
            {
                first.downPosition = first.position;
            }
        }
        // Active even with no button held, so an idle pointer can still be the active slot.
        first.active = true;

        foreach (var stick in sticks)
        {
            stick.active = false;
            var axes = new Vector2(RawAxisOrZero(stick.xAxis), RawAxisOrZero(stick.yAxis));
            var length = axes.Length();
            // Scaled to length 1, so a raw (0.5, 0) becomes (1, 0) and (1, 1) about (0.71, 0.71).
            // Lengths up to 1e-5 become zero, which avoids dividing by almost nothing.
            stick.curPosition = length <= 1e-5f ? Vector2.Zero : axes / length;
        }

        for (var i = 0; i < touches.Length; i++)
        {
            ref var slot = ref touches[i];
            if (!slot.active || slot.handled)
            {
                continue;
            }
            // Does not stop at the first hit: where bounds overlap, one slot drives each stick
            // that contains its down position.
            foreach (var stick in sticks)
            {
                var b = stick.bounds;
                var d = slot.downPosition;
                // Left and bottom edges count as inside, right and top do not: X 100 with width
                // 200 accepts 100 up to just below 300.
                if (d.X < b.X || d.X >= b.X + b.Width || d.Y < b.Y || d.Y >= b.Y + b.Height)
                {
                    continue;
                }
                // Set whether or not the slot is pressed. As downPosition outlives the press, the
                // release frame is claimed too and GetMouseButtonUp(0) does not report it; the
                // claim ends once a press begins elsewhere.
                slot.handled = true;
                if (slot.pressed)
                {
                    // Reads the axis value stored in curPosition by the loop above, so that loop
                    // has to run first.
                    stick.curPosition = ComputeStickAxes(stick, slot);
                    stick.active = true;
                    if (!stick.stationary)
                    {
                        stick.center = slot.downPosition;
                    }
                }
            }
        }

        // Chosen after the stick pass, because handled is only settled there.
        activeTouch = -1;
        for (var i = 0; i < touches.Length; i++)
        {
            if (touches[i].active && !touches[i].handled)
            {
                activeTouch = i;
                break;
            }
        }
        firstTouch = activeTouch;
    }

    private void UpdatePointer()
    {
        var locked = Cursor.LockState == CursorLockMode.Locked;
        if (!locked)
        {
            mousePosition = Input.MousePosition;
        }
        else if (isShooterCamera && !isCameraTargetLocked)
        {
            // Pins the pointer to the middle each frame; the delta step below excludes this same
            // case, so mouse movement cannot shift it.
            mousePosition = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        }
        else if ((isMousePositionFrozen || !lastCursorLocked) && Vector2.DistanceSquared(lastMousePosition, s_unsetPosition) >= 1e-10f)
        {
            // The two positions differ only after CenterMouse, so a frozen pointer or a newly
            // locked cursor resumes from the last recorded place.
            mousePosition = new Vector3(lastMousePosition, 0f);
        }

        if (locked && !isMousePositionFrozen && (!isShooterCamera || isCameraTargetLocked))
        {
            // With a multiplier of 2.7, a delta of 4 moves X from 1000 to 1010.8. The clamp keeps
            // the pointer within the screen, so slot 0 can still register presses.
            mousePosition.X = Math.Clamp(mousePosition.X + (mouseSensitivity * Input.GetAxisRaw(AXIS_MOUSE_X)), 0f, Screen.Width);
            mousePosition.Y = Math.Clamp(mousePosition.Y + (mouseSensitivity * Input.GetAxisRaw(AXIS_MOUSE_Y)), 0f, Screen.Height);
        }

        // Stored after the clamp, so the next frame resumes from a position that was really in
        // use.
        lastMousePosition = new Vector2(mousePosition.X, mousePosition.Y);
        lastCursorLocked = locked;
    }

    // Negative slots answer like those past the last one instead of failing.
    private static bool IsSlot(int finger) => (uint)finger < MaxTouches;

    /// <summary>
    /// A stick without a name for this axis contributes 0, and the engine is not asked.
    /// </summary>
    private static float RawAxisOrZero(string name) => string.IsNullOrEmpty(name) ? 0f : Input.GetAxisRaw(name);

    /// <summary>The stick's value from a touch; the axis input already on the stick wins where it is stronger.</summary>
    private static Vector2 ComputeStickAxes(VirtualStick stick, in TouchInfo slot)
    {
        float x, y;
        if (stick.stationary)
        {
            var b = stick.bounds;
            // Maps the bounds onto -1 to 1 with the centre at 0: with X 100 and width 200, a touch
            // at 250 gives 150 × 2 / 200 - 1 = 0.5.
            x = Math.Clamp(((slot.position.X - b.X) * 2f / b.Width) - 1f, -1f, 1f);
            y = Math.Clamp(((slot.position.Y - b.Y) * 2f / b.Height) - 1f, -1f, 1f);
        }
        else
        {
            // Measured from where the touch went down: 30 pixels to the right with a size of 60
            // gives 0.5. Needs size components above zero.
            x = (slot.position.X - slot.downPosition.X) / stick.size.X;
            y = (slot.position.Y - slot.downPosition.Y) / stick.size.Y;
            // A round stick is left unclamped so that the length limit below sees the true
            // direction: (3, 4) becomes (0.6, 0.8), whereas clamping first would turn it into a
            // diagonal.
            if (!stick.roundCorners)
            {
                x = Math.Clamp(x, -1f, 1f);
                y = Math.Clamp(y, -1f, 1f);
            }
        }
        // Cleared before the length limit, so movement along an unnamed axis cannot shorten the
        // other one.
        if (stick.xAxis.Length == 0)
        {
            x = 0f;
        }
        if (stick.yAxis.Length == 0)
        {
            y = 0f;
        }
        // Compared by size and per component: an axis at -0.9 beats a touch at 0.5, and a tie
        // keeps the touch.
        if (MathF.Abs(stick.curPosition.X) > MathF.Abs(x))
        {
            x = stick.curPosition.X;
        }
        if (MathF.Abs(stick.curPosition.Y) > MathF.Abs(y))
        {
            y = stick.curPosition.Y;
        }
        // Only values beyond the unit circle are shortened, so partial deflection is kept. Without
        // round corners, (1, 1) passes as it is.
        if (stick.roundCorners && (x * x) + (y * y) > 1f)
        {
            var length = MathF.Sqrt((x * x) + (y * y));
            return length <= 1e-5f ? Vector2.Zero : new Vector2(x / length, y / length);
        }
        return new Vector2(x, y);
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
