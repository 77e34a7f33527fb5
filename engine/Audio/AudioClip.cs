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

    private readonly float[]? _data;
    private readonly short[]? _pcm16;
    private readonly int _length;

    public AudioClip(string name, float[] samples, int channels, int frequency) : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(name, samples.Length, channels, frequency);
        _data = samples;
        _length = samples.Length;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>A clip of 16-bit samples, full scale ±32767.</summary>
    public AudioClip(string name, short[] samples, int channels, int frequency) : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(name, samples.Length, channels, frequency);
        _pcm16 = samples;
        _length = samples.Length;
        Channels = channels;
        Frequency = frequency;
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
    public int Samples => _length / Channels;

    public int Frames => Samples;

    /// <summary>Seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => (double)Samples / Frequency;

    /// <summary>True when the samples are held as 16 bits.</summary>
    public bool IsPcm16 => _pcm16 is not null;

    /// <summary>The float samples, or null for a 16-bit clip (the mixer reads one or the other).</summary>
    internal float[]? FloatSamples => _data;

    /// <summary>The 16-bit samples, or null for a float clip.</summary>
    internal short[]? Pcm16Samples => _pcm16;

    /// <summary>Every sample as a float: the clip's own array, or a new copy for a 16-bit clip.</summary>
    internal float[] Data
    {
        get
        {
            if (_data is not null)
            {
                return _data;
            }
            var copy = new float[_length];
            GetData(copy, 0);
            return copy;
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
        var start = offsetFrames * Channels;
        var n = Math.Min(data.Length, _length - start);
        if (_data is not null)
        {
            Array.Copy(_data, start, data, 0, n);
            return true;
        }
        var pcm = _pcm16!;
        for (var i = 0; i < n; i++)
        {
            data[i] = pcm[start + i] * Pcm16Scale;
        }
        return true;
    }
}
