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
public sealed unsafe class CanvasRenderer : IScreenOverlay, IDisposable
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
        // The window's size, not rlgl's framebuffer size: that one may still hold a render texture's.
        _height = Raylib.GetRenderHeight();
        DrawnLastFrame = 0;
        var canvases = CanvasUpdate.SortedCanvases;
        var width = Raylib.GetRenderWidth();
        // Whatever the 3D pass left bound, canvases draw in plain 2D: default shader, alpha blending,
        // no depth, no culling, pixel projection with y down.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, _height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, _height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        try
        {
            DrawTextMeshes();
            for (var i = 0; i < canvases.Count; i++)
            {
                DrawCanvas(canvases[i]);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.PopMatrix();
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
        var source = g.MainTexture;
        // Untextured graphics sample the white texel raylib keeps for shapes (inside the built-in font's
        // atlas), so they batch with text and with each other instead of switching textures per element.
        var solid = source is null;
        var tex = solid ? Raylib.GetShapesTexture() : _gpu.GetTexture(source);
        var solidUv = Vector2.Zero;
        if (solid)
        {
            var r = Raylib.GetShapesTextureRectangle();
            solidUv = tex.Width > 0 && tex.Height > 0
                ? new Vector2((r.X + (r.Width * 0.5f)) / tex.Width, (r.Y + (r.Height * 0.5f)) / tex.Height)
                : Vector2.Zero;
        }
        var tint = g.Tint;
        var alpha = g.InheritedAlpha;
        var t = g.Transform;
        Rlgl.SetTexture(tex.Id);
        // Quads, as text and raylib's shapes use: one mode keeps the whole canvas in few draw calls.
        // Each triangle goes in as a quad with its last corner doubled.
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            if (camera is not null && !InFront(camera, t, vertices, indices, i))
            {
                continue;
            }
            // Canvas triangles wind clockwise in y-up space; flipped to y-down they are fed reversed so
            // they face the viewer whatever the culling state.
            for (var k = 0; k < 4; k++)
            {
                var v = vertices[indices[i + (k == 0 ? 0 : k == 3 ? 1 : 3 - k)]];
                var c = (EngineColor)v.Color * tint;
                var p = ToScreen(camera, t.TransformPoint(v.Position));
                Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));
                if (solid)
                {
                    Rlgl.TexCoord2f(solidUv.X, solidUv.Y);
                }
                else
                {
                    Rlgl.TexCoord2f(v.Uv0.X, v.Uv0.Y);
                }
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

    /// <summary>World texts, under every canvas, as the main camera sees them.</summary>
    private void DrawTextMeshes()
    {
        var meshes = TextMesh.EnabledMeshes;
        if (meshes.Count == 0 || Camera.Main is not { } camera)
        {
            return;
        }
        for (var m = 0; m < meshes.Count; m++)
        {
            var mesh = meshes[m];
            var layout = mesh.Layout;
            var glyphs = layout.Glyphs;
            var face = Fonts.FaceFor(mesh.Font);
            var t = mesh.Transform;
            var unit = mesh.CharacterSize * 0.1f;
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.Char == ' ')
                {
                    continue;
                }
                var top = camera.WorldToScreenPoint(t.TransformPoint(new Vector3(g.X * unit, g.Top * unit, 0f)));
                var bottom = camera.WorldToScreenPoint(t.TransformPoint(new Vector3(g.X * unit, (g.Top - g.Size) * unit, 0f)));
                if (top.Z < camera.NearClipPlane || bottom.Z < camera.NearClipPlane)
                {
                    continue;
                }
                var size = MathF.Abs(top.Y - bottom.Y);
                if (size < 1f)
                {
                    continue;
                }
                var c = g.Color;
                face.Draw(Fonts.GlyphString(g.Char), new Vector2(top.X, _height - top.Y), size, new RlColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A)));
            }
        }
    }

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// The framebuffer as drawn so far this frame, bottom row first, into <paramref name="into"/> (width ×
    /// height of the render size); for tests that read canvases back over the 3D view.
    /// </summary>
    public static void ReadFramebuffer(Color32[] into, out int width, out int height)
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
