using System.Numerics;

namespace Velta.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>One laid-out character; positions in the text's local rectangle space, y up.</summary>
public struct GlyphInfo
{
    public char Char;

    /// <summary>Index of the character in the visible (markup-free) text.</summary>
    public int VisibleIndex;

    public float X;

    /// <summary>Top of the glyph's line box.</summary>
    public float Top;

    public float Advance;
    public int Size;
    public FontStyle Style;
    public Color Color;
    public int Line;
}

public struct LineInfo
{
    public int StartGlyph;
    public int GlyphCount;
    public float Width;
    public float Height;
    public float Top;

    /// <summary>Left edge of the line once aligned; where a caret on an empty line stands.</summary>
    public float Left;

    /// <summary>Visible index of the line's first character.</summary>
    public int StartIndex;

    /// <summary>Largest glyph size on the line (the text's size when it has none).</summary>
    public int Size;
}

/// <summary>What a layout depends on.</summary>
public struct TextSettings
{
    public Font Font;
    public int FontSize;
    public FontStyle FontStyle;
    public Color Color;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public float LineSpacing;
    public bool RichText;
}

/// <summary>
/// Lays a text out into lines and glyphs: markup to runs, word wrap at spaces (a word longer than the line
/// breaks between characters), explicit newlines, line spacing, alignment in the rectangle and vertical
/// truncation (lines that do not fit whole are dropped). All lists are reused, so a relayout allocates nothing
/// once warmed.
/// </summary>
public sealed class TextLayout
{
    private readonly RichText.Buffer _rich = new();
    private readonly List<GlyphInfo> _glyphs = [];
    private readonly List<LineInfo> _lines = [];
    private int _lineStartIndex;

    public IReadOnlyList<GlyphInfo> Glyphs => _glyphs;

    public IReadOnlyList<LineInfo> Lines => _lines;

    public int LineCount => _lines.Count;

    /// <summary>Lines laid out before truncation.</summary>
    public int TotalLineCount { get; private set; }

    /// <summary>Width of the widest line (trailing spaces excluded).</summary>
    public float Width { get; private set; }

    /// <summary>Sum of the line heights, of all lines before truncation.</summary>
    public float Height { get; private set; }

    public int VisibleLength => _rich.Visible.Length;

    public ReadOnlySpan<char> VisibleText => _rich.Visible;

    public void Build(string text, in TextSettings s, Rect rect, ITextMeasurer measurer)
    {
        _glyphs.Clear();
        _lines.Clear();
        Width = 0f;
        Height = 0f;
        var size = Math.Max(1, s.FontSize);
        RichText.Parse(text, s.RichText, s.FontStyle, size, s.Color, _rich);
        var visible = _rich.Visible;
        var runs = _rich.Runs;
        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var maxWidth = rect.Width;
        var font = s.Font ?? Font.Default;

        var lineStart = 0;
        _lineStartIndex = 0;
        var x = 0f;
        var lastSpace = -1;
        var runIndex = 0;
        var line = 0;
        for (var i = 0; i < visible.Length; i++)
        {
            while (runIndex < runs.Count - 1 && i >= runs[runIndex].Start + runs[runIndex].Length)
            {
                runIndex++;
            }
            var run = runs.Count > 0 ? runs[runIndex] : new TextRun(0, 0, s.FontStyle, size, s.Color);
            var ch = visible[i];
            if (ch == '\n')
            {
                EndLine(lineStart, measurer, font, size, s.LineSpacing);
                _lineStartIndex = i + 1;
                line++;
                lineStart = _glyphs.Count;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            if (ch == '\r')
            {
                continue;
            }
            var adv = measurer.GetAdvance(font, run.Size, run.Style, ch);
            if (wrap && ch != ' ' && x + adv > maxWidth + 0.001f && _glyphs.Count > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space: the word moves down whole.
                    var moved = lastSpace + 1;
                    var shift = moved < _glyphs.Count ? _glyphs[moved].X : x;
                    EndLineAt(lineStart, moved, measurer, font, size, s.LineSpacing);
                    _lineStartIndex = moved < _glyphs.Count ? _glyphs[moved].VisibleIndex : i;
                    line++;
                    for (var g = moved; g < _glyphs.Count; g++)
                    {
                        var gi = _glyphs[g];
                        gi.X -= shift;
                        gi.Line = line;
                        _glyphs[g] = gi;
                    }
                    x -= shift;
                    lineStart = moved;
                }
                else
                {
                    EndLine(lineStart, measurer, font, size, s.LineSpacing);
                    _lineStartIndex = i;
                    line++;
                    lineStart = _glyphs.Count;
                    x = 0f;
                }
                lastSpace = -1;
            }
            if (ch == ' ')
            {
                lastSpace = _glyphs.Count;
            }
            _glyphs.Add(new GlyphInfo
            {
                Char = ch,
                VisibleIndex = i,
                X = x,
                Advance = adv,
                Size = run.Size,
                Style = run.Style,
                Color = run.Color,
                Line = line,
            });
            x += adv;
        }
        EndLine(lineStart, measurer, font, size, s.LineSpacing);
        TotalLineCount = _lines.Count;
        Place(s, rect);
    }

    private void EndLine(int start, ITextMeasurer m, Font font, int baseSize, float spacing) =>
        EndLineAt(start, _glyphs.Count, m, font, baseSize, spacing);

    private void EndLineAt(int start, int end, ITextMeasurer m, Font font, int baseSize, float spacing)
    {
        var maxSize = 0;
        var width = 0f;
        for (var g = start; g < end; g++)
        {
            var gi = _glyphs[g];
            maxSize = Math.Max(maxSize, gi.Size);
            if (gi.Char != ' ')
            {
                width = gi.X + gi.Advance;
            }
        }
        if (maxSize == 0)
        {
            maxSize = baseSize;
        }
        var height = m.GetLineHeight(font, maxSize) * spacing;
        _lines.Add(new LineInfo { StartGlyph = start, GlyphCount = end - start, Width = width, Height = height, StartIndex = _lineStartIndex, Size = maxSize });
        Width = MathF.Max(Width, width);
        Height += height;
    }

    private void Place(in TextSettings s, Rect rect)
    {
        var truncate = s.VerticalOverflow == VerticalWrapMode.Truncate;
        var kept = _lines.Count;
        if (truncate)
        {
            var used = 0f;
            kept = 0;
            for (var l = 0; l < _lines.Count; l++)
            {
                used += _lines[l].Height;
                if (used > rect.Height + 0.001f)
                {
                    break;
                }
                kept++;
            }
        }
        var total = 0f;
        for (var l = 0; l < kept; l++)
        {
            total += _lines[l].Height;
        }
        var a = (int)s.Alignment;
        var col = a % 3;
        var row = a / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + (total * 0.5f),
            _ => rect.YMin + total,
        };
        var glyphEnd = kept < _lines.Count ? _lines[kept].StartGlyph : _glyphs.Count;
        if (kept < _lines.Count)
        {
            _lines.RemoveRange(kept, _lines.Count - kept);
            _glyphs.RemoveRange(glyphEnd, _glyphs.Count - glyphEnd);
        }
        var y = top;
        for (var l = 0; l < _lines.Count; l++)
        {
            var li = _lines[l];
            var offset = col switch
            {
                0 => rect.XMin,
                1 => rect.XMin + ((rect.Width - li.Width) * 0.5f),
                _ => rect.XMax - li.Width,
            };
            li.Top = y;
            li.Left = offset;
            _lines[l] = li;
            for (var g = li.StartGlyph; g < li.StartGlyph + li.GlyphCount; g++)
            {
                var gi = _glyphs[g];
                gi.X += offset;
                gi.Top = y;
                gi.Line = l;
                _glyphs[g] = gi;
            }
            y -= li.Height;
        }
    }

    /// <summary>Top-left of the character at a visible index; the end of the text when past it.</summary>
    public Vector2 GetCharacterPosition(int visibleIndex)
    {
        if (_glyphs.Count == 0)
        {
            return _lines.Count > 0 ? new Vector2(0f, _lines[0].Top) : Vector2.Zero;
        }
        for (var g = 0; g < _glyphs.Count; g++)
        {
            if (_glyphs[g].VisibleIndex >= visibleIndex)
            {
                return new Vector2(_glyphs[g].X, _glyphs[g].Top);
            }
        }
        var last = _glyphs[^1];
        return new Vector2(last.X + last.Advance, last.Top);
    }

    /// <summary>
    /// Where a caret before the character at <paramref name="visibleIndex"/> stands: the left of that
    /// character, the end of its line when it is a line break or the end of the text, the line's left edge on
    /// an empty line. False when no line is shown (all truncated).
    /// </summary>
    public bool TryGetCaret(int visibleIndex, out Vector2 top, out float height)
    {
        top = default;
        height = 0f;
        if (_lines.Count == 0)
        {
            return false;
        }
        // Lines after a wrap start where the line before ended, so an index at a wrap point goes down.
        var l = 0;
        while (l + 1 < _lines.Count && _lines[l + 1].StartIndex <= visibleIndex)
        {
            l++;
        }
        var line = _lines[l];
        height = line.Size;
        var x = line.Left;
        var end = line.StartGlyph + line.GlyphCount;
        for (var g = line.StartGlyph; g < end; g++)
        {
            var gi = _glyphs[g];
            if (gi.VisibleIndex >= visibleIndex)
            {
                top = new Vector2(gi.X, line.Top);
                return true;
            }
            x = gi.X + gi.Advance;
        }
        top = new Vector2(x, line.Top);
        return true;
    }
}
