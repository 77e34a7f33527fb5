/*
 * Lets the pointer and keyboard operate a UI object and shows its state as a tint, a sprite or an
 * animator trigger. Event handlers set flags (pointer inside, pointer down, selected) and call
 * Refresh, which derives one state from them and runs DoStateTransition when it differs from the
 * one shown; Update repeats this to catch silent changes. OnEnable and OnDisable maintain a static
 * list of selectables, which OnMove searches through FindSelectable for the next one to select.
 * Button adds a click event and, on submit, plays a short pressed look through the same
 * transition.
 */
using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>Colours of a tint transition per state, multiplied by <see cref="ColorMultiplier"/>.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    public float ColorMultiplier;
    /// <summary>
    /// Also sets how long Button holds the pressed look after a submit.
    /// </summary>
    public float FadeDuration;

    /// <summary>
    /// Builds a fresh value on each read. The greys are 245/255 for highlighted and selected and
    /// 200/255 for pressed and disabled; disabled also drops alpha to 128/255.
    /// </summary>
    public static ColorBlock DefaultColorBlock => new()
    {
        NormalColor = new Color(1f, 1f, 1f, 1f),
        HighlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        PressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f),
        SelectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        DisabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) =>
        NormalColor == o.NormalColor && HighlightedColor == o.HighlightedColor && PressedColor == o.PressedColor &&
        SelectedColor == o.SelectedColor && DisabledColor == o.DisabledColor && ColorMultiplier == o.ColorMultiplier &&
        FadeDuration == o.FadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);

    /// <summary>
    /// Must cover the same fields as Equals, so a field added to one belongs in the other.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor, ColorMultiplier, FadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}

/// <summary>Sprites of a sprite-swap transition; the normal sprite is the image's own.</summary>
public struct SpriteState : IEquatable<SpriteState>
{
    /// <summary>
    /// A null entry puts null into the image's OverrideSprite, which is also what the normal state
    /// does.
    /// </summary>
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? SelectedSprite;
    public Sprite? DisabledSprite;

    public readonly bool Equals(SpriteState o) =>
        HighlightedSprite == o.HighlightedSprite && PressedSprite == o.PressedSprite &&
        SelectedSprite == o.SelectedSprite && DisabledSprite == o.DisabledSprite;

    public override readonly bool Equals(object? obj) => obj is SpriteState s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(HighlightedSprite, PressedSprite, SelectedSprite, DisabledSprite);

    public static bool operator ==(SpriteState a, SpriteState b) => a.Equals(b);

    public static bool operator !=(SpriteState a, SpriteState b) => !a.Equals(b);
}

/// <summary>Trigger names of an animation transition.</summary>
public sealed class AnimationTriggers
{
    [field: Cloned]
    public string NormalTrigger { get; set; } = "Normal";

    [field: Cloned]
    public string HighlightedTrigger { get; set; } = "Highlighted";

    [field: Cloned]
    public string PressedTrigger { get; set; } = "Pressed";

    [field: Cloned]
    public string SelectedTrigger { get; set; } = "Selected";

    [field: Cloned]
    public string DisabledTrigger { get; set; } = "Disabled";
}

/// <summary>What an animation transition drives; an animator on the object implements it.</summary>
public interface ISelectableAnimator
{
    void SetTrigger(string name);

    void ResetTrigger(string name);
}

/// <summary>How keyboard moves leave a selectable.</summary>
public struct Navigation : IEquatable<Navigation>
{
    /// <summary>
    /// Find compares these by equality, not as bit flags, although Horizontal and Vertical add up
    /// to the value of Automatic. Horizontal answers left and right moves, Vertical answers up and
    /// down.
    /// </summary>
    public enum NavigationMode
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        Automatic = 3,
        Explicit = 4,
    }

    public NavigationMode Mode;
    /// <summary>
    /// Read in Automatic, Horizontal and Vertical modes; Explicit returns its target without
    /// looking at it.
    /// </summary>
    public bool WrapAround;
    /// <summary>
    /// The four targets count in Explicit mode alone. A null one means that a move in that
    /// direction goes nowhere.
    /// </summary>
    public Selectable? SelectOnUp;
    public Selectable? SelectOnDown;
    public Selectable? SelectOnLeft;
    public Selectable? SelectOnRight;

    /// <summary>
    /// A plain default value would have Mode None, which blocks keyboard moves and stops a press
    /// from selecting the object, so new selectables start from this one.
    /// </summary>
    public static Navigation DefaultNavigation => new() { Mode = NavigationMode.Automatic };

    public readonly bool Equals(Navigation o) =>
        Mode == o.Mode && WrapAround == o.WrapAround && SelectOnUp == o.SelectOnUp && SelectOnDown == o.SelectOnDown &&
        SelectOnLeft == o.SelectOnLeft && SelectOnRight == o.SelectOnRight;

    public override readonly bool Equals(object? obj) => obj is Navigation n && Equals(n);

    public override readonly int GetHashCode() => HashCode.Combine(Mode, WrapAround, SelectOnUp, SelectOnDown, SelectOnLeft, SelectOnRight);

    public static bool operator ==(Navigation a, Navigation b) => a.Equals(b);

    public static bool operator !=(Navigation a, Navigation b) => !a.Equals(b);
}

/// <summary>
/// Something the pointer and the keyboard can operate: it has an interactable flag (also off under a
/// non-interactable canvas group), a state (normal, highlighted, pressed, selected, disabled) shown through
/// a colour tint, sprite swap or animation triggers on its target graphic, and keyboard navigation to its
/// neighbours.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    public enum TransitionMode
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
        Animation = 3,
    }

    /// <summary>
    /// Shared by all selectables. Its order matters: FindSelectable keeps the earlier entry when
    /// two candidates score the same.
    /// </summary>
    private static readonly List<Selectable> s_all = [];

    [Cloned]
    private bool _interactable = true;
    /// <summary>
    /// False while _shown does not describe what is on screen, as after InstantClear; the next
    /// Refresh then applies the state even if it equals the old one.
    /// </summary>
    private bool _shownValid;
    private SelectionState _shown;

    protected bool IsPointerInside { get; private set; }

    /// <summary>
    /// Stays true while the left button is held, even after the pointer leaves, so dragging off and
    /// back on shows the pressed state again.
    /// </summary>
    protected bool IsPointerDown { get; private set; }

    /// <summary>
    /// Follows OnSelect and OnDeselect, and is read afresh from the event system in OnEnable.
    /// </summary>
    protected bool HasSelection { get; private set; }

    /// <summary>Enabled selectables, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => s_all;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            // Gives up the selection when switched off, so that keyboard input does not stay with
            // a control that can't react. The flag is already stored here, so a Refresh caused by
            // the deselection sees the disabled state.
            if (!value && EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, _gameObject))
            {
                es.SetSelectedGameObject(null);
            }
            Refresh(false);
        }
    }

    [field: Cloned]
    public Graphic? TargetGraphic { get; set; }

    /// <summary>
    /// Reads as null when the target is some other kind of Graphic. Setting it replaces
    /// TargetGraphic, also with null.
    /// </summary>
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    [field: Cloned]
    public TransitionMode Transition { get; set; } = TransitionMode.ColorTint;

    /// <summary>
    /// The getter returns a copy of the struct, so to change one colour, copy the block, edit it
    /// and assign it back.
    /// </summary>
    [field: Cloned]
    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;

    [field: Cloned]
    public SpriteState SpriteState { get; set; }

    [field: Cloned]
    public AnimationTriggers AnimationTriggers { get; set; } = new();

    [field: Cloned]
    public Navigation Navigation { get; set; } = Navigation.DefaultNavigation;

    /// <summary>The state shown now; disabled whenever the selectable is not interactable.</summary>
    public SelectionState CurrentSelectionState
    {
        // The order of the checks is the priority: disabled, pressed, selected, highlighted,
        // normal. A selected object under the pointer shows Selected, not Highlighted, and a press
        // whose pointer has moved off falls back to Selected or Normal.
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (IsPointerDown && IsPointerInside)
            {
                return SelectionState.Pressed;
            }
            if (HasSelection)
            {
                return SelectionState.Selected;
            }
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>
    /// Worked out on each call, because a canvas group can change without telling this object.
    /// Without a game object the answer is false.
    /// </summary>
    public bool IsInteractable() => _interactable && _gameObject is { } go && CanvasGroup.AllowsInteraction(go);

    /// <summary>
    /// Looks at the raw pointer flags and not at interactability, so it can be true while
    /// CurrentSelectionState is Disabled.
    /// </summary>
    public bool IsPressed() => IsActiveAndEnabled && IsPointerInside && IsPointerDown;

    public virtual void Select()
    {
        // Does nothing without an event system, or while one is already selecting, so a call made
        // during a selection change is dropped rather than nested.
        if (EventSystem.Current is { AlreadySelecting: false } es)
        {
            es.SetSelectedGameObject(GameObject);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // Keeps a graphic that was assigned earlier. If the object has none either, the target
        // stays null and the tint transition has no effect.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        // Guards against a second entry, since OnDisable removes just one.
        if (!s_all.Contains(this))
        {
            s_all.Add(this);
        }
        // OnDisable cleared the flag, and an object that is already the current selection can't
        // count on a new OnSelect, so the flag is restored from the event system.
        if (EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, _gameObject))
        {
            HasSelection = true;
        }
        IsPointerDown = false;
        // Instant, so the object appears in its state without a fade, and the state is applied
        // even if it matches the last one.
        Refresh(true);
    }

    protected override void OnDisable()
    {
        s_all.Remove(this);
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        // Done directly rather than through DoStateTransition, which returns early on an inactive
        // object.
        InstantClear();
    }

    /// <summary>Picks up changes that arrive without an event (canvas groups, interactable set elsewhere).</summary>
    protected override void Update() => Refresh(false);

    /// <summary>
    /// The instant flag does two things: it sets the tint's fade time to zero and it skips the test
    /// for an unchanged state.
    /// </summary>
    private void Refresh(bool instant)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var state = CurrentSelectionState;
        if (_shownValid && state == _shown && !instant)
        {
            return;
        }
        // Recorded before the transition runs, so a nested Refresh with the same state stops at
        // the check above.
        _shown = state;
        _shownValid = true;
        DoStateTransition(state, instant);
    }

    /// <summary>
    /// Puts the visuals back to neutral when the object is disabled. An override must still call
    /// this or clear _shownValid itself, or the next Refresh may take the old state as still shown.
    /// </summary>
    protected virtual void InstantClear()
    {
        _shownValid = false;
        switch (Transition)
        {
            case TransitionMode.ColorTint:
                TargetGraphic?.CrossFadeColor(Color.White, 0f, true, true);
                break;
            case TransitionMode.SpriteSwap:
                if (Image is { } img)
                {
                    img.OverrideSprite = null;
                }
                break;
            case TransitionMode.Animation:
                TriggerAnimation(AnimationTriggers.NormalTrigger);
                break;
        }
    }

    /// <summary>
    /// Draws the given state without recording it in _shown. Button relies on this to show Pressed
    /// for a moment while Refresh goes on comparing against the real state. Subclasses can override
    /// it to add visuals of their own.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var colors = Colors;
        switch (Transition)
        {
            case TransitionMode.ColorTint:
            {
                var c = state switch
                {
                    SelectionState.Highlighted => colors.HighlightedColor,
                    SelectionState.Pressed => colors.PressedColor,
                    SelectionState.Selected => colors.SelectedColor,
                    SelectionState.Disabled => colors.DisabledColor,
                    _ => colors.NormalColor,
                };
                TargetGraphic?.CrossFadeColor(c * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration, true, true);
                break;
            }
            case TransitionMode.SpriteSwap:
                if (Image is { } img)
                {
                    var s = SpriteState;
                    img.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => s.HighlightedSprite,
                        SelectionState.Pressed => s.PressedSprite,
                        SelectionState.Selected => s.SelectedSprite,
                        SelectionState.Disabled => s.DisabledSprite,
                        _ => null,
                    };
                }
                break;
            case TransitionMode.Animation:
            {
                var t = AnimationTriggers;
                TriggerAnimation(state switch
                {
                    SelectionState.Highlighted => t.HighlightedTrigger,
                    SelectionState.Pressed => t.PressedTrigger,
                    SelectionState.Selected => t.SelectedTrigger,
                    SelectionState.Disabled => t.DisabledTrigger,
                    _ => t.NormalTrigger,
                });
                break;
            }
        }
    }

    /// <summary>
    /// Looks for the animator on this object, not on the target graphic. An empty name returns
    /// before the resets, so that state leaves the animator's triggers untouched.
    /// </summary>
    private void TriggerAnimation(string trigger)
    {
        if (string.IsNullOrEmpty(trigger) || GetComponent<ISelectableAnimator>() is not { } animator)
        {
            return;
        }
        var t = AnimationTriggers;
        // Clears all five first, so a trigger left pending by an earlier state can't fire after
        // the new one. Trigger names should therefore be changed with care while one is pending.
        animator.ResetTrigger(t.NormalTrigger);
        animator.ResetTrigger(t.HighlightedTrigger);
        animator.ResetTrigger(t.PressedTrigger);
        animator.ResetTrigger(t.SelectedTrigger);
        animator.ResetTrigger(t.DisabledTrigger);
        animator.SetTrigger(trigger);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Refresh(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return;
        }
        // With navigation mode None a press still shows as pressed but does not take the
        // selection.
        if (IsInteractable() && Navigation.Mode != Navigation.NavigationMode.None && EventSystem.Current is { } es)
        {
            es.SetSelectedGameObject(GameObject, eventData);
        }
        // Set even when the object is not interactable; CurrentSelectionState checks that first
        // and still reports Disabled.
        IsPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return;
        }
        IsPointerDown = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        Refresh(false);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // An explicit target may be disabled, hence the check here. The event is marked used just
        // when the selection moves, so an unanswered move stays unused.
        if (next is not null && next.IsActiveAndEnabled && EventSystem.Current is { } es)
        {
            eventData.Use();
            es.SetSelectedGameObject(next.GameObject, eventData);
        }
    }

    public virtual Selectable? FindSelectableOnLeft() => Find(Navigation.NavigationMode.Horizontal, Navigation.SelectOnLeft, new Vector2(-1f, 0f));

    public virtual Selectable? FindSelectableOnRight() => Find(Navigation.NavigationMode.Horizontal, Navigation.SelectOnRight, new Vector2(1f, 0f));

    public virtual Selectable? FindSelectableOnUp() => Find(Navigation.NavigationMode.Vertical, Navigation.SelectOnUp, new Vector2(0f, 1f));

    public virtual Selectable? FindSelectableOnDown() => Find(Navigation.NavigationMode.Vertical, Navigation.SelectOnDown, new Vector2(0f, -1f));

    /// <summary>
    /// Turns a direction into a target according to the mode. With mode Horizontal, an up move
    /// passes axisMode Vertical, matches nothing and returns null.
    /// </summary>
    private Selectable? Find(Navigation.NavigationMode axisMode, Selectable? explicitTarget, Vector2 dir)
    {
        var nav = Navigation;
        if (nav.Mode == Navigation.NavigationMode.Explicit)
        {
            return explicitTarget;
        }
        if (nav.Mode == Navigation.NavigationMode.Automatic || nav.Mode == axisMode)
        {
            return FindSelectable(dir, nav.WrapAround);
        }
        return null;
    }

    /// <summary>
    /// The best neighbour in a screen direction: in front of this one, scored by closeness and alignment
    /// (dot over squared distance). With wrap-around, the farthest one the other way when none is in front.
    /// </summary>
    public Selectable? FindSelectable(Vector2 dir, bool wrapAround = false)
    {
        var origin = ScreenCenter(this);
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        Selectable? far = null;
        var farScore = float.NegativeInfinity;
        for (var i = 0; i < s_all.Count; i++)
        {
            var s = s_all[i];
            // Mode None takes an object out of keyboard navigation both ways: it can't be left by
            // a move, and it is not offered as a target here.
            if (ReferenceEquals(s, this) || !s.IsInteractable() || s.Navigation.Mode == Navigation.NavigationMode.None)
            {
                continue;
            }
            var v = ScreenCenter(s) - origin;
            var dot = Vector2.Dot(dir, v);
            // Takes candidates behind or exactly beside this one. It also catches one with the
            // same centre, where v is zero, and so keeps the division below from dividing by zero.
            if (dot <= 0f)
            {
                // Wrapping ranks by distance along the axis alone, so sideways offset does not
                // count.
                if (wrapAround && -dot > farScore)
                {
                    farScore = -dot;
                    far = s;
                }
                continue;
            }
            // For a move right, a neighbour at (100, 0) scores 100/10000 = 0.01. One at (60, 60)
            // scores 60/7200, about 0.0083, and loses, while one at (40, 40) scores 40/3200 =
            // 0.0125 and wins.
            var score = dot / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        // The far candidate counts only if nothing lies in front, and it stays null without
        // wrap-around.
        return best ?? far;
    }

    /// <summary>
    /// Uses screen space so that selectables under different canvases and cameras can be compared.
    /// SyncUpwards comes before the rect and transform are read, so keep that order. Without a
    /// parent canvas the camera passed is null.
    /// </summary>
    internal static Vector2 ScreenCenter(Selectable s)
    {
        var rt = s.RectTransform;
        rt.SyncUpwards();
        var world = s.Transform.TransformPoint(new Vector3(rt.Rect.Center, 0f));
        return RectTransform.WorldToScreenPoint(s.GetComponentInParent<Canvas>()?.EventCamera, world);
    }

    /// <summary>
    /// Empties the list without disabling anything; a selectable that is still enabled returns to
    /// it at its next OnEnable.
    /// </summary>
    internal static void ResetAll() => s_all.Clear();
}

/// <summary>A selectable that raises <see cref="OnClick"/> on a left click or on submit.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ButtonClickedEvent : EngineEvent
    {
    }

    [field: Cloned]
    public ButtonClickedEvent OnClick { get; set; } = new();

    /// <summary>
    /// Shared by click and submit, so both obey the same test at the moment of the press.
    /// </summary>
    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        OnClick.Invoke();
    }

    /// <summary>Every pointer button arrives here; only the left one clicks.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
        {
            return;
        }
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        // Checked again because a click listener may just have disabled the button or made it
        // non-interactable; the pressed look and the routine must not start then.
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        // Show the press briefly: fade to pressed now, back to the current state after the fade time.
        DoStateTransition(SelectionState.Pressed, false);
        StartRoutine(FinishSubmit());
    }

    /// <summary>
    /// Waits on unscaled time, so the button also recovers while the game's time scale is zero. A
    /// fade time of 0 skips the loop.
    /// </summary>
    private System.Collections.IEnumerator FinishSubmit()
    {
        var end = Time.UnscaledTime + Colors.FadeDuration;
        while (Time.UnscaledTime < end)
        {
            yield return null;
        }
        // Reads the state afresh, as pointer, selection or interactability may have changed during
        // the wait.
        DoStateTransition(CurrentSelectionState, false);
    }
}
