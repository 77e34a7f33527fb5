/*
 * Builds clips and sound groups for the audio tests and measures what the mixer makes of them.
 * Tone and Noise synthesise mono samples at 48 kHz, and Group wraps a tone in a group and
 * registers it with AudioPackage, so tests can play it by name. Energy sums squared samples of one
 * channel, while EnergyAbove windows the left channel, runs it through Fft and sums the bins from
 * a given frequency up. RoutineHost turns an iterator written inside a test into a running
 * routine.
 */
using System.Collections;

namespace Velta.Engine.Tests.Audio;

internal static class AudioFixtures
{
    public const int Rate = 48_000;

    /// <summary>A quiet tone clip of an exact length.</summary>
    public static AudioClip Tone(float seconds, float frequency = 440f, string name = "tone")
    {
        // Rounding rather than truncating keeps the sample count exact when the float is slightly
        // off: 0.1f seconds gives 4800 samples.
        var n = (int)Math.Round(seconds * Rate);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            data[i] = 0.25f * MathF.Sin(2f * MathF.PI * frequency * i / Rate);
        }
        return new AudioClip(name, data, 1, Rate);
    }

    /// <summary>Deterministic white noise.</summary>
    public static AudioClip Noise(float seconds, string name = "noise", int seed = 1)
    {
        // The fixed seed repeats the same samples, so two mixers given equal noise differ only by
        // their settings.
        var rng = new Random(seed);
        var n = (int)Math.Round(seconds * Rate);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            data[i] = (float)(rng.NextDouble() * 2.0 - 1.0) * 0.5f;
        }
        return new AudioClip(name, data, 1, Rate);
    }

    public static SoundGroup Group(string name, float seconds, bool loop = false, float spatialBlend = 1f)
    {
        var g = new SoundGroup(name) { Loop = loop, SpatialBlend = spatialBlend, MaxDistance = 20f };
        g.Add(Tone(seconds, name: name + "_clip"));
        AudioPackage.RegisterGroup(g);
        return g;
    }

    /// <summary>Energy of one channel (0 left, 1 right) of an interleaved buffer.</summary>
    public static double Energy(float[] stereo, int channel)
    {
        var e = 0.0;
        // Samples alternate left and right, so starting at the channel index and stepping by two
        // stays in one channel.
        for (var i = channel; i < stereo.Length; i += 2)
        {
            e += stereo[i] * (double)stereo[i];
        }
        return e;
    }

    /// <summary>Energy of the left channel above <paramref name="hz"/>, by an FFT of the first power-of-two frames.</summary>
    public static double EnergyAbove(float[] stereo, double hz, int sampleRate)
    {
        // Finds the largest power of two that fits the frame count, which Fft requires: 4800
        // frames give 4096, and the rest are ignored.
        var n = 1;
        while (n * 2 <= stereo.Length / 2)
        {
            n *= 2;
        }
        var re = new double[n];
        var im = new double[n];
        for (var i = 0; i < n; i++)
        {
            // Hann window: no leakage from the buffer's edges into the high band.
            var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            re[i] = stereo[i * 2] * w;
        }
        Fft(re, im);
        var e = 0.0;
        // Real input mirrors its upper bins, so only 0 to n/2 count. Bin k lies at k * sampleRate
        // / n Hz: with 16,384 frames at 48 kHz, 8000 Hz starts at bin 2731.
        for (var k = 0; k <= n / 2; k++)
        {
            if (k * (double)sampleRate / n >= hz)
            {
                e += re[k] * re[k] + im[k] * im[k];
            }
        }
        return e;
    }

    /// <summary>
    /// In-place radix-2 transform. Both arrays must have the same power-of-two length; the result
    /// replaces the input.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        // Reorders by bit-reversed index, with j tracking the reversal of i. Swapping only when i
        // < j moves each pair once: for n = 8, index 1 swaps with 4, and at 4 nothing happens.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Merges neighbouring transforms of len / 2 into ones of len, doubling until one spans the
        // whole array. This relies on the bit-reversed order made above.
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < len / 2; k++)
                {
                    var wr = Math.Cos(ang * k);
                    var wi = Math.Sin(ang * k);
                    var ur = re[i + k];
                    var ui = im[i + k];
                    var vr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    var vi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k] = ur + vr;
                    im[i + k] = ui + vi;
                    re[i + k + len / 2] = ur - vr;
                    im[i + k + len / 2] = ui - vi;
                }
            }
        }
    }
}

/// <summary>Runs a routine body given by the test.</summary>
internal sealed class RoutineHost : Behaviour
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}
