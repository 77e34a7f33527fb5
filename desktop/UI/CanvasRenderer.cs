using System.Numerics;
using Raylib_cs;
using Velta.Desktop.Rendering;
using Velta.Engine;
using Velta.Engine.UI;
using EngineColor = Velta.Engine.Color;
using RlColor = Raylib_cs.Color;
using Transform = Velta.Engine.Transform;
using UiText = Velta.Engine.UI.Text;

namespace Velta.Desktop.UI;

/// <summary>
/// Draws every canvas after the 3D pass: camera and world canvases first (projected through their camera),
/// then overlays by sorting order, each canvas's graphics in hierarchy order with group alpha, selectable
/// tints and mask clipping (scissor). Overlay canvases follow the window size through the canvas pass.
/// Text is drawn glyph by glyph at the positions of its layout, measured by <see cref="CanvasFonts"/>.
/// A frame in steady state allocates nothing.
/// </summary>
public sealed class CanvasRenderer : IScreenOverlay, IDisposable
{
    private readonly GpuResources _gpu = new();
    private readonly Vector2[] _offsets = new Vector2[4];
    private readonly List<Shadow> _effects = [];
    private int _height;

    public CanvasRenderer(CanvasFonts? fonts = null)
    {
        Fonts = fonts ?? new CanvasFonts();
        TextMeasuring.Current = Fonts;
    }

    public CanvasFonts Fonts { get; }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public void DrawOverlay() => DrawAll();

    /// <summary>Runs the canvas pass and draws every canvas into the bound framebuffer.</summary>
    public void DrawAll()
    {
        CanvasUpdate.Run();
        _height = Rlgl.GetFramebufferHeight();
        if (_height <= 0)
        {
            _height = Raylib.GetRenderHeight();
        }
        DrawnLastFrame = 0;
        var canvases = CanvasUpdate.SortedCanvases;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            for (var i = 0; i < canvases.Count; i++)
            {
                DrawCanvas(canvases[i]);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawCanvas(Canvas canvas)
    {
        var camera = canvas.IsOverlay ? null : canvas.EventCamera;
        if (!canvas.IsOverlay && camera is null)
        {
            return;
        }
        var list = canvas.DrawList;
        var scissor = false;
        Velta.Engine.UI.Rect current = default;
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g.IsHiddenByMask || !g.IsActiveAndEnabled)
            {
                continue;
            }
            var clipped = g.TryGetClipRect(out var clip);
            if (clipped != scissor || (clipped && clip != current))
            {
                if (scissor)
                {
                    Raylib.EndScissorMode();
                }
                scissor = clipped;
                current = clip;
                if (clipped)
                {
                    BeginScissor(canvas, camera, clip);
                }
            }
            DrawnLastFrame++;
            if (g is UiText text)
            {
                DrawText(text, camera);
            }
            else
            {
                DrawMesh(g, camera);
            }
        }
        if (scissor)
        {
            Raylib.EndScissorMode();
        }
    }

    private void BeginScissor(Canvas canvas, Camera? camera, Velta.Engine.UI.Rect clip)
    {
        var t = canvas.Transform;
        var a = ToScreen(camera, t.TransformPoint(new Vector3(clip.XMin, clip.YMin, 0f)));
        var b = ToScreen(camera, t.TransformPoint(new Vector3(clip.XMax, clip.YMax, 0f)));
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X));
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        var yTop = (int)MathF.Floor(_height - MathF.Max(a.Y, b.Y));
        var yBottom = (int)MathF.Ceiling(_height - MathF.Min(a.Y, b.Y));
        Raylib.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    private static Vector2 ToScreen(Camera? camera, Vector3 world)
    {
        if (camera is null)
        {
            return new Vector2(world.X, world.Y);
        }
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void DrawMesh(Graphic g, Camera? camera)
    {
        var mesh = g.GetMesh();
        var indices = mesh.Indices;
        if (indices.Count == 0)
        {
            return;
        }
        var vertices = mesh.Vertices;
        var tex = _gpu.GetTexture(g.MainTexture);
        var tint = g.Tint;
        var alpha = g.InheritedAlpha;
        var t = g.Transform;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            if (camera is not null && !InFront(camera, t, vertices, indices, i))
            {
                continue;
            }
            // Canvas triangles wind clockwise in y-up space; flipped to y-down they are fed reversed so
            // they face the viewer whatever the culling state.
            for (var k = 0; k < 3; k++)
            {
                var v = vertices[indices[i + (k == 0 ? 0 : 3 - k)]];
                var c = (EngineColor)v.Color * tint;
                var p = ToScreen(camera, t.TransformPoint(v.Position));
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));
                Rlgl.TexCoord2f(v.Uv0.X, v.Uv0.Y);
                Rlgl.Vertex2f(p.X, _height - p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static bool InFront(Camera camera, Transform t, IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices, int i)
    {
        for (var k = 0; k < 3; k++)
        {
            if (camera.WorldToScreenPoint(t.TransformPoint(vertices[indices[i + k]].Position)).Z < camera.NearClipPlane)
            {
                return false;
            }
        }
        return true;
    }

    private void DrawText(UiText text, Camera? camera)
    {
        var layout = text.Layout;
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0)
        {
            return;
        }
        var face = Fonts.FaceFor(text.Font);
        var t = text.Transform;
        var alpha = text.InheritedAlpha;
        var tint = text.Tint;
        text.GameObject.GetComponents(_effects);
        for (var e = 0; e < _effects.Count; e++)
        {
            var effect = _effects[e];
            if (!effect.IsActiveAndEnabled)
            {
                continue;
            }
            var n = effect.GetOffsets(_offsets);
            for (var o = 0; o < n; o++)
            {
                DrawGlyphs(text, face, t, camera, _offsets[o], effect.EffectColor, effect.UseGraphicAlpha, alpha);
            }
        }
        DrawGlyphs(text, face, t, camera, Vector2.Zero, tint, true, alpha);
    }

    private void DrawGlyphs(UiText text, Velta.Desktop.Text.FontFace face, Transform t, Camera? camera, Vector2 offset, EngineColor color, bool multiplyGlyph, float alpha)
    {
        var glyphs = text.Layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Char == ' ')
            {
                continue;
            }
            var top = ToScreen(camera, t.TransformPoint(new Vector3(g.X + offset.X, g.Top + offset.Y, 0f)));
            var bottom = ToScreen(camera, t.TransformPoint(new Vector3(g.X + offset.X, g.Top + offset.Y - g.Size, 0f)));
            var size = MathF.Abs(top.Y - bottom.Y);
            if (size < 1f)
            {
                continue;
            }
            var c = multiplyGlyph ? g.Color * color : new EngineColor(color.R, color.G, color.B, color.A * (text.Color.A * g.Color.A));
            var rl = new RlColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));
            var glyph = Fonts.GlyphString(g.Char);
            var at = new Vector2(top.X, _height - top.Y);
            face.Draw(glyph, at, size, rl);
            if (g.Style is FontStyle.Bold or FontStyle.BoldAndItalic)
            {
                // No bold face is shipped: a second pass one pixel right thickens the strokes.
                face.Draw(glyph, at + Vector2.UnitX, size, rl);
            }
        }
    }

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// The framebuffer as drawn so far this frame, bottom row first, into <paramref name="into"/> (width ×
    /// height of the render size); for tests that read canvases back over the 3D view.
    /// </summary>
    public static unsafe void ReadFramebuffer(Color32[] into, out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.IsImageValid(image))
        {
            throw new InvalidOperationException("The framebuffer could not be read back.");
        }
        try
        {
            width = image.Width;
            height = image.Height;
            if (into.Length < width * height)
            {
                throw new ArgumentException($"Pixel buffer holds {into.Length}; the framebuffer has {width * height}.", nameof(into));
            }
            var src = new ReadOnlySpan<Color32>(image.Data, width * height);
            // Screen images come top row first.
            for (var y = 0; y < height; y++)
            {
                src.Slice((height - 1 - y) * width, width).CopyTo(into.AsSpan(y * width, width));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Drops the GPU copies of sprite textures (tests release them between cases).</summary>
    public void ReleaseResources() => _gpu.Clear();

    public void Dispose()
    {
        _gpu.Dispose();
        Fonts.Dispose();
    }
}
