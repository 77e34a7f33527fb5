using System.Numerics;
using Raylib_cs;
using Velta.Desktop.Rendering;
using Velta.Engine;
using Velta.Engine.UI;
using EngineColor = Velta.Engine.Color;
using Transform = Velta.Engine.Transform;
using UiText = Velta.Engine.UI.Text;

namespace Velta.Desktop.UI;

/// <summary>
/// Draws every canvas after the 3D pass: camera and world canvases first (projected through their camera),
/// then overlays by sorting order, each canvas's graphics in hierarchy order with group alpha, selectable
/// tints and mask clipping (scissor). Overlay canvases follow the window size through the canvas pass.
/// Text is drawn glyph by glyph at the positions of its layout, measured by <see cref="CanvasFonts"/>.
/// Everything goes through one <see cref="QuadBatch"/>, flushed only when the scissor changes and at the end;
/// quads that are fully transparent or lie wholly outside the window or the clip are dropped.
/// A frame in steady state allocates nothing.
/// </summary>
public sealed unsafe partial class CanvasRenderer : IScreenOverlay, IDisposable
{
    private readonly GpuResources _gpu = new();
    private readonly QuadBatch _batch = new();
    private readonly Vector2[] _offsets = new Vector2[4];
    private readonly List<Shadow> _effects = [];
    private int _height;

    // The pixels quads can reach: the window, narrowed to the scissor while one is set.
    private float _clipLeft;
    private float _clipTop;
    private float _clipRight;
    private float _clipBottom;
    private int _width;

    public CanvasRenderer(CanvasFonts? fonts = null)
    {
        Fonts = fonts ?? new CanvasFonts();
        TextMeasuring.Current = Fonts;
    }

    public CanvasFonts Fonts { get; }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draw calls the canvases took in the last frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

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
        _width = width;
        ResetClip();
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
        // rlgl keeps one matrix stack for both modes: pushing both and popping them in mode order swapped
        // them, leaving raylib's later 2D drawing with no projection. The view is saved aside instead.
        var view = Rlgl.GetMatrixModelview();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, _height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        _batch.Begin();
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
            _batch.Flush();
            DrawCallsLastFrame = _batch.DrawCalls;
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixModelView(view);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawCanvas(Canvas canvas)
    {
        var camera = canvas.IsOverlay ? null : canvas.EventCamera;
        // A world canvas goes with its camera: none when it is missing or, for an overlay camera, covered.
        if (!canvas.IsOverlay && (camera is null || (camera.Overlay && RenderWorld.IsOverlayCovered(camera))))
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
                _batch.Flush();
                if (scissor)
                {
                    Raylib.EndScissorMode();
                    ResetClip();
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
                DrawCaret(text, camera);
            }
            else
            {
                DrawMesh(g, camera);
            }
        }
        if (scissor)
        {
            _batch.Flush();
            Raylib.EndScissorMode();
            ResetClip();
        }
    }

    private void ResetClip()
    {
        _clipLeft = 0f;
        _clipTop = 0f;
        _clipRight = _width;
        _clipBottom = _height;
    }

    /// <summary>Whether a quad with these window-space corners (y down) lights no pixel inside the window and clip.</summary>
    private bool OutsideClip(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        _clipRight <= _clipLeft
        || _clipBottom <= _clipTop
        || MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) <= _clipLeft
        || MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) >= _clipRight
        || MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) <= _clipTop
        || MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) >= _clipBottom;

    private void BeginScissor(Canvas canvas, Camera? camera, Velta.Engine.UI.Rect clip)
    {
        var t = canvas.Transform;
        var a = ToScreen(camera, t.TransformPoint(new Vector3(clip.XMin, clip.YMin, 0f)));
        var b = ToScreen(camera, t.TransformPoint(new Vector3(clip.XMax, clip.YMax, 0f)));
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X));
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        var yTop = (int)MathF.Floor(_height - MathF.Max(a.Y, b.Y));
        var yBottom = (int)MathF.Ceiling(_height - MathF.Min(a.Y, b.Y));
        var w = Math.Max(0, x1 - x0);
        var h = Math.Max(0, yBottom - yTop);
        Raylib.BeginScissorMode(x0, yTop, w, h);
        _clipLeft = MathF.Max(0f, x0);
        _clipTop = MathF.Max(0f, yTop);
        _clipRight = MathF.Min(_width, x0 + w);
        _clipBottom = MathF.Min(_height, yTop + h);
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

    /// <summary>The middle of the white texel raylib keeps for shapes in <paramref name="shapes"/>.</summary>
    private static Vector2 SolidUv(Raylib_cs.Texture2D shapes)
    {
        var r = Raylib.GetShapesTextureRectangle();
        return shapes.Width > 0 && shapes.Height > 0
            ? new Vector2((r.X + (r.Width * 0.5f)) / shapes.Width, (r.Y + (r.Height * 0.5f)) / shapes.Height)
            : Vector2.Zero;
    }

    private void DrawMesh(Graphic g, Camera? camera)
    {
        var mesh = g.GetMesh();
        var indices = mesh.Indices;
        var tint = g.Tint;
        var alpha = g.InheritedAlpha;
        // Vertex alphas never exceed the tint's, so nothing of this graphic would show.
        if (indices.Count == 0 || Byte(tint.A * alpha) == 0)
        {
            return;
        }
        var vertices = mesh.Vertices;
        var source = g.MainTexture;
        // Untextured graphics sample the white texel raylib keeps for shapes (inside the built-in font's
        // atlas), so they batch with text and with each other instead of switching textures per element.
        var solid = source is null;
        var tex = solid ? Raylib.GetShapesTexture() : _gpu.GetTexture(source);
        var solidUv = solid ? SolidUv(tex) : Vector2.Zero;
        var t = g.Transform;
        Span<QuadVertex> corners = stackalloc QuadVertex[4];
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // A quad's two triangles (a, b, c) and (c, d, a) go in as one quad; any other triangle as a quad
            // with its last corner doubled. Canvas triangles wind clockwise in y-up space; flipped to y-down
            // they are fed reversed so they face the viewer whatever the culling state.
            var d = -1;
            if (i + 5 < indices.Count && indices[i + 3] == c && indices[i + 5] == a)
            {
                d = indices[i + 4];
            }
            if (camera is not null)
            {
                if (!InFront(camera, t, vertices, a, b, c))
                {
                    continue;
                }
                if (d >= 0 && !InFront(camera, t, vertices, c, d, a))
                {
                    d = -1;
                }
            }
            if (d >= 0)
            {
                Corner(ref corners[0], vertices[a], t, camera, tint, alpha, solid, solidUv);
                Corner(ref corners[1], vertices[d], t, camera, tint, alpha, solid, solidUv);
                Corner(ref corners[2], vertices[c], t, camera, tint, alpha, solid, solidUv);
                Corner(ref corners[3], vertices[b], t, camera, tint, alpha, solid, solidUv);
                i += 3;
            }
            else
            {
                Corner(ref corners[0], vertices[a], t, camera, tint, alpha, solid, solidUv);
                Corner(ref corners[1], vertices[c], t, camera, tint, alpha, solid, solidUv);
                Corner(ref corners[2], vertices[b], t, camera, tint, alpha, solid, solidUv);
                corners[3] = corners[2];
            }
            AddQuad(tex.Id, corners);
        }
    }

    private void Corner(ref QuadVertex into, in UIVertex v, Transform t, Camera? camera, EngineColor tint, float alpha, bool solid, Vector2 solidUv)
    {
        var c = (EngineColor)v.Color * tint;
        var p = ToScreen(camera, t.TransformPoint(v.Position));
        var uv = solid ? solidUv : v.Uv0;
        into = QuadBatch.Corner(p.X, _height - p.Y, uv.X, uv.Y, QuadVertex.Pack(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha)));
    }

    /// <summary>Queues a quad unless it is fully transparent or lies wholly outside the window and clip.</summary>
    private void AddQuad(uint texture, ReadOnlySpan<QuadVertex> q)
    {
        if (((q[0].Rgba | q[1].Rgba | q[2].Rgba | q[3].Rgba) >> 24) == 0
            || OutsideClip(new Vector2(q[0].X, q[0].Y), new Vector2(q[1].X, q[1].Y), new Vector2(q[2].X, q[2].Y), new Vector2(q[3].X, q[3].Y)))
        {
            return;
        }
        q.CopyTo(_batch.Add(texture));
    }

    private static bool InFront(Camera camera, Transform t, IReadOnlyList<UIVertex> vertices, int a, int b, int c) =>
        InFront(camera, t, vertices[a]) && InFront(camera, t, vertices[b]) && InFront(camera, t, vertices[c]);

    private static bool InFront(Camera camera, Transform t, in UIVertex v) =>
        camera.WorldToScreenPoint(t.TransformPoint(v.Position)).Z >= camera.NearClipPlane;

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
            var rgba = QuadVertex.Pack(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));
            var at = new Vector2(top.X, _height - top.Y);
            // An upright face draws italic runs sheared; a face that is italic itself draws them as they are.
            var slant = face.Slants(g.Style) ? Velta.Desktop.Text.FontFace.ItalicSlant : 0f;
            AddGlyph(face, g.Char, at, size, rgba, slant);
            if (g.Style is FontStyle.Bold or FontStyle.BoldAndItalic)
            {
                // No bold face is shipped: a second pass one pixel right thickens the strokes.
                AddGlyph(face, g.Char, at + Vector2.UnitX, size, rgba, slant);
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
        Span<QuadVertex> quad = stackalloc QuadVertex[4];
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
                var c = g.Color;
                if (Velta.Desktop.Text.WorldTextQuads.Glyph(face, g, t, unit, camera, _height, QuadVertex.Pack(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A)), quad))
                {
                    AddQuad(face.TextureId, quad);
                }
            }
        }
    }

    private void AddGlyph(Velta.Desktop.Text.FontFace face, int codepoint, Vector2 topLeft, float size, uint rgba, float slant)
    {
        Span<QuadVertex> corners = stackalloc QuadVertex[4];
        if (face.GlyphCorners(codepoint, topLeft, size, rgba, corners, slant))
        {
            AddQuad(face.TextureId, corners);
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
        _batch.Dispose();
        _gpu.Dispose();
        Fonts.Dispose();
    }
}
