using Velta.Bench;
using Velta.Engine;

namespace Velta.Game.Tests;

/// <summary>Night 3 of the gameplay scene over thousands of frames: nothing thrown, nothing kept, nothing allocated.</summary>
public sealed class NightSoakTests
{
    [Fact]
    public void A_few_thousand_frames_of_play_with_scares_and_restarts_throw_nothing_and_keep_no_memory()
    {
        var r = NightSoak.Run(7200, sampleFrames: 600, captureLog: true);

        Assert.True(r.Frames >= 7200, "frames " + r.Frames);
        Assert.True(r.Exceptions == 0 && r.Errors == 0, string.Join(" | ", r.FirstProblems));
        // The run did what a night does: the player walked and was caught, scared and restarted.
        Assert.True(r.Walks > 10, "walks " + r.Walks);
        Assert.True(r.Scares >= 1 && r.Restarts >= 1, "scares " + r.Scares + ", restarts " + r.Restarts);
        // Rooms shown again and nights restarted never layer a second copy of a loop on its emitter.
        Assert.True(r.PeakVoices > 0, "no voice ever played: the sound groups are not registered");
        Assert.Equal(0, r.PeakDoubledLoops);
        // Across the last half the heap stays level: a leak of even 16 B a frame would add 56 KB here.
        var half = r.HeapSamples.Count / 2;
        var growth = r.HeapSlope(half) * (r.HeapSamples.Count - half - 1);
        Assert.True(growth < 48 * 1024, "heap grew " + growth.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " B over the last half: " + string.Join(", ", r.HeapSamples));
    }

    [Fact]
    public void A_steady_frame_of_night_3_with_every_monster_of_the_night_allocates_nothing()
    {
        using var scene = new NightThreeScene();
        scene.CloseIntroduction();
        Assert.True(scene.SpawnNightMonsters() == NightThreeScene.NightMonsters.Length, "the night's spawns did not bring in all its monsters");
        for (var i = 0; i < 1200; i++)
        {
            scene.SpawnNightMonsters();
            scene.Host.Step();
        }
        // A pounce, the scare and the restart are transitions; steady frames are those of play with every monster of
        // the night in play before and after the frame and no change of the level's state. Quietest of three windows,
        // as the runtime may allocate on the thread while it swaps in optimised code.
        var quietest = long.MaxValue;
        var steadyFrames = 0;
        for (var w = 0; w < 3 && quietest > 0; w++)
        {
            var (frames, bytes) = SteadyWindow(scene, 600);
            if (bytes < quietest)
            {
                quietest = bytes;
                steadyFrames = frames;
            }
        }

        Assert.Equal(0, quietest);
        Assert.True(steadyFrames >= 300, "every monster of the night was in play in only " + steadyFrames + " of 600 frames");
        Assert.DoesNotContain(scene.Host.Log!.Entries, e => e.Level == LogLevel.Exception);
    }

    private static (int Frames, long Bytes) SteadyWindow(NightThreeScene scene, int frames)
    {
        var steadyFrames = 0;
        var steadyBytes = 0L;
        for (var i = 0; i < frames; i++)
        {
            scene.SpawnNightMonsters();
            var state = scene.Level.state;
            var steady = state == Progression.State.PLAY && NightThreeScene.AllNightMonstersActive();
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (steady && scene.Level.state == state && NightThreeScene.AllNightMonstersActive())
            {
                steadyFrames++;
                steadyBytes += bytes;
            }
        }
        return (steadyFrames, steadyBytes);
    }
}
