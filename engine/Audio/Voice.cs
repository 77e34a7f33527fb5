using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// One playing sound. Yield it from a routine to wait for its end. Time runs on the unscaled clock
/// times pitch (on the silent device) or on the samples the mixer renders (with a device); both end
/// after the clip's real length, and <see cref="Finished"/> fires once.
/// </summary>
public sealed class Voice : IRoutineAwaitable
{
    public const float MinCutoff = 10f;
    public const float MaxCutoff = 22_000f;

    private enum State : byte
    {
        Waiting,
        Playing,
        Ended,
    }

    private State _state;
    private float _cutoff = MaxCutoff;
    private EngineEvent<Voice>? _finished;

    // Timeline, in seconds of clip time and of wall time before the start.
    internal double _position;
    internal double _delay;
    internal float _fadeGain = 1f;
    internal float _fadeRate;

    // Mixer state: gains at the end of the last buffer (ramped from), and the filter.
    internal float _gainL;
    internal float _gainR;
    internal bool _gainsPrimed;
    internal BiquadLowPass _filterL;
    internal BiquadLowPass _filterR;
    internal float _filterCutoff = -1f;
    internal LowPassKind _filterKind;
    internal bool _positional;

    private readonly AudioMixer _mixer;

    internal Voice(AudioMixer mixer, AudioClip clip, SoundGroup? group, SoundVariation? variation)
    {
        _mixer = mixer;
        Clip = clip;
        Group = group;
        Variation = variation;
    }

    public AudioClip Clip { get; }

    public SoundGroup? Group { get; }

    public string GroupName => Group?.Name ?? string.Empty;

    public SoundVariation? Variation { get; }

    /// <summary>Still going: waiting out its delay, playing or paused.</summary>
    public bool IsPlaying => _state != State.Ended;

    public bool IsDone => _state == State.Ended;

    /// <summary>True while its delay has not passed yet.</summary>
    public bool IsWaiting => _state == State.Waiting;

    public bool IsPaused { get; private set; }

    /// <summary>The voice's own volume (the play call's volume, or what code set since).</summary>
    public float Volume
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 0f;
    } = 1f;

    public float Pitch
    {
        get;
        set => field = float.IsFinite(value) && value > 0.01f ? Math.Min(value, 8f) : 0.01f;
    } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>0 = 2D, 1 = fully positional.</summary>
    public float SpatialBlend
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float MaxDistance { get; set; } = 25f;

    public float MinDistance { get; set; } = 1f;

    public bool BypassEffects { get; set; }

    public bool BypassListenerEffects { get; set; }

    public bool BypassReverbZones { get; set; }

    /// <summary>Every voice of our mixer has a low-pass filter.</summary>
    public bool HasLowPassFilter => true;

    /// <summary>Low-pass cutoff in Hz, clamped to 10..22,000; 22,000 leaves the sound unfiltered.</summary>
    public float LowPassCutoff
    {
        get => _cutoff;
        set => _cutoff = float.IsFinite(value) ? Math.Clamp(value, MinCutoff, MaxCutoff) : MaxCutoff;
    }

    /// <summary>Roll-off of the low-pass filter.</summary>
    public LowPassKind LowPassKind { get; set; }

    /// <summary>The transform the voice follows or was played at; none for 2D and point voices.</summary>
    public Transform? FollowedTransform { get; internal set; }

    /// <summary>True when the position is read from <see cref="FollowedTransform"/> every buffer.</summary>
    public bool Follows { get; internal set; }

    /// <summary>Where a positional voice sounds from when it does not follow a transform.</summary>
    public Vector3 Point { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)_position;

    public bool IsFading => _fadeRate > 0f;

    /// <summary>Raised once when the voice ends, by its end, a stop or a fade.</summary>
    public EngineEvent<Voice> Finished => _finished ??= new EngineEvent<Voice>();

    internal bool HasFinishedListeners => _finished is not null;

    internal Vector3 CurrentPosition =>
        Follows && EngineObject.IsAlive(FollowedTransform) ? FollowedTransform.Position : Point;

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>Ends the voice now.</summary>
    public void Stop() => _mixer.End(this);

    /// <summary>Fades to silence over <paramref name="seconds"/> of unscaled time, then stops.</summary>
    public void FadeOut(float seconds)
    {
        if (!IsPlaying)
        {
            return;
        }
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            Stop();
            return;
        }
        // The rate keeps the fade at its length whatever gain it starts from.
        _fadeRate = Math.Max(_fadeGain, 1e-6f) / seconds;
    }

    internal void Begin(float delay)
    {
        _delay = delay > 0f && float.IsFinite(delay) ? delay : 0.0;
        _state = _delay > 0 ? State.Waiting : State.Playing;
    }

    /// <summary>True when the voice advances in this step (not paused by itself, its group or the mixer).</summary>
    internal bool IsHeld(bool mixerPaused) => IsPaused || mixerPaused || (Group is { IsPaused: true });

    /// <summary>
    /// Moves the timeline by <paramref name="seconds"/> of wall time; true when the voice reached its
    /// end. Shared by the silent device and the mixer so both end at the same moment.
    /// </summary>
    internal bool Advance(double seconds)
    {
        if (_state == State.Ended)
        {
            return true;
        }
        if (_fadeRate > 0f)
        {
            _fadeGain -= (float)(_fadeRate * seconds);
            if (_fadeGain <= 0f)
            {
                _fadeGain = 0f;
                return true;
            }
        }
        if (_state == State.Waiting)
        {
            _delay -= seconds;
            if (_delay > EndTolerance)
            {
                return false;
            }
            seconds = -_delay;
            _delay = 0;
            _state = State.Playing;
        }
        _position += seconds * Pitch;
        var length = Clip.LengthSeconds;
        if (_position + EndTolerance < length)
        {
            return false;
        }
        if (Loop && length > 0)
        {
            _position %= length;
            return false;
        }
        _position = length;
        return true;
    }

    // A frame delta that is a float of a double clock lands a hair short of a sum; never wait a frame for that.
    private const double EndTolerance = 1e-5;

    internal void MarkEnded() => _state = State.Ended;

    internal void RaiseFinished()
    {
        _finished?.Invoke(this);
    }

    public override string ToString() => "Voice " + (Group?.Name ?? Clip.Name);
}
