/*
 * Follows the scene flow between boot, menu and level, along with the state it keeps on the way.
 * The first tests take the preload registry and the menu-ready flag by themselves, calling their
 * static methods in a set order. The later ones boot the app, start a chapter with SetNight and
 * step frames until the held house is the active level, or until the menu is back with a new house
 * held. The last one slows the house build down to watch the progress panel.
 */
using Velta.Engine;
using Velta.Game;
using Velta.Game.Flow;
using Velta.Game.Nights;

namespace Velta.App.Tests;

public sealed class SceneFlowTests
{
    [Fact]
    public void The_registry_follows_loading_then_held_then_empty_and_answers_only_for_its_scene()
    {
        using var app = new AppFixture();
        var op = SceneLoader.LoadSceneAsync(SceneFlow.HeavySceneName, LoadSceneMode.Additive)!;
        // Without activation the operation stays pending, so the registry can be given a real one
        // while no scene wakes up.
        op.AllowSceneActivation = false;
        const string house = SceneFlow.HeavySceneName;

        PreloadedSceneRegistry.MarkLoading(house);
        Assert.True(PreloadedSceneRegistry.IsLoading(house));
        // Marking a scene as loading comes before its operation is known, so IsLoading is already
        // true while neither lookup has anything to return.
        Assert.False(PreloadedSceneRegistry.TryGetLoadingOp(house, out _));
        Assert.False(PreloadedSceneRegistry.TryGet(house, out _));

        // An operation for a scene other than the marked one is ignored and does not replace the
        // mark.
        PreloadedSceneRegistry.SetLoadingOp("Elsewhere", op);
        Assert.False(PreloadedSceneRegistry.TryGetLoadingOp(house, out _));
        PreloadedSceneRegistry.SetLoadingOp(house, op);
        Assert.True(PreloadedSceneRegistry.TryGetLoadingOp(house, out var loading));
        Assert.Same(op, loading);
        Assert.False(PreloadedSceneRegistry.IsLoading("Elsewhere"));

        // Set moves the scene from loading to held: the same operation now comes from TryGet and
        // no longer from TryGetLoadingOp.
        PreloadedSceneRegistry.Set(house, op);
        Assert.False(PreloadedSceneRegistry.IsLoading(house));
        Assert.False(PreloadedSceneRegistry.TryGetLoadingOp(house, out _));
        Assert.True(PreloadedSceneRegistry.TryGet(house, out var held));
        Assert.Same(op, held);
        Assert.False(PreloadedSceneRegistry.TryGet("Elsewhere", out var other));
        Assert.Null(other);

        PreloadedSceneRegistry.Clear();
        Assert.False(PreloadedSceneRegistry.TryGet(house, out _));
        Assert.False(PreloadedSceneRegistry.IsLoading(house));
    }

    [Fact]
    public void Menu_ready_is_raised_once_per_change()
    {
        using var app = new AppFixture();
        var raised = new List<bool>();
        // Of the five calls below, two change the flag: the first reset finds it already false,
        // and the second mark and the last reset repeat the current value. That leaves true, then
        // false.
        SceneFlow.MainMenuReadyChanged += raised.Add;
        SceneFlow.ResetMainMenuReady();
        SceneFlow.MarkMainMenuReady();
        SceneFlow.MarkMainMenuReady();
        SceneFlow.ResetMainMenuReady();
        SceneFlow.ResetMainMenuReady();
        Assert.Equal([true, false], raised);
    }

    [Fact]
    public void The_booted_menu_is_marked_ready_once_its_probe_is_seen_and_its_set_up_is_done()
    {
        using var app = new AppFixture();
        var raised = 0;
        // Only changes to true are counted, so a reset during the boot does not affect the
        // expected 1.
        SceneFlow.MainMenuReadyChanged += ready => raised += ready ? 1 : 0;
        app.BootToMenu();
        Assert.True(SceneFlow.IsMainMenuReady);
        Assert.True(LevelLogic.IsMenuUiReady);
        Assert.Equal(1, raised);
        Assert.NotNull(lightningSceneManager.instance!.Probe);
        Assert.Equal(MenuScene.ProbeName, lightningSceneManager.instance.Probe!.GameObject.Name);
    }

    [Fact]
    public void A_chapter_start_activates_the_held_house_and_a_return_brings_the_menu_back_with_a_new_preload()
    {
        using var app = new AppFixture();
        app.BootToMenu();
        var firstMenu = app.Menu!;

        firstMenu.SetNight(0);
        Assert.True(firstMenu.loading);
        Assert.True(app.RunUntil(() => app.InLevel && !firstMenu.loading));
        // The menu scene is unloaded some time after the level is entered, so it gets a wait of
        // its own before the checks.
        Assert.True(app.RunUntil(() => !SceneLoader.IsLoaded(SceneFlow.MainMenuSceneName)));
        Assert.False(SceneLoader.IsLoaded(AppScenes.LoadingEntrySceneName));
        Assert.False(app.HeavyHeld);
        Assert.NotNull(Progression.instance);
        Assert.Same(firstMenu, LevelLogic.instance); // the controller outlives its menu scene
        Assert.False(MenuAmbienceLoopService.IsStarted);

        // The level saves the furthest night reached before it goes back.
        Settings.SetInt(LevelProgress.FurthestLevelKey, 3);
        SceneFlow.GoToMainMenuAsync(true);
        // The flag drops within the call itself, before any frame runs, so nothing can take the
        // old menu's readiness for the new one's.
        Assert.False(SceneFlow.IsMainMenuReady);
        Assert.True(app.RunUntil(() => Scenes.Active?.Name == SceneFlow.MainMenuSceneName && app.HeavyHeld && app.Menu!.ChaptersUsable));
        Assert.False(SceneLoader.IsLoaded(SceneFlow.HeavySceneName));
        var menu = app.Menu!;
        // The first controller survived its scene while the level ran; the return must replace it
        // with the new scene's controller and destroy it.
        Assert.NotSame(firstMenu, menu);
        Assert.True(firstMenu.IsDestroyed);
        Assert.True(menu.returnedFromLevel);
        // One build belongs to the boot's preload and one to the preload after the return;
        // starting the chapter activated the held house and built nothing.
        Assert.Equal(2, app.HouseBuilds);
        Assert.Equal([true, true, true, true, false, false, false], menu.chapterButtons.Select(b => b!.GameObject.ActiveSelf));
        Assert.True(app.RunUntil(() => SceneFlow.IsMainMenuReady));

        // The next start again only releases the held scene.
        menu.SetNight(3);
        Assert.True(app.RunUntil(() => app.InLevel && !menu.loading));
        Assert.Equal(3, Settings.GetInt(LevelProgress.CurrentLevelKey));
    }

    [Fact]
    public void No_camera_of_the_menu_is_on_in_the_frame_the_level_wakes()
    {
        using var app = new AppFixture();
        app.BootToMenu();
        // The cameras are collected while the menu scene is still loaded, inactive ones included,
        // so they can be checked once the level wakes.
        var menuScene = Scenes.GetByName(SceneFlow.MainMenuSceneName)!;
        var cameras = new List<Camera>();
        foreach (var root in menuScene.GetRootObjects())
        {
            cameras.AddRange(root.GetComponentsInChildren<Camera>(includeInactive: true));
        }
        Assert.NotEmpty(cameras);
        // At least one camera has to be on beforehand, or the check that all are off would prove
        // nothing.
        Assert.Contains(cameras, c => c.Enabled);

        app.Menu!.SetNight(0);
        // Frame by frame: the first frame the level's controller exists, the menu draws nothing any more.
        Assert.True(app.RunUntil(() => Progression.instance is not null, 200));
        Assert.All(cameras, c => Assert.False(c.Enabled, c.Name + " still draws as the level wakes"));
        Assert.True(app.RunUntil(() => app.InLevel && !app.Menu.loading));
    }

    [Fact]
    public void The_preload_panel_shows_ready_for_half_a_second_then_hides_and_never_jumps_while_loading()
    {
        using var app = new AppFixture(house: null);
        // SlowHouse belongs to the fixture, so it can be set as the builder only after the fixture
        // exists, and before the boot starts the preload.
        AppScenes.HouseBuilder = app.SlowHouse;
        app.StartBoot();
        Assert.True(app.RunUntil(() => app.Boot is { OverlayHidden: true } && app.Menu?.PreloadIndicator is not null));
        var panel = app.Menu!.PreloadIndicator!;
        var last = panel.DisplayProgress;
        for (var i = 0; i < 10; i++)
        {
            app.Step();
            // The bar may rise by at most 2 per second, which is 2 times the frame time per step,
            // and may never fall; the 1e-4 allows for float rounding.
            Assert.InRange(panel.DisplayProgress - last, 0f, (2f * AppFixture.Frame) + 1e-4f);
            last = panel.DisplayProgress;
            Assert.True(panel.IsShown);
        }
        Assert.Equal(0.4f, panel.DisplayProgress, 3); // a build step at 0.4 is 0.36 of the load, 40 % of the held point
        Assert.Equal("Loading game\u2026 40%", panel.label!.text);

        app.ReleaseSlowHouse = true;
        Assert.True(app.RunUntil(() => app.HeavyHeld));
        // The panel needs a frame after the house is held to show the finished text.
        app.Step();
        Assert.True(panel.IsShown);
        Assert.Equal("Ready! 100%", panel.label.text);
        // Six more frames have to outlast the time the ready text stays up, so this count depends
        // on AppFixture.Frame.
        app.Step(6);
        Assert.False(panel.IsShown);
    }
}
