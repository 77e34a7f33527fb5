using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velta.Engine;

/// <summary>
/// Clips already generated, by what they are made of (sample rate and recipe text), so two libraries
/// loaded from the same recipes share one clip instead of generating and holding it twice.
/// </summary>
public sealed class SoundClipCache
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>The process's cache, used for the shipped recipes.</summary>
    public static SoundClipCache Shared { get; } = new();

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _clips.Count;
            }
        }
    }

    /// <summary>
    /// The rate and a digest of the recipe's text: the text itself would hold every recipe twice. Two
    /// 64-bit FNV-1a sums, one over the bytes forward and one backward, with the length: the keys never leave
    /// the process, and a cryptographic hash would load the system's crypto library (about 5 MB resident).
    /// </summary>
    internal static string KeyOf(int sampleRate, JsonElement recipe)
    {
        var bytes = Encoding.UTF8.GetBytes(recipe.GetRawText());
        const ulong Prime = 1099511628211UL;
        ulong forward = 14695981039346656037UL, backward = 0x84222325CBF29CE4UL;
        for (var i = 0; i < bytes.Length; i++)
        {
            forward = (forward ^ bytes[i]) * Prime;
            backward = (backward ^ bytes[bytes.Length - 1 - i]) * Prime;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{sampleRate}|{bytes.Length}|{forward:x16}{backward:x16}");
    }

    internal AudioClip? Find(string key)
    {
        lock (_lock)
        {
            return _clips.TryGetValue(key, out var clip) && !clip.IsDestroyed ? clip : null;
        }
    }

    internal void Add(string key, AudioClip clip)
    {
        lock (_lock)
        {
            _clips[key] = clip;
        }
    }
}
