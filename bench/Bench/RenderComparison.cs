using System.Diagnostics;
using System.Globalization;

namespace Velta.Bench;

/// <summary>
/// Our engine frame against the raw raylib loop of <see cref="RenderBenchmarks"/>, interleaved in one
/// process: each round times a run of frames of each, the order flipping every round, so a burst of load
/// on a shared machine falls on both loops alike instead of deciding the ratio. Prints every round, then
/// the median frame times and the median ratio with its spread.
/// </summary>
internal static class RenderComparison
{
    public const string Flag = "--render-rounds";

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 12;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        if (rounds < 1 || frames < 1)
        {
            Console.Error.WriteLine("usage: Velta.Bench " + Flag + " [rounds >= 1] [frames per round >= 1]");
            return 2;
        }
        var bench = new RenderBenchmarks();
        bench.Setup();
        try
        {
            // Warm both loops (JIT, driver caches) before timing.
            Time(bench.EngineFrame, frames * 2, out _);
            Time(bench.RawRaylibFrame, frames * 2, out _);

            var ours = new double[rounds];
            var raw = new double[rounds];
            var ratio = new double[rounds];
            long ourBytes = 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rounds} rounds of {frames} frames each, 1280x720, 2,000 lit boxes, 16 point lights, fog"));
            Console.WriteLine("round  ours ms/frame  raw ms/frame  ours/raw frames/s  ours B");
            for (var r = 0; r < rounds; r++)
            {
                long bytes;
                if (r % 2 == 0)
                {
                    ours[r] = Time(bench.EngineFrame, frames, out bytes);
                    raw[r] = Time(bench.RawRaylibFrame, frames, out _);
                }
                else
                {
                    raw[r] = Time(bench.RawRaylibFrame, frames, out _);
                    ours[r] = Time(bench.EngineFrame, frames, out bytes);
                }
                ourBytes += bytes;
                ratio[r] = raw[r] / ours[r];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r + 1,5}  {ours[r],13:F2}  {raw[r],12:F2}  {ratio[r],17:F3}  {bytes,6}"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median: ours {Median(ours):F2} ms ({1000.0 / Median(ours):F1} frames/s), raw {Median(raw):F2} ms ({1000.0 / Median(raw):F1} frames/s)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ours/raw frames/s: median {Median(ratio):F3}, middle half of the rounds {Quantile(ratio, 0.25):F3} to {Quantile(ratio, 0.75):F3}, all rounds {ratio.Min():F3} to {ratio.Max():F3}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"allocated on the drawing thread by our frames: {(double)ourBytes / ((long)rounds * frames):F1} B per frame"));
            return 0;
        }
        finally
        {
            bench.Cleanup();
        }
    }

    // Milliseconds per frame over the run, and the bytes this thread allocated meanwhile.
    private static double Time(Action frame, int frames, out long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            frame();
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return elapsed.TotalMilliseconds / frames;
    }

    private static double Median(double[] values) => Quantile(values, 0.5);

    // Linear between the two nearest ranks.
    private static double Quantile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }
}
