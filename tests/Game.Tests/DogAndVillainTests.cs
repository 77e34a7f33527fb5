using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using S = Velta.Game.Monsters.Monster.State;

namespace Velta.Game.Tests;

/// <summary>The dog and the villain playing through the cast fixture house on the game clock.</summary>
public class DogAndVillainTests
{
    [Fact]
    public void The_dog_closes_in_node_by_node_barks_summons_a_hunter_and_retreats_when_it_arrives()
    {
        using var c = new CastFixture();
        var f = c.F;
        f.PlacePlayer("PHall", new Vector3(1f, 0f, -1f));
        // The hunter registers first so that it, not the dog, answers the bark; it waits upstairs.
        var zombie = c.AddMonster(Monster.Type.Zombie, "Zombie");
        zombie.idleTime = 1000f;
        zombie.Spawn(f.Nodes["U2"], false);
        // The player has made a move, so its idle time runs.
        typeof(PlayerNodeController).GetProperty("numMoves")!.SetValue(f.Controller, 1);
        var dog = c.AddMonster(Monster.Type.Dog, "Dog");
        dog.pounceRange = 4f;
        dog.Spawn(f.Nodes["K2"], false);

        var states = new List<S>();
        var idledAt = new List<string>();
        Monster? summonedAtBark = null;
        Assert.True(f.RunUntil(dog, () =>
        {
            if (dog.state == S.Idle && states[^1] == S.Idle && (states.Count < 2 || states[^2] != S.Idle) && idledAt.Count < states.Count(x => x == S.Idle))
            {
                idledAt.Add(c.NearestNode(dog.Transform.Position));
            }
            if (dog.state == S.Bark && dog.summoned is not null)
            {
                summonedAtBark ??= dog.summoned;
            }
            return dog.state == S.Retreat;
        }, states, 60f));

        // It stopped at the kitchen's inner node before it went on into the hall.
        Assert.Equal(["K1"], idledAt);
        Assert.Equal([S.None, S.Alerted, S.GotoRoom, S.Idle, S.GotoRoom, S.GoIntoRoom], states[..6]);
        Assert.Equal([S.Bark, S.Retreat], states[^2..]);
        // The bark summoned the hunter upstairs, and the dog backed off once it stood in the hall.
        Assert.Same(zombie, summonedAtBark);
        Assert.Same(f.Hall, zombie.currentNode!.room);
    }

    [Theory]
    [InlineData(true, S.Freeze)]
    [InlineData(false, S.Found)]
    public void The_villain_freezes_when_fully_seen_in_a_lit_room_and_takes_the_player_in_a_dark_one(bool lit, S expected)
    {
        using var c = new CastFixture();
        var f = c.F;
        f.Hall.SetLight(lit, true);
        var wendle = c.AddMonster(Monster.Type.Wendle, "Wendle");
        wendle.Spawn(f.Nodes["H1"], false);
        // Facing the player at PHall, 3.6 m away: seen, and within its 4 m reach.
        wendle.pounceRange = 4f;
        wendle.Transform.Rotation = MathX.LookRotation(f.PlayerNodes["PHall"].Transform.Position - wendle.Transform.Position);
        c.LookAt("PHall", wendle.Transform.Position + new Vector3(0f, 0.8f, 0f));
        wendle.idleTime = 1000f;

        var states = new List<S>();
        Assert.True(f.RunUntil(wendle, () => wendle.state is S.Freeze or S.Found, states, 5f));
        Assert.Equal(expected, wendle.state);
    }

    [Fact]
    public void The_villain_with_every_page_held_flees_taunts_from_afar_and_comes_back_after_unwatched_time()
    {
        using var c = new CastFixture();
        var f = c.F;
        f.Hall.SetLight(true, true);
        c.Collection.CollectOne("page", "p1");
        Assert.True(Progression.IsAllPagesCollected());
        var wendle = c.AddMonster(Monster.Type.Wendle, "Wendle");
        wendle.Spawn(f.Nodes["H2"], false);
        c.LookAt("PHall", wendle.Transform.Position + new Vector3(0f, 0.8f, 0f));

        var states = new List<S>();
        Assert.True(f.RunUntil(wendle, () => wendle.state == S.Retreat, states, 3f));
        // Running away, then at a node more than 5 m off it taunts; the player looks away and it returns.
        Assert.True(f.RunUntil(wendle, () => wendle.state == S.Taunt, states, 10f));
        Assert.True(wendle.flatDistanceToPlayer > 5f);
        c.LookAt("PHall", f.PlayerNodes["PHall"].Transform.Position + new Vector3(-5f, 1.6f, 5f));
        var lastTauntTime = 0f;
        Assert.True(f.RunUntil(wendle, () =>
        {
            if (wendle.state == S.Taunt)
            {
                lastTauntTime = wendle.stateTimer;
            }
            return wendle.state is S.GotoRoom or S.GotoFloor;
        }, states, 5f));
        Assert.Equal(S.Taunt, wendle.lastState);
        // Comes back in the first frame after 1.4 s unwatched at its node.
        Assert.InRange(lastTauntTime, 1.4f - 0.05f, 1.4f);
    }
}
