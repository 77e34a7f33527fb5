/*
 * Copies the look held by an image style asset onto a canvas image and can tell whether the two
 * differ. On wake, ApplyStyle writes sprite, type, colour and material, then just the settings
 * that belong to the style's image type. DidStyleChange compares the same properties, so one added
 * to either method needs its twin in the other. For filled images both ask the style's
 * FillOriginOf for the origin.
 */
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>The canvas image with its look taken from an image style asset.</summary>
public class UIImage : Image
{
    /// <summary>
    /// Awake and DidStyleChange honour this flag, but ApplyStyle does not check it: a direct call
    /// applies a live style even when it is false.
    /// </summary>
    public bool useStyle = true;
    public UIImageStyle? customImageStyle;

    public bool IsTypeSimple() => Type == ImageType.Simple;

    public bool IsTypeSliced() => Type == ImageType.Sliced;

    public bool IsTypeTiled() => Type == ImageType.Tiled;

    public bool IsTypeFilled() => Type == ImageType.Filled;

    public bool IsUsingStyle() => useStyle;

    public void SetColor(string? color) => Color = UIColor.ParseColor(color);

    protected override void Awake()
    {
        base.Awake();
        if (useStyle)
        {
            ApplyStyle();
        }
    }

    public void ApplyStyle()
    {
        var style = customImageStyle;
        if (!EngineObject.IsAlive(style))
        {
            return;
        }
        // A style with no live sprite asset yields null here, which clears the image's sprite
        // instead of keeping the old one.
        Sprite = UISprite.Of(style.sprite);
        if (Type != style.fillType)
        {
            Type = style.fillType;
        }
        Color = UIText.ColorOrWhite(style.color);
        Material = style.overrideMaterial;
        // Settings of the other types keep their old values: going from a Filled style to a Sliced
        // one leaves the fill method and amount untouched.
        switch (style.fillType)
        {
            case ImageType.Simple:
                PreserveAspect = style.simpleTypeData.preserveAspect;
                break;
            case ImageType.Filled:
                Method = style.filledTypeData.fillMethod;
                FillAmount = style.filledTypeData.fillAmount;
                FillClockwise = style.filledTypeData.clockwise;
                PreserveAspect = style.filledTypeData.preserveAspect;
                FillOrigin = style.FillOriginOf(style.filledTypeData.fillMethod);
                break;
            case ImageType.Sliced:
            case ImageType.Tiled:
                if (FillCenter != style.slicedTiledTypeData.fillCenter)
                {
                    FillCenter = style.slicedTiledTypeData.fillCenter;
                }
                break;
        }
    }

    /// <summary>
    /// Returns whether the image differs from its live style; without one the answer is false. With
    /// useStyle off it also drops customImageStyle, so turning the flag back on does not bring the
    /// style back.
    /// </summary>
    public bool DidStyleChange()
    {
        if (!useStyle)
        {
            customImageStyle = null;
            return false;
        }
        var style = customImageStyle;
        if (!EngineObject.IsAlive(style))
        {
            return false;
        }
        // Colours match within a small tolerance: one channel off by 0.001 gives a squared sum of
        // 0.000001, above the 1e-10 limit, and counts as changed. Materials match only as the same
        // instance.
        if (Sprite != UISprite.Of(style.sprite) || Type != style.fillType || !UIText.SameColor(Color, UIText.ColorOrWhite(style.color)) ||
            !ReferenceEquals(Material, style.overrideMaterial))
        {
            return true;
        }
        // The image's type equals the style's fillType from here on, so only that type's settings
        // need comparing.
        switch (style.fillType)
        {
            case ImageType.Simple:
                return PreserveAspect != style.simpleTypeData.preserveAspect;
            case ImageType.Filled:
            {
                var f = style.filledTypeData;
                return Method != f.fillMethod || FillAmount != f.fillAmount || FillClockwise != f.clockwise ||
                    PreserveAspect != f.preserveAspect || FillOrigin != style.FillOriginOf(f.fillMethod);
            }
            case ImageType.Sliced:
            case ImageType.Tiled:
                return FillCenter != style.slicedTiledTypeData.fillCenter;
            default:
                return false;
        }
    }
}

/// <summary>The look of an image: sprite, colour, material, image type and the settings of that type.</summary>
public class UIImageStyle : DataAsset
{
    public UISprite? sprite;

    public UIColor? color;

    /// <summary>
    /// Not saved with the asset, so it stays null unless code sets it, and ApplyStyle passes that
    /// null on to the image.
    /// </summary>
    [NonSerialized]
    public object? overrideMaterial;

    public Image.ImageType fillType = Image.ImageType.Sliced;
    public UIImageSimpleType simpleTypeData = new();
    public UIImageSlicedTiledType slicedTiledTypeData = new();
    public UIImageFilledType filledTypeData = new();
    public UIImageFilledHorzType filledHorzTypeData = new();
    public UIImageFilledVertType filledVertTypeData = new();
    public UIImageFilledRad360Type filledRad360TypeData = new();
    public UIImageFilledRad180Type filledRad180TypeData = new();
    public UIImageFilledRad90Type filledRad90TypeData = new();

    public bool IsTypeSimple() => fillType == Image.ImageType.Simple;

    public bool IsTypeSlicedOrTiled() => fillType is Image.ImageType.Sliced or Image.ImageType.Tiled;

    public bool IsTypeFilled() => fillType == Image.ImageType.Filled;

    public bool IsTypeFilledHorz() => IsFilledWith(Image.FillMethod.Horizontal);

    public bool IsTypeFilledVert() => IsFilledWith(Image.FillMethod.Vertical);

    public bool IsTypeFilledRad360() => IsFilledWith(Image.FillMethod.Radial360);

    public bool IsTypeFilledRad180() => IsFilledWith(Image.FillMethod.Radial180);

    public bool IsTypeFilledRad90() => IsFilledWith(Image.FillMethod.Radial90);

    /// <summary>
    /// Both tests are needed because fillMethod defaults to Radial360 whatever the type: a new
    /// style is Sliced, and without the type test it would report a radial 360 fill.
    /// </summary>
    private bool IsFilledWith(Image.FillMethod method) => IsTypeFilled() && filledTypeData.fillMethod == method;

    /// <summary>The fill origin from the record of that fill method; the other records are ignored.</summary>
    public int FillOriginOf(Image.FillMethod method) => method switch
    {
        Image.FillMethod.Horizontal => (int)filledHorzTypeData.origin,
        Image.FillMethod.Vertical => (int)filledVertTypeData.origin,
        Image.FillMethod.Radial90 => (int)filledRad90TypeData.origin,
        Image.FillMethod.Radial180 => (int)filledRad180TypeData.origin,
        _ => (int)filledRad360TypeData.origin,
    };
}

[Serializable]
public class UIImageSimpleType
{
    public bool preserveAspect;
}

[Serializable]
public class UIImageSlicedTiledType
{
    public bool fillCenter = true;
}

[Serializable]
public class UIImageFilledType
{
    public Image.FillMethod fillMethod = Image.FillMethod.Radial360;
    public float fillAmount = 1f;
    public bool preserveAspect;
    public bool clockwise = true;
}

/// <summary>
/// Each fill method has its own origin enum, hence a record per method; FillOriginOf casts the
/// chosen one to the int that the image takes.
/// </summary>
[Serializable]
public class UIImageFilledHorzType
{
    public Image.OriginHorizontal origin;
}

[Serializable]
public class UIImageFilledVertType
{
    public Image.OriginVertical origin;
}

/// <summary>
/// Also supplies the origin for a method that FillOriginOf does not list.
/// </summary>
[Serializable]
public class UIImageFilledRad360Type
{
    public Image.Origin360 origin;
}

[Serializable]
public class UIImageFilledRad180Type
{
    public Image.Origin180 origin;
}

[Serializable]
public class UIImageFilledRad90Type
{
    public Image.Origin90 origin;
}
