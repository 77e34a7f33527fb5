/*
 * Turns a recipe, a list of layers plus clip-wide settings, into an array of mono samples between
 * -1 and 1. Render takes each layer in turn: RenderLayer decides when its hits start, RenderHit
 * adds each hit to a scratch buffer sample by sample using Envelope and Wave, and Filter then runs
 * over that buffer before it is summed into the mix. Times are in seconds and frequencies in Hz
 * until they meet the sample rate. Randomness comes from generators seeded by the recipe, so the
 * order and number of random draws is part of the result.
 */
namespace Velta.Engine;

internal enum LayerSource
{
    Noise,
    Tone,
    Sweep,
}

internal enum NoiseColor
{
    White,
    Pink,
    Brown,
}

internal enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

internal enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

internal sealed class ClipRecipe
{
    public string Name = "";

    /// <summary>What the clip is made of, for <see cref="SoundClipCache"/>; empty without a cache.</summary>
    public string Key = "";
    public int SampleRate = SoundLibrary.DefaultSampleRate;
    public float Duration;
    public float Gain = 1f;
    /// <summary>
    /// Seconds rendered beyond Duration and blended into the start; zero leaves the start as it is.
    /// </summary>
    public float Crossfade;
    public int Seed;
    public readonly List<LayerRecipe> Layers = [];
}

internal sealed class LayerRecipe
{
    public LayerSource Source;
    public NoiseColor Noise;
    public Waveform Wave;
    public float Frequency = 440f;
    public float From;
    public float To;
    public bool Exponential = true;
    public float Gain = 1f;
    public float Start;
    /// <summary>
    /// Zero or less means a default: the interval Every for repeated hits, otherwise the rest of
    /// the buffer.
    /// </summary>
    public float Length;
    public float Attack = 0.005f;
    public float Hold;
    public float Decay;
    public float Sustain = 1f;
    public float Release = 0.01f;
    public float Every;
    /// <summary>
    /// Zero or less repeats until the buffer ends; it has no effect unless Every is above zero.
    /// </summary>
    public int Count;
    public float Jitter;
    public float GainJitter;
    public float PitchJitter;
    public float TremoloRate;
    public float TremoloDepth = 1f;
    public float VibratoRate;
    public float VibratoDepth;
    public readonly List<(FilterKind Kind, float Cutoff, float Q)> Filters = [];
}

/// <summary>Renders a clip recipe to mono samples. Deterministic: the same recipe gives the same samples.</summary>
internal static class SoundSynth
{
    /// <summary>How many frames <see cref="Render"/> gives for a recipe.</summary>
    public static int FrameCount(ClipRecipe recipe) => (int)Math.Round(recipe.Duration * (double)recipe.SampleRate);

    public static float[] Render(ClipRecipe recipe)
    {
        var rate = recipe.SampleRate;
        var frames = FrameCount(recipe);
        var tail = (int)Math.Round(recipe.Crossfade * (double)rate);
        var total = frames + tail;
        var mix = new float[total];
        var layerBuffer = new float[total];
        for (var li = 0; li < recipe.Layers.Count; li++)
        {
            Array.Clear(layerBuffer);
            var layer = recipe.Layers[li];
            // Each layer has its own generator, so editing one leaves the noise of the others
            // alone, but reordering layers changes it because the index is in the seed.
            var rng = new Random(unchecked(recipe.Seed * 31 + li));
            RenderLayer(layer, layerBuffer, rate, rng);
            foreach (var (kind, cutoff, q) in layer.Filters)
            {
                // Filters run in series over the whole layer, not per hit, so their ringing
                // carries on past a hit's end.
                Filter(layerBuffer, rate, kind, cutoff, q);
            }
            for (var i = 0; i < total; i++)
            {
                mix[i] += layerBuffer[i];
            }
        }
        var result = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var s = mix[i];
            if (i < tail)
            {
                // What would follow the loop's end is blended into its start, so the loop has no seam.
                var w = (float)i / tail;
                // At i = 0 the weight is 0 and the output is mix[frames], the very sample that
                // follows the last one returned; by i = tail the clip's own start has taken over.
                s = s * w + mix[frames + i] * (1f - w);
            }
            result[i] = Math.Clamp(s * recipe.Gain, -1f, 1f);
        }
        return result;
    }

    private static void RenderLayer(LayerRecipe layer, float[] buffer, int rate, Random rng)
    {
        var totalSeconds = (double)buffer.Length / rate;
        if (layer.Every > 0f)
        {
            var hitLength = layer.Length > 0f ? layer.Length : layer.Every;
            for (var k = 0; layer.Count <= 0 || k < layer.Count; k++)
            {
                var at = layer.Start + k * (double)layer.Every;
                // Tested before jitter is added, since this is what ends the loop when Count sets
                // no limit. A hit that jitter pushes past the end is dropped by RenderHit.
                if (at >= totalSeconds)
                {
                    break;
                }
                if (layer.Jitter > 0f)
                {
                    at = Math.Max(0.0, at + layer.Jitter * (rng.NextDouble() * 2.0 - 1.0));
                }
                // Gain jitter can only lower the level: 0.2 gives 80 to 100 percent of Gain. This
                // draw and the pitch draw happen even when their jitter is zero, so the sequence
                // of later draws stays the same.
                var gain = layer.Gain * (1f - layer.GainJitter * (float)rng.NextDouble());
                var pitch = 1f + layer.PitchJitter * (float)(rng.NextDouble() * 2.0 - 1.0);
                RenderHit(layer, buffer, rate, rng, at, hitLength, gain, pitch);
            }
            return;
        }
        var length = layer.Length > 0f ? layer.Length : totalSeconds - layer.Start;
        RenderHit(layer, buffer, rate, rng, layer.Start, length, layer.Gain, 1f);
    }

    private static void RenderHit(LayerRecipe layer, float[] buffer, int rate, Random rng, double start, double length, float gain, float pitch)
    {
        var i0 = (int)Math.Round(start * rate);
        // Only the index is clipped to the buffer; length keeps its full value, so a hit cut off
        // by the end does not get its release squeezed in.
        var i1 = Math.Min(buffer.Length, (int)Math.Round((start + length) * rate));
        if (i1 <= i0 || length <= 0)
        {
            return;
        }
        var phase = 0.0;
        float pink0 = 0, pink1 = 0, pink2 = 0, brown = 0;
        var dt = 1.0 / rate;
        for (var i = i0; i < i1; i++)
        {
            var tau = (i - i0) * dt;
            // Tremolo and vibrato use time from the buffer's start, so they run on across hits,
            // while the envelope and sweep use tau, which restarts with each hit.
            var t = i * dt;
            var env = Envelope(layer, tau, length);
            if (layer.TremoloRate > 0f)
            {
                env *= 1f - layer.TremoloDepth * (float)(0.5 - 0.5 * Math.Cos(2.0 * Math.PI * layer.TremoloRate * t));
            }
            if (env <= 0f)
            {
                // A silent sample draws no noise and does not advance the phase, so changing an
                // envelope can also shift the random values that follow.
                continue;
            }
            float s;
            if (layer.Source == LayerSource.Noise)
            {
                var white = (float)(rng.NextDouble() * 2.0 - 1.0);
                switch (layer.Noise)
                {
                    case NoiseColor.Pink:
                        pink0 = 0.99765f * pink0 + white * 0.0990460f;
                        pink1 = 0.96300f * pink1 + white * 0.2965164f;
                        pink2 = 0.57000f * pink2 + white * 1.0526913f;
                        s = (pink0 + pink1 + pink2 + white * 0.1848f) * 0.25f;
                        break;
                    case NoiseColor.Brown:
                        // The division leaks a little each step, which holds brown within -1 to 1
                        // instead of letting it wander off.
                        brown = (brown + 0.02f * white) / 1.02f;
                        s = brown * 3.5f;
                        break;
                    default:
                        s = white;
                        break;
                }
            }
            else
            {
                // Halfway from 200 to 800 Hz the exponential sweep is at 400 and the linear one at
                // 500. The exponential form divides by From, so it needs a nonzero From.
                double f = layer.Source == LayerSource.Tone
                    ? layer.Frequency
                    : layer.Exponential
                        ? layer.From * Math.Pow(layer.To / (double)layer.From, tau / length)
                        : layer.From + (layer.To - layer.From) * (tau / length);
                if (layer.VibratoRate > 0f)
                {
                    f += layer.VibratoDepth * Math.Sin(2.0 * Math.PI * layer.VibratoRate * t);
                }
                // Phase is accumulated rather than computed as frequency times time, so a changing
                // frequency causes no jumps in the wave.
                phase += Math.Max(0.0, f * pitch) * dt;
                phase -= Math.Floor(phase);
                s = Wave(layer.Wave, phase);
            }
            buffer[i] += s * env * gain;
        }
    }

    private static float Envelope(LayerRecipe l, double tau, double length)
    {
        double e;
        if (tau < l.Attack)
        {
            e = tau / l.Attack;
        }
        else if (tau < l.Attack + l.Hold)
        {
            e = 1.0;
        }
        else if (l.Decay > 0f)
        {
            // Decay is a time constant, not a duration: with Sustain 0.5, the level one Decay
            // later is about 0.68.
            e = l.Sustain + (1.0 - l.Sustain) * Math.Exp(-(tau - l.Attack - l.Hold) / l.Decay);
        }
        else
        {
            e = l.Sustain;
        }
        var untilEnd = length - tau;
        if (l.Release > 0f && untilEnd < l.Release)
        {
            // Release lies inside the hit's length and scales whatever level the earlier stages
            // gave, even if the attack is still rising.
            e *= Math.Max(0.0, untilEnd / l.Release);
        }
        return (float)e;
    }

    /// <summary>
    /// Expects phase in 0 to 1, as RenderHit's wrapping provides.
    /// </summary>
    private static float Wave(Waveform w, double phase) => w switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Saw => (float)(2.0 * phase - 1.0),
        Waveform.Triangle => (float)(4.0 * Math.Abs(phase - 0.5) - 1.0),
        _ => (float)Math.Sin(2.0 * Math.PI * phase),
    };

    /// <summary>Biquad of the usual cookbook forms, run in place.</summary>
    internal static void Filter(float[] buffer, int rate, FilterKind kind, float cutoff, float q)
    {
        // Keeps the cutoff below half the sample rate: at 44,100 Hz the cap is 19,845 Hz.
        var fc = Math.Min(cutoff, rate * 0.45f);
        var w0 = 2.0 * Math.PI * fc / rate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2.0 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = b0;
                break;
            case FilterKind.BandPass:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
            default:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = b0;
                break;
        }
        var a0 = 1 + alpha;
        var a1 = -2 * cos / a0;
        var a2 = (1 - alpha) / a0;
        b0 /= a0;
        b1 /= a0;
        b2 /= a0;
        double z1 = 0, z2 = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            double x = buffer[i];
            var y = b0 * x + z1;
            // Must come before z2 is updated, because it needs the z2 left by the previous sample.
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            buffer[i] = (float)y;
        }
    }
}
