/*
 * Checks that canvases and world text appear at the right pixels, on top of or within the 3D view.
 * Tests build a small scene, call Step so that layout and input settle, and sample the frame that
 * Frame returns through At and Near. One test instead draws the same glyphs a second time with
 * raylib, through DrawGlyphsAsRaylib, and requires the two images to be identical. Canvas
 * coordinates and captured pixels both count y upwards from the bottom, while raylib's own calls
 * count it downwards, so that test flips y by hand.
 */
using System.Numerics;
using Raylib_cs;
using Velta.Desktop.Text;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using EngineColor = Velta.Engine.Color;
using Image = Velta.Engine.UI.Image;
using Material = Velta.Engine.Material;
using Shader = Velta.Engine.Shader;

namespace Velta.Window.Tests;

public class UiCanvasWindowTests
{
    /// <summary>
    /// Passed to Input.Resize as well as to the capture, so a position given to Place can be
    /// sampled at the same numbers. Positions of nested objects add up: the picture at (10, 90) in
    /// a panel at (20, 20) starts at (30, 110).
    /// </summary>
    private const int W = 320;
    private const int H = 240;

    private static RectTransform Place(string name, Component parent, float x, float y, float w, float h) =>
        WindowUi.Place(name, parent, x, y, w, h);

    /// <summary>Draws the 3D view and the canvases into the window and reads it back, bottom row first.</summary>
    private static Color32[] Frame(CanvasRenderer canvases) => WindowFrame.Capture(canvases, W, H);

    /// <summary>
    /// The array starts with the bottom row, so y counts upwards. There is no bounds check against
    /// W: an x of 320 would read the first pixel of the row above.
    /// </summary>
    private static Color32 At(Color32[] p, int x, int y) => p[(y * W) + x];

    /// <summary>
    /// Each colour channel must be within the tolerance, ends included; alpha is ignored. The
    /// default of 24 absorbs small blending differences but cannot separate close shades, so a
    /// caller that must do so passes a smaller value.
    /// </summary>
    private static bool Near(Color32 c, int r, int g, int b, int tolerance = 24) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    /// <summary>
    /// Follows one button through idle, held and released while the panel, text and cube around it
    /// stay put. The sample points are literals worked out from the rectangles below, so moving a
    /// rectangle means moving its points too.
    /// </summary>
    [WindowFact]
    public void Panel_with_text_image_and_button_draws_over_the_3d_view_and_shows_the_press() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        // The pointer starts outside the panel and the button, so the first frame shows the
        // button's normal colour and not its highlight.
        host.Input.MousePosition = new Vector2(5, 5);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EngineColor(0f, 0f, 1f, 1f);
        var red = new Material(Shader.Unlit, "Red") { Color = EngineColor.Red };
        var cube = Primitives.Create(PrimitiveType.Cube);
        // The cube projects around the window's centre, (160, 120), which is also the column where
        // the panel ends. It is therefore sampled 15 pixels further right, where the panel cannot
        // cover it.
        cube.Transform.Position = new Vector3(0, 0, 4);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = red;

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var panel = Place("Panel", canvas, 20, 20, 140, 200).GameObject.AddComponent<Image>();
        panel.Color = new EngineColor(0.25f, 0.25f, 0.25f, 1f);
        var text = Place("Title", panel, 10, 150, 120, 40).GameObject.AddComponent<Text>();
        text.FontSize = 30;
        text.Color = EngineColor.White;
        text.text = "HHHH";
        var picture = Place("Picture", panel, 10, 90, 40, 40).GameObject.AddComponent<Image>();
        picture.Color = new EngineColor(0f, 1f, 0f, 1f);
        var buttonRect = Place("Button", panel, 10, 10, 120, 50);
        buttonRect.GameObject.AddComponent<Image>();
        var button = buttonRect.GameObject.AddComponent<Button>();
        // With no fade the tint changes at once, so one Step after an input is enough for the
        // capture to show the final colour.
        button.Colors = ColorBlock.DefaultColorBlock with { PressedColor = new EngineColor(1f, 0f, 0f, 1f), FadeDuration = 0f };
        button.Navigation = new Navigation { Mode = Navigation.NavigationMode.None };
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        using var canvases = new CanvasRenderer();
        host.Step();

        var before = Frame(canvases);
        // Shapes and the built-in face share one texture: with no mask the whole canvas is one draw call.
        Assert.Equal(1, canvases.DrawCallsLastFrame);
        Assert.True(Near(At(before, 300, 230), 0, 0, 255), $"the 3D view's background shows beside the panel, got {At(before, 300, 230)}");
        Assert.True(Near(At(before, (W / 2) + 15, H / 2), 255, 0, 0), $"the cube shows beside the panel, got {At(before, (W / 2) + 15, H / 2)}");
        Assert.True(Near(At(before, 25, 25), 64, 64, 64), $"the panel is grey, got {At(before, 25, 25)}");
        Assert.True(Near(At(before, 50, 130), 0, 255, 0), $"the picture is green, got {At(before, 50, 130)}");
        Assert.True(Near(At(before, 90, 50), 255, 255, 255), $"the button is white, got {At(before, 90, 50)}");
        // The box 30..150 by 170..210 is the title's rectangle in window pixels. The panel behind
        // it has R of about 64, so values above 200 can come only from the white letters.
        var lit = 0;
        for (var y = 170; y < 210; y++)
        {
            for (var x = 30; x < 150; x++)
            {
                lit += At(before, x, y).R > 200 ? 1 : 0;
            }
        }
        Assert.True(lit > 60, $"the title's glyphs light pixels in its box, got {lit}");

        // The pointer gets a Step of its own before the press, so the button is already hovered
        // when the mouse goes down.
        host.Input.MousePosition = new Vector2(90, 50);
        host.Step();
        host.Input.PressMouse();
        host.Step();
        var held = Frame(canvases);
        Assert.True(Near(At(held, 90, 50), 255, 0, 0), $"the held button shows its pressed colour, got {At(held, 90, 50)}");

        host.Input.ReleaseMouse();
        host.Step();
        var released = Frame(canvases);
        Assert.Equal(1, clicks);
        // The tolerance is lowered to 8 because the highlight, 245, is just 10 away from the
        // normal white, 255. At the default of 24 a button that had lost its highlight would pass
        // as well.
        Assert.True(Near(At(released, 90, 50), 245, 245, 245, 8), $"released under the pointer it is highlighted, got {At(released, 90, 50)}");
        Assert.True(Near(At(released, 25, 25), 64, 64, 64), "the panel is unchanged");

        // Drawing a warmed canvas allocates nothing. The runtime's tiering can allocate once on this
        // thread while it swaps in optimised code, so the quietest of three windows must be 0 B; an
        // allocation on every draw still fails every window.
        Raylib.BeginDrawing();
        canvases.DrawAll();
        // Starts at the largest value so that the first window always replaces it. The minimum is
        // then zero as soon as one window of 20 draws allocates nothing.
        var fewest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                canvases.DrawAll();
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        Raylib.EndDrawing();
        Assert.Equal(0, fewest);
    });

    /// <summary>
    /// Places a sign to the left of the view's centre and checks that light pixels appear on that
    /// side alone. The background is pure blue, with R = 0, so R above 200 marks the glyphs.
    /// </summary>
    [WindowFact]
    public void World_text_is_drawn_where_the_main_camera_sees_it() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EngineColor(0f, 0f, 1f, 1f);
        cam.IsMainCamera = true;
        var sign = new GameObject("Sign").AddComponent<TextMesh>();
        sign.Transform.Position = new Vector3(-1.5f, 0f, 3f);
        sign.Text = "HHH";
        sign.FontSize = 30;
        sign.CharacterSize = 0.2f;
        sign.Anchor = TextAnchor.MiddleCenter;
        using var canvases = new CanvasRenderer();
        host.Step();

        var pixels = Frame(canvases);
        // Counts lit pixels in columns x0 up to but not including x1, over the 80 rows around the
        // middle, where a sign at y = 0 appears.
        int Lit(int x0, int x1)
        {
            var n = 0;
            for (var y = 80; y < 160; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    n += At(pixels, x, y).R > 200 ? 1 : 0;
                }
            }
            return n;
        }
        // Left of centre, where the sign stands; nothing on the right.
        Assert.True(Lit(0, W / 2) > 60, $"the sign's glyphs show left of centre, got {Lit(0, W / 2)}");
        // Starts at column 200, so there is a margin of 40 pixels past the centre before the view
        // must be free of glyphs.
        Assert.Equal(0, Lit(W / 2 + 40, W));

        // There is no Step between disabling the sign and capturing: the renderer has to notice
        // the change when it draws. This count covers the whole frame, not a band of it.
        sign.Enabled = false;
        Assert.Equal(0, Frame(canvases).Count(p => p.R > 200));
    });

    /// <summary>
    /// Compares the drawn board with points projected by the same camera, so the expected pixels
    /// follow the camera's settings instead of being fixed numbers.
    /// </summary>
    [WindowFact]
    public void A_world_canvas_is_drawn_through_its_camera_with_its_mask() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EngineColor(0f, 0f, 1f, 1f);
        var canvasGo = new GameObject("Board");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        // Sets the canvas to 200 x 200 units, which the scale of 0.01 below turns into a square
        // from -1 to 1 in world x and y.
        canvas.RectTransform.SizeDelta = new Vector2(200, 200);
        // 200 canvas units = 2 m, 5 m in front of the camera.
        canvasGo.Transform.Position = new Vector3(0, 0, 5);
        canvasGo.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var board = canvasGo.AddComponent<Image>();
        board.Color = new EngineColor(0f, 1f, 0f, 1f);
        canvasGo.AddComponent<RectMask2D>();
        // A red child sticking out to the right is clipped at the board's edge.
        var stripe = Place("Stripe", canvas, 150, 90, 200, 20).GameObject.AddComponent<Image>();
        stripe.Color = new EngineColor(1f, 0f, 0f, 1f);
        using var canvases = new CanvasRenderer();
        host.Step();

        var pixels = Frame(canvases);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        // World x = 1 is the board's right edge, where the mask cuts. The stripe covers canvas x
        // 150 to 350, which is world 0.5 to 2.5, so it crosses this edge, and its middle height,
        // canvas y 100, is world y = 0.
        var edge = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        Assert.True(Near(At(pixels, (int)centre.X, (int)centre.Y + 20), 0, 255, 0), $"the board shows at its place, got {At(pixels, (int)centre.X, (int)centre.Y + 20)}");
        // The samples sit 4 pixels inside and 6 pixels outside the projected edge, clear of any
        // rounding or blending on the edge itself.
        Assert.True(Near(At(pixels, (int)edge.X - 4, (int)edge.Y), 255, 0, 0), $"the stripe shows inside the board, got {At(pixels, (int)edge.X - 4, (int)edge.Y)}");
        Assert.True(Near(At(pixels, (int)edge.X + 6, (int)edge.Y), 0, 0, 255), $"the stripe is clipped outside the board, got {At(pixels, (int)edge.X + 6, (int)edge.Y)}");
        Assert.True(Near(At(pixels, 5, 5), 0, 0, 255), "the corner shows the background");
    });

    /// <summary>
    /// Texts, plain, bold, translucent and cut by a mask, must come out pixel for pixel as raylib's own text
    /// drawing puts the same glyphs at the same places under the same scissor.
    /// </summary>
    [WindowFact]
    public void Text_and_masked_text_match_raylibs_own_glyph_drawing_pixel_for_pixel() => WindowThread.Run(() =>
    {
        var serif = Path.Combine(Resources.ContentRoot, "UI", "Fonts", "DejaVuSerif.ttf");
        // Runs the whole comparison for a face that is registered here and for one that is not.
        // Every pass makes its own fonts and renderer, because disposing the renderer unloads the
        // faces it was given.
        foreach (var fontName in new[] { "Fallback", "Serif" })
        {
            // The renderer owns the faces and unloads them with itself.
            var fonts = new CanvasFonts();
            fonts.Register("Serif", FontFace.Load(serif, 32, ["Hg ok Wy"]));
            using var canvases = new CanvasRenderer(fonts);
            using var host = new HeadlessHost();
            host.Input.Resize(W, H);
            var canvasGo = new GameObject("Canvas");
            var canvas = canvasGo.AddComponent<Canvas>();
            var font = new Velta.Engine.UI.Font(fontName);
            var plain = Place("Plain", canvas, 10, 150, 300, 60).GameObject.AddComponent<Text>();
            plain.Font = font;
            plain.FontSize = 26;
            plain.Color = new EngineColor(1f, 0.8f, 0.2f, 1f);
            plain.text = "Hg <b>ok</b> Wy";
            // The mask's own graphic is hidden; its rectangle, at whole pixels, cuts the text below.
            var maskRect = Place("Mask", canvas, 20, 40, 101, 30);
            maskRect.GameObject.AddComponent<RectMask2D>();
            // The negative offset puts the text at (10, 35), left of and below the mask at (20,
            // 40), and its 300 units reach past the right edge. The mask thus has something to cut
            // on more than one side.
            var masked = Place("Masked", maskRect, -10, -5, 300, 40).GameObject.AddComponent<Text>();
            masked.Font = font;
            masked.FontSize = 24;
            masked.Color = new EngineColor(0.3f, 1f, 1f, 0.6f);
            masked.text = "Hg ok Wy";
            host.Step();

            // Drawn first: the reference after it also shows that raylib's own 2D drawing still works.
            var drawn = Frame(canvases);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // The cameras are rendered first, as in Frame, so both images have the same background
            // under the text.
            WindowThread.Renderer.RenderCameras();
            DrawGlyphsAsRaylib(fonts, plain);
            // raylib measures the scissor from the top of the window. The mask covers y 40 to 70
            // from the bottom, so its top edge is at 240 - 70 = 170 from the top.
            Raylib.BeginScissorMode(20, H - 70, 101, 30);
            DrawGlyphsAsRaylib(fonts, masked);
            Raylib.EndScissorMode();
            var reference = new Color32[W * H * 4];
            // Read before EndDrawing, which swaps the buffers and would leave the frame just drawn
            // no longer the one being read.
            CanvasRenderer.ReadFramebuffer(reference, out _, out _);
            Raylib.EndDrawing();

            var lit = 0;
            var differing = 0;
            // The pair (-1, -1) means that no difference has been found yet. An index becomes a
            // position by remainder and division: 3210 gives (10, 10).
            var first = (-1, -1);
            for (var i = 0; i < W * H; i++)
            {
                // Any red at all counts as lit. This holds for the masked text too: at 0.3 red and
                // 0.6 opacity over black, a fully covered pixel has R of about 46. The total
                // guards against two empty images passing as equal.
                lit += reference[i].R > 0 ? 1 : 0;
                if (!reference[i].Equals(drawn[i]))
                {
                    differing++;
                    first = first.Item1 < 0 ? (i % W, i / W) : first;
                }
            }
            Assert.True(lit > 300, $"{fontName}: the reference lights the glyphs, got {lit} pixels");
            Assert.True(differing == 0, $"{fontName}: {differing} pixels differ from raylib's drawing, first at {first}");
            // The right part of the masked text is cut at the mask's edge.
            for (var y = 40; y < 70; y++)
            {
                // The mask spans columns 20 to 120, and the scan starts at 122. Rows 40 to 69 lie
                // below the plain text, which begins at y = 150, so any green here would be masked
                // text that escaped the mask.
                for (var x = 122; x < W; x++)
                {
                    Assert.True(drawn[(y * W) + x].G == 0, $"{fontName}: nothing shows right of the mask at ({x}, {y})");
                }
            }
        }
    });

    /// <summary>Each visible glyph of the layout as a one-character string through raylib, bold ones twice.</summary>
    private static void DrawGlyphsAsRaylib(CanvasFonts fonts, Text text)
    {
        // Takes positions, sizes and colours from the layout the renderer itself uses, so a
        // mismatch points at the drawing and not at the layout. Slant is not reproduced, so the
        // texts passed in must not be italic.
        var face = fonts.FaceFor(text.Font);
        var t = text.Transform;
        foreach (var g in text.Layout.Glyphs)
        {
            if (g.Char == ' ')
            {
                continue;
            }
            // Transforming both the top and the bottom of the glyph gives its height in window
            // pixels, including any scale on the way up to the canvas.
            var top = t.TransformPoint(new Vector3(g.X, g.Top, 0f));
            var bottom = t.TransformPoint(new Vector3(g.X, g.Top - g.Size, 0f));
            var c = g.Color * text.Tint;
            var color = new Raylib_cs.Color(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
            // The position handed to raylib is the glyph's top left corner with y measured
            // downwards: a top at 180 becomes 240 - 180 = 60.
            var at = new Vector2(top.X, H - top.Y);
            var size = MathF.Abs(top.Y - bottom.Y);
            face.Draw(fonts.GlyphString(g.Char), at, size, color);
            // Bold is the same glyph again, one pixel to the right. With a translucent colour the
            // overlap blends twice, so a single wider stroke would not give the same pixels.
            if (g.Style is FontStyle.Bold or FontStyle.BoldAndItalic)
            {
                face.Draw(fonts.GlyphString(g.Char), at + Vector2.UnitX, size, color);
            }
        }
    }

    /// <summary>
    /// Clamps before scaling, so a component above 1 gives 255 and does not wrap round: 0.6 becomes
    /// 153 and 1.2 becomes 255.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
