using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// Input a test drives: held keys and buttons stay held until released; typed text, wheel notches and
/// relative motion apply to the next frame only.
/// </summary>
public sealed class ScriptedInput : IInputSource, Screen.IDevice
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly bool[] _mouse = new bool[InputFrame.MouseButtons];
    private readonly System.Text.StringBuilder _typed = new();
    private float _wheel;
    private Vector2? _motion;
    private bool _discardDelta;

    /// <summary>Pointer in screen pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public float Dpi { get; set; } = 96f;

    public bool FullScreen { get; set; }

    public bool GyroSupported { get; set; }

    public bool MousePresent { get; set; } = true;

    public void Press(KeyCode key)
    {
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
        {
            _mouse[key - KeyCode.Mouse0] = true;
        }
        else
        {
            _held.Add(key);
        }
    }

    public void Release(KeyCode key)
    {
        if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
        {
            _mouse[key - KeyCode.Mouse0] = false;
        }
        else
        {
            _held.Remove(key);
        }
    }

    public void PressMouse(int button = 0) => _mouse[button] = true;

    public void ReleaseMouse(int button = 0) => _mouse[button] = false;

    public void ReleaseAll()
    {
        _held.Clear();
        Array.Clear(_mouse);
    }

    /// <summary>Moves the pointer to a point given with the device's top-left origin.</summary>
    public void SetMouseTopLeft(Vector2 topLeft) => MousePosition = ScreenPoint.FromTopLeft(topLeft, ScreenHeight);

    /// <summary>Relative motion for the next frame as a locked pointer reports it (the position stays).</summary>
    public void Move(Vector2 delta) => _motion = (_motion ?? Vector2.Zero) + delta;

    public void Scroll(float notches) => _wheel += notches;

    public void Type(string text) => _typed.Append(text);

    /// <summary>Marks the next motion as a warp to be dropped.</summary>
    public void Warp(Vector2 position)
    {
        MousePosition = position;
        _discardDelta = true;
    }

    public void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    void Screen.IDevice.SetFullScreen(bool fullScreen) => FullScreen = fullScreen;

    void Screen.IDevice.SetResolution(int width, int height) => Resize(width, height);

    public void Poll(InputFrame frame)
    {
        frame.ReleaseAll();
        foreach (var k in _held)
        {
            frame.SetKey(k, true);
        }
        for (var i = 0; i < _mouse.Length; i++)
        {
            frame.SetMouseButton(i, _mouse[i]);
        }
        frame.MousePosition = MousePosition;
        frame.MouseDelta = _motion;
        frame.MousePresent = MousePresent;
        frame.WheelNotches = _wheel;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
        frame.Dpi = Dpi;
        frame.FullScreen = FullScreen;
        frame.GyroSupported = GyroSupported;
        frame.DiscardMouseDelta = _discardDelta;
        for (var i = 0; i < _typed.Length; i++)
        {
            frame.AddTypedChar(_typed[i]);
        }
        _typed.Clear();
        _wheel = 0f;
        _motion = null;
        _discardDelta = false;
    }
}
