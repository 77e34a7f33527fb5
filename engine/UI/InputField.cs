namespace Velta.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry: focused by a click, by selection or by code; typed characters go
/// in at the caret, Backspace removes the one before it and Delete the one after, Left, Right, Home and End
/// move it, Return ends the edit (or adds a line in newline mode) and Escape ends it too. Each edit end
/// raises <see cref="OnEndEdit"/> with the text. Text set by code puts the caret at its end.
/// </summary>
public partial class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler
{
    public enum ContentType
    {
        Standard,
        IntegerNumber,
        DecimalNumber,
        Alphanumeric,
    }

    public enum LineType
    {
        SingleLine,
        MultiLineSubmit,
        MultiLineNewline,
    }

    public sealed class SubmitEvent : EngineEvent<string>
    {
    }

    public sealed class OnChangeEvent : EngineEvent<string>
    {
    }

    [Cloned]
    private string _text = "";
    [Cloned]
    private Text? _textComponent;
    [Cloned]
    private Graphic? _placeholder;
    private bool _focused;
    private int _focusFrame = -1;

    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    [field: Cloned]
    public ContentType Content { get; set; } = ContentType.Standard;

    [field: Cloned]
    public LineType Line { get; set; } = LineType.SingleLine;

    /// <summary>0 means no limit.</summary>
    [field: Cloned]
    public int CharacterLimit { get; set; }

    [field: Cloned]
    public OnChangeEvent OnValueChanged { get; set; } = new();

    [field: Cloned]
    public SubmitEvent OnEndEdit { get; set; } = new();

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        if (string.Equals(_text, value, StringComparison.Ordinal))
        {
            return;
        }
        _text = value;
        _caret = value.Length;
        RestartBlink();
        UpdateLabel();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void UpdateLabel()
    {
        if (_textComponent is not null && EngineObject.IsAlive(_textComponent))
        {
            _textComponent.SupportRichText = false;
            _textComponent.text = _text;
        }
        if (_placeholder is not null && EngineObject.IsAlive(_placeholder))
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }

    /// <summary>Focuses the field for typing; characters typed from the next frame on are taken.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        if (EventSystem.Current is { } es && !ReferenceEquals(es.CurrentSelectedGameObject, GameObject) && !es.AlreadySelecting)
        {
            es.SetSelectedGameObject(GameObject);
        }
        if (!_focused)
        {
            _focused = true;
            _focusFrame = World.FrameCount;
            s_focused.Add(this);
            RestartBlink();
        }
    }

    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }
        _focused = false;
        s_focused.Remove(this);
        _repeatKey = KeyCode.None;
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            ActivateInputField();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!_focused)
        {
            ActivateInputField();
        }
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused)
        {
            return;
        }
        // The keyboard is ours while focused, whether or not anything was typed.
        eventData.Use();
        if (_focusFrame == World.FrameCount)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        var text = _text;
        var caret = CaretPosition;
        StepCaretKeys(ref text, ref caret);
        var typed = Input.InputString;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (c == '\b')
            {
                if (caret > 0)
                {
                    text = text.Remove(caret - 1, 1);
                    caret--;
                }
                continue;
            }
            if (c is '\n' or '\r')
            {
                if (Line == LineType.MultiLineNewline)
                {
                    Insert(ref text, ref caret, '\n');
                    continue;
                }
                Commit(text, caret);
                DeactivateInputField();
                return;
            }
            if (char.IsControl(c) || !Accepts(text, caret, c))
            {
                continue;
            }
            Insert(ref text, ref caret, c);
        }
        Commit(text, caret);
    }

    private void Commit(string text, int caret)
    {
        var moved = caret != _caret || !string.Equals(text, _text, StringComparison.Ordinal);
        SetText(text, true);
        _caret = Math.Clamp(caret, 0, _text.Length);
        if (moved)
        {
            RestartBlink();
        }
    }

    private void Insert(ref string text, ref int caret, char c)
    {
        if (CharacterLimit > 0 && text.Length >= CharacterLimit)
        {
            return;
        }
        text = text.Insert(caret, new string(c, 1));
        caret++;
    }

    private bool Accepts(string text, int at, char c) => Content switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || IsLeadingMinus(text, at, c),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || IsLeadingMinus(text, at, c) || (c == '.' && !text.Contains('.', StringComparison.Ordinal)),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private static bool IsLeadingMinus(string text, int at, char c) =>
        c == '-' && at == 0 && !text.StartsWith('-');

    protected override void OnDisable()
    {
        DeactivateInputField();
        s_focused.Remove(this);
        base.OnDisable();
    }
}
