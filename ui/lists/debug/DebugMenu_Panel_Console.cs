/*
 * Lets a developer type commands and read their results inside the running program. Initialize
 * prepares the shared history, builds the widgets on the first call, then restores the kept view
 * mode and log. The end of an edit in the input field leads to _SubmitString, which records the
 * line, runs it and appends the result to the log. Because ending an edit submits, code that
 * changes or tears down the field raises _suppressSubmit first. The update step filters typed
 * characters and walks the history with the arrow keys.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// The developer console: a dark log over a one-line input. A submitted line is echoed, split at spaces
/// and run as a registered command; the result or the failure is logged with a UTC time stamp. Log,
/// history and view mode are static, so they outlive the panel and the menu.
/// </summary>
public partial class DebugMenu_Panel_Console : DebugMenu_Panel_Base
{
    public enum _ViewMode
    {
        Full = 0,
        Half = 1,
        Quarter = 2,
        /// <summary>
        /// The number of views, used as the bound when cycling; it is not a view, and
        /// _RefreshViewMode has no case for it.
        /// </summary>
        NUM_MODES = 3,
    }

    public const int StartFontSize = 14;
    public const int MaxFontSize = 100;
    public const int MinFontSize = 1;
    public const string PlaceholderText = "Enter text...";

    private static string _consoleString = string.Empty;
    /// <summary>
    /// Submitting inserts at index 1, which throws on an empty list, so the blank entry 0 must
    /// exist before any line is run.
    /// </summary>
    private static readonly List<string> _inputCache = [];
    private static _ViewMode _viewMode = _ViewMode.Full;
    private static DebugMenu_Panel_Console? s_instance;

    /// <summary>
    /// Statics outlive a world reset, so the hook returns them to their starting values. The
    /// history is then wholly empty until the next Initialize puts the blank entry back.
    /// </summary>
    static DebugMenu_Panel_Console() => World.AddResetHook(static () =>
    {
        _consoleString = string.Empty;
        _inputCache.Clear();
        _viewMode = _ViewMode.Full;
        s_instance = null;
    });

    [NonSerialized]
    protected Text? _consoleText;
    [NonSerialized]
    protected InputField? _inputField;
    [NonSerialized]
    protected UIButton? _increaseFontSizeButton;
    [NonSerialized]
    protected UIButton? _decreaseFontSizeButton;
    [NonSerialized]
    protected UIButton? _changeViewButton;
    /// <summary>
    /// Index into _inputCache: 0 is the blank line and 1 the newest. Up raises it as far as the
    /// last entry, Down lowers it to 0, and a submitted line sets it back to 0.
    /// </summary>
    [NonSerialized]
    protected int _inputCachePosition;
    [NonSerialized]
    protected RectTransform? _consoleParentTransform;
    [NonSerialized]
    protected Color _col_default;
    [NonSerialized]
    protected Color _col_input;
    [NonSerialized]
    protected Color _col_output;
    [NonSerialized]
    protected Color _col_error;
    [NonSerialized]
    protected Color _col_timestamp;

    // Set while the panel re-arms or tears down its input field, whose edit end would otherwise run the line.
    [NonSerialized]
    private bool _suppressSubmit;

    /// <summary>The open console panel, or none.</summary>
    public static DebugMenu_Panel_Console? instance
    {
        // A destroyed panel may still be referenced here, so readers get null for it instead of a
        // dead object.
        get => EngineObject.IsAlive(s_instance) ? s_instance : null;
        private set => s_instance = value;
    }

    /// <summary>The whole log text, rich text included.</summary>
    public static string ConsoleString => _consoleString;

    /// <summary>Input history: entry 0 is the empty line, then newest first.</summary>
    public static IReadOnlyList<string> InputCache => _inputCache;

    public static _ViewMode ViewMode => _viewMode;

    internal Text? ConsoleText => _consoleText;

    internal InputField? InputLine => _inputField;

    internal RectTransform? ConsoleParent => _consoleParentTransform;

    internal UIButton? IncreaseFontSizeButton => _increaseFontSizeButton;

    internal UIButton? DecreaseFontSizeButton => _decreaseFontSizeButton;

    internal UIButton? ChangeViewButton => _changeViewButton;

    public override void Initialize(DebugMenu parent_, DebugMenuData data_)
    {
        // Read before the base call, which sets _hasInit and would make this false every time.
        var first = !_hasInit;
        base.Initialize(parent_, data_);
        instance = this;
        // Has to follow the base call, which creates the button with Despawn as its click; here
        // Back asks for the main panel instead.
        _backButton?.SetClickEvent(() => _GotoPanel<DebugMenu_Panel_Main>(), PointerEventData.InputButton.Left);
        if (_inputCache.Count == 0)
        {
            _inputCache.Add(string.Empty);
        }
        // Assigned before anything is logged, since the "help" line below is echoed and stamped in
        // these colours.
        _col_default = new Color(1f, 1f, 1f, 1f);
        _col_input = new Color(0.5f, 0.5f, 0.5f, 1f);
        _col_output = new Color(1f, 1f, 0.75f, 1f);
        _col_error = new Color(1f, 0.25f, 0.25f, 1f);
        _col_timestamp = new Color(0.4f, 0.4f, 0.4f, 1f);
        if (first)
        {
            Build();
        }
        FocusInputField();
        _RefreshViewMode(_viewMode);
        if (_consoleText is not null)
        {
            _consoleText.text = _consoleString;
        }
        // Only an empty log runs "help"; a reopened console shows the kept log instead. It comes
        // last because it needs the blank history entry, the colours and the built widgets. As it
        // takes the normal submit path, "help" also becomes a history entry.
        if (_consoleString.Length == 0)
        {
            _SubmitString("help");
        }
    }

    private void Build()
    {
        Util.ResetAnchors(rectTransform, rectTransform.Transform.Parent, Util.AnchorPreset.FullStretchXY);

        var parentBg = Panel("parentBg", rectTransform.Transform, new Color(0f, 0f, 0f, 1f), Util.AnchorPreset.FullStretchXY);
        // With stretched anchors the size is relative to the parent, so -48 leaves 24 units free
        // on each side. _RefreshViewMode sets the same value again.
        parentBg.RectTransform.SizeDelta = new Vector2(-48f, -48f);
        _consoleParentTransform = parentBg.RectTransform;

        var consoleBg = Panel("consoleBg", parentBg.Transform, new Color(0.05f, 0.05f, 0.05f, 1f), Util.AnchorPreset.FullStretchXY);
        consoleBg.RectTransform.SizeDelta = new Vector2(-4f, -36f);
        // Together with the input bar this shares out the height, given centred pivots. The log is
        // 36 shorter than its parent and moved up 16, so it spans from 34 above the bottom to 2
        // below the top. The bar, 30 high and centred at 17, spans 2 to 32, which leaves a gap of
        // 2 between them. Change these numbers together.
        consoleBg.RectTransform.AnchoredPosition = new Vector2(0f, 16f);
        // The log text may overflow its box; the mask hides what runs past the edge.
        consoleBg.GameObject.AddComponent<Mask>();

        var inputBg = Panel("inputBg", parentBg.Transform, new Color(0.25f, 0.25f, 0.25f, 1f), Util.AnchorPreset.BottomStretchX);
        inputBg.RectTransform.SizeDelta = new Vector2(-4f, 30f);
        inputBg.RectTransform.AnchoredPosition = new Vector2(0f, 17f);

        var inputGo = new GameObject("input");
        var inputRect = inputGo.AddComponent<RectTransform>();
        Util.ResetAnchors(inputRect, inputBg.Transform, Util.AnchorPreset.FullStretchXY);
        Util.ResetTransform(inputRect);
        _inputField = inputGo.AddComponent<InputField>();
        // Cleared first so that _SubmitString is the sole listener and a line runs once.
        _inputField.OnEndEdit.RemoveAllListeners();
        _inputField.OnEndEdit.AddListener(_SubmitString);
        _inputField.Content = InputField.ContentType.Standard;
        var inputText = InputText(inputRect);
        var placeholder = InputText(inputRect);
        var c = inputText.Color;
        // Same colour as the typed text at half its alpha, so the hint looks fainter than real
        // input.
        placeholder.Color = new Color(c.R, c.G, c.B, c.A * 0.5f);
        placeholder.text = PlaceholderText;
        _inputField.TextComponent = inputText;
        _inputField.Placeholder = placeholder;
        _inputField.TargetGraphic = inputBg;

        _consoleText = DebugMenu._CreateDefaultText(consoleBg.Transform, Util.AnchorPreset.FullStretchXY, false);
        _consoleText.RectTransform.SizeDelta = new Vector2(-2f, -2f);
        // Anchored at the bottom and allowed to overflow, the text keeps the newest lines in view
        // while older ones run out at the top.
        _consoleText.Alignment = TextAnchor.LowerLeft;
        _consoleText.VerticalOverflow = VerticalWrapMode.Overflow;
        _consoleText.SupportRichText = true;
        _consoleText.FontStyle = FontStyle.Bold;
        _consoleText.FontSize = StartFontSize;

        // The offsets step by 24, the button width, so the three buttons stand side by side from
        // the right edge inwards.
        _increaseFontSizeButton = CornerButton(consoleBg.Transform, -12f, "+");
        _decreaseFontSizeButton = CornerButton(consoleBg.Transform, -36f, "-");
        _changeViewButton = CornerButton(consoleBg.Transform, -60f, "V");
        _increaseFontSizeButton.SetClickEvent(_Event_IncreaseConsoleFontSize, PointerEventData.InputButton.Left);
        _decreaseFontSizeButton.SetClickEvent(_Event_DecreaseConsoleFontSize, PointerEventData.InputButton.Left);
        // Starts from no click events, then binds two: left click steps forward through the views,
        // right click steps back.
        _changeViewButton.ClearClickEvents(true);
        _changeViewButton.SetClickEvent(_Event_CycleViewUp, PointerEventData.InputButton.Left);
        _changeViewButton.SetClickEvent(_Event_CycleViewDown, PointerEventData.InputButton.Right);
    }

    private static Image Panel(string name_, Transform parent_, Color color_, Util.AnchorPreset preset_)
    {
        var go = new GameObject(name_);
        var rect = go.AddComponent<RectTransform>();
        Util.ResetAnchors(rect, parent_, preset_);
        var image = go.AddComponent<Image>();
        image.Color = color_;
        Util.ResetTransform(rect);
        return image;
    }

    private static Text InputText(RectTransform parent_)
    {
        var text = DebugMenu._CreateDefaultText(parent_.Transform, Util.AnchorPreset.FullStretchXY, true);
        text.RectTransform.SizeDelta = new Vector2(-4f, 0f);
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    private static UIButton CornerButton(Transform parent_, float x_, string label_)
    {
        var button = DebugMenu._CreateDefaultButton(parent_, Util.AnchorPreset.TopRight);
        var rect = button.rectTransform!;
        rect.SizeDelta = new Vector2(24f, 24f);
        rect.AnchoredPosition = new Vector2(x_, -12f);
        if (button.TargetGraphic is { } image)
        {
            image.RectTransform.SizeDelta = new Vector2(-1f, -1f);
        }
        DebugMenu._CreateDefaultText(button.Transform, Util.AnchorPreset.FullStretchXY, true).text = label_;
        return button;
    }

    public override void Despawn()
    {
        // Raised before the object is destroyed, because tearing down the field can end its edit
        // and would run a half-typed line. It is not lowered again, as the panel is finished.
        _suppressSubmit = true;
        base.Despawn();
        // A newer panel may already have registered itself, and its reference must survive this
        // one's end. The field is compared directly because the property gives null for a
        // destroyed panel.
        if (ReferenceEquals(s_instance, this))
        {
            instance = null;
        }
    }

    /// <summary>
    /// Repeats the cleanup of Despawn for a panel destroyed by another route, such as along with
    /// its parent.
    /// </summary>
    protected override void OnDestroy()
    {
        _suppressSubmit = true;
        if (ReferenceEquals(s_instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Empties the log, the shown log and the input line.</summary>
    public virtual void Clear()
    {
        // The history and view mode are kept. The static log is emptied even when the widgets are
        // gone.
        _consoleString = string.Empty;
        if (EngineObject.IsAlive(_consoleText))
        {
            _consoleText.text = string.Empty;
        }
        if (EngineObject.IsAlive(_inputField))
        {
            SetInputWithoutSubmit(string.Empty);
        }
    }

    /// <summary>
    /// The caller must have checked that the input field is alive.
    /// </summary>
    private void SetInputWithoutSubmit(string text_)
    {
        // The earlier value is restored, not false, so a call made while submitting is already
        // suppressed does not switch it back on.
        var was = _suppressSubmit;
        _suppressSubmit = true;
        _inputField!.Text = text_;
        _suppressSubmit = was;
    }

    protected virtual void _Event_CycleViewUp()
    {
        // Wraps at the end: Quarter is 2, and 2 + 1 reaches NUM_MODES, so the next view is Full.
        _viewMode = _viewMode + 1 >= _ViewMode.NUM_MODES ? _ViewMode.Full : _viewMode + 1;
        _RefreshViewMode(_viewMode);
    }

    protected virtual void _Event_CycleViewDown()
    {
        // Wraps the other way: Full is 0, and 0 - 1 falls below it, so the next view is Quarter.
        _viewMode = _viewMode - 1 < _ViewMode.Full ? _ViewMode.Quarter : _viewMode - 1;
        _RefreshViewMode(_viewMode);
    }

    protected virtual void _RefreshViewMode(_ViewMode mode_)
    {
        if (!EngineObject.IsAlive(_consoleParentTransform))
        {
            return;
        }
        var rect = _consoleParentTransform;
        switch (mode_)
        {
            case _ViewMode.Full:
                SetFrame(rect, new Vector2(1f, 1f), true);
                break;
            case _ViewMode.Half:
                // Full width over the lower half of the panel; the dark background is switched off
                // so that the rest of the screen shows undimmed.
                SetFrame(rect, new Vector2(1f, 0.5f), false);
                break;
            case _ViewMode.Quarter:
                // The lower left quarter: half the width and half the height.
                SetFrame(rect, new Vector2(0.5f, 0.5f), false);
                break;
        }
        rect.AnchoredPosition = Vector2.Zero;
        // Measured against the anchors set above, so the margin is the same in each view. On a
        // 1920 by 1080 panel, Quarter gives 960 - 48 = 912 by 540 - 48 = 492.
        rect.SizeDelta = new Vector2(-48f, -48f);
    }

    private void SetFrame(RectTransform rect_, Vector2 anchorMax_, bool background_)
    {
        rect_.AnchorMin = Vector2.Zero;
        rect_.AnchorMax = anchorMax_;
        if (EngineObject.IsAlive(_backgroundImage))
        {
            _backgroundImage.Enabled = background_;
        }
    }

    protected virtual void _Event_IncreaseConsoleFontSize()
    {
        // The strict comparison lets the last step land on MaxFontSize itself and go no further.
        if (EngineObject.IsAlive(_consoleText) && _consoleText.FontSize < MaxFontSize)
        {
            _consoleText.FontSize++;
        }
    }

    protected virtual void _Event_DecreaseConsoleFontSize()
    {
        if (EngineObject.IsAlive(_consoleText) && _consoleText.FontSize > MinFontSize)
        {
            _consoleText.FontSize--;
        }
    }

    /// <summary>Selects and focuses the input line; a failure is logged and passed over.</summary>
    public virtual void FocusInputField()
    {
        try
        {
            if (!EngineObject.IsAlive(_inputField))
            {
                // Thrown inside the try so that a missing field ends in the same log message as a
                // failed focus. _SubmitString calls this before running its line, and the line
                // must still run.
                throw new InvalidOperationException("The console has no input field.");
            }
            _inputField.Select();
            _inputField.ActivateInputField();
        }
        catch (Exception e)
        {
            Debug.LogError("Failure to set InputField focus: " + e.Message);
        }
    }
}
