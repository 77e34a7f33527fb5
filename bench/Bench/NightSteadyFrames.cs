namespace Velta.Bench;

/// <summary>
/// The runner behind --night3-steady FRAMES: times each frame of night 3 alone and reports the median and 95th
/// percentile of the steady ones (in play, every monster of the night in play before and after), with the bytes
/// they allocated and the process's working set.
/// </summary>
public static class NightSteadyFrames
{
    public const string Flag = "--night3-steady";

    public static int Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 36_000;
        using var scene = new NightThreeScene(captureLog: false);
        scene.CloseIntroduction();
        scene.SpawnNightMonsters();
        for (var i = 0; i < 3000; i++)
        {
            scene.SpawnNightMonsters();
            scene.Host.Step();
        }
        var times = new double[count];
        var steady = 0;
        var bytes = 0L;
        for (var i = 0; i < count; i++)
        {
            scene.SpawnNightMonsters();
            var state = scene.Level.state;
            var before = state == Velta.Game.Nights.Progression.State.PLAY && NightThreeScene.AllNightMonstersActive();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            scene.Host.Step();
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (before && scene.Level.state == state && NightThreeScene.AllNightMonstersActive())
            {
                times[steady++] = ms;
                bytes += allocated;
            }
        }
        Array.Sort(times, 0, steady);
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "night 3 steady frames: {0} of {1}; median {2:0.000} ms, 95th percentile {3:0.000} ms; {4} B allocated in them; working set {5:0.0} MB",
            steady, count, steady > 0 ? times[steady / 2] : 0, steady > 0 ? times[(int)(steady * 0.95)] : 0, bytes, process.WorkingSet64 / 1048576.0));
        return 0;
    }
}
