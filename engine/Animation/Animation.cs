namespace Velta.Engine;

/// <summary>One clip of a <see cref="Animation"/> player under its name, with its own time and speed.</summary>
public sealed class AnimationState
{
    internal readonly ClipBinding? _binding;
    internal float _weight;
    internal float _fadeTarget;
    internal float _fadeSpeed;

    internal AnimationState(string name, AnimationClip clip, ClipBinding binding)
    {
        Name = name;
        Clip = clip;
        _binding = binding;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public bool Enabled { get; internal set; }

    public float Weight => _weight;
}

/// <summary>
/// The named-clip player: clips added under names, played, cross-faded over 0.25 s, sampled now, stopped.
/// Drives transform poses (and float members) of the object and its children; one-shot clips stop at
/// their end and hold the last pose.
/// </summary>
[ExecutionOrder(Animator.ExecutionOrderValue)]
public sealed class Animation : Behaviour, ITemplateCloneHooks
{
    public const float DefaultCrossFade = 0.25f;

    private readonly List<AnimationState> _states = [];

    /// <summary>Play <see cref="Clip"/> when the object is enabled.</summary>
    [field: Cloned]
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The default clip.</summary>
    [field: Cloned]
    public AnimationClip? Clip { get; set; }

    public IReadOnlyList<AnimationState> States => _states;

    public AnimationState? this[string name] => Get(name);

    public int ClipCount => _states.Count;

    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = Get(name);
        if (existing is not null)
        {
            _states.Remove(existing);
        }
        var s = new AnimationState(name, clip, new ClipBinding(clip, GameObject));
        _states.Add(s);
        return s;
    }

    // Each state binds its clip to its own object, so the copy adds the clips afresh under the same names.
    void ITemplateCloneHooks.OnCloned(Component original, Func<EngineObject, EngineObject> remap)
    {
        foreach (var s in ((Animation)original)._states)
        {
            AddClip(s.Clip, s.Name).Speed = s.Speed;
        }
    }

    public AnimationClip? GetClip(string name) => Get(name)?.Clip;

    private AnimationState? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                return _states[i];
            }
        }
        return null;
    }

    public bool IsPlaying()
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Enabled)
            {
                return true;
            }
        }
        return false;
    }

    public bool IsPlaying(string name) => Get(name) is { Enabled: true };

    /// <summary>Plays the default clip (the first added when none is set).</summary>
    public bool Play()
    {
        var s = Clip is not null ? FindByClip(Clip) : _states.Count > 0 ? _states[0] : null;
        return s is not null && Play(s.Name);
    }

    /// <summary>Plays the named clip from its start, stopping every other.</summary>
    public bool Play(string name)
    {
        var s = Get(name);
        if (s is null)
        {
            return false;
        }
        foreach (var other in _states)
        {
            other.Enabled = false;
            other._weight = 0f;
            other._fadeSpeed = 0f;
        }
        s.Enabled = true;
        s.Time = 0f;
        s._weight = 1f;
        s._fadeTarget = 1f;
        return true;
    }

    /// <summary>Fades the named clip in and the others out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = DefaultCrossFade)
    {
        var s = Get(name);
        if (s is null)
        {
            return;
        }
        if (!(fadeLength > 0f))
        {
            Play(name);
            return;
        }
        foreach (var other in _states)
        {
            if (ReferenceEquals(other, s) || !other.Enabled)
            {
                continue;
            }
            other._fadeTarget = 0f;
            other._fadeSpeed = Math.Max(other._weight, 1e-3f) / fadeLength;
        }
        if (!s.Enabled)
        {
            s.Enabled = true;
            s.Time = 0f;
            s._weight = 0f;
        }
        s._fadeTarget = 1f;
        s._fadeSpeed = 1f / fadeLength;
    }

    public void Stop()
    {
        foreach (var s in _states)
        {
            s.Enabled = false;
            s._weight = 0f;
            s._fadeSpeed = 0f;
        }
    }

    public void Stop(string name)
    {
        if (Get(name) is { } s)
        {
            s.Enabled = false;
            s._weight = 0f;
        }
    }

    /// <summary>Applies the pose of the playing clips at their current times, this frame.</summary>
    public void Sample()
    {
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Enabled)
            {
                s._binding?.Sample(ClampTime(s), s._weight);
            }
        }
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null)
        {
            if (FindByClip(Clip) is null)
            {
                AddClip(Clip, Clip.Name);
            }
            Play();
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled)
            {
                continue;
            }
            var from = s.Time;
            s.Time += dt * s.Speed;
            var length = s.Length;
            ClipBinding.FireEvents(GameObject, s.Clip, length, s.Clip.Loop, from, s.Time);
            if (s._fadeSpeed > 0f)
            {
                s._weight = s._fadeTarget > s._weight
                    ? Math.Min(1f, s._weight + s._fadeSpeed * dt)
                    : Math.Max(0f, s._weight - s._fadeSpeed * dt);
                if (s._weight == s._fadeTarget)
                {
                    s._fadeSpeed = 0f;
                    if (s._weight == 0f)
                    {
                        s.Enabled = false;
                        continue;
                    }
                }
            }
            s._binding?.Sample(ClampTime(s), s._weight);
            if (!s.Clip.Loop && s.Time >= length)
            {
                // A one-shot holds its last pose and stops.
                s.Time = length;
                s.Enabled = false;
            }
        }
    }

    private static float ClampTime(AnimationState s)
    {
        var length = s.Length;
        if (s.Clip.Loop && length > 0f)
        {
            var t = s.Time % length;
            return t < 0f ? t + length : t;
        }
        return Math.Clamp(s.Time, 0f, length);
    }

    private AnimationState? FindByClip(AnimationClip clip)
    {
        foreach (var s in _states)
        {
            if (ReferenceEquals(s.Clip, clip))
            {
                return s;
            }
        }
        return null;
    }
}
