/*
 * Works on raw pixel arrays: mirroring them, blending one colour over another and stamping an
 * overlay into a corner of a texture. AddOverlayCornerTexture ties these together: it mirrors both
 * images so that the chosen corner lies at index 0, blends with CombineColor32, then mirrors back
 * with the same flags. This relies on FlipTexturePixels undoing itself when called twice. The
 * texture is written only at the end, by SetPixels32 and Apply.
 */
using Velta.Engine;

namespace Olvane.Core;

public static partial class Util
{
    public enum OverlayCorner
    {
        TopLeft = 0,
        TopRight = 1,
        BottomLeft = 2,
        BottomRight = 3,
    }

    /// <summary>Flips a bottom-row-first pixel array in place; a length other than width × height is logged and left.</summary>
    public static void FlipTexturePixels(Color32[] pixels, int width, int height, bool shouldFlipHorizontally, bool shouldFlipVertically)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (!shouldFlipHorizontally && !shouldFlipVertically)
        {
            return;
        }
        // The product is taken as long because an int would wrap: 65536 × 65536 becomes 0 and
        // would match an empty array.
        if (width < 0 || height < 0 || (long)width * height != pixels.Length)
        {
            Debug.LogError("FlipTexturePixels(): width*height does not match pixel array size: " + pixels.Length + ", for: " + width + "x" + height);
            return;
        }
        if (shouldFlipHorizontally && shouldFlipVertically)
        {
            // Flipping both ways sends index i to length - 1 - i, so one reversal of the whole
            // array does it.
            Array.Reverse(pixels);
            return;
        }
        if (shouldFlipHorizontally)
        {
            for (var r = 0; r < height; r++)
            {
                var row = r * width;
                // Stops at half the width; with an odd width the middle pixel stays where it is.
                for (var j = 0; j < width / 2; j++)
                {
                    (pixels[row + j], pixels[row + width - 1 - j]) = (pixels[row + width - 1 - j], pixels[row + j]);
                }
            }
            return;
        }
        for (var r = 0; r < height / 2; r++)
        {
            var a = r * width;
            var b = (height - 1 - r) * width;
            for (var x = 0; x < width; x++)
            {
                (pixels[a + x], pixels[b + x]) = (pixels[b + x], pixels[a + x]);
            }
        }
    }

    /// <summary><paramref name="c1"/> laid over <paramref name="c2"/>.</summary>
    public static Color32 CombineColor32(Color32 c1, Color32 c2)
    {
        if (c1.A == 0)
        {
            return c2;
        }
        if (c1.A == 255 || c2.A == 0)
        {
            return c1;
        }
        // Neither alpha is 0 here, so a is above 0 and Channel can divide by it. Top alpha 127
        // over 254 gives a1 = 0.5, a2 = 1 and a = 1, so channels 200 and 100 blend to 150 and the
        // alpha is 254.
        var a1 = c1.A / 254f;
        var a2 = c2.A / 254f;
        var a = a1 + (a2 * (1f - a1));
        return new Color32(
            Channel(c1.R, c2.R, a1, a2, a),
            Channel(c1.G, c2.G, a1, a2, a),
            Channel(c1.B, c2.B, a1, a2, a),
            (byte)Math.Min(255f, a * 254f));
    }

    private static byte Channel(byte v1, byte v2, float a1, float a2, float a) =>
        (byte)Math.Min(255f, ((a1 * v1) + ((1f - a1) * a2 * v2)) / a);

    /// <summary>Draws the overlay into one corner of the texture, limited to the content size (−1: the whole texture).</summary>
    public static void AddOverlayCornerTexture(Texture2D? texture, Texture2D? overlayTexture, OverlayCorner corner, bool shouldFlipOverlayHorizontally, bool shouldFlipOverlayVertically, int contentWidth, int contentHeight)
    {
        if (texture is null || overlayTexture is null)
        {
            Debug.LogError("AddOverlayCornerToTexture(): texture or overlay is null.");
            return;
        }
        var tw = texture.Width;
        var th = texture.Height;
        if (contentWidth == -1 || contentWidth > tw)
        {
            contentWidth = tw;
        }
        if (contentHeight == -1 || contentHeight > th)
        {
            contentHeight = th;
        }
        var pixels = texture.GetPixels32();
        var overlay = overlayTexture.GetPixels32();
        var ow = overlayTexture.Width;
        var oh = overlayTexture.Height;
        FlipTexturePixels(overlay, ow, oh, shouldFlipOverlayHorizontally, shouldFlipOverlayVertically);
        // The arrays start at the bottom left, so BottomLeft needs no flip and TopRight needs
        // both.
        var (h, v) = corner switch
        {
            OverlayCorner.BottomRight => (true, false),
            OverlayCorner.TopLeft => (false, true),
            OverlayCorner.TopRight => (true, true),
            _ => (false, false),
        };
        FlipTexturePixels(pixels, tw, th, h, v);
        FlipTexturePixels(overlay, ow, oh, h, v);
        for (var i = 0; i < overlay.Length; i++)
        {
            var x = i % ow;
            var y = i / ow;
            // The limits count from the chosen corner and never exceed the texture, so a larger
            // overlay is cut off instead of running into the next row.
            if (x < contentWidth && y < contentHeight)
            {
                var at = (y * tw) + x;
                pixels[at] = CombineColor32(overlay[i], pixels[at]);
            }
        }
        FlipTexturePixels(pixels, tw, th, h, v);
        FlipTexturePixels(overlay, ow, oh, h, v);
        texture.SetPixels32(pixels);
        texture.Apply();
    }
}
