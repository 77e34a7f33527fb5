using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Tests;

/// <summary>
/// A night won from its start by the scripted player through the real input path: the introduction closed
/// with a click, walks by tapping footprints, pages tapped into the book, the villain tapped once the book is
/// complete, the capture, the victory and the advance to the next night with the stored levels.
/// </summary>
public sealed class WonNightTests
{
    private const string Night2 = """
        {
          "night": 2,
          "startingPlayerNode": {"object": "P_Hall"},
          "pagesToWin": 2,
          "introTextRef": {"id": 2022, "internalName": "txt_night2_intro"},
          "nightEvents": [
            // CATCH
            {
              "name": "The book is complete: the villain comes",
              "conditions": [ {"type": "COLLECTED_ATLEAST_THIS_MANY_OF_TYPE", "s": "page", "num": 2} ],
              "actions": [ {"type": "MONSTER_SPAWN_PUPPET", "monster": "Wendle", "obj": {"object": "G_Kit"}} ]
            }
          ]
        }
        """;

    private const string Catch = """
            {
              "name": "The Zombie catches the player after the first page",
              "conditions": [ {"type": "COLLECTED_EXACTLY_THIS_MANY_OF_TYPE", "s": "page", "num": 1} ],
              "actions": [
                {"type": "MONSTER_SPAWN_PUPPET", "monster": "Zombie", "obj": {"object": "G_Kit"}},
                {"type": "MONSTER_POUNCE", "monster": "Zombie", "delayAfterPrevious": 0.5}
              ]
            },
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scripted_player_wins_a_night_from_its_start_and_the_next_night_is_stored(bool caughtOnce)
    {
        var json = Night2.Replace("// CATCH", caughtOnce ? Catch : "", StringComparison.Ordinal);
        using var f = new WonNightFixture(2, json);
        var player = new ScriptedPlayer(f.Host);
        var states = new List<Progression.State>();
        bool Reached(Progression.State s)
        {
            if (states.Count == 0 || states[^1] != f.Level.state)
            {
                states.Add(f.Level.state);
            }
            return f.Level.state == s;
        }

        Assert.True(player.WaitUntil(() => Reached(Progression.State.INTRODUCTION), 2f), "no introduction: " + string.Join(" ", states));
        player.Wait(0.5f);
        player.TapAt(new System.Numerics.Vector2(640, 360));
        Assert.True(player.WaitUntil(() => Reached(Progression.State.FIRST_ROOM), 2f), "the introduction stayed: " + string.Join(" ", states));
        Assert.Same(f["P_Hall"], f.Controller.currentNode);

        Assert.True(player.WalkRoute(f["P_Kitchen"]), "the walk to the kitchen failed");
        Assert.True(player.WaitUntil(() => Reached(Progression.State.PLAY), 1f));

        foreach (var page in f.Pages)
        {
            Assert.True(player.Collect(page), page.Name + " was not collected");
            player.Wait(1.5f);
            if (caughtOnce && page == f.Pages[0])
            {
                // Caught: the scare plays, then play goes on at the room's safe node with the page kept.
                Assert.True(player.WaitUntil(() => Reached(Progression.State.JUMP_SCARE), 5f), "no scare: " + string.Join(" ", states));
                Assert.True(player.WaitUntil(() => Reached(Progression.State.PLAY), 5f), "no restart: " + string.Join(" ", states));
                Assert.Contains(Progression.State.RESTART_WITH_SAVED_PROGRESS, states);
                Assert.Same(f["P_Kitchen"], f.Controller.currentNode);
                Assert.Equal(1, f.Collections.GetNumCollected(Collectible.PageType));
                Assert.Equal(1, f.Level.nightDeaths);
                player.Wait(1f);
            }
        }
        Assert.Equal(2, f.Collections.GetNumCollected(Collectible.PageType));
        Assert.True(Progression.IsAllPagesCollected());

        // The villain comes once the book is complete and is captured with a tap.
        Assert.True(player.WaitUntil(() => f.Wendle.GameObject.ActiveSelf, 2f), "the villain never came");
        player.Wait(0.5f);
        Assert.True(player.Tap(f.Wendle.ll!), "could not face the villain");
        Assert.True(player.WaitUntil(() => Reached(Progression.State.CAPTURING), 2f), "no capture: " + string.Join(" ", states));
        Assert.True(player.WaitUntil(() => Reached(Progression.State.VICTORY), 20f), "no victory: " + string.Join(" ", states));

        // Without the win screen's continue the victory ends after 100 s, and the level moves on.
        Assert.True(player.WaitUntil(() => f.Level.night == 3, 110f), "the victory did not end: " + string.Join(" ", states));
        Assert.Equal(3, Settings.GetInt(Progression.CurrentLevelKey, -1));
        Assert.Equal(3, Settings.GetInt(Progression.FurthestLevelKey, -1));
        var done = Assert.Single(f.Sink.Events, e => e.Name == "ChapterTwoDeathsTotal");
        Assert.Contains(f.Sink.Events, e => e.Name == "ChapterTwoComplete");
        Assert.Equal(caughtOnce ? 1 : 0, Convert.ToInt32(done.Data.Single(d => d.Key == "Deaths").Value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
