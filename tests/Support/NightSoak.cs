using System.Diagnostics;
using System.Globalization;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;
using Velta.Game.Tests;

namespace Velta.Bench;

/// <summary>
/// A long stretch of night 3 played by the scripted player through the real input path: walking from node to node,
/// tapping what is offered, waiting. The night's events spawn its monsters; the villain is sent in again every
/// simulated minute, so the player is caught, scared and restarted over and over. The game's sound groups are
/// registered, so every cue plays through the mixer on the silent device. Counts frames, error and exception
/// lines, scares and restarts, and samples the managed heap (after a full collection) and the working set.
/// </summary>
public static class NightSoak
{
    public const string Flag = "--soak";

    public const int FramesPerMinute = 3600;

    /// <summary>The line a pooled effect logs when its template is not registered.</summary>
    public const string MissingEffectLine = "could not be spawned and is left out";

    public sealed class Result
    {
        public long Frames { get; set; }
        public int Exceptions { get; set; }
        public int Errors { get; set; }

        /// <summary>Effects whose templates the scene lacks (the full gameplay scene registers them), left out with a line each.</summary>
        public int MissingEffects { get; set; }
        public int Scares { get; set; }
        public int Restarts { get; set; }
        public int Spawns { get; set; }
        public int Walks { get; set; }
        public List<string> FirstProblems { get; } = [];
        public List<long> HeapSamples { get; } = [];
        public long PeakWorkingSet { get; set; }

        /// <summary>The most voices in the mixer at a sample, and the most looping voices doubled on one transform.</summary>
        public int PeakVoices { get; set; }
        public int PeakDoubledLoops { get; set; }
        public TimeSpan RealTime { get; set; }

        /// <summary>Least-squares slope of the heap samples from <paramref name="from"/> on, in bytes per sample.</summary>
        public double HeapSlope(int from = 0)
        {
            var n = HeapSamples.Count - from;
            if (n < 2)
            {
                return 0;
            }
            double sx = 0, sy = 0, sxx = 0, sxy = 0;
            for (var i = 0; i < n; i++)
            {
                double y = HeapSamples[from + i];
                sx += i;
                sy += y;
                sxx += (double)i * i;
                sxy += i * y;
            }
            return ((n * sxy) - (sx * sy)) / ((n * sxx) - (sx * sx));
        }
    }

    /// <summary>Counts the log's error and exception lines, keeping the first few.</summary>
    private sealed class ProblemSink(Result result) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error && entry.Message.Contains(MissingEffectLine, StringComparison.Ordinal))
            {
                result.MissingEffects++;
            }
            else if (entry.Level is LogLevel.Error or LogLevel.Exception)
            {
                if (entry.Level == LogLevel.Exception)
                {
                    result.Exceptions++;
                }
                else
                {
                    result.Errors++;
                }
                if (result.FirstProblems.Count < 5)
                {
                    result.FirstProblems.Add(entry.ToString());
                }
            }
        }
    }

    /// <summary>Plays <paramref name="frames"/> frames, sampling the heap every <paramref name="sampleFrames"/>.</summary>
    public static Result Run(long frames, int sampleFrames = FramesPerMinute, int seed = ScriptedPlayer.DefaultSeed, bool captureLog = false, Action<int>? afterSample = null, bool withSounds = true)
    {
        var result = new Result();
        var watch = Stopwatch.StartNew();
        using var scene = new NightThreeScene(captureLog);
        if (withSounds)
        {
            // As in the game: every group registered, so each cue starts a voice in the (silent) mixer.
            SoundLibrary.LoadFolder(Path.Combine(Resources.ContentRoot, "sounds"), SoundClipCache.Shared).RegisterAll();
        }
        EngineLog.AddSink(new ProblemSink(result));
        var player = new ScriptedPlayer(scene.Host, seed);
        var random = new Random(seed);
        var level = scene.Level;
        var lastState = level.state;
        var nextSample = 0L;
        var nextVillain = (long)FramesPerMinute;
        using var process = Process.GetCurrentProcess();
        var loops = new HashSet<(string, Transform)>();

        long Now() => World.FrameCount;
        var start = Now();

        void Watch()
        {
            if (level.state != lastState)
            {
                lastState = level.state;
                if (lastState == Progression.State.JUMP_SCARE)
                {
                    result.Scares++;
                }
                else if (lastState == Progression.State.RESTART_WITH_SAVED_PROGRESS)
                {
                    result.Restarts++;
                }
            }
        }

        while (Now() - start < frames)
        {
            var done = Now() - start;
            if (done >= nextSample)
            {
                result.HeapSamples.Add(GC.GetTotalMemory(forceFullCollection: true));
                process.Refresh();
                result.PeakWorkingSet = Math.Max(result.PeakWorkingSet, process.WorkingSet64);
                nextSample += sampleFrames;
                CountVoices(result, loops);
                afterSample?.Invoke(result.HeapSamples.Count - 1);
            }
            Watch();
            if (level.state == Progression.State.INTRODUCTION)
            {
                player.Wait(0.5f);
                player.TapAt(new System.Numerics.Vector2(player.Input.ScreenWidth * 0.5f, player.Input.ScreenHeight * 0.5f));
                continue;
            }
            if (!Progression.IsPlaying() || PlayerNodeController.instance is not { currentNode: { } here } controller || controller.isMoving)
            {
                scene.Host.Step();
                continue;
            }
            if (done >= nextVillain)
            {
                result.Spawns += scene.SpawnNightMonsters();
                nextVillain += FramesPerMinute;
            }
            var roll = random.Next(10);
            if (roll < 7 && PickNode(here, random) is { } next)
            {
                result.Walks += player.WalkTo(next, 600) ? 1 : 0;
            }
            else if (roll < 9 && PickTarget(here, random) is { } target)
            {
                player.Tap(target);
            }
            else
            {
                player.Wait(1f);
            }
            Watch();
        }
        result.Frames = Now() - start;
        process.Refresh();
        result.PeakWorkingSet = Math.Max(result.PeakWorkingSet, process.WorkingSet64);
        result.RealTime = watch.Elapsed;
        return result;
    }

    private static void CountVoices(Result result, HashSet<(string, Transform)> loops)
    {
        var voices = AudioSystem.Mixer.Voices;
        var live = 0;
        var doubled = 0;
        loops.Clear();
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.IsDone)
            {
                continue;
            }
            live++;
            if (v.Loop && v.FollowedTransform is { } t && !loops.Add((v.GroupName, t)))
            {
                doubled++;
            }
        }
        result.PeakVoices = Math.Max(result.PeakVoices, live);
        result.PeakDoubledLoops = Math.Max(result.PeakDoubledLoops, doubled);
    }

    private static PlayerNode? PickNode(PlayerNode here, Random random)
    {
        var count = 0;
        foreach (var loo in here.adjacentNodes)
        {
            count += loo?.playerNode is not null ? 1 : 0;
        }
        if (count == 0)
        {
            return null;
        }
        var pick = random.Next(count);
        foreach (var loo in here.adjacentNodes)
        {
            if (loo?.playerNode is { } node && pick-- == 0)
            {
                return node;
            }
        }
        return null;
    }

    /// <summary>Something offered here that is not a footprint: a door, a switch, a page, a prop.</summary>
    private static LookyLoo? PickTarget(PlayerNode here, Random random)
    {
        var others = new List<LookyLoo>();
        foreach (var loo in here.adjacentNodes)
        {
            if (loo is not null && loo.playerNode is null)
            {
                others.Add(loo);
            }
        }
        return others.Count == 0 ? null : others[random.Next(others.Count)];
    }

    /// <summary>The runner behind --soak SECONDS: one simulated night of that length at 60 frames a second.</summary>
    public static int RunCommand(string[] args)
    {
        var seconds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 3600;
        var r = Run(seconds * 60L);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "soak: {0} frames ({1} s simulated) in {2:0.0} s real", r.Frames, r.Frames / 60, r.RealTime.TotalSeconds));
        Console.WriteLine(string.Format(inv, "exceptions {0}, error lines {1}, scares {2}, restarts {3}, monsters brought back by the runner {4}, walks {5}", r.Exceptions, r.Errors, r.Scares, r.Restarts, r.Spawns, r.Walks));
        Console.WriteLine(string.Format(inv, "effects left out for want of their template: {0}", r.MissingEffects));
        for (var i = 0; i < r.HeapSamples.Count; i++)
        {
            Console.WriteLine(string.Format(inv, "minute {0,3}: heap {1:0.000} MB", i, r.HeapSamples[i] / 1048576.0));
        }
        Console.WriteLine(string.Format(inv, "heap slope: {0:0} B per simulated minute (all samples), {1:0} B per minute (last half)", r.HeapSlope(), r.HeapSlope(r.HeapSamples.Count / 2)));
        Console.WriteLine(string.Format(inv, "peak working set: {0:0.0} MB", r.PeakWorkingSet / 1048576.0));
        Console.WriteLine(string.Format(inv, "voices at a sample: at most {0}, looping voices doubled on one transform: at most {1}", r.PeakVoices, r.PeakDoubledLoops));
        foreach (var p in r.FirstProblems)
        {
            Console.WriteLine("problem: " + p);
        }
        return r.Exceptions == 0 ? 0 : 1;
    }
}
