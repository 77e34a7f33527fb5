/*
 * Draws text-entry carets and slanted text into a real window and judges them by the pixels read
 * back. A test builds its objects, advances a HeadlessHost with Step so that input and layout take
 * effect, then has WindowFrame.Capture return the frame as a Color32 array, bottom row first.
 * RedIn counts caret and glyph pixels inside a box, while Lean reduces a glyph to one number for
 * its slant. Test bodies run inside WindowThread.Run, and a capture shows the state left by the
 * Step before it, so the order of input, Step and Capture matters.
 */
using System.Numerics;
using Olvane.Core.UI;
using Raylib_cs;
using Velta.App;
using Velta.Desktop.Text;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;
using EngineColor = Velta.Engine.Color;
using Image = Velta.Engine.UI.Image;

namespace Velta.Window.Tests;

/// <summary>The input field's caret and slanted italics, as drawn into the window.</summary>
public class TextEntryWindowTests
{
    /// <summary>
    /// The tests pass this size to both Input.Resize and Capture, so canvas positions can be used
    /// directly as pixel positions. The literal coordinates and sampling boxes below assume 320 x
    /// 240.
    /// </summary>
    private const int W = 320;
    private const int H = 240;

    private static RectTransform Place(string name, Component parent, float x, float y, float w, float h) =>
        WindowUi.Place(name, parent, x, y, w, h);

    /// <summary>
    /// The limits keep the red text and caret apart from the field behind them: that background is
    /// (0.1, 0.1, 0.3), about (26, 26, 77) in bytes, which passes on G and B but fails on R. A
    /// faint, mostly blended glyph edge fails too, so counts cover the solid part of a shape.
    /// </summary>
    private static bool Red(Color32 c) => c.R > 150 && c.G < 80 && c.B < 80;

    /// <summary>Red pixels in the window columns x0..x1 (inclusive) and rows y0..y1, y up.</summary>
    private static int RedIn(Color32[] p, int x0, int x1, int y0, int y1)
    {
        // The loop bounds are clipped to the frame, so callers may widen a box by a few pixels, as
        // with x0 - 2, without indexing outside the array. A box that is empty after clipping
        // gives 0.
        var n = 0;
        for (var y = Math.Max(0, y0); y <= Math.Min(H - 1, y1); y++)
        {
            for (var x = Math.Max(0, x0); x <= Math.Min(W - 1, x1); x++)
            {
                // Rows are stored one after another from the bottom, so pixel (40, 120) is at 120
                // * 320 + 40 = 38440.
                n += Red(p[(y * W) + x]) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>
    /// Compares frames of one field in successive states: unfocused, caret on, caret off, on again
    /// and moved left. The later checks reuse the box x0..x1, y0..y1 and the counts from the first
    /// caret frame, so the label must not move and the text must stay "HH".
    /// </summary>
    [WindowFact]
    public void A_focused_field_draws_a_blinking_caret_in_its_text_colour_after_the_typed_text() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var fieldRect = Place("Field", canvas, 20, 100, 280, 40);
        fieldRect.GameObject.AddComponent<Image>().Color = new EngineColor(0.1f, 0.1f, 0.3f, 1f);
        var field = fieldRect.GameObject.AddComponent<InputField>();
        var label = Place("Label", fieldRect, 4, 0, 272, 40).GameObject.AddComponent<Text>();
        label.FontSize = 28;
        label.Color = new EngineColor(1f, 0f, 0f, 1f);
        label.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = label;
        using var canvases = new CanvasRenderer();
        host.Step();
        Assert.Empty(InputField.FocusedFields);
        // The baseline is taken before any click. It later shows that the caret's box held no red
        // while the field had no focus.
        var unfocused = WindowFrame.Capture(canvases, W, H);

        // The point (40, 120) lies inside the field, which covers 20..300 by 100..140. Moving,
        // pressing and releasing get a Step apiece so that the event system sees them as separate
        // frames.
        host.Input.MousePosition = new Vector2(40, 120);
        host.Step();
        host.Input.PressMouse();
        host.Step();
        host.Input.ReleaseMouse();
        host.Step();
        Assert.True(field.IsFocused);
        host.Input.Type("HH");
        host.Step();
        Assert.Equal("HH", field.Text);

        // Where the caret should be: after the second glyph, as tall as the text.
        Assert.True(field.TryGetCaretRect(out var caret));
        // The caret rectangle is in the label's local space, so its corners go through the label's
        // transform to become window positions. Floor and Ceiling then widen it outwards to whole
        // pixels, so a caret at fractional coordinates is still fully inside the box.
        var lowLeft = label.Transform.TransformPoint(new Vector3(caret.XMin, caret.YMin, 0f));
        var upRight = label.Transform.TransformPoint(new Vector3(caret.XMax, caret.YMax, 0f));
        var x0 = (int)MathF.Floor(lowLeft.X);
        var x1 = (int)MathF.Ceiling(upRight.X);
        var y0 = (int)MathF.Floor(lowLeft.Y);
        var y1 = (int)MathF.Ceiling(upRight.Y);
        var lastGlyph = label.Layout.Glyphs[1];
        // The last argument is a number of decimal places. The caret's left edge must match the
        // second glyph's X plus its Advance to two decimals.
        Assert.Equal(label.Transform.TransformPoint(new Vector3(lastGlyph.X + lastGlyph.Advance, 0f, 0f)).X, lowLeft.X, 2);

        var shown = WindowFrame.Capture(canvases, W, H);
        var column = RedIn(shown, x0, x1, y0, y1);
        // Rounding outwards can add a partly covered pixel at either side, so the check forgives
        // two rows and one column. With x0 = 64, x1 = 67, y0 = 104 and y1 = 136 it asks for 30 * 2
        // = 60 red pixels. Max keeps a one-pixel caret from lowering the demand to zero.
        Assert.True(column >= (y1 - y0 - 2) * Math.Max(1, x1 - x0 - 1), $"the caret fills its column {x0}..{x1} x {y0}..{y1}, got {column} red pixels");
        Assert.Equal(0, RedIn(unfocused, x0 - 2, x1 + 2, y0, y1));
        // Stopping at x0 - 3 leaves the caret out, so this count belongs to the letters alone and
        // can be compared again once the caret is hidden.
        var glyphs = RedIn(shown, 20, x0 - 3, y0, y1);
        Assert.True(glyphs > 60, $"the typed text is drawn in red too, got {glyphs}");

        // Off for the second half of the blink, on again in the next one; the text itself stays.
        host.Step(0.6f);
        Assert.False(field.IsCaretVisible);
        var hidden = WindowFrame.Capture(canvases, W, H);
        Assert.True(RedIn(hidden, x0, x1, y0, y1) <= 2, $"no caret while it blinks off, got {RedIn(hidden, x0, x1, y0, y1)} red pixels");
        // Exact equality is intended: hiding the caret must not shift or redraw the letters by a
        // single pixel.
        Assert.Equal(glyphs, RedIn(hidden, 20, x0 - 3, y0, y1));
        host.Step(0.53f);
        Assert.True(field.IsCaretVisible);
        Assert.Equal(column, RedIn(WindowFrame.Capture(canvases, W, H), x0, x1, y0, y1));

        // Left moves it back one glyph.
        host.Input.Press(KeyCode.LeftArrow);
        host.Step();
        host.Input.Release(KeyCode.LeftArrow);
        host.Step();
        var moved = WindowFrame.Capture(canvases, W, H);
        Assert.True(RedIn(moved, x0, x1, y0, y1) <= 2, "the caret left the end of the text");
        // The left edge of the second glyph is where the caret goes after one step back. That
        // strip may already contain red from the letters, so the moved frame has to beat the
        // earlier one by more than 10 pixels over the same four columns instead of merely having
        // some red.
        var between = (int)MathF.Round(label.Transform.TransformPoint(new Vector3(lastGlyph.X, 0f, 0f)).X);
        Assert.True(RedIn(moved, between - 1, between + 2, y0, y1) > RedIn(shown, between - 1, between + 2, y0, y1) + 10, "it stands between the glyphs now");

        // Drawing with the caret on allocates nothing (quietest of three windows, as the other canvas tests).
        Raylib.BeginDrawing();
        // This draw comes before the first counter reading, so one-time set-up is not charged to
        // the measurement. The counter covers the current thread, which is the one that draws.
        canvases.DrawAll();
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

    /// <summary>How far right the glyph's top quarter sits from its bottom quarter: mean lit x, top minus bottom.</summary>
    private static float Lean(Color32[] p, int x0, int x1, int y0, int y1)
    {
        // Works on light text over a dark background: a pixel counts as lit when R is above 128.
        // Unlike RedIn it does not clip, so the caller's box must lie within the frame and hold a
        // single glyph.
        var rows = new List<(int Y, float MeanX)>();
        for (var y = y0; y <= y1; y++)
        {
            float sum = 0f;
            var n = 0;
            for (var x = x0; x <= x1; x++)
            {
                if (p[(y * W) + x].R > 128)
                {
                    sum += x;
                    n++;
                }
            }
            // Rows without a lit pixel are left out, since they have no mean. The quarters are
            // therefore taken from the glyph's own height and not from the height of the box.
            if (n > 0)
            {
                rows.Add((y, sum / n));
            }
        }
        Assert.True(rows.Count > 8, $"the glyph in {x0}..{x1} x {y0}..{y1} lights rows, got {rows.Count}");
        // At least nine rows are guaranteed here, so the two quarters cannot overlap. For a glyph
        // 36 rows high they are 9 rows each with centres 27 rows apart, so a slant of 12 degrees
        // gives about 27 * 0.21 = 5.7 pixels, while a symmetric upright "I" gives about 0.
        var quarter = Math.Max(2, rows.Count / 4);
        // Rows run bottom first.
        var bottom = rows.Take(quarter).Average(r => r.MeanX);
        var top = rows.Skip(rows.Count - quarter).Average(r => r.MeanX);
        return (float)(top - bottom);
    }

    /// <summary>
    /// Draws eight variants of one letter in a single frame and compares their leans. The letter
    /// "I" is used because its upright form is symmetric, so any lean measured comes from slanting
    /// or from the face itself.
    /// </summary>
    [WindowFact]
    public void Italic_text_of_an_upright_face_leans_right_and_an_italic_face_is_not_slanted_twice() => WindowThread.Run(() =>
    {
        var fonts = Path.Combine(Resources.ContentRoot, "UI", "Fonts");
        var registry = new CanvasFonts();
        registry.Register("Serif", FontFace.Load(Path.Combine(fonts, "DejaVuSerif.ttf"), 48, ["I"]));
        registry.Register("SerifItalic", FontFace.Load(Path.Combine(fonts, "DejaVuSerif-Italic.ttf"), 48, ["I"]));
        // These two checks establish the premise of the test: the renderer can tell an upright
        // face from one that is already italic.
        Assert.False(registry.FaceFor(new Velta.Engine.UI.Font("Serif")).IsItalic);
        Assert.True(registry.FaceFor(new Velta.Engine.UI.Font("SerifItalic")).IsItalic);
        using var canvases = new CanvasRenderer(registry);
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();

        // Each case: font, style, markup; drawn as one "I" in its own 50 x 70 cell.
        var cases = new (string Font, FontStyle Style, string Markup)[]
        {
            ("Serif", FontStyle.Normal, "I"),
            ("Serif", FontStyle.Italic, "I"),
            ("Serif", FontStyle.Normal, "<i>I</i>"),
            ("Serif", FontStyle.BoldAndItalic, "I"),
            ("Fallback", FontStyle.Normal, "I"),
            ("Fallback", FontStyle.Italic, "I"),
            ("SerifItalic", FontStyle.Normal, "I"),
            ("SerifItalic", FontStyle.Italic, "I"),
        };
        var texts = new Text[cases.Length];
        for (var i = 0; i < cases.Length; i++)
        {
            // Four cases fill a row, at a pitch of 75 by 110 pixels. Case 5 has column 1 and row
            // 1, so it lands at (85, 130).
            var t = Place("Case" + i, canvas, 10 + ((i % 4) * 75), 20 + ((i / 4) * 110), 50, 70).GameObject.AddComponent<Text>();
            t.Font = new Velta.Engine.UI.Font(cases[i].Font);
            t.FontSize = 48;
            t.FontStyle = cases[i].Style;
            t.Color = EngineColor.White;
            t.text = cases[i].Markup;
            texts[i] = t;
        }
        host.Step();
        var pixels = WindowFrame.Capture(canvases, W, H);
        var lean = new float[cases.Length];
        for (var i = 0; i < cases.Length; i++)
        {
            var x = 10 + ((i % 4) * 75);
            var y = 20 + ((i / 4) * 110);
            // The box starts 5 pixels left of the cell and runs 20 past its right side, because
            // slanting moves the top of a glyph beyond its upright outline. The rightmost box ends
            // at x = 305, still inside the frame.
            lean[i] = Lean(pixels, x - 5, x + 70, y, y + 69);
        }
        // Every lean goes into one message, so a single failing case can be read against the other
        // seven.
        var report = string.Join(", ", lean.Select((l, i) => $"{cases[i].Font}/{cases[i].Style}/{cases[i].Markup}: {l:0.0}"));

        // An upright I stands straight; slanted by 12 degrees its top quarter sits several pixels right.
        Assert.True(MathF.Abs(lean[0]) < 1.5f, report);
        Assert.True(lean[1] > 4f, report);
        // Here the third argument is a tolerance in pixels: italics asked for by style and by
        // markup must lean alike to within 1.5.
        Assert.Equal(lean[1], lean[2], 1.5f);
        Assert.True(lean[3] > 4f, report);
        Assert.True(MathF.Abs(lean[4]) < 1.5f, report);
        Assert.True(lean[5] > 3f, report);
        // The italic face leans by its own design, the same whether or not the text asks for italics.
        Assert.True(lean[6] > 4f, report);
        Assert.Equal(lean[6], lean[7], 1f);

        // Only the drawing slants: italic glyphs keep the upright glyphs' places and advances.
        Assert.Equal(texts[0].Layout.Glyphs[0].X, texts[1].Layout.Glyphs[0].X);
        Assert.Equal(texts[0].Layout.Glyphs[0].Advance, texts[1].Layout.Glyphs[0].Advance);
    });

    [WindowFact]
    public void An_italic_world_text_leans_in_its_own_plane() => WindowThread.Run(() =>
    {
        // The same measurement for text standing in the 3D world, which reaches the window through
        // the main camera and not through a canvas.
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new EngineColor(0f, 0f, 0f, 1f);
        cam.IsMainCamera = true;
        var registry = new CanvasFonts();
        registry.Register("Serif", FontFace.Load(Path.Combine(Resources.ContentRoot, "UI", "Fonts", "DejaVuSerif.ttf"), 48, ["I"]));
        using var canvases = new CanvasRenderer(registry);
        TextMesh Sign(float x, FontStyle style)
        {
            // No colour is set, so the measurement relies on the default text colour having R
            // above 128 against the black background.
            var sign = new GameObject("Sign").AddComponent<TextMesh>();
            sign.Transform.Position = new Vector3(x, 0f, 3f);
            sign.Font = new Velta.Engine.UI.Font("Serif");
            sign.Text = "I";
            sign.FontSize = 48;
            sign.FontStyle = style;
            sign.CharacterSize = 0.2f;
            sign.Anchor = TextAnchor.MiddleCenter;
            return sign;
        }
        Sign(-1.2f, FontStyle.Normal);
        Sign(1.2f, FontStyle.Italic);
        host.Step();

        var pixels = WindowFrame.Capture(canvases, W, H);
        // The signs stand at x = -1.2 and 1.2, one in either half of the view. The boxes stay 5
        // pixels clear of the middle, so neither measurement picks up the other sign.
        var upright = Lean(pixels, 5, (W / 2) - 5, 10, H - 10);
        var italic = Lean(pixels, (W / 2) + 5, W - 5, 10, H - 10);
        Assert.True(MathF.Abs(upright) < 1.5f, $"the upright sign stands straight, leans {upright:0.0}");
        Assert.True(italic > 4f, $"the italic sign leans right, {italic:0.0}");
    });

    [WindowFact]
    public void The_developer_console_line_shows_its_caret_while_it_has_the_keyboard() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        // An in-memory store is put in place before the debug menu is installed, so settings used
        // during the test do not go through a previously assigned store.
        Settings.Store = new MemorySettingsStore();
        using var canvases = new CanvasRenderer(new CanvasFonts());
        try
        {
            DebugMenuHookup.Install();
            SceneLoader.Register("ConsoleCaretScene", _ => new GameObject("Room"));
            DeveloperMode.Force(true);
            SceneLoader.LoadScene("ConsoleCaretScene");
            host.RunFrames(2);
            new GameObject("EventSystem").AddComponent<EventSystem>();
            // Both keys are down in the same Step, which makes the shortcut that opens the
            // console. They are released before typing, so that "he" is not entered with Control
            // held.
            host.Input.Press(KeyCode.LeftControl);
            host.Input.Press(KeyCode.BackQuote);
            host.Step();
            host.Input.Release(KeyCode.BackQuote);
            host.Input.Release(KeyCode.LeftControl);
            host.Step();
            var line = DebugMenu_Panel_Console.instance?.InputLine;
            Assert.NotNull(line);
            // Nothing was clicked, so focus must have come from opening the console.
            Assert.True(line.IsFocused);
            host.Input.Type("he");
            host.Step();
            Assert.Equal("he", line.Text);

            Assert.True(line.TryGetCaretRect(out var caret));
            var t = line.TextComponent!.Transform;
            var a = t.TransformPoint(new Vector3(caret.XMin, caret.YMin, 0f));
            var b = t.TransformPoint(new Vector3(caret.XMax, caret.YMax, 0f));
            // Counts pixels that differ between two frames inside the caret's box, whatever the
            // caret's colour is. Min and Max accept the corners in either order. There is no
            // clipping here, so the caret must lie within the window.
            int Differing(Color32[] p, Color32[] q)
            {
                var n = 0;
                for (var y = (int)MathF.Floor(MathF.Min(a.Y, b.Y)); y <= (int)MathF.Ceiling(MathF.Max(a.Y, b.Y)); y++)
                {
                    for (var x = (int)MathF.Floor(MathF.Min(a.X, b.X)); x <= (int)MathF.Ceiling(MathF.Max(a.X, b.X)); x++)
                    {
                        n += p[(y * W) + x].Equals(q[(y * W) + x]) ? 0 : 1;
                    }
                }
                return n;
            }
            var on = WindowFrame.Capture(canvases, W, H);
            host.Step(0.6f);
            var off = WindowFrame.Capture(canvases, W, H);
            var height = MathF.Abs(b.Y - a.Y);
            // At least about one column of the caret's height has to change, less two rows for
            // rounding. The comparison is symmetric, so it does not matter which of the two frames
            // has the caret on.
            Assert.True(Differing(on, off) >= height - 2, $"the caret's column changes as it blinks, {Differing(on, off)} pixels of a {height:0} px caret");
        }
        finally
        {
            // Developer mode is static state that outlives this test, so it is switched off even
            // when an assertion fails.
            DeveloperMode.Force(false);
        }
    });
}
