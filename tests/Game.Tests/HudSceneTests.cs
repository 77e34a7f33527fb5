/*
 * Runs the gameplay scene for a chosen night and checks what the HUD shows the player. Each test
 * brings the level to a known state by stepping frames until a condition holds, within a limit,
 * and then reads the dialogs, the subtitle panel or the map. The expected values come from the
 * text entries, the plan and the level's own state, so the tests follow changes in the content.
 * One test also measures that a captioned voice line costs no allocation per frame.
 */
using Olvane.Core;
using Velta.Engine.UI;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Nights;
using Step = Velta.Game.Nights.GameTypewriter.State;

namespace Velta.Game.Tests;

/// <summary>The HUD of the gameplay scene as the game assembles it: its dialogs' texts, the subtitle's reveal, the voice lines' captions and the map.</summary>
public sealed class HudSceneTests
{
    /// <summary>
    /// Sixty frames make a second, so a limit of 600 frames is ten seconds of game time.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Every shown dialog of the HUD has its title and body, and every shown button its label.</summary>
    private static void AssertShownTextsFilled(UIChair hud, string when)
    {
        foreach (var d in hud.GameObject.GetComponentsInChildren<ChairDialog>(true))
        {
            // The search includes inactive objects, so hidden dialogs are sorted out here by their
            // state in the whole hierarchy.
            if (!d.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            // A missing title component gives null here and fails like an empty text.
            Assert.False(string.IsNullOrWhiteSpace(d.title?.text), when + ": " + d.GameObject.Name + " shows no title");
            Assert.False(string.IsNullOrWhiteSpace(d.body?.text), when + ": " + d.GameObject.Name + " shows no body");
        }
        // Counted so that a HUD showing no button at all fails, where the loop alone would pass
        // without checking anything.
        var shown = 0;
        foreach (var b in hud.GameObject.GetComponentsInChildren<Button>(true))
        {
            if (!b.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            shown++;
            var label = b.GameObject.GetComponentInChildren<Text>(true);
            Assert.False(string.IsNullOrWhiteSpace(label?.text), when + ": the shown button " + b.GameObject.Transform.Parent!.GameObject.Name + "/" + b.GameObject.Name + " has an empty label");
        }
        Assert.True(shown > 0, when + ": no button is shown");
    }

    [Fact]
    public void The_introduction_and_the_pause_menu_show_their_titles_and_a_label_on_every_button()
    {
        using var f = new LevelSceneRunFixture(1);
        Assert.True(f.Host.RunUntil(() => f.Level.state == Progression.State.INTRODUCTION, 600, Frame));
        // Two more frames pass after the state changes, so the dialog has been shown and filled
        // before its texts are read.
        f.Host.RunFrames(2, Frame);
        AssertShownTextsFilled(f.Scene.Hud, "the introduction");

        // Leaves the introduction; only when play has begun does the toggle below open the pause
        // menu.
        f.Level.Resume();
        Assert.True(f.Host.RunUntil(Progression.IsPlaying, 120, Frame));
        f.Level.PauseToggle();
        Assert.True(f.Host.RunUntil(() => f.Level.state == Progression.State.PAUSE, 60, Frame));
        f.Host.RunFrames(2, Frame);
        AssertShownTextsFilled(f.Scene.Hud, "the pause menu");
        var pause = f.Scene.Hud.pauseMenu!;
        // Compares the order as well as the words, so the label array must follow the buttons on
        // screen.
        Assert.Equal(["Resume", "Restart night", "Main menu"], pause.labels.Select(l => l.text));
        Assert.Equal("Paused", pause.title!.text);
    }

    [Fact]
    public void A_typing_subtitle_keeps_every_letter_where_the_whole_line_puts_it_and_its_band_fits_the_line()
    {
        using var f = new LevelSceneRunFixture(1);
        f.Host.Step();
        var panel = f.Scene.Hud.subtitlePanel!;
        var label = panel.uiText!;
        var entry = EntryManager.instance.GetAll<LocalizedStringEntry>().First(t => t.internalName == "txt_night1_sub1");
        UIChair.ShowSubtitle(entry, 0.15f);
        // Long enough for some letters to appear and too short for the whole line; the assertion
        // below makes sure typing is still going on.
        f.Host.RunSeconds(0.4f, Frame);
        var typing = Snapshot(label);
        Assert.True(panel.typing!.IsInProgress);
        // Taken in the middle of typing and compared with the size at the end, so a band that grew
        // with the letters would fail.
        var band = panel.GetComponent<RectTransform>()!.SizeDelta;
        f.Host.RunSeconds(4f, Frame);
        Assert.False(panel.typing.IsInProgress);
        var whole = Snapshot(label);

        // Equal counts mean that letters not yet revealed are already laid out and merely
        // transparent, which keeps the line from shifting as it types.
        Assert.Equal(whole.Count, typing.Count);
        var revealed = 0;
        for (var i = 0; i < whole.Count; i++)
        {
            Assert.Equal(whole[i].Char, typing[i].Char);
            Assert.Equal(whole[i].X, typing[i].X, 2);
            Assert.Equal(whole[i].Top, typing[i].Top, 2);
            revealed += typing[i].Color.A > 0f ? 1 : 0;
        }
        // At least 3 letters shown and at least 3 still hidden: a line of 40 glyphs needs 3 to 37.
        // Otherwise the comparison above would hold two finished lines against each other.
        Assert.InRange(revealed, 3, whole.Count - 3);
        Assert.Equal(band, panel.GetComponent<RectTransform>()!.SizeDelta);
        // The band holds the one line with its padding, no wider than the line.
        Assert.InRange(band.X - (2f * panel.padding.X), label.GetPreferredWidth(entry.English), label.GetPreferredWidth(entry.English) + 4f);
        // A second line of text plus the padding would go past this limit; at font size 20 the
        // band must stay below 50.
        Assert.True(band.Y < 2.5f * label.FontSize, "the band is taller than one line: " + band.Y);
    }

    /// <summary>
    /// Copies the glyphs into a new list, because the label's layout is used again as the typing
    /// goes on.
    /// </summary>
    private static List<GlyphInfo> Snapshot(Text label) => [.. label.Layout.Glyphs];

    [Fact]
    public void The_back_story_shows_each_of_its_voice_lines_as_its_subtitle()
    {
        using var f = new LevelSceneRunFixture(0);
        // Done before the story starts, since its voice lines are played from the registered
        // groups.
        ContentFiles.Sounds.RegisterAll();
        var player = new ScriptedPlayer(f.Host);
        var director = f.Scene.Typewriter!;
        Assert.True(player.WaitUntil(() => director.state == Step.TUTORIAL_STARTUP, 3f));
        // The story starts only after the player has walked to the typewriter, been called and
        // tapped it, so the steps must keep this order.
        Assert.True(player.WalkRoute(f.House.PlayerNodes["P_StudyTypewriter"]));
        Assert.True(player.WaitUntil(() => director.state == Step.CALLING_FOR_ATTENTION, 5f));
        Assert.True(player.Tap(f.House.Targets["TypewriterMaster"]));
        Assert.True(player.WaitUntil(() => director.state == Step.BACK_STORY, 5f));

        var texts = EntryManager.instance.GetAll<LocalizedStringEntry>().ToDictionary(t => t.internalName!);
        var panel = f.Scene.Hud.subtitlePanel!;
        foreach (var line in new[] { "txt_vo_tut_intro_1", "txt_vo_tut_intro_2", "txt_vo_tut_intro_3" })
        {
            // Compares the entry object itself, not its words. Each wait starts where the last one
            // ended, so the lines must also come in this order.
            Assert.True(player.WaitUntil(() => ReferenceEquals(panel.Shown, texts[line]), 12f), "the back story never showed " + line + "; it shows " + panel.Shown?.internalName);
            Assert.True(UIChair.IsSubtitleOn());
        }
        // The story has to end by itself after its last line.
        Assert.True(player.WaitUntil(() => director.state != Step.BACK_STORY, 12f));
    }

    [Fact]
    public void Every_voice_line_of_the_content_has_a_caption_that_says_its_subtitle()
    {
        using var f = new LevelSceneRunFixture(1);
        // Building the dictionary throws if a voice is listed twice, so each voice has a single
        // caption.
        var captions = f.Scene.Hud.voiceSubtitles.ToDictionary(v => v.voice, v => v.text.InternalName);
        // Goes from the content to the HUD only: a voice without a caption fails, an extra caption
        // doesn't.
        foreach (var (voice, text) in ContentSoundTests.Voices)
        {
            Assert.True(captions.TryGetValue(voice, out var name), voice + " has no caption");
            Assert.Equal(text, name);
        }
    }

    [Fact]
    public void The_map_draws_every_room_of_the_plan_on_its_floor_and_fills_the_players_room()
    {
        using var f = new LevelSceneRunFixture(1);
        Assert.True(f.Host.RunUntil(() => f.Level.state == Progression.State.INTRODUCTION, 600, Frame));
        var map = f.Scene.Hud.dialog1b!;
        var plan = f.House.Plan!;
        // Together with the search by name below, equal counts rule out rooms that are drawn but
        // not in the plan, as long as room names are unique.
        Assert.Equal(plan.rooms.Count, map.roomMaps.Length);
        foreach (var r in plan.rooms)
        {
            var drawn = Array.Find(map.roomMaps, m => m.room!.GameObject.Name == r.name);
            Assert.NotNull(drawn);
            // The area sits two levels below its floor's panel, so a Ground room must be found
            // under "Map_Ground".
            Assert.Equal("Map_" + r.floor, drawn.area!.Transform.Parent!.Parent!.GameObject.Name);
            // Drawn to the plan's proportions.
            var size = drawn.area.SizeDelta;
            // Compares width to height, not sizes, so the map's scale is free: a room of 6 by 4
            // has to be drawn at 1.5.
            Assert.Equal((r.max.X - r.min.X) / (r.max.Y - r.min.Y), size.X / size.Y, 2);
        }
        var here = PlayerNodeController.instance!.currentNode!.room;
        foreach (var m in map.roomMaps)
        {
            // One room alone, the one holding the player's current node, has the player's colour;
            // all the others must keep the plain one.
            Assert.Equal(ReferenceEquals(m.room, here) ? map.playerRoomColor : map.roomColor, m.fill!.Color);
        }
    }

    [Fact]
    public void The_pause_map_shows_the_page_carrying_gnome_in_the_room_it_walks()
    {
        using var f = new LevelSceneRunFixture(4);
        Assert.True(f.Host.RunUntil(() => f.Level.state == Progression.State.INTRODUCTION, 600, Frame));
        f.Level.Resume();
        var gnome = f.Scene.Monsters.First(m => m.IsBlueGnome());
        // Waits up to 90 × 60 = 5400 frames, or 90 s, until the gnome is active and stands on a
        // node that belongs to a room.
        Assert.True(f.Host.RunUntil(() => gnome.GameObject.ActiveInHierarchy && gnome.currentNode is { room: not null }, 90 * 60, Frame), "the blue gnome never came in");
        f.Level.PauseToggle();
        Assert.True(f.Host.RunUntil(() => f.Level.state == Progression.State.PAUSE, 60, Frame));
        var map = f.Scene.Hud.pauseMenu!;
        var marker = Array.Find(map.markerMappings, m => m.dropMonster == gnome)!.markerObject!;
        Assert.True(marker.ActiveInHierarchy, "the gnome's marker is hidden");
        // The room is read after the pause has begun, so it is where the gnome stands now and not
        // where it first came in.
        var room = Array.Find(map.roomMaps, r => r.room == gnome.currentNode!.room)!;
        // The marker is placed by making it a child of the room's area, so its parent tells which
        // room it shows.
        Assert.Same(room.area!.Transform, marker.Transform.Parent);
    }

    [Fact]
    public void Steady_frames_of_a_captioned_voice_line_allocate_nothing()
    {
        using var f = new LevelSceneRunFixture(0);
        ContentFiles.Sounds.RegisterAll();
        var panel = f.Scene.Hud.subtitlePanel!;
        // Waits for the tutorial's own first subtitle, so that the voice line below takes over a
        // panel that is already in use.
        Assert.True(f.Host.RunUntil(() => f.Scene.Typewriter!.state == Step.TUTORIAL_STARTUP && panel.Shown is not null, 300, Frame));
        HouseAudio.instance!.PlayVO("vo_tut_intro_1");
        // Typing must be over, because revealing letters is not the steady state that is measured.
        Assert.True(f.Host.RunUntil(() => panel.IsCaptioning && !panel.typing!.IsInProgress, 600, Frame), "the line was never captioned");
        // 40 frames of 1/120 s cover a third of a second, short enough to measure while the line
        // is still speaking.
        var quietest = Allocation.Quietest(() => f.Host.RunFrames(40, 1f / 120f));
        // Had the line ended, the zero would describe an idle panel.
        Assert.True(panel.IsCaptioning, "the line ended while it was measured");
        Assert.Equal(0, quietest);
    }
}
