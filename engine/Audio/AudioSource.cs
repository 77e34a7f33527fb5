namespace Velta.Engine;

/// <summary>A plain source: one clip on this object, played positional or 2D by its blend.</summary>
public sealed class AudioSource : Behaviour
{
    private Voice? _voice;

    [field: Cloned]
    public AudioClip? Clip { get; set; }

    // Settings reach the playing voice at once, as they would on a real source.
    [field: Cloned]
    public float Volume
    {
        get;
        set
        {
            field = value;
            _voice?.Volume = value;
        }
    } = 1f;

    [field: Cloned]
    public float Pitch
    {
        get;
        set
        {
            field = value;
            _voice?.Pitch = value;
        }
    } = 1f;

    [field: Cloned]
    public bool Loop
    {
        get;
        set
        {
            field = value;
            _voice?.Loop = value;
        }
    }

    [field: Cloned]
    public bool PlayOnAwake { get; set; } = true;

    [field: Cloned]
    public bool Mute
    {
        get;
        set
        {
            field = value;
            _voice?.Mute = value;
        }
    }

    /// <summary>0 = 2D, 1 = positional.</summary>
    [field: Cloned]
    public float SpatialBlend
    {
        get;
        set
        {
            field = value;
            _voice?.SpatialBlend = value;
        }
    }

    [field: Cloned]
    public float MaxDistance { get; set; } = 25f;

    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>The voice of the current play, while it lasts.</summary>
    public Voice? Voice => _voice is { IsPlaying: true } ? _voice : null;

    public void Play()
    {
        Stop();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        var v = AudioSystem.Mixer.Start(Clip);
        v.Volume = Volume;
        v.Pitch = Pitch;
        v.Loop = Loop;
        v.Mute = Mute;
        v.SpatialBlend = SpatialBlend;
        v.MaxDistance = MaxDistance;
        v.FollowedTransform = Transform;
        v.Follows = true;
        v.Point = Transform.Position;
        _voice = v;
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();
}

/// <summary>The music player: clips by name, one playing at a time, looped.</summary>
public sealed class Playlist : Behaviour, ITemplateCloneHooks
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missLogged = new(StringComparer.Ordinal);
    private Voice? _voice;

    [field: Cloned]
    public float Volume { get; set; } = 1f;

    [field: Cloned]
    public bool Loop { get; set; } = true;

    public string? CurrentClipName { get; private set; }

    public bool IsPlaying => _voice is { IsPlaying: true };

    public IReadOnlyCollection<string> ClipNames => _clips.Keys;

    // The clips by name are this playlist's own table; a copy gets the same entries in a table of its own.
    void ITemplateCloneHooks.OnCloned(Component original, Func<EngineObject, EngineObject> remap)
    {
        foreach (var (name, clip) in ((Playlist)original)._clips)
        {
            _clips[name] = clip;
        }
    }

    public void AddClip(string name, AudioClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        _clips[name] = clip;
    }

    /// <summary>Plays the named clip in place of the current one; an unknown name logs once and keeps the music.</summary>
    public Voice? PlayClip(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        if (!_clips.TryGetValue(name, out var clip))
        {
            if (_missLogged.Add(name))
            {
                EngineLog.Warning("Playlist '" + GameObject.Name + "' has no clip '" + name + "'.", this);
            }
            return null;
        }
        Stop();
        var v = AudioSystem.Mixer.Start(clip);
        v.Volume = Volume;
        v.Loop = Loop;
        _voice = v;
        CurrentClipName = name;
        return v;
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
        CurrentClipName = null;
    }

    protected override void OnDestroy() => Stop();
}
