using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// A message box built in code: a text over a row of option buttons, with an optional full-screen input
/// blocker. A click completes its result with the option's value and destroys the box; a box destroyed
/// any other way leaves its result done without success, so no caller waits for ever.
/// </summary>
public class Dialog_MessageBox : Behaviour
{
    private static readonly Action s_nothing = static () => { };

    [NonSerialized]
    public AsynchronousResult? result;
    public UIButton[] buttons = [];
    public (string, object?)[] options = [];
    protected Action _onStart = s_nothing;

    /// <summary>The look used when the store holds no settings entry: a visible, clickable grey box.</summary>
    internal static UIGenerationSettings BuiltInSettings { get; } = new()
    {
        internalName = "BuiltInDialogSettings",
        _defaultDialogSize = new Vector2(400f, 0f),
        _defaultMargin = new Vector2(10f, 10f),
        _defaultButtonSize = new Vector2(0f, 40f),
        _defaultBackgroundColor = new Color(0.2f, 0.2f, 0.22f, 1f),
        _defaultButtonColor = new Color(0.45f, 0.45f, 0.5f, 1f),
    };

    /// <summary>Builds a box under the parent and returns its pending result; a box with no option is refused.</summary>
    public static IAsynchronousResult<OPTION> Create<OPTION>(Transform? parent_, string? headerMessage, UIGenerationSettings? settings_, (string, OPTION)[] buttonOptions_)
    {
        ArgumentNullException.ThrowIfNull(buttonOptions_);
        if (buttonOptions_.Length == 0)
        {
            // Nothing could ever answer it: a blocker over the screen and a result never done.
            Debug.LogError("Dialog_MessageBox: a message box needs at least one option; \"" + headerMessage + "\" was not shown.");
            var refused = new AsynchronousResult<OPTION>();
            refused.Fail();
            return refused;
        }
        if (settings_ is null)
        {
            Debug.LogError("Dialog_MessageBox: no UIGenerationSettings entry in the store; the box uses built-in defaults.");
            settings_ = BuiltInSettings;
        }
        var go = new GameObject(nameof(Dialog_MessageBox));
        var box = go.AddComponent<Dialog_MessageBox>();
        var options = new (string, object?)[buttonOptions_.Length];
        for (var i = 0; i < options.Length; i++)
        {
            options[i] = (buttonOptions_[i].Item1 ?? "", buttonOptions_[i].Item2);
        }
        box.options = options;
        box._GeneratePrefab(headerMessage, settings_);
        var typed = new AsynchronousResult<OPTION>();
        Util.ResetAnchors(go.GetOrAddComponent<RectTransform>(), parent_, Util.AnchorPreset.FullStretchXY);
        box.result = typed;
        return typed;
    }

    protected virtual void _GeneratePrefab(string? headerMessage, UIGenerationSettings settings_)
    {
        var m = settings_.DefaultMargin;
        var b = settings_.DefaultButtonSize;
        var d = settings_.DefaultDialogSize;
        _onStart = s_nothing;

        var parent = NewRect("Parent", Transform);
        Util.ResetAnchors(parent, Transform, Util.AnchorPreset.MiddleCenter);
        parent.GameObject.GetOrAddComponent<CanvasGroup>();
        parent.SizeDelta = d;

        RectTransform? eater = null;
        if (settings_.UseBackgroundInputeater)
        {
            eater = NewRect("img_inputeater", Transform);
            var img = eater.GameObject.AddComponent<Image>();
            img.Sprite = settings_.EmptySprite;
            img.Color = settings_.InputEaterColor;
            var group = eater.GameObject.GetOrAddComponent<CanvasGroup>();
            group.BlocksRaycasts = true;
            group.Interactable = true;
            Util.ResetAnchors(eater, Transform, Util.AnchorPreset.FullStretchXY);
        }

        var background = NewRect("img_background", parent.Transform);
        var bg = background.GameObject.AddComponent<Image>();
        bg.Color = settings_.DefaultBackgroundColor;
        Util.ResetAnchors(background, parent.Transform, Util.AnchorPreset.FullStretchXY);
        bg.Sprite = settings_.DefaultDialogTexture;
        bg.Type = Image.ImageType.Sliced;

        var row = NewRect("buttonParent", parent.Transform);
        Util.ResetAnchors(row, parent.Transform, Util.AnchorPreset.BottomStretchX);
        row.SizeDelta = new Vector2(-2f * m.X, b.Y);
        row.AnchoredPosition = new Vector2(0f, (b.Y * 0.5f) + m.Y);

        var cells = UIUtil.CreateUniformSubdivision(row.Transform, options.Length, 1, m, true, true, true) ?? [];
        buttons = new UIButton[options.Length];
        for (var i = 0; i < options.Length && i < cells.Length; i++)
        {
            buttons[i] = BuildButton(cells[i], options[i], settings_);
        }

        var textRect = NewRect("dialogText", parent.Transform);
        var text = textRect.GameObject.AddComponent<UIText>();
        Util.AddShadowAndOutline(text);
        Util.ResetAnchors(textRect, parent.Transform, Util.AnchorPreset.FullStretchXY);
        textRect.SizeDelta = new Vector2(-2f * m.X, (-2f * m.Y) - b.Y);
        textRect.AnchoredPosition = new Vector2(0f, b.Y * 0.5f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.customFontStyle = settings_.DefaultFontStyle;
        text.ApplyStyle();
        text.text = headerMessage ?? "";

        // Blocker under the box; inside it the background under the text, the text under the buttons.
        eater?.Transform.SetAsLastSibling();
        parent.Transform.SetAsLastSibling();
        textRect.Transform.SetAsLastSibling();
        row.Transform.SetAsLastSibling();

        parent.SizeDelta = new Vector2(d.X, text.PreferredHeight + b.Y + (4f * m.Y));

        if (settings_.DefaultDialogAnimatorController is { } controller)
        {
            var animator = GameObject.GetOrAddComponent<Animator>();
            animator.Controller = controller;
            var name = settings_.DefaultDialogAnimationName;
            _onStart += () =>
            {
                Debug.Log("Playing: " + name);
                animator.Play(name, 0, 0f);
            };
        }
    }

    private UIButton BuildButton(RectTransform cell, (string Label, object? Value) option, UIGenerationSettings settings_)
    {
        var go = new GameObject("button");
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        var button = go.AddComponent<UIButton>();
        var image = go.GetOrAddComponent<UIImage>();
        button.TargetGraphic = image;
        image.Sprite = settings_.DefaultButtonTexture;
        image.Type = Image.ImageType.Sliced;
        Util.ResetAnchors(rect, cell.Transform, Util.AnchorPreset.FullStretchXY);
        image.Color = settings_.DefaultButtonColor;
        button.useStyle = true;
        button.customButtonStyle = settings_.DefaultDialogButtonStyle;
        button.ApplyStyle();
        button.ClearClickEvents(true);
        var value = option.Value;
        void Answer() => _Event_ButtonClicked(value);
        button.AddClickEvent(Answer, PointerEventData.InputButton.Left, true);
        button.SetHoverEvents(null, null);
        // Return on the selected button answers like a click.
        go.AddComponent<SubmitAnswer>().answer = Answer;

        var labelRect = NewRect("buttonText", go.Transform);
        var label = labelRect.GameObject.AddComponent<UIText>();
        Util.AddShadowAndOutline(label);
        Util.ResetAnchors(labelRect, go.Transform, Util.AnchorPreset.FullStretchXY);
        label.Alignment = TextAnchor.MiddleCenter;
        label.customFontStyle = settings_.DefaultButtonFont;
        label.ApplyStyle();
        label.text = option.Label;
        go.SetActive(true);
        return button;
    }

    private static RectTransform NewRect(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    protected override void Start()
    {
        // A box over a menu takes the keyboard: its first option starts selected.
        if (buttons.Length > 0 && EngineObject.IsAlive(buttons[0]) && EventSystem.Current is { } events)
        {
            events.SetSelectedGameObject(buttons[0].GameObject);
        }
        _onStart();
    }

    /// <summary>Completes the result with the clicked option's value, then closes the box.</summary>
    protected virtual void _Event_ButtonClicked(object? dat)
    {
        if (result is { IsDone: false })
        {
            result.Succeed([dat]);
        }
        Despawn();
    }

    /// <summary>Leaves a pending result done without success and destroys the box.</summary>
    public virtual void Despawn()
    {
        result?.Finish();
        Destroy(GameObject);
    }

    protected override void OnDestroy() => result?.Finish();

    /// <summary>Answers the box when its button is submitted from the keyboard.</summary>
    internal sealed class SubmitAnswer : Behaviour, ISubmitHandler
    {
        public Action? answer;

        public void OnSubmit(BaseEventData eventData) => answer?.Invoke();
    }
}
