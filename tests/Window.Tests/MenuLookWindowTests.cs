/*
 * Boots the application into its main menu, without sounds and on in-memory settings, and checks
 * by brightness and colour how buttons show hover, press and choice. The test goes through the
 * states in order: at rest, pointer over a chapter button, pointer over the look button, that
 * button held, then released and left. Box turns a button's rectangle into pixel bounds, and
 * Brightness and Marked measure the captured frames within them. Later frames are judged against
 * earlier ones, so the order of captures matters.
 */
using System.Numerics;
using Velta.App;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Houses;

namespace Velta.Window.Tests;

/// <summary>The menu as the program boots it: its buttons light under the pointer and when pressed, and the chosen control mode is marked.</summary>
public class MenuLookWindowTests
{
    private const int W = 320;
    private const int H = 240;

    /// <summary>
    /// Lower bounds round up, and upper bounds are cut down and left out by the loops, so pixels
    /// only partly covered do not count: corners at 10.2 and 50.7 give 11 and 50, which is pixels
    /// 11 to 49.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Box(Component ui)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ui.GameObject.GetComponent<RectTransform>()!.GetWorldCorners(c);
        return ((int)MathF.Ceiling(c[0].X), (int)MathF.Ceiling(c[0].Y), (int)c[2].X, (int)c[2].Y);
    }

    /// <summary>Mean brightness (R + G + B) of the box's pixels.</summary>
    private static float Brightness(Color32[] p, (int X0, int Y0, int X1, int Y1) b)
    {
        // The result runs from 0 for black to 765 for white, so a rise of 15 is about 5 per
        // channel. The bounds are not clamped: the box must lie inside the frame.
        long sum = 0;
        var n = 0;
        for (var y = b.Y0; y < b.Y1; y++)
        {
            for (var x = b.X0; x < b.X1; x++)
            {
                var c = p[(y * W) + x];
                sum += c.R + c.G + c.B;
                n++;
            }
        }
        return n == 0 ? 0f : sum / (float)n;
    }

    /// <summary>
    /// Counts yellow to orange pixels in the three leftmost columns of the box, or fewer if it is
    /// narrower; a box 20 rows high gives at most 60.
    /// </summary>
    private static int Marked(Color32[] p, (int X0, int Y0, int X1, int Y1) b)
    {
        var n = 0;
        for (var y = b.Y0; y < b.Y1; y++)
        {
            for (var x = b.X0; x < Math.Min(b.X1, b.X0 + 3); x++)
            {
                var c = p[(y * W) + x];
                n += c.R > 180 && c.G > 120 && c.B < 120 ? 1 : 0;
            }
        }
        return n;
    }

    [WindowFact]
    public void Menu_buttons_light_under_the_pointer_and_when_pressed_and_the_chosen_mode_is_marked() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        Settings.Store = new MemorySettingsStore();
        AppScenes.LoadSounds = false;
        var canvases = new CanvasRenderer(new CanvasFonts());
        try
        {
            AppScenes.Boot();
            // The pattern also covers the time when the instance is still null.
            Assert.True(host.RunUntil(() => LevelLogic.instance is { ChaptersUsable: true } && SceneFlow.IsMainMenuReady, 200, 0.1f));
            var touch = GameObject.Find("Touch controls")!.GetComponent<MenuButton>()!;
            var look = GameObject.Find("Look controls")!.GetComponent<MenuButton>()!;
            var chapter = LevelLogic.instance!.chapterButtons[0]!;
            var chapterBox = Box(chapter);
            var lookBox = Box(look);
            var touchBox = Box(touch);
            // Parks the pointer at the bottom centre, so the rest frame has no hover light; it
            // returns there before the last capture for the same reason.
            host.Input.MousePosition = new Vector2(W / 2f, 5f);
            host.RunFrames(5, 0.1f);
            var rest = WindowFrame.Capture(canvases, W, H, "/tmp/velta-test-menu-rest.png");

            host.Input.MousePosition = new Vector2((chapterBox.X0 + chapterBox.X1) / 2f, (chapterBox.Y0 + chapterBox.Y1) / 2f);
            host.RunFrames(5, 0.1f);
            var hover = WindowFrame.Capture(canvases, W, H);
            Assert.True(Brightness(hover, chapterBox) > Brightness(rest, chapterBox) + 15f, $"hover {Brightness(hover, chapterBox)} against rest {Brightness(rest, chapterBox)}");

            // Fresh settings: the touch mode is the chosen one.
            Assert.True(Marked(rest, touchBox) > 3, "the chosen touch mode is marked");
            Assert.Equal(0, Marked(rest, lookBox));

            host.Input.MousePosition = new Vector2((lookBox.X0 + lookBox.X1) / 2f, (lookBox.Y0 + lookBox.Y1) / 2f);
            host.RunFrames(3, 0.1f);
            // The press is measured against hover, not rest, because the pointer is already over
            // the button, and it is captured while the button is still held.
            var lookHover = Brightness(WindowFrame.Capture(canvases, W, H), lookBox);
            host.Input.PressMouse();
            host.RunFrames(3, 0.1f);
            var pressed = WindowFrame.Capture(canvases, W, H, "/tmp/velta-test-menu-pressed.png");
            Assert.True(Brightness(pressed, lookBox) > lookHover + 15f, $"pressed {Brightness(pressed, lookBox)} against hover {lookHover}");
            host.Input.ReleaseMouse();
            host.RunFrames(3, 0.1f);
            host.Input.MousePosition = new Vector2(W / 2f, 5f);
            host.RunFrames(5, 0.1f);
            var chosen = WindowFrame.Capture(canvases, W, H, "/tmp/velta-test-menu-look-chosen.png");
            Assert.Equal(CameraController.Mode.GyroFullScreen, LevelLogic.instance!.mode);
            Assert.True(Marked(chosen, lookBox) > 3, "the look mode is marked once chosen");
            Assert.Equal(0, Marked(chosen, touchBox));
        }
        finally
        {
            // The sound switch is static and outlives the test, so it is turned back on even when
            // an assertion fails.
            AppScenes.LoadSounds = true;
            canvases.Dispose();
        }
    });
}
