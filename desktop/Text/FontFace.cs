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
public sealed unsafe partial class FontFace : IDisposable
{
    private readonly HashSet<int> _codepoints;
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, float), Vector2> _measured = [];
    private readonly bool _owned;
    private readonly Dictionary<int, GlyphQuad> _glyphs = [];
    private GlyphQuad[]? _ascii;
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
        // stb_truetype trusts the file: junk bytes can read past the buffer and kill the process.
        var data = File.ReadAllBytes(path);
        if (!HasSaneTableDirectory(data))
        {
            throw new InvalidOperationException($"Font '{path}' is not a TrueType or OpenType file.");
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
        var face = new FontFace(font, set, owned: true, path);
        face.ReadStyle(data);
        return face;
    }

    /// <summary>
    /// An sfnt header with a known version tag and a table directory whose every table lies inside the
    /// file, which is what the glyph loader indexes without checking.
    /// </summary>
    internal static bool HasSaneTableDirectory(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return false;
        }
        var tag = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
        {
            return false; // 1.0, "OTTO", "true"; collections are not shipped
        }
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + (tables * 16) > data.Length)
        {
            return false;
        }
        for (var i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + (i * 16), 16);
            var offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((ulong)offset + length > (ulong)data.Length)
            {
                return false;
            }
        }
        return true;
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

    /// <summary>The atlas that <see cref="AddGlyph"/> quads sample.</summary>
    internal uint TextureId => _font.Texture.Id;

    /// <summary>
    /// The corners of one glyph as <see cref="Draw"/> would draw a one-character string at
    /// <paramref name="topLeft"/> (same rectangle and texture coordinates, in rlgl's quad order, sampling
    /// <see cref="TextureId"/>); false for spaces, tabs and line breaks, which draw nothing.
    /// </summary>
    internal bool GlyphCorners(int codepoint, Vector2 topLeft, float size, uint rgba, Span<UI.QuadVertex> into)
    {
        if (codepoint is ' ' or '\t' or '\n' || _font.Texture.Id == 0)
        {
            return false;
        }
        ref readonly var g = ref Glyph(codepoint);
        var scale = size / _font.BaseSize;
        var padding = (float)_font.GlyphPadding * scale;
        var x = topLeft.X + (g.OffsetX * scale) - padding;
        var y = topLeft.Y + (g.OffsetY * scale) - padding;
        var right = x + (g.Width * scale);
        var bottom = y + (g.Height * scale);
        into[0] = UI.QuadBatch.Corner(x, y, g.U0, g.V0, rgba);
        into[1] = UI.QuadBatch.Corner(x, bottom, g.U0, g.V1, rgba);
        into[2] = UI.QuadBatch.Corner(right, bottom, g.U1, g.V1, rgba);
        into[3] = UI.QuadBatch.Corner(right, y, g.U1, g.V0, rgba);
        return true;
    }

    private ref readonly GlyphQuad Glyph(int codepoint)
    {
        if ((uint)codepoint < 128)
        {
            _ascii ??= new GlyphQuad[128];
            ref var slot = ref _ascii[codepoint];
            if (!slot.Known)
            {
                slot = MakeGlyph(codepoint);
            }
            return ref slot;
        }
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_glyphs, codepoint, out var exists);
        if (!exists)
        {
            entry = MakeGlyph(codepoint);
        }
        return ref entry;
    }

    // The glyph raylib's text drawing picks for a codepoint ('?' when missing) and its padded atlas cell.
    private GlyphQuad MakeGlyph(int codepoint)
    {
        var index = Raylib.GetGlyphIndex(_font, codepoint);
        var rec = _font.Recs[index];
        var info = _font.Glyphs[index];
        var pad = (float)_font.GlyphPadding;
        var srcX = rec.X - pad;
        var srcY = rec.Y - pad;
        var srcW = rec.Width + (2.0f * pad);
        var srcH = rec.Height + (2.0f * pad);
        var w = (float)_font.Texture.Width;
        var h = (float)_font.Texture.Height;
        return new GlyphQuad
        {
            Known = true,
            OffsetX = info.OffsetX,
            OffsetY = info.OffsetY,
            Width = srcW,
            Height = srcH,
            U0 = srcX / w,
            V0 = srcY / h,
            U1 = (srcX + srcW) / w,
            V1 = (srcY + srcH) / h,
        };
    }

    private struct GlyphQuad
    {
        public bool Known;
        public int OffsetX;
        public int OffsetY;
        public float Width;
        public float Height;
        public float U0;
        public float V0;
        public float U1;
        public float V1;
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
