/*
 * Turns the engine's pointer callbacks and per-frame update into sounds, child text styles, click,
 * hover and drag callbacks, and a tooltip target. Awake copies the style's values onto the button,
 * and Start then groups the copied sound rules by event type, so the rules must be in place before
 * Start. The pointer overrides call their base method first, then apply their effects and keep the
 * pressed and hover flags. Update compares the selection state with the last one seen and steps
 * the drag, which relies on the press flag and start point left by OnPointerDown. The tooltip
 * handler and the cursor settings each hold one target, and the button releases it only while that
 * target is itself.
 */
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// The framework's button: the canvas button with its look from a button style, sound rules per pointer
/// event played through the audio package, one click callback per pointer button, hover callbacks, a drag
/// gesture, events on each change of its visual state, and a hover tooltip shown through a tooltip handler.
/// </summary>
public class UIButton : Button, ITooltipTarget, ISetTooltip
{
    /// <summary>
    /// Shared by all buttons and seeded with a constant, so the same order of draws gives the same
    /// picks. The reset hook swaps in a new generator with the same seed, which starts the sequence
    /// over.
    /// </summary>
    private static Random s_random = new(0x5EED);
    /// <summary>
    /// Stands in for a null click callback, so the values in _callbacks are never null and
    /// OnPointerClick can call them without a test.
    /// </summary>
    private static readonly Action s_nothing = static () => { };

    static UIButton() => World.AddResetHook(static () => s_random = new Random(0x5EED));

    /// <summary>
    /// ApplyStyle replaces this list with copies of the style's rules. PlaySound doesn't read it
    /// but the map that Start builds from it.
    /// </summary>
    public List<ButtonSoundEvent> soundEvents = [];
    public List<UIText> childrenText = [];
    /// <summary>
    /// Paired with childrenText by index, as is activeStyles. A null entry is assigned too and
    /// clears that text's custom style.
    /// </summary>
    public List<UIFontStyle?> hoverStyles = [];
    public List<UIFontStyle?> activeStyles = [];
    public bool useStyle = true;
    public UIButtonStyle? customButtonStyle;

    /// <summary>
    /// These eight events are raised from Update by comparing states, not from the pointer events.
    /// A press and release that both fall between two updates raises neither onPressedStart nor
    /// onPressedEnd.
    /// </summary>
    public EngineEvent onNormalStart = new();
    public EngineEvent onNormalEnd = new();
    public EngineEvent onHoverStart = new();
    public EngineEvent onHoverEnd = new();
    public EngineEvent onPressedStart = new();
    public EngineEvent onPressedEnd = new();
    public EngineEvent onDisabledStart = new();
    public EngineEvent onDisabledEnd = new();

    /// <summary>
    /// Null and empty both count as unset, so assigning either to Tooltip brings back the entry or
    /// the fallback.
    /// </summary>
    public string? tooltipOverride;
    public string? tooltipFallback;
    public ManagedEntryRef tooltip;
    [NonSerialized]
    public ITooltipHandler? tooltipHandler;
    [SerializeField]
    private bool _tooltipEnabled = true;

    /// <summary>
    /// Holds its own copies of the rules, because a rule is a value. The sequence positions
    /// therefore advance here and not in soundEvents.
    /// </summary>
    [NonSerialized]
    private Dictionary<ButtonSoundEvent.ButtonSoundEventType, List<ButtonSoundEvent>>? _soundEventsMap;

    private Action<Vector3, Vector3, Vector3>? _dragFunction;
    private Action<Vector3>? _dragBeginFunction;
    private Action? _dragReleaseFunction;

    [NonSerialized]
    private Canvas? _parentCanvas;
    [SerializeField]
    private bool _enableDragging;
    /// <summary>
    /// Measured in the space of ToCanvasPoint: the parent canvas's local units, or screen units
    /// when no conversion is possible. The distance must exceed it, so with 10 a move of exactly 10
    /// doesn't start a drag.
    /// </summary>
    [SerializeField]
    private float _dragThresholdDistance;
    [NonSerialized]
    private bool _isDown;
    [NonSerialized]
    private bool _isPointerWithin;
    [NonSerialized]
    private bool _isDragging;
    /// <summary>
    /// The last position reported to the drag callback, not the position of the last frame.
    /// </summary>
    [NonSerialized]
    private Vector3 _previousDragPos;
    [NonSerialized]
    private Vector3 _currentDragPos;
    [NonSerialized]
    private Vector3 _startDragPos;

    [NonSerialized]
    private Dictionary<PointerEventData.InputButton, Action>? _callbacks;
    private Action? _hoverStartCallback;
    private Action? _hoverEndCallback;
    /// <summary>
    /// Null until the first Update, which therefore raises a start event with no end event before
    /// it.
    /// </summary>
    [NonSerialized]
    private SelectionState? _lastSelectionState;

    /// <summary>Compares pointer buttons by value, without boxing.</summary>
    public sealed class PointerInputButtonComparer : IEqualityComparer<PointerEventData.InputButton>
    {
        public static readonly PointerInputButtonComparer Instance = new();

        public bool Equals(PointerEventData.InputButton x, PointerEventData.InputButton y) => x == y;

        public int GetHashCode(PointerEventData.InputButton obj) => (int)obj;
    }

    // ---- queries ----------------------------------------------------------------------------

    public GameObject HostObject => GameObject;

    public RectTransform? rectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>The nearest canvas at or above the button (any canvas when there is none), found once.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            // A live canvas is kept without searching again. A destroyed one, or none found so
            // far, leads to a new search on each read.
            if (!EngineObject.IsAlive(_parentCanvas))
            {
                _parentCanvas = GetComponentInParent<Canvas>() ?? Scenes.FindFirst<Canvas>();
            }
            return _parentCanvas;
        }
    }

    public SelectionState currentSelectionState => CurrentSelectionState;

    public bool IsDown => _isDown;

    public bool IsPointerWithin => _isPointerWithin;

    public bool IsDragging => _isDragging;

    public bool EnableDragging
    {
        get => _enableDragging;
        set => _enableDragging = value;
    }

    public float DraggingThresholdDistance
    {
        get => _dragThresholdDistance;
        set => _dragThresholdDistance = value;
    }

    // ---- tooltip ----------------------------------------------------------------------------

    /// <summary>The override when set; else the fallback without a bound entry; else the entry's text (a required lookup).</summary>
    public string Tooltip
    {
        get
        {
            if (!string.IsNullOrEmpty(tooltipOverride))
            {
                return tooltipOverride;
            }
            if (!tooltip.IsValid)
            {
                // The null-forgiving mark changes nothing at run time: a null fallback is returned
                // as null, which OnPointerEnter treats as no tooltip.
                return tooltipFallback!;
            }
            return EntryManager.instance.Get<LocalizedStringEntry>(tooltip).GetLocalizedString();
        }
        set => tooltipOverride = value;
    }

    public bool TooltipEnabled
    {
        get => _tooltipEnabled;
        set
        {
            _tooltipEnabled = value;
            // Releases the handler here because ClearHandlerTarget does nothing once the flag is
            // false. The reference test leaves a tooltip that now belongs to another target alone.
            if (!value && LiveHandler is { } handler && ReferenceEquals(handler.Target, this))
            {
                handler.Target = null;
            }
        }
    }

    public void SetTooltipHandler(ITooltipHandler? handler) => tooltipHandler = handler;

    // A handler that is a destroyed component counts as none.
    private ITooltipHandler? LiveHandler =>
        tooltipHandler is EngineObject o && !EngineObject.IsAlive(o) ? null : tooltipHandler;

    // ---- callbacks --------------------------------------------------------------------------

    public void AddClickEvent(Action? callback, PointerEventData.InputButton inputButton, bool clearExisting)
    {
        callback ??= s_nothing;
        _callbacks ??= new Dictionary<PointerEventData.InputButton, Action>(3, PointerInputButtonComparer.Instance);
        // Callbacks added without clearExisting run in the order they were added. Adding A and
        // then B with false runs A, B on a click; adding C with true leaves only C. The other
        // pointer buttons keep theirs.
        if (!clearExisting && _callbacks.TryGetValue(inputButton, out var existing))
        {
            _callbacks[inputButton] = existing + callback;
        }
        else
        {
            _callbacks[inputButton] = callback;
        }
    }

    public void AddClickEvent(Action? callback, bool clearExisting) =>
        AddClickEvent(callback, PointerEventData.InputButton.Left, clearExisting);

    /// <summary>
    /// A null callback replaces the existing ones with a no-op, which clears this pointer button
    /// alone.
    /// </summary>
    public void SetClickEvent(Action? callback, PointerEventData.InputButton inputButton) =>
        AddClickEvent(callback, inputButton, true);

    public void ClearClickEvents(bool clearHoverEvents)
    {
        // Drops the callbacks of all pointer buttons; the next AddClickEvent makes a new
        // dictionary. A click callback may call this, since OnPointerClick has already fetched the
        // delegate it is running.
        _callbacks = null;
        if (clearHoverEvents)
        {
            _hoverStartCallback = null;
            _hoverEndCallback = null;
        }
    }

    public void SetHoverEvents(Action? hoverStartCallback, Action? hoverEndCallback)
    {
        _hoverStartCallback = hoverStartCallback;
        _hoverEndCallback = hoverEndCallback;
    }

    /// <summary>Replaces the drag callbacks; dragging itself is switched by <see cref="EnableDragging"/>.</summary>
    public void SetDragFunctions(Action<Vector3>? dragBeginFunction, Action<Vector3, Vector3, Vector3>? dragFunction, Action? dragReleaseFunction)
    {
        _dragBeginFunction = dragBeginFunction;
        _dragFunction = dragFunction;
        _dragReleaseFunction = dragReleaseFunction;
    }

    public void SetColor(string? color)
    {
        if (EngineObject.IsAlive(TargetGraphic))
        {
            // ParseColor divides by 256, so "128 64 0" gives 0.5, 0.25, 0 with alpha 1. Null or
            // unreadable text paints the graphic opaque white rather than leaving it as it was.
            TargetGraphic.Color = UIColor.ParseColor(color);
        }
    }

    // ---- style ------------------------------------------------------------------------------

    public bool IsUsingStyle() => useStyle;

    public void ApplyStyle()
    {
        var style = customButtonStyle;
        // Without a live style the button keeps its present sounds, colours, triggers and sprites.
        if (!EngineObject.IsAlive(style))
        {
            return;
        }
        // A new list filled through Copy keeps later additions or removals on the button out of
        // the style's own list. A style with a null list gives an empty one.
        var rules = new List<ButtonSoundEvent>(style.soundEvents?.Count ?? 0);
        if (style.soundEvents is not null)
        {
            foreach (var rule in style.soundEvents)
            {
                rules.Add(ButtonSoundEvent.Copy(rule));
            }
        }
        soundEvents = rules;
        Transition = UIButtonStyle.ConvertTransition(style.transition);
        // TransitionColor returns the custom colours only for ColorTintCustom; any other
        // transition takes the colour assets, where a missing asset gives white.
        Colors = style.TransitionColor.GetColorBlock();
        AnimationTriggers = style.transitionAnimation.GetAnimationTriggers();
        SpriteState = style.transitionSprite.GetSpriteState();
        // SpriteState has no entry for the normal state, so that sprite goes on the image itself.
        // Other transitions leave the image's sprite unchanged.
        if (EngineObject.IsAlive(TargetGraphic) && style.transition == UIButtonStyle.UIButtonTransition.SpriteSwap && TargetGraphic is Image image)
        {
            image.Sprite = UISprite.Of(style.transitionSprite.normal);
        }
    }

    /// <summary>
    /// Reports whether the button differs from its style and applies nothing. The comparison stops
    /// at the first difference. With useStyle off it also lets go of the style reference.
    /// </summary>
    public bool DidStyleChange()
    {
        if (!useStyle)
        {
            customButtonStyle = null;
            return false;
        }
        var style = customButtonStyle;
        if (!EngineObject.IsAlive(style))
        {
            return false;
        }
        // ColorTint and ColorTintCustom both convert to the ColorTint mode, so a switch between
        // them passes this first test and shows only if the colour blocks differ.
        if (Transition != UIButtonStyle.ConvertTransition(style.transition) ||
            !ButtonSoundEvent.SameRules(soundEvents, style.soundEvents) ||
            !SameColorBlock(Colors, style.TransitionColor.GetColorBlock()))
        {
            return true;
        }
        var triggers = AnimationTriggers;
        var t = style.transitionAnimation;
        if (triggers.NormalTrigger != t.normal || triggers.HighlightedTrigger != t.hover ||
            triggers.PressedTrigger != t.active || triggers.DisabledTrigger != t.disabled)
        {
            return true;
        }
        var sprites = style.transitionSprite;
        var state = SpriteState;
        return (TargetGraphic is Image image && image.Sprite != UISprite.Of(sprites.normal)) ||
            state.HighlightedSprite != UISprite.Of(sprites.hover) || state.PressedSprite != UISprite.Of(sprites.active) ||
            state.DisabledSprite != UISprite.Of(sprites.disabled);
    }

    /// <summary>The four state colours within the style tolerance; multiplier and fade time exactly.</summary>
    internal static bool SameColorBlock(ColorBlock a, ColorBlock b) =>
        UIText.SameColor(a.NormalColor, b.NormalColor) && UIText.SameColor(a.HighlightedColor, b.HighlightedColor) &&
        UIText.SameColor(a.PressedColor, b.PressedColor) && UIText.SameColor(a.DisabledColor, b.DisabledColor) &&
        a.ColorMultiplier == b.ColorMultiplier && a.FadeDuration == b.FadeDuration;

    // ---- lifecycle --------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        // Has to happen before Start, where BuildSoundMap reads the rules that ApplyStyle puts
        // into soundEvents.
        if (useStyle)
        {
            ApplyStyle();
        }
    }

    protected override void Start()
    {
        base.Start();
        // Only while editing: a button without a live target graphic gets a child image to serve
        // as one.
        if (Util.IsEditing() && !EngineObject.IsAlive(TargetGraphic))
        {
            var target = new GameObject("imgTarget");
            target.Transform.SetParent(Transform, false);
            var rect = target.AddComponent<RectTransform>();
            // Anchors on opposite corners with a zero size delta stretch the image over the whole
            // rectangle of the button.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            TargetGraphic = target.AddComponent<Image>();
        }
        _isDown = false;
        _isPointerWithin = false;
        _isDragging = false;
        BuildSoundMap();
        // A live handler set before Start is kept; the default overlay only fills the gap, and
        // with no overlay the button goes without a handler.
        if (LiveHandler is null && TooltipOverlay.Default is { } overlay)
        {
            tooltipHandler = overlay;
        }
    }

    private void BuildSoundMap()
    {
        // With no rules the map stays null on the first call, and PlaySound then returns at once.
        if (soundEvents is null || soundEvents.Count == 0)
        {
            return;
        }
        if (_soundEventsMap is null)
        {
            _soundEventsMap = new Dictionary<ButtonSoundEvent.ButtonSoundEventType, List<ButtonSoundEvent>>(ButtonSoundEvent.ButtonSoundEventTypeComparer.Instance);
        }
        else
        {
            _soundEventsMap.Clear();
        }
        foreach (var rule in soundEvents)
        {
            // Groups the rules by event type and keeps their order. Rules for OnClick, OnDown,
            // OnClick become a list of two under OnClick and a list of one under OnDown.
            if (!_soundEventsMap.TryGetValue(rule.eventType, out var list))
            {
                _soundEventsMap[rule.eventType] = list = [];
            }
            list.Add(rule);
        }
    }

    /// <summary>Plays one sound of a rule picked at random among the rules for the event.</summary>
    protected void PlaySound(ButtonSoundEvent.ButtonSoundEventType type)
    {
        if (_soundEventsMap is null || !_soundEventsMap.TryGetValue(type, out var rules) || rules.Count == 0)
        {
            return;
        }
        // Each rule has an equal chance, however many sounds it holds; SelectNext then chooses the
        // sound within the rule.
        var r = s_random.Next(rules.Count);
        var rule = rules[r];
        var index = rule.SelectNext(s_random);
        // The rule is a value: write its sequence position back so the next event continues it.
        rules[r] = rule;
        // A negative index means there is nothing to play. The rule was written back before this
        // test, so its changes are kept even then.
        if (index < 0)
        {
            return;
        }
        var name = rule.sounds![index];
        if (!string.IsNullOrEmpty(name))
        {
            AudioPackage.Play2D(name, 1f);
        }
    }

    protected override void Update()
    {
        base.Update();
        RaiseSelectionStateEvents();
        StepDrag();
    }

    private void RaiseSelectionStateEvents()
    {
        var state = CurrentSelectionState;
        if (_lastSelectionState == state)
        {
            return;
        }
        // Leaving a state is announced before entering the next: from Normal to Highlighted raises
        // onNormalEnd, then onHoverStart.
        if (_lastSelectionState is { } previous)
        {
            EndEvent(previous)?.Invoke();
        }
        StartEvent(state)?.Invoke();
        _lastSelectionState = state;
    }

    /// <summary>
    /// A state outside these four has no event of its own. Going from Normal to such a state raises
    /// onNormalEnd only.
    /// </summary>
    private EngineEvent? StartEvent(SelectionState state) => state switch
    {
        SelectionState.Normal => onNormalStart,
        SelectionState.Highlighted => onHoverStart,
        SelectionState.Pressed => onPressedStart,
        SelectionState.Disabled => onDisabledStart,
        _ => null,
    };

    private EngineEvent? EndEvent(SelectionState state) => state switch
    {
        SelectionState.Normal => onNormalEnd,
        SelectionState.Highlighted => onHoverEnd,
        SelectionState.Pressed => onPressedEnd,
        SelectionState.Disabled => onDisabledEnd,
        _ => null,
    };

    private void StepDrag()
    {
        // _isDown is set by the left pointer button alone, so the others never drag.
        if (!_enableDragging || !_isDown)
        {
            return;
        }
        var mouse = Input.MousePosition;
        _currentDragPos = ToCanvasPoint(new Vector2(mouse.X, mouse.Y));
        if (!_isDragging && Vector3.Distance(_startDragPos, _currentDragPos) > _dragThresholdDistance)
        {
            _isDragging = true;
            // Starting from the press point makes the first delta cover the distance used up by
            // the threshold. With a press at (0,0), a threshold of 5 and the pointer at (8,0), the
            // begin callback gets (8,0) and the first drag delta is (8,0).
            _previousDragPos = _startDragPos;
            // The drag begins without a begin callback too, but the OnDragBegin sound is played
            // only with one.
            if (_dragBeginFunction is not null)
            {
                _dragBeginFunction(_currentDragPos);
                PlaySound(ButtonSoundEvent.ButtonSoundEventType.OnDragBegin);
            }
        }
        // The squared distance is compared with the tolerance. Smaller steps are not lost:
        // _previousDragPos moves only after a report, so they add up until they are large enough.
        if (_isDragging && Vector3.DistanceSquared(_currentDragPos, _previousDragPos) >= UIText.StyleTolerance)
        {
            _dragFunction?.Invoke(_startDragPos, _currentDragPos, _currentDragPos - _previousDragPos);
            _previousDragPos = _currentDragPos;
        }
    }

    /// <summary>
    /// A screen point in the parent canvas's local plane. The press point and the moving point both go
    /// through here, so the threshold and the drag deltas compare points of one space.
    /// </summary>
    private Vector3 ToCanvasPoint(Vector2 screen)
    {
        var canvas = ParentCanvas;
        if (canvas is null)
        {
            return new Vector3(screen, 0f);
        }
        // When the screen point can't be mapped onto the canvas plane, the screen coordinates are
        // returned unchanged.
        return RectTransform.ScreenPointToLocalPointInRectangle(canvas.RectTransform, screen, canvas.EventCamera, out var local)
            ? new Vector3(local, 0f)
            : new Vector3(screen, 0f);
    }

    // ---- pointer events ---------------------------------------------------------------------

    private void SetChildStyles(List<UIFontStyle?>? styles)
    {
        if (childrenText is null || styles is null)
        {
            return;
        }
        // The shorter list sets the limit: with three texts and two styles, the third text keeps
        // its style.
        var n = Math.Min(childrenText.Count, styles.Count);
        for (var i = 0; i < n; i++)
        {
            if (EngineObject.IsAlive(childrenText[i]))
            {
                childrenText[i].customFontStyle = styles[i];
            }
        }
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        // Only the text styles depend on the button being interactable. The hover callback, the
        // sound and the tooltip also run for a disabled button.
        if (IsInteractable())
        {
            SetChildStyles(hoverStyles);
        }
        // Set before the hover callback, which can therefore read IsPointerWithin as true.
        _isPointerWithin = true;
        _hoverStartCallback?.Invoke();
        PlaySound(ButtonSoundEvent.ButtonSoundEventType.OnPointerEnter);
        if (!_tooltipEnabled)
        {
            return;
        }
        // Without text the handler's target stays as it is, while the cursor target below is set
        // all the same.
        if (!string.IsNullOrEmpty(TooltipOrLogged()) && LiveHandler is { } handler)
        {
            handler.Target = this;
        }
        CursorSettings.instance.Target = this;
    }

    // The event system would log a throw too, but then the hover's other effects would be lost.
    private string? TooltipOrLogged()
    {
        try
        {
            // Only the two exception types in the filter are turned into a log entry and null;
            // others pass on to the caller.
            return Tooltip;
        }
        catch (Exception e) when (e is ManagedEntryNotFoundException or InvalidOperationException)
        {
            Debug.LogError("The tooltip entry " + tooltip.Serialize() + " could not be looked up: " + e.Message, this);
            return null;
        }
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (IsInteractable() && childrenText is not null)
        {
            foreach (var child in childrenText)
            {
                if (EngineObject.IsAlive(child))
                {
                    child.ResetStyle();
                }
            }
        }
        _isPointerWithin = false;
        _hoverEndCallback?.Invoke();
        PlaySound(ButtonSoundEvent.ButtonSoundEventType.OnPointerExit);
        ClearHandlerTarget();
        var cursor = CursorSettings.instance;
        // Another widget may have taken the cursor target in the meantime, so it is cleared only
        // while it is still this button.
        if (ReferenceEquals(cursor.Target, this))
        {
            cursor.Target = null;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetChildStyles(activeStyles);
        }
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            _isDown = true;
            // The start point is taken once per press, and StepDrag measures the threshold from
            // it.
            if (_enableDragging)
            {
                var p = InputEx.instance.MousePosition;
                _startDragPos = ToCanvasPoint(new Vector2(p.X, p.Y));
            }
        }
        PlaySound(ButtonSoundEvent.ButtonSoundEventType.OnDown);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (IsInteractable())
        {
            SetChildStyles(hoverStyles);
        }
        if (eventData.Button == PointerEventData.InputButton.Left)
        {
            // A press that never passed the threshold ends without a release call. The OnDragEnd
            // sound also needs a release callback and plays before it.
            if (_isDown && _isDragging && _dragReleaseFunction is not null)
            {
                PlaySound(ButtonSoundEvent.ButtonSoundEventType.OnDragEnd);
                _dragReleaseFunction();
            }
            // Cleared after the release callback, so IsDown and IsDragging are still true while it
            // runs.
            _isDown = false;
            _isDragging = false;
        }
        PlaySound(ButtonSoundEvent.ButtonSoundEventType.OnUp);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (IsInteractable())
        {
            // The sound comes first and needs no callback; a pointer button without a registered
            // callback still plays it.
            PlaySound(ButtonSoundEvent.ButtonSoundEventType.OnClick);
            if (_callbacks is not null && _callbacks.TryGetValue(eventData.Button, out var callback))
            {
                callback();
            }
        }
        // A click hides this button's tooltip, even on a button that isn't interactable. The
        // cursor target stays until the pointer leaves.
        ClearHandlerTarget();
    }

    private void ClearHandlerTarget()
    {
        if (_tooltipEnabled && LiveHandler is { } handler && ReferenceEquals(handler.Target, this))
        {
            handler.Target = null;
        }
    }
}
