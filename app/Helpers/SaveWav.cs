/*
 * Turns float samples, from a clip or an array, into a WAV file on disk. Both Save overloads end
 * in Write, which reserves room for the header, converts and writes the samples block by block,
 * then seeks back and fills in the header from the stream's final length. Samples go out in array
 * order, so several channels must already be interleaved, and an existing file at the path is
 * replaced.
 */
using System.Buffers.Binary;
using System.Text;
using Velta.Engine;

namespace Velta.App;

/// <summary>Writes audio samples as a 16-bit PCM RIFF/WAVE file.</summary>
public static class SaveWav
{
    public const int WAV_HEADER_SIZE = 44;

    public static bool Save(string filePath, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = new float[clip.Frames * clip.Channels];
        clip.GetData(samples, 0);
        return Write(filePath, clip.Frequency, clip.Channels, samples);
    }

    public static bool Save(string filePath, int frequency, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return Write(filePath, frequency, channels, samples);
    }

    /// <summary>The sample as a 16-bit value: clamped to -1..1 first, so a loud sample clips instead of wrapping around.</summary>
    public static short ToPcm16(float sample)
    {
        // Math.Clamp passes NaN through, so NaN is turned into silence first. The cast drops the
        // fraction: 0.5 gives 16383 and -1 gives -32767.
        var clamped = float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f);
        return (short)(clamped * 32767f);
    }

    private static bool Write(string filePath, int frequency, int channels, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        // The test ignores case, so "a.WAV" is kept while "a.mp3" becomes "a.mp3.wav".
        if (!filePath.ToLowerInvariant().EndsWith(".wav", StringComparison.Ordinal))
        {
            filePath += ".wav";
        }
        var directory = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        using var stream = new FileStream(filePath, FileMode.Create, FileAccess.Write);
        stream.Write(new byte[WAV_HEADER_SIZE]);
        // Two bytes per sample, at most 4096 samples a block. With no samples the loop is skipped
        // and the file is the header alone.
        var buffer = new byte[2 * Math.Min(samples.Length, 4096)];
        var at = 0;
        while (at < samples.Length)
        {
            var n = Math.Min(samples.Length - at, buffer.Length / 2);
            for (var i = 0; i < n; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(2 * i), ToPcm16(samples[at + i]));
            }
            stream.Write(buffer, 0, 2 * n);
            at += n;
        }
        stream.Seek(0, SeekOrigin.Begin);
        stream.Write(Header((int)stream.Length, frequency, channels, 2 * samples.Length));
        return true;
    }

    private static byte[] Header(int fileLength, int frequency, int channels, int dataBytes)
    {
        var h = new byte[WAV_HEADER_SIZE];
        var span = h.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out its own tag and size field, 8 bytes: four samples make a
        // 52-byte file and store 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], fileLength - 8);
        Encoding.ASCII.GetBytes("WAVE", span[8..]);
        Encoding.ASCII.GetBytes("fmt ", span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        // Bytes per second: 44100 Hz stereo gives 176400, with 4 bytes per frame in the next
        // field.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        return h;
    }
}
