using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

public partial class DebugMenu
{
    public const string TextObjectName = "text";
    public const string ButtonObjectName = "button";
    public const string ButtonImageObjectName = "btnImg";

    private static readonly Color s_buttonImageColor = new(0.75f, 0.75f, 0.75f, 1f);

    private static UIButtonStyle? s_defaultButtonStyle;
    private static UIFont? s_defaultFont;

    /// <summary>The loaded button style whose name holds "default", else the first one; none when there is none.</summary>
    public static UIButtonStyle? DefaultButtonStyle
    {
        get
        {
            if (!EngineObject.IsAlive(s_defaultButtonStyle))
            {
                s_defaultButtonStyle = null;
                var styles = Resources.FindAll<UIButtonStyle>();
                foreach (var s in styles)
                {
                    if (s.Name.Contains("default", StringComparison.OrdinalIgnoreCase))
                    {
                        s_defaultButtonStyle = s;
                        break;
                    }
                }
                s_defaultButtonStyle ??= styles.Count > 0 ? styles[0] : null;
            }
            return s_defaultButtonStyle;
        }
        set => s_defaultButtonStyle = value;
    }

    /// <summary>
    /// The loaded font holder with a font whose name (or its font's) holds "default", else the first holder;
    /// an empty one is made when none is loaded. A holder without a font gets the default face.
    /// </summary>
    public static UIFont DefaultFont
    {
        get
        {
            if (!EngineObject.IsAlive(s_defaultFont))
            {
                s_defaultFont = null;
                var fonts = Resources.FindAll<UIFont>();
                foreach (var f in fonts)
                {
                    if (f.font is not null && (f.Name.Contains("default", StringComparison.OrdinalIgnoreCase) || f.font.Name.Contains("default", StringComparison.OrdinalIgnoreCase)))
                    {
                        s_defaultFont = f;
                        break;
                    }
                }
                s_defaultFont ??= fonts.Count > 0 ? fonts[0] : DataAsset.CreateInstance<UIFont>();
                s_defaultFont.font ??= Font.Default;
            }
            return s_defaultFont;
        }
        set => s_defaultFont = value;
    }

    /// <summary>A text placed under the parent by the preset: size 16, middle centre, overflowing both ways.</summary>
    public static Text _CreateDefaultText(Transform? parent_, Util.AnchorPreset anchorPreset_, bool outlineAndShadow_)
    {
        var go = new GameObject(TextObjectName);
        var rect = go.AddComponent<RectTransform>();
        Util.ResetAnchors(rect, parent_, anchorPreset_);
        var text = go.AddComponent<Text>();
        text.FontSize = 16;
        text.FontStyle = FontStyle.Normal;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        if (outlineAndShadow_)
        {
            Util.AddShadowAndOutline(text);
        }
        text.Font = DefaultFont.font;
        return text;
    }

    /// <summary>A framework button placed by the preset, with a grey "btnImg" image over it as its target graphic.</summary>
    public static UIButton _CreateDefaultButton(Transform? parent_, Util.AnchorPreset anchorPreset_)
    {
        var go = new GameObject(ButtonObjectName);
        var rect = go.AddComponent<RectTransform>();
        Util.ResetAnchors(rect, parent_, anchorPreset_);
        var button = go.AddComponent<UIButton>();
        var imageGo = new GameObject(ButtonImageObjectName);
        var imageRect = imageGo.AddComponent<RectTransform>();
        Util.ResetAnchors(imageRect, rect.Transform, Util.AnchorPreset.FullStretchXY);
        var image = imageGo.AddComponent<UIImage>();
        image.Color = s_buttonImageColor;
        imageRect.SizeDelta = Vector2.Zero;
        Util.ResetTransform(imageRect);
        button.TargetGraphic = image;
        button.customButtonStyle = DefaultButtonStyle;
        button.ApplyStyle();
        return button;
    }
}
