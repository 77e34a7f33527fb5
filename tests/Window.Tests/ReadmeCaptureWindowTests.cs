/*
 * Replays scripted runs of the game at a fixed 1/60 second step and checks both the game state and
 * the pixels of the last frame. Each test hands Line its chapter, switches, frame count and a
 * check; Line boots the scenes, requests the chapter, steps the frames, captures the window and
 * passes the pixels to that check. Checks usually find a UI element's screen rectangle with Box
 * and count matching pixels in it with Count. The frame counts are tied to the game's timing, so a
 * change in the length of an introduction or a monster's approach can move a capture off its
 * moment.
 */
using System.Numerics;
using Velta.App;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Window.Tests;

/// <summary>
/// The README's screenshot sequence, each line run as the program runs it with <c>--fixed-step</c> (every
/// frame 1/60 s, the chapter started through the menu's button, <c>--blind</c> as a held Space key) and the
/// last frame drawn: it shows what the line's comment says.
/// </summary>
public class ReadmeCaptureWindowTests
{
    private const int W = 320;
    private const int H = 240;

    /// <summary>
    /// Gives the pixel rectangle of a UI element, clipped to the frame. Corners on an overlay
    /// canvas are used as they are, while those on a canvas with an event camera are first
    /// projected through it. Corners running from x -10 to 50.7 give 0 to 50.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Box(Component ui)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ui.GameObject.GetComponent<RectTransform>()!.GetWorldCorners(c);
        var canvas = ui.GetComponentInParent<Canvas>();
        if (canvas is { IsOverlay: false, EventCamera: { } cam })
        {
            for (var i = 0; i < 4; i++)
            {
                c[i] = cam.WorldToScreenPoint(c[i]);
            }
        }
        // The limits start inverted so that the first corner replaces them. An element wholly off
        // screen ends with an empty or inverted rectangle, for which Count returns 0.
        float x0 = W, y0 = H, x1 = 0, y1 = 0;
        for (var i = 0; i < 4; i++)
        {
            (x0, y0, x1, y1) = (MathF.Min(x0, c[i].X), MathF.Min(y0, c[i].Y), MathF.Max(x1, c[i].X), MathF.Max(y1, c[i].Y));
        }
        return ((int)MathF.Max(0, x0), (int)MathF.Max(0, y0), (int)MathF.Min(W, x1), (int)MathF.Min(H, y1));
    }

    /// <summary>
    /// The right and lower limits are exclusive. The rectangle is not clipped here, so it must
    /// already lie inside the frame, as Box ensures for its results.
    /// </summary>
    private static int Count(Color32[] p, (int X0, int Y0, int X1, int Y1) b, Func<Color32, bool> test)
    {
        var n = 0;
        for (var y = b.Y0; y < b.Y1; y++)
        {
            for (var x = b.X0; x < b.X1; x++)
            {
                n += test(p[(y * W) + x]) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>
    /// The sum must pass 450, so a grey of 150 is not bright and one of 151 is.
    /// </summary>
    private static bool Bright(Color32 c) => c.R + c.G + c.B > 450;

    /// <summary>Runs one README line in the window's thread: boots, starts the chapter, steps the frames and checks the drawn last frame.</summary>
    private static void Line(string shot, int chapter, bool developer, bool blind, int frames, Action<Color32[]> check, Monster.Type summon = Monster.Type.None, bool faceSummoned = false, float winAt = -1f) => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        Settings.Store = new MemorySettingsStore();
        // Set before Boot so that the scenes start with the mode already chosen.
        DeveloperMode.Force(developer);
        using var canvases = new CanvasRenderer(new CanvasFonts());
        try
        {
            AppScenes.Boot();
            // A chapter of -1 stays at the boot and menu scenes; 0 is a real chapter, the
            // tutorial, so the test has to include it.
            if (chapter >= 0)
            {
                ChapterAutoStart.Request(chapter, summon, winAt, faceSummoned);
            }
            if (blind)
            {
                // The key is pressed once and not released, so it counts as held through all the
                // frames.
                host.Input.Press(KeyCode.Space);
            }
            host.RunFrames(frames, 1f / 60f);
            check(WindowFrame.Capture(canvases, W, H, "/tmp/" + shot + "-test.png"));
        }
        finally
        {
            DeveloperMode.Force(false);
            // The monster list is static, so it is emptied here to keep this run's monsters out of
            // the next one.
            Monster.DestroyList();
        }
    });

    [WindowFact]
    public void Velta_1_shows_the_loading_overlay() => Line("velta-1-overlay", -1, false, false, 30, p =>
    {
        var boot = Scenes.FindFirst<LoadingEntryController>()!;
        Assert.True(boot.overlayCanvasGroup is { Alpha: > 0.9f }, "the loading overlay is up");
        // A sum above 60 only rules out near-black pixels, a much looser test than Bright, so dim
        // parts of the overlay count too.
        Assert.True(Count(p, (0, 0, W, H), c => c.R + c.G + c.B > 60) > 200, "the overlay is drawn");
    });

    [WindowFact]
    public void Velta_2_shows_the_menu() => Line("velta-2-menu", -1, false, false, 300, p =>
    {
        var first = LevelLogic.instance!.chapterButtons[0]!;
        Assert.True(LevelLogic.instance.ChaptersUsable, "the menu's chapters are usable");
        Assert.True(Count(p, Box(first), Bright) > 20, "the first chapter's label is drawn");
    });

    [WindowFact]
    public void Velta_3_shows_night_one_s_introduction() => Line("velta-3-introduction", 1, false, false, 400, p =>
    {
        var intro = UIChair.instance!.dialog1b!;
        Assert.True(intro.GameObject.ActiveInHierarchy && Progression.instance is { night: 1 }, "night 1's introduction is open");
        Assert.True(Count(p, Box(intro.title!), Bright) > 20, "its title is drawn");
    });

    /// <summary>
    /// 1000 frames are about 16.7 seconds of game time.
    /// </summary>
    [WindowFact]
    public void Velta_4_shows_the_tutorial_s_first_subtitle() => Line("velta-4-subtitle", 0, false, false, 1000, p =>
    {
        var panel = UIChair.instance!.subtitlePanel!;
        Assert.True(Progression.instance is { night: 0 } && panel.GameObject.ActiveInHierarchy && panel.uiText!.text.Length > 0, "the tutorial's first subtitle is up");
        Assert.True(Count(p, Box(panel.uiText!), Bright) > 20, "its letters are drawn");
    });

    [WindowFact]
    public void Velta_5_shows_night_six_in_play_with_the_book_and_its_counter() => Line("velta-5-night", 6, false, false, 900, p =>
    {
        Assert.True(Progression.instance is { night: 6 } && Progression.IsPlaying(), "night 6 is in play");
        var book = MagicBook.instance!;
        Assert.Equal("0/ 5", book.text!.text);
        // The counter is world geometry on the book, not a screen element, so its place comes from
        // projecting the cover through the main camera.
        var cover = book.Transform.Find("Hold/Model/Cover/Board")!;
        var s = Camera.Main!.WorldToScreenPoint(cover.Position);
        // A box of 24 by 16 pixels around the cover's centre, 384 in all, shared by the green test
        // for the cover and the yellowish test for the counter.
        var around = ((int)s.X - 12, (int)s.Y - 8, (int)s.X + 12, (int)s.Y + 8);
        Assert.True(Count(p, around, c => c.G > c.R + 8 && c.G >= c.B) > 30, "the book's cover is drawn");
        Assert.True(Count(p, around, c => c.R > 170 && c.G > 130) > 5, "its counter is drawn on it");
        Assert.True(CameraController.instance!.optionsButton is { GameObject.ActiveInHierarchy: true }, "the options button shows");
    });

    /// <summary>
    /// 6300 frames are 105 seconds, which leaves 15 for reaching play before the ninety seconds
    /// have passed.
    /// </summary>
    [WindowFact]
    public void Velta_6_shows_the_hint_line_after_ninety_seconds_without_a_page() => Line("velta-6-hint", 1, true, true, 6300, p =>
    {
        Assert.True(Progression.instance is { night: 1 } && Progression.IsPlaying(), "night 1 is in play");
        var hint = HintManager.instance!.subTitle!;
        Assert.True(hint.text.Length > 0, "the hint line is given");
        Assert.True(hint.GameObject.ActiveInHierarchy && Count(p, Box(hint), Bright) > 20, "the hint line " + hint.text + " is drawn");
    });

    [WindowFact]
    public void Velta_8_shows_the_werewolf_in_the_kitchen_doorway() => Line("velta-8-monster", 2, true, false, 1005, p =>
    {
        var wolf = Monster.monsters.First(m => m.type == Monster.Type.Werewolf && m.GameObject.ActiveInHierarchy);
        var eye = Camera.Main!;
        var head = eye.WorldToScreenPoint(wolf.Transform.Position + new Vector3(0f, 1.7f, 0f));
        // Z must be positive because a point behind the camera can also project to coordinates
        // inside the frame. The head must lie between 96 and 224 across and between 72 and 216 in
        // y.
        Assert.True(head.Z > 0f && head.X is > W * 0.3f and < W * 0.7f && head.Y is > H * 0.3f and < H * 0.9f, $"the werewolf's head is at {head}, not in the middle of the view");
        Assert.True(Progression.instance!.state is not (Progression.State.MONSTER_POUNCE or Progression.State.JUMP_SCARE), "no pounce yet");
    }, Monster.Type.Werewolf, faceSummoned: true);

    /// <summary>
    /// The same request as the doorway capture, run 73 frames longer, about 1.2 seconds, by which
    /// time the state has moved on to the jump scare.
    /// </summary>
    [WindowFact]
    public void Velta_8_scare_shows_the_jump_scare() => Line("velta-8-scare", 2, true, false, 1078, p =>
    {
        Assert.Equal(Progression.State.JUMP_SCARE, Progression.instance!.state);
        // Single also fails when two scare cameras are active at once, not only when none is.
        var scare = Scenes.FindAll<JumpScareCam>().Single(s => s.GameObject.ActiveInHierarchy);
        Assert.Contains("Werewolf", scare.Name);
        // Its glowing red eyes, close to the lens: nothing else in the house is that red.
        var eyes = Count(p, (0, 0, W, H), c => c.R > 200 && c.G < 60 && c.B < 60);
        Assert.True(eyes > 20, $"the werewolf's eyes fill {eyes} pixels only");
    }, Monster.Type.Werewolf, faceSummoned: true);

    /// <summary>
    /// The run lasts 35 seconds of game time, with winAt passed on to the chapter request; in the
    /// other lines it keeps its default of -1.
    /// </summary>
    [WindowFact]
    public void Velta_9_shows_night_one_won() => Line("velta-9-win", 1, true, false, 2100, p =>
    {
        Assert.Equal(Progression.State.VICTORY, Progression.instance!.state);
        var win = UIChair.instance!.winScreen!;
        Assert.True(win.GameObject.ActiveInHierarchy, "the win screen is up");
        Assert.True(Count(p, (0, 0, W, H), Bright) > 100, "its paragraphs are typed");
    }, winAt: 3f);
}
