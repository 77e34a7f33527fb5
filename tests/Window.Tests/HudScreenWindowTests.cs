/*
 * Boots the app's scenes in a headless host, steps them until a wanted state is reached, and
 * checks both the live UI objects and the pixels of a captured frame. Each test makes a Run: its
 * constructor prepares window, input, settings and chapter request before booting, Until advances
 * the game, Capture draws it, and Dispose puts the shared static state back. OnScreen turns a UI
 * rectangle into screen bounds, which Ink and Median use to read pixels and Overlap to compare
 * places. The tests run inside WindowThread.Run and share one window, so a size or mode left
 * behind would reach the next one.
 */
using System.Numerics;
using Olvane.Core;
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
using Text = Velta.Engine.UI.Text;

namespace Velta.Window.Tests;

/// <summary>The in-game HUD as the program shows it: each test boots to a chapter through the menu and reads the drawn window.</summary>
public class HudScreenWindowTests
{
    /// <summary>
    /// Window, input and the row stride of a captured frame all use this size; a pixel is found at
    /// y * W + x, so they must change together.
    /// </summary>
    private const int W = 640;
    private const int H = 360;
    /// <summary>
    /// Frame limits in the tests count steps of this length: 60 frames are one second of game time,
    /// 300 are five.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// Owns the host and the canvas renderer of one test. The host is a field initializer, so its
    /// fresh world exists before the constructor body stores settings and requests in it.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly CanvasRenderer Canvases;

        public Run(int chapter, bool sounds = false, Monster.Type summon = Monster.Type.None, bool developer = false)
        {
            WindowFrame.SetSize(W, H);
            Host.Input.Resize(W, H);
            Settings.Store = new MemorySettingsStore();
            AppScenes.LoadSounds = sounds;
            Canvases = new CanvasRenderer(new CanvasFonts());
            DeveloperMode.Force(developer);
            // The program installs it as its assembly loads; the host's fresh world has forgotten that.
            DebugMenuHookup.Install();
            // Chapter 0 is the tutorial and a valid request; a negative number makes no request
            // and leaves the app on its menu.
            if (chapter >= 0)
            {
                // The player is turned to the summoned monster only when one is named.
                ChapterAutoStart.Request(chapter, summon, faceSummoned: summon != Monster.Type.None);
            }
            // Boot comes last, so that sounds, developer mode and the chapter request are already
            // set when the scenes load.
            AppScenes.Boot();
        }

        /// <summary>
        /// Gives false when the frames run out before the condition holds, so callers must assert
        /// the result.
        /// </summary>
        public bool Until(Func<bool> condition, int frames = 3000) => Host.RunUntil(condition, frames, Step);

        /// <summary>
        /// Uses the same temporary path that Shot builds, so a failure message can point at the
        /// picture.
        /// </summary>
        public Color32[] Capture(string name) => WindowFrame.Capture(Canvases, W, H, Path.Combine(Path.GetTempPath(), name));

        public void Dispose()
        {
            // These are static and outlive the run: developer mode goes off, sounds go on again,
            // and the window returns to the 320 by 240 that HeldBookWindowTests measures in.
            DeveloperMode.Force(false);
            AppScenes.LoadSounds = true;
            Canvases.Dispose();
            Host.Dispose();
            WindowFrame.SetSize(320, 240);
        }
    }

    /// <summary>
    /// False while no Progression exists yet, which lets it serve as a wait condition from the
    /// first frame after booting.
    /// </summary>
    private static bool Playing(int night) => Progression.instance is { } p && p.night == night && Progression.IsPlaying();

    /// <summary>A rectangle's corners on the screen, y up from the bottom (the row order of a captured frame).</summary>
    private static (float X0, float Y0, float X1, float Y1) OnScreen(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var canvas = rt.GetComponentInParent<Canvas>();
        // Corners on an overlay canvas are already screen pixels; on another canvas they are world
        // points and go through its event camera. Without a canvas or an event camera they are
        // taken as they are.
        var cam = canvas is { IsOverlay: false } ? canvas.EventCamera : null;
        // The bounds start inside out, so the first corner replaces all four. Every corner is then
        // measured, because a rectangle seen at an angle is not upright on the screen and two
        // opposite corners would not bound it.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var s = cam is null ? new Vector2(c.X, c.Y) : new Vector2(cam.WorldToScreenPoint(c).X, cam.WorldToScreenPoint(c).Y);
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Plain mean of the channels, rounded down: (200, 180, 40) gives 140, which is under Ink's
    /// default limit of 150.
    /// </summary>
    private static int Luma(Color32 c) => (c.R + c.G + c.B) / 3;

    /// <summary>Pixels brighter than <paramref name="luma"/> inside the rectangle.</summary>
    private static int Ink(Color32[] px, (float X0, float Y0, float X1, float Y1) r, int luma = 150)
    {
        var n = 0;
        // The rectangle is clipped to the frame, so one partly off the screen counts its visible
        // part and one wholly outside gives 0. The far edges are exclusive.
        for (var y = Math.Max(0, (int)r.Y0); y < Math.Min(H, (int)r.Y1); y++)
        {
            for (var x = Math.Max(0, (int)r.X0); x < Math.Min(W, (int)r.X1); x++)
            {
                n += Luma(px[(y * W) + x]) > luma ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: with X from 0 to 10 and
    /// from 10 to 20, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    private static string Shot(string name) => Path.Combine(Path.GetTempPath(), name);

    [WindowFact]
    public void The_pause_menu_shows_its_title_and_a_label_on_every_button() => WindowThread.Run(() =>
    {
        using var run = new Run(1);
        Assert.True(run.Until(() => Playing(1)), "night 1 never played");
        Progression.instance!.PauseToggle();
        // The toggle is not taken to act at once: the state gets up to a second to change, and the
        // menu five more frames before it is captured.
        Assert.True(run.Until(() => Progression.instance!.state == Progression.State.PAUSE, 60));
        run.Host.RunFrames(5, Step);
        var px = run.Capture("velta-hud-pause.png");
        var pause = UIChair.instance!.pauseMenu!;
        Assert.True(Ink(px, OnScreen(pause.title!.RectTransform)) > 40, "the pause menu has no title drawn; see " + Shot("velta-hud-pause.png"));
        // Each button is counted by itself, so a blank one cannot hide behind the others' labels.
        for (var i = 0; i < pause.buttons.Length; i++)
        {
            var ink = Ink(px, OnScreen(pause.buttons[i].GetComponent<RectTransform>()!));
            Assert.True(ink > 30, $"button {i} of the pause menu shows no label ({ink} lit pixels); see {Shot("velta-hud-pause.png")}");
        }
    });

    [WindowFact]
    public void The_hint_line_lies_flat_at_the_top_of_the_view_after_the_view_turns() => WindowThread.Run(() =>
    {
        using var run = new Run(1);
        Assert.True(run.Until(() => Playing(1)), "night 1 never played");
        var cam = CameraController.instance!.activeCamera!;
        // The view is turned before the hint is given and again, by 140 degrees the other way,
        // once it shows. A line placed only when it appears would be left behind by the second
        // turn.
        cam.Rotation = MathX.Euler(25f, cam.EulerAngles.Y + 70f, 0f);
        var hints = HintManager.instance!;
        // Brings the hint timer to its wait time, so that a hint comes within the 120 frames
        // allowed below.
        hints.pageNotFoundHintTimer = hints.voWaitTime;
        var line = UIChair.instance!.hintLine!;
        Assert.True(run.Until(() => line.text.Length > 0, 120), "no hint was given");
        cam.Rotation = MathX.Euler(-10f, cam.EulerAngles.Y - 140f, 0f);
        run.Host.RunFrames(3, Step);
        var with = run.Capture("velta-hud-hint.png");
        // The frame is drawn again without the line and with no game step between the two
        // captures, so the pixels that differ are the line's own.
        line.Enabled = false;
        var without = run.Capture("velta-hud-hint-off.png");
        line.Enabled = true;

        // Everything the line draws lies in a strip along the top, across the middle of the view.
        int inside = 0, outside = 0;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                var a = with[(y * W) + x];
                var b = without[(y * W) + x];
                // The three channel differences are added and must pass 30, so a change of 10 in
                // each channel is still ignored.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30)
                {
                    // Rows count up from the bottom, so the top strip has the large y: above 306
                    // of 360, with x between 128 and 512 of 640.
                    var top = y > H * 0.85f && x > W * 0.2f && x < W * 0.8f;
                    inside += top ? 1 : 0;
                    outside += top ? 0 : 1;
                }
            }
        }
        Assert.True(inside > 150, $"the hint line is not drawn at the top of the view ({inside} pixels); see {Shot("velta-hud-hint.png")}");
        Assert.True(outside == 0, $"{outside} pixels of the hint line lie elsewhere in the view; see {Shot("velta-hud-hint.png")}");
    });

    [WindowFact]
    public void The_page_map_draws_the_rooms_of_the_house_the_players_room_and_the_pages_in_their_rooms() => WindowThread.Run(() =>
    {
        using var run = new Run(1);
        // Waits for the introduction instead of play, because the map read here belongs to the
        // introduction's dialog.
        Assert.True(run.Until(() => Progression.instance is { state: Progression.State.INTRODUCTION }), "night 1's introduction never opened");
        run.Host.RunFrames(5, Step);
        var px = run.Capture("velta-hud-map.png");
        var intro = UIChair.instance!.dialog1b!;
        var here = PlayerNodeController.instance!.currentNode!.room!;
        var house = Scenes.FindFirst<House>()!;
        // One map entry for each room of the house, with inactive rooms counted too.
        Assert.Equal(house.GameObject.GetComponentsInChildren<Room>(true).Length, intro.roomMaps.Length);
        int drawn = 0, lit = 0;
        foreach (var map in intro.roomMaps)
        {
            // Floors without a page tonight are dimmed; their rooms stay drawn, darker.
            if (map.area!.Transform.Find("Dim") is { GameObject.ActiveInHierarchy: true })
            {
                continue;
            }
            lit++;
            var r = OnScreen(map.area!);
            Assert.True(r.X1 - r.X0 > 4f && r.Y1 - r.Y0 > 4f, "room " + map.room!.GameObject.Name + " is not drawn");
            // The room's outline: a light edge around a dark fill; the player's room is filled light.
            var edge = px[((int)((r.Y0 + r.Y1) * 0.5f) * W) + (int)r.X0 + 1];
            // Samples one pixel in from the left side at half height. The limit is low because the
            // outline only has to stand out from a dark fill.
            drawn += Luma(edge) > 35 ? 1 : 0;
            var mid = Median(px, r);
            // Matched by reference: the room marked on the map must be the very room that holds
            // the player's current node.
            if (ReferenceEquals(map.room, here))
            {
                Assert.True(mid > 70, $"the player's room {here.GameObject.Name} is not marked ({mid}); see {Shot("velta-hud-map.png")}");
            }
        }
        // The lower limit on lit rooms keeps a map with every floor dimmed from passing as 0 of 0.
        Assert.True(lit >= 8 && drawn == lit, $"only {drawn} of {lit} rooms of the ground floor show their edges; see {Shot("velta-hud-map.png")}");
        var pages = 0;
        foreach (var m in intro.markerMappings)
        {
            // Only markers that are shown and whose page has a room are checked; the count after
            // the loop makes sure there were at least two.
            if (m.markerObject is { ActiveInHierarchy: true } marker && m.colectiblePage is { room: { } room })
            {
                var r = OnScreen(marker.GetComponent<RectTransform>()!);
                var c = px[((int)((r.Y0 + r.Y1) * 0.5f) * W) + (int)((r.X0 + r.X1) * 0.5f)];
                Assert.True(c.R > 180 && c.G > 140 && c.B < 150, $"the marker of {m.colectiblePage.GameObject.Name} is not drawn ({c.R},{c.G},{c.B})");
                var inRoom = Array.Find(intro.roomMaps, rm => ReferenceEquals(rm.room, room))!;
                var rr = OnScreen(inRoom.area!);
                // X0 + X1 is twice the marker's centre, so it is compared with twice the room's
                // edges. A marker from 100 to 110 gives 210, which lies within 160 and 280 for a
                // room from 80 to 140.
                Assert.True(r.X0 + r.X1 >= 2f * rr.X0 && r.X0 + r.X1 <= 2f * rr.X1 && r.Y0 + r.Y1 >= 2f * rr.Y0 && r.Y0 + r.Y1 <= 2f * rr.Y1, m.colectiblePage.GameObject.Name + " is not drawn in its room " + room.GameObject.Name);
                pages++;
            }
        }
        Assert.True(pages >= 2, "night 1's pages are not on the map");
    });

    /// <summary>
    /// Median brightness of a 5 by 5 grid at sixths of the rectangle, which keeps off its edges.
    /// Being a median, it is not swayed by a marker or letters over a few of the 25 samples.
    /// Samples are not clipped as in Ink, so the rectangle must lie inside the frame.
    /// </summary>
    private static int Median(Color32[] px, (float X0, float Y0, float X1, float Y1) r)
    {
        var values = new List<int>();
        for (var i = 1; i < 6; i++)
        {
            for (var j = 1; j < 6; j++)
            {
                var x = (int)(r.X0 + ((r.X1 - r.X0) * i / 6f));
                var y = (int)(r.Y0 + ((r.Y1 - r.Y0) * j / 6f));
                values.Add(Luma(px[(y * W) + x]));
            }
        }
        values.Sort();
        return values[values.Count / 2];
    }

    [WindowFact]
    public void A_typing_subtitle_reveals_each_letter_where_it_stays_in_a_band_clear_of_the_footprints_and_the_hide_ring() => WindowThread.Run(() =>
    {
        using var run = new Run(0);
        // Looked up anew at each call, since the chair does not exist until the level has loaded;
        // until then the result is null and the wait goes on.
        var panel = () => UIChair.instance?.subtitlePanel;
        Assert.True(run.Until(() => Playing(0) && panel() is { GameObject.ActiveInHierarchy: true }), "the tutorial's first subtitle never showed");
        var typing = panel()!.typing!;
        // Twelve letters give the partial frame enough to compare; the check after the capture
        // proves that the line was still being typed.
        Assert.True(run.Until(() => typing.CurrentText.Length >= 12, 300));
        var band = OnScreen(panel()!.GetComponent<RectTransform>()!);
        var partial = run.Capture("velta-hud-subtitle-typing.png");
        Assert.True(typing.IsInProgress, "the line finished before the capture");
        Assert.True(run.Until(() => !typing.IsInProgress, 300));
        run.Host.RunFrames(2, Step);
        var whole = run.Capture("velta-hud-subtitle.png");
        // Exact equality: the panel may neither move nor grow between the partial and the whole
        // line, or the pixel comparison below would mean nothing.
        Assert.Equal(band, OnScreen(panel()!.GetComponent<RectTransform>()!));

        // Every letter lit while typing is lit at the same pixels once the line is whole.
        int lit = 0, kept = 0;
        for (var y = Math.Max(0, (int)band.Y0); y < Math.Min(H, (int)band.Y1); y++)
        {
            for (var x = Math.Max(0, (int)band.X0); x < Math.Min(W, (int)band.X1); x++)
            {
                if (Luma(partial[(y * W) + x]) > 150)
                {
                    lit++;
                    // The limit is lower here than for the partial frame, so a letter's edge that
                    // comes out a little darker still counts as kept.
                    kept += Luma(whole[(y * W) + x]) > 110 ? 1 : 0;
                }
            }
        }
        Assert.True(lit > 40, $"no letters while typing; see {Shot("velta-hud-subtitle-typing.png")}");
        // Three in a hundred may differ: of 200 lit pixels, 194 must stay.
        Assert.True(kept >= lit * 0.97f, $"the letters moved when the line was done: {kept} of {lit} stayed; see {Shot("velta-hud-subtitle.png")}");
        // Both counts cover the same pixels with the same limit of 150, so they compare directly.
        Assert.True(Ink(whole, band) > lit, "the whole line shows more letters than the partial one");

        // Clear of the lower third (footprints), of the hide ring and of the reticle at the centre.
        Assert.True(band.Y0 > H * 2f / 3f, $"the band reaches down to {band.Y0} of {H}");
        Assert.False(band.Y0 < H * 0.5f && band.Y1 > H * 0.5f, "the band covers the centre");
        var ring = Progression.instance!.uiRef.transform!.Find("Canvas/Peek Stick")!.GetComponent<RectTransform>()!;
        Assert.False(Overlap(band, OnScreen(ring)), "the band overlaps the hide ring");
    });

    [WindowFact]
    public void A_voice_line_of_the_back_story_shows_its_words_as_a_subtitle() => WindowThread.Run(() =>
    {
        // Sounds are loaded here because the wait below needs the voice group to be present.
        using var run = new Run(0, sounds: true);
        var panel = () => UIChair.instance?.subtitlePanel;
        Assert.True(run.Until(() => Playing(0) && AudioPackage.HasGroup("vo_tut_intro_1") && panel() is { GameObject.ActiveInHierarchy: true, typing.IsInProgress: false }), "the tutorial never played with its sounds");
        // The tutorial step's own subtitle, kept to check that it returns after the voice line.
        var step = panel()!.Shown;
        var texts = EntryManager.instance.GetAll<LocalizedStringEntry>();
        var line = texts.First(t => t.internalName == "txt_vo_tut_intro_1");
        // The narrator's voice-over channel, as the back story plays its list.
        HouseAudio.instance!.PlayVO("vo_tut_intro_1");
        Assert.True(run.Until(() => ReferenceEquals(panel()!.Shown, line), 30), "the voice line shows no subtitle");
        Assert.True(run.Until(() => !panel()!.typing!.IsInProgress, 600));
        run.Host.RunFrames(2, Step);
        var px = run.Capture("velta-hud-voice.png");
        // The panel's text may hold line breaks, so they become spaces and the ends are trimmed
        // before it is compared with the entry.
        Assert.Equal(line.English, panel()!.uiText!.text.Replace("\n", " ", StringComparison.Ordinal).Trim());
        Assert.True(Ink(px, OnScreen(panel()!.GetComponent<RectTransform>()!)) > 200, "the line's words are not drawn; see " + Shot("velta-hud-voice.png"));
        // When the line is over the step's own subtitle comes back.
        Assert.True(run.Until(() => ReferenceEquals(panel()!.Shown, step), 900), "the step subtitle did not come back after the line");
    });

    [WindowFact]
    public void During_a_jump_scare_nothing_of_the_hud_is_drawn_over_the_monster() => WindowThread.Run(() =>
    {
        using var run = new Run(2, summon: Monster.Type.Werewolf, developer: true);
        Assert.True(run.Until(() => Playing(2)), "night 2 never played");
        var ui = Progression.instance!.uiRef.transform!;
        // The places are measured while the HUD is still up, because the level UI is inactive
        // during the scare.
        var options = OnScreen(ui.Find("Canvas/Options Button")!.GetComponent<RectTransform>()!);
        var ring = OnScreen(ui.Find("Canvas/Peek Stick")!.GetComponent<RectTransform>()!);
        var counter = MagicBook.instance!.GetComponentInChildren<Text>()!;
        var count = OnScreen(counter.RectTransform);
        Assert.True(run.Until(() => Progression.instance!.state == Progression.State.JUMP_SCARE, 4000), "the werewolf never scared the player");
        run.Host.RunFrames(10, Step);
        var px = run.Capture("velta-hud-scare.png");
        Assert.False(ui.GameObject.ActiveInHierarchy, "the level UI stays up during the scare");
        Assert.Equal(0, Ink(px, count, 200));
        // The options button is a light disc: over the scare's dark corner it would light its pixels.
        Assert.True(Ink(px, options, 60) < 20, "the options button is drawn over the scare; see " + Shot("velta-hud-scare.png"));
        // A few bright pixels are allowed, since the scare's own picture may cover this area.
        Assert.True(Ink(px, ring, 200) < 20, "the hide ring is drawn over the scare; see " + Shot("velta-hud-scare.png"));
        // The second half of the rule: what the scare hides must return with play, both the level
        // UI and the canvas of the book's counter.
        Assert.True(run.Until(() => Progression.IsPlaying(), 600), "the night never came back after the scare");
        Assert.True(ui.GameObject.ActiveInHierarchy, "the level UI did not come back after the scare");
        Assert.True(counter.Canvas is { Enabled: true }, "the book's counter did not come back after the scare");
    });

    [WindowFact]
    public void The_developer_frame_counter_lies_whole_inside_the_window_clear_of_the_debug_corner_text() => WindowThread.Run(() =>
    {
        using var run = new Run(-1, developer: true);
        // Waits for a first count as well as for the menu, since an empty counter would have no
        // width to measure.
        Assert.True(run.Until(() => LevelLogic.instance is { ChaptersUsable: true } && Scenes.FindFirst<fpsDisplay>() is { fpsText.Length: > 0 }), "the menu's frame counter never counted");
        run.Host.RunFrames(5, Step);
        var px = run.Capture("velta-hud-fps.png");
        var fps = Scenes.FindFirst<fpsDisplay>()!.GetComponent<Text>()!;
        var rect = OnScreen(fps.RectTransform);
        // Screen pixels for one unit of the text's layout: a rectangle 80 units wide that covers
        // 120 pixels gives 1.5.
        var scale = (rect.X1 - rect.X0) / fps.RectTransform.Rect.Width;
        // The widest count fits its rectangle, which lies inside the window with a margin.
        Assert.True(fps.GetPreferredWidth("888") <= fps.RectTransform.Rect.Width, "three digits overflow the counter");
        Assert.True(rect.X1 <= W - 4 && rect.Y1 <= H - 4 && rect.X0 >= 0 && rect.Y0 >= 0, $"the counter reaches the window's edge: {rect}; see {Shot("velta-hud-fps.png")}");
        // Only the part the text fills, measured leftwards from the right edge of its rectangle.
        var text = (X0: rect.X1 - (fps.PreferredWidth * scale), rect.Y0, rect.X1, rect.Y1);
        Assert.True(Ink(px, text, 100) > 5, "the counter is not drawn; see " + Shot("velta-hud-fps.png"));
        // The debug menu's own corner text (frames a second and the version) keeps the corner.
        var corner = Scenes.FindAll<Text>().Find(t => t.IsActiveAndEnabled && t.text.StartsWith("FPS: ", StringComparison.Ordinal));
        Assert.NotNull(corner);
        var c = OnScreen(corner.RectTransform);
        var cs = (c.X1 - c.X0) / corner.RectTransform.Rect.Width;
        // The corner text is measured from its top right corner, left by its width and down by its
        // height. Comparing the filled parts allows the empty parts of the two rectangles to
        // cross.
        var used = (X0: c.X1 - (corner.PreferredWidth * cs), Y0: c.Y1 - (corner.PreferredHeight * cs), c.X1, c.Y1);
        Assert.False(Overlap(text, used), $"the counter overlaps the debug menu's corner text; see {Shot("velta-hud-fps.png")}");
    });
}
