using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>
/// A night won from its start by the scripted player through the real input path: the introduction closed
/// with a click, walks by tapping footprints, pages tapped into the book, the villain tapped once the book is
/// complete, the capture, the victory and the advance to the next night with the stored levels, in the gameplay
/// scene as the game builds it.
/// </summary>
public sealed class WonNightTests
{
    // Night 3 of the shipped house cut down to two pages (the hall's and the pantry's) and the villain that comes
    // into the kitchen once both are held; with the catch, a zombie pounces after the first page.
    private const string NightEvents = """
        [
          // CATCH
          {
            "name": "The book is complete: the villain comes",
            "conditions": [ {"type": "COLLECTED_ATLEAST_THIS_MANY_OF_TYPE", "s": "page", "num": 2} ],
            "actions": [ {"type": "MONSTER_SPAWN_PUPPET", "monster": "Wendle", "obj": {"object": "G_Kit1"}} ]
          }
        ]
        """;

    private const string Catch = """
            {
              "name": "The Zombie catches the player after the first page",
              "conditions": [ {"type": "COLLECTED_EXACTLY_THIS_MANY_OF_TYPE", "s": "page", "num": 1} ],
              "actions": [
                {"type": "MONSTER_SPAWN_PUPPET", "monster": "Zombie", "obj": {"object": "G_HallKit"}},
                {"type": "MONSTER_POUNCE", "monster": "Zombie", "delayAfterPrevious": 0.5}
              ]
            },
        """;

    /// <summary>The shipped nights in a folder of their own, night 3 replaced by the two-page night.</summary>
    private static string NightsFolder(bool caughtOnce)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velta-won-night-" + Environment.ProcessId + "-" + caughtOnce);
        Directory.CreateDirectory(folder);
        var shipped = Path.Combine(Resources.ContentRoot, "nights");
        foreach (var file in Directory.GetFiles(shipped, "*.json"))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
        }
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var night = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "night3.json")), documentOptions: options)!.AsObject();
        night["pagesToWin"] = 2;
        night.Remove("bookCompleteVO");
        night["nightEvents"] = System.Text.Json.Nodes.JsonNode.Parse(NightEvents.Replace("// CATCH", caughtOnce ? Catch : "", StringComparison.Ordinal), documentOptions: options);
        File.WriteAllText(Path.Combine(folder, "night3.json"), night.ToJsonString());
        return folder;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scripted_player_wins_a_night_from_its_start_and_the_next_night_is_stored(bool caughtOnce)
    {
        using var f = new LevelSceneRunFixture(3, new LevelBuildOptions { NightsFolder = NightsFolder(caughtOnce) });
        PlayerNode Node(string name) => f.House.PlayerNodes[name];
        var pages = new[] { f.House.Collectibles["PG_Hall"], f.House.Collectibles["PG_Pantry"] };
        var controller = PlayerNodeController.instance!;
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
        Assert.Same(Node("P_Hall"), controller.currentNode);

        foreach (var page in pages)
        {
            Assert.True(player.Collect(page), page.Name + " was not collected");
            player.Wait(1.5f);
            if (caughtOnce && page == pages[0])
            {
                // Caught: the scare plays, then play goes on at the room's safe node with the page kept.
                Assert.True(player.WaitUntil(() => Reached(Progression.State.JUMP_SCARE), 5f), "no scare: " + string.Join(" ", states));
                Assert.True(player.WaitUntil(() => Reached(Progression.State.PLAY), 5f), "no restart: " + string.Join(" ", states));
                Assert.Contains(Progression.State.RESTART_WITH_SAVED_PROGRESS, states);
                Assert.Same(Node("P_Hall"), controller.currentNode);
                Assert.Equal(1, f.Collections().GetNumCollected(Collectible.PageType));
                Assert.Equal(1, f.Level.nightDeaths);
                player.Wait(1f);
            }
        }
        Assert.Equal(2, f.Collections().GetNumCollected(Collectible.PageType));
        Assert.True(Progression.IsAllPagesCollected());

        // The villain comes once the book is complete and is captured with a tap.
        Assert.True(player.WaitUntil(() => f.Wendle.GameObject.ActiveSelf, 2f), "the villain never came");
        player.CaptureVillain(f.Wendle, () => f.Level.state is Progression.State.CAPTURING or Progression.State.VICTORY, 120f);
        Assert.True(player.WaitUntil(() => Reached(Progression.State.VICTORY), 20f), "no victory: " + string.Join(" ", states));

        // Without the win screen's continue the victory ends after 100 s, and the level moves on.
        Assert.True(player.WaitUntil(() => f.Level.night == 4, 110f), "the victory did not end: " + string.Join(" ", states));
        Assert.Equal(4, Settings.GetInt(LevelProgress.CurrentLevelKey, -1));
        Assert.Equal(4, Settings.GetInt(LevelProgress.FurthestLevelKey, -1));
        var done = Assert.Single(f.Sink.Events, e => e.Name == "ChapterThreeDeathsTotal");
        Assert.Contains(f.Sink.Events, e => e.Name == "ChapterThreeComplete");
        Assert.Equal(caughtOnce ? 1 : 0, Convert.ToInt32(done.Data.Single(d => d.Key == "Deaths").Value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
