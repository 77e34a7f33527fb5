using System.Numerics;

namespace Velta.Engine.UI;

/// <summary>
/// A text in its rectangle: font, size, style, colour, nine alignments, wrap or overflow, truncate or
/// overflow, line spacing and rich-text markup. The layout is cached and rebuilt when the text, a setting,
/// the rectangle's size or the measurer changes.
/// </summary>
public class Text : MaskableGraphic
{
    [Cloned]
    private string _text = "";
    [Cloned]
    private Font? _font;
    [Cloned]
    private int _fontSize = 14;
    [Cloned]
    private FontStyle _fontStyle;
    [Cloned]
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Cloned]
    private HorizontalWrapMode _horizontal = HorizontalWrapMode.Wrap;
    [Cloned]
    private VerticalWrapMode _vertical = VerticalWrapMode.Truncate;
    [Cloned]
    private float _lineSpacing = 1f;
    [Cloned]
    private bool _richText = true;

    private readonly TextLayout _layout = new();
    private bool _layoutDirty = true;
    private Vector2 _layoutSize = new(float.NaN, float.NaN);
    private int _layoutMeasurer = -1;

    private static readonly TextLayout s_measureLayout = new();

    /// <summary>The text; null is stored as the empty text.</summary>
    public virtual string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }
            _text = value;
            MarkLayoutDirty();
        }
    }

    public Font? Font
    {
        get => _font;
        set
        {
            if (_font == value)
            {
                return;
            }
            _font = value;
            MarkLayoutDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set => SetLayout(ref _fontSize, Math.Max(0, value));
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => SetLayout(ref _fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => SetLayout(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontal;
        set => SetLayout(ref _horizontal, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _vertical;
        set => SetLayout(ref _vertical, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetLayout(ref _lineSpacing, value);
    }

    public bool SupportRichText
    {
        get => _richText;
        set => SetLayout(ref _richText, value);
    }

    public override Color Color
    {
        get => base.Color;
        set
        {
            if (base.Color == value)
            {
                return;
            }
            base.Color = value;
            MarkLayoutDirty();
        }
    }

    /// <summary>The current layout, brought up to date first.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Lines shown after wrapping and truncation.</summary>
    public int LineCount => Layout.LineCount;

    /// <summary>Width of the text on one line per explicit newline, without wrapping.</summary>
    public float PreferredWidth => GetPreferredWidth(_text);

    /// <summary>Height of the text wrapped at the rectangle's current width, without truncation.</summary>
    public float PreferredHeight => GetPreferredHeight(_text, RectTransform.Size.X);

    public float GetPreferredWidth(string? value)
    {
        var s = Settings();
        s.HorizontalOverflow = HorizontalWrapMode.Overflow;
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        s_measureLayout.Build(value ?? "", s, new Rect(0, 0, 0, 0), TextMeasuring.Current);
        return s_measureLayout.Width;
    }

    public float GetPreferredHeight(string? value, float width)
    {
        var s = Settings();
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        s_measureLayout.Build(value ?? "", s, new Rect(0, 0, width, 0), TextMeasuring.Current);
        return s_measureLayout.Height;
    }

    /// <summary>Top-left of a visible character in local space.</summary>
    public Vector2 GetCharacterPosition(int visibleIndex) => Layout.GetCharacterPosition(visibleIndex);

    /// <summary>Lays the text out now instead of at the next query or draw.</summary>
    public void ForceMeshUpdate()
    {
        _layoutDirty = true;
        EnsureLayout();
    }

    public TextSettings Settings() => new()
    {
        Font = _font ?? Font.Default,
        FontSize = _fontSize,
        FontStyle = _fontStyle,
        Color = base.Color,
        Alignment = _alignment,
        HorizontalOverflow = _horizontal,
        VerticalOverflow = _vertical,
        LineSpacing = _lineSpacing,
        RichText = _richText,
    };

    private void EnsureLayout()
    {
        var size = RectTransform.Size;
        if (!_layoutDirty && size == _layoutSize && _layoutMeasurer == TextMeasuring.Version)
        {
            return;
        }
        _layoutDirty = false;
        _layoutSize = size;
        _layoutMeasurer = TextMeasuring.Version;
        _layout.Build(_text, Settings(), RectTransform.Rect, TextMeasuring.Current);
    }

    private void MarkLayoutDirty()
    {
        _layoutDirty = true;
        SetVerticesDirty();
    }

    private void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkLayoutDirty();
    }

    /// <summary>One quad per visible glyph, for hit shapes and effects; the back end draws glyphs from <see cref="Layout"/>.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var layout = Layout;
        for (var i = 0; i < layout.Glyphs.Count; i++)
        {
            var g = layout.Glyphs[i];
            if (g.Char == ' ')
            {
                continue;
            }
            Image.AddQuad(vh, new Vector2(g.X, g.Top - g.Size), new Vector2(g.X + g.Advance, g.Top), g.Color, Vector2.Zero, Vector2.Zero);
        }
    }
}
