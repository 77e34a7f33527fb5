using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Velta.Engine;

/// <summary>Which pose value of a transform a curve drives.</summary>
public enum TransformProperty
{
    LocalPosition,

    /// <summary>Euler degrees, interpolated per axis, so a door can swing past 180°.</summary>
    LocalEulerAngles,
    LocalScale,
}

/// <summary>Keyframes of a vector, linear between keys, held before the first and after the last.</summary>
public sealed class Vector3Curve
{
    private readonly List<(float Time, Vector3 Value)> _keys = [];

    public IReadOnlyList<(float Time, Vector3 Value)> Keys => _keys;

    /// <summary>Ease in and out between keys instead of straight lines.</summary>
    public bool Smooth { get; set; }

    public Vector3Curve Key(float time, Vector3 value)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "Key times must be finite and not negative.");
        }
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time)
        {
            i--;
        }
        _keys.Insert(i, (time, value));
        return this;
    }

    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    public Vector3 Evaluate(float time)
    {
        var n = _keys.Count;
        if (n == 0)
        {
            return Vector3.Zero;
        }
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }
        if (time >= _keys[n - 1].Time)
        {
            return _keys[n - 1].Value;
        }
        var hi = 1;
        while (_keys[hi].Time < time)
        {
            hi++;
        }
        var (t0, v0) = _keys[hi - 1];
        var (t1, v1) = _keys[hi];
        var f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        if (Smooth)
        {
            f = f * f * (3f - 2f * f);
        }
        return Vector3.Lerp(v0, v1, f);
    }
}

/// <summary>Keyframes of one number, linear between keys.</summary>
public sealed class FloatCurve
{
    private readonly Vector3Curve _inner = new();

    public FloatCurve Key(float time, float value)
    {
        _inner.Key(time, new Vector3(value, 0, 0));
        return this;
    }

    public float EndTime => _inner.EndTime;

    public float Evaluate(float time) => _inner.Evaluate(time).X;
}

/// <summary>
/// A call by method name at a point of a clip, with a string, a number and an integer for the receiver.
/// Sent to every component of the animated object (message rules: a missing receiver is logged).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float normalizedTime, string functionName, string? stringParameter = null)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f || normalizedTime > 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An event sits at a normalised time 0..1.");
        }
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        NormalizedTime = normalizedTime;
        FunctionName = functionName;
        StringParameter = stringParameter ?? string.Empty;
    }

    public float NormalizedTime { get; }

    public string FunctionName { get; }

    public string StringParameter { get; init; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    /// <summary>The clip that raised the event (set when it fires).</summary>
    public AnimationClip? Clip { get; internal set; }
}

/// <summary>
/// A clip: curves on transforms under the animated object (by path, "" for the object itself), curves on
/// float fields of components, and events. Built in code for the procedural models.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    internal readonly List<(string Path, TransformProperty Property, Vector3Curve Curve)> _transformCurves = [];
    internal readonly List<(string Path, Type Component, string Member, FloatCurve Curve)> _floatCurves = [];
    internal readonly List<AnimationEvent> _events = [];
    private float _length = -1f;

    public AnimationClip(string name) : base(name)
    {
    }

    /// <summary>Seconds; the last key unless set.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f)
            {
                return _length;
            }
            var end = 0f;
            foreach (var c in _transformCurves)
            {
                end = Math.Max(end, c.Curve.EndTime);
            }
            foreach (var c in _floatCurves)
            {
                end = Math.Max(end, c.Curve.EndTime);
            }
            return end;
        }
        set => _length = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Clip length must be finite and not negative.");
    }

    public bool Loop { get; set; }

    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Curve(string path, TransformProperty property, Vector3Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _transformCurves.Add((path ?? string.Empty, property, curve));
        return this;
    }

    /// <summary>A curve on a float field or property of a component type on the object at <paramref name="path"/>.</summary>
    public AnimationClip Curve(string path, Type component, string member, FloatCurve curve)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(curve);
        _floatCurves.Add((path ?? string.Empty, component, member, curve));
        return this;
    }

    public AnimationClip Event(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _events.Add(e);
        return this;
    }

    /// <summary>Setters for float members, compiled once per (type, member) so sampling does not box.</summary>
    internal static Action<Component, float>? FloatSetter(Type type, string member)
    {
        lock (s_setters)
        {
            if (s_setters.TryGetValue((type, member), out var cached))
            {
                return cached;
            }
            const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            Action<Component, float>? setter = null;
            var c = Expression.Parameter(typeof(Component), "c");
            var v = Expression.Parameter(typeof(float), "v");
            var target = Expression.Convert(c, type);
            if (type.GetField(member, any) is { FieldType: var ft } field && ft == typeof(float) && !field.IsInitOnly)
            {
                setter = Expression.Lambda<Action<Component, float>>(Expression.Assign(Expression.Field(target, field), v), c, v).Compile();
            }
            else if (type.GetProperty(member, any) is { PropertyType: var pt, CanWrite: true } prop && pt == typeof(float))
            {
                setter = Expression.Lambda<Action<Component, float>>(Expression.Assign(Expression.Property(target, prop), v), c, v).Compile();
            }
            s_setters[(type, member)] = setter;
            return setter;
        }
    }

    private static readonly Dictionary<(Type, string), Action<Component, float>?> s_setters = [];
}
