/*
 * Checks the rules by which a level moves between its states: start, introduction, first room,
 * play, pause, pounce, scare, capture and victory. Each test builds a NightFixture, whose callback
 * can prepare nights, events and objects before the first frame, then raises a request on the
 * level and steps the host so that the state can change. Results are read from the state, the
 * night's clock and events, the stored settings, the analytics sink and the error log. Tap and
 * AfterLevelProbe help with timing inside and across frames.
 */
using Velta.Engine;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using S = Velta.Game.Nights.Progression.State;

namespace Velta.Game.Tests;

public sealed class ProgressionRulesTests
{
    [Fact]
    public void Night_zero_goes_straight_to_play_even_with_an_introduction_text()
    {
        using var f = new NightFixture(0, f => f.Night.introTextRef = NightFixture.SomeText);
        var seen = new List<S>();
        // Single steps, each recorded, show that no introduction slips in between START and PLAY.
        for (var i = 0; i < 3; i++)
        {
            f.Host.Step();
            seen.Add(f.State);
        }
        Assert.Equal([S.START, S.PLAY, S.PLAY], seen);
        // NightsStarted goes with the introduction, so a night that skips it sends none.
        Assert.DoesNotContain("NightsStarted", f.AnalyticsNames());
        Assert.Same(f.Night, f.Level.activeNight);
        Assert.Same(f["P_Hall"], f.Controller.currentNode);
    }

    [Theory]
    [InlineData(false, S.PLAY)]
    [InlineData(true, S.INTRODUCTION)]
    public void Night_one_counts_the_tutorial_page_once(bool introduction, S reached)
    {
        using var f = new NightFixture(1, f =>
        {
            if (introduction)
            {
                f.Night.introTextRef = NightFixture.SomeText;
            }
        });
        f.Host.Step();
        // The start resets the counts, then counts the page won in the tutorial; the introduction adds none.
        Assert.Equal(1, f.Collections.GetNumCollected("page"));
        f.Host.RunFrames(3);
        Assert.Equal(reached, f.State);
        Assert.Equal(1, f.Collections.GetNumCollected("page"));
    }

    [Fact]
    public void Each_introduction_counts_the_nights_start_and_sends_the_count_before_it()
    {
        using var f = new NightFixture(3, f => f.Night.introTextRef = NightFixture.SomeText);
        // Starts from 4: the first introduction sends 4 and stores 5, the one after the retry
        // sends 5 and stores 6.
        Settings.SetInt("Night_3_StartedCount", 4);
        f.RunUntil(S.INTRODUCTION);
        f.Level.RetryButton();
        // The level still shows the first introduction here. Waiting for START makes sure the next
        // wait finds a new one.
        f.RunUntil(S.START);
        f.RunUntil(S.INTRODUCTION);

        // Assert.Single also checks that each event carries exactly one key and value.
        var starts = f.Sink.Events.Where(e => e.Name == "NightsStarted").Select(e => Assert.Single(e.Data)).ToList();
        Assert.Equal([new("Night_3_StartedCount", 4), new("Night_3_StartedCount", 5)], starts);
        Assert.Equal(6, Settings.GetInt("Night_3_StartedCount"));
    }

    [Fact]
    public void The_introduction_closes_on_a_release_but_not_while_assets_are_freed()
    {
        using var f = new NightFixture(2, f => f.Night.introTextRef = NightFixture.SomeText);
        f.RunUntil(S.INTRODUCTION);
        f.Host.RunFrames(3);
        Assert.False(f.Level.freeing);
        // Game time stands still during the introduction, which is why the night's clock is still
        // 0 when it closes.
        Assert.Equal(0f, Progression.GetDeltaTime());

        // A long release of unused assets holds the introduction against taps.
        f.Level.freeing = true;
        // With freeing set, a complete press and release must leave the state alone.
        Tap(f);
        Assert.Equal(S.INTRODUCTION, f.State);
        // The dialog's button (or the options button) still closes it.
        f.Level.Resume();
        f.Host.Step();
        Assert.Equal(S.FIRST_ROOM, f.State);
        Assert.Equal(0f, f.Night.timeOfNight);
    }

    [Fact]
    public void A_tap_closes_the_introduction_once_the_release_is_done()
    {
        using var f = new NightFixture(2, f => f.Night.introTextRef = NightFixture.SomeText);
        f.RunUntil(S.INTRODUCTION);
        // Seven seconds pass in the introduction, and none of them may appear in the night's clock
        // after the tap.
        f.Host.RunSeconds(7f);
        Tap(f);
        Assert.Equal(S.FIRST_ROOM, f.State);
        Assert.Equal(0f, f.Night.timeOfNight, 3);
    }

    [Theory]
    [InlineData(S.FIRST_ROOM)]
    [InlineData(S.PLAY)]
    public void Pause_and_resume_return_to_the_state_the_pause_left(S left)
    {
        using var f = new NightFixture(2, f => f.Night.introTextRef = NightFixture.SomeText);
        f.RunUntil(S.INTRODUCTION);
        f.Level.Resume();
        f.RunUntil(S.FIRST_ROOM);
        if (left == S.PLAY)
        {
            // Going to another room ends FIRST_ROOM, which is how the test gets to PLAY.
            f.Teleport("P_Parlor");
            f.Host.Step();
            Assert.Equal(S.PLAY, f.State);
        }
        f.Level.PauseToggle();
        f.Host.Step();
        Assert.Equal(S.PAUSE, f.State);
        // Read once the pause has begun, so the two seconds that follow must add exactly nothing.
        var clock = f.Night.timeOfNight;
        f.Host.RunSeconds(2f);
        Assert.Equal(clock, f.Night.timeOfNight);
        // The same call asks for a pause while playing and for a resume while paused. The level
        // must remember which state it left, because the resume returns there and not to a fixed
        // state.
        f.Level.PauseToggle();
        f.Host.Step();
        Assert.Equal(left, f.State);
    }

    [Fact]
    public void Night_five_ignores_the_pause_request()
    {
        using var f = new NightFixture(5);
        f.RunUntil(S.PLAY);
        f.Level.Pause();
        f.Host.Step();
        // The back key asks for a pause too, so night five has to refuse both ways.
        f.Level.DoBackButtonLogic();
        f.Host.Step();
        Assert.Equal(S.PLAY, f.State);
    }

    [Fact]
    public void A_pounce_then_the_scare_restarts_at_the_rooms_safe_node_keeping_pages_clock_and_events()
    {
        GameObject a = null!, b = null!, c = null!;
        using var f = new NightFixture(2, f =>
        {
            a = f.Mark("A");
            b = f.Mark("B");
            c = f.Mark("C");
            // Two actions, the second held back by its 100. When the player is caught, A has fired
            // and B is waiting, so the event is half done.
            f.Night.nightEvents.Add(NightFixture.Event("Half", [], NightFixture.Enable(a), NightFixture.Enable(b, 100f)));
            f.Night.nightEvents.Add(NightFixture.Event("Done", [], NightFixture.Enable(c)));
        });
        f.RunUntil(S.PLAY);
        f.Teleport("P_Parlor");
        f.Collections.CollectOne("page", "PG_1");
        f.Host.RunSeconds(3f);
        f.Zombie.Spawn(f.ParlorSpawn, false);
        // Kept to show that the restart goes on from this time of the night and not from zero.
        var clock = f.Night.timeOfNight;

        f.Level.Pounce();
        f.Host.Step();
        Assert.Equal(S.MONSTER_POUNCE, f.State);
        // The pounce holds its state for as long as no scare camera has been named; JumpScare
        // below names one.
        f.Host.RunFrames(30);
        Assert.Equal(S.MONSTER_POUNCE, f.State);

        var cam = f.Zombie.inYourFaceCamera!;
        f.Level.JumpScare(cam, Monster.Type.Zombie);
        f.Host.Step();
        Assert.Equal(S.JUMP_SCARE, f.State);
        Assert.True(cam.GameObject.ActiveSelf);
        // The scare swaps the live zombie for its own camera, so both must not be active together.
        Assert.False(f.Zombie.GameObject.ActiveSelf);
        f.RunUntil(S.PLAY);

        Assert.Same(f["P_Safe"], f.Controller.currentNode);
        Assert.Equal(1, f.Collections.GetNumCollected("page"));
        Assert.Equal(clock, f.Night.timeOfNight, 3);
        // Index 1 means the first action is not fired again and the second is still to come.
        Assert.Equal(1, f.Night.nightEvents[0].currentIndex);
        Assert.False(b.ActiveSelf);
        Assert.True(f.Night.nightEvents[1].allActionsFired);
        Assert.False(cam.GameObject.ActiveSelf);
        // The camera must be let go, or the next pounce would find one already waiting.
        Assert.Null(f.Level.scareCam);
        Assert.Equal(1, f.Level.nightDeaths);
        // The killer has been reported by now and is cleared, so a later death cannot be put down
        // to it.
        Assert.Equal(Monster.Type.None, f.Level.killedByMonsterType);
        Assert.Contains("Zombie_2", f.AnalyticsNames());
        Assert.Contains("PlayerDeaths_2", f.AnalyticsNames());
    }

    [Fact]
    public void The_restart_brings_back_what_one_off_events_had_in_play_and_nothing_else()
    {
        GameObject later = null!, gate = null!;
        using var f = new NightFixture(2, f =>
        {
            later = f.Mark("Later");
            gate = f.Mark("Gate");
            gate.SetActive(true);
            var patrol = new NightAction { type = NightAction.Type.MONSTER_SPAWN_AI_PATROL, monster = Monster.Type.Zombie, obj = f.ParlorSpawn.GameObject, num = 60f };
            // Half fired when the player is caught: the second action waits.
            f.Night.nightEvents.Add(NightFixture.Event("Zombie", [], patrol, NightFixture.Enable(later, 100f)));
            var villain = new NightAction { type = NightAction.Type.MONSTER_SPAWN_AI_PATROL, monster = Monster.Type.Wendle, obj = f.HallSpawn.GameObject, num = 60f };
            f.Night.nightEvents.Add(NightFixture.Event("Villain", [], villain));
            var dog = new NightAction { type = NightAction.Type.MONSTER_SPAWN_AI_PATROL, monster = Monster.Type.Dog, obj = f.HallSpawn.GameObject, num = 60f };
            // This event holds while the gate is active and no dog is spawned, because not turns
            // the second condition round. It would therefore bring the dog back by itself.
            var repeating = NightFixture.Event("Dog", [new NightCondition { type = NightCondition.NightConditionType.OBJECT_ACTIVE, triggerObject = gate }, new NightCondition { type = NightCondition.NightConditionType.MONSTER_SPAWNED, monster = Monster.Type.Dog, not = true }], dog);
            repeating.repeats = true;
            f.Night.nightEvents.Add(repeating);
        });
        f.RunUntil(S.PLAY);
        f.Host.Step();
        Assert.True(f.Zombie.IsSpawned && f.Wendle.IsSpawned && f.Dog.IsSpawned);
        // The villain leaves by its own rules before the scare; the dog's event will not bring it again.
        f.Wendle.Restart();
        // Closing the gate stops the dog's event from holding. A dog seen after the scare could
        // then have come just from the restart, which must not bring it.
        gate.SetActive(false);

        f.Level.Pounce();
        f.Host.Step();
        f.Level.JumpScare(f.Zombie.inYourFaceCamera!, Monster.Type.Zombie);
        // The zombie is removed by hand, so its later presence shows that the restart spawned it
        // again.
        f.Zombie.Restart();
        f.RunUntil(S.RESTART_WITH_SAVED_PROGRESS);
        // The monsters are still gone when this state is reached; the zombie comes back after it.
        Assert.False(f.Zombie.IsSpawned || f.Dog.IsSpawned || f.Wendle.IsSpawned);
        f.RunUntil(S.PLAY);
        f.Host.RunFrames(3);

        Assert.True(f.Zombie.IsSpawned, "the zombie the player was caught by did not come back");
        Assert.Same(f.ParlorSpawn, f.Zombie.currentNode);
        // The start node and the patrol time come from the spawn action again, so the zombie
        // resumes with the 60 that the action carries.
        Assert.Equal(60f, f.Zombie.maxPatrolTime);
        Assert.False(f.Wendle.IsSpawned, "the villain had left before the scare");
        Assert.False(f.Dog.IsSpawned, "a repeating event's monster comes on that event's terms");
        // The half-fired event goes on where it stopped.
        var zombieEvent = f.Night.nightEvents[0];
        Assert.Equal(1, zombieEvent.currentIndex);
        // The spawn action stays marked as done even though its monster was spawned a second time;
        // a cleared mark would let the event fire it again.
        Assert.True(zombieEvent.actions[0].complete && zombieEvent.actions[0].started);
        Assert.False(zombieEvent.actions[1].started || later.ActiveSelf);
    }

    [Fact]
    public void On_night_zero_a_scare_returns_to_play_and_the_next_pounce_waits_for_its_own_camera()
    {
        using var f = new NightFixture(0, f => new GameObject("Typewriter").AddComponent<GameTypewriter>());
        f.RunUntil(S.PLAY);
        // The director takes its one-frame input up in the frame the level raises it.
        var recovered = false;
        // The input is up for one frame, so the probe reads it right after the level's step and
        // the |= keeps what it saw.
        new GameObject("Reader").AddComponent<AfterLevelProbe>().OnUpdate = () => recovered |= GameTypewriter.instance!.iJumpScareRecover;
        var clock = f.Night.timeOfNight;
        f.Level.Pounce();
        // Raised before any frame has run, so the pounce finds its camera already named.
        f.Level.JumpScare(f.Wendle.inYourFaceCamera!, Monster.Type.Wendle);
        f.RunUntil(S.JUMP_SCARE);
        f.RunUntil(S.PLAY);
        Assert.True(recovered);
        Assert.Null(f.Level.scareCam);
        // The scare on night zero puts the player back at the hall node, where the night began.
        Assert.Same(f["P_Hall"], f.Controller.currentNode);

        f.Level.Pounce();
        // No camera has been named for this second pounce. One left over from the first scare
        // would start a scare within these frames.
        f.Host.RunFrames(20);
        Assert.Equal(S.MONSTER_POUNCE, f.State);
        f.Level.JumpScare(f.Zombie.inYourFaceCamera!, Monster.Type.Zombie);
        f.Host.Step();
        Assert.Equal(S.JUMP_SCARE, f.State);
        // The clock may have run on since it was read; it must just not have gone back.
        Assert.True(f.Night.timeOfNight >= clock);
    }

    /// <summary>
    /// The transition that competes with a pounce in the same frame.
    /// </summary>
    public enum SameFrame
    {
        Pause,
        FirstRoomExit,
        Victory,
    }

    [Theory]
    [InlineData(SameFrame.Pause)]
    [InlineData(SameFrame.FirstRoomExit)]
    [InlineData(SameFrame.Victory)]
    public void A_pounce_raised_with_a_transition_that_wins_stays_raised_until_play_takes_it(SameFrame with)
    {
        using var f = new NightFixture(2, f => f.Night.introTextRef = NightFixture.SomeText, 3);
        f.RunUntil(S.INTRODUCTION);
        f.Level.Resume();
        f.RunUntil(S.FIRST_ROOM);

        // The pounce and the other request are both raised before one single step, so the level
        // has to choose between them.
        f.Level.Pounce();
        var expected = with switch
        {
            SameFrame.Pause => S.PAUSE,
            SameFrame.FirstRoomExit => S.PLAY,
            _ => S.VICTORY,
        };
        switch (with)
        {
            case SameFrame.Pause:
                f.Level.Pause();
                break;
            case SameFrame.FirstRoomExit:
                f.Teleport("P_Parlor");
                break;
            default:
                f.Level.Win();
                break;
        }
        f.Host.Step();
        Assert.Equal(expected, f.State);

        if (with == SameFrame.Victory)
        {
            // The next night's start clears it: no scare carries over into a new night.
            f.Level.WinScreenComplete();
            f.RunUntil(S.START, 400, 0.05f);
            f.RunUntil(S.PLAY);
            f.Host.RunFrames(3);
            Assert.Equal(S.PLAY, f.State);
            Assert.Equal(3, f.Level.night);
            // Pounce raises this flag. It must be down here, or the new night would open with a
            // scare nobody caused.
            Assert.False(f.Level.iJumpScare);
            return;
        }
        if (with == SameFrame.Pause)
        {
            // The pounce waits through the whole pause, and the resume goes to FIRST_ROOM first.
            // Just the frame after that may take it.
            f.Host.RunFrames(5);
            Assert.Equal(S.PAUSE, f.State);
            f.Level.Resume();
            f.Host.Step();
            Assert.Equal(S.FIRST_ROOM, f.State);
        }
        // In the pause and the first room cases the level is now in FIRST_ROOM or PLAY, so this
        // frame takes the waiting pounce and lowers its flag.
        f.Host.Step();
        Assert.Equal(S.MONSTER_POUNCE, f.State);
        Assert.False(f.Level.iJumpScare);
    }

    // night, continue pressed at (s; -1 none), the victory still stands at, it has ended by, what follows
    [Theory]
    [InlineData(1, -1f, 99.5f, 101f, S.START)]
    [InlineData(4, 10f, 12.8f, 13.3f, S.START)]
    [InlineData(5, -1f, 1.8f, 2.3f, S.START)]
    [InlineData(6, -1f, 1.8f, 2.3f, S.NONE)]
    public void Victory_timings(int night, float continueAt, float standsAt, float endedBy, S next)
    {
        // The night after this one is added as well, so that the level has somewhere to go.
        using var f = new NightFixture(night, null, night + 1);
        f.RunUntil(S.PLAY);
        f.Level.Win();
        f.Host.Step(0.1f);
        Assert.Equal(S.VICTORY, f.State);
        Assert.True(Progression.paused);
        // Counts from the end of the frame that entered VICTORY, in steps of 0.1 s.
        var t = 0f;
        var ended = float.NaN;
        // Stops at the change of state, or half a second past the limit. In the second case ended
        // is still NaN, which fails the range check below.
        while (t < endedBy + 0.5f && float.IsNaN(ended))
        {
            // t is a sum of float steps and may miss 10 by a little. Half a step of tolerance
            // picks one frame, so the button is pressed once.
            if (continueAt >= 0f && Math.Abs(t - continueAt) < 0.05f)
            {
                f.Level.WinScreenComplete();
            }
            f.Host.Step(0.1f);
            t += 0.1f;
            if (f.State != S.VICTORY)
            {
                ended = t;
            }
        }
        // Night 4 with the button pressed at 10 must end between 12.8 and 13.3, about three
        // seconds after the press. Night 1 without a press stands for about a hundred seconds,
        // nights 5 and 6 for about two.
        Assert.InRange(ended, standsAt, endedBy);
        Assert.Equal(next, f.State);
        if (next == S.NONE)
        {
            // The last night hands the level to the menu and no night 7 is started.
            Assert.Equal(0, Settings.GetInt("CurrentLevel", -1));
            f.Host.RunFrames(10);
            Assert.Equal(S.NONE, f.State);
            Assert.True(f.Level.HandedOver);
            Assert.DoesNotContain(f.Errors(), e => e.StartsWith("no night for", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(night + 1, f.Level.night);
            Assert.Equal(night + 1, Settings.GetInt("CurrentLevel"));
        }
    }

    [Fact]
    public void Every_night_start_sets_the_villains_gate_to_the_page_goal_and_clears_the_captures()
    {
        InventoryGate gate = null!;
        using var f = new NightFixture(2, f =>
        {
            f.Night.pagesToWin = 4;
            gate = new GameObject("WendleLoo").AddComponent<InventoryGate>();
            f.Wendle.gate = gate;
        });
        f.RunUntil(S.PLAY);
        Assert.Equal(4, gate.numThingsRequired);

        // Both values are spoiled by hand, so that just a new start can put the goal back to 4 and
        // empty the captures.
        gate.numThingsRequired = 1;
        f.Night.monstersCaptured.Add(Monster.Type.Zombie);
        f.Level.RetryButton();
        // Checked as soon as START is reached, so the reset has to be part of the start itself.
        f.RunUntil(S.START);
        Assert.Equal(4, gate.numThingsRequired);
        Assert.Empty(f.Night.monstersCaptured);
        Assert.Equal(0f, f.Night.timeOfNight);
    }

    [Fact]
    public void Capturing_the_villain_plays_the_capture_then_wins()
    {
        using var f = new NightFixture(2);
        f.RunUntil(S.PLAY);
        // A second monster is in play, to show that a capture clears the others away as well.
        f.Zombie.Spawn(f.HallSpawn, false);
        f.Level.CaptureMonster(f.Wendle);
        f.Host.Step();
        Assert.Equal(S.CAPTURING, f.State);
        Assert.False(f.Zombie.GameObject.ActiveSelf);
        f.Host.RunFrames(10);
        // CAPTURING lasts until this flag is set; the ten frames before it do not end it.
        f.Level.victoryAnimationComplete = true;
        f.Host.Step();
        Assert.Equal(S.VICTORY, f.State);
    }

    // night, furthest before, analytics sent, then furthest stored
    [Theory]
    [InlineData(0, 0, "TutorialComplete", 1)]
    [InlineData(1, 0, "ChapterOneComplete|ChapterOneDeathsTotal", 2)]
    [InlineData(3, 3, "ChapterThreeComplete|ChapterThreeDeathsTotal", 4)]
    [InlineData(2, 3, "", 3)]
    [InlineData(6, 6, "ChapterSixComplete|ChapterSixDeathsTotal", 6)]
    public void Advancing_the_night_stores_progress_and_reports_a_chapter_only_the_first_time(int night, int furthest, string events, int furthestAfter)
    {
        using var f = new NightFixture(night, null, night + 1);
        f.RunUntil(S.PLAY);
        // Written once the night is in play, so nothing done while starting it can replace the
        // value under test.
        Settings.SetInt("FurthestLevel", furthest);
        f.Level.nightDeaths = 2;
        // Starting the night may already have sent events. Skipping that many leaves just those of
        // AdvanceNight.
        var before = f.Sink.Events.Count;

        f.Level.AdvanceNight();

        var sent = f.Sink.Events.Skip(before).ToList();
        // A chapter is reported when the night is not below the furthest one: night 3 with
        // furthest 3 is, night 2 with furthest 3 is not.
        Assert.Equal(events.Length == 0 ? [] : events.Split('|'), sent.Select(e => e.Name));
        if (sent.Count > 0)
        {
            var complete = sent[0].Data.ToDictionary(p => p.Key, p => p.Value);
            Assert.Equal(night, complete["current"]);
            // The event carries the furthest night from before the advance: 3 for night 3,
            // although 4 is stored by the end.
            Assert.Equal(furthest, complete["furthest"]);
        }
        // Night 0 sends its completion alone, so there is no deaths event to look at in that row.
        if (sent.Count > 1)
        {
            Assert.Equal(new KeyValuePair<string, object>("Deaths", 2), Assert.Single(sent[1].Data));
        }
        Assert.Equal(0, f.Level.nightDeaths);
        // Night 6 has no successor and stores 0, while the furthest night stays at 6.
        Assert.Equal(night == 6 ? 0 : night + 1, Settings.GetInt("CurrentLevel", -1));
        Assert.Equal(furthestAfter, Settings.GetInt("FurthestLevel"));
    }

    [Theory]
    [InlineData(S.NONE, "pause")]
    [InlineData(S.INTRODUCTION, "pause")]
    [InlineData(S.FIRST_ROOM, "pause")]
    [InlineData(S.PLAY, "pause")]
    [InlineData(S.MONSTER_POUNCE, "pause")]
    [InlineData(S.JUMP_SCARE, "pause")]
    [InlineData(S.START, "pause")]
    [InlineData(S.CAPTURING, "pause")]
    [InlineData(S.PAUSE, "menu")]
    [InlineData(S.VICTORY, "menu")]
    [InlineData(S.CUE_RESTART_WITH_SAVED_PROGRESS, "logged menu")]
    [InlineData(S.RESTART_WITH_SAVED_PROGRESS, "logged menu")]
    public void The_back_key_pauses_play_and_leaves_from_the_pause_or_the_victory(S state, string action)
    {
        using var f = new NightFixture(2, null, 3);
        f.RunUntil(S.PLAY);
        // Clears what the start logged, so an error found below was caused by the back key.
        f.Host.Log!.Clear();
        // The state is set directly and no frame follows. The test therefore reads the bare
        // request flag, before the level could act on it or drop it.
        f.Level.state = state;
        f.Level.lastFrameState = state;

        f.Level.DoBackButtonLogic();

        Assert.Equal(action == "pause", f.Level.iPause);
        Assert.Equal(action != "pause", f.Level.HandedOver);
        var logged = f.Errors().Any(e => e.EndsWith("DoBackButtonLogic(): going to main menu, action for state not defined: " + state, StringComparison.Ordinal));
        // The two restart states have no action of their own: they log the state's name and then
        // leave for the menu.
        Assert.Equal(action == "logged menu", logged);
    }

    [Fact]
    public void Leaving_from_the_pause_does_not_resume_and_nothing_steps_afterwards()
    {
        using var f = new NightFixture(2);
        f.RunUntil(S.PLAY);
        f.Level.Pause();
        f.Host.Step();
        f.Level.BackToMainMenu();
        // Comes after the handover to the menu, so neither this request nor the pause may change
        // the state any more.
        f.Level.RetryButton();
        f.Host.RunFrames(5);
        Assert.Equal(S.PAUSE, f.State);
        Assert.True(f.Level.HandedOver);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(-4, 0)]
    [InlineData(99, 6)]
    public void The_stored_night_is_read_at_wake_within_the_nights_there_are(int stored, int played)
    {
        using var f = new NightFixture(0, f =>
        {
            // The fixture itself asks for night 0, so a played night of 3 or 6 must come from this
            // stored value. Out of range values go to the nearer end: -4 becomes 0 and 99 becomes
            // 6.
            Settings.SetInt("CurrentLevel", stored);
            new GameObject("Menu").AddComponent<LevelLogic>();
        }, 3, 6);
        f.Host.Step();
        Assert.Equal(played, f.Level.night);
        Assert.Same(f.Nights[played], f.Level.activeNight);
        // The chosen night's object has to be switched on too, not just referenced by the level.
        Assert.True(f.Nights[played].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_level_without_the_night_it_should_play_logs_it_and_goes_back_to_the_menu()
    {
        // The fixture holds night 0 and nothing else, so night 4 cannot be found.
        using var f = new NightFixture(0, f => f.Level.night = 4);
        f.Host.RunFrames(5);
        Assert.Contains("[Level] no night for 4", f.Errors());
        Assert.True(f.Level.HandedOver);
        // Five frames have run but the error stands in the log once, so the level stops looking
        // after the first failure.
        Assert.Single(f.Errors(), e => e.Contains("no night for", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, S.PLAY)]
    [InlineData(true, S.CAPTURING)]
    public void The_capture_cheat_works_only_in_developer_mode(bool developer, S reached)
    {
        using var f = new NightFixture(2);
        f.RunUntil(S.PLAY);
        DeveloperMode.Force(developer);
        // All three keys go down before the next frame, so the level sees them held together.
        f.Host.Input.Press(KeyCode.W);
        f.Host.Input.Press(KeyCode.I);
        f.Host.Input.Press(KeyCode.N);
        f.Host.RunFrames(3);
        Assert.Equal(reached, f.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_spawn_keys_work_only_in_developer_mode(bool developer)
    {
        using var f = new NightFixture(2);
        f.RunUntil(S.PLAY);
        DeveloperMode.Force(developer);
        f.Host.Input.Press(KeyCode.Alpha1);
        f.Host.Step();
        // The digit and the letter go down in successive frames, and the digit is not released in
        // between.
        f.Host.Input.Press(KeyCode.Z);
        f.Host.Step();
        Assert.Equal(developer, f.Zombie.GameObject.ActiveSelf);
        // The spawned zombie must also be hunting, not just standing in the house.
        Assert.Equal(developer, f.Zombie.iHunt);
    }

    [Fact]
    public void The_debug_panel_hides_itself_outside_developer_mode_and_quits_to_the_menu_inside_it()
    {
        using (var f = new NightFixture(2))
        {
            // Developer mode is not forced in this half, so it relies on the mode being off in a
            // new fixture.
            var panel = new GameObject("Debug").AddComponent<ProgressionDebug>();
            f.Host.Step();
            Assert.False(panel.GameObject.ActiveSelf);
        }
        using (var f = new NightFixture(2))
        {
            DeveloperMode.Force(true);
            var options = f.Mark("Options");
            var panel = new GameObject("Debug").AddComponent<ProgressionDebug>();
            panel.panel_options = options;
            f.RunUntil(S.PLAY);
            Assert.True(panel.GameObject.ActiveSelf);
            panel.ToggleOptions();
            Assert.True(options.ActiveSelf);
            ProgressionDebug.Quit();
            Assert.True(f.Level.HandedOver);
            // Quitting also empties the static list of monsters, which would otherwise outlast
            // this level.
            Assert.Empty(Monster.monsters);
        }
    }

    /// <summary>
    /// A tap takes two frames, one that sees the button down and one that sees it released, because
    /// the introduction closes on the release.
    /// </summary>
    private static void Tap(NightFixture f)
    {
        f.Host.Input.PressMouse(0);
        f.Host.Step();
        f.Host.Input.ReleaseMouse(0);
        f.Host.Step();
    }
}

/// <summary>Runs a callback in its per-frame step right after the level controller's.</summary>
[ExecutionOrder(Progression.ExecutionOrderValue + 1)]
internal sealed class AfterLevelProbe : Behaviour
{
    /// <summary>
    /// Assigned after AddComponent; a step that runs while it is null does nothing.
    /// </summary>
    public Action? OnUpdate;

    protected override void Update() => OnUpdate?.Invoke();
}
