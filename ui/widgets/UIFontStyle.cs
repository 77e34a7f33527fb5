using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// A font asset. Data names the face (<see cref="face"/>); the canvas font is made from it on load. The
/// per-language overrides are kept with the asset; the text widget applies <see cref="font"/> only.
/// </summary>
public class UIFont : DataAsset, ISerializationHooks
{
    /// <summary>Face name the back end maps to a loaded font file.</summary>
    public string? face;

    public List<UIFontOverride> overrides = [];

    [NonSerialized]
    public Font? font;

    public void OnBeforeSave() => face = font?.Name ?? face;

    public void OnAfterLoad() => font = string.IsNullOrEmpty(face) ? null : new Font(face);
}

[Serializable]
public class UIFontOverride : ISerializationHooks
{
    public List<SystemLanguage> languages = [];

    public string? overrideFace;

    [NonSerialized]
    public Font? overrideFont;

    public void OnBeforeSave() => overrideFace = overrideFont?.Name ?? overrideFace;

    public void OnAfterLoad() => overrideFont = string.IsNullOrEmpty(overrideFace) ? null : new Font(overrideFace);
}

/// <summary>Shadow or outline settings of a font style.</summary>
[Serializable]
public class UIFontEffect
{
    public UIColor? color;
    public Vector2 distance;
    public bool useAlpha;
}

/// <summary>The look of a text: font, size, emphasis, colour, material, shadow and outline.</summary>
public class UIFontStyle : DataAsset
{
    public UIFont? font;
    public int size = 14;
    public FontStyle emphasis;
    public UIColor? color;

    [NonSerialized]
    public object? overrideMaterial;

    public bool shadow;
    public UIFontEffect shadowData = new();
    public bool outline;
    public UIFontEffect outlineData = new();

    public bool IsShadowActive() => shadow;

    public bool IsOutlineActive() => outline;
}
