namespace Velta.Engine.UI;

/// <summary>
/// The caret: where typing goes in, the keys that move it, its blink on the unscaled clock (so it blinks
/// while the game is paused) and where it is drawn in the text's rectangle. Blinking reads the clock only,
/// so a steady frame builds nothing.
/// </summary>
public partial class InputField
{
    /// <summary>How long the caret stays shown, then hidden, in each blink.</summary>
    public const float CaretBlinkSeconds = 0.53f;

    /// <summary>How long a held Left, Right or Delete waits before it repeats, and then how often it does.</summary>
    public const float KeyRepeatDelay = 0.5f;
    public const float KeyRepeatInterval = 1f / 30f;

    private static readonly List<InputField> s_focused = [];
    private int _caret;
    private double _blinkStart;
    private KeyCode _repeatKey;
    private double _repeatAt;

    /// <summary>Fields holding the keyboard now, in the order they took it; the back end draws their carets.</summary>
    public static IReadOnlyList<InputField> FocusedFields => s_focused;

    /// <summary>Characters before the caret: 0 is before the first, the text's length after the last.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(_caret, 0, _text.Length);
        set
        {
            var clamped = Math.Clamp(value, 0, _text.Length);
            if (clamped != _caret)
            {
                _caret = clamped;
                RestartBlink();
            }
        }
    }

    /// <summary>Whether the caret shows this frame: while focused, shown for the first half of each blink.</summary>
    public bool IsCaretVisible
    {
        get
        {
            if (!_focused)
            {
                return false;
            }
            var since = Time.s_unscaledTime - _blinkStart;
            return since < 0d || since % (2d * CaretBlinkSeconds) < CaretBlinkSeconds;
        }
    }

    /// <summary>
    /// The caret's rectangle in the text component's local space (y up): at the caret's character, as tall as
    /// its line's glyphs, about a twelfth of the text size wide. False with no text component or no line shown.
    /// </summary>
    public bool TryGetCaretRect(out Rect rect)
    {
        rect = default;
        if (_textComponent is null || !EngineObject.IsAlive(_textComponent))
        {
            return false;
        }
        var layout = _textComponent.Layout;
        if (!layout.TryGetCaret(CaretPosition, out var top, out var height))
        {
            return false;
        }
        if (height <= 0f)
        {
            height = Math.Max(1, _textComponent.FontSize);
        }
        var width = MathF.Max(1f, MathF.Round(height / 12f));
        rect = new Rect(top.X, top.Y - height, width, height);
        return true;
    }

    // Shown from now: after focusing, typing or moving, the caret is in view at once.
    private void RestartBlink() => _blinkStart = Time.s_unscaledTime;

    /// <summary>Left, Right, Home, End and Delete; a held Left, Right or Delete repeats.</summary>
    private void StepCaretKeys(ref string text, ref int caret)
    {
        if (Input.GetKeyDown(KeyCode.Home))
        {
            caret = LineStart(text, caret);
        }
        if (Input.GetKeyDown(KeyCode.End))
        {
            caret = LineEnd(text, caret);
        }
        if (Repeats(KeyCode.LeftArrow) && caret > 0)
        {
            caret--;
        }
        if (Repeats(KeyCode.RightArrow) && caret < text.Length)
        {
            caret++;
        }
        if (Repeats(KeyCode.Delete) && caret < text.Length)
        {
            text = text.Remove(caret, 1);
        }
    }

    /// <summary>True on the press frame, then after the delay once per interval while the key is held.</summary>
    private bool Repeats(KeyCode key)
    {
        var now = Time.s_unscaledTime;
        if (Input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + KeyRepeatDelay;
            return true;
        }
        if (_repeatKey != key)
        {
            return false;
        }
        if (!Input.GetKey(key))
        {
            _repeatKey = KeyCode.None;
            return false;
        }
        if (now + 1e-6 < _repeatAt)
        {
            return false;
        }
        _repeatAt = Math.Max(_repeatAt + KeyRepeatInterval, now);
        return true;
    }

    private static int LineStart(string text, int caret)
    {
        var i = caret > 0 ? text.LastIndexOf('\n', caret - 1) : -1;
        return i + 1;
    }

    private static int LineEnd(string text, int caret)
    {
        var i = text.IndexOf('\n', caret);
        return i < 0 ? text.Length : i;
    }

    internal static void ResetFocused() => s_focused.Clear();
}
