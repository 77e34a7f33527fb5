using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Velta.Desktop.Platform;
using Velta.Desktop.Rendering;
using Velta.Desktop.UI;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>
/// A night's drawn frame at the busiest node (<see cref="NightView"/>, with the game's canvases and screen post)
/// against a raw raylib loop that only clears and presents, interleaved in one process: each round times a run
/// of frames of each, the order flipping every round, so load on a shared machine falls on both alike. Then each
/// part of the frame is left out in turn, interleaved with the whole frame the same way, and the median of what
/// that saved is printed. The last line is the median ratio of the first comparison. Needs a display (xvfb-run);
/// vsync and the frame cap are off.
/// </summary>
internal static class NightFrameComparison
{
    public const string Flag = "--house-rounds";

    private static readonly (string Name, RenderPasses Pass)[] s_parts =
    [
        ("shadow projectors (depth images and redraws)", RenderPasses.ShadowMaps),
        ("  of which the redraws of the surfaces they reach", RenderPasses.ShadowReceivers),
        ("outlines", RenderPasses.Outlines),
        ("scene objects (opaque and transparent)", RenderPasses.Objects),
        ("the camera image (bloom's own image and composite)", RenderPasses.CameraImage),
        ("bloom threshold, downsample and blur", RenderPasses.Bloom),
        ("the screen image with exposure and vignette", RenderPasses.ScreenPost),
        ("canvases (the HUD)", RenderPasses.Overlays),
        ("the fade", RenderPasses.Fade),
    ];

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 12;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        if (rounds < 1 || frames < 1)
        {
            Console.Error.WriteLine("usage: Velta.Bench " + Flag + " [rounds >= 1] [frames per round >= 1] [screenshot.png]");
            return 2;
        }
        using var window = DesktopWindow.Open(new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, Title = "Velta night frame bench" });
        using var canvases = new CanvasRenderer();
        Velta.Desktop.Program.RegisterContentFonts(canvases.Fonts);
        using var view = new NightView();
        using var renderer = new DesktopRenderer();
        World.AddModule(renderer);
        Velta.Desktop.Program.UseGamePost(renderer.Post);
        renderer.AddOverlay(canvases);
        // The rig caps a night at 60 frames a second; this times the frame itself.
        Velta.Engine.Platform.Current.TargetFrameRate = -1;
        var host = view.Host;

        void Night() => host.Step();
        static void Raw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Raylib.EndDrawing();
        }

        Time(Night, frames * 3, out _);
        Time(Raw, frames * 2, out _);
        if (args.Length > 2)
        {
            // A look at the frame being timed.
            renderer.RequestScreenshot(args[2]);
            Night();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"night 3 at {NightView.NodeName}, 1280x720: {renderer.DrawnLastFrame} objects drawn, {renderer.ShadowsDrawnLastFrame} projected shadows, {canvases.DrawCallsLastFrame} canvas draw calls, screen post {(renderer.PostFoldedLastFrame ? "folded into the camera's composite" : "in its own pass")}; {rounds} rounds of {frames} frames"));
        Console.WriteLine("round  night ms/frame  raw ms/frame  night/raw  night cpu ms  raw cpu ms  cpu night/raw  night B/frame");
        var night = new double[rounds];
        var raw = new double[rounds];
        var ratio = new double[rounds];
        var nightCpu = new double[rounds];
        var rawCpu = new double[rounds];
        var cpuRatio = new double[rounds];
        long bytes = 0;
        for (var r = 0; r < rounds; r++)
        {
            long b;
            if (r % 2 == 0)
            {
                night[r] = Time(Night, frames, out b, out nightCpu[r]);
                raw[r] = Time(Raw, frames, out _, out rawCpu[r]);
            }
            else
            {
                raw[r] = Time(Raw, frames, out _, out rawCpu[r]);
                night[r] = Time(Night, frames, out b, out nightCpu[r]);
            }
            bytes += b;
            ratio[r] = night[r] / raw[r];
            cpuRatio[r] = nightCpu[r] / rawCpu[r];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r + 1,5}  {night[r],14:F2}  {raw[r],12:F2}  {ratio[r],9:F2}  {nightCpu[r],12:F2}  {rawCpu[r],10:F2}  {cpuRatio[r],13:F2}  {(double)b / frames,13:F1}"));
        }

        // What each part costs: the whole frame against the frame without it, interleaved the same way.
        Console.WriteLine("part left out                                        saves ms (median)  whole ms  without ms  saves cpu ms");
        var partRounds = Math.Max(3, rounds / 2);
        var saved = new double[partRounds];
        var whole = new double[partRounds];
        var without = new double[partRounds];
        var savedCpu = new double[partRounds];
        foreach (var (name, pass) in s_parts)
        {
            for (var r = 0; r < partRounds; r++)
            {
                double wholeCpu, withoutCpu;
                if (r % 2 == 0)
                {
                    whole[r] = Time(Night, frames, out _, out wholeCpu);
                    renderer.Passes = RenderPasses.All & ~pass;
                    without[r] = Time(Night, frames, out _, out withoutCpu);
                    renderer.Passes = RenderPasses.All;
                }
                else
                {
                    renderer.Passes = RenderPasses.All & ~pass;
                    without[r] = Time(Night, frames, out _, out withoutCpu);
                    renderer.Passes = RenderPasses.All;
                    whole[r] = Time(Night, frames, out _, out wholeCpu);
                }
                saved[r] = whole[r] - without[r];
                savedCpu[r] = wholeCpu - withoutCpu;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-52} {Median(saved),17:F2}  {Median(whole),8:F2}  {Median(without),10:F2}  {Median(savedCpu),12:F2}"));
        }
        renderer.Passes = RenderPasses.None;
        var bare = Time(Night, frames * 2, out _, out var bareCpu);
        renderer.Passes = RenderPasses.All;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"everything left out (game frame, cameras' clears, present): {bare:F2} ms, cpu {bareCpu:F2} ms"));

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median: night frame {Median(night):F2} ms ({1000.0 / Median(night):F1} frames/s), raw clear-and-present {Median(raw):F2} ms; allocated on the drawing thread {(double)bytes / ((long)rounds * frames):F1} B per frame; rounds {ratio.Min():F2} to {ratio.Max():F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"processor time: night frame {Median(nightCpu):F2} ms, raw clear-and-present {Median(rawCpu):F2} ms; night / raw {Median(cpuRatio):F2} (rounds {cpuRatio.Min():F2} to {cpuRatio.Max():F2})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"night frame / raw clear-and-present: {Median(ratio):F2}"));
        renderer.ReleaseResources();
        return 0;
    }

    private static double Time(Action frame, int count, out long bytes) => Time(frame, count, out bytes, out _);

    // Milliseconds per frame over the run, the process's processor time per frame (every thread, the GL driver's
    // included: on a machine shared with other work it moves far less than the wall clock), and the bytes this
    // thread allocated meanwhile.
    private static double Time(Action frame, int count, out long bytes, out double cpu)
    {
        var cpuBefore = Environment.CpuUsage.TotalTime;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < count; i++)
        {
            frame();
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        cpu = (Environment.CpuUsage.TotalTime - cpuBefore).TotalMilliseconds / count;
        return elapsed.TotalMilliseconds / count;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }
}
