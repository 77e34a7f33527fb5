using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.App;

/// <summary>
/// How the menu's buttons answer the pointer: a colour tint per state from the widgets' custom transition
/// colours, dark at rest, lamp-lit under the pointer, brighter while pressed, faded while unusable.
/// </summary>
public static class MenuButtonLook
{
    public static readonly Color Normal = new(0.05f, 0.05f, 0.07f, 0.72f);
    public static readonly Color Hover = new(0.27f, 0.2f, 0.12f, 0.9f);
    public static readonly Color Pressed = new(0.52f, 0.37f, 0.15f, 0.96f);
    public static readonly Color Disabled = new(0.05f, 0.05f, 0.07f, 0.5f);

    private static readonly UITransitionColorsCustom s_colors = new()
    {
        _normal = Normal,
        _hover = Hover,
        _active = Pressed,
        _disabled = Disabled,
        _fadeDuration = 0.08f,
    };

    /// <summary>Gives <paramref name="selectable"/> the menu's tint on <paramref name="background"/>, whose own colour becomes white so the tint is the colour shown.</summary>
    public static void Apply(Selectable selectable, Image background)
    {
        background.Color = Color.White;
        selectable.TargetGraphic = background;
        selectable.Transition = Selectable.TransitionMode.ColorTint;
        var block = s_colors.GetColorBlock();
        // The widgets' block leaves the keyboard's selection transparent; the menu shows it half lit instead.
        block.SelectedColor = Color.Lerp(Normal, Hover, 0.5f);
        selectable.Colors = block;
    }
}
