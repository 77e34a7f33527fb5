namespace Velta.Engine;

/// <summary>
/// Sample data of one sound: interleaved float frames at a frequency. Loads and plays without a device;
/// its length is what waits on a voice count on.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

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
    }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Frames (samples per channel).</summary>
    public int Samples => _data.Length / Channels;

    public int Frames => Samples;

    /// <summary>Seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => (double)Samples / Frequency;

    internal float[] Data => _data;

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetFrames"/>; false when out of range.</summary>
    public bool GetData(float[] data, int offsetFrames)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (offsetFrames < 0 || offsetFrames > Samples)
        {
            return false;
        }
        var start = offsetFrames * Channels;
        var n = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }
}
