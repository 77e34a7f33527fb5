using System.Globalization;
using Velta.Engine;

namespace Velta.Bench;

/// <summary>The soak with a census of what our statics reach taken twice, and the voices the mixer holds then.</summary>
public static class NightSoakCensus
{
    public const string Flag = "--soak-census";

    /// <summary>
    /// The runner behind --soak-census SECONDS FROM TO: a soak that takes a census of what our statics reach at
    /// minute FROM and minute TO and prints what grew in between, with the scares and restarts seen.
    /// </summary>
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var seconds = int.Parse(args[0], inv);
        var from = int.Parse(args[1], inv);
        var to = int.Parse(args[2], inv);
        HeapCensus? first = null;
        HeapCensus? second = null;
        var r = NightSoak.Run(seconds * 60L, afterSample: i =>
        {
            if (i == from)
            {
                first = HeapCensus.Take();
            }
            else if (i == to)
            {
                second = HeapCensus.Take();
            }
            if (i == from || i == to)
            {
                var voices = AudioSystem.Mixer.Voices;
                Console.WriteLine(string.Format(inv, "minute {0}: {1} voices in the mixer", i, voices.Count));
                foreach (var g in voices.GroupBy(v => v.GroupName + (v.Loop ? " (loop)" : "") + (v.IsDone ? " done" : v.IsPlaying ? "" : " idle") + " on " +
                    (v.FollowedTransform is { } t ? (EngineObject.IsAlive(t) ? t.GetPath() : "a destroyed transform") : "nothing")).OrderByDescending(g => g.Count()))
                {
                    Console.WriteLine("  " + g.Count() + " x " + g.Key);
                }
            }
        });
        Console.WriteLine(string.Format(inv, "soak: {0} frames, scares {1}, restarts {2}, spawns {3}", r.Frames, r.Scares, r.Restarts, r.Spawns));
        for (var i = 0; i < r.HeapSamples.Count; i++)
        {
            Console.WriteLine(string.Format(inv, "minute {0,3}: heap {1,9} B", i, r.HeapSamples[i]));
        }
        if (first is null || second is null)
        {
            Console.WriteLine("the run ended before both censuses");
            return 1;
        }
        foreach (var line in second.Growth(first).Concat(second.NewObjects(first)))
        {
            Console.WriteLine(line);
        }
        return 0;
    }
}
