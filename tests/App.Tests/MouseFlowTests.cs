/*
 * Drives the menu and the level through simulated mouse input instead of calling their methods.
 * Click turns a component's screen rectangle into a point through CentreOf, then plays move, press
 * and release into the host's input. One test goes from menu to level, back and into the level
 * again; the other clicks while the house is still being built and expects no start.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;
using Velta.Game.Flow;
using Velta.Game.Nights;

namespace Velta.App.Tests;

public sealed class MouseFlowTests
{
    private static Vector2 CentreOf(Component ui)
    {
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre of the rectangle.
        Span<Vector3> corners = stackalloc Vector3[4];
        ui.GameObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    private static void Click(AppFixture app, Component ui)
    {
        // Move, press and release each get their own frame, so the UI sees three successive input
        // states.
        app.Host.Input.MousePosition = CentreOf(ui);
        app.Step();
        app.Host.Input.PressMouse();
        app.Step();
        app.Host.Input.ReleaseMouse();
        app.Step();
    }

    [Fact]
    public void Chapter_zero_starts_with_a_mouse_click_and_the_level_button_returns_to_the_menu()
    {
        using var app = new AppFixture(house: PlaceholderHouseScene.Build);
        app.BootToMenu();
        var menu = app.Menu!;
        Click(app, menu.chapterButtons[0]!);
        Assert.True(app.RunUntil(() => app.InLevel && !menu.loading));
        // The fallback of -1 tells a saved chapter 0 from a key that was never written.
        Assert.Equal(0, Settings.GetInt(LevelProgress.CurrentLevelKey, -1));
        Assert.NotNull(Progression.instance);

        var back = Scenes.FindFirst<BackToMain>()!;
        Click(app, back);
        Assert.True(app.RunUntil(() => Scenes.Active?.Name == SceneFlow.MainMenuSceneName && app.HeavyHeld && app.Menu!.ChaptersUsable));
        Assert.True(app.Menu!.returnedFromLevel);
        Assert.Empty(app.Host.Log!.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Click(app, app.Menu.chapterButtons[0]!);
        Assert.True(app.RunUntil(() => app.InLevel && !app.Menu.loading));
    }

    [Fact]
    public void An_unusable_chapter_ignores_clicks()
    {
        using var app = new AppFixture();
        // SlowHouse holds the preload open, so the menu is visible while its chapters cannot start
        // yet.
        AppScenes.HouseBuilder = app.SlowHouse;
        app.StartBoot();
        Assert.True(app.RunUntil(() => app.Menu is not null && app.Boot is { OverlayHidden: true }));
        Click(app, app.Menu!.chapterButtons[0]!);
        app.Step(3);
        Assert.False(app.Menu.loading);
        Assert.Equal(-1, Settings.GetInt(LevelProgress.CurrentLevelKey, -1));
    }
}
