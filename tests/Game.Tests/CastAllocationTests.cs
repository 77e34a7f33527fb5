using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Tests;

/// <summary>Steady frames of the cast with their sound loops, animation events and shadows allocate nothing.</summary>
public class CastAllocationTests
{
    [Fact]
    public void A_patrolling_voiced_shadowed_cast_allocates_nothing_per_frame()
    {
        using var c = new CastFixture();
        var f = c.F;
        // The groups are not registered: starting a voice is the mixer's allocation, not the frame's.
        new GameObject("Audio").AddComponent<AudioPackage>();
        f.Hall.SetLight(true, true);
        f.PlacePlayer("PAttic", MathX.Left);
        var monsters = new List<Monster>();
        foreach (var (type, node) in new[] { (Monster.Type.Zombie, "H1"), (Monster.Type.GnomeBlue1, "H3"), (Monster.Type.GnomeYellow1, "K1") })
        {
            var m = c.AddMonster(type, type.ToString());
            var sounds = m.GameObject.AddComponent<MonsterSounds>();
            sounds.patrolSoundGroup = "walk";
            sounds.timeBetweenPatrolSounds = 0.3f;
            m.GameObject.AddComponent<AnimEvents>().footstep = "step";
            m.GameObject.AddComponent<MonsterShadower>();
            m.idleTime = 0.2f;
            m.Spawn(f.Nodes[node], false);
            monsters.Add(m);
        }
        f.Host.RunFrames(100, 0.05f);
        var bytes = Allocation.Quietest(() => f.Host.RunFrames(40, 0.05f));
        Assert.All(monsters, m => Assert.True(m.IsSpawned));
        Assert.Equal(0, bytes);
    }
}
