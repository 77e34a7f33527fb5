/*
 * Tests the menu controller LevelLogic and the settings it stores, on an app booted by AppFixture.
 * Booting brings up the menu while the heavy house scene is preloaded, and a level can start only
 * when that scene is held. Several tests therefore slow or break the house, then let it succeed
 * and check that the menu recovers. Stored values go into app.Store before the boot, because the
 * menu reads them as it comes up. The last class covers the options page in the same way.
 */
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;
using Velta.Game.Flow;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.App.Tests;

public sealed class MenuControllerTests
{
    /// <summary>
    /// Expects each button to exist and to carry a CanvasGroup; a missing one throws here instead
    /// of being passed over.
    /// </summary>
    private static float[] Alphas(LevelLogic menu) => [.. menu.chapterButtons.Select(b => b!.GetComponent<CanvasGroup>()!.Alpha)];

    [Fact]
    public void A_fresh_install_offers_chapter_zero_unusable_until_the_house_is_held()
    {
        using var app = new AppFixture();
        // Has to be set before StartBoot, which begins the preload that uses the builder.
        AppScenes.HouseBuilder = app.SlowHouse;
        app.StartBoot();
        Assert.True(app.RunUntil(() => app.Menu is { } m && PreloadedSceneRegistry.IsLoading(SceneFlow.HeavySceneName)));
        app.Step(2);
        var menu = app.Menu!;
        Assert.Equal(CameraController.Mode.TouchOnly, menu.mode);
        Assert.False(menu.reverseControls);
        Assert.False(menu.recordScare);
        Assert.Equal(0, menu.night);
        Assert.Equal(7, menu.chapterButtons.Length);
        Assert.Equal([true, false, false, false, false, false, false], menu.chapterButtons.Select(b => b!.GameObject.ActiveSelf));
        // Hidden buttons are dimmed as well: usability is set on all seven, while the furthest
        // night decides which are shown.
        Assert.All(Alphas(menu), a => Assert.Equal(LevelLogic.UnusableChapterAlpha, a));
        Assert.False(menu.chapterButtons[0]!.GetComponent<Button>()!.Interactable);

        app.ReleaseSlowHouse = true;
        // Held means built and waiting for activation, which is the condition for the chapters to
        // become usable.
        Assert.True(app.RunUntil(() => app.HeavyHeld));
        Assert.All(Alphas(menu), a => Assert.Equal(1f, a));
        Assert.True(menu.chapterButtons[0]!.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(6, 7)]
    [InlineData(9, 7)]
    public void Chapters_up_to_the_furthest_night_are_offered(int furthest, int shown)
    {
        using var app = new AppFixture();
        app.Store.SetInt(LevelProgress.FurthestLevelKey, furthest);
        app.BootToMenu();
        // The stored value is limited to 0..6 and chapter 0 always counts, so -5 shows 1, 2 shows
        // 3, and 9 shows 7.
        Assert.Equal(shown, app.Menu!.chapterButtons.Count(b => b!.GameObject.ActiveSelf));
        // With the count above, this proves that the shown chapters are the first ones, without
        // gaps.
        Assert.All(app.Menu.chapterButtons.Take(shown), b => Assert.True(b!.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_night_past_the_last_is_refused_and_nothing_is_stored()
    {
        using var app = new AppFixture();
        app.Store.SetInt(LevelProgress.CurrentLevelKey, 2);
        app.BootToMenu();
        var menu = app.Menu!;
        menu.SetNight(9);
        // Gives a start that was wrongly let through time to show itself before the checks.
        app.Step(3);
        Assert.Contains(app.Errors, e => e.EndsWith("can't be set to this night", StringComparison.Ordinal));
        Assert.Equal(2, app.Store.GetInt(LevelProgress.CurrentLevelKey));
        Assert.False(menu.loading);
        Assert.False(app.InLevel);
        Assert.True(menu.ChaptersUsable);
    }

    [Theory]
    [InlineData(0, 0, "Touch Mode Selected")]
    [InlineData(1, 0, "Touch Mode Selected")]
    [InlineData(2, 2, "Look Mode Selected")]
    public void Control_mode_never_stores_the_head_mounted_mode(int asked, int stored, string analytics)
    {
        using var app = new AppFixture();
        app.BootToMenu();
        // Asking for 1, the head-mounted mode, ends as 0 in the store, in the live mode and in the
        // analytics event.
        app.Menu!.SetControlMode(asked);
        Assert.Equal(stored, app.Store.GetInt(LevelLogic.ControlModeKey));
        Assert.Equal((CameraController.Mode)stored, app.Menu.mode);
        Assert.Equal(analytics, app.AnalyticsEvents.Events[^1].Name);
    }

    [Fact]
    public void A_stored_head_mounted_mode_becomes_touch_on_a_fresh_start_but_stays_when_returning()
    {
        using var app = new AppFixture();
        app.Store.SetInt(LevelLogic.ControlModeKey, 1);
        app.BootToMenu();
        Assert.Equal(CameraController.Mode.TouchOnly, app.Menu!.mode);
        // The correction is written back too, not just applied to the running menu.
        Assert.Equal(0, app.Store.GetInt(LevelLogic.ControlModeKey));

        app.Menu.SetNight(0);
        Assert.True(app.RunUntil(() => app.InLevel && !app.Menu.loading));
        // Written straight to the store, since SetControlMode would turn the 1 into 0.
        app.Store.SetInt(LevelLogic.ControlModeKey, 1);
        SceneFlow.GoToMainMenuAsync(true);
        // returnedFromLevel tells the new menu from the one that started the level, and it is what
        // lets the stored mode stand.
        Assert.True(app.RunUntil(() => app.Menu is { returnedFromLevel: true } && app.HeavyHeld));
        app.Step();
        Assert.Equal(CameraController.Mode.VR, app.Menu!.mode);
    }

    [Fact]
    public void Two_starts_in_one_frame_start_one_level()
    {
        using var app = new AppFixture();
        app.BootToMenu();
        var menu = app.Menu!;
        // Both messages go out before a frame runs, so the second must be stopped by what the
        // first has set at once.
        menu.SendStartLevel();
        menu.SendStartLevel();
        Assert.True(app.RunUntil(() => app.InLevel && !menu.loading));
        app.Step(3);
        // A second level would have brought a second Progression with it.
        Assert.Single(Scenes.FindAll<Progression>());
        Assert.DoesNotContain(app.Errors, e => e.Contains("LoadLevelWithScreen", StringComparison.Ordinal));
    }

    /// <summary>Boots with a house that keeps building until released and starts a level from the menu.</summary>
    private static LevelLogic StartWhileTheHouseBuilds(AppFixture app)
    {
        AppScenes.HouseBuilder = app.SlowHouse;
        app.StartBoot();
        // Waits for the overlay to go as well, so the start comes from a menu the player can
        // already see.
        Assert.True(app.RunUntil(() => app.Menu is not null && app.Boot is { OverlayHidden: true }));
        var menu = app.Menu!;
        menu.StartLevel();
        return menu;
    }

    [Fact]
    public void A_start_during_the_preload_waits_for_it_and_then_activates_the_house()
    {
        using var app = new AppFixture();
        var menu = StartWhileTheHouseBuilds(app);
        // The start has to stay pending here: neither dropped nor reported as a scene that was not
        // preloaded.
        app.Step(20);
        Assert.True(menu.loading);
        Assert.False(app.InLevel);
        app.ReleaseSlowHouse = true;
        Assert.True(app.RunUntil(() => app.InLevel && !menu.loading));
        Assert.DoesNotContain(app.Errors, e => e.Contains("was not preloaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_gives_up_after_ninety_seconds_and_the_chapters_return_once_the_house_is_held()
    {
        using var app = new AppFixture();
        var menu = StartWhileTheHouseBuilds(app);
        // Steps of a full second reach 89 s, just under the limit; two more make 91 s and pass it.
        app.Host.RunFrames(89, 1f);
        Assert.True(menu.loading);
        app.Host.RunFrames(2, 1f);
        Assert.False(menu.loading);
        Assert.Contains(app.Errors, e => e.EndsWith("LoadLevelWithScreen(): Scene 'House_Combined' was not preloaded. Ensure the app starts from LoadingEntry.", StringComparison.Ordinal));
        // Giving up ends the loading state, but the chapters stay unusable until the house is
        // held.
        Assert.False(menu.ChaptersUsable);

        app.ReleaseSlowHouse = true;
        Assert.True(app.RunUntil(() => app.HeavyHeld && menu.ChaptersUsable));
        menu.StartLevel();
        Assert.True(app.RunUntil(() => app.InLevel && !menu.loading));
    }

    [Fact]
    public void After_a_start_finds_nothing_preloaded_the_menu_preloads_again()
    {
        using var app = new AppFixture();
        app.BreakHouse = true;
        app.StartBoot();
        // One build counted and nothing loading any more means the attempt has finished and
        // failed, not that it is yet to begin.
        Assert.True(app.RunUntil(() => app.Menu is not null && app.Boot is { OverlayHidden: true } && app.HouseBuilds == 1 && !PreloadedSceneRegistry.IsLoading(SceneFlow.HeavySceneName)));
        app.Step(3);
        var menu = app.Menu!;
        Assert.False(app.HeavyHeld);
        Assert.NotNull(menu.FailureBox);

        app.BreakHouse = false;
        // This start fails, as nothing is held, but it is also what sets off the second preload.
        menu.StartLevel();
        app.Step();
        Assert.Contains(app.Errors, e => e.Contains("was not preloaded", StringComparison.Ordinal));
        Assert.False(menu.loading);
        Assert.True(app.RunUntil(() => app.HeavyHeld && menu.ChaptersUsable));
        // The house that failed is there now: the box saying it could not be built closes.
        app.Step();
        Assert.Null(menu.FailureBox);
        // One failed build and one retry; a higher count would mean the menu kept preloading.
        Assert.Equal(2, app.HouseBuilds);
        menu.SetNight(0);
        Assert.True(app.RunUntil(() => app.InLevel && !menu.loading));
    }

    [Fact]
    public void The_developer_machine_override_is_off_unless_configured()
    {
        using var app = new AppFixture();
        app.BootToMenu();
        // Tests that the key is absent, not just low: a plain boot must not write a furthest level
        // at all.
        Assert.False(app.Store.HasKey(LevelProgress.FurthestLevelKey));

        using var configured = new AppFixture();
        // Written in upper case, so on a machine whose name has lower-case letters the match must
        // not depend on case.
        configured.Store.SetString(LevelLogic.DeveloperMachineKey, Environment.MachineName.ToUpperInvariant());
        configured.BootToMenu();
        Assert.Equal(7, configured.Store.GetInt(LevelProgress.FurthestLevelKey));
        Assert.Equal(3, configured.Store.GetInt(LevelProgress.CurrentLevelKey));
    }

    [Fact]
    public void The_quality_tier_follows_physical_memory()
    {
        using var app = new AppFixture();
        LevelLogic.InitializeSystem();
        Assert.True(LevelLogic.systemInitialized);
        // The expected tier is worked out from this machine's memory, so the test holds on small
        // and large machines, though each run covers one branch.
        Assert.Equal(Platform.Current.SystemMemoryMB < LevelLogic.LowMemoryMB, LevelLogic.useQuarterTextures);
        Assert.Equal(LevelLogic.useQuarterTextures ? 0 : 1, Platform.Current.QualityLevel);
    }
}

internal static class MenuMessages
{
    /// <summary>"StartLevel" as a menu button sends it: by name with an integer.</summary>
    public static void SendStartLevel(this LevelLogic menu) =>
        menu.GameObject.SendMessage("StartLevel", 0, SendMessageOptions.RequireReceiver);
}

public sealed class MenuOptionTests
{
    [Fact]
    public void The_reverse_toggle_shows_the_stored_setting_and_stores_each_change()
    {
        using var app = new AppFixture();
        app.Store.SetInt(LevelLogic.ReverseControlsKey, 1);
        app.BootToMenu();
        var toggle = Scenes.FindFirst<ToggleReverseControls>()!.toggle!;
        Assert.True(toggle.IsOn);
        // Setting IsOn from code raises the same change as a click, so the menu and the store must
        // follow at once, without a frame.
        toggle.IsOn = false;
        Assert.False(app.Menu!.reverseControls);
        Assert.Equal(0, app.Store.GetInt(LevelLogic.ReverseControlsKey));
        toggle.IsOn = true;
        Assert.Equal(1, app.Store.GetInt(LevelLogic.ReverseControlsKey));
    }

    [Fact]
    public void The_menu_offers_touch_and_look_controls_but_no_head_mounted_mode()
    {
        using var app = new AppFixture();
        app.BootToMenu();
        // Sorted, so the order in which the scene search returns the buttons doesn't matter.
        var modes = Scenes.FindAll<MenuButton>().Where(b => b.msg == "SetControlMode").Select(b => b.integer).Order();
        Assert.Equal([0, 2], modes);
        Assert.Equal(2, app.Menu!.optionsButtons.Length);
        Assert.Equal(0, app.Menu.GetControlMode());
        app.Menu.SetControlMode(2);
        // SetControlMode takes the mode's number, but GetControlMode returns the place among the
        // offered choices: mode 2 comes back as 1, so the two don't round-trip.
        Assert.Equal(1, app.Menu.GetControlMode()); // the second of the two choices
    }
}
