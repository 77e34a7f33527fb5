using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// Our own mixer: every voice is resampled, low-passed, attenuated by distance, panned from the
/// listener's right axis and summed into one interleaved stereo buffer. With no device the same voices
/// run silent through <see cref="Advance"/>, which moves them exactly as mixing would.
/// Main thread only; mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 48_000;

    private readonly List<Voice> _voices = [];
    private bool _needsCompact;

    // Finished listeners may stop or start voices while a loop walks the list; ended voices are only
    // removed once no loop is walking it.
    private int _walking;

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Mixer sample rate must be 8000..192000 Hz.");
        }
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public float MasterVolume
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 1f;
    } = 1f;

    /// <summary>Every voice holds while set (pause all).</summary>
    public bool IsPaused { get; set; }

    /// <summary>Live voices, in start order.</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    public int VoiceCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _voices.Count; i++)
            {
                if (!_voices[i].IsDone)
                {
                    n++;
                }
            }
            return n;
        }
    }

    // Listener pose for positional voices; without one every voice plays as 2D.
    public bool HasListener { get; private set; }

    public Vector3 ListenerPosition { get; private set; }

    public Vector3 ListenerRight { get; private set; } = Vector3.UnitX;

    public void SetListener(Vector3 position, Vector3 right)
    {
        HasListener = true;
        ListenerPosition = position;
        ListenerRight = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    public void ClearListener() => HasListener = false;

    /// <summary>Starts a voice of <paramref name="clip"/>; the caller sets volume, position and filter first or after.</summary>
    public Voice Start(AudioClip clip, SoundGroup? group = null, SoundVariation? variation = null, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice(this, clip, group, variation);
        v.Begin(delay);
        _voices.Add(v);
        return v;
    }

    /// <summary>Ends a voice at once and raises its finished event (once).</summary>
    internal void End(Voice v)
    {
        if (v.IsDone)
        {
            return;
        }
        v.MarkEnded();
        _needsCompact = true;
        if (v.HasFinishedListeners)
        {
            try
            {
                v.RaiseFinished();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, null, "Finished event of " + v);
            }
        }
    }

    public void StopAll()
    {
        _walking++;
        try
        {
            for (var i = 0; i < _voices.Count; i++)
            {
                End(_voices[i]);
            }
        }
        finally
        {
            _walking--;
        }
        Compact();
    }

    /// <summary>Ends every live voice of <paramref name="group"/> (by name), only those on <paramref name="transform"/> when given.</summary>
    internal void StopWhere(string group, Transform? transform, float fadeSeconds = -1f)
    {
        _walking++;
        try
        {
            for (var i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                if (v.IsDone || v.Group is not { } g || g.Name != group)
                {
                    continue;
                }
                if (transform is not null && !ReferenceEquals(v.FollowedTransform, transform))
                {
                    continue;
                }
                if (fadeSeconds >= 0f)
                {
                    v.FadeOut(fadeSeconds);
                }
                else
                {
                    End(v);
                }
            }
        }
        finally
        {
            _walking--;
        }
        Compact();
    }

    /// <summary>Voices that follow a destroyed transform, or whose clip was destroyed, stop; called before every advance or mix.</summary>
    private void DropOrphans()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.IsDone && ((v.Follows && !EngineObject.IsAlive(v.FollowedTransform)) || v.Clip.IsDestroyed))
            {
                End(v);
            }
        }
    }

    /// <summary>The silent device: moves every voice by <paramref name="seconds"/> of wall time without rendering.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }
        _walking++;
        try
        {
            DropOrphans();
            var n = _voices.Count;
            for (var i = 0; i < n && i < _voices.Count; i++)
            {
                var v = _voices[i];
                if (v.IsDone || v.IsHeld(IsPaused))
                {
                    continue;
                }
                if (v.Advance(seconds))
                {
                    End(v);
                }
            }
        }
        finally
        {
            _walking--;
        }
        Compact();
    }

    /// <summary>
    /// Renders the next <c>stereo.Length / 2</c> frames into <paramref name="stereo"/> (interleaved left,
    /// right; overwritten) and moves every voice by that much time.
    /// </summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0)
        {
            return;
        }
        var seconds = (double)frames / SampleRate;
        _walking++;
        try
        {
            DropOrphans();
            var n = _voices.Count;
            for (var i = 0; i < n && i < _voices.Count; i++)
            {
                var v = _voices[i];
                if (v.IsDone || v.IsHeld(IsPaused))
                {
                    continue;
                }
                Render(v, stereo, frames);
                if (v.Advance(seconds))
                {
                    End(v);
                }
            }
        }
        finally
        {
            _walking--;
        }
        var master = MasterVolume;
        for (var i = 0; i < stereo.Length; i++)
        {
            // Hard limit: a pile of voices must clip, not wrap or blow up the device.
            stereo[i] = Math.Clamp(stereo[i] * master, -1f, 1f);
        }
        Compact();
    }

    private void Compact()
    {
        if (_needsCompact && _walking == 0)
        {
            _needsCompact = false;
            _voices.RemoveAll(static v => v.IsDone);
        }
    }

    /// <summary>Gains for the voice now: volume chain, distance attenuation and a balanced pan law.</summary>
    internal void TargetGains(Voice v, float fade, out float left, out float right)
    {
        var gain = v.Mute ? 0f : v.Volume * fade * (v.Variation?.Volume ?? 1f) * (v.Group?.Volume ?? 1f);
        var blend = v.SpatialBlend;
        var pan = 0f;
        if (blend > 0f && HasListener)
        {
            var delta = v.CurrentPosition - ListenerPosition;
            var d = delta.Length();
            var min = Math.Max(0f, v.MinDistance);
            var max = Math.Max(min + 1e-3f, v.MaxDistance);
            var att = d <= min ? 1f : d >= max ? 0f : 1f - (d - min) / (max - min);
            if (d > 1e-4f)
            {
                pan = Math.Clamp(Vector3.Dot(delta / d, ListenerRight), -1f, 1f) * blend;
            }
            gain *= 1f + (att - 1f) * blend;
        }
        // Centre plays both channels at full gain; a hard side plays one.
        var angle = (pan + 1f) * (MathF.PI / 4f);
        left = gain * Math.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
        right = gain * Math.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
    }

    private void Render(Voice v, Span<float> stereo, int frames)
    {
        var seconds = (float)frames / SampleRate;
        var fadeStart = v._fadeGain;
        var fadeEnd = v._fadeRate > 0f ? Math.Max(0f, fadeStart - v._fadeRate * seconds) : fadeStart;
        TargetGains(v, fadeEnd, out var targetL, out var targetR);
        if (!v._gainsPrimed)
        {
            TargetGains(v, fadeStart, out v._gainL, out v._gainR);
            v._gainsPrimed = true;
        }
        var first = 0;
        if (v.IsWaiting)
        {
            first = (int)Math.Min(frames, Math.Ceiling(v._delay * SampleRate));
        }
        var count = frames - first;
        var gl = v._gainL;
        var gr = v._gainR;
        v._gainL = targetL;
        v._gainR = targetR;
        if (count <= 0)
        {
            return;
        }
        var dgl = (targetL - gl) / count;
        var dgr = (targetR - gr) / count;
        if (gl == 0f && gr == 0f && dgl == 0f && dgr == 0f)
        {
            return; // muted or out of range: time still moves, nothing to add
        }

        var clip = v.Clip;
        var filtered = v.LowPassCutoff < Voice.MaxCutoff;
        if (filtered && (v._filterCutoff != v.LowPassCutoff || v._filterKind != v.LowPassKind))
        {
            if (v._filterCutoff < 0f || v._filterKind != v.LowPassKind)
            {
                v._filterL.Clear();
                v._filterR.Clear();
            }
            v._filterL.Configure(v.LowPassCutoff, SampleRate, v.LowPassKind);
            v._filterR.Configure(v.LowPassCutoff, SampleRate, v.LowPassKind);
            v._filterCutoff = v.LowPassCutoff;
            v._filterKind = v.LowPassKind;
        }
        else if (!filtered && v._filterCutoff >= 0f)
        {
            v._filterCutoff = -1f;
        }

        clip.GetSamples(out var data, out var pcm);
        var len = clip.Frames;
        if (len == 0)
        {
            return;
        }
        var step = (double)clip.Frequency * v.Pitch / SampleRate;
        var pos = v.IsWaiting ? 0.0 : v._position * clip.Frequency;
        var loop = v.Loop;
        ref var fl = ref v._filterL;
        ref var fr = ref v._filterR;
        var stereoClip = clip.Channels == 2;
        for (var f = first; f < frames; f++)
        {
            if (pos >= len)
            {
                if (!loop)
                {
                    break;
                }
                pos -= len * Math.Floor(pos / len);
            }
            var i0 = (int)pos;
            var t = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= len)
            {
                i1 = loop ? 0 : i0;
            }
            float sl, sr;
            if (stereoClip)
            {
                float a, b, c, d;
                if (pcm is null)
                {
                    a = data![i0 * 2];
                    b = data[i1 * 2];
                    c = data[i0 * 2 + 1];
                    d = data[i1 * 2 + 1];
                }
                else
                {
                    a = pcm[i0 * 2] * AudioClip.Pcm16Scale;
                    b = pcm[i1 * 2] * AudioClip.Pcm16Scale;
                    c = pcm[i0 * 2 + 1] * AudioClip.Pcm16Scale;
                    d = pcm[i1 * 2 + 1] * AudioClip.Pcm16Scale;
                }
                sl = a + (b - a) * t;
                sr = c + (d - c) * t;
                if (filtered)
                {
                    sl = fl.Process(sl);
                    sr = fr.Process(sr);
                }
            }
            else
            {
                float a, b;
                if (pcm is null)
                {
                    a = data![i0];
                    b = data[i1];
                }
                else
                {
                    a = pcm[i0] * AudioClip.Pcm16Scale;
                    b = pcm[i1] * AudioClip.Pcm16Scale;
                }
                sl = a + (b - a) * t;
                if (filtered)
                {
                    sl = fl.Process(sl);
                }
                sr = sl;
            }
            stereo[f * 2] += sl * gl;
            stereo[f * 2 + 1] += sr * gr;
            gl += dgl;
            gr += dgr;
            pos += step;
        }
    }

    /// <summary>Ends every voice without events and forgets them (reset between tests).</summary>
    internal void Clear()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            _voices[i].MarkEnded();
        }
        _voices.Clear();
        _needsCompact = false;
        IsPaused = false;
        HasListener = false;
    }
}
