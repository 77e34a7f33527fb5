namespace Velta.Engine;

/// <summary>
/// Sample data of one sound: interleaved frames at a frequency, held as floats or, for generated content,
/// as 16-bit samples (half the memory; the difference lies below anything a 16-bit device plays). Loads
/// and plays without a device; its length is what waits on a voice count on.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>The float value of one 16-bit step.</summary>
    public const float Pcm16Scale = 1f / 32767f;

    private readonly Lock _gate = new();
    private readonly float[]? _data;
    private short[]? _pcm16;
    private Func<float[]>? _generate;

    public AudioClip(string name, float[] samples, int channels, int frequency) : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(name, samples.Length, channels, frequency);
        _data = samples;
        Channels = channels;
        Frequency = frequency;
        Samples = samples.Length / channels;
    }

    /// <summary>A clip of 16-bit samples, full scale ±32767.</summary>
    public AudioClip(string name, short[] samples, int channels, int frequency) : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(name, samples.Length, channels, frequency);
        _pcm16 = samples;
        Channels = channels;
        Frequency = frequency;
        Samples = samples.Length / channels;
    }

    /// <summary>A mono clip of a known length whose samples are generated when first needed, then kept as 16 bits.</summary>
    internal AudioClip(string name, int frames, int frequency, Func<float[]> generate) : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Channels = 1;
        Frequency = frequency;
        Samples = frames;
        _generate = generate ?? throw new ArgumentNullException(nameof(generate));
    }

    private static void Validate(string name, int length, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clip '" + name + "': channels must be 1 or 2.");
        }
        if (frequency < 1000 || frequency > 192_000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Clip '" + name + "': frequency must be 1000..192000 Hz.");
        }
        if (length % channels != 0)
        {
            throw new ArgumentException("Clip '" + name + "': sample count " + length + " is not a whole number of " + channels + "-channel frames.", "samples");
        }
    }

    /// <summary>Rounds float samples (clamped to ±1) to 16 bits.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var result = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            result[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        }
        return result;
    }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Frames (samples per channel).</summary>
    public int Samples { get; }

    public int Frames => Samples;

    /// <summary>Seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => (double)Samples / Frequency;

    /// <summary>True when the samples are (or, once generated, will be) held as 16 bits.</summary>
    public bool IsPcm16 => _pcm16 is not null || _generate is not null;

    /// <summary>Whether the samples exist yet (a clip made from a recipe may wait for its first use).</summary>
    internal bool IsGenerated => _data is not null || _pcm16 is not null;

    /// <summary>The samples for the mixer: one of the two is set (a waiting clip is generated first).</summary>
    internal void GetSamples(out float[]? floats, out short[]? pcm16)
    {
        if (_data is null && _pcm16 is null)
        {
            Generate();
        }
        floats = _data;
        pcm16 = _pcm16;
    }

    /// <summary>Generates a waiting clip's samples now.</summary>
    internal void EnsureGenerated()
    {
        if (_data is null && _pcm16 is null)
        {
            Generate();
        }
    }

    /// <summary>Every sample as a float: the clip's own array, or a new copy for a 16-bit clip.</summary>
    internal float[] Data
    {
        get
        {
            GetSamples(out var floats, out _);
            if (floats is not null)
            {
                return floats;
            }
            var copy = new float[Samples * Channels];
            GetData(copy, 0);
            return copy;
        }
    }

    private void Generate()
    {
        lock (_gate)
        {
            if (_data is null && _pcm16 is null)
            {
                var samples = _generate!();
                if (samples.Length != Samples)
                {
                    throw new InvalidOperationException("Clip '" + Name + "': generated " + samples.Length + " samples, expected " + Samples + ".");
                }
                _pcm16 = ToPcm16(samples);
                _generate = null;
            }
        }
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetFrames"/>; false when out of range.</summary>
    public bool GetData(float[] data, int offsetFrames)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetFrames < 0 || offsetFrames > Samples)
        {
            return false;
        }
        GetSamples(out var floats, out var pcm);
        var start = offsetFrames * Channels;
        var n = Math.Min(data.Length, (Samples * Channels) - start);
        if (floats is not null)
        {
            Array.Copy(floats, start, data, 0, n);
            return true;
        }
        for (var i = 0; i < n; i++)
        {
            data[i] = pcm![start + i] * Pcm16Scale;
        }
        return true;
    }
}
