/*
 * Boots the app to the menu, presses a chapter button and checks the level that comes up.
 * StartChapter does this for each test: it picks a nights folder, hands the fixture a house
 * builder that reads it, and waits until Progression has left its NONE state. From there the tests
 * step frames and read the level through static instances such as Progression, UIChair and
 * Monster.monsters, so a level must be running before they are touched. Each test ends by
 * asserting that the log holds no error or exception.
 */
using Velta.Engine;
using Velta.Game.Content;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.App.Tests;

/// <summary>The shipped gameplay scene, booted through the menu as a player starts a chapter.</summary>
public sealed class LevelSceneTests
{
    /// <summary>
    /// Returns the messages instead of a count, so a failed start or a failed Assert.Empty shows
    /// what went wrong.
    /// </summary>
    private static List<string> Problems(AppFixture app) =>
        [.. app.Host.Log!.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message)];

    /// <summary>
    /// The shipped nights, or while none are shipped a folder with one small night 1 (its introduction,
    /// its start and two pages from the house), so the introduction can be seen through.
    /// </summary>
    private static string NightsFolder()
    {
        var shipped = Path.Combine(Resources.ContentRoot, "nights");
        if (File.Exists(Path.Combine(shipped, "night1.json")))
        {
            return shipped;
        }
        // The process id keeps test runs going on side by side apart; within one run the same file
        // is simply written again.
        var folder = Path.Combine(Path.GetTempPath(), "velta-level-nights-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "night1.json"), """
            {
              "night": 1,
              "startingPlayerNode": {"object": "P_Hall"},
              "pagesToWin": 3,
              "chapterTextRef": {"id": 2011, "internalName": "txt_night1_title"},
              "introTextRef": {"id": 2021, "internalName": "txt_night1_intro"},
              "introVO": "vo_n1_intro"
            }
            """);
        return folder;
    }

    private static AppFixture StartChapter(int chapter)
    {
        var folder = NightsFolder();
        // The folder is looked up beforehand and captured, so the builder uses the same one
        // whenever the fixture calls it.
        var app = new AppFixture(house: scene => LevelSceneFactory.BuildSteps(scene, new LevelBuildOptions { NightsFolder = folder }));
        app.BootToMenu();
        app.Menu!.chapterButtons[chapter]!.FireWithInt();
        // Being in the level is not enough: Progression must exist and have picked a state, since
        // the tests read it straight away. The caller owns the returned fixture and disposes it.
        Assert.True(app.RunUntil(() => app.InLevel && Progression.instance is { state: not Progression.State.NONE }, 600), "the level never started: " + string.Join("\n", Problems(app)));
        return app;
    }

    [Fact]
    public void Chapter_0_loads_without_an_error_and_the_tutorial_plays()
    {
        using var app = StartChapter(0);
        Assert.True(app.RunUntil(() => Progression.instance!.state == Progression.State.PLAY, 50));
        app.Step(20);

        var level = Progression.instance!;
        Assert.Equal(Progression.State.PLAY, level.state);
        Assert.Equal(0, level.night);
        // Single also demands that exactly one night carries the number 0.
        Assert.Same(level.nights.Single(n => n.night == 0), level.activeNight);
        // Night 0, the tutorial, comes on top of the counted nights, hence the extra one.
        Assert.Equal(GameConstants.TotalNights + 1, level.nights.Length);
        // The director runs the tutorial from the typewriter, the player stands at the night's start.
        Assert.NotNull(GameTypewriter.instance);
        Assert.NotEqual(GameTypewriter.State.NONE, GameTypewriter.instance!.state);
        // Where the night names no starting node, the current node is compared with itself, so the
        // check then asks nothing about the player's place.
        Assert.Same(level.activeNight!.startingPlayerNode ?? PlayerNodeController.instance!.currentNode, PlayerNodeController.instance!.currentNode);
        Assert.Empty(Problems(app));
    }

    [Fact]
    public void Chapter_1_opens_with_its_introduction_and_closes_it_with_the_dialog_button()
    {
        using var app = StartChapter(1);
        Assert.True(app.RunUntil(() => Progression.instance!.state == Progression.State.INTRODUCTION, 50), "state " + Progression.instance!.state);
        var intro = UIChair.instance!.dialog1b!;
        Assert.True(intro.GameObject.ActiveInHierarchy);
        Assert.False(string.IsNullOrEmpty(intro.title!.text));
        Assert.False(string.IsNullOrEmpty(intro.body!.text));
        // The tutorial's page stands in on night 1.
        Assert.Equal(1, CollectionManager.instance!.GetNumCollected(Collectible.PageType));

        app.Step(30);
        intro.buttons[0].OnClick.Invoke();
        // Only the click lies between the introduction and play, so this shows that the dialog's
        // button is wired to the level.
        Assert.True(app.RunUntil(Progression.IsPlaying, 20));
        Assert.False(intro.GameObject.ActiveInHierarchy);
        Assert.Empty(Problems(app));
    }

    [Fact]
    public void The_assembled_scene_has_every_monster_with_its_own_scare_camera_and_the_hud_pieces()
    {
        using var app = StartChapter(2);
        app.Step(5);
        var kinds = Monster.monsters.Select(m => m.type).ToList();
        foreach (var kind in new[] { Monster.Type.Zombie, Monster.Type.Dog, Monster.Type.Werewolf, Monster.Type.Clown, Monster.Type.Wendle, Monster.Type.GnomeBlue1 })
        {
            Assert.Contains(kind, kinds);
        }
        // The dog registers after the hunters, so it never answers its own bark.
        Assert.True(kinds.IndexOf(Monster.Type.Dog) > kinds.IndexOf(Monster.Type.Werewolf));
        var cams = Monster.monsters.Select(m => m.inYourFaceCamera).ToList();
        Assert.All(cams, c => Assert.NotNull(c));
        // The counts match only if no two monsters share a camera: six monsters with one shared
        // pair would give 5 against 6.
        Assert.Equal(cams.Count, cams.Distinct().Count());
        // A camera below its monster in the hierarchy would move and switch off along with it.
        Assert.All(Monster.monsters, m => Assert.False(m.inYourFaceCamera!.Transform.IsChildOf(m.Transform)));

        Assert.NotNull(MagicBook.instance);
        Assert.NotNull(ReticleFiller.instance);
        Assert.NotNull(UIChair.instance!.pauseMenu);
        Assert.NotNull(UIChair.instance.winScreen);
        Assert.NotNull(HintManager.instance);
        var ui = Progression.instance!.uiRef.transform!;
        Assert.NotNull(ui.Find("Canvas/Peek Stick"));
        Assert.NotNull(Progression.instance.optionButton);
        // The rig, built before the level, finds the level UI on its first frame.
        var rig = CameraController.instance!;
        Assert.Same(ui.Find("Canvas/Peek Stick")!.GetComponent<Velta.Engine.UI.Button>(), rig.peekStickButton);
        Assert.Same(Progression.instance.optionButton, rig.optionsButton);
        // Spawned with the all-zero rotation value, the level UI must still stand upright, or nothing of it shows.
        var corner = Progression.instance.optionButton!.Transform.Position;
        // A broken rotation shows up as NaN or infinity in the position, which IsFinite catches
        // whatever the layout.
        Assert.True(float.IsFinite(corner.X) && float.IsFinite(corner.Y), "options button at " + corner);
        Assert.Empty(Problems(app));
    }

    [Fact]
    public void A_hunter_brought_in_next_to_the_player_pounces_its_scare_camera_plays_and_the_night_goes_on_from_the_room()
    {
        using var app = StartChapter(2);
        Assert.True(app.RunUntil(() => Progression.instance!.state == Progression.State.INTRODUCTION, 50));
        UIChair.instance!.dialog1b!.buttons[0].OnClick.Invoke();
        Assert.True(app.RunUntil(Progression.IsPlaying, 20));
        var level = Progression.instance!;

        // What the developer panel's wolf button fires: a werewolf spawned beside the player's area, hunting.
        level.activeNight!.Fire(NightAction.HunterNear(Monster.Type.Werewolf));
        // Single fails if the action spawned no werewolf, or a second one beside one already
        // there.
        var wolf = Monster.monsters.Single(m => m.type == Monster.Type.Werewolf);
        // The wolf has to reach the player by its own hunting, hence the far larger limit than for
        // the other waits.
        Assert.True(app.RunUntil(() => level.state == Progression.State.JUMP_SCARE, 1500), "state " + level.state + ", wolf " + wolf.state);
        Assert.Same(wolf.inYourFaceCamera, level.scareCam);
        Assert.True(level.scareCam!.GameObject.ActiveInHierarchy);
        Assert.Equal(Monster.Type.Werewolf, level.killedByMonsterType);

        // A death does not end the night: the level returns to PLAY by itself, with the scare
        // camera off and one death counted.
        Assert.True(app.RunUntil(() => level.state == Progression.State.PLAY, 60), "state " + level.state);
        Assert.False(wolf.inYourFaceCamera!.GameObject.ActiveSelf);
        Assert.Equal(1, level.nightDeaths);
        Assert.Empty(Problems(app));
    }
}
