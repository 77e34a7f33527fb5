using System.Numerics;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Desktop.Text;

/// <summary>
/// Places the glyphs of a world text (<see cref="TextMesh"/>) as quads in the plane of its transform: each
/// glyph's four corners are taken from the font's atlas cell in font pixels, turned into world space by the
/// transform (<see cref="TextMesh.CharacterSize"/> × 0.1 units per pixel) and projected through the camera,
/// so a turned or tilted sign foreshortens like any object in the room.
/// </summary>
internal static class WorldTextQuads
{
    /// <summary>
    /// The screen quad (pixels, y down from the top of a <paramref name="screenHeight"/> high target) of one
    /// glyph; false when the glyph has no cell, any corner lies behind the near plane, or it is under a pixel.
    /// </summary>
    public static bool Glyph(FontFace face, in GlyphInfo glyph, Transform transform, float unit, Camera camera, float screenHeight, uint rgba, Span<QuadVertex> into)
    {
        // The atlas cell in the text's own plane: font pixels with y down, from the glyph's top left; italic
        // runs of an upright face are sheared in that plane, so the slant turns with the sign.
        var slant = face.Slants(glyph.Style) ? FontFace.ItalicSlant : 0f;
        if (!face.GlyphCorners(glyph.Char, new Vector2(glyph.X, -glyph.Top), glyph.Size, rgba, into, slant))
        {
            return false;
        }
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            ref var c = ref into[i];
            var world = transform.TransformPoint(new Vector3(c.X * unit, -c.Y * unit, 0f));
            var screen = camera.WorldToScreenPoint(world);
            if (screen.Z < camera.NearClipPlane)
            {
                return false;
            }
            c.X = screen.X;
            c.Y = screenHeight - screen.Y;
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y);
            maxY = MathF.Max(maxY, c.Y);
        }
        return maxX - minX >= 1f || maxY - minY >= 1f;
    }
}
