/*
 * Measures managed allocations of the HUD, its noise widgets, the hints and the night's director
 * while they wait, and requires none. The scene is first run to a state that lasts, so that only
 * repeated per-frame work is counted.
 */
using Velta.Engine;
using Velta.Game.Hud;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

public sealed class HudAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_hud_the_noise_widgets_the_hints_and_a_waiting_director_allocate_nothing()
    {
        using var f = new DirectorFixture();
        var hints = new GameObject("Hints").AddComponent<HintManager>();
        f.Hud.Root.AddComponent<NoiseHushWarning>();
        f.Hud.Root.AddComponent<SoundWaveIndicator>().frames = [new Texture2D(1, 1), new Texture2D(1, 1), new Texture2D(1, 1)];
        f.Restart();
        f.Director.Trigger();
        f.Host.Step();
        f.RunUntil(GameTypewriter.State.WAIT_FOR_INK);
        // Waiting for the ink, its subtitle typed out: the director checks the counter every frame.
        f.Host.RunSeconds(5f);
        Assert.False(f.Hud.SubtitleReveal.IsInProgress);

        // Takes the best of up to three windows of 600 frames and stops at the first that is zero.
        // A one-time allocation is forgiven, while anything allocated on every frame shows up in
        // all three.
        var quietest = long.MaxValue;
        for (var window = 0; window < 3 && quietest > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++)
            {
                f.Host.Step();
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.Equal(GameTypewriter.State.WAIT_FOR_INK, f.State);
        // A running timer shows that the hints were at work, so the zero isn't that of an idle
        // component.
        Assert.True(hints.pageNotFoundHintTimer > 0f);
    }
}
