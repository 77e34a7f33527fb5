/*
 * Holds the game to zero heap allocation per frame while night events wait in PLAY. The setup
 * callback fills the night with events whose conditions cannot all come true during the run,
 * warm-up frames follow, and then the allocation of 1000 further frames is measured. All the
 * events would enable the same mark, so that single object shows whether one has fired.
 */
using Velta.Engine;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using K = Velta.Game.Nights.NightCondition.NightConditionType;

namespace Velta.Game.Tests;

public sealed class NightAllocationTests
{
    [Fact]
    public void Steady_play_frames_evaluating_a_nights_events_allocate_nothing()
    {
        GameObject mark = null!;
        using var f = new NightFixture(2, f =>
        {
            mark = f.Mark("Mark");
            var night = f.Night;
            for (var i = 0; i < 10; i++)
            {
                night.nightEvents.Add(NightFixture.Event("Idle" + i,
                [
                    new NightCondition { type = K.PLAYER_IN_ROOM, room = f.Hall },
                    new NightCondition { type = K.COLLECTED_ATLEAST_THIS_MANY_OF_TYPE, s = "page", num = 1 },
                    new NightCondition { type = K.OBJECT_SEEN, triggerObject = mark, f = 1f },
                    new NightCondition { type = K.TIME_IN_NIGHT, time = 1e6f },
                ], NightFixture.Enable(mark)));
            }
            night.nightEvents.Add(NightFixture.Event("Random", [new NightCondition { type = K.RANDOM_TIME, time = 1e6f }], NightFixture.Enable(mark)));
            night.nightEvents.Add(NightFixture.Event("Summon", [new NightCondition { type = K.SOUND_SUMMON_TRIGGER, f = 3f }], NightFixture.Enable(mark)));
            night.nightEvents.Add(NightFixture.Event("Spawned", [new NightCondition { type = K.MONSTER_SPAWNED, monster = Monster.Type.Zombie }], NightFixture.Enable(mark)));
        });
        f.RunUntil(Progression.State.PLAY);
        // With one page collected the count condition holds, so evaluation goes on to OBJECT_SEEN
        // instead of ending at the second condition.
        f.Collections.CollectOne("page", "PG_1");
        f.Host.RunFrames(300);

        var allocated = Allocation.Quietest(() => f.Host.RunFrames(1000));

        Assert.Equal(0, allocated);
        Assert.Equal(Progression.State.PLAY, f.State);
        // A mark still inactive proves that the events were pending throughout.
        Assert.False(mark.ActiveSelf);
    }
}
