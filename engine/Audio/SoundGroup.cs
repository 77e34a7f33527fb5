namespace Velta.Engine;

/// <summary>How a group picks the variation to play.</summary>
public enum VariationPick
{
    Random,
    Sequential,
}

/// <summary>One clip of a group with its own volume and pitch.</summary>
public sealed class SoundVariation(string name, AudioClip clip, float volume = 1f, float pitch = 1f)
{
    public string Name { get; } = name;

    public AudioClip Clip { get; } = clip;

    public float Volume { get; set; } = volume;

    public float Pitch { get; set; } = pitch;
}

/// <summary>
/// A named sound: variations, a pick rule, 2D/3D blend and a maximum hearing distance. Pause state lives
/// here too so a paused group holds every one of its voices.
/// </summary>
public sealed class SoundGroup
{
    private readonly List<SoundVariation> _variations = [];
    private int _nextSequential;
    private int _lastRandom = -1;

    public SoundGroup(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A sound group needs a name.", nameof(name));
        }
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<SoundVariation> Variations => _variations;

    public VariationPick Pick { get; set; } = VariationPick.Random;

    public float Volume { get; set; } = 1f;

    /// <summary>0 = 2D, 1 = fully positional.</summary>
    public float SpatialBlend { get; set; } = 1f;

    /// <summary>Distance at which a positional voice falls silent.</summary>
    public float MaxDistance { get; set; } = 25f;

    /// <summary>Distance within which a positional voice plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Set by <see cref="SoundGroupComponent"/> when its blend is forced to 2D.</summary>
    public bool Forced2D { get; internal set; }

    public float EffectiveSpatialBlend => Forced2D ? 0f : SpatialBlend;

    public bool IsPaused { get; internal set; }

    public SoundGroup Add(SoundVariation variation)
    {
        ArgumentNullException.ThrowIfNull(variation);
        _variations.Add(variation);
        return this;
    }

    public SoundGroup Add(AudioClip clip, float volume = 1f, float pitch = 1f) =>
        Add(new SoundVariation(clip.Name, clip, volume, pitch));

    /// <summary>The variation to play: the named one when given and present, else by the pick rule.</summary>
    internal SoundVariation? Choose(string? variationName, Random random)
    {
        var n = _variations.Count;
        if (n == 0)
        {
            return null;
        }
        if (!string.IsNullOrEmpty(variationName))
        {
            for (var i = 0; i < n; i++)
            {
                if (_variations[i].Name == variationName)
                {
                    return _variations[i];
                }
            }
            return null;
        }
        if (Pick == VariationPick.Sequential)
        {
            var v = _variations[_nextSequential % n];
            _nextSequential = (_nextSequential + 1) % n;
            return v;
        }
        var index = random.Next(n);
        if (n > 1 && index == _lastRandom)
        {
            // Never the same take twice in a row: repeats are what make generated sounds obvious.
            index = (index + 1 + random.Next(n - 1)) % n;
        }
        _lastRandom = index;
        return _variations[index];
    }
}
