/*
 * Turns raw device state into the answers callers ask for each frame: keys, buttons, pointer, axes
 * and one mouse-driven touch. InputModule calls Poll, which saves the last frame's state, lets the
 * source refill the shared s_frame, then derives pointer motion, virtual buttons, axes and the
 * touch from it. The query methods only read that static state, so their answers hold until the
 * next Poll. Presses and releases come from comparing s_frame with the saved arrays, so a second
 * Poll in the same frame would lose them. Poll also writes the Screen values and the gyroscope's
 * support flag.
 */
using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// Polled input: one snapshot per frame, taken at frame start. "Down" and "up" hold for exactly the frame
/// of the change. Screen points have their origin at the bottom left. The primary mouse button is also
/// touch 0: began on its press frame, moved or stationary while held, ended on its release frame, when
/// it is still listed.
/// </summary>
public static class Input
{
    public const string MouseXAxis = "Mouse X";
    public const string MouseYAxis = "Mouse Y";
    public const string MouseScrollWheelAxis = "Mouse ScrollWheel";

    /// <summary>Mouse motion above this many pixels in one frame is clamped (device glitches, warps).</summary>
    public const float MaxMouseDelta = 400f;

    private static readonly InputFrame s_frame = new();
    /// <summary>
    /// Last frame's held state, as long as the matching arrays in s_frame, so one index serves
    /// both.
    /// </summary>
    private static readonly bool[] s_prevKeys = new bool[InputFrame.KeySlots];
    private static readonly bool[] s_prevMouse = new bool[InputFrame.MouseButtons];
    /// <summary>
    /// Ordinal comparison makes axis and button names case-sensitive: "horizontal" does not find
    /// "Horizontal".
    /// </summary>
    private static readonly Dictionary<string, InputAxis> s_axes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, VirtualButton> s_buttons = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same objects as s_buttons, for the poll to walk; a change to one must be made to
    /// the other.
    /// </summary>
    private static readonly List<VirtualButton> s_buttonList = [];

    private static Vector2 s_mousePosition;
    private static Vector2 s_mouseDelta;
    private static Vector2 s_wheel;
    /// <summary>
    /// False until the first poll after a reset. The stored position is still (0, 0) then, so a
    /// pointer found at (300, 200) would otherwise read as a motion of that size.
    /// </summary>
    private static bool s_polled;
    private static CursorLockMode s_lastLock;
    private static string s_inputString = "";
    private static int s_touchCount;
    private static Touch s_touch0;
    private static float s_frameDelta;

    /// <summary>
    /// Runs on the first use of a non-constant member and, through ResetState, resets Screen and
    /// Cursor too, so a Screen.Device set before that is cleared.
    /// </summary>
    static Input() => ResetState();

    public static Gyroscope Gyro { get; private set; } = new();

    public static bool IsGyroSupported => Gyro._supported;

    /// <summary>Touches come from the mouse only; no touch screen is read.</summary>
    public static bool TouchSupported => false;

    // ---- keys and buttons -------------------------------------------------------------------

    public static bool GetKey(KeyCode key) => s_frame.GetKey(key);

    /// <summary>
    /// Previous maps mouse codes as GetKey does, so KeyCode.Mouse0 works here as well as keyboard
    /// codes.
    /// </summary>
    public static bool GetKeyDown(KeyCode key) => s_frame.GetKey(key) && !Previous(key);

    public static bool GetKeyUp(KeyCode key) => !s_frame.GetKey(key) && Previous(key);

    /// <summary>
    /// Mouse buttons count as keys here.
    /// </summary>
    public static bool AnyKey
    {
        get
        {
            foreach (var k in s_frame._keys)
            {
                if (k)
                {
                    return true;
                }
            }
            foreach (var m in s_frame._mouse)
            {
                if (m)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Compares slot by slot, so a new press counts even while other keys stay held.
    /// </summary>
    public static bool AnyKeyDown
    {
        get
        {
            for (var i = 0; i < s_prevKeys.Length; i++)
            {
                if (s_frame._keys[i] && !s_prevKeys[i])
                {
                    return true;
                }
            }
            for (var i = 0; i < s_prevMouse.Length; i++)
            {
                if (s_frame._mouse[i] && !s_prevMouse[i])
                {
                    return true;
                }
            }
            return false;
        }
    }

    public static bool GetMouseButton(int button) => s_frame.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) =>
        s_frame.GetMouseButton(button) && button is >= 0 and < InputFrame.MouseButtons && !s_prevMouse[button];

    /// <summary>
    /// The range check must come first because the arrays are indexed directly; button -1 or 3
    /// gives false instead of throwing.
    /// </summary>
    public static bool GetMouseButtonUp(int button) =>
        button is >= 0 and < InputFrame.MouseButtons && !s_frame._mouse[button] && s_prevMouse[button];

    public static bool GetButton(string name) => Button(name).Held;

    public static bool GetButtonDown(string name)
    {
        var b = Button(name);
        return b.Held && !b.WasHeld;
    }

    public static bool GetButtonUp(string name)
    {
        var b = Button(name);
        return !b.Held && b.WasHeld;
    }

    /// <summary>Defines or replaces a virtual button held while any of its keys is held.</summary>
    public static void DefineButton(string name, params KeyCode[] keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (s_buttons.TryGetValue(name, out var old))
        {
            // Without this the replaced button would stay in the list and be polled although no
            // name leads to it.
            s_buttonList.Remove(old);
        }
        // The array is cloned so that later changes to the caller's array don't alter the button.
        // The new button starts as not held: if one of its keys is already down, the next poll
        // reports a fresh press.
        var b = new VirtualButton((KeyCode[])keys.Clone());
        s_buttons[name] = b;
        s_buttonList.Add(b);
    }

    public static bool HasButton(string name) => s_buttons.ContainsKey(name);

    // ---- pointer ----------------------------------------------------------------------------

    /// <summary>Pointer in screen pixels, origin bottom left, z 0.</summary>
    public static Vector3 MousePosition => new(s_mousePosition, 0f);

    /// <summary>Pointer motion this frame in pixels, y up: the first motion after start, a lock change or a warp is dropped, and large jumps are clamped.</summary>
    public static Vector2 MouseDelta => s_mouseDelta;

    /// <summary>Wheel notches this frame (y positive away from the user).</summary>
    public static Vector2 MouseScrollDelta => s_wheel;

    public static bool MousePresent => s_frame.MousePresent;

    /// <summary>Characters typed this frame; backspace is '\b', return '\n'.</summary>
    public static string InputString => s_inputString;

    // ---- axes -------------------------------------------------------------------------------

    /// <summary>The smoothed value of a named axis; an unknown name is an error naming it.</summary>
    public static float GetAxis(string name) => Axis(name)._smoothed;

    /// <summary>The unsmoothed value: −1, 0 or 1 for key axes, pixels for "Mouse X"/"Mouse Y", 0.1 per notch for the wheel.</summary>
    public static float GetAxisRaw(string name) => Axis(name)._raw;

    /// <summary>
    /// Keeps the given object, and the poll writes its values into it. An axis with the same name
    /// is replaced, and a new one reads 0 until the next poll.
    /// </summary>
    public static void DefineAxis(InputAxis axis) => s_axes[axis.Name] = axis;

    public static bool HasAxis(string name) => s_axes.ContainsKey(name);

    // ---- touches ----------------------------------------------------------------------------

    public static int TouchCount => s_touchCount;

    public static Touch GetTouch(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        // It also keeps out the old touch that s_touch0 still holds when the count is 0.
        if ((uint)index >= (uint)s_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Touch {index} does not exist; {s_touchCount} touch(es) this frame.");
        }
        return s_touch0;
    }

    // ---- the poll ---------------------------------------------------------------------------

    /// <summary>Takes this frame's snapshot from the source. Called once per frame by <see cref="InputModule"/>.</summary>
    public static void Poll(IInputSource source, float unscaledDelta)
    {
        // The saved state must be taken before the source runs, since s_frame is one reused object
        // that the source overwrites. Done later, both sides would match and no press or release
        // would show.
        Array.Copy(s_frame._keys, s_prevKeys, s_prevKeys.Length);
        Array.Copy(s_frame._mouse, s_prevMouse, s_prevMouse.Length);
        foreach (var b in s_buttonList)
        {
            b.WasHeld = b.Held;
        }
        var previousPosition = s_mousePosition;
        s_frame.BeginFrame();
        source.Poll(s_frame);
        s_frameDelta = unscaledDelta;

        // Width and height are kept at 1 or more, so a source reporting 0 for a hidden window
        // still leaves a size that can be divided by.
        Screen.s_width = Math.Max(1, s_frame.ScreenWidth);
        Screen.s_height = Math.Max(1, s_frame.ScreenHeight);
        // A NaN, infinite or negative dpi becomes 0, the value for unknown.
        Screen.s_dpi = float.IsFinite(s_frame.Dpi) && s_frame.Dpi > 0f ? s_frame.Dpi : 0f;
        Screen.s_fullScreen = s_frame.FullScreen;
        Gyro._supported = s_frame.GyroSupported;

        s_mousePosition = s_frame.MousePosition;
        // A motion reported by the device wins over the position change, so a locked pointer can
        // report motion while its position stands still.
        var delta = s_frame.MouseDelta ?? (s_mousePosition - previousPosition);
        var lockNow = Cursor.LockState;
        // The lock state is compared with the one seen at the last poll, so the motion is dropped
        // only on the frame where the change shows. The finite check keeps a NaN out of the mouse
        // axes.
        if (!s_polled || s_frame.DiscardMouseDelta || lockNow != s_lastLock || !float.IsFinite(delta.X) || !float.IsFinite(delta.Y))
        {
            delta = Vector2.Zero;
        }
        // Each component is clamped by itself: (650, -20) becomes (400, -20), which changes the
        // direction as well as the length.
        s_mouseDelta = Vector2.Clamp(delta, new Vector2(-MaxMouseDelta), new Vector2(MaxMouseDelta));
        s_lastLock = lockNow;
        s_polled = true;
        s_wheel = new Vector2(s_frame.WheelNotchesX, s_frame.WheelNotches);

        // The span looks into a buffer that the next frame reuses, so the text is copied into a
        // string.
        var typed = s_frame.TypedText;
        s_inputString = typed.Length == 0 ? "" : new string(typed);

        foreach (var b in s_buttonList)
        {
            b.Held = AnyHeld(b.Keys);
        }
        // Axes read s_mouseDelta, s_wheel and s_frameDelta, so they are updated only after those
        // are set.
        foreach (var axis in s_axes.Values)
        {
            UpdateAxis(axis);
        }
        UpdateTouch(previousPosition);
    }

    /// <summary>
    /// Mouse and wheel axes take this frame's value directly and return; only key axes reach the
    /// smoothing below.
    /// </summary>
    private static void UpdateAxis(InputAxis axis)
    {
        switch (axis.Kind)
        {
            case InputAxisKind.MouseX:
                axis._raw = axis._smoothed = s_mouseDelta.X * axis.Scale;
                return;
            case InputAxisKind.MouseY:
                axis._raw = axis._smoothed = s_mouseDelta.Y * axis.Scale;
                return;
            case InputAxisKind.MouseWheel:
                axis._raw = axis._smoothed = s_wheel.Y * axis.Scale;
                return;
        }
        // Opposite keys held together cancel to 0, and the axis then falls back at Gravity. A key
        // left unset is KeyCode.None, which never reads as held.
        var target = 0f;
        if (s_frame.GetKey(axis.Positive) || s_frame.GetKey(axis.AltPositive))
        {
            target += 1f;
        }
        if (s_frame.GetKey(axis.Negative) || s_frame.GetKey(axis.AltNegative))
        {
            target -= 1f;
        }
        axis._raw = target;
        var v = axis._smoothed;
        // With Snap, an axis at -0.6 whose positive key is now held restarts from 0. At
        // sensitivity 3 and a 0.02 s frame it reads 0.06; without Snap it would read -0.54.
        if (axis.Snap && target != 0f && MathF.Sign(target) != MathF.Sign(v) && v != 0f)
        {
            v = 0f;
        }
        var rate = target == 0f ? axis.Gravity : axis.Sensitivity;
        axis._smoothed = MathX.MoveTowards(v, target, rate * s_frameDelta);
    }

    /// <summary>
    /// Needs s_prevMouse and s_mousePosition already updated by Poll. Movement comes from the two
    /// positions, not from s_mouseDelta, so it is neither clamped nor dropped as that is.
    /// </summary>
    private static void UpdateTouch(Vector2 previousPosition)
    {
        var held = s_frame._mouse[0];
        var was = s_prevMouse[0];
        if (!held && !was)
        {
            // Reached one frame after the release, so the Ended touch is listed for a single
            // frame.
            s_touchCount = 0;
            return;
        }
        TouchPhase phase;
        var d = s_mousePosition - previousPosition;
        if (held && !was)
        {
            phase = TouchPhase.Began;
            // Motion made before the press doesn't belong to the touch.
            d = Vector2.Zero;
        }
        else if (!held)
        {
            phase = TouchPhase.Ended;
        }
        else
        {
            phase = d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        s_touch0 = new Touch(0, s_mousePosition, d, phase, s_frameDelta);
        s_touchCount = 1;
    }

    private static bool AnyHeld(KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            if (s_frame.GetKey(k))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Repeats the mapping of InputFrame.GetKey over the saved arrays. The two must agree, or a key
    /// would be compared with another key's past. None and codes outside the table read as not
    /// held.
    /// </summary>
    private static bool Previous(KeyCode key)
    {
        var i = (int)key;
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
        {
            return s_prevMouse[i - (int)KeyCode.Mouse0];
        }
        return i > 0 && i < InputFrame.KeySlots && s_prevKeys[i];
    }

    /// <summary>
    /// An unknown name throws instead of reading 0, so a misspelling shows at once.
    /// </summary>
    private static InputAxis Axis(string name) =>
        s_axes.TryGetValue(name, out var a) ? a : throw new ArgumentException($"Input axis '{name}' is not defined.", nameof(name));

    private static VirtualButton Button(string name) =>
        s_buttons.TryGetValue(name, out var b) ? b : throw new ArgumentException($"Input button '{name}' is not defined.", nameof(name));

    /// <summary>Back to no input, the default axes and buttons, and the default screen.</summary>
    internal static void ResetState()
    {
        // The frame object is kept for the life of the class, so its fields are put back one by
        // one.
        s_frame.ReleaseAll();
        s_frame.BeginFrame();
        s_frame.MousePosition = Vector2.Zero;
        s_frame.MousePresent = true;
        s_frame.ScreenWidth = 1280;
        s_frame.ScreenHeight = 720;
        s_frame.Dpi = 0f;
        s_frame.FullScreen = false;
        s_frame.GyroSupported = false;
        Array.Clear(s_prevKeys);
        Array.Clear(s_prevMouse);
        s_mousePosition = Vector2.Zero;
        s_mouseDelta = Vector2.Zero;
        s_wheel = Vector2.Zero;
        s_polled = false;
        s_lastLock = CursorLockMode.None;
        s_inputString = "";
        s_touchCount = 0;
        s_touch0 = default;
        // A Gyroscope fetched earlier is no longer the one the poll updates; callers should read
        // Gyro again after a reset.
        Gyro = new Gyroscope();
        Screen.Reset();
        Cursor.Reset();

        s_axes.Clear();
        DefineAxis(new InputAxis("Horizontal", InputAxisKind.Keys)
        {
            Positive = KeyCode.D, Negative = KeyCode.A, AltPositive = KeyCode.RightArrow, AltNegative = KeyCode.LeftArrow,
        });
        DefineAxis(new InputAxis("Vertical", InputAxisKind.Keys)
        {
            Positive = KeyCode.W, Negative = KeyCode.S, AltPositive = KeyCode.UpArrow, AltNegative = KeyCode.DownArrow,
        });
        DefineAxis(new InputAxis(MouseXAxis, InputAxisKind.MouseX));
        DefineAxis(new InputAxis(MouseYAxis, InputAxisKind.MouseY));
        // One wheel notch reads 0.1 on the axis.
        DefineAxis(new InputAxis(MouseScrollWheelAxis, InputAxisKind.MouseWheel) { Scale = 0.1f });

        s_buttons.Clear();
        // Cleared along with the dictionary, before the default buttons fill both again.
        s_buttonList.Clear();
        DefineButton("Fire1", KeyCode.Mouse0, KeyCode.LeftControl);
        DefineButton("Fire2", KeyCode.Mouse1, KeyCode.LeftAlt);
        DefineButton("Submit", KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space);
        DefineButton("Cancel", KeyCode.Escape);
        DefineButton("Jump", KeyCode.Space);
    }

    private sealed class VirtualButton(KeyCode[] keys)
    {
        public readonly KeyCode[] Keys = keys;
        /// <summary>
        /// Held is this frame's state and WasHeld the last one's; Poll moves the first into the
        /// second before it works out Held anew.
        /// </summary>
        public bool Held;
        public bool WasHeld;
    }
}

/// <summary>Feeds <see cref="Input"/> from a source at every frame start.</summary>
public sealed class InputModule(IInputSource source) : EngineModule
{
    public IInputSource Source { get; } = source;

    /// <summary>
    /// The time passed here sets both the step of the key axes and the touch's DeltaTime.
    /// </summary>
    public override void BeginFrame() => Input.Poll(Source, Time.UnscaledDeltaTime);
}
