/*
 * Checks how the boot overlay cycles its splash pictures. BootWith builds an overlay canvas and a
 * controller by hand, and the tests compare sprite references on the panel as the clock advances.
 * Two distinct pictures should alternate, while a single one should stay.
 */
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;

namespace Velta.App.Tests;

public sealed class SplashTests
{
    /// <summary>
    /// The sprite has no texture, as the tests compare identity and never look at pixels.
    /// </summary>
    private static Sprite Picture(string name) => new(name, null, new Rect(0, 0, 1920, 1080));

    /// <summary>A boot scene of its own: an overlay picture showing <paramref name="shown"/> and a controller cycling <paramref name="list"/>.</summary>
    private static (LoadingEntryController Boot, Image Panel) BootWith(Sprite shown, params Sprite[] list)
    {
        var canvas = new GameObject("Overlay Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasGroup>();
        var panel = UiBuild.Stretch("Panel_Overlay", canvas.Transform);
        var image = UiBuild.Image(panel, Color.White, true);
        image.Sprite = shown;
        var go = new GameObject("Boot");
        // The controller is configured while inactive, so it first wakes with its list, order and
        // duration already set.
        go.SetActive(false);
        var boot = go.AddComponent<LoadingEntryController>();
        boot.splashSprites = [.. list];
        boot.randomizeSplashSpriteOrder = false;
        // Thirty seconds outlast the roughly 15.1 s the longer test runs, so the splash does not
        // end in the middle of a cycle.
        boot.splashDurationSeconds = 30f;
        go.SetActive(true);
        return (boot, image);
    }

    [Fact]
    public void A_single_different_picture_joins_the_one_shown_and_the_two_alternate_every_five_seconds()
    {
        using var app = new AppFixture();
        var a = Picture("a");
        var b = Picture("b");
        var (boot, panel) = BootWith(a, b);
        // Only b was passed in the list; the controller put a, the picture already on the panel,
        // in front of it.
        Assert.Equal([a, b], boot.splashSprites);
        Assert.Equal(LoadingEntryController.OverlaySortingOrder, panel.Canvas!.SortingOrder);
        app.Step();
        Assert.True(boot.IsCyclingSplash);
        // The menu's load puts the first picture back; the cycle then moves on every 5 s of real time.
        app.Host.RunSeconds(5.1f, AppFixture.Frame);
        var shown = panel.Sprite;
        app.Host.RunSeconds(4.8f, AppFixture.Frame);
        Assert.Same(shown, panel.Sprite);
        app.Host.RunSeconds(0.2f, AppFixture.Frame);
        Assert.NotSame(shown, panel.Sprite);
        app.Host.RunSeconds(5f, AppFixture.Frame);
        Assert.Same(shown, panel.Sprite);
    }

    [Fact]
    public void With_fewer_than_two_pictures_nothing_cycles()
    {
        using var app = new AppFixture();
        var a = Picture("a");
        // The listed picture is the one already shown, so it counts once and leaves nothing to
        // alternate with.
        var (boot, panel) = BootWith(a, a);
        app.Step(3);
        Assert.False(boot.IsCyclingSplash);
        Assert.Same(a, panel.Sprite);
    }
}
