using Velta.Desktop.Text;
using Velta.Engine.UI;

namespace Velta.Desktop.UI;

/// <summary>
/// The loaded faces behind the canvas fonts, and the measurer that lays text out with them. Glyph advances
/// are measured once per character and size and kept, so layout and drawing agree and allocate nothing
/// after the first frame.
/// </summary>
public sealed class CanvasFonts : ITextMeasurer, IDisposable
{
    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.Ordinal);
    private readonly Dictionary<(FontFace Face, int Codepoint, int Size), float> _advances = [];
    private readonly Dictionary<int, string> _glyphStrings = [];
    private readonly List<FontFace> _owned = [];
    private FontFace? _fallback;

    /// <summary>Line spacing of the faces, as a share of the pixel size.</summary>
    public const float LineHeightRatio = 1.15f;

    /// <summary>The face drawn for fonts that have none registered: the built-in face when not set.</summary>
    public FontFace Fallback
    {
        get => _fallback ??= FontFace.BuiltIn();
        set => _fallback = value;
    }

    /// <summary>Maps a canvas font name to a loaded face; the registry takes ownership of it.</summary>
    public void Register(string fontName, FontFace face)
    {
        ArgumentException.ThrowIfNullOrEmpty(fontName);
        _faces[fontName] = face;
        if (!_owned.Contains(face))
        {
            _owned.Add(face);
        }
    }

    public FontFace FaceFor(Font? font) =>
        font is not null && _faces.TryGetValue(font.Name, out var face) ? face : Fallback;

    public float GetAdvance(Font font, int size, FontStyle style, int codepoint)
    {
        var face = FaceFor(font);
        if (_advances.TryGetValue((face, codepoint, size), out var a))
        {
            return a;
        }
        var glyph = GlyphString(codepoint);
        var width = face.Measure(glyph, size).X;
        // The gap raylib puts between characters of one string; we place glyphs ourselves.
        a = width + MathF.Max(1f, size / 20f);
        if (style is FontStyle.Bold or FontStyle.BoldAndItalic)
        {
            a += 1f;
        }
        _advances[(face, codepoint, size)] = a;
        return a;
    }

    public float GetLineHeight(Font font, int size) => size * LineHeightRatio;

    /// <summary>The one-character string of a codepoint, made once.</summary>
    public string GlyphString(int codepoint)
    {
        if (!_glyphStrings.TryGetValue(codepoint, out var s))
        {
            s = char.ConvertFromUtf32(codepoint);
            _glyphStrings[codepoint] = s;
        }
        return s;
    }

    public void Dispose()
    {
        foreach (var f in _owned)
        {
            f.Dispose();
        }
        _owned.Clear();
        _faces.Clear();
        _advances.Clear();
    }
}
