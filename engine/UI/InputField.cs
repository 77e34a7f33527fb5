namespace Velta.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry: focused by a click, by selection or by code; typed characters
/// append, Backspace removes the last one, Return ends the edit (or adds a line in newline mode) and Escape
/// ends it too. Each edit end raises <see cref="OnEndEdit"/> with the text.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler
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

    public int CaretPosition => _text.Length;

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
        }
    }

    public void DeactivateInputField()
    {
        if (!_focused)
        {
            return;
        }
        _focused = false;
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
        var typed = Input.InputString;
        if (typed.Length == 0)
        {
            return;
        }
        var text = _text;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (c == '\b')
            {
                if (text.Length > 0)
                {
                    text = text[..^1];
                }
                continue;
            }
            if (c is '\n' or '\r')
            {
                if (Line == LineType.MultiLineNewline)
                {
                    text = Append(text, '\n');
                    continue;
                }
                SetText(text, true);
                DeactivateInputField();
                return;
            }
            if (char.IsControl(c) || !Accepts(text, c))
            {
                continue;
            }
            text = Append(text, c);
        }
        SetText(text, true);
    }

    private string Append(string text, char c) =>
        CharacterLimit > 0 && text.Length >= CharacterLimit ? text : string.Concat(text, c.ToString());

    private bool Accepts(string text, char c) => Content switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && text.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && text.Length == 0) || (c == '.' && !text.Contains('.', StringComparison.Ordinal)),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }
}
