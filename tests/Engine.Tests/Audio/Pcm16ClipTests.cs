/*
 * Compares clips stored as 16-bit samples with the float clips they were made from. AsPcm16
 * converts a clip through GetData and ToPcm16, after which the tests check rounding, length,
 * read-back error and the mixed output. The last test loads a recipe and confirms that generated
 * clips use the same storage.
 */
namespace Velta.Engine.Tests.Audio;

/// <summary>Clips held as 16 bits: half the memory of floats, mixed to the same sound.</summary>
public class Pcm16ClipTests
{
    private const int Rate = AudioFixtures.Rate;

    /// <summary>
    /// Samples counts frames, so the buffer needs that number times the channels to hold the
    /// interleaved data.
    /// </summary>
    private static AudioClip AsPcm16(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        return new AudioClip(clip.Name + "_16", AudioClip.ToPcm16(data), clip.Channels, clip.Frequency);
    }

    /// <summary>
    /// The channels differ in pitch and level, so swapping or blending them would show in the
    /// comparison.
    /// </summary>
    private static AudioClip Stereo(float seconds)
    {
        var n = (int)Math.Round(seconds * Rate);
        var data = new float[n * 2];
        for (var i = 0; i < n; i++)
        {
            data[i * 2] = 0.4f * MathF.Sin(2f * MathF.PI * 330f * i / Rate);
            data[(i * 2) + 1] = 0.3f * MathF.Sin(2f * MathF.PI * 550f * i / Rate);
        }
        return new AudioClip("stereo", data, 2, Rate);
    }

    /// <summary>
    /// Full scale is 32767 on both sides: 0.5 gives 16383.5 and rounds to 16384, -0.25 gives
    /// -8191.75 and rounds to -8192. Values beyond ±1 are clamped, and 1e-6 rounds to zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, -1f, 0.5f, -0.25f }, new short[] { 0, 32767, -32767, 16384, -8192 })]
    [InlineData(new[] { 2f, -3f, 1e-6f }, new short[] { 32767, -32767, 0 })]
    public void Floats_round_to_16_bits_clamped_to_full_scale(float[] input, short[] expected)
    {
        Assert.Equal(expected, AudioClip.ToPcm16(input));
    }

    [Fact]
    public void A_16_bit_clip_keeps_its_length_and_reads_back_within_one_step()
    {
        var tone = AudioFixtures.Tone(0.5f);
        var pcm = AsPcm16(tone);
        Assert.True(pcm.IsPcm16);
        Assert.False(tone.IsPcm16);
        Assert.Equal(tone.Samples, pcm.Samples);
        Assert.Equal(tone.LengthSeconds, pcm.LengthSeconds);

        var a = new float[tone.Samples];
        var b = new float[tone.Samples];
        tone.GetData(a, 0);
        Assert.True(pcm.GetData(b, 0));
        for (var i = 0; i < a.Length; i++)
        {
            Assert.InRange(b[i] - a[i], -AudioClip.Pcm16Scale, AudioClip.Pcm16Scale);
        }
        // An offset past the last sample is refused with false instead of an exception.
        Assert.False(pcm.GetData(b, pcm.Samples + 1));
    }

    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 0.73f, 0f)]
    [InlineData(false, 1.31f, 3000f)]
    public void A_16_bit_clip_mixes_like_its_float_original(bool stereo, float pitch, float lowPass)
    {
        var source = stereo ? Stereo(0.4f) : AudioFixtures.Noise(0.4f);
        var pcm = AsPcm16(source);
        // Uses a new mixer per clip with identical settings, so storage is the only difference.
        // Only the second buffer is returned.
        float[] Mix(AudioClip clip)
        {
            var mixer = new AudioMixer(Rate);
            var v = mixer.Start(clip);
            v.Pitch = pitch;
            v.Loop = true;
            if (lowPass > 0f)
            {
                v.LowPassCutoff = lowPass;
            }
            var buffer = new float[4096 * 2];
            mixer.Mix(buffer);
            mixer.Mix(buffer); // past the loop point at every pitch
            return buffer;
        }

        var expected = Mix(source);
        var actual = Mix(pcm);
        var peak = 0f;
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(actual[i] - expected[i], -1e-4f, 1e-4f);
            // Tracks the loudest expected sample, because two silent mixes would also agree.
            peak = MathF.Max(peak, MathF.Abs(expected[i]));
        }
        Assert.True(peak > 0.05f, "the mix is silent");
    }

    [Fact]
    public void Generated_clips_are_held_as_16_bits()
    {
        var lib = SoundLibrary.LoadText("""
            { "sampleRate": 24000, "clips": [ { "name": "hum", "duration": 0.3, "layers": [ { "source": "tone", "frequency": 220 } ] } ] }
            """);
        Assert.Empty(lib.Errors);
        var clip = lib.Clips["hum"];
        Assert.True(clip.IsPcm16);
        // 0.3 s at 24,000 Hz is 7200 samples.
        Assert.Equal(7200, clip.Samples);
        Assert.Contains(clip.Data, s => MathF.Abs(s) > 0.05f);
    }
}
