using System.Numerics;

namespace Velta.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
}

/// <summary>
/// A CPU billboard emitter: particles spawned at a rate (and in an opening burst) inside a cone, moved
/// by velocity and gravity, faded over their life. The back end draws <see cref="Particles"/>; the
/// simulation runs headless. The particle store is allocated once at its maximum, so a frame allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _burstDone;
    private Random _random = new(1);

    /// <summary>Seconds of one emission cycle.</summary>
    [field: Cloned]
    public float Duration { get; set; } = 5f;

    [field: Cloned]
    public bool Loop { get; set; } = true;

    [field: Cloned]
    public bool PlayOnAwake { get; set; } = true;

    [field: Cloned]
    public Color StartColor { get; set; } = Color.White;

    [field: Cloned]
    public float StartLifetime { get; set; } = 2f;

    [field: Cloned]
    public float StartSpeed { get; set; } = 1f;

    [field: Cloned]
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Particles per second while emitting.</summary>
    [field: Cloned]
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    [field: Cloned]
    public int Burst { get; set; }

    /// <summary>Half-angle in degrees of the emission cone around the object's forward axis; 180 = every direction.</summary>
    [field: Cloned]
    public float ConeAngle { get; set; } = 25f;

    [field: Cloned]
    public Vector3 Gravity { get; set; }

    [field: Cloned]
    public int MaxParticles
    {
        get;
        set => field = Math.Clamp(value, 1, 100_000);
    } = 1000;

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or still showing particles after a stop.</summary>
    public bool IsShowing => IsPlaying || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Seed(int seed) => _random = new Random(seed);

    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            ForEachChildEmitter(static e => e.Play(false));
        }
        if (!IsPlaying)
        {
            IsPlaying = true;
            if (_time >= Duration)
            {
                _time = 0f;
            }
            _burstDone = _time > 0f;
        }
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren)
        {
            ForEachChildEmitter(e => e.Stop(false, clear));
        }
        IsPlaying = false;
        _time = 0f;
        _emitCarry = 0f;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            ForEachChildEmitter(static e => e.Clear(false));
        }
        _count = 0;
    }

    /// <summary>
    /// Runs the emitter for <paramref name="seconds"/> now and leaves it paused; with
    /// <paramref name="restart"/> it starts over first, so simulating 0 s resets it. Play resumes it.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (withChildren)
        {
            ForEachChildEmitter(e => e.Simulate(seconds, false, restart));
        }
        if (restart)
        {
            _count = 0;
            _time = 0f;
            _emitCarry = 0f;
            _burstDone = false;
        }
        IsPlaying = true;
        var remaining = Math.Max(0f, seconds);
        while (remaining > 0f)
        {
            var step = Math.Min(remaining, 1f / 30f);
            Step(step);
            remaining -= step;
        }
        IsPlaying = false;
    }

    private void ForEachChildEmitter(Action<ParticleEmitter> action)
    {
        var list = new List<ParticleEmitter>();
        GameObject.GetComponentsInChildren(list, includeInactive: true);
        foreach (var e in list)
        {
            if (!ReferenceEquals(e, this))
            {
                action(e);
            }
        }
    }

    protected override void Awake() => _particles = new Particle[MaxParticles];

    protected override void OnEnable()
    {
        EffectsWorld.Add(EffectsWorld.s_emitters, this);
        if (PlayOnAwake)
        {
            Play(false);
        }
    }

    protected override void OnDisable() => EffectsWorld.s_emitters.Remove(this);

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        if (_particles.Length != MaxParticles)
        {
            Array.Resize(ref _particles, MaxParticles);
            _count = Math.Min(_count, MaxParticles);
        }
        // Age and move.
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!IsPlaying)
        {
            return;
        }
        if (!_burstDone)
        {
            _burstDone = true;
            for (var b = 0; b < Burst; b++)
            {
                Emit();
            }
        }
        _time += dt;
        _emitCarry += RateOverTime * dt;
        while (_emitCarry >= 1f)
        {
            _emitCarry -= 1f;
            Emit();
        }
        if (_time >= Duration)
        {
            if (Loop)
            {
                _time -= Duration;
                _burstDone = false;
            }
            else
            {
                _time = Duration;
                IsPlaying = false;
            }
        }
    }

    private void Emit()
    {
        if (_count >= _particles.Length)
        {
            return;
        }
        var t = Transform;
        var dir = RandomDirectionInCone();
        ref var p = ref _particles[_count++];
        p.Position = t.Position;
        p.Velocity = Vector3.Transform(dir, t.Rotation) * StartSpeed;
        p.Color = StartColor;
        p.Size = StartSize;
        p.Age = 0f;
        p.Lifetime = Math.Max(0.01f, StartLifetime);
    }

    private Vector3 RandomDirectionInCone()
    {
        var maxAngle = Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f);
        // Uniform over the cap: cos θ uniform between cos(max) and 1.
        var cosT = 1f - (float)_random.NextDouble() * (1f - MathF.Cos(maxAngle));
        var sinT = MathF.Sqrt(Math.Max(0f, 1f - cosT * cosT));
        var phi = (float)_random.NextDouble() * 2f * MathF.PI;
        return new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
    }
}
