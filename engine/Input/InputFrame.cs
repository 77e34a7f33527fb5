using System.Numerics;

namespace Velta.Engine;

/// <summary>Where raw input comes from: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills the state of this frame. Held states persist in the frame; per-frame fields start cleared.</summary>
    void Poll(InputFrame frame);
}

/// <summary>
/// Raw device state for one frame, as a source reports it. Screen points have their origin at the bottom
/// left, y up; a source whose device counts from the top converts through <see cref="ScreenPoint"/>.
/// </summary>
public sealed class InputFrame
{
    public const int KeySlots = (int)KeyCode.Mouse0;
    public const int MouseButtons = 3;

    internal readonly bool[] _keys = new bool[KeySlots];
    internal readonly bool[] _mouse = new bool[MouseButtons];
    internal readonly char[] _typed = new char[64];
    internal int _typedCount;

    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Pointer motion reported by the device this frame (y up); used instead of the position change when set.</summary>
    public Vector2? MouseDelta { get; set; }

    public bool MousePresent { get; set; } = true;

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float WheelNotches { get; set; }

    public float WheelNotchesX { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Dots per inch, 0 when unknown.</summary>
    public float Dpi { get; set; }

    public bool FullScreen { get; set; }

    public bool GyroSupported { get; set; }

    /// <summary>The next mouse delta is unreliable (window just created, pointer warped): drop it.</summary>
    public bool DiscardMouseDelta { get; set; }

    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
        {
            _mouse[i - (int)KeyCode.Mouse0] = held;
        }
        else if (i > 0 && i < KeySlots)
        {
            _keys[i] = held;
        }
    }

    public bool GetKey(KeyCode key)
    {
        var i = (int)key;
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
        {
            return _mouse[i - (int)KeyCode.Mouse0];
        }
        return i > 0 && i < KeySlots && _keys[i];
    }

    public void SetMouseButton(int button, bool held)
    {
        if (button is >= 0 and < MouseButtons)
        {
            _mouse[button] = held;
        }
    }

    public bool GetMouseButton(int button) => button is >= 0 and < MouseButtons && _mouse[button];

    /// <summary>Adds a typed character (backspace '\b' and return '\n' included); extra characters past the buffer are dropped.</summary>
    public void AddTypedChar(char c)
    {
        if (_typedCount < _typed.Length)
        {
            _typed[_typedCount++] = c;
        }
    }

    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    internal void BeginFrame()
    {
        _typedCount = 0;
        MouseDelta = null;
        WheelNotches = 0f;
        WheelNotchesX = 0f;
        DiscardMouseDelta = false;
    }

    internal void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
    }
}

/// <summary>The one place where device coordinates with a top-left origin become screen points (bottom left, y up).</summary>
public static class ScreenPoint
{
    public static Vector2 FromTopLeft(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    public static Vector2 ToTopLeft(Vector2 screen, int screenHeight) => new(screen.X, screenHeight - screen.Y);

    /// <summary>Motion measured with y down, as y up.</summary>
    public static Vector2 DeltaFromTopLeft(Vector2 delta) => new(delta.X, -delta.Y);
}
