using Raylib_cs;
using Velta.Bench;
using Velta.Desktop.Rendering;
using Velta.Desktop.UI;

namespace Velta.Window.Tests;

/// <summary>
/// The night frame the frame benchmark times (<see cref="NightView"/>: night 3 at the busiest node, its four monsters
/// in view with their shadows, the outlines, bloom, the screen post and the HUD) drawn at 1280x720 in the window and
/// held against a capture of the same frame from before the drawing was made cheaper.
/// </summary>
public class NightFrameWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Reference = "Assets/night-frame-p-hall.png";

    /// <summary>Set to a path to write this frame there instead of comparing it (a new reference).</summary>
    private const string WriteVariable = "VELTA_NIGHT_FRAME_REFERENCE_OUT";

    [WindowFact]
    public void The_night_frame_at_the_busiest_node_matches_its_reference_capture() => WindowThread.Run(() =>
    {
        var renderer = WindowThread.Renderer;
        Resize(1280, 720);
        using var canvases = new CanvasRenderer();
        Velta.Desktop.Program.RegisterContentFonts(canvases.Fonts);
        try
        {
            using var view = new NightView();
            Velta.Desktop.Program.UseGamePost(renderer.Post);
            renderer.AddOverlay(canvases);
            // Warmed up past the first frames' one-time work (shader variants, images, a late resize of the window).
            for (var i = 0; i < 10; i++)
            {
                Frame(view, renderer);
            }
            // The whole night frame, game and drawing, allocates nothing once it runs. No collection may run while it
            // is measured: one started by another thread resets this thread's allocation context mid-count.
            var perFrame = new long[10 * 3];
            var collections = new int[10];
            var noGc = GC.TryStartNoGCRegion(16 * 1024 * 1024);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < collections.Length; i++)
            {
                var t0 = GC.GetAllocatedBytesForCurrentThread();
                view.Host.Step();
                var t1 = GC.GetAllocatedBytesForCurrentThread();
                renderer.Draw();
                var t2 = GC.GetAllocatedBytesForCurrentThread();
                renderer.Present();
                var t3 = GC.GetAllocatedBytesForCurrentThread();
                (perFrame[3 * i], perFrame[3 * i + 1], perFrame[3 * i + 2]) = (t1 - t0, t2 - t1, t3 - t2);
                collections[i] = GC.CollectionCount(0);
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (noGc && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
            }
            Assert.True(allocated == 0, "allocated " + allocated + " B; by frame (step, draw, present) " + string.Join(" ", perFrame)
                + "; collections so far by frame " + string.Join(" ", collections) + (noGc ? "" : " (no collection-free region)")
                + "; window " + Raylib.GetRenderWidth() + "x" + Raylib.GetRenderHeight());
            var shot = Path.Combine(Path.GetTempPath(), "velta-night-frame-" + Environment.ProcessId + ".png");
            renderer.RequestScreenshot(shot);
            Frame(view, renderer);
            Assert.True(renderer.ShadowsDrawnLastFrame >= 3, "the monsters' shadows are not in the frame: " + renderer.ShadowsDrawnLastFrame);
            if (Environment.GetEnvironmentVariable(WriteVariable) is { Length: > 0 } into)
            {
                File.Copy(shot, into, overwrite: true);
                return;
            }
            var (w, h, now) = Load(shot);
            var (rw, rh, reference) = Load(Path.Combine(AppContext.BaseDirectory, Reference));
            Assert.Equal((rw, rh), (w, h));
            var within = 0;
            var worst = 0;
            for (var i = 0; i < now.Length; i++)
            {
                var d = Math.Max(Math.Abs(now[i].R - reference[i].R), Math.Max(Math.Abs(now[i].G - reference[i].G), Math.Abs(now[i].B - reference[i].B)));
                worst = Math.Max(worst, d);
                within += d <= 2 ? 1 : 0;
            }
            var share = within / (double)now.Length;
            output.WriteLine($"{share:P3} of the pixels within 2/255 of the reference; the worst differs by {worst}");
            Assert.True(share >= 0.99, $"{share:P2} of the pixels are within 2/255 of the reference (99 % needed); the worst differs by {worst}. The frame is at {shot}.");
            File.Delete(shot);
        }
        finally
        {
            renderer.RemoveOverlay(canvases);
            renderer.Post.Enabled = false;
            Resize(320, 240);
        }
    });

    /// <summary>One frame of the world, then drawn and presented as the game's loop does.</summary>
    private static void Frame(NightView view, DesktopRenderer renderer)
    {
        view.Host.Step();
        renderer.Draw();
        renderer.Present();
    }

    private static unsafe (int Width, int Height, Raylib_cs.Color[] Pixels) Load(string path)
    {
        Assert.True(File.Exists(path), "missing image " + path);
        var image = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colors);
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Resize(int w, int h)
    {
        WindowFrame.SetSize(w, h);
        Assert.Equal((w, h), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
    }
}
