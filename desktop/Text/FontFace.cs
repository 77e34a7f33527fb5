using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velta.Desktop.Text;

/// <summary>
/// A TTF face loaded with the glyphs of the texts it will show (printable ASCII always included), so no
/// character falls back to "?". Strings are encoded once and reused, so drawing allocates nothing after
/// the first frame.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly HashSet<int> _codepoints;
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, float), Vector2> _measured = [];
    private readonly bool _owned;
    private Font _font;

    private FontFace(Font font, HashSet<int> codepoints, bool owned, string source)
    {
        _font = font;
        _codepoints = codepoints;
        _owned = owned;
        Source = source;
    }

    public string Source { get; }

    public int BaseSize => _font.BaseSize;

    /// <summary>Loads <paramref name="path"/> at <paramref name="size"/> pixels with every character of <paramref name="texts"/>.</summary>
    public static FontFace Load(string path, int size, IEnumerable<string> texts)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Font file '{path}' does not exist.", path);
        }
        if (size is < 4 or > 512)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Font '{path}' size must be 4..512 pixels.");
        }
        var set = new HashSet<int>();
        for (var c = 32; c <= 126; c++)
        {
            set.Add(c);
        }
        foreach (var text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 32)
                {
                    set.Add(rune.Value);
                }
            }
        }
        var codepoints = set.Order().ToArray();
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        // A file raylib cannot read comes back as its built-in face rather than as a failure.
        var fellBack = font.Texture.Id == Raylib.GetFontDefault().Texture.Id;
        if (fellBack || !Raylib.IsFontValid(font) || font.Texture.Id == 0 || font.GlyphCount < codepoints.Length)
        {
            if (!fellBack && Raylib.IsFontValid(font))
            {
                Raylib.UnloadFont(font);
            }
            throw new InvalidOperationException($"Font '{path}' could not be loaded as a TTF face with {codepoints.Length} glyphs.");
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, set, owned: true, path);
    }

    /// <summary>Raylib's built-in face: printable ASCII only.</summary>
    public static FontFace BuiltIn()
    {
        var set = new HashSet<int>();
        for (var c = 32; c <= 126; c++)
        {
            set.Add(c);
        }
        return new FontFace(Raylib.GetFontDefault(), set, owned: false, "built-in");
    }

    /// <summary>Whether every character of the text has a glyph in this face.</summary>
    public bool Covers(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && !_codepoints.Contains(rune.Value))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Draws at a window point counted from the top left, as raylib's 2D calls do.</summary>
    public void Draw(string text, Vector2 topLeft, float size, RlColor color)
    {
        var bytes = Utf8(text);
        fixed (byte* p = bytes)
        {
            Raylib.DrawTextEx(_font, (sbyte*)p, topLeft, size, Spacing(size), color);
        }
    }

    public Vector2 Measure(string text, float size)
    {
        if (_measured.TryGetValue((text, size), out var m))
        {
            return m;
        }
        var bytes = Utf8(text);
        fixed (byte* p = bytes)
        {
            m = Raylib.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
        }
        _measured[(text, size)] = m;
        return m;
    }

    private float Spacing(float size) => MathF.Max(1f, size / 20f);

    private byte[] Utf8(string text)
    {
        if (!_utf8.TryGetValue(text, out var bytes))
        {
            var n = Encoding.UTF8.GetByteCount(text);
            bytes = new byte[n + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            _utf8[text] = bytes;
        }
        return bytes;
    }

    public void Dispose()
    {
        if (_owned && _font.Texture.Id != 0)
        {
            Raylib.UnloadFont(_font);
        }
        _font = default;
    }
}
