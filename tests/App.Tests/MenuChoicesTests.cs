/*
 * Follows one menu choice, reversed turning, from a click in the shipped menu to the camera rig of
 * the level. The test taps the toggle at its place on screen, starts chapter 0 by its button, and
 * compares Menu.Current with the rig once the level has left NONE and START. Centre turns a
 * control's rectangle into the point to click.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game;
using Velta.Game.Houses;
using Velta.Game.Nights;
using Velta.Game.Tests;

namespace Velta.App.Tests;

/// <summary>The menu's choices as the rig and the level read them, from the game's own boot and clicks on the menu.</summary>
public sealed class MenuChoicesTests
{
    [Fact]
    public void The_reverse_turning_clicked_in_the_menu_is_what_the_level_reads_and_the_rig_takes()
    {
        using var app = AppFixture.Shipped(new MemorySettingsStore());
        app.BootToMenu();
        var player = new ScriptedPlayer(app.Host);
        Assert.Same(app.Menu, Menu.Current);
        Assert.Equal((app.Menu!.mode, false, false), (Menu.Current!.Mode, Menu.Current.ReverseControls, Menu.Current.Loading));

        player.TapAt(Centre(Scenes.FindFirst<ToggleReverseControls>()!.GetComponent<RectTransform>()!));
        app.Step(2);
        Assert.True(app.Menu.reverseControls, "the toggle's click did not reach the menu");
        Assert.True(Menu.Current.ReverseControls);

        // Chapter 0 started by its button: the start is under way for a while, then the level's rig takes the choices.
        player.Input.MousePosition = Centre(app.Menu.chapterButtons[0]!.GameObject.GetComponent<RectTransform>()!);
        player.Input.PressMouse();
        app.Step(3);
        player.Input.ReleaseMouse();
        var loadingSeen = false;
        Assert.True(app.RunUntil(() =>
        {
            // Polled at each check and kept by |=, because loading is over again by the time the
            // wait ends. The pattern also copes with there being no current menu.
            loadingSeen |= Menu.Current is { Loading: true };
            return app.InLevel && Progression.instance is { state: not Progression.State.NONE and not Progression.State.START };
        }, 1200), "chapter 0 did not start: " + string.Join("\n", app.Errors));
        Assert.True(loadingSeen, "the level never read the menu's start as under way");
        Assert.Same(Progression.instance, Level.Current);
        var rig = CameraController.instance!;
        Assert.Equal((Menu.Current!.Mode, true), (rig.mode, rig.reverseControls));
    }

    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (100, 50) and
        // (300, 150) give (200, 100).
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
