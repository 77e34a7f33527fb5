/*
 * Plays the gameplay scene from the menu to the VICTORY state of chapter 1, then checks what is
 * visible on the win screen and what follows it. The fact takes a running app from WinChapterOne
 * and steps it through the title, the typed paragraphs and the change to night 2, so its checks
 * depend on their order. ScreenRect and Overlap supply window geometry, which AssertShownOnTop
 * combines with canvas order and graphic depth to decide whether a text can be seen.
 * Progression.instance and UIChair.instance are static state, read only once the app has reached
 * the level.
 */
using System.Numerics;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;
using Velta.Game.Content;
using Velta.Game.Hud;
using Velta.Game.Nights;

namespace Velta.App.Tests;

/// <summary>The win screen of the shipped gameplay scene, reached by winning chapter 1 with the developer win key.</summary>
public sealed class WinScreenSceneTests
{
    /// <summary>
    /// Keeps only the error and exception entries, so an empty list at the end of the test speaks
    /// for the whole run, loading included.
    /// </summary>
    private static List<string> Problems(AppFixture app) =>
        [.. app.Host.Log!.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message)];

    /// <summary>Chapter 1 started from the menu, its introduction closed, won with W+I+N and run to VICTORY.</summary>
    private static AppFixture WinChapterOne()
    {
        var nights = Path.Combine(Resources.ContentRoot, "nights");
        var app = new AppFixture(house: scene => LevelSceneFactory.BuildSteps(scene, new LevelBuildOptions { NightsFolder = nights }));
        app.BootToMenu();
        app.Menu!.chapterButtons[1]!.FireWithInt();
        // The pattern also fails on a null Progression.instance, so it can be polled while the
        // level loads. The condition argument is evaluated before the message, so the message
        // includes errors logged during the wait.
        Assert.True(app.RunUntil(() => app.InLevel && Progression.instance is { state: Progression.State.INTRODUCTION }, 600), "no introduction: " + string.Join("\n", Problems(app)));
        UIChair.instance!.dialog1b!.buttons[0].OnClick.Invoke();
        Assert.True(app.RunUntil(Progression.IsPlaying, 20));

        // All three keys are pressed before the one step, so a single frame sees them held
        // together. Developer mode is static state and is switched off again right after that
        // frame.
        DeveloperMode.Force(true);
        foreach (var key in new[] { KeyCode.W, KeyCode.I, KeyCode.N })
        {
            app.Host.Input.Press(key);
        }
        app.Step();
        app.Host.Input.ReleaseAll();
        DeveloperMode.Force(false);
        Assert.True(app.RunUntil(() => Progression.instance!.state == Progression.State.VICTORY, 400), "state " + Progression.instance!.state);
        return app;
    }

    /// <summary>The window rectangle a graphic covers: projected through its canvas's camera, or the overlay's own pixels.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(Graphic g)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        g.RectTransform.GetWorldCorners(corners);
        var canvas = g.Canvas!;
        // The bounds start inverted, so the first corner replaces both of them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = canvas.IsOverlay ? c : canvas.EventCamera!.WorldToScreenPoint(c);
            if (!canvas.IsOverlay)
            {
                // A corner at or behind the near plane has no usable window position, so the check
                // stops before it can distort the rectangle.
                Assert.True(s.Z > canvas.EventCamera!.NearClipPlane, g.GameObject.Name + " lies behind its camera");
            }
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// The comparisons are strict, so touching edges do not count: X ranges 0 to 10 and 10 to 20
    /// fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Drawn this frame in full colour, inside the window, with nothing drawn later covering it.</summary>
    private static void AssertShownOnTop(Graphic text)
    {
        var name = text.GameObject.Name;
        Assert.True(text.IsActiveAndEnabled, name + " is not active");
        Assert.True(text.Depth >= 0, name + " is not drawn");
        // The visible alpha is the product of both factors: an inherited 1 with a colour alpha of
        // 0.5 gives 0.5 and fails, as does a fade that is still running.
        Assert.True(text.InheritedAlpha * text.Color.A > 0.99f, name + " is drawn at alpha " + (text.InheritedAlpha * text.Color.A));
        var rect = ScreenRect(text);
        Assert.True(rect.Min.X >= 0f && rect.Min.Y >= 0f && rect.Max.X <= Screen.Width && rect.Max.Y <= Screen.Height, name + " lies outside the window: " + rect);

        var canvases = CanvasUpdate.SortedCanvases;
        // Canvases before this index are drawn earlier and cannot cover the text, so the loop
        // starts here. The text's canvas must be in the sorted list.
        var own = canvases.ToList().IndexOf(text.Canvas!);
        var win = UIChair.instance!.winScreen!.Transform;
        for (var c = own; c < canvases.Count; c++)
        {
            foreach (var g in canvases[c].DrawList)
            {
                // On the text's own canvas only a greater depth is drawn later; on a following
                // canvas any depth is. Beside a text of depth 3, a graphic of depth 0 counts only
                // if its canvas comes after.
                var later = c > own || g.Depth > text.Depth;
                // Graphics under 0.05 alpha are treated as invisible, and the win screen's own
                // children may overlap the text without failing the check.
                if (!later || !g.IsActiveAndEnabled || g.IsHiddenByMask || g.InheritedAlpha * g.Color.A < 0.05f || g.Transform.IsChildOf(win))
                {
                    continue;
                }
                Assert.False(Overlap(rect, ScreenRect(g)), g.GameObject.Name + " on canvas " + canvases[c].GameObject.Name + " is drawn over " + name);
            }
        }
    }

    [Fact]
    public void At_victory_the_win_screen_fades_in_over_the_hall_types_its_paragraphs_and_then_the_next_night_starts()
    {
        using var app = WinChapterOne();
        var level = Progression.instance!;
        var hud = UIChair.instance!;
        var win = hud.winScreen!;
        Assert.True(win.GameObject.ActiveInHierarchy);
        Assert.Equal("The First Chapter", win.title!.text);
        // One panel at a time: the dialogs, the pause menu and the subtitle are down.
        foreach (var other in new Component?[] { hud.dialog1b, hud.dialog2b, hud.dialogTypewriter, hud.pauseMenu, hud.subtitlePanel })
        {
            // ActiveSelf reads the panel's own switch, so a panel left on under an inactive parent
            // fails too.
            Assert.False(other!.GameObject.ActiveSelf, other.GameObject.Name + " is open beside the win screen");
        }
        // The HUD camera draws it in front of the player's eye.
        Assert.Same(hud.defautHUDCam, win.title.Canvas!.EventCamera);
        Assert.True(hud.defautHUDCam!.IsActiveAndEnabled);

        // The fade needs these frames: AssertShownOnTop demands an alpha above 0.99.
        app.Step(15);
        AssertShownOnTop(win.title);
        var first = win.typewriterTexts[0];
        Assert.True(first.GameObject.ActiveSelf);
        Assert.True(app.RunUntil(() => win.typewriterTexts[2].GameObject.ActiveSelf, 100), "the last paragraph never started");
        // The last paragraph has only just been activated, so it gets 30 more steps before its
        // text is read.
        app.Step(30);
        foreach (var slot in win.typewriterTexts)
        {
            var label = slot.GetComponent<UIText>()!;
            Assert.False(string.IsNullOrWhiteSpace(label.text), slot.GameObject.Name + " is empty");
            AssertShownOnTop(label);
            // The label's highest Y must stay under the title's lowest: a label spanning 100 to
            // 200 passes against a title spanning 250 to 300.
            Assert.True(ScreenRect(label).Max.Y < ScreenRect(win.title).Min.Y, slot.GameObject.Name + " overlaps the title");
        }
        // Still being in VICTORY shows that the paragraphs were checked before the level moved on,
        // so the next wait observes the change itself.
        Assert.Equal(Progression.State.VICTORY, level.state);

        // The continue action closes the screen and the night after comes.
        Assert.True(app.RunUntil(() => level.night == 2, 200), "state " + level.state + ", night " + level.night);
        Assert.True(app.RunUntil(() => !win.GameObject.ActiveInHierarchy, 50));
        // The default of 0 makes a missing key fail as well as a wrong night.
        Assert.Equal(2, app.Store.GetInt("CurrentLevel", 0));
        Assert.Empty(Problems(app));
    }
}
