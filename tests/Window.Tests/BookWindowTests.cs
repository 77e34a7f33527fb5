/*
 * Follows the demo room's page collection twice, headless through object state and in the window
 * through pixels. Both tests build DemoScene and advance simulated time through the same stages:
 * pages in flight at about two seconds, counter shown 6.5 seconds later. The tests give no input
 * and only watch the scene run.
 */
using System.Numerics;
using Velta.Desktop.Demo;
using Velta.Desktop.UI;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Window.Tests;

/// <summary>The demo room's two pages fly into the magic book and the counter then reads "2/ 5".</summary>
public class BookWindowTests
{
    private const int W = 320;
    private const int H = 240;

    /// <summary>
    /// Inactive objects are included because a collected page is switched off, and the later checks
    /// still look it up by name.
    /// </summary>
    private static Collectible Page(int i) => GameObject.Find(DemoBook.PageNames[i], includeInactive: true)!.GetComponent<Collectible>()!;

    [Fact]
    public void Headless_the_two_demo_pages_fly_into_the_book_and_the_counter_reads_two_of_five()
    {
        using var host = new HeadlessHost();
        DemoScene.Build();
        var book = MagicBook.instance!;
        // Taken before time runs, as the flying page must end up nearer to the book than this.
        var start = Page(0).Transform.Position;

        host.RunSeconds(1.9f);
        Assert.True(Page(0).isCollecting);
        Assert.True(Page(1).isCollecting, "the second page goes straight in while the first flies");
        var towardBook = Vector3.Distance(Page(0).Transform.Position, book.anim!.Transform.Position);
        Assert.True(towardBook < Vector3.Distance(start, book.anim.Transform.Position), "the first page is on its way to the book");
        Assert.Equal("", book.text!.text);

        host.RunSeconds(6.5f);
        Assert.False(Page(0).GameObject.ActiveSelf);
        Assert.False(Page(1).GameObject.ActiveSelf);
        Assert.Equal(2, CollectionManager.instance!.GetNumCollected("page"));
        Assert.Equal("2/ 5", book.text.text);
    }

    private static Color32[] Frame(CanvasRenderer canvases) => WindowFrame.Capture(canvases, W, H);

    /// <summary>Pixels as bright as paper or the counter's ink in a box, bottom row first.</summary>
    private static int Bright(Color32[] p, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = p[(y * W) + x];
                // Blue is ignored, so yellowish paper counts: (200, 180, 90) passes, while (200,
                // 120, 200) fails on green.
                n += c.R > 150 && c.G > 130 ? 1 : 0;
            }
        }
        return n;
    }

    [WindowFact]
    public void In_the_window_the_pages_fly_into_the_book_and_the_counter_shows_two_of_five() => WindowThread.Run(() =>
    {
        using var host = new HeadlessHost();
        host.Input.Resize(W, H);
        DemoScene.Build();
        using var canvases = new CanvasRenderer();
        // A zero-length fade, asked for before time runs, so that no fade is still under way in
        // the first capture.
        ScreenFade.FadeIn(0f);
        host.RunSeconds(0.5f);
        var atRest = Frame(canvases);

        host.RunSeconds(1.6f);
        var flying = Frame(canvases);
        Assert.True(Page(0).isCollecting && Page(1).isCollecting);
        // The pages have left their places and are drawn on their way to the book at the bottom centre.
        var restPaper = Bright(atRest, 0, 0, W, H);
        Assert.True(restPaper > 0, "the pages lie in view before they are picked up");
        Assert.True(Bright(flying, W / 4, 0, W * 3 / 4, H * 3 / 4) > 0, "a flying page shows between the room and the book");
        // The counter's box, x 100 to 220 and y 0 to 70, must be empty while the pages fly. Only
        // then does the later count of more than 60 in the same box show that the glyphs have
        // appeared.
        Assert.Equal(0, Bright(flying, (W / 2) - 60, 0, (W / 2) + 60, 70));

        host.RunSeconds(6.5f);
        var done = Frame(canvases);
        Assert.Equal("2/ 5", MagicBook.instance!.text!.text);
        Assert.True(Bright(done, (W / 2) - 60, 0, (W / 2) + 60, 70) > 60, "the counter's glyphs show at the bottom centre");
    });
}
