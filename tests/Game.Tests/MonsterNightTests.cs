/*
 * Runs whole monster behaviours on the game clock: patrol, hunt, retreat, turning back and the
 * robots' watch. Each test places the player, spawns a monster and lets RunUntil step frames until
 * a condition holds or the time limit passes; the result tells which, and the states passed
 * through are collected. Some conditions double as probes that sample values in mid-run. The
 * static someMonsterPouncing flag matters across monsters, because a pounce is held back while it
 * is set.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Monsters;
using S = Velta.Game.Monsters.Monster.State;

namespace Velta.Game.Tests;

/// <summary>Monsters playing through the fixture house frame by frame on the game clock.</summary>
public class MonsterNightTests
{
    [Fact]
    public void A_zombie_patrols_leg_by_leg_and_opens_a_closed_door_after_its_wait()
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PAttic", MathX.Left);
        // This patrol turns into the kitchen at H3, through the closed door.
        var h3 = f.Nodes["H3"];
        // h3 must lead on to the kitchen, so the patrol flag moves from the P0 edge to the K1
        // edge.
        h3.connected.Find(e => e.destinationNode == f.Nodes["P0"])!.patrol = false;
        h3.connected.Find(e => e.destinationNode == f.Nodes["K1"])!.patrol = true;
        // Checks the set-up first: if this edge did not cross the kitchen door, the wait below
        // would prove nothing.
        Assert.Same(f.KitchenDoor, h3.GetDoorBetweenThisAnd(f.Nodes["K1"]));
        f.KitchenDoor.open = false;

        var m = f.AddMonster(Monster.Type.Zombie);
        m.Spawn(f.Nodes["H1"], false);
        var arrivals = new List<string>();
        var states = new List<S>();
        var doorOpenedAfter = -1f;
        Assert.True(f.RunUntil(m, () =>
        {
            // The condition runs repeatedly while the zombie stands idle, so a name is added only
            // when it differs from the last one stored.
            if (m.state == S.Idle && (arrivals.Count == 0 || arrivals[^1] != m.lastNode!.Name))
            {
                arrivals.Add(m.lastNode!.Name);
            }
            // Captures the state timer the first time the door is seen open; a negative value
            // means it has not opened yet.
            if (doorOpenedAfter < 0f && f.KitchenDoor.open)
            {
                doorOpenedAfter = m.stateTimer;
            }
            return m.lastNode == f.Nodes["K1"] && m.state == S.Idle;
        }, states, 40f));

        Assert.Equal(["H1", "H2", "H3", "K1"], arrivals);
        Assert.Equal([S.None, S.Idle, S.Patrol, S.Idle, S.Patrol, S.Idle, S.Patrol, S.Idle], states);
        // The door opened while the zombie stood at H3, once it had waited longer than its 3 s.
        Assert.InRange(doorOpenedAfter, 3f, 3.2f);
        // A squared distance under 0.1 puts the zombie within about 0.32 units of the node.
        Assert.True(Vector3.DistanceSquared(m.Transform.Position, f.Nodes["K1"].Transform.Position) < 0.1f);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_zombie_hears_the_player_hunts_up_the_stairs_finds_and_pounces()
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PAttic", MathX.Left);
        var m = f.AddMonster(Monster.Type.Zombie);
        m.Spawn(f.Nodes["H1"], false);
        // Five frames of 0.05 s take the zombie from None to Idle, so the sound reaches it at
        // rest.
        f.Host.RunFrames(5, 0.05f);
        Assert.Equal(S.Idle, m.state);

        // A prop the player moved in the attic (loudness 3).
        Assert.Same(m, Monster.RespondToSound(f.PlayerNodes["PAttic"].Transform, 3f));
        // The sound alone has fixed both goals, before another frame runs: the node to seek near
        // the player and the portal node to cross by.
        Assert.Same(f.Nodes["U3"], m.seekNode);
        Assert.Same(f.Nodes["P0"], m.portalNode);

        var states = new List<S>();
        var pounceSeen = false;
        Assert.True(f.RunUntil(m, () =>
        {
            // scareCam is set by the end of the run, so these checks have to be made on the first
            // frame that shows PouncePrep.
            if (m.state == S.PouncePrep && !pounceSeen)
            {
                pounceSeen = true;
                // The pounce reaches the level before the scare camera does.
                Assert.True(f.Progression.iJumpScare);
                Assert.Null(f.Progression.scareCam);
                Assert.True(f.Player.caught);
                Assert.Same(m.Transform, f.Player.catcher);
                Assert.True(Monster.someMonsterPouncing);
            }
            return !m.GameObject.ActiveSelf;
        }, states, 30f));

        Assert.Equal(S.Alerted, states[0]);
        // Skipping to GotoFloor leaves open what comes before it. From there the crossing must
        // follow without a gap, and it ends in Alerted because the hunt starts afresh on the new
        // floor.
        Assert.Equal(
            [S.GotoFloor, S.WaitAtPortalHunting, S.PortalHopHunting, S.Alerted],
            states.SkipWhile(s => s != S.GotoFloor).Take(4));
        Assert.Contains(S.Found, states);
        Assert.Equal([S.Found, S.PouncePrep, S.JumpScare], states.TakeLast(3));
        Assert.Same(f.ScareCam, f.Progression.scareCam);
        Assert.Equal(Monster.Type.Zombie, f.Progression.killedByMonsterType);
        // The flag is static, so it has to be down again once this monster has finished, or it
        // would hold back the next pounce.
        Assert.False(Monster.someMonsterPouncing);
        Assert.True(m.timeOfLastDespawn > 0f);
        f.AssertNoErrors();
        // The hop put it exactly on the arrival node, on the upper floor.
        Assert.Equal(4f, m.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_hunter_that_cannot_find_a_hiding_player_retreats_and_despawns_once_unseen_for_its_patrol_time()
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PKitchen", MathX.Right);
        var m = f.AddMonster(Monster.Type.Zombie);
        m.Spawn(f.Nodes["H1"], false);
        // Set before the first frame, iHunt turns the first decision from Idle into Alerted, which
        // the check on states[1] confirms.
        m.iHunt = true;
        m.maxPatrolTime = 1f;

        var states = new List<S>();
        var closedBehind = false;
        Assert.True(f.RunUntil(m, () =>
        {
            // The door need not be shut for the whole retreat, so |= keeps the fact once it has
            // been seen.
            closedBehind |= m.state == S.Retreat && !f.KitchenDoor.open;
            return !m.GameObject.ActiveSelf;
        }, states, 40f));

        Assert.Equal(S.Alerted, states[1]);
        Assert.Contains(S.Seek, states);
        Assert.DoesNotContain(S.Found, states);
        Assert.Equal(S.Retreat, states[^1]);
        Assert.True(closedBehind);
        Assert.Same(f.Hall, m.lastNode!.room);
        Assert.False(f.Player.caught);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_monster_between_two_nodes_turns_back_when_the_hunt_lies_behind_it()
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PAttic", MathX.Left);
        var m = f.AddMonster(Monster.Type.Zombie);
        m.Spawn(f.Nodes["H1"], false);
        var states = new List<S>();
        Assert.True(f.RunUntil(m, () => m.state == S.Patrol && m.Transform.Position.X > 1.5f, states, 10f));
        Assert.Same(f.Nodes["H2"], m.currentNode);

        // The player is now heard in the hall, nearest to H1, behind the zombie.
        f.PlacePlayer("PHall", MathX.Forward);
        Assert.Same(m, Monster.RespondToSound(f.PlayerNodes["PHall"].Transform, 3f));
        // Alerted has to last more than 1.3 s before the hunt moves on, and the 3 s limit leaves
        // room for that.
        Assert.True(f.RunUntil(m, () => m.state == S.GotoRoom, states, 3f));
        // The two nodes have swapped roles: H1 is now the goal, and H2 counts as the last node
        // although the zombie was still on its way there.
        Assert.Same(f.Nodes["H1"], m.currentNode);
        Assert.Same(f.Nodes["H2"], m.lastNode);
        var x = m.Transform.Position.X;
        f.Host.RunFrames(5, 0.05f);
        Assert.True(m.Transform.Position.X < x);
    }

    [Fact]
    public void A_robot_stands_seeking_and_pounces_when_it_sees_the_player_in_range()
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PAttic", MathX.Left);
        f.Nodes["U3"].Transform.Rotation = MathX.LookRotation(MathX.Right);
        var m = f.AddMonster(Monster.Type.Robot1);
        // A new transform starts with the identity rotation, so a different local rotation later
        // proves that the robot turned it.
        m.spinHead = new GameObject("Spin").Transform;
        m.spinHead.SetParent(m.Transform, worldPositionStays: false);
        // Raised before the spawn, the flag keeps the robot in Seek although the player is in view
        // and in range. Lowering it further down is the only change made before the pounce.
        Monster.someMonsterPouncing = true;
        m.Spawn(f.Nodes["U3"], false);

        var states = new List<S>();
        Assert.False(f.RunUntil(m, () => m.state == S.PouncePrep, states, 1f));
        Assert.Equal(S.Seek, m.state);
        Assert.NotEqual(Quaternion.Identity, m.spinHead.LocalRotation);

        Monster.someMonsterPouncing = false;
        Assert.True(f.RunUntil(m, () => !m.GameObject.ActiveSelf, states, 1f));
        Assert.Equal([S.PouncePrep, S.JumpScare], states.TakeLast(2));
        Assert.Equal(Monster.Type.Robot1, f.Progression.killedByMonsterType);
    }

    [Fact]
    public void A_robot_out_of_range_keeps_seeking()
    {
        using var f = new MonsterFixture();
        f.PlacePlayer("PAttic", MathX.Left);
        var m = f.AddMonster(Monster.Type.Robot2);
        m.Spawn(f.Nodes["U1"], false);
        var states = new List<S>();
        // RunUntil has to time out here: for two seconds no state other than None or Seek may
        // appear.
        Assert.False(f.RunUntil(m, () => m.state != S.Seek && m.state != S.None, states, 2f));
        Assert.False(f.Player.caught);
    }
}
