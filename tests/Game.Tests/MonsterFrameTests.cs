/*
 * Guards the frame loop against garbage: with six monsters patrolling while a noise is made before
 * each step, steady frames must allocate nothing. A long first run warms the scene up and records
 * the states and nodes seen, then a second run is measured.
 */
using Velta.Bench;
using Velta.Engine;
using Velta.Game.Monsters;
using S = Velta.Game.Monsters.Monster.State;

namespace Velta.Game.Tests;

public class MonsterFrameTests
{
    [Fact]
    public void Six_monsters_patrolling_looking_and_listening_allocate_nothing_in_steady_frames()
    {
        using var host = new HeadlessHost();
        try
        {
            var booth = MonsterFrameScene.Build();
            host.Step();
            MonsterFrameScene.SpawnMonsters();
            var states = new HashSet<S>();
            var nodes = new HashSet<MonsterNode>();
            // The sets can allocate as they grow, so they are filled here, outside the measured
            // run.
            for (var i = 0; i < 1500; i++)
            {
                MonsterFrameScene.Noise(booth);
                host.Step();
                foreach (var m in Monster.monsters)
                {
                    states.Add(m.state);
                    nodes.Add(m.lastNode!);
                }
            }

            var allocated = Allocation.Quietest(() =>
            {
                for (var i = 0; i < 1000; i++)
                {
                    MonsterFrameScene.Noise(booth);
                    host.Step();
                }
            });

            Assert.Equal(0, allocated);
            // The frames did what the figure claims: everyone patrols, nobody hunts, the noise went unanswered.
            Assert.Subset(new HashSet<S> { S.None, S.Idle, S.Patrol, S.PatrolTurn }, states);
            Assert.True(nodes.Count > 30, $"only {nodes.Count} nodes visited");
            // An unanswered noise leaves its loudness here, which shows that nobody responded.
            Assert.Equal(3f, Monster.summonVolume);
            Assert.Equal(0, host.Log!.Count(LogLevel.Error));
        }
        finally
        {
            // The monster list is static, so it is emptied even when an assertion fails.
            Monster.DestroyList();
        }
    }
}
