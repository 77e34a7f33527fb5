/*
 * Checks that HouseAudio can keep re-measuring twenty tracked voices without allocating, while a
 * door keeps changing the result.
 */
using System.Numerics;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

public sealed class HouseAudioAllocationTests
{
    [Fact]
    public void A_frame_re_measuring_twenty_tracked_voices_allocates_nothing()
    {
        using var f = new HouseFixture();
        f.Camera.Position = Vector3.Zero;
        // The fixed seed repeats the same positions in each run: x from 0 to 12, y either 0 or 4.
        var rng = new Random(3);
        for (var i = 0; i < 20; i++)
        {
            var at = HouseFixture.Child(f.Root, "voice" + i, new Vector3((float)rng.NextDouble() * 12f, rng.Next(2) * 4f, 0f));
            Assert.NotNull(f.Audio.Play3dSound("tick", at.Transform));
        }
        Assert.Equal(20, HouseAudio.currentSounds.Count);
        // Past the first second, and once round so every path is warm.
        f.Host.RunSeconds(1.1f);
        f.Host.RunFrames(40);

        // Keeps the smallest of three windows: a one-off allocation in one window is forgiven, but
        // one made in each window still fails.
        var quietest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++)
            {
                // A door toggling on the way keeps the walk's result changing.
                f.HallDoor.open = (i & 8) != 0;
                f.Host.Step();
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(20, HouseAudio.currentSounds.Count);
        Assert.Equal(0, quietest);
    }
}
