/*
 * Tests the visual effects without a screen: particle emitters, outline highlighting, screen fades
 * and flashes, tonemapping with eye adaptation, blob shadows and the lists of effects to draw.
 * Most tests create a component under a HeadlessHost, advance time by stepping the host or the
 * component itself, and compare the resulting numbers. The host has to exist first, because
 * components register with its world. ScreenFade and EffectsWorld are static, so their state is
 * reached without an object.
 */
using System.Numerics;

namespace Velta.Engine.Tests.Effects;

public class EffectsTests
{
    /// <summary>
    /// The object is inactive while the component is added and set up, so the emitter first becomes
    /// active with its final settings. Otherwise it could start with the defaults and miss the
    /// burst.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter> setup)
    {
        var go = new GameObject("FX");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        setup(e);
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void An_emitter_bursts_emits_at_its_rate_and_a_one_shot_ends_after_its_duration()
    {
        using var host = new HeadlessHost();
        host.Step();
        var e = Emitter(x =>
        {
            x.Duration = 1f;
            x.Loop = false;
            x.Burst = 5;
            x.RateOverTime = 10f;
            x.StartLifetime = 0.5f;
            x.StartColor = new Color(1, 0, 0, 1);
        });
        host.Step(0.1f);
        // Five from the burst plus one from the rate: 10 per second over 0.1 seconds.
        Assert.Equal(6, e.ParticleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.Equal(new Color(1, 0, 0, 1), p.Color));

        // That makes 1.1 seconds in all, past the duration of 1, so emission has ended though late
        // particles may still live.
        host.RunSeconds(1f, 0.1f);
        Assert.False(e.IsPlaying);
        // Longer than the lifetime of 0.5 seconds, so the last particle is gone too.
        host.RunSeconds(0.6f, 0.1f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsShowing);
    }

    [Fact]
    public void Stop_and_simulate_to_zero_with_restart_reset_the_emitter_and_its_children()
    {
        using var host = new HeadlessHost();
        host.Step();
        var parent = Emitter(x => x.RateOverTime = 50f);
        var child = new GameObject("Sparks").AddComponent<ParticleEmitter>();
        child.Transform.SetParent(parent.Transform, false);
        child.RateOverTime = 50f;
        host.RunSeconds(0.5f);
        // At 50 per second, half a second gives about 25 each; the limit of 10 leaves room for
        // timing.
        Assert.True(parent.ParticleCount > 10 && child.ParticleCount > 10);

        // Zero time with a restart clears the particles and leaves the emitter stopped, so Play is
        // needed to start parent and child again.
        parent.Simulate(0f, withChildren: true, restart: true);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);

        parent.Stop(withChildren: true, clear: true);
        Assert.False(parent.IsShowing || child.IsShowing);
    }

    [Fact]
    public void A_running_emitter_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        var e = Emitter(x =>
        {
            x.RateOverTime = 500f;
            x.MaxParticles = 200;
        });
        // The warm-up gets one-time allocations out of the way before the baseline is taken.
        host.RunFrames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The emitter is stepped directly, so the host's own frame work is not measured. The
            // counter is per thread, so other threads do not disturb it.
            e.Step(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The count stands at the cap, which shows that the loop measured a full emitter and not
        // an idle one.
        Assert.Equal(200, e.ParticleCount);
    }

    [Fact]
    public void The_outline_highlighter_moves_between_its_looks()
    {
        using var host = new HeadlessHost();
        var h = new GameObject("Page").AddComponent<OutlineHighlighter>();
        Assert.False(h.IsVisible);
        h.SeeThroughOff();
        h.FlashingOn(Color.Black, Color.White, 2f);
        Assert.Equal(Color.Black, h.ColorAt(0f));
        // At 2 flashes a second a cycle lasts 0.5 seconds, so 0.25 is halfway, where the second
        // colour is reached.
        Assert.Equal(1f, h.ColorAt(0.25f).R, 4);
        h.FlashingOff();
        h.ConstantOn(Color.Red);
        // Checked at the moment when flashing showed white, so a flash still running would be
        // noticed.
        Assert.Equal(Color.Red, h.ColorAt(0.25f));
        Assert.True(h.IsVisible);
        Assert.False(h.SeeThrough);
        h.Off();
        Assert.False(h.IsVisible);
    }

    [Fact]
    public void A_screen_fade_reaches_its_target_in_its_time_and_large_jumps_are_slowed()
    {
        using var host = new HeadlessHost();
        host.Step();
        // Half of the 0.5 seconds should give an alpha near 0.5; the further 0.3 seconds pass the
        // end, where it must be exactly 1.
        ScreenFade.FadeTo(1f, 0.5f);
        host.RunSeconds(0.25f, 0.05f);
        Assert.InRange(ScreenFade.Alpha, 0.45f, 0.55f);
        host.RunSeconds(0.3f, 0.05f);
        Assert.Equal(1f, ScreenFade.Alpha);

        // An instant fade is asked for, yet 0.1 seconds later the alpha is still about half. The
        // full change therefore takes roughly 0.2 seconds, and the 0.25 run in all is enough to
        // finish it.
        ScreenFade.FadeTo(0f, 0f);
        host.Step(0.1f);
        Assert.InRange(ScreenFade.Alpha, 0.4f, 0.6f);
        host.RunSeconds(0.15f, 0.05f);
        Assert.Equal(0f, ScreenFade.Alpha);
    }

    [Fact]
    public void Whole_screen_flashes_stay_under_three_per_second()
    {
        using var host = new HeadlessHost();
        host.Step();
        var started = 0;
        var peaks = 0;
        var wasHigh = false;
        for (var frame = 0; frame < 600; frame++)
        {
            // Flash returns whether it was accepted, so refused requests are not counted.
            if (ScreenFade.Flash(Color.White, 1f, 0.1f))
            {
                started++;
            }
            host.Step(1f / 60f);
            var high = ScreenFade.Alpha > 0.5f;
            // Only a rise through half counts as a peak; a flash that stays bright for several
            // frames is counted once.
            if (high && !wasHigh)
            {
                peaks++;
            }
            wasHigh = high;
        }
        // Ten seconds of asking every frame.
        Assert.InRange(started, 1, 20);
        // Over ten seconds, 29 peaks are just under three a second. Peaks are counted from the
        // alpha itself, apart from what Flash returned.
        Assert.InRange(peaks, 1, 29);
    }

    [Fact]
    public void Photographic_tonemapping_maps_bright_light_below_white_and_keeps_order()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Cam").AddComponent<Tonemapping>();
        t.Kind = TonemapperKind.Photographic;
        t.ExposureAdjustment = 1.15f;
        var dim = t.Apply(new Vector3(0.2f));
        var bright = t.Apply(new Vector3(20f));
        // Light of 20 must come out almost white without passing 1, while the dim value stays
        // below it.
        Assert.InRange(bright.X, 0.99f, 1f);
        Assert.True(dim.X > 0f && dim.X < bright.X);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(60)]
    [InlineData(144)]
    public void Eye_adaptation_closes_the_gap_by_e_each_one_over_speed_seconds_at_any_frame_rate(int fps)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Cam").AddComponent<Tonemapping>();
        t.Kind = TonemapperKind.AdaptiveReinhard;
        t.AdaptationSpeed = 2f;
        var target = 0.04f;
        // Half a second at speed 2 is one time constant: the gap from the key shrinks by e.
        for (var i = 0; i < fps / 2; i++)
        {
            // The steps always add up to 0.5 seconds: 5 of 0.1 at 10 fps, 72 at 144 fps. A plain
            // linear step would fail at low rates: at 10 fps it leaves 0.8^5 = 0.33 of the gap
            // instead of 1/e = 0.37.
            t.Adapt(target, 1f / fps);
        }
        // This takes the adapted luminance to start at Key, so the whole gap is Key minus target.
        var expected = target + (Tonemapping.Key - target) / MathF.E;
        Assert.Equal(expected, t.AdaptedLuminance, 4);
        Assert.Equal(Tonemapping.Key / t.AdaptedLuminance, t.AdaptationScale, 4);
    }

    [Fact]
    public void Eye_adaptation_stays_in_bounds_adapts_once_a_frame_and_only_scales_adaptive_kinds()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Cam").AddComponent<Tonemapping>();
        t.Kind = TonemapperKind.AdaptiveReinhardAutoWhite;
        t.AdaptationSpeed = 1000f;
        // At speed 1000 a full second closes practically the whole gap, so black would pull the
        // value to 0 if it were not held at the minimum.
        t.Adapt(0f, 1f);
        Assert.Equal(Tonemapping.MinAdaptedLuminance, t.AdaptedLuminance);
        // A NaN must not get into the stored value, since each later step builds on it.
        t.Adapt(float.NaN, 1f);
        Assert.Equal(Tonemapping.MinAdaptedLuminance, t.AdaptedLuminance);
        // A negative speed becomes 0, which stops adaptation: the bright input that follows
        // changes nothing.
        t.AdaptationSpeed = -3f;
        Assert.Equal(0f, t.AdaptationSpeed);
        t.Adapt(1f, 1f);
        Assert.Equal(Tonemapping.MinAdaptedLuminance, t.AdaptedLuminance);

        t.AdaptationSpeed = 1f;
        // This frame gives AdaptThisFrame a time step of 0.5 seconds to work with.
        host.RunFrames(1, 0.5f);
        t.AdaptThisFrame(1f);
        var once = t.AdaptedLuminance;
        t.AdaptThisFrame(1f);
        Assert.Equal(once, t.AdaptedLuminance);
        // Shows that the first call did adapt; otherwise the equality above would also hold if
        // neither call did anything.
        Assert.True(once > Tonemapping.MinAdaptedLuminance);

        // The image is exposed by key over adapted luminance only under the adaptive kinds.
        var grey = new Vector3(0.2f);
        var adapted = t.Apply(grey).X;
        t.Kind = TonemapperKind.SimpleReinhard;
        Assert.Equal(1f, t.AdaptationScale);
        Assert.NotEqual(adapted, t.Apply(grey).X, 3);
    }

    [Fact]
    public void A_blob_shadow_lands_where_the_light_to_target_line_meets_the_floor()
    {
        using var host = new HeadlessHost();
        var light = new GameObject("Projector");
        light.Transform.Position = new Vector3(0, 3, 0);
        var projector = light.AddComponent<ShadowProjector>();
        var monster = new GameObject("Monster");
        monster.Transform.Position = new Vector3(1, 1.5f, 0);
        light.AddComponent<ShadowDrawTarget>().Target = monster.Transform;

        var spot = projector.LandingPoint(0f);
        Assert.NotNull(spot);
        // From (0, 3) towards (1, 1.5) the line drops 1.5 for each unit of X, so it falls the 3
        // units to the floor at X = 2.
        Assert.Equal(2f, spot.Value.X, 4);
        Assert.Equal(0f, spot.Value.Y, 4);

        // The landing point is about 3.6 away (the root of 2² + 3²), beyond a far plane of 2, so
        // there is no shadow.
        projector.FarClipPlane = 2f;
        Assert.Null(projector.LandingPoint(0f));
        // The target is now above the light, so the line leads away from the floor. The far plane
        // is widened again so that it cannot be the reason for the null.
        monster.Transform.Position = new Vector3(1, 4, 0);
        projector.FarClipPlane = 10f;
        Assert.Null(projector.LandingPoint(0f));
    }

    [Fact]
    public void Effect_components_are_listed_for_drawing_only_while_enabled_and_active()
    {
        // The block disposes the first host before the second is created.
        using (var host = new HeadlessHost())
        {
            var go = new GameObject("Lamp");
            var flare = go.AddComponent<LensFlare>();
            var outline = go.AddComponent<OutlineHighlighter>();
            var projector = go.AddComponent<ShadowProjector>();
            var emitter = go.AddComponent<ParticleEmitter>();
            Assert.Equal([flare], EffectsWorld.Flares);
            Assert.Equal([outline], EffectsWorld.Highlighters);
            Assert.Equal([projector], EffectsWorld.Projectors);
            Assert.Equal([emitter], EffectsWorld.Emitters);

            // The outline is switched off on its own before the object is, so reactivating the
            // object must bring back the flare but not the outline.
            outline.Enabled = false;
            go.SetActive(false);
            Assert.Empty(EffectsWorld.Flares);
            Assert.Empty(EffectsWorld.Emitters);
            go.SetActive(true);
            Assert.Empty(EffectsWorld.Highlighters);
            Assert.Single(EffectsWorld.Flares);

            EngineObject.Destroy(emitter);
            // Destruction takes effect during a frame, so one has to run before the list is
            // checked.
            host.RunFrames(1);
            Assert.Empty(EffectsWorld.Emitters);
        }
        // A new world starts with none left over.
        using var next = new HeadlessHost();
        // The flare and projector were still listed when the first host ended, so empty lists here
        // prove that they were cleared between worlds.
        Assert.Empty(EffectsWorld.Flares);
        Assert.Empty(EffectsWorld.Projectors);
    }
}
