/*
 * Opens a yes/no dialog over a menu on a real canvas and checks both what is drawn and which
 * answer comes back. Input goes through the headless host, one step per change, while Frame draws
 * the canvases and returns the pixels for At and Near to compare. The same menu serves two dialogs
 * in turn, the first answered by mouse and the second by keys, and one click counter shows that
 * neither reaches the menu's buttons. The button centres measured on the first dialog are used
 * again after it closes, as the places where the menu must show through.
 */
using System.Numerics;
using Olvane.Core.UI;
using Raylib_cs;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using EngineColor = Velta.Engine.Color;
using Image = Velta.Engine.UI.Image;

namespace Velta.Window.Tests;

public class MessageBoxWindowTests
{
    private const int W = 320;
    private const int H = 240;

    /// <summary>
    /// The pixels are read before EndDrawing, which swaps the buffers. The array has room for four
    /// times the window's 76,800 pixels; once the size check passes, the first W * H entries are
    /// the frame.
    /// </summary>
    private static Color32[] Frame(CanvasRenderer canvases)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        canvases.DrawAll();
        var pixels = new Color32[W * H * 4];
        CanvasRenderer.ReadFramebuffer(pixels, out var w, out var h);
        Assert.Equal((W, H), (w, h));
        Raylib.EndDrawing();
        return pixels;
    }

    /// <summary>
    /// Fractions are cut off: (300, 10) is index 10 * 320 + 300 = 3,500. An x outside 0 to 319
    /// would land in another row.
    /// </summary>
    private static Color32 At(Color32[] p, Vector2 at) => p[((int)at.Y * W) + (int)at.X];

    /// <summary>
    /// The tolerance is per channel and inclusive, and alpha is ignored: with 24, blue 231 still
    /// matches 255.
    /// </summary>
    private static bool Near(Color32 c, int r, int g, int b, int tolerance = 24) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>
    /// The dialog is looked up by its type name under the canvas, so it has to be open when this is
    /// called.
    /// </summary>
    private static Dialog_MessageBox Box(Canvas canvas) =>
        canvas.Transform.Find(nameof(Dialog_MessageBox))!.GetComponent<Dialog_MessageBox>()!;

    /// <summary>
    /// Press and release each get a step of their own, so the key is up again before the next one
    /// goes down.
    /// </summary>
    private static void Key(HeadlessHost host, KeyCode key)
    {
        host.Input.Press(key);
        host.Step();
        host.Input.Release(key);
        host.Step();
    }

    /// <summary>
    /// A blue menu with two buttons fills the window; a yes/no box (magenta, cyan buttons) is opened over
    /// it twice: answered by a click on its no button, then by the arrow keys and Return.
    /// </summary>
    [WindowFact]
    public void A_yes_no_box_over_the_menu_is_answered_by_a_click_and_by_the_keyboard() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        host.Input.MousePosition = new Vector2(5, 5);
        using var canvases = new CanvasRenderer();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();

        var menu = new GameObject("Menu");
        menu.Transform.SetParent(canvas.Transform, false);
        var menuRect = menu.AddComponent<RectTransform>();
        menuRect.AnchorMin = Vector2.Zero;
        menuRect.AnchorMax = Vector2.One;
        menuRect.SizeDelta = Vector2.Zero;
        menu.AddComponent<Image>().Color = new EngineColor(0f, 0f, 1f, 1f);
        var menuClicks = 0;
        // Each button is inactive while it is put together and goes live with its rectangle, image
        // and click handler in place. They cover x 10 to 130, at y 200 to 230 and 160 to 190.
        for (var i = 0; i < 2; i++)
        {
            var b = new GameObject("MenuButton" + i);
            b.SetActive(false);
            b.Transform.SetParent(menu.Transform, false);
            var r = b.AddComponent<RectTransform>();
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(120, 30);
            r.AnchoredPosition = new Vector2(10, 200 - (i * 40));
            b.AddComponent<UIImage>().Color = new EngineColor(0f, 0f, 0.6f, 1f);
            b.AddComponent<UIButton>().AddClickEvent(() => menuClicks++, PointerEventData.InputButton.Left, true);
            b.SetActive(true);
        }

        // Must be in place before a dialog is opened. Each layer gets a colour of its own, so a
        // single pixel tells background, button, blocker and menu apart.
        UIGenerationSettings.instance = new UIGenerationSettings
        {
            id = 900601,
            _defaultDialogSize = new Vector2(260, 0),
            _defaultMargin = new Vector2(10, 10),
            _defaultButtonSize = new Vector2(0, 40),
            _defaultBackgroundColor = new EngineColor(1f, 0f, 1f, 1f),
            _defaultButtonColor = new EngineColor(0f, 1f, 1f, 1f),
            _inputEaterColor = new EngineColor(0f, 0f, 0f, 0.5f),
        };
        host.Step();
        var before = Frame(canvases);
        Assert.True(Near(At(before, new Vector2(300, 10)), 0, 0, 255), $"the menu fills the window, got {At(before, new Vector2(300, 10))}");

        var byClick = Dialog.DoDialog_YesNo(canvas.Transform, "Quit?", "Yes", "No");
        CanvasUpdate.Run();
        host.Step();
        var box = Box(canvas);
        var yes = Centre(box.buttons[0].rectTransform!);
        var no = Centre(box.buttons[1].rectTransform!);
        var shown = Frame(canvases);
        Assert.True(yes.X < no.X, "yes stands left of no");
        // With buttons 40 high, 30 above the centre is 10 past the top edge, on the background.
        Assert.True(Near(At(shown, no + new Vector2(0, 30)), 255, 0, 255), $"the box background shows above its buttons, got {At(shown, no + new Vector2(0, 30))}");
        // Beside its label, the button's own colour.
        var noFace = At(shown, no + new Vector2(40, 0));
        Assert.True(noFace.R < 100 && noFace.G > 150 && noFace.B > 150, $"the no button shows, got {noFace}");
        // Black at half alpha over blue 255 leaves about 128.
        Assert.True(Near(At(shown, new Vector2(300, 10)), 0, 0, 128, 30), $"the blocker darkens the menu, got {At(shown, new Vector2(300, 10))}");

        // A click on the menu through the blocker does nothing; the no button answers.
        host.Input.MousePosition = new Vector2(60, 215);
        // This point lies within the first menu button, so without the blocker the click would be
        // counted.
        host.Step();
        host.Input.PressMouse();
        host.Step();
        host.Input.ReleaseMouse();
        host.Step();
        Assert.Equal(0, menuClicks);
        Assert.False(byClick.IsDone);
        host.Input.MousePosition = no;
        host.Step();
        host.Input.PressMouse();
        host.Step();
        host.Input.ReleaseMouse();
        host.Step();
        host.Step();
        // Answering no is also a success: IsSuccess tells that an answer came, and Value tells
        // which one.
        Assert.True(byClick.IsSuccess);
        Assert.False(byClick.Value);
        var closed = Frame(canvases);
        // Full blue is expected, so the point must also miss the menu's buttons, whose blue of 0.6
        // is about 153 and would not match.
        Assert.True(Near(At(closed, no), 0, 0, 255), $"the box is gone and the menu shows again, got {At(closed, no)}");

        var byKeys = Dialog.DoDialog_YesNo(canvas.Transform, "Quit?", "Yes", "No");
        host.Input.MousePosition = new Vector2(5, 5);
        CanvasUpdate.Run();
        host.Step();
        // Yes stands left of no, so right and then left end on yes, and Return confirms it.
        Key(host, KeyCode.RightArrow);
        Key(host, KeyCode.LeftArrow);
        Key(host, KeyCode.Return);
        host.Step();
        Assert.True(byKeys.IsSuccess);
        Assert.True(byKeys.Value);
        // The counter spans both dialogs, so it also shows that Return did not press a menu button
        // underneath.
        Assert.Equal(0, menuClicks);
        var after = Frame(canvases);
        Assert.True(Near(At(after, yes), 0, 0, 255), $"the keyboard-answered box is gone, got {At(after, yes)}");

    });
}
