using Velta.Bench;
using Velta.Engine;
using Velta.Game.Hud;
using Velta.Game.Monsters;
using Velta.Game.Nights;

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

    /// <summary>
    /// Steady frames of night 3 with all four of its monsters in play allocate nothing. The run is the same every time
    /// (the game's random sources seeded), and a frame counts as steady only when nothing in it begins: the level keeps
    /// its state, every monster its state and its animator's state (the engine binds a clip on its first use), no event
    /// of the night fires, no subtitle is being typed. No sound group is registered: every voice the mixer starts is an
    /// object of its own, which is the mixer's, not the night's.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_night_3_with_every_monster_of_the_night_allocates_nothing()
    {
        using var scene = new NightThreeScene();
        _ = new ScriptedPlayer(scene.Host);
        scene.CloseIntroduction();
        Assert.True(scene.SpawnNightMonsters() == NightThreeScene.NightMonsters.Length, "the night's spawns did not bring in all its monsters");
        for (var i = 0; i < 1200; i++)
        {
            scene.SpawnNightMonsters();
            scene.Host.Step();
        }

        var steadyFrames = 0;
        var steadyBytes = 0L;
        var where = new List<string>();
        for (var i = 0; i < 1800; i++)
        {
            scene.SpawnNightMonsters();
            var was = Moment(scene);
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (was is not null && was == Moment(scene))
            {
                steadyFrames++;
                steadyBytes += bytes;
                if (bytes > 0 && where.Count < 5)
                {
                    where.Add(bytes + " B in frame " + i + ": " + was);
                }
            }
        }

        Assert.True(steadyBytes == 0, steadyBytes + " B over " + steadyFrames + " steady frames; " + string.Join(" | ", where));
        Assert.True(steadyFrames >= 600, "every monster of the night was in play and steady in only " + steadyFrames + " of 1800 frames");
        Assert.DoesNotContain(scene.Host.Log!.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>What would make a frame a transition, as text; null unless the level plays with every monster of the night in play.</summary>
    private static string? Moment(NightThreeScene scene)
    {
        if (scene.Level.state != Progression.State.PLAY || !NightThreeScene.AllNightMonstersActive())
        {
            return null;
        }
        var text = new System.Text.StringBuilder();
        foreach (var kind in NightThreeScene.NightMonsters)
        {
            var m = Monster.GetMonster(kind)!;
            text.Append(kind).Append(' ').Append(m.state).Append(' ').Append(m.anim?.CurrentStateName).Append('>').Append(m.anim?.NextStateName).Append("; ");
        }
        foreach (var e in scene.Level.activeNight!.nightEvents)
        {
            text.Append(e.triggered ? 't' : '-').Append(e.currentIndex);
        }
        if (UIChair.IsSubtitleOn() && UIChair.instance?.subtitlePanel?.typing is { IsInProgress: true } typing)
        {
            text.Append(" typing ").Append(typing.CurrentText.Length);
        }
        return text.ToString();
    }
}
