/*
 * Checks styled widgets by their pixels: a button that changes colour under the pointer, text
 * whose markup switches style part way, and a tooltip that appears on hover and goes away again.
 * The single test builds them on one canvas, steps the host, and samples the frames returned by
 * Frame with Near, Count and MeanX. The tooltip's look comes from RegisterTooltipTemplate, and the
 * overlay finds it through the "Tooltip" reference. Fonts are kept in a static field and shared
 * between runs, so the renderer that uses them must not be disposed.
 */
using System.Numerics;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Raylib_cs;
using Velta.Desktop.Text;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using EngineColor = Velta.Engine.Color;
using Image = Velta.Engine.UI.Image;

namespace Velta.Window.Tests;

public class WidgetWindowTests
{
    private const int W = 320;
    private const int H = 240;

    // Faces live for the test run, on the window thread that loaded them.
    private static CanvasFonts? s_fonts;

    /// <summary>
    /// Passing active: false builds an object switched off, so that its components can be given
    /// their styles and settings before it becomes active.
    /// </summary>
    private static RectTransform Place(string name, Component parent, float x, float y, float w, float h, bool active = true) =>
        WindowUi.Place(name, parent, x, y, w, h, active);

    /// <summary>
    /// Clears to black and draws the canvases without rendering any camera, so whatever is not
    /// black comes from a widget.
    /// </summary>
    private static Color32[] Frame(CanvasRenderer canvases)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        canvases.DrawAll();
        var pixels = new Color32[W * H * 4];
        CanvasRenderer.ReadFramebuffer(pixels, out var w, out var h);
        // At computes positions from W, so a framebuffer of another size would make every sample
        // read the wrong pixel. This stops the test with a clear failure instead.
        Assert.Equal((W, H), (w, h));
        Raylib.EndDrawing();
        return pixels;
    }

    private static Color32 At(Color32[] p, int x, int y) => p[(y * W) + x];

    private static bool Near(Color32 c, int r, int g, int b, int tolerance = 24) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    /// <summary>
    /// Counts the pixels that pass the test, with x1 and y1 excluded, so a rectangle's far edges
    /// can be passed as they are.
    /// </summary>
    private static int Count(Color32[] p, int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += test(At(p, x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>
    /// The average column of the matching pixels, used to tell which of two colours lies further
    /// right. It returns 0 when nothing matches, so callers should first check that there are
    /// matches, as the test does with Count.
    /// </summary>
    private static float MeanX(Color32[] p, int x0, int y0, int x1, int y1, Func<Color32, bool> test)
    {
        float sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (test(At(p, x, y)))
                {
                    sum += x;
                    n++;
                }
            }
        }
        return n == 0 ? 0 : sum / n;
    }

    private static UIColor Colour(float r, float g, float b)
    {
        var c = DataAsset.CreateInstance<UIColor>();
        c.color = new EngineColor(r, g, b, 1f);
        return c;
    }

    /// <summary>A yellow box with black text, spawned through the object pool from its template.</summary>
    private static void RegisterTooltipTemplate()
    {
        Templates.Register("UI/Templates/Tooltip", root =>
        {
            // Anchored at the parent's centre, with its pivot at the lower left corner, the box
            // extends right and up from where it is placed. The test's sample points depend on
            // this.
            var rect = root.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(150, 30);
            var box = root.AddComponent<Image>();
            box.Color = new EngineColor(1f, 1f, 0f, 1f);
            // Neither the box nor its text takes part in raycasts, so a tooltip opening next to
            // the pointer cannot come between it and the button and end the hover.
            box.RaycastTarget = false;
            var textGo = Templates.CreateChild(root, "Text");
            var textRect = textGo.AddComponent<RectTransform>();
            // Anchors at both corners with no extra size make the text fill the box, whatever size
            // the box is given.
            textRect.AnchorMin = Vector2.Zero;
            textRect.AnchorMax = Vector2.One;
            textRect.SizeDelta = Vector2.Zero;
            var text = textGo.AddComponent<Text>();
            text.FontSize = 14;
            text.Color = EngineColor.Black;
            text.RaycastTarget = false;
            root.AddComponent<TooltipElement>().TextWidget = text;
        });
        // The overlay asks for its element by the same reference name, so the two "Tooltip"
        // strings must stay equal.
        AssetManager.instance.Add(new AssetManagerRef("Tooltip"), Templates.Get("UI/Templates/Tooltip"));
    }

    [WindowFact]
    public void A_styled_button_and_rich_markup_draw_and_hovering_the_button_shows_its_tooltip() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        // The pointer starts in the far corner, outside the button's 20..140 by 20..70, so the
        // first frame shows the idle state.
        host.Input.MousePosition = new Vector2(300, 230);
        var title = Resources.LoadRequired<UIFontStyle>("UI/Styles/HudDialogTitle");
        // The face's name comes from the loaded style and doubles as the file name, so the font
        // folder must hold a .ttf file of that name.
        var face = title.font!.font!.Name;
        if (s_fonts is null)
        {
            s_fonts = new CanvasFonts();
            s_fonts.Register(face, FontFace.Load(Path.Combine(Resources.ContentRoot, "UI", "Fonts", face + ".ttf"), 28, ["ABCD"]));
        }
        // The renderer is not disposed: that would unload the shared face, which later canvas tests of
        // this window do not survive.
        var canvases = new CanvasRenderer(s_fonts);
        var alarm = DataAsset.CreateInstance<UIFontStyle>();
        alarm.size = 28;
        alarm.emphasis = FontStyle.Bold;
        alarm.color = Colour(1f, 0f, 0f);
        // The path registered here is the one named in the style tag further down, and it has to
        // be known before the markup is parsed.
        Resources.RegisterBuilder("UI/Styles/WindowTestAlarm", () => alarm);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();

        var buttonStyle = DataAsset.CreateInstance<UIButtonStyle>();
        buttonStyle.transition = UIButtonStyle.UIButtonTransition.ColorTint;
        buttonStyle.TransitionColors._normal = Colour(0f, 0f, 1f);
        buttonStyle.TransitionColors._hover = Colour(0f, 1f, 0f);
        // Without a fade, the hover colour is complete as soon as the button changes state.
        buttonStyle.TransitionColors._fadeDuration = 0f;
        var buttonRect = Place("Button", canvas, 20, 20, 120, 50, active: false);
        buttonRect.GameObject.AddComponent<UIImage>();
        var button = buttonRect.GameObject.AddComponent<UIButton>();
        button.customButtonStyle = buttonStyle;
        button.tooltipOverride = "Open";
        button.Navigation = new Navigation { Mode = Navigation.NavigationMode.None };
        buttonRect.GameObject.SetActive(true);

        var textRect = Place("Title", canvas, 20, 150, 280, 60, active: false);
        var text = textRect.GameObject.AddComponent<UIText>();
        text.customFontStyle = title;
        textRect.GameObject.SetActive(true);
        text.text = text.ParseStyle("AB<style=UI/Styles/WindowTestAlarm>CD</style>");

        var overlayRect = Place("Tooltips", canvas, 0, 0, W, H, active: false);
        // Centre anchors, a centre pivot and a zero position place this W x H rectangle exactly
        // over the window.
        overlayRect.AnchorMin = overlayRect.AnchorMax = overlayRect.Pivot = new Vector2(0.5f, 0.5f);
        overlayRect.AnchoredPosition = Vector2.Zero;
        var overlay = overlayRect.GameObject.AddComponent<TooltipOverlay>();
        overlay.IsDefaultTooltipOverlay = true;
        overlay.Delay = 0.1f;
        overlay.TooltipElementTemplate = new AssetManagerRef("Tooltip");
        RegisterTooltipTemplate();
        overlayRect.GameObject.SetActive(true);
        host.Step();

        var idle = Frame(canvases);
        Assert.True(Near(At(idle, 80, 45), 0, 0, 255), $"the styled button shows its normal colour, got {At(idle, 80, 45)}");
        var red = Count(idle, 20, 150, 300, 210, c => c.R > 180 && c.G < 80 && c.B < 80);
        // The two filters cannot match the same pixel, since one needs G below 80 and the other
        // above 170. The black background matches neither.
        var paper = Count(idle, 20, 150, 300, 210, c => c.R > 180 && c.G > 170 && c.B > 140);
        Assert.True(red > 40, $"the marked-up letters draw in the markup's colour, got {red} red pixels");
        Assert.True(paper > 40, $"the other letters draw in the style's colour, got {paper} light pixels");
        var redX = MeanX(idle, 20, 150, 300, 210, c => c.R > 180 && c.G < 80 && c.B < 80);
        var paperX = MeanX(idle, 20, 150, 300, 210, c => c.R > 180 && c.G > 170 && c.B > 140);
        Assert.True(redX > paperX + 10, $"the red letters are the later ones, red at x {redX}, the others at {paperX}");

        host.Input.MousePosition = new Vector2(60, 35);
        // The frames must together outlast the overlay's Delay of 0.1, or the tooltip would not be
        // there yet.
        host.RunFrames(12);
        var hovered = Frame(canvases);
        // Sampled at (40, 60), left of the pointer at x = 60, because the tooltip opens to the
        // right and would hide the button there.
        Assert.True(Near(At(hovered, 40, 60), 0, 255, 0), $"the hovered button shows its hover colour, got {At(hovered, 40, 60)}");
        Assert.NotNull(overlay.Element);
        Assert.True(Near(At(hovered, 64, 40), 255, 255, 0), $"the tooltip box shows beside the pointer, got {At(hovered, 64, 40)}");

        host.Input.MousePosition = new Vector2(300, 230);
        host.Step();
        var left = Frame(canvases);
        // Blue at a point that was yellow shows two things at once: the tooltip is gone, and the
        // button under it is back to its normal colour.
        Assert.True(Near(At(left, 64, 40), 0, 0, 255), $"leaving the button hides the tooltip, got {At(left, 64, 40)}");
        // Takes the place of Dispose, so the faces in s_fonts stay loaded.
        canvases.ReleaseResources();
    });
}
