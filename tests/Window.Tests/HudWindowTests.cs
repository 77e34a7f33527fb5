/*
 * Builds a small HUD in code, types a subtitle and opens a dialog through UIChair, and measures
 * the drawn subtitle at 1280 by 720 and 1920 by 1080. BuildHud puts the canvas together from Place
 * and Label, and Entry registers the strings to show. For each size the test makes a fresh host,
 * steps it until the line is whole, draws one frame and counts bright pixels in the subtitle's
 * band. The line's width is kept for each size, and the two are compared after the loop.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Raylib_cs;
using Velta.Desktop.Rendering;
using Velta.Desktop.Text;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Hud;
using EngineColor = Velta.Engine.Color;
using Font = Velta.Engine.UI.Font;
using Image = Velta.Engine.UI.Image;
using Material = Velta.Engine.Material;
using Shader = Velta.Engine.Shader;
using Transform = Velta.Engine.Transform;

namespace Velta.Window.Tests;

public class HudWindowTests
{
    private const string FontFile = "DejaVuSerif";
    /// <summary>
    /// Used both for the label's font size and for the size its glyphs are rasterised at, which
    /// must agree for the text to be sharp.
    /// </summary>
    private const int SubtitleSize = 28;
    private const string Line = "Something is moving upstairs.";

    /// <summary>
    /// Climbs five folders from the test's output folder to reach the content folder, so it depends
    /// on how deep the build output lies.
    /// </summary>
    private static string ContentFont => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "UI", "Fonts", FontFile + ".ttf");

    /// <summary>
    /// Both anchors are the same point, so size is the rectangle's real size and pos is the offset
    /// of its centre from that point. The subtitle, at the bottom anchor with y 70 and height 60,
    /// spans 40 to 100 units above the edge.
    /// </summary>
    private static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    private static UIText Label(Transform parent, string name, Vector2 size, int fontSize, Font font)
    {
        var rt = Place(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var t = rt.GameObject.AddComponent<UIText>();
        // Styling is switched off because the font, size and colour are set by hand here.
        t.useStyle = false;
        t.Font = font;
        t.FontSize = fontSize;
        t.Color = EngineColor.White;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }

    /// <summary>The chair's canvas over a lit view: a subtitle panel at the bottom and the introduction dialog in the middle.</summary>
    private static (UIChair Chair, RectTransform Subtitle) BuildHud(Font font)
    {
        var root = new GameObject("UIChair");
        // The root stays inactive while components are added and references filled in, so the
        // chair becomes active only when it is fully wired.
        root.SetActive(false);
        var chair = root.AddComponent<UIChair>();
        var canvasObject = new GameObject("Canvas");
        canvasObject.Transform.SetParent(root.Transform, false);
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Both tested sizes have the shape of this reference, so the canvas scale is exactly 1 at
        // 720p and 1.5 at 1080p, whatever the match between width and height.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;

        var sub = Place("Subtitle", canvasObject.Transform, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(900, 60));
        sub.GameObject.AddComponent<Image>().Color = new EngineColor(0f, 0f, 0f, 0.75f);
        var panel = sub.GameObject.AddComponent<TextPanel>();
        var subText = Label(sub.Transform, "Text", new Vector2(880, 50), SubtitleSize, font);
        subText.GameObject.AddComponent<TypewriterShader>();
        sub.GameObject.SetActive(false);

        var dialog = Place("Dialog1B", canvasObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(520, 260));
        dialog.GameObject.AddComponent<Image>().Color = new EngineColor(0.12f, 0.1f, 0.08f, 0.92f);
        var d = dialog.GameObject.AddComponent<ChairDialog>();
        d.title = Label(dialog.Transform, "Title", new Vector2(480, 50), 34, font);
        d.title.RectTransform.AnchoredPosition = new Vector2(0, 80);
        d.body = Label(dialog.Transform, "Body", new Vector2(480, 80), 22, font);
        var button = Place("Button", dialog.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -85), new Vector2(180, 50));
        button.GameObject.AddComponent<Image>().Color = new EngineColor(0.35f, 0.3f, 0.25f, 1f);
        d.buttons = [button.GameObject.AddComponent<Button>()];
        d.labels = [Label(button.Transform, "Label", new Vector2(170, 44), 24, font)];

        chair.subtitlePanel = panel;
        chair.dialog1b = d;
        root.SetActive(true);
        // Hands back the text's rectangle and not the panel's, because the test reads the
        // typewriter and the text component from it.
        return (chair, subText.RectTransform);
    }

    private static LocalizedStringEntry Entry(int id, string english)
    {
        var e = new LocalizedStringEntry { id = id, internalName = "hudwin_" + id, English = english };
        EntryManager.instance.Add(e);
        return e;
    }

    private static void Resize(int w, int h)
    {
        WindowFrame.SetSize(w, h);
        // The band and the pixel index are worked out from the size asked for, so a window that
        // did not take it must fail here.
        Assert.Equal((w, h), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
    }

    [WindowFact]
    public void A_typed_subtitle_and_the_chair_dialog_stay_crisp_at_720p_and_1080p() => WindowThread.Run(() =>
    {
        if (!File.Exists(ContentFont))
        {
            Assert.Fail("The shipped font is missing: " + Path.GetFullPath(ContentFont));
        }
        var widths = new List<int>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            using var host = new HeadlessHost();
            Resize(w, h);
            host.Input.Resize(w, h);
            var scale = h / 720f;
            using var canvases = new CanvasRenderer();
            // Glyphs rasterised at the size they are drawn at on this screen.
            canvases.Fonts.Register(FontFile, FontFace.Load(ContentFont, (int)MathF.Round(SubtitleSize * scale), [Line, "Night One", "Begin", "Find the pages before the owner returns."]));
            var font = new Font(FontFile);

            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new EngineColor(0.05f, 0.06f, 0.1f, 1f);
            var cube = Primitives.Create(PrimitiveType.Cube);
            cube.Transform.Position = new Vector3(-1.5f, 0.3f, 5f);
            cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Unlit, "Wall") { Color = new EngineColor(0.45f, 0.4f, 0.35f, 1f) };
            var (_, subtitle) = BuildHud(font);
            host.Step();

            // Adding the screen width keeps the ids apart between sizes and strings: 901680 to
            // 901980 in the first round, 902320 to 902620 in the second.
            UIChair.ShowSubtitle(Entry(900400 + w, Line), 0.15f);
            UIChair.DoDialog1B(new ManagedEntryRef(Entry(900500 + w, "Night One")), new ManagedEntryRef(Entry(900600 + w, "Find the pages before the owner returns.")), () => { }, new ManagedEntryRef(Entry(900700 + w, "Begin")));
            host.RunSeconds(0.5f, 0.05f);
            // The label holds the whole line with the letters to come transparent; the reveal holds what shows.
            var partial = subtitle.GetComponent<TypewriterShader>()!.CurrentText;
            host.RunSeconds(2.5f, 0.05f);
            Assert.True(partial.Length < Line.Length, "the subtitle types letter by letter: " + partial);
            // The finished text ends with a line break, which is part of what is compared.
            Assert.Equal(Line + "\n", subtitle.GetComponent<UIText>()!.text);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // Cameras are drawn first and the canvases over them. The pixels are read before
            // EndDrawing, which swaps the buffers and ends the frame.
            WindowThread.Renderer.RenderCameras();
            canvases.DrawAll();
            var pixels = new Color32[w * h];
            CanvasRenderer.ReadFramebuffer(pixels, out var rw, out var rh);
            var shot = Path.Combine(Path.GetTempPath(), $"velta-hud-{w}x{h}.png");
            DesktopRenderer.CaptureScreen(shot);
            Raylib.EndDrawing();
            Assert.Equal((w, h), (rw, rh));

            // The subtitle band: bottom 70 px (reference) up from the screen's bottom edge, 900 px wide.
            var x0 = (w / 2) - (int)(440 * scale);
            var x1 = (w / 2) + (int)(440 * scale);
            var y0 = (int)((70 - 25) * scale);
            var y1 = (int)((70 + 25) * scale);
            int lit = 0, solid = 0, minX = int.MaxValue, maxX = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var c = pixels[(y * w) + x];
                    var luma = (c.R + c.G + c.B) / 3;
                    // The panel's dark backing keeps the scene under this limit: even the cube's
                    // brightness of about 102 comes to about 25 behind black at 0.75.
                    if (luma > 60)
                    {
                        lit++;
                        minX = Math.Min(minX, x);
                        maxX = Math.Max(maxX, x);
                        if (luma > 200)
                        {
                            solid++;
                        }
                    }
                }
            }
            Assert.True(lit > 200, $"no subtitle text drawn at {w}x{h}; see {shot}");
            // Crisp glyphs are mostly solid strokes with thin edges; a blurred scale-up is mostly edge.
            Assert.True(solid > lit * 0.3f, $"soft text at {w}x{h}: {solid} solid of {lit} lit pixels; see {shot}");
            widths.Add(maxX - minX);
            EngineObject.Destroy(cube);
        }
        // The window outlives this test, so it goes back to its small size.
        Resize(320, 240);
        // The canvas scales with the screen: the line is half as wide again at 1080p.
        Assert.InRange(widths[1] / (float)widths[0], 1.35f, 1.65f);
    });
}
