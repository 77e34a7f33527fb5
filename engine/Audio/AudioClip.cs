namespace Velta.Engine;

/// <summary>
/// Sample data of one sound: interleaved float frames at a frequency. Loads and plays without a device;
/// its length is what waits on a voice count on.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly Lock _gate = new();
    private float[]? _data;
    private Func<float[]>? _generate;

    public AudioClip(string name, float[] samples, int channels, int frequency) : base(name)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clip '" + name + "': channels must be 1 or 2.");
        }
        if (frequency < 1000 || frequency > 192_000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Clip '" + name + "': frequency must be 1000..192000 Hz.");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("Clip '" + name + "': sample count " + samples.Length + " is not a whole number of " + channels + "-channel frames.", nameof(samples));
        }
        _data = samples;
        Channels = channels;
        Frequency = frequency;
        Samples = samples.Length / channels;
    }

    /// <summary>A mono clip of a known length whose samples are generated when first needed.</summary>
    internal AudioClip(string name, int frames, int frequency, Func<float[]> generate) : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Channels = 1;
        Frequency = frequency;
        Samples = frames;
        _generate = generate ?? throw new ArgumentNullException(nameof(generate));
    }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Frames (samples per channel).</summary>
    public int Samples { get; }

    public int Frames => Samples;

    /// <summary>Seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => (double)Samples / Frequency;

    internal float[] Data => _data ?? Generate();

    /// <summary>Whether the samples exist yet (a clip made from a recipe may wait for its first use).</summary>
    internal bool IsGenerated => _data is not null;

    private float[] Generate()
    {
        lock (_gate)
        {
            if (_data is null)
            {
                var samples = _generate!();
                if (samples.Length != Samples)
                {
                    throw new InvalidOperationException("Clip '" + Name + "': generated " + samples.Length + " samples, expected " + Samples + ".");
                }
                _data = samples;
                _generate = null;
            }
            return _data;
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
        var samples = Data;
        var n = Math.Min(data.Length, samples.Length - start);
        Array.Copy(samples, start, data, 0, n);
        return true;
    }
}
