/*
 * Plays the tutorial night through its director, a state machine that moves from the start through
 * the back story, the ink, the warning, hiding, the villain's visit and the later errands to
 * completion. DirectorFixture supplies the level, the targets and short voice lines, and Restart
 * begins the night. A test causes an event, such as a tap through Director.Trigger or a collected
 * item, and runs a frame so that the director can notice it. State, subtitle, playing voices and
 * the tracker's white and black lists then show which step is running. ToHiding and StandAtHide
 * bring the later tests to their starting point.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class TutorialDirectorTests
{
    /// <summary>
    /// No step runs between Restart and the first checks, so the lists and the subtitle belong to
    /// the start state itself. The tap then leads straight to the back story, without the calling
    /// state that moving would bring.
    /// </summary>
    [Fact]
    public void The_start_narrows_the_targets_and_a_tap_before_moving_skips_the_calling()
    {
        using var f = new DirectorFixture().Restart();

        Assert.Equal(GameTypewriter.State.TUTORIAL_STARTUP, f.State);
        Assert.Equal([f.TypewriterLoo, f.HallNode], f.Tracker.looWhiteList);
        Assert.Equal([f.BookDrawer, f.DoorLoo, f.Key, f.Page, f.Fireplace, f.InkDrawer], f.Tracker.looBlackList);
        Assert.False(f.BookDrawer.Enabled);
        Assert.False(f.InkDrawer.GetComponent<OutlineBlinger>()!.Enabled);
        Assert.Equal("footStepsSubtitleLoc", f.SubtitleField);

        f.Director.Trigger();
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.BACK_STORY, f.State);
        // The targets stay locked for the length of the back story, so the player cannot wander
        // into a later step while the voice is speaking.
        Assert.True(f.Tracker.lookyLoosLocked);
        Assert.False(f.TypewriterLoo.Enabled);
        Assert.Equal("backStorySubtitleLoc", f.SubtitleField);
    }

    /// <summary>
    /// Voices counts the lines playing now, not those played so far, which is why the number goes
    /// from 1 to 0 and back to 1 as the call ends and repeats.
    /// </summary>
    [Fact]
    public void Moving_first_calls_for_attention_until_the_typewriter_is_used()
    {
        using var f = new DirectorFixture().Restart();
        f.M.Controller.MoveToNode(f.M.PlayerNodes["PHall"]);
        f.Host.RunFrames(3);
        Assert.Equal(GameTypewriter.State.CALLING_FOR_ATTENTION, f.State);
        Assert.Equal("findTypewriterSubtitleLoc", f.SubtitleField);
        Assert.Equal(1, f.Voices("call"));

        // The call repeats after it ends and a pause of 3 s.
        f.Host.RunSeconds(DirectorFixture.LineSeconds + 0.1f);
        Assert.Equal(0, f.Voices("call"));
        f.Host.RunSeconds(3f);
        Assert.Equal(1, f.Voices("call"));

        f.Director.Trigger();
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.BACK_STORY, f.State);
        Assert.Equal(0, f.Voices("call"));
        // Five seconds is longer than the 3 s pause between calls, so a repeat still waiting from
        // before the tap would be heard here.
        f.Host.RunSeconds(5f);
        Assert.Equal(0, f.Voices("call"));
    }

    /// <summary>
    /// At 0.7 s the second of two lines is playing. After the pause the first must play again, and
    /// the step then takes two full line lengths, not just the rest that was left.
    /// </summary>
    [Fact]
    public void The_back_story_lasts_as_long_as_its_voice_list_and_a_pause_restarts_it_from_the_first_line()
    {
        using var f = new DirectorFixture().Restart();
        f.Director.Trigger();
        f.Host.Step();
        f.Host.RunSeconds(0.7f);
        Assert.Equal(GameTypewriter.State.BACK_STORY, f.State);
        Assert.Equal(1, f.Voices("vo_intro_2"));

        f.M.Progression.SetState(Progression.State.PAUSE);
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.PAUSED, f.State);
        Assert.Equal(0, f.Voices("vo_intro_2"));
        // Time spent paused must not move the story on, however long it lasts.
        f.Host.RunSeconds(5f);
        Assert.Equal(GameTypewriter.State.PAUSED, f.State);

        f.M.Progression.SetState(Progression.State.PLAY);
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.BACK_STORY, f.State);
        Assert.Equal(1, f.Voices("vo_intro_1"));
        Assert.Equal(0, f.Voices("vo_intro_2"));

        var took = f.RunUntil(GameTypewriter.State.WAIT_FOR_INK);
        Assert.InRange(took, 2 * DirectorFixture.LineSeconds - 0.1f, 2 * DirectorFixture.LineSeconds + 0.2f);
        Assert.False(f.Tracker.lookyLoosLocked);
        Assert.Equal([f.InkDrawer, f.Ink], f.Tracker.looWhiteList);
        Assert.DoesNotContain(f.InkDrawer, f.Tracker.looBlackList);
        // The ink drawer has to be offered to the tracker as well as taken off the black list, or
        // the player could not use it without coming near it anew.
        Assert.Contains(f.InkDrawer, f.Tracker.activeLoos);
        Assert.Equal("getInkSubtitleLoc", f.SubtitleField);
    }

    /// <summary>
    /// Collecting the ink opens the typewriter and closes the drawer at once, but a tap right
    /// afterwards is ignored. The same tap a second later moves on to the warning.
    /// </summary>
    [Fact]
    public void Waiting_for_the_ink_a_tap_counts_only_after_a_second_and_the_ink_frees_the_typewriter()
    {
        using var f = new DirectorFixture().Restart();
        f.Director.Trigger();
        f.Host.Step();
        f.RunUntil(GameTypewriter.State.WAIT_FOR_INK);

        f.Counter.CollectOne("ink", "C_Ink");
        f.Host.Step();
        Assert.Contains(f.TypewriterLoo, f.Tracker.looWhiteList);
        Assert.True(f.TypewriterLoo.Enabled);
        Assert.False(f.InkDrawer.Enabled);
        Assert.Equal("fixTypewriterSubtitleLoc", f.SubtitleField);

        f.Director.Trigger();
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.WAIT_FOR_INK, f.State);

        f.Host.RunSeconds(1f);
        f.Director.Trigger();
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.WARNING, f.State);
        Assert.True(f.Tracker.lookyLoosLocked);
        Assert.Equal([f.HallNode], f.Tracker.looWhiteList);
    }

    /// <summary>
    /// The list is emptied before Restart so that the step begins with it. One frame enters the
    /// back story and the next leaves it, so a step without voices neither hangs nor is skipped.
    /// </summary>
    [Fact]
    public void An_empty_voice_list_completes_its_step_at_once()
    {
        using var f = new DirectorFixture();
        f.Director.introductionVOList = [];
        f.Restart();
        f.Director.Trigger();
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.BACK_STORY, f.State);
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.WAIT_FOR_INK, f.State);
    }

    /// <summary>
    /// Dormancy switches the director off, so a restart has to enable it and return it to NONE.
    /// Only the frame after that puts the targets on the black list again.
    /// </summary>
    [Fact]
    public void On_another_night_the_director_is_dormant_and_hides_the_key()
    {
        using var f = new DirectorFixture();
        f.M.Progression.night = 1;
        f.Restart();
        // The fixture's first frame already left NONE for DORMANT; a restart on night 1 passes NONE again.
        f.Host.Step();

        Assert.Equal(GameTypewriter.State.DORMANT, f.State);
        Assert.False(f.Director.Enabled);
        Assert.Contains(f.TypewriterLoo, f.Tracker.looBlackList);
        Assert.Contains(f.Key, f.Tracker.looBlackList);
        Assert.Contains(f.InkDrawer, f.Tracker.looBlackList);
        Assert.False(f.Key.GameObject.ActiveSelf);

        // Every restart runs the dormant entry again.
        f.Restart();
        Assert.True(f.Director.Enabled);
        Assert.Equal(GameTypewriter.State.NONE, f.State);
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.DORMANT, f.State);
        Assert.Contains(f.Key, f.Tracker.looBlackList);
    }

    /// <summary>Plays the steps up to hiding: the back story, the ink, the warning.</summary>
    private static void ToHiding(DirectorFixture f)
    {
        f.Restart();
        f.Director.Trigger();
        f.Host.Step();
        f.RunUntil(GameTypewriter.State.WAIT_FOR_INK);
        f.Counter.CollectOne("ink", "C_Ink");
        // The wait gets past the first second, in which a tap on the typewriter would be ignored.
        f.Host.RunSeconds(1.1f);
        f.Director.Trigger();
        f.Host.Step();
        f.RunUntil(GameTypewriter.State.WAIT_UNTIL_PLAYER_HIDES);
    }

    /// <summary>
    /// Puts the player at the hiding place without a walk. Both nodes and the rig's position are
    /// set together, so the controller and the camera agree on where the player is. The director
    /// notices on the next frame.
    /// </summary>
    private static void StandAtHide(DirectorFixture f)
    {
        f.M.Controller.currentNode = f.Hide;
        f.M.Controller.lastNode = f.Hide;
        f.M.Rig.Transform.Position = f.Hide.Transform.Position;
    }

    [Fact]
    public void Leaving_the_hide_near_the_villain_makes_it_pounce_and_the_scare_returns_to_the_warning()
    {
        using var f = new DirectorFixture();
        ToHiding(f);
        Assert.Equal("goHideSubtitleLoc", f.SubtitleField);
        StandAtHide(f);
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.WENDLE_ENTRANCE, f.State);
        Assert.True(f.Wendle.GameObject.ActiveSelf);
        Assert.True(f.Wendle.iPuppet);
        Assert.Equal("peekyStickSubtitleLoc", f.SubtitleField);

        // The door is banged open after 2 s; the walk starts a second later.
        f.Host.RunSeconds(2.1f);
        Assert.True(f.M.KitchenDoor.open);

        // Not holding the stick: once the villain is within 3 m it stops being a puppet and pounces.
        var pounced = false;
        // Small steps catch the frame in which the villain stops being a puppet, before it gets
        // much further. The 10 s limit makes a villain that never pounces fail the test instead of
        // hanging it.
        for (var t = 0f; t < 10f && !pounced; t += 0.05f)
        {
            f.Host.Step(0.05f);
            pounced = !f.Wendle.iPuppet;
        }
        Assert.True(pounced);
        // The distance is read after the frame has moved the villain, so half a metre of slack is
        // allowed.
        Assert.True(Vector3.Distance(f.Wendle.Transform.Position, f.M.Rig.activeCamera!.Position) < GameTypewriter.PounceDistance + 0.5f);

        // The level reports the end of the scare on night 0.
        f.Director.iJumpScareRecover = true;
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.WARNING, f.State);
        // The scare puts the player back in the hall and clears the caught state, so the warning
        // can be played again from a clean position.
        Assert.Same(f.M.PlayerNodes["PHall"], f.M.Controller.currentNode);
        Assert.False(f.M.Player.IsCaught());
    }

    [Fact]
    public void Holding_the_stick_keeps_the_villain_a_puppet_and_each_change_switches_the_subtitle()
    {
        using var f = new DirectorFixture();
        ToHiding(f);
        StandAtHide(f);
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.WENDLE_ENTRANCE, f.State);

        var subtitles = new List<string>();
        // Notes a subtitle only when it differs from the last one, so the list holds changes and
        // not frames. The state is tested before each step and the subtitle read after it, so the
        // frame that enters the monologue is still recorded and adds the final empty entry.
        void Run(float seconds)
        {
            for (var t = 0f; t < seconds && f.State == GameTypewriter.State.WENDLE_ENTRANCE; t += 0.05f)
            {
                f.Host.Step(0.05f);
                if (subtitles.Count == 0 || subtitles[^1] != f.SubtitleField)
                {
                    subtitles.Add(f.SubtitleField);
                }
            }
        }

        f.Host.Input.PressMouse(0);
        // The walk begins about 3 s into the entrance, so 3.2 s of holding reaches just past its
        // first frame. The short release that follows must change the subtitle but be too brief
        // for the villain to get within reach.
        Run(3.2f);
        Assert.True(f.M.Rig.hiding);
        f.Host.Input.ReleaseMouse(0);
        Run(0.2f);
        f.Host.Input.PressMouse(0);
        Run(20f);
        Assert.Equal(GameTypewriter.State.WENDLE_MONOLOG, f.State);
        Assert.True(f.Wendle.iPuppet);
        // The entrance's own subtitle, then one at the walk's first frame and one at every change; the
        // monologue hides it.
        Assert.Equal(["peekyStickSubtitleLoc", "peekyHoldSubtitleLoc", "peekyStickSubtitleLoc", "peekyHoldSubtitleLoc", ""], subtitles);

        // The monologue: the villain reads, walks back, the door closes, and the release is asked for.
        f.RunUntil(GameTypewriter.State.WENDLE_MONOLOG);
        var waited = 0f;
        // The length of the reading and the walk back is not fixed here, so the loop waits for the
        // subtitle itself, for 20 s at most.
        while (f.SubtitleField != "releaseSubtitleLoc" && waited < 20f)
        {
            f.Host.Step(0.05f);
            waited += 0.05f;
        }
        Assert.Equal("releaseSubtitleLoc", f.SubtitleField);
        Assert.False(f.M.KitchenDoor.open);
        Assert.Equal(GameTypewriter.State.WENDLE_MONOLOG, f.State);
        f.Host.Input.ReleaseMouse(0);
        var took = f.RunUntil(GameTypewriter.State.GET_BOOK);
        // The monologue does not end with the release; about 3 s pass before the book step begins.
        Assert.InRange(took, 3f, 3.3f);
        Assert.False(f.Wendle.GameObject.ActiveSelf);
        Assert.Contains(f.TypewriterLoo, f.Tracker.looBlackList);
        Assert.Equal([f.BookDrawer, f.Book, f.HallNode], f.Tracker.looWhiteList);
    }

    [Fact]
    public void The_later_steps_follow_the_book_page_light_key_and_door_and_complete_into_night_one()
    {
        using var f = new DirectorFixture();
        // Completing the tutorial writes the next level to the settings, so a store in memory
        // takes the place of the usual one before anything is played.
        Settings.Store = new MemorySettingsStore();
        ToHiding(f);
        // Straight to the book step: the entrance and monologue have their own tests.
        f.Director.state = GameTypewriter.State.WENDLE_MONOLOG;
        f.Director.iDone = true;
        // The director acts on the finished flag in this frame, and entering the book step sets up
        // its own subtitle and targets. From here on, one event and one frame make one step.
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.GET_BOOK, f.State);
        Assert.Equal("findBookSubtitleLoc", f.SubtitleField);

        f.Counter.CollectOne("book", "C_Book");
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.GET_PAGE, f.State);
        Assert.Equal([f.Page, f.Fireplace, f.HallNode], f.Tracker.looWhiteList);
        Assert.DoesNotContain(f.Page, f.Tracker.looBlackList);

        f.Counter.CollectOne("page", "C_TutorialPage");
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.TURN_ON_LIGHT, f.State);
        Assert.Equal([f.Closet, f.HallNode], f.Tracker.looWhiteList);
        Assert.Equal(1, f.Voices("vo_key"));

        // The light step watches the room and not a tap: switching on the kitchen light is enough
        // to move on to the key.
        f.M.Kitchen.SetLight(true, false);
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.FIND_KEY, f.State);
        Assert.DoesNotContain(f.Key, f.Tracker.looBlackList);

        f.Counter.CollectOne("study key", "C_StudyKey");
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.GET_OUT, f.State);
        Assert.Equal([f.Key, f.HallNode, f.DoorLoo], f.Tracker.looWhiteList);
        Assert.DoesNotContain(f.DoorLoo, f.Tracker.looBlackList);

        // Unlocking the door for the player completes the tutorial; the door need not be opened or
        // walked through.
        f.M.KitchenDoor.playerLocked = false;
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.COMPLETE, f.State);
        Assert.Empty(f.Tracker.looWhiteList);
        // The default passed is 0, so reading 1 shows that the level was really written.
        Assert.Equal(1, Settings.GetInt("CurrentLevel", 0));
        // The cast holds only while the analytics sink in use is the capturing one; with another
        // sink this line would throw.
        Assert.Contains(((CapturingAnalyticsSink)Analytics.Sink).Events, e => e.Name == "TutorialComplete");
        // The level restarts for night 1; once it plays the director is dormant.
        Assert.True(f.M.Progression.iReset || f.M.Progression.night == 1);
        // Clears the pending inputs before play is set, so that the reset just asked for does not
        // act on the frames that follow.
        f.M.Progression.ClearInputs();
        f.M.Progression.SetState(Progression.State.PLAY);
        f.Host.RunFrames(3);
        Assert.Equal(GameTypewriter.State.DORMANT, f.State);
    }

    /// <summary>
    /// A pause arrives after the villain has begun to move but before it has read. On resuming, the
    /// state must be the monologue again, and the line must still be heard.
    /// </summary>
    [Fact]
    public void A_pause_during_the_monologue_starts_it_over_and_it_still_ends_once()
    {
        using var f = new DirectorFixture();
        ToHiding(f);
        StandAtHide(f);
        // The stick shows once the player stands at the hiding place; the press begins on it.
        f.Host.Step();
        f.Host.Input.PressMouse(0);
        f.RunUntil(GameTypewriter.State.WENDLE_MONOLOG, 20f);
        // The villain is on its way to the books.
        f.Host.RunSeconds(0.3f);

        f.M.Progression.SetState(Progression.State.PAUSE);
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.PAUSED, f.State);
        f.M.Progression.SetState(Progression.State.PLAY);
        f.Host.Step();
        Assert.Equal(GameTypewriter.State.WENDLE_MONOLOG, f.State);

        // The pause let go of the stick. The monologue runs from its start: the villain reads its line.
        f.Host.Input.ReleaseMouse(0);
        var read = false;
        for (var t = 0f; t < 20f && f.State == GameTypewriter.State.WENDLE_MONOLOG; t += 0.05f)
        {
            f.Host.Step(0.05f);
            // The reading lasts only part of the loop, so the flag gathers over the frames whether
            // the line was ever playing.
            read |= f.Voices("vo_mono") > 0;
        }
        Assert.True(read);
        Assert.Equal(GameTypewriter.State.GET_BOOK, f.State);
        Assert.False(f.Wendle.GameObject.ActiveSelf);
        // If anything from the interrupted first run were still waiting, it could end the
        // monologue a second time. Ten more seconds with the state and the white list unchanged
        // rule that out.
        f.Host.RunSeconds(10f);
        Assert.Equal(GameTypewriter.State.GET_BOOK, f.State);
        Assert.Equal([f.BookDrawer, f.Book, f.HallNode], f.Tracker.looWhiteList);
    }
}
