/*
 * Stores the scene's tunable colours and numbers in instance fields and exposes each through a
 * static property of the same name. A property asks instance for the live palette on each read, so
 * an edited field shows at the next read, and with no palette it returns a constant. Values that a
 * reader has copied elsewhere, such as into OutlineBlinger's shared blocks, do not follow later
 * edits.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// The scene's highlight colours and numbers, one per scene. Readers go through the static properties,
/// which answer fixed fallbacks while no palette exists.
/// </summary>
public partial class Palette : Behaviour
{
    /// <summary>
    /// These are the values of a palette that sets nothing else. They differ from the fallbacks in
    /// places: footprintRun1 is red here, but FootprintRun1 answers white when no palette exists.
    /// </summary>
    public Color footprintWalk1 = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color footprintWalk2 = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color footprintRun1 = new(1f, 0f, 0f, 1f);
    public Color footprintRun2 = new(1f, 0f, 0f, 1f);
    public Color hidingPlace1 = new(0.5f, 0f, 1f, 1f);
    public Color hidingPlace2 = new(0.5f, 0f, 1f, 1f);
    public Color movingThing1 = new(1f, 1f, 1f, 1f);
    public Color movingThing2 = new(1f, 1f, 1f, 1f);
    public Color collectible1 = new(1f, 1f, 1f, 1f);
    public Color collectible2 = new(1f, 1f, 1f, 1f);
    public Color door1 = new(1f, 1f, 1f, 1f);
    public Color door2 = new(1f, 1f, 1f, 1f);
    public Color lightSwitch1 = new(1f, 1f, 1f, 1f);
    public Color lightSwitch2 = new(1f, 1f, 1f, 1f);
    public Color monster1 = new(1f, 0f, 0f, 1f);
    public Color monster2 = new(1f, 0f, 0f, 1f);
    public Color triggerer1 = new(1f, 0f, 0f, 1f);
    public Color triggerer2 = new(1f, 0f, 0f, 1f);
    public Color typewriter1 = new(1f, 1f, 1f, 1f);
    public Color typewriter2 = new(0f, 1f, 0f, 1f);
    public Color ghostBodyColor = new(0f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// OutlineBlinger copies these two outline colours and movingThingBling into its shared blocks
    /// when it builds them, so a later edit stays unseen until the blocks are built again.
    /// </summary>
    public Color movingThingOutlineNormal = new(0f, 0.5f, 0.5f, 1f);
    public Color movingThingOutlineActive = new(0f, 0f, 1f, 1f);
    public Color movingThingBling = new(1f, 1f, 1f, 1f);
    public Color uiHoverReticleFill = new(0f, 1f, 0f, 1f);
    /// <summary>
    /// Fully transparent by default, so a collectible's passive flash then runs from nothing to
    /// cyan.
    /// </summary>
    public Color highlightPassive1 = new(0f, 0f, 0f, 0f);
    public Color highlightPassive2 = new(0f, 1f, 1f, 1f);
    /// <summary>
    /// Both active colours are the same green by default, so the look level changes the outline's
    /// colour only once they are set apart.
    /// </summary>
    public Color highlightActive1 = new(0f, 1f, 0f, 1f);
    public Color highlightActive2 = new(0f, 1f, 0f, 1f);
    /// <summary>
    /// Written to the two rim power properties by OutlineBlinger; with both at 3 the two rims have
    /// equal power.
    /// </summary>
    public float minRimPower = 3f;
    public float maxRimPower = 3f;
    public float highlightFlashRate = 0.5f;

    /// <summary>
    /// The pattern reads instance once and tests that same reference, so the null check and the
    /// field read cannot see different palettes.
    /// </summary>
    public static Color FootprintWalk1 => instance is { } p ? p.footprintWalk1 : Color.White;

    public static Color FootprintWalk2 => instance is { } p ? p.footprintWalk2 : Color.White;

    public static Color FootprintRun1 => instance is { } p ? p.footprintRun1 : Color.White;

    public static Color FootprintRun2 => instance is { } p ? p.footprintRun2 : Color.White;

    public static Color HidingPlace1 => instance is { } p ? p.hidingPlace1 : Color.White;

    public static Color HidingPlace2 => instance is { } p ? p.hidingPlace2 : Color.White;

    public static Color MovingThing1 => instance is { } p ? p.movingThing1 : Color.White;

    public static Color MovingThing2 => instance is { } p ? p.movingThing2 : Color.White;

    public static Color Collectible1 => instance is { } p ? p.collectible1 : Color.White;

    public static Color Collectible2 => instance is { } p ? p.collectible2 : Color.White;

    public static Color Door1 => instance is { } p ? p.door1 : Color.White;

    public static Color Door2 => instance is { } p ? p.door2 : Color.White;

    public static Color LightSwitch1 => instance is { } p ? p.lightSwitch1 : Color.White;

    public static Color LightSwitch2 => instance is { } p ? p.lightSwitch2 : Color.White;

    public static Color Monster1 => instance is { } p ? p.monster1 : Color.White;

    public static Color Monster2 => instance is { } p ? p.monster2 : Color.White;

    public static Color Triggerer1 => instance is { } p ? p.triggerer1 : Color.White;

    public static Color Triggerer2 => instance is { } p ? p.triggerer2 : Color.White;

    public static Color Typewriter1 => instance is { } p ? p.typewriter1 : Color.White;

    public static Color Typewriter2 => instance is { } p ? p.typewriter2 : Color.White;

    public static Color GhostBodyColor => instance is { } p ? p.ghostBodyColor : Color.White;

    public static Color MovingThingOutlineNormal => instance is { } p ? p.movingThingOutlineNormal : Color.White;

    public static Color MovingThingOutlineActive => instance is { } p ? p.movingThingOutlineActive : Color.White;

    public static Color MovingThingBling => instance is { } p ? p.movingThingBling : Color.White;

    public static Color UIHoverReticleFill => instance is { } p ? p.uiHoverReticleFill : Color.White;

    /// <summary>
    /// From here on the fallbacks repeat the field defaults, so highlights look the same without a
    /// palette as with an untouched one.
    /// </summary>
    public static Color HighlightPassive1 => instance is { } p ? p.highlightPassive1 : Color.Clear;

    public static Color HighlightPassive2 => instance is { } p ? p.highlightPassive2 : new Color(0f, 1f, 1f, 1f);

    public static Color HighlightActive1 => instance is { } p ? p.highlightActive1 : Color.Green;

    public static Color HighlightActive2 => instance is { } p ? p.highlightActive2 : Color.Green;

    public static float MinRimPower => instance is { } p ? p.minRimPower : 3f;

    public static float MaxRimPower => instance is { } p ? p.maxRimPower : 3f;

    /// <summary>
    /// Handed to FlashingOn with each passive flash, so an edit takes effect when the flash is next
    /// started.
    /// </summary>
    public static float HighlightFlashRate => instance is { } p ? p.highlightFlashRate : 0.5f;
}
