/*
 * Drives the program from AppScenes.Boot to a running level and judges it by captured pixels. The
 * test waits for the menu, counts lit pixels in two boxes, clicks the first chapter button and
 * counts again in the level. Input and capture must both be W × H, so that pointer and pixel
 * positions agree.
 */
using System.Numerics;
using Velta.App;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;

namespace Velta.Window.Tests;

/// <summary>The program's own flow in the window: the boot scene to a drawn menu, and a chapter started by a click.</summary>
public class AppWindowTests
{
    private const int W = 320;
    private const int H = 240;

    private static Color32[] Frame(CanvasRenderer canvases) => WindowFrame.Capture(canvases, W, H);

    /// <summary>
    /// Counts pixels whose three channels add up to more than threshold, out of at most 765; x1 and
    /// y1 are exclusive. At 300, (100, 100, 101) counts and (100, 100, 100) does not.
    /// </summary>
    private static int Lit(Color32[] p, int x0, int y0, int x1, int y1, int threshold)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = p[(y * W) + x];
                n += c.R + c.G + c.B > threshold ? 1 : 0;
            }
        }
        return n;
    }

    private static Vector2 CentreOf(Component ui)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ui.GameObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their mean is the centre. The caller uses it as a
        // pointer position unchanged.
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    [WindowFact]
    public void Boot_draws_the_menu_over_its_study_and_a_click_on_chapter_zero_starts_the_level() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        Settings.Store = new MemorySettingsStore();
        AppScenes.LoadSounds = false;
        var canvases = new CanvasRenderer(new CanvasFonts());
        try
        {
            AppScenes.Boot();
            Assert.True(host.RunUntil(() => LevelLogic.instance is { ChaptersUsable: true } && PreloadedSceneRegistry.TryGet(SceneFlow.HeavySceneName, out _) && SceneFlow.IsMainMenuReady, 200, 0.1f));
            var menu = Frame(canvases);
            // Screen rows run bottom up: the logo sits in the top-left corner, the study fills the middle.
            Assert.True(Lit(menu, 5, H - 45, 110, H - 5, 300) > 60, "no logo drawn");
            Assert.True(Lit(menu, W / 3, H / 3, 2 * W / 3, 2 * H / 3, 40) > 500, "no background drawn");

            var chapter = LevelLogic.instance!.chapterButtons[0]!;
            host.Input.MousePosition = CentreOf(chapter);
            host.Step(0.1f);
            host.Input.PressMouse();
            // A step between press and release lets the event system see each as its own change.
            host.Step(0.1f);
            host.Input.ReleaseMouse();
            Assert.True(host.RunUntil(() => Scenes.Active?.Name == SceneFlow.HeavySceneName && !LevelLogic.instance!.loading, 100, 0.1f));
            host.RunFrames(3, 0.1f);
            var level = Frame(canvases);
            Assert.True(Lit(level, W / 3, H / 3, 2 * W / 3, 2 * H / 3, 60) > 500, "the level's room is not drawn");
        }
        finally
        {
            // The flag is static and outlives the test, so it is put back even when an assert
            // throws.
            AppScenes.LoadSounds = true;
        }
    });
}
