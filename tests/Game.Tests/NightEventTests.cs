/*
 * Runs a night's event list in a headless game and checks when events trigger, when their actions
 * fire and when they count as done. Each test adds its events in the NightFixture callback, which
 * runs before the level is activated, then runs to PLAY and steps the host by hand. Results are
 * mostly read from marks, objects that start inactive and that actions switch on or off. Some
 * tests also write the static Monster.summonVolume, which the fixture's constructor sets back to
 * zero.
 */
using Velta.Engine;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class NightEventTests
{
    /// <summary>
    /// Ties an event to an object the test can switch itself, which puts the moment of triggering
    /// in the test's hands.
    /// </summary>
    private static NightCondition Active(GameObject target, bool not = false) =>
        new() { type = NightCondition.NightConditionType.OBJECT_ACTIVE, triggerObject = target, not = not };

    [Fact]
    public void Delays_zero_zero_two_fire_two_at_once_and_the_third_two_seconds_of_game_time_later()
    {
        GameObject a = null!, b = null!, c = null!;
        using var f = new NightFixture(2, f =>
        {
            a = f.Mark("A");
            b = f.Mark("B");
            c = f.Mark("C");
            // Each delay counts from the action before it, so 0, 0 and 2 put A and B in one step
            // and C two seconds behind them.
            f.Night.nightEvents.Add(NightFixture.Event("Three", [], NightFixture.Enable(a), NightFixture.Enable(b), NightFixture.Enable(c, 2f)));
        });
        f.RunUntil(Progression.State.PLAY);
        f.Host.Step(0.1f);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.False(c.ActiveSelf);

        // While the level is paused no delay elapses.
        f.Level.Pause();
        // Pause is followed by one step before the state is read, and so is Resume below.
        f.Host.Step(0.1f);
        Assert.Equal(Progression.State.PAUSE, f.State);
        // Five seconds is well past C's two, so a delay that kept running during the pause would
        // show here.
        f.Host.RunSeconds(5f, 0.1f);
        Assert.False(c.ActiveSelf);
        f.Level.Resume();
        f.Host.Step(0.1f);
        Assert.Equal(Progression.State.PLAY, f.State);

        // The three single steps above add at most 0.3 s, so C has waited nominally 1.95 s at most
        // here. The next 0.4 s brings it to at least 2.05 s even if none of those steps counted.
        f.Host.RunSeconds(1.65f, 0.1f);
        Assert.False(c.ActiveSelf);
        f.Host.RunSeconds(0.4f, 0.1f);
        Assert.True(c.ActiveSelf);
        var e = f.Night.nightEvents[0];
        Assert.True(e.allActionsFired);
        // A finished event drops triggered and keeps allActionsFired, the reverse of what an event
        // without actions shows further down.
        Assert.False(e.triggered);
    }

    [Fact]
    public void A_walk_holds_the_actions_behind_it_and_the_next_delay_counts_from_the_arrival()
    {
        GameObject after = null!;
        NightAction walk = null!;
        using var f = new NightFixture(2, f =>
        {
            after = f.Mark("After");
            HouseFixture.Link(f.HallSpawn, f.ParlorSpawn, patrol: true);
            // Equal speeds keep the length of the walk the same whichever of the two the monster
            // moves at.
            f.Wendle.runSpeed = 4f;
            f.Wendle.walkSpeed = 4f;
            // The fixture leaves Wendle despawned, so the puppet spawn has to come first to put it
            // on the Hall node the walk starts from.
            var puppet = new NightAction { type = NightAction.Type.MONSTER_SPAWN_PUPPET, monster = Monster.Type.Wendle, obj = f.HallSpawn.GameObject };
            walk = new NightAction { type = NightAction.Type.MOSTER_WALK, monster = Monster.Type.Wendle, obj = f.ParlorSpawn.GameObject };
            f.Night.nightEvents.Add(NightFixture.Event("Walk", [], puppet, walk, NightFixture.Enable(after, 1f)));
        });
        f.RunUntil(Progression.State.PLAY);
        f.Host.Step(0.05f);
        Assert.True(walk.started);
        Assert.False(walk.complete);
        // The monster holds the very action object of the event, which is how its arrival can
        // complete the walk the event is waiting on.
        Assert.Same(walk, f.Wendle.currentEvent);

        var t = 0f;
        // The 30 s limit turns a walk that never arrives into a failed assertion instead of an
        // endless loop. Checking the mark on every step catches a delay counted from the start of
        // the walk.
        while (!walk.complete && t < 30f)
        {
            f.Host.Step(0.05f);
            t += 0.05f;
            Assert.False(after.ActiveSelf);
        }
        // The monster marked its walk complete on arrival; the next delay counts from there.
        Assert.True(walk.complete, "the walk did not arrive");
        Assert.Same(f.ParlorSpawn, f.Wendle.currentNode);
        // 0.9 s after arrival is short of the 1 s delay, and the further 0.2 s passes it at 1.1 s.
        f.Host.RunSeconds(0.9f, 0.05f);
        Assert.False(after.ActiveSelf);
        f.Host.RunSeconds(0.2f, 0.05f);
        Assert.True(after.ActiveSelf);
    }

    [Fact]
    public void A_repeating_event_fires_again_from_its_first_action_while_a_plain_one_stays_done()
    {
        GameObject again = null!, once = null!;
        using var f = new NightFixture(2, f =>
        {
            again = f.Mark("Again");
            once = f.Mark("Once");
            // Marks start inactive, so both are switched on here to make the conditions hold from
            // the first evaluation.
            again.SetActive(true);
            once.SetActive(true);
            var repeating = NightFixture.Event("Repeat", [Active(again)], NightFixture.Disable(again));
            repeating.repeats = true;
            f.Night.nightEvents.Add(repeating);
            f.Night.nightEvents.Add(NightFixture.Event("Once", [Active(once)], NightFixture.Disable(once)));
        });
        f.RunUntil(Progression.State.PLAY);
        f.Host.Step();
        Assert.False(again.ActiveSelf);
        Assert.False(once.ActiveSelf);

        // Switching both marks on makes both conditions true again, yet only the repeating event
        // acts. Three rounds show that it is ready again after every firing, not just the first.
        for (var i = 0; i < 3; i++)
        {
            again.SetActive(true);
            once.SetActive(true);
            f.Host.Step();
            Assert.False(again.ActiveSelf);
            Assert.True(once.ActiveSelf);
        }
    }

    [Fact]
    public void Events_without_conditions_trigger_at_once_and_events_without_actions_never_complete()
    {
        GameObject mark = null!;
        using var f = new NightFixture(2, f =>
        {
            mark = f.Mark("Mark");
            // Standing ahead of Free, this event also shows that one which never completes does
            // not hold up those behind it.
            f.Night.nightEvents.Add(NightFixture.Event("Empty", []));
            f.Night.nightEvents.Add(NightFixture.Event("Free", [], NightFixture.Enable(mark)));
        });
        f.RunUntil(Progression.State.PLAY);
        f.Host.Step();
        Assert.True(mark.ActiveSelf);
        var empty = f.Night.nightEvents[0];
        f.Host.RunFrames(5);
        Assert.True(empty.triggered);
        Assert.False(empty.allActionsFired);
    }

    [Fact]
    public void A_spawn_without_a_spawn_point_is_fired_again_every_evaluation_until_one_frees_up()
    {
        GameObject after = null!;
        NightAction hunter = null!;
        using var f = new NightFixture(2, f =>
        {
            after = f.Mark("After");
            // These are the only two monster nodes in the fixture's house, so closing both leaves
            // the hunter nowhere to appear.
            f.HallSpawn.notSpawnNode = true;
            f.ParlorSpawn.notSpawnNode = true;
            hunter = new NightAction { type = NightAction.Type.MONSTER_SPAWN_AI_HUNTER_FAR, monster = Monster.Type.Zombie, num = 30f };
            f.Night.nightEvents.Add(NightFixture.Event("Hunter", [], hunter, NightFixture.Enable(after)));
        });
        f.RunUntil(Progression.State.PLAY);
        f.Host.RunFrames(10);
        // The failed spawn stays unstarted and the event does not move past it, which is why the
        // mark behind it remains off.
        Assert.False(hunter.started || hunter.complete);
        Assert.False(f.Zombie.GameObject.ActiveSelf);
        Assert.False(after.ActiveSelf);

        f.ParlorSpawn.notSpawnNode = false;
        // One step is enough for the retry to succeed and for the action behind it, with no delay,
        // to fire as well.
        f.Host.Step();
        Assert.True(f.Zombie.GameObject.ActiveSelf);
        Assert.Same(f.ParlorSpawn, f.Zombie.currentNode);
        Assert.True(f.Zombie.iHunt);
        Assert.Equal(30f, f.Zombie.maxPatrolTime);
        Assert.True(after.ActiveSelf);
    }

    [Fact]
    public void A_noise_no_monster_heard_is_seen_by_exactly_one_evaluation()
    {
        GameObject mark = null!;
        using var f = new NightFixture(2, f =>
        {
            mark = f.Mark("Mark");
            var summon = NightFixture.Event("Summon", [new NightCondition { type = NightCondition.NightConditionType.SOUND_SUMMON_TRIGGER, f = 3f }], NightFixture.Enable(mark));
            summon.repeats = true;
            f.Night.nightEvents.Add(summon);
        });
        f.RunUntil(Progression.State.PLAY);
        f.Host.Step();
        var fired = 0;
        for (var i = 0; i < 6; i++)
        {
            // Noises come before steps 1 and 4 of 0 to 5. A volume that outlived its evaluation
            // would fire the repeating event again in steps 2 and 5 and push the count past 2.
            if (i is 1 or 4)
            {
                Monster.summonVolume = 0.3f;
            }
            f.Host.Step();
            if (mark.ActiveSelf)
            {
                fired++;
                // Switching the mark off lets the next firing be counted separately.
                mark.SetActive(false);
            }
        }
        Assert.Equal(2, fired);
        Assert.Equal(0f, Monster.summonVolume);
    }

    [Fact]
    public void A_noise_no_monster_heard_before_the_night_began_summons_nothing_in_it()
    {
        GameObject mark = null!;
        // The level starts in night 1, and the trailing 2 also creates the night whose event must
        // stay silent.
        using var f = new NightFixture(1, f =>
        {
            mark = f.Mark("Mark");
            f.Nights[2].nightEvents.Add(NightFixture.Event("Summon", [new NightCondition { type = NightCondition.NightConditionType.SOUND_SUMMON_TRIGGER, f = 1f }], NightFixture.Enable(mark)));
        }, 2);
        f.RunUntil(Progression.State.PLAY);
        f.Level.Win();
        f.RunUntil(Progression.State.VICTORY);
        // A noise in the won night, where no event listens; then the next night begins (placing the player there
        // is a noise too, which no monster is in play to hear).
        Monster.summonVolume = 0.4f;
        f.Level.WinScreenComplete();
        // Waits for the number as well as PLAY, so the frames that follow are evaluated by night 2
        // and its listening event.
        Assert.True(f.Host.RunUntil(() => f.Level.night == 2 && f.Level.state == Progression.State.PLAY, 600));
        f.Host.RunFrames(5);

        Assert.False(mark.ActiveSelf, "night 2 heard a noise made before it began");
    }
}
