/*
 * Builds the level UI template out of code alone, so it needs no image files. LevelTemplates hands
 * Build to the template registry under "_LevelUI"; Build gets an empty root and hangs one overlay
 * canvas with its controls beneath it. Rect places each control against a canvas corner, while
 * Disc, PauseSign, HushTexture and WaveFrames compute their pictures pixel by pixel. These
 * painters work in pixel units from the texture's corner and keep no state between calls.
 */
using System.Numerics;
using Olvane.Core;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Hud;

namespace Velta.Game.Content;

/// <summary>
/// The pooled level UI: a screen canvas "Canvas" with the peek stick (bottom left), the options button
/// (top right) and the noise widgets, which build their images at the bottom right. The level hides the
/// first raw image it finds, so a throwaway one comes first.
/// </summary>
internal static class LevelUiTemplate
{
    public static void Build(GameObject root)
    {
        root.AddComponent<PoolObject>();
        root.AddComponent<UprightOnSpawn>();
        var canvasGo = Templates.CreateChild(root, "Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        // Draws this canvas over overlay canvases with a lower order.
        canvas.SortingOrder = 10;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Positions and sizes below are in units of a 1280 by 720 screen: at 2560 by 1440 the 150
        // unit stick covers 300 pixels.
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        canvasGo.AddComponent<GraphicRaycaster>();

        // Has to stay ahead of the two noise widgets, which add images of their own; it takes no
        // raycasts, so it can't swallow a press.
        var placeholder = Rect(canvasGo, "Placeholder", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1f, 1f));
        placeholder.GameObject.AddComponent<RawImage>().RaycastTarget = false;

        var stick = Rect(canvasGo, "Peek Stick", Vector2.Zero, Vector2.Zero, new Vector2(30f, 30f), new Vector2(150f, 150f));
        var stickImage = stick.GameObject.AddComponent<Image>();
        // With size 96 the radius is 48, so the ring runs from about 37.4 to 44.2 pixels from the
        // centre; the tint below then dims it to 35 percent.
        stickImage.Sprite = Disc(96, 0.92f, 0.78f);
        stickImage.Color = new Color(1f, 1f, 1f, 0.35f);
        stick.GameObject.AddComponent<Button>().TargetGraphic = stickImage;

        // Anchor and pivot are both the top right corner, so the negative offset leaves a gap of
        // 30 units to each edge.
        var options = Rect(canvasGo, "Options Button", Vector2.One, Vector2.One, new Vector2(-30f, -30f), new Vector2(72f, 72f));
        var optionsImage = options.GameObject.AddComponent<Image>();
        optionsImage.Sprite = PauseSign(64);
        optionsImage.Color = new Color(0.9f, 0.85f, 0.75f, 0.3f);
        options.GameObject.AddComponent<Button>().TargetGraphic = optionsImage;

        var hush = canvasGo.AddComponent<NoiseHushWarning>();
        hush.hushTexture = HushTexture();
        var wave = canvasGo.AddComponent<SoundWaveIndicator>();
        wave.frames = WaveFrames();
    }

    /// <summary>
    /// Puts both anchors on one point, which makes SizeDelta the plain size and the position an
    /// offset from that point to the pivot. Callers pass the same corner as anchor and pivot, so
    /// the offset reads as a margin.
    /// </summary>
    private static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = Templates.CreateChild(parent, name);
        // Takes the RectTransform the child may already have instead of adding a second one.
        var rt = go.GetOrAddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A white disc (a ring when <paramref name="inner"/> is above 0) with soft edges.</summary>
    private static Sprite Disc(int size, float outer, float inner)
    {
        var texture = new Texture2D(size, size, "Disc " + size + " " + inner);
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
                // Each clamp ramps over one pixel, which gives the soft edge. For size 96, outer
                // 0.92 and inner 0.78, a pixel at distance 40 gets 1 times 1, one at 43.66 gets
                // 0.5, and one at 30 gets 0. An inner of 0 skips the second factor and leaves a
                // full disc.
                var a = Math.Clamp((outer * r) - d, 0f, 1f) * (inner > 0f ? Math.Clamp(d - (inner * r), 0f, 1f) : 1f);
                // The alpha is already held within 0 to 1, so the cast to byte can't overflow; it
                // rounds down.
                texture.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        }
        texture.Apply();
        return Sprite.Create(texture.Name, texture);
    }

    /// <summary>The options button's face: a disc with the two bars of a pause sign cut out of it.</summary>
    private static Sprite PauseSign(int size)
    {
        var texture = new Texture2D(size, size, "Pause Sign");
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
                var disc = Math.Clamp((0.95f * r) - d, 0f, 1f);
                // Two upright bars either side of the centre. At size 64 (radius 32) they cover
                // rows 18 to 46 and columns 20 to 26 and 38 to 44.
                var bar = y > r * 0.55f && y < r * 1.45f && (MathF.Abs(x - (r * 0.72f)) < r * 0.12f || MathF.Abs(x - (r * 1.28f)) < r * 0.12f);
                // The bars keep an alpha of 0.15 (38 of 255) rather than 0, so they stay faintly
                // visible inside the disc.
                texture.SetPixel32(x, y, new Color32(255, 255, 255, (byte)((bar ? 0.15f : disc) * 255f)));
            }
        }
        texture.Apply();
        return Sprite.Create(texture.Name, texture);
    }

    /// <summary>The hush sign: a finger upright before closed lips, in white.</summary>
    private static Texture2D HushTexture()
    {
        // The ranges below are fixed pixel numbers for this size, with the centre at 32; changing
        // Size means changing them too.
        const int Size = 64;
        var t = new Texture2D(Size, Size, "Hush");
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f));
                var ring = d is > 26f and < 30f;
                var finger = x is >= 29 and <= 35 && y is >= 12 and <= 50;
                var lips = y is >= 26 and <= 30 && x is >= 16 and <= 48;
                // The shapes are joined with "or", so overlaps don't matter, and edges are hard: a
                // pixel is either solid white or fully clear.
                t.SetPixel32(x, y, ring || finger || lips ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Five frames of a sound wave, from one short arc to four wide ones.</summary>
    private static Texture[] WaveFrames()
    {
        const int Size = 64;
        var frames = new Texture[5];
        for (var f = 0; f < frames.Length; f++)
        {
            var t = new Texture2D(Size, Size, "Wave " + f);
            for (var y = 0; y < Size; y++)
            {
                for (var x = 0; x < Size; x++)
                {
                    // Measured from the wave's source at (12, 32), near the left edge and halfway
                    // up.
                    var p = new Vector2(x + 0.5f - 12f, y + 0.5f - 32f);
                    var d = p.Length();
                    // Keeps only the part opening to the right, about 42 degrees above and below
                    // the axis.
                    var inCone = p.X > 0f && MathF.Abs(p.Y) < p.X * 0.9f;
                    var on = false;
                    for (var arc = 0; arc <= f; arc++)
                    {
                        // Arcs are 4 pixels thick with radii 10 apart. Frame f carries f + 1 of
                        // them: frame 0 has just radius 12, frame 2 has 12, 22 and 32, and frame 4
                        // reaches 52.
                        on |= MathF.Abs(d - (12f + (arc * 10f))) < 2f;
                    }
                    t.SetPixel32(x, y, inCone && on ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0));
                }
            }
            t.Apply();
            frames[f] = t;
        }
        return frames;
    }
}
