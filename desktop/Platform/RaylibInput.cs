using Raylib_cs;
using Velta.Engine;

namespace Velta.Desktop.Platform;

/// <summary>
/// Reads the window's keyboard, mouse and screen into the engine's input frame. Raylib counts the
/// mouse from the top left; <see cref="ScreenPoint"/> turns that into our bottom-left points. Mouse
/// buttons come from the window's events where they can be had, so a click inside one frame is kept; keys
/// come with the window's queue of presses, so a key pressed and released inside one frame is held for it.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode Ours, KeyboardKey Theirs)[] s_keys = BuildKeyTable();

    private readonly bool[] _polled = new bool[InputFrame.MouseButtons];

    // Raylib's key codes run below 512; a press seen since the last poll, by code.
    private readonly bool[] _pressed = new bool[512];
    private CursorLockMode _appliedLock;
    private bool _appliedVisible = true;
    private bool _first = true;

    // Taken from the window as it is, so the first poll reports only a real change of focus (a level in play
    // pauses on one): a window opened behind another, or a second input source, starts as it stands.
    private bool _focused = !Raylib.IsWindowReady() || Raylib.IsWindowFocused();
    private bool _minimized = Raylib.IsWindowReady() && Raylib.IsWindowMinimized();

    public void Poll(InputFrame frame)
    {
        ApplyCursor(frame);
        // A key's state is read once a poll: one pressed and released between two polls would not be seen
        // but for the window's queue of presses, which keeps it.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k < (uint)_pressed.Length)
            {
                _pressed[k] = true;
            }
        }
        foreach (var (ours, theirs) in s_keys)
        {
            frame.SetKey(ours, Raylib.IsKeyDown(theirs) || _pressed[(int)theirs]);
        }
        _polled[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        _polled[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        _polled[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        if (GlfwMouseEvents.Install() && GlfwMouseEvents.Queue is { } events)
        {
            events.ApplyTo(frame, _polled);
        }
        else
        {
            for (var b = 0; b < _polled.Length; b++)
            {
                frame.SetMouseButton(b, _polled[b]);
            }
        }

        var height = Raylib.GetScreenHeight();
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = height;
        frame.MousePosition = ScreenPoint.FromTopLeft(Raylib.GetMousePosition(), height);
        frame.MouseDelta = ScreenPoint.DeltaFromTopLeft(Raylib.GetMouseDelta());
        if (_first)
        {
            // The first delta after the window opens can be the whole offset from the origin.
            frame.DiscardMouseDelta = true;
            _first = false;
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        frame.WheelNotches = wheel.Y;
        frame.WheelNotchesX = wheel.X;

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                frame.AddTypedChar((char)c);
            }
            else
            {
                var s = char.ConvertFromUtf32(c);
                frame.AddTypedChar(s[0]);
                frame.AddTypedChar(s[1]);
            }
        }
        if (_pressed[(int)KeyboardKey.Backspace] || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            frame.AddTypedChar('\b');
        }
        if (_pressed[(int)KeyboardKey.Enter] || _pressed[(int)KeyboardKey.KpEnter])
        {
            frame.AddTypedChar('\n');
        }
        Array.Clear(_pressed);

        frame.Dpi = MeasureDpi();
        frame.FullScreen = Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        frame.GyroSupported = false;

        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            World.NotifyFocus(focused);
        }
        var minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            World.NotifyPause(minimized);
        }
    }

    private void ApplyCursor(InputFrame frame)
    {
        var wanted = Cursor.LockState;
        if (wanted != _appliedLock)
        {
            if (wanted == CursorLockMode.Locked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
            _appliedLock = wanted;
            _appliedVisible = wanted != CursorLockMode.Locked;
            // Locking warps the pointer; its next delta is the warp, not motion.
            frame.DiscardMouseDelta = true;
        }
        if (wanted != CursorLockMode.Locked && Cursor.Visible != _appliedVisible)
        {
            if (Cursor.Visible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
            _appliedVisible = Cursor.Visible;
        }
    }

    /// <summary>Monitor pixels over its physical width; 0 when the monitor does not say (virtual displays).</summary>
    private static float MeasureDpi()
    {
        var m = Raylib.GetCurrentMonitor();
        var mm = Raylib.GetMonitorPhysicalWidth(m);
        var px = Raylib.GetMonitorWidth(m);
        if (mm <= 0 || px <= 0)
        {
            return 0f;
        }
        var dpi = px / (mm / 25.4f);
        return dpi is > 20f and < 1000f ? dpi : 0f;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightCommand, KeyboardKey.RightSuper),
            (KeyCode.LeftCommand, KeyboardKey.LeftSuper),
        };
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }
        return [.. list];
    }
}
