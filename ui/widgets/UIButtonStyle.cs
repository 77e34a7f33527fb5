using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>The look and sounds of a button: its sound rules and one of four transitions.</summary>
public class UIButtonStyle : DataAsset
{
    public enum UIButtonTransition
    {
        None = 0,
        ColorTint = 1,
        ColorTintCustom = 2,
        SpriteSwap = 3,
        Animation = 4,
    }

    /// <summary>Kept with the style; the button plays its <see cref="soundEvents"/> instead.</summary>
    public ManagedEntryRef clickSoundEvent;

    public List<ButtonSoundEvent> soundEvents = [];
    public UIButtonTransition transition;

    [SerializeField]
    internal UITransitionColorsCustom _transitionColorCustom = new();

    [SerializeField]
    internal UITransitionColors _transitionColor = new();

    public UITransitionSprites transitionSprite = new();
    public UITransitionTriggers transitionAnimation = new();

    public BaseUITransitionColors TransitionColor =>
        transition == UIButtonTransition.ColorTintCustom ? _transitionColorCustom : _transitionColor;

    public UITransitionColorsCustom TransitionColorCustom => _transitionColorCustom;

    public UITransitionColors TransitionColors => _transitionColor;

    public Selectable.TransitionMode GetButtonTransition() => ConvertTransition(transition);

    public static Selectable.TransitionMode ConvertTransition(UIButtonTransition transition) => transition switch
    {
        UIButtonTransition.ColorTint or UIButtonTransition.ColorTintCustom => Selectable.TransitionMode.ColorTint,
        UIButtonTransition.SpriteSwap => Selectable.TransitionMode.SpriteSwap,
        UIButtonTransition.Animation => Selectable.TransitionMode.Animation,
        _ => Selectable.TransitionMode.None,
    };

    public bool IsTransitionColor() => transition == UIButtonTransition.ColorTint;

    public bool IsTransitionColorCustom() => transition == UIButtonTransition.ColorTintCustom;

    public bool IsTransitionSprite() => transition == UIButtonTransition.SpriteSwap;

    public bool IsTransitionAnimation() => transition == UIButtonTransition.Animation;
}

/// <summary>Fade time, multiplier and the four state colours of a tint transition.</summary>
[Serializable]
public abstract class BaseUITransitionColors
{
    public float _fadeDuration = 0.1f;
    public float _colorMultiplier = 1f;

    public float fadeDuration => _fadeDuration;

    public float colorMultiplier => _colorMultiplier;

    public abstract Color normal { get; }

    public abstract Color hover { get; }

    public abstract Color active { get; }

    public abstract Color disabled { get; }

    /// <summary>The canvas colour block; the selected colour is transparent black.</summary>
    public ColorBlock GetColorBlock() => new()
    {
        NormalColor = normal,
        HighlightedColor = hover,
        PressedColor = active,
        SelectedColor = new Color(0f, 0f, 0f, 0f),
        DisabledColor = disabled,
        ColorMultiplier = _colorMultiplier,
        FadeDuration = _fadeDuration,
    };
}

/// <summary>State colours from colour assets; a missing asset is opaque white.</summary>
[Serializable]
public class UITransitionColors : BaseUITransitionColors
{
    public UIColor? _normal;
    public UIColor? _hover;
    public UIColor? _active;
    public UIColor? _disabled;

    public override Color normal => Of(_normal);

    public override Color hover => Of(_hover);

    public override Color active => Of(_active);

    public override Color disabled => Of(_disabled);

    private static Color Of(UIColor? c) => EngineObject.IsAlive(c) ? c.color : Color.White;
}

/// <summary>State colours written into the style itself.</summary>
[Serializable]
public class UITransitionColorsCustom : BaseUITransitionColors
{
    public Color _normal = Color.White;
    public Color _hover = Color.White;
    public Color _active = Color.White;
    public Color _disabled = Color.White;

    public override Color normal => _normal;

    public override Color hover => _hover;

    public override Color active => _active;

    public override Color disabled => _disabled;
}

/// <summary>Trigger names of an animation transition; the trigger set is made once and reused.</summary>
[Serializable]
public class UITransitionTriggers
{
    public string normal = "Normal";
    public string hover = "Highlighted";
    public string active = "Pressed";
    public string disabled = "Disabled";

    [NonSerialized]
    private AnimationTriggers? triggers;

    public AnimationTriggers GetAnimationTriggers()
    {
        triggers ??= new AnimationTriggers();
        triggers.NormalTrigger = normal;
        triggers.HighlightedTrigger = hover;
        triggers.PressedTrigger = active;
        triggers.DisabledTrigger = disabled;
        return triggers;
    }
}

/// <summary>
/// Sprites of a sprite-swap transition, stored by their asset paths; the widget shows <see cref="normal"/>
/// on its own image.
/// </summary>
[Serializable]
public class UITransitionSprites
{
    public UISprite? normal;
    public UISprite? hover;
    public UISprite? active;
    public UISprite? disabled;

    public SpriteState GetSpriteState() => new()
    {
        HighlightedSprite = UISprite.Of(hover),
        PressedSprite = UISprite.Of(active),
        SelectedSprite = null,
        DisabledSprite = UISprite.Of(disabled),
    };
}
