/*
 * Drives one booted app with Escape through the menu, a playing night and its pause. After each
 * press the test reads the active scene, the level's state or World.QuitRequested.
 */
using Velta.Engine;
using Velta.Game.Flow;
using Velta.Game.Nights;
using Velta.Game;

namespace Velta.App.Tests;

public sealed class BackKeyTests
{
    /// <summary>
    /// Press and release each get their own step, so the next call is a new press and not a key
    /// still held.
    /// </summary>
    private static void PressEscape(AppFixture app)
    {
        app.Host.Input.Press(KeyCode.Escape);
        app.Step();
        app.Host.Input.Release(KeyCode.Escape);
        app.Step();
    }

    [Fact]
    public void Escape_pauses_a_night_returns_to_the_menu_from_the_pause_and_does_nothing_in_the_menu()
    {
        using var app = new AppFixture();
        app.BootToMenu();
        PressEscape(app);
        Assert.False(World.QuitRequested);
        Assert.Equal(SceneFlow.MainMenuSceneName, Scenes.Active!.Name);

        app.Menu!.SetNight(0);
        Assert.True(app.RunUntil(() => app.InLevel && !app.Menu.loading));
        // Kept in a local so that IsDestroyed can be read after the level is left.
        var level = Progression.instance!;
        Assert.True(app.RunUntil(() => level.state == Progression.State.PLAY));

        PressEscape(app);
        Assert.Equal(Progression.State.PAUSE, level.state);
        Assert.True(app.InLevel);

        PressEscape(app);
        // The scene's name alone would come too early; the last press must meet a menu whose
        // chapters can be used.
        Assert.True(app.RunUntil(() => Scenes.Active?.Name == SceneFlow.MainMenuSceneName && app.HeavyHeld && app.Menu!.ChaptersUsable));
        Assert.True(level.IsDestroyed);

        // Back in the menu the level's binding is gone: Escape neither quits nor leaves again.
        PressEscape(app);
        Assert.False(World.QuitRequested);
        Assert.Equal(SceneFlow.MainMenuSceneName, Scenes.Active!.Name);
        Assert.False(AndroidBackButton.instance.HasActions);
    }
}
