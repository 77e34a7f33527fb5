/*
 * Checks the mixer on its own by starting voices directly on an AudioMixer and examining the
 * samples it writes. Most tests set filter, pan or distance on a voice, mix a buffer through
 * MixOnce and compare energies measured by AudioFixtures. Others compare Mix with Advance as two
 * ways of moving a voice's clock, or check allocation, clipping and clip length. A mixer keeps its
 * voices' positions between calls, so a second Mix continues where the first ended.
 */
using System.Numerics;

namespace Velta.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = AudioFixtures.Rate;

    /// <summary>
    /// Returns interleaved stereo, hence two floats per frame. The default frame count is a power
    /// of two, so EnergyAbove uses the whole buffer.
    /// </summary>
    private static float[] MixOnce(AudioMixer mixer, int frames = 16_384)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    [Fact]
    public void A_voice_behind_a_5500_hz_low_pass_has_much_less_energy_above_8_khz()
    {
        var noise = AudioFixtures.Noise(1f);
        var plain = new AudioMixer(Rate);
        // Both mixers play the same noise at the same volume, which leaves the cutoff as the only
        // difference.
        plain.Start(noise).Volume = 0.5f;
        var muffled = new AudioMixer(Rate);
        var v = muffled.Start(noise);
        v.Volume = 0.5f;
        v.LowPassCutoff = 5500f;

        var open = AudioFixtures.EnergyAbove(MixOnce(plain), 8000, Rate);
        var closed = AudioFixtures.EnergyAbove(MixOnce(muffled), 8000, Rate);

        // A 12 dB/octave corner at 5.5 kHz takes most of the band above 8 kHz away.
        Assert.True(closed < open * 0.25, $"above 8 kHz: filtered {closed:F1}, unfiltered {open:F1}");
        // Guards against passing by silence, since a voice with no output would also meet the
        // limit above. The two buffers take 32,768 of the clip's 48,000 frames, so the voice is
        // still inside its clip.
        Assert.True(AudioFixtures.EnergyAbove(MixOnce(muffled), 0, Rate) > 0, "the filtered voice is silent");
    }

    [Fact]
    public void A_one_pole_low_pass_also_damps_the_high_band_but_less()
    {
        var noise = AudioFixtures.Noise(1f);
        double Above(LowPassKind kind, float cutoff)
        {
            var m = new AudioMixer(Rate);
            var v = m.Start(noise);
            v.LowPassCutoff = cutoff;
            v.LowPassKind = kind;
            return AudioFixtures.EnergyAbove(MixOnce(m), 8000, Rate);
        }

        // The 22 kHz cutoff serves as the nearly open reference that both 5.5 kHz filters are
        // measured against.
        var open = Above(LowPassKind.Biquad, 22_000f);
        var onePole = Above(LowPassKind.OnePole, 5500f);
        var biquad = Above(LowPassKind.Biquad, 5500f);
        Assert.True(onePole < open * 0.6);
        Assert.True(biquad < onePole);
    }

    /// <summary>
    /// Channel 1 is right and 0 is left, so a source at x = 5 must favour 1 and one at x = -5 must
    /// favour 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 1)]
    [InlineData(-5f, 0)]
    public void Pan_puts_more_energy_in_the_nearer_channel(float x, int nearer)
    {
        var mixer = new AudioMixer(Rate);
        // The listener faces +Z with its right along +X.
        mixer.SetListener(Vector3.Zero, Vector3.UnitX);
        var v = mixer.Start(AudioFixtures.Tone(1f));
        v.SpatialBlend = 1f;
        v.MaxDistance = 50f;
        v.Point = new Vector3(x, 0, 0);

        var buffer = MixOnce(mixer, 4096);
        var near = AudioFixtures.Energy(buffer, nearer);
        var far = AudioFixtures.Energy(buffer, 1 - nearer);
        // Energy goes with the square of amplitude, so a factor of four means the near side is at
        // least twice as loud.
        Assert.True(near > far * 4, $"near {near:F2}, far {far:F2}");
    }

    [Fact]
    public void Distance_attenuates_to_silence_at_the_maximum_distance_and_2d_ignores_it()
    {
        // Gives the left-channel energy of a tone straight ahead of the listener, using a fresh
        // mixer per call so that no earlier gain carries over.
        double EnergyAt(float distance, float blend)
        {
            var m = new AudioMixer(Rate);
            m.SetListener(Vector3.Zero, Vector3.UnitX);
            var v = m.Start(AudioFixtures.Tone(1f));
            v.SpatialBlend = blend;
            v.MaxDistance = 20f;
            v.Point = new Vector3(0, 0, distance);
            var b = MixOnce(m, 4096);
            // The first buffer starts at the gain of the voice's start; compare the steady second one.
            b = MixOnce(m, 4096);
            return AudioFixtures.Energy(b, 0);
        }

        var near = EnergyAt(2f, 1f);
        var mid = EnergyAt(10f, 1f);
        Assert.True(near > mid && mid > 0);
        // A distance of 25 lies beyond the maximum of 20, so the steady buffer must be exactly
        // zero. With blend 0 the same distance changes nothing.
        Assert.Equal(0, EnergyAt(25f, 1f));
        Assert.Equal(EnergyAt(0f, 0f), EnergyAt(25f, 0f), 6);
    }

    [Fact]
    public void Mixing_and_the_silent_device_end_a_voice_at_the_same_time()
    {
        var clip = AudioFixtures.Tone(0.5f);
        var mixed = new AudioMixer(Rate);
        var a = mixed.Start(clip);
        var silent = new AudioMixer(Rate);
        var b = silent.Start(clip);
        var buffer = new float[480 * 2]; // 10 ms
        // The clip has 24,000 frames. Forty-nine buffers of 480 reach 23,520, so both voices still
        // play; the fiftieth step ends them together.
        for (var i = 0; i < 49; i++)
        {
            mixed.Mix(buffer);
            silent.Advance(0.01);
        }
        Assert.True(a.IsPlaying && b.IsPlaying);
        mixed.Mix(buffer);
        silent.Advance(0.01);
        Assert.True(a.IsDone && b.IsDone);
    }

    [Fact]
    public void Mixing_32_voices_allocates_nothing_per_buffer()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer(Rate);
        mixer.SetListener(Vector3.Zero, Vector3.UnitX);
        var clip = AudioFixtures.Noise(2f);
        var emitter = new GameObject("Emitter");
        // The remainders spread the voices over 2D and 3D, muffled and open, following and fixed,
        // so the allocation check covers these paths in one mix.
        for (var i = 0; i < 32; i++)
        {
            var v = mixer.Start(clip);
            v.Loop = true;
            v.SpatialBlend = i % 2;
            v.LowPassCutoff = i % 3 == 0 ? 5500f : 22_000f;
            v.FollowedTransform = emitter.Transform;
            v.Follows = i % 4 == 0;
            v.Point = new Vector3(i, 0, 3);
        }
        var buffer = new float[1024 * 2];
        // One mix runs before the count is read, which keeps first-call costs out of the
        // measurement.
        mixer.Mix(buffer);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            mixer.Mix(buffer);
            mixer.Advance(0.001);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // All voices loop, so none may have dropped out and made the measured work smaller.
        Assert.Equal(32, mixer.VoiceCount);
    }

    [Fact]
    public void A_pile_of_loud_voices_clips_instead_of_overflowing()
    {
        var mixer = new AudioMixer(Rate);
        var data = new float[4800];
        Array.Fill(data, 1f);
        var clip = new AudioClip("dc", data, 1, Rate);
        for (var i = 0; i < 8; i++)
        {
            // Eight constant signals at volume 4 add up to 32 before other gains, far past full
            // scale.
            mixer.Start(clip).Volume = 4f;
        }
        var buffer = MixOnce(mixer, 1024);
        Assert.All(buffer, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void Stereo_clips_and_other_rates_play_for_their_real_length()
    {
        // The array holds 44,100 floats, which in two channels is 22,050 frames or one second at
        // the clip's own rate.
        var stereo = new AudioClip("st", new float[22_050 * 2], 2, 22_050);
        Assert.Equal(1f, stereo.Length, 5);
        Assert.Equal(22_050, stereo.Samples);
        var mixer = new AudioMixer(Rate);
        var v = mixer.Start(stereo);
        var buffer = new float[4800 * 2];
        // One second at the mixer's 48 kHz is ten buffers of 4800 frames, so the voice must
        // outlive nine and end with the tenth.
        for (var i = 0; i < 9; i++)
        {
            mixer.Mix(buffer);
        }
        Assert.True(v.IsPlaying);
        mixer.Mix(buffer);
        Assert.True(v.IsDone);
    }
}
