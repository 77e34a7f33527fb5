using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// The canvas toggle with its look taken from a toggle style asset. The style's on state is the toggle's
/// starting state: it is applied when the toggle wakes and by <see cref="ApplyStyle"/>, while the
/// per-frame check that keeps the rest of the look on style leaves the user's choice alone.
/// </summary>
public class UIToggle : Toggle
{
    public ManagedEntryRef mouseOverSoundEvent;
    public ManagedEntryRef clickSoundEvent;
    public bool useStyle = true;
    public UIToggleStyle? customToggleStyle;

    public bool IsUsingStyle() => useStyle;

    protected override void Awake()
    {
        base.Awake();
        if (useStyle)
        {
            ApplyStyle();
        }
    }

    protected override void Update()
    {
        base.Update();
        if (useStyle && EngineObject.IsAlive(customToggleStyle) && Differs(customToggleStyle, includeOnState: false))
        {
            Apply(customToggleStyle, includeOnState: false);
        }
    }

    public void ApplyStyle()
    {
        if (EngineObject.IsAlive(customToggleStyle))
        {
            Apply(customToggleStyle, includeOnState: true);
        }
    }

    private void Apply(UIToggleStyle style, bool includeOnState)
    {
        mouseOverSoundEvent = style.mouseOverSoundEvent;
        clickSoundEvent = style.clickSoundEvent;
        Transition = style.transition;
        Colors = style.transitionColor.GetColorBlock();
        AnimationTriggers = style.transitionAnimation.GetAnimationTriggers();
        SpriteState = style.transitionSprite.GetSpriteState();
        if (includeOnState)
        {
            IsOn = style.isOn;
        }
        ToggleTransitionMode = style.toggleTransition;
        Graphic = style.graphic;
        Group = style.group;
    }

    /// <summary>Whether the toggle's setup, its on state included, differs from its style.</summary>
    public bool DidStyleChange()
    {
        if (!useStyle)
        {
            customToggleStyle = null;
            return false;
        }
        return EngineObject.IsAlive(customToggleStyle) && Differs(customToggleStyle, includeOnState: true);
    }

    private bool Differs(UIToggleStyle style, bool includeOnState) =>
        mouseOverSoundEvent.Id != style.mouseOverSoundEvent.Id ||
        clickSoundEvent.Id != style.clickSoundEvent.Id ||
        Transition != style.transition ||
        !UIButton.SameColorBlock(Colors, style.transitionColor.GetColorBlock()) ||
        !ReferenceEquals(AnimationTriggers, style.transitionAnimation.GetAnimationTriggers()) ||
        SpriteState != style.transitionSprite.GetSpriteState() ||
        (includeOnState && IsOn != style.isOn) ||
        ToggleTransitionMode != style.toggleTransition ||
        Graphic != style.graphic ||
        Group != style.group;
}

/// <summary>The look and sounds of a toggle, and its starting on state.</summary>
public class UIToggleStyle : DataAsset
{
    public ManagedEntryRef mouseOverSoundEvent;
    public ManagedEntryRef clickSoundEvent;
    public Selectable.TransitionMode transition = Selectable.TransitionMode.ColorTint;
    public UITransitionColors transitionColor = new();
    public UITransitionSprites transitionSprite = new();
    public UITransitionTriggers transitionAnimation = new();
    public bool isOn;
    public Toggle.ToggleTransition toggleTransition = Toggle.ToggleTransition.Fade;
    public Graphic? graphic;
    public ToggleGroup? group;

    public bool IsTransitionColor() => transition == Selectable.TransitionMode.ColorTint;

    public bool IsTransitionSprite() => transition == Selectable.TransitionMode.SpriteSwap;

    public bool IsTransitionAnimation() => transition == Selectable.TransitionMode.Animation;
}
