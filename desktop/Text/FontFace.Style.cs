using System.Buffers.Binary;
using System.Numerics;

namespace Velta.Desktop.Text;

/// <summary>
/// What a face says about its own style, and the slant drawn for italic text when the face is upright: each
/// glyph quad is sheared about its baseline, so the layout's advances stay as they are.
/// </summary>
public sealed partial class FontFace
{
    /// <summary>tan 12°: how far right a slanted glyph's point moves per pixel above the baseline.</summary>
    public const float ItalicSlant = 0.21256f;

    // Where the built-in face's baseline lies in its cell, and a fallback for files without the tables.
    private const float DefaultBaseline = 0.8f;

    /// <summary>Whether the face's own glyphs lean (the italic bit of its header): such a face is drawn unslanted.</summary>
    public bool IsItalic { get; private set; }

    /// <summary>The baseline's depth below the glyph cell's top, as a share of the pixel size.</summary>
    public float BaselineRatio { get; private set; } = DefaultBaseline;

    /// <summary>Whether text of <paramref name="style"/> is slanted when drawn with this face.</summary>
    public bool Slants(Velta.Engine.UI.FontStyle style) =>
        !IsItalic && style is Velta.Engine.UI.FontStyle.Italic or Velta.Engine.UI.FontStyle.BoldAndItalic;

    /// <summary>
    /// <see cref="GlyphCorners(int, Vector2, float, uint, Span{UI.QuadVertex})"/>, sheared by
    /// <paramref name="slant"/> about the baseline (y down: points above it move right).
    /// </summary>
    internal bool GlyphCorners(int codepoint, Vector2 topLeft, float size, uint rgba, Span<UI.QuadVertex> into, float slant)
    {
        if (!GlyphCorners(codepoint, topLeft, size, rgba, into))
        {
            return false;
        }
        if (slant != 0f)
        {
            var baseline = topLeft.Y + (BaselineRatio * size);
            for (var i = 0; i < 4; i++)
            {
                into[i].X += slant * (baseline - into[i].Y);
            }
        }
        return true;
    }

    /// <summary>The italic bit of "head" and the baseline from "hhea", as the glyph loader scales the cell.</summary>
    private void ReadStyle(ReadOnlySpan<byte> data)
    {
        var head = FindTable(data, 0x68656164u, 46); // "head"
        if (head.Length > 0)
        {
            IsItalic = (BinaryPrimitives.ReadUInt16BigEndian(head[44..]) & 0x2) != 0;
        }
        var hhea = FindTable(data, 0x68686561u, 8); // "hhea"
        if (hhea.Length > 0)
        {
            float ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            float descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            // The loader scales ascent minus descent to the pixel size and hangs glyphs from the ascent.
            if (ascent > 0f && ascent - descent > 0f)
            {
                BaselineRatio = ascent / (ascent - descent);
            }
        }
    }

    /// <summary>A table's bytes by tag, when the directory lists it with at least <paramref name="minLength"/> bytes.</summary>
    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> data, uint tag, int minLength)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (var i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + (i * 16), 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(entry) != tag)
            {
                continue;
            }
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            return length >= minLength ? data.Slice(offset, length) : default;
        }
        return default;
    }
}
