using System.Globalization;
using System.Numerics;
using System.Text;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// The text widget of every on-screen text. Its look comes from a font style asset, it can show a bound
/// localized entry filled with arguments, every text assigned through <see cref="text"/> passes the
/// entry case override of the current language, and <see cref="ParseStyle"/> expands &lt;style=Name&gt;
/// markup from named style assets.
/// </summary>
public class UIText : Text, IColor
{
    public const string startTag = "<style=";
    public const string endTag = "</style>";

    /// <summary>The folder of the authored font styles; markup names a style by its whole resource path.</summary>
    public const string StyleResourceFolder = "UI/Styles/";

    /// <summary>Colours and vectors closer than this (sum of squared differences) count as equal.</summary>
    internal const float StyleTolerance = 1e-10f;

    public UIFontStyle? defaultFontStyle;
    public bool useStyle = true;
    public UIFontStyle? customFontStyle;
    public Shadow? shadow;
    public Outline? outline;
    public string? styleText;
    public ManagedEntryRef localizedString;
    public LocalizedStringEntry.TextFormatOverride textFormatOverride;

    public struct StyleInfo
    {
        public string styleName;
        public int startTagIdx;
        public int endTagIdx;
    }

    public struct StringReplacement
    {
        public int idx;
        public int length;
        public string str;
    }

    /// <summary>Stores the value after the case override of the current language.</summary>
    public override string text
    {
        get => base.text;
        set => base.text = LocalizedStringEntry.FormatString(value, textFormatOverride, LocalizedStringEntry.CurrentLanguage)!;
    }

    public Color color
    {
        get => Color;
        set => Color = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (useStyle)
        {
            defaultFontStyle = customFontStyle;
            ApplyStyle();
        }
        if (localizedString.IsValid)
        {
            SetLocalizedText([]);
        }
    }

    // ---- localization -----------------------------------------------------------------------

    /// <summary>
    /// Shows the bound entry filled with the arguments. Without a bound entry the arguments are shown
    /// joined, as they are, without the case override.
    /// </summary>
    public void SetLocalizedText(string?[]? args_)
    {
        if (!localizedString.IsValid)
        {
            base.text = args_ is null ? string.Empty : string.Concat(args_);
            return;
        }
        ShowResolved(args_);
    }

    public void SetLocalizedText(LocalizedStringEntry? localizedString_, string?[]? args_)
    {
        if (localizedString_ is null)
        {
            return;
        }
        localizedString = new ManagedEntryRef(localizedString_);
        Show(localizedString_, args_);
    }

    public void SetLocalizedText(ManagedEntryRef localizedStringRef_, string?[]? args_)
    {
        if (!localizedStringRef_.IsValid)
        {
            return;
        }
        localizedString = localizedStringRef_;
        ShowResolved(args_);
    }

    /// <summary>Shows text that is already localized; the bound entry stays as it is.</summary>
    public void SetPreLocalizedText(string? t)
    {
        text = t!;
        styleText = t;
    }

    private void ShowResolved(string?[]? args_)
    {
        var entry = Util.As<LocalizedStringEntry>(localizedString);
        if (entry is null)
        {
            Debug.LogError("SetLocalizedText(): resolving ManagedEntryRef to LocalizedStringEntry failed, no such entry found: " + localizedString.Serialize());
            return;
        }
        Show(entry, args_);
    }

    private void Show(LocalizedStringEntry entry, string?[]? args_)
    {
        text = entry.GetLocalizedParamString(args_);
        styleText = text;
    }

    public void SetColor(string? color) => Color = UIColor.ParseColor(color);

    // ---- style ------------------------------------------------------------------------------

    public bool IsUsingStyle() => useStyle;

    /// <summary>Sets the style back to the one taken at wake, without applying it.</summary>
    public void ResetStyle() => customFontStyle = defaultFontStyle;

    public void ApplyStyle()
    {
        var style = customFontStyle;
        if (!EngineObject.IsAlive(style))
        {
            return;
        }
        Font = EngineObject.IsAlive(style.font) ? style.font.font : null;
        // A scaler owns the size of its text.
        if (GetComponent<TextScaler>() is null)
        {
            FontSize = style.size;
        }
        FontStyle = style.emphasis;
        Color = ColorOrWhite(style.color);
        Material = style.overrideMaterial;
        ApplyEffect(shadow, style.shadow, style.shadowData);
        ApplyEffect(outline, style.outline, style.outlineData);
    }

    private static void ApplyEffect(Shadow? effect, bool on, UIFontEffect? data)
    {
        if (!EngineObject.IsAlive(effect))
        {
            return;
        }
        if (!on)
        {
            effect.Enabled = false;
            return;
        }
        effect.Enabled = true;
        if (data is null)
        {
            return;
        }
        if (EngineObject.IsAlive(data.color))
        {
            effect.EffectColor = data.color.color;
        }
        effect.EffectDistance = data.distance;
        effect.UseGraphicAlpha = data.useAlpha;
    }

    /// <summary>Whether the text's look differs from its style.</summary>
    public bool DidStyleChange()
    {
        if (!useStyle)
        {
            customFontStyle = null;
            return false;
        }
        var style = customFontStyle;
        if (!EngineObject.IsAlive(style))
        {
            return false;
        }
        if (EngineObject.IsAlive(style.font))
        {
            if (Font != style.font.font)
            {
                return true;
            }
            if (style.shadow && EffectDiffers(shadow, style.shadowData))
            {
                return true;
            }
            if (style.outline && EffectDiffers(outline, style.outlineData))
            {
                return true;
            }
        }
        else if (Font is not null)
        {
            return true;
        }
        // A scaler owns the size, so a scaled size is no departure from the style.
        if (GetComponent<TextScaler>() is null && FontSize != style.size)
        {
            return true;
        }
        return FontStyle != style.emphasis || !SameColor(Color, ColorOrWhite(style.color));
    }

    private static bool EffectDiffers(Shadow? effect, UIFontEffect? data)
    {
        if (!EngineObject.IsAlive(effect) || data is null)
        {
            return false;
        }
        if (!effect.Enabled)
        {
            return true;
        }
        // ApplyStyle leaves the effect colour alone when the style has no colour asset.
        if (EngineObject.IsAlive(data.color) && !SameColor(effect.EffectColor, data.color.color))
        {
            return true;
        }
        return !SameVector(effect.EffectDistance, data.distance);
    }

    internal static Color ColorOrWhite(UIColor? c) => EngineObject.IsAlive(c) ? c.color : Color.White;

    internal static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < StyleTolerance;
    }

    internal static bool SameVector(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < StyleTolerance;

    internal static bool SameVector(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < StyleTolerance;

    // ---- markup -----------------------------------------------------------------------------

    /// <summary>
    /// Expands every closed &lt;style=Name&gt;…&lt;/style&gt; pair into size, colour and emphasis tags of the
    /// style whose resource path is the name; a name with no style asset, or one that is no plain resource
    /// path, expands to nothing. Unmatched tags stay as they are.
    /// </summary>
    public string ParseStyle(string? input)
    {
        if (input is null)
        {
            return text;
        }
        var open = new Stack<StyleInfo>();
        var closed = new List<StyleInfo>();
        for (var i = 0; i < input.Length; i++)
        {
            if (string.CompareOrdinal(input, i, startTag, 0, startTag.Length) == 0)
            {
                var nameStart = i + startTag.Length;
                var close = input.IndexOf('>', nameStart);
                var name = close < 0 ? string.Empty : input[nameStart..close];
                open.Push(new StyleInfo { styleName = name, startTagIdx = i });
            }
            else if (string.CompareOrdinal(input, i, endTag, 0, endTag.Length) == 0 && open.Count > 0)
            {
                var info = open.Pop();
                info.endTagIdx = i;
                closed.Add(info);
            }
        }
        if (closed.Count == 0)
        {
            return input;
        }
        var replacements = new List<StringReplacement>(closed.Count * 2);
        foreach (var info in closed)
        {
            var style = LoadStyle(info.styleName);
            replacements.Add(new StringReplacement { idx = info.startTagIdx, length = info.styleName.Length + 8, str = StartExpansion(style) });
            replacements.Add(new StringReplacement { idx = info.endTagIdx, length = endTag.Length, str = EndExpansion(style) });
        }
        replacements.Sort(static (a, b) => a.idx.CompareTo(b.idx));
        var sb = new StringBuilder(input.Length + (replacements.Count * 16));
        sb.Append(input, 0, replacements[0].idx);
        for (var r = 0; r < replacements.Count; r++)
        {
            var rep = replacements[r];
            sb.Append(rep.str);
            var resume = Math.Min(rep.idx + rep.length, input.Length);
            var next = r + 1 < replacements.Count ? replacements[r + 1].idx : input.Length;
            if (next > resume)
            {
                sb.Append(input, resume, next - resume);
            }
        }
        return sb.ToString();
    }

    private static UIFontStyle? LoadStyle(string name)
    {
        try
        {
            return Resources.Load<UIFontStyle>(name);
        }
        catch (ArgumentException)
        {
            // Markup comes from texts: a name that is no plain resource path names no style.
            return null;
        }
    }

    private static string StartExpansion(UIFontStyle? style)
    {
        if (style is null)
        {
            return string.Empty;
        }
        var emphasis = style.emphasis switch
        {
            FontStyle.Bold => "<b>",
            FontStyle.Italic => "<i>",
            FontStyle.BoldAndItalic => "<b><i>",
            _ => string.Empty,
        };
        // A style without a colour asset is written in white, the colour its texts take.
        var hex = EngineObject.IsAlive(style.color) ? style.color.ToHex() : "#FFFFFF";
        return "<size=" + style.size.ToString(CultureInfo.InvariantCulture) + "><color=" + hex + ">" + emphasis;
    }

    private static string EndExpansion(UIFontStyle? style) => style is null
        ? string.Empty
        : style.emphasis switch
        {
            FontStyle.Bold => "</b></color></size>",
            FontStyle.Italic => "</i></color></size>",
            FontStyle.BoldAndItalic => "</i></b></color></size>",
            _ => "</color></size>",
        };
}
