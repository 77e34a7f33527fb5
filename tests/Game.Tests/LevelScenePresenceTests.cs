using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;
using K = Velta.Game.Nights.NightCondition.NightConditionType;

namespace Velta.Game.Tests;

/// <summary>The presence conditions as the night reads them in the gameplay scene the game builds, the player walking by taps.</summary>
public sealed class LevelScenePresenceTests
{
    /// <summary>
    /// Each arrival and departure holds for exactly one evaluation of the night's events. Each condition sits in a
    /// repeating event of its own before one that never holds, whose timer then grows only in the evaluations
    /// where the presence condition held.
    /// </summary>
    [Fact]
    public void A_walk_to_another_room_and_up_the_stairs_is_seen_once_for_each_arrival_and_departure()
    {
        using var scene = new LevelSceneRunFixture(2);
        var player = new ScriptedPlayer(scene.Host);
        var level = scene.Level;
        Assert.True(player.CloseIntroduction(level), "the introduction did not open and close; level " + level.state);
        // Unseen by the night's monsters while it walks (developer mode: a held Space blinds them).
        Settings.SetInt(DeveloperMode.SettingKey, 1);
        player.Input.Press(KeyCode.Space);

        var start = PlayerNodeController.instance!.currentNode!;
        var next = Nearest(start, p => p.room != start.room && p.floor == start.floor);
        var firstHop = ScriptedPlayer.Route(start, next)![0];
        var counters = new Dictionary<string, NightCondition>
        {
            ["left " + start.Name] = Count(level, new NightCondition { type = K.PLAYER_EXIT_NODE, playerNode = start }),
            ["arrived at " + firstHop.Name] = Count(level, new NightCondition { type = K.PLAYER_ARRIVE_AT_NODE, playerNode = firstHop }),
            ["left the room " + start.room!.Name] = Count(level, new NightCondition { type = K.PLAYER_DEPART_ROOM, room = start.room }),
            ["arrived in the room " + next.room!.Name] = Count(level, new NightCondition { type = K.PLAYER_ARRIVE_IN_ROOM, room = next.room }),
        };
        Assert.True(player.WalkRoute(next), "could not walk to " + next.Name);
        player.Wait(0.5f);
        var seen = Counts(counters);

        // Up the stairs (the stairs' foot hands the player on to the floor above), by way of the first node again.
        level.activeNight!.nightEvents.RemoveAll(e => e.name.StartsWith("Count ", StringComparison.Ordinal));
        var up = Nearest(next, p => p.floor != next.floor);
        Assert.Contains(start, ScriptedPlayer.Route(next, up)!);
        var second = new Dictionary<string, NightCondition>
        {
            ["left " + start.Name + " again"] = Count(level, new NightCondition { type = K.PLAYER_EXIT_NODE, playerNode = start }),
            ["arrived at " + start.Name + " again"] = Count(level, new NightCondition { type = K.PLAYER_ARRIVE_AT_NODE, playerNode = start }),
            ["arrived on the floor " + up.floor!.Name] = Count(level, new NightCondition { type = K.PLAYER_ARRIVE_FLOOR, triggerObject = up.floor.GameObject }),
        };
        Assert.True(player.WalkRoute(up), "could not walk up to " + up.Name);
        player.Wait(0.5f);
        player.Input.Release(KeyCode.Space);
        foreach (var (k, v) in Counts(second))
        {
            seen[k] = v;
        }

        Assert.Equal(counters.Keys.Concat(second.Keys).ToDictionary(k => k, _ => 1), seen);
    }

    private static Dictionary<string, int> Counts(Dictionary<string, NightCondition> counters) =>
        counters.ToDictionary(c => c.Key, c => (int)MathF.Round(c.Value.timer / HeadlessHost.DefaultDelta));

    /// <summary>Adds a repeating event that holds the presence condition before one that never holds; returns the latter, whose timer counts.</summary>
    private static NightCondition Count(Progression level, NightCondition presence)
    {
        var never = new NightCondition { type = K.TIME_IN_NIGHT, time = float.MaxValue };
        level.activeNight!.nightEvents.Add(new NightEvent { name = "Count " + presence.type, conditions = [presence, never], repeats = true });
        return never;
    }

    private static PlayerNode Nearest(PlayerNode from, Func<PlayerNode, bool> where) =>
        Scenes.FindAll<PlayerNode>().Where(p => !p.hidingPlace && where(p) && ScriptedPlayer.Route(from, p) is not null)
            .OrderBy(p => ScriptedPlayer.Route(from, p)!.Count).First();
}
