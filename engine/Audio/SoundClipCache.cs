using System.Globalization;
using System.Security.Cryptography;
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

    /// <summary>The rate and a digest of the recipe's text: the text itself would hold every recipe twice.</summary>
    internal static string KeyOf(int sampleRate, JsonElement recipe) =>
        sampleRate.ToString(CultureInfo.InvariantCulture) + "|" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(recipe.GetRawText())));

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
