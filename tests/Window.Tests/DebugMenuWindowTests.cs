/*
 * Drives the developer menu with scripted keys and judges it by its state and by the pixels it
 * paints. Input goes through the host, frames pass, then the canvases are drawn to the framebuffer
 * and pixels of one kind are counted against an earlier count or a fixed bound. Developer mode and
 * the menu are static, so order matters: the mode must be on before the scene load that makes the
 * menu.
 */
using Olvane.Core.UI;
using Raylib_cs;
using Velta.App;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Game;

namespace Velta.Window.Tests;

/// <summary>The developer overlay in the window: made by developer mode only, opened by its keys, and the console answering "help".</summary>
public class DebugMenuWindowTests
{
    private const int W = 320;
    private const int H = 240;

    /// <summary>
    /// The read-back comes before EndDrawing because that call swaps the buffers. The size check
    /// ties the pixels to W and H, which Count relies on.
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

    private static int Count(Color32[] p, Func<Color32, bool> test)
    {
        var n = 0;
        for (var i = 0; i < W * H; i++)
        {
            n += test(p[i]) ? 1 : 0;
        }
        return n;
    }

    // The command names of "help" are drawn pale green (#BFFFBF); nothing else on the overlay is green.
    private static bool Green(Color32 c) => c.G > 150 && c.G > c.R + 30 && c.G > c.B + 30;

    /// <summary>
    /// Bright with nearly equal channels, so white counts as well as light grey.
    /// </summary>
    private static bool Grey(Color32 c) => c.R > 150 && Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 12;

    /// <summary>
    /// The held key goes down first and comes up last, so it is down in the frame that sees the
    /// main key. The step between press and release is that frame; the last one lets the release be
    /// seen.
    /// </summary>
    private static void Key(HeadlessHost host, KeyCode key, KeyCode? held = null)
    {
        if (held is { } h)
        {
            host.Input.Press(h);
        }
        host.Input.Press(key);
        host.Step();
        host.Input.Release(key);
        if (held is { } r)
        {
            host.Input.Release(r);
        }
        host.Step();
    }

    [WindowFact]
    public void With_developer_mode_back_quote_opens_the_menu_control_back_quote_the_console_and_help_lists_the_commands() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        Settings.Store = new MemorySettingsStore();
        var canvases = new CanvasRenderer(new CanvasFonts());
        try
        {
            DebugMenuHookup.Install();
            SceneLoader.Register("DebugMenuWindowScene", _ => new GameObject("Room"));

            SceneLoader.LoadScene("DebugMenuWindowScene");
            host.RunFrames(2);
            Assert.Null(DebugMenu.instance);

            DeveloperMode.Force(true);
            SceneLoader.LoadScene("DebugMenuWindowScene");
            host.RunFrames(2);
            var menu = DebugMenu.instance;
            Assert.NotNull(menu);
            // A single load replaced the first scene, so the event system joins the loaded one.
            new GameObject("EventSystem").AddComponent<Velta.Engine.UI.EventSystem>();
            var closed = Frame(canvases);

            Key(host, KeyCode.BackQuote);
            Assert.Equal(1, menu.Stack!.GetCount<DebugMenu_Panel_Main>());
            var main = Frame(canvases);
            Assert.True(Count(main, Grey) > Count(closed, Grey) + 2000, "the main panel's buttons are not drawn");

            Key(host, KeyCode.BackQuote, KeyCode.LeftControl);
            var console = DebugMenu_Panel_Console.instance;
            Assert.NotNull(console);
            // Emptied so that the green count starts from 0 and later green comes from the help
            // output.
            console.Clear();
            host.Step();
            Assert.Equal(0, Count(Frame(canvases), Green));

            // The newline submits the command, which is why the input line is empty again below.
            host.Input.Type("help\n");
            host.RunFrames(3);
            var log = DebugMenu_Panel_Console.ConsoleString;
            Assert.Contains("Command list: ", log, StringComparison.Ordinal);
            Assert.Contains("print_hierarchy", log, StringComparison.Ordinal);
            Assert.Equal("", console.InputLine!.Text);
            Assert.True(Count(Frame(canvases), Green) > 40, "the command list is not drawn");
        }
        finally
        {
            // Developer mode is static and would otherwise stay on for later tests, even after a
            // failed assert.
            DeveloperMode.Force(false);
        }
    });
}
