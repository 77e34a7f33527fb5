namespace Velta.Engine;

/// <summary>
/// Mouse button presses and releases as a device reported them, in order, handed to the frames one change
/// per button per frame: a press and its release that both arrived between two frames make a press frame
/// and then a release frame (a tap), instead of no change at all. Fixed storage: nothing is allocated.
/// </summary>
public sealed class ButtonEventQueue
{
    public const int Capacity = 64;

    private readonly int[] _buttons = new int[Capacity];
    private readonly bool[] _downs = new bool[Capacity];
    private readonly bool[] _held = new bool[InputFrame.MouseButtons];
    private readonly bool[] _changed = new bool[InputFrame.MouseButtons];
    private int _count;

    /// <summary>Changes still waiting for a frame.</summary>
    public int Pending => _count;

    public bool IsHeld(int button) => button is >= 0 and < InputFrame.MouseButtons && _held[button];

    /// <summary>Queues a press or release; when the queue is full the oldest change gives way.</summary>
    public void Push(int button, bool down)
    {
        if (button is < 0 or >= InputFrame.MouseButtons)
        {
            return;
        }
        if (_count == Capacity)
        {
            RemoveAt(0);
        }
        _buttons[_count] = button;
        _downs[_count] = down;
        _count++;
    }

    /// <summary>
    /// Writes this frame's held state of every button into <paramref name="frame"/>: each button takes the
    /// next change waiting for it; later ones wait for later frames. With nothing waiting, a button whose
    /// <paramref name="polled"/> state differs (a change the device sent no event for) takes that state.
    /// </summary>
    public void ApplyTo(InputFrame frame, ReadOnlySpan<bool> polled)
    {
        Array.Clear(_changed);
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var b = _buttons[i];
            var down = _downs[i];
            if (_changed[b])
            {
                _buttons[kept] = b;
                _downs[kept] = down;
                kept++;
                continue;
            }
            if (_held[b] != down)
            {
                _held[b] = down;
                _changed[b] = true;
            }
        }
        _count = kept;
        for (var b = 0; b < InputFrame.MouseButtons; b++)
        {
            if (!_changed[b] && !HasPending(b) && b < polled.Length)
            {
                _held[b] = polled[b];
            }
            frame.SetMouseButton(b, _held[b]);
        }
    }

    /// <summary>Forgets every waiting change and every held button.</summary>
    public void Clear()
    {
        _count = 0;
        Array.Clear(_held);
    }

    private bool HasPending(int button)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_buttons[i] == button)
            {
                return true;
            }
        }
        return false;
    }

    private void RemoveAt(int index)
    {
        for (var i = index + 1; i < _count; i++)
        {
            _buttons[i - 1] = _buttons[i];
            _downs[i - 1] = _downs[i];
        }
        _count--;
    }
}
