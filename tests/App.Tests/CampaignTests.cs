using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;
using Velta.Game.Tests;

namespace Velta.App.Tests;

/// <summary>
/// The whole campaign as a new player meets it: a fresh settings folder, the program's own boot to the menu, every
/// chapter started by a click on its menu button and played by the scripted player through the real input path in
/// the scene the program builds, with nothing added or wired by the test.
/// </summary>
public sealed class CampaignTests
{
    private const int Seed = ScriptedPlayer.DefaultSeed;

    [Fact]
    public void A_fresh_install_plays_the_tutorial_and_every_chapter_through_the_menu()
    {
        var folder = Directory.CreateTempSubdirectory("velta-campaign-");
        try
        {
            Play(new FileSettingsStore(folder.FullName));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static void Play(FileSettingsStore store)
    {
        using var app = AppFixture.Shipped(store);
        app.BootToMenu();
        var player = new ScriptedPlayer(app.Host, Seed);
        Assert.Equal([0], Offered(app));

        // Chapter 0: the tutorial, hiding in the wardrobe with the level UI's own peek stick.
        var level = StartChapter(app, player, 0);
        var rig = CameraController.instance!;
        Assert.Same(level.uiRef.transform!.Find("Canvas/Peek Stick")!.GetComponent<Button>(), rig.peekStickButton);
        var tutorial = new TutorialLevel(app.Host, level, GameTypewriter.instance!, Find("D_Study").GetComponent<Door>()!,
            Monster.GetMonster(Monster.Type.Wendle)!, Find);
        NightPlay.Tutorial(tutorial, app.AnalyticsEvents, Seed);

        // The tutorial moves straight on to night 1; the player closes its introduction and leaves by the back key.
        Assert.True(player.CloseIntroduction(level), "night 1's introduction did not open and close: " + level.state);
        PressBack(app);
        Assert.True(player.WaitUntil(() => level.state == Progression.State.PAUSE, 1f), "the back key did not pause");
        PressBack(app);
        BackInMenu(app);
        Assert.Equal([0, 1], Offered(app));

        for (var n = 1; n <= GameConstants.TotalNights; n++)
        {
            level = StartChapter(app, player, n);
            var collectibles = Scenes.FindAll<Collectible>(includeInactive: true);
            NightPlay.WinNight(new NightPlay.Run(n, Seed, app.Host, level, collectibles, Monster.GetMonster(Monster.Type.Wendle)!));
            if (n < GameConstants.TotalNights)
            {
                // From the victory the back key leaves for the menu; the win is stored on the way.
                PressBack(app);
            }
            BackInMenu(app);
            var next = n < GameConstants.TotalNights ? n + 1 : 0;
            Assert.Equal(next, store.GetInt(LevelProgress.CurrentLevelKey, -1));
            Assert.Equal(Enumerable.Range(0, Math.Min(n + 1, GameConstants.TotalNights) + 1), Offered(app));
        }

        // Every chapter is offered; the next start is the tutorial's, the furthest chapter the last.
        Assert.Equal(Enumerable.Range(0, GameConstants.TotalNights + 1), Offered(app));
        var reread = new FileSettingsStore(store.Folder);
        Assert.Equal(0, reread.GetInt(LevelProgress.CurrentLevelKey, -1));
        Assert.Equal(GameConstants.TotalNights, reread.GetInt(LevelProgress.FurthestLevelKey, -1));
        Assert.Empty(app.Host.Log!.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message));
    }

    private static GameObject Find(string name) => Scenes.FindObject(name, includeInactive: true) ?? throw new KeyNotFoundException(name);

    /// <summary>The chapters whose buttons the menu shows.</summary>
    private static List<int> Offered(AppFixture app)
    {
        var buttons = app.Menu!.chapterButtons;
        var offered = new List<int>();
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is { } b && b.GameObject.ActiveInHierarchy)
            {
                offered.Add(i);
            }
        }
        return offered;
    }

    /// <summary>Clicks the chapter's menu button where it shows on the screen and waits for the night to start.</summary>
    private static Progression StartChapter(AppFixture app, ScriptedPlayer player, int chapter)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        var button = app.Menu!.chapterButtons[chapter]!;
        button.GameObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        player.TapAt(new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
        Assert.True(player.WaitUntil(() => app.InLevel && Progression.instance is { state: not Progression.State.NONE and not Progression.State.START } l && l.night == chapter, 120f),
            "chapter " + chapter + " did not start: " + string.Join("\n", app.Errors));
        return Progression.instance!;
    }

    private static void PressBack(AppFixture app)
    {
        app.Host.Input.Press(KeyCode.Escape);
        app.Host.Step();
        app.Host.Input.Release(KeyCode.Escape);
        app.Host.Step();
    }

    private static void BackInMenu(AppFixture app) =>
        Assert.True(app.Host.RunUntil(() => Scenes.Active?.Name == SceneFlow.MainMenuSceneName && app.HeavyHeld && app.Menu is { ChaptersUsable: true }, 6000),
            "the menu did not come back: " + string.Join("\n", app.Errors));
}
