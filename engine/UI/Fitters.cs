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

    private AspectMode _mode;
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
/// Text placed in the world by its transform rather than on a canvas (menu signs). Holds what its users
/// set; the canvas renderer does not draw it.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";

    public Font? Font { get; set; }

    public int FontSize { get; set; }

    /// <summary>World units per font pixel.</summary>
    public float CharacterSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;

    public FontStyle FontStyle { get; set; }

    public float LineSpacing { get; set; } = 1f;

    public bool RichText { get; set; } = true;
}
