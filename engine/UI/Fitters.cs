using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>
/// Keeps a rectangle at an aspect ratio (width ÷ height): from its width, from its height, fitted inside
/// its parent, or enveloping the parent (covering it, overflowing one axis).
/// </summary>
public sealed class AspectRatioFitter : UIBehaviour
{
    public enum AspectMode
    {
        None,
        WidthControlsHeight,
        HeightControlsWidth,
        FitInParent,
        EnvelopeParent,
    }

    [Cloned]
    private AspectMode _mode;
    [Cloned]
    private float _ratio = 1f;

    public AspectMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            UpdateRect();
        }
    }

    /// <summary>Width ÷ height; kept above a tiny positive value so a zero never divides.</summary>
    public float AspectRatio
    {
        get => _ratio;
        set
        {
            _ratio = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 1000f) : 1f;
            UpdateRect();
        }
    }

    protected override void OnEnable() => UpdateRect();

    protected override void Update() => UpdateRect();

    protected internal override void OnRectTransformDimensionsChange() => UpdateRect();

    public void UpdateRect()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var rt = RectTransform;
        switch (_mode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.Size.X / _ratio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.Size.Y * _ratio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                if (rt.ParentRect is not { } parent)
                {
                    return;
                }
                var ps = parent.Size;
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                var sizeDelta = Vector2.Zero;
                // Parent wider than the ratio: envelope grows the height, fit shrinks the width.
                if ((ps.Y * _ratio < ps.X) ^ (_mode == AspectMode.FitInParent))
                {
                    sizeDelta.Y = (ps.X / _ratio) - ps.Y;
                }
                else
                {
                    sizeDelta.X = (ps.Y * _ratio) - ps.X;
                }
                rt.SizeDelta = sizeDelta;
                break;
            }
        }
    }
}

/// <summary>A canvas text the loading and menu screens use for crisp labels; laid out and drawn as any text.</summary>
public class DistanceFieldText : Text
{
}

/// <summary>
/// Text placed in the world by its transform rather than on a canvas (menu signs): drawn upright, facing
/// the screen, at its position as the main camera sees it. <see cref="CharacterSize"/> × 0.1 world units
/// per font pixel; the anchor says which point of the text sits on the transform.
/// </summary>
public sealed class TextMesh : Behaviour
{
    private static readonly List<TextMesh> s_enabled = [];
    private readonly TextLayout _layout = new();
    private string? _laidText;
    private TextSettings _laidSettings;
    private int _laidMeasurer = -1;

    [field: Cloned]
    public string Text { get; set; } = "";

    [field: Cloned]
    public Font? Font { get; set; }

    /// <summary>0 means the default of 13.</summary>
    [field: Cloned]
    public int FontSize { get; set; }

    [field: Cloned]
    public float CharacterSize { get; set; } = 1f;

    [field: Cloned]
    public Color Color { get; set; } = Color.White;

    [field: Cloned]
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;

    [field: Cloned]
    public FontStyle FontStyle { get; set; }

    [field: Cloned]
    public float LineSpacing { get; set; } = 1f;

    [field: Cloned]
    public bool RichText { get; set; } = true;

    public static IReadOnlyList<TextMesh> EnabledMeshes => s_enabled;

    /// <summary>The text laid out around the anchor point, in font pixels, y up.</summary>
    public TextLayout Layout
    {
        get
        {
            var s = new TextSettings
            {
                Font = Font ?? Font.Default,
                FontSize = FontSize > 0 ? FontSize : 13,
                FontStyle = FontStyle,
                Color = Color,
                Alignment = Anchor,
                HorizontalOverflow = HorizontalWrapMode.Overflow,
                VerticalOverflow = VerticalWrapMode.Overflow,
                LineSpacing = LineSpacing,
                RichText = RichText,
            };
            var text = Text ?? "";
            if (!ReferenceEquals(text, _laidText) || !SameSettings(s, _laidSettings) || _laidMeasurer != TextMeasuring.Version)
            {
                _layout.Build(text, s, default, TextMeasuring.Current);
                _laidText = text;
                _laidSettings = s;
                _laidMeasurer = TextMeasuring.Version;
            }
            return _layout;
        }
    }

    private static bool SameSettings(in TextSettings a, in TextSettings b) =>
        ReferenceEquals(a.Font, b.Font) && a.FontSize == b.FontSize && a.FontStyle == b.FontStyle && a.Color == b.Color &&
        a.Alignment == b.Alignment && a.LineSpacing == b.LineSpacing && a.RichText == b.RichText;

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this))
        {
            s_enabled.Add(this);
        }
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    internal static void ResetAll() => s_enabled.Clear();
}
