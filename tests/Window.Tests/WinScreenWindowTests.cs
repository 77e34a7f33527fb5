/*
 * Plays the game from boot to a won night and checks by pixel colour that the win screen's title
 * and first paragraph are drawn. One frame is captured during play and one after victory;
 * PixelRect turns a label into a window rectangle, and Inked counts the text-coloured pixels
 * inside it in both frames. Comparing the two counts keeps warm pixels of the scene itself from
 * passing as text. The body runs on the window thread, and the finally block puts the static sound
 * flag and developer mode back.
 */
using System.Numerics;
using Velta.App;
using Velta.Desktop.Text;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;
using Velta.Game.Flow;
using Velta.Game.Hud;
using Velta.Game.Nights;

namespace Velta.Window.Tests;

/// <summary>The shipped gameplay scene drawn in the window when a night is won: the win screen over the hall.</summary>
public class WinScreenWindowTests
{
    /// <summary>
    /// The host's input size, the capture and the pixel indexing share this size, which must match
    /// the window's: WindowFrame.Capture asserts that the framebuffer has it.
    /// </summary>
    private const int W = 320;
    private const int H = 240;

    /// <summary>
    /// From a bin/configuration/framework output folder, five steps up lead past the project and
    /// tests folders to the repository root.
    /// </summary>
    private static string ContentFont => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "UI", "Fonts", "DejaVuSerif.ttf");

    /// <summary>The window pixels (y up) a label's rectangle covers, through its canvas's camera.</summary>
    private static (int X0, int Y0, int X1, int Y1) PixelRect(Graphic g)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        g.RectTransform.GetWorldCorners(corners);
        var cam = g.Canvas!.EventCamera!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = cam.WorldToScreenPoint(c);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        // Rounds outward, so partly covered pixels count: x from 10.4 to 50.2 gives 10 to 51. The
        // clamp keeps indexes inside the frame; a label wholly outside ends up with its end at or
        // before its start, and Inked then counts nothing.
        return (Math.Max(0, (int)min.X), Math.Max(0, (int)min.Y), Math.Min(W, (int)MathF.Ceiling(max.X)), Math.Min(H, (int)MathF.Ceiling(max.Y)));
    }

    /// <summary>Pixels close to the HUD's warm ink.</summary>
    private static int Inked(Color32[] p, (int X0, int Y0, int X1, int Y1) r)
    {
        var n = 0;
        for (var y = r.Y0; y < r.Y1; y++)
        {
            for (var x = r.X0; x < r.X1; x++)
            {
                var c = p[(y * W) + x];
                // Requiring red to be at least blue rejects cold highlights: (200, 180, 150)
                // counts, (150, 160, 200) does not.
                n += c.R > 140 && c.G > 125 && c.B > 100 && c.R >= c.B ? 1 : 0;
            }
        }
        return n;
    }

    private static Color32[] Capture(CanvasRenderer canvases, string shot) => WindowFrame.Capture(canvases, W, H, shot);

    [WindowFact]
    public void A_night_won_shows_the_win_screen_title_and_paragraphs_over_the_hall() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        Settings.Store = new MemorySettingsStore();
        AppScenes.LoadSounds = false;
        using var canvases = new CanvasRenderer(new CanvasFonts());
        canvases.Fonts.Register("DejaVuSerif", FontFace.Load(ContentFont, 32, []));
        try
        {
            AppScenes.Boot();
            // The next step dereferences the level logic and its buttons, so the wait covers the
            // chapters, the preloaded heavy scene and the menu together.
            Assert.True(host.RunUntil(() => LevelLogic.instance is { ChaptersUsable: true } && PreloadedSceneRegistry.TryGet(SceneFlow.HeavySceneName, out _) && SceneFlow.IsMainMenuReady, 300, 0.1f));
            LevelLogic.instance!.chapterButtons[1]!.FireWithInt();
            Assert.True(host.RunUntil(() => Progression.instance is { state: Progression.State.INTRODUCTION }, 300, 0.1f));
            UIChair.instance!.dialog1b!.buttons[0].OnClick.Invoke();
            Assert.True(host.RunUntil(Progression.IsPlaying, 20, 0.1f));
            host.RunFrames(5, 0.1f);
            var win = UIChair.instance!.winScreen!;
            // The baseline has to be taken before the win, while the labels' area shows only the
            // game in play.
            var inPlay = Capture(canvases, Path.Combine(Path.GetTempPath(), "velta-win-screen-before.png"));

            // The developer win key: the villain is captured and the night's own rules bring the win.
            DeveloperMode.Force(true);
            host.Input.Press(KeyCode.W);
            host.Input.Press(KeyCode.I);
            host.Input.Press(KeyCode.N);
            // One step sees all three keys held together; they are released and developer mode is
            // switched off before the wait, so the victory is reached without either.
            host.Step(0.1f);
            host.Input.ReleaseAll();
            DeveloperMode.Force(false);
            Assert.True(host.RunUntil(() => Progression.instance!.state == Progression.State.VICTORY, 400, 0.1f), "state " + Progression.instance!.state);
            // Faded in, the first paragraph typed and the second under way.
            host.RunSeconds(4.5f, 0.1f);
            var shot = Path.Combine(Path.GetTempPath(), "velta-win-screen.png");
            var won = Capture(canvases, shot);

            var title = PixelRect(win.title!);
            var paragraph = PixelRect(win.typewriterTexts[0].GetComponent<Olvane.Core.UI.UIText>()!);
            // Checked first because an empty rectangle would yield zero ink and blame the text
            // instead of the layout.
            Assert.True(title.X1 - title.X0 > W / 2 && title.Y1 > title.Y0, "the title's rectangle is off the window: " + title);
            // The ink must exceed twice the baseline by more than 40 pixels: with 30 in play, at
            // least 101 are needed at victory.
            Assert.True(Inked(won, title) > 40 + (2 * Inked(inPlay, title)), $"no title text at victory ({Inked(won, title)} ink pixels, {Inked(inPlay, title)} in play); see {shot}");
            Assert.True(Inked(won, paragraph) > 40 + (2 * Inked(inPlay, paragraph)), $"no paragraph text at victory ({Inked(won, paragraph)} ink pixels, {Inked(inPlay, paragraph)} in play); see {shot}");
        }
        finally
        {
            // Repeated here because a failure while the keys are pressed would skip the earlier
            // reset.
            DeveloperMode.Force(false);
            AppScenes.LoadSounds = true;
        }
    });
}
