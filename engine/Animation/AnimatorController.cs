namespace Velta.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>How a transition tests one parameter.</summary>
public enum ConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A state: a clip (or a bare duration when it only holds a pose), its speed and whether it loops.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null, float duration = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Clip = clip;
        Duration = duration > 0f && float.IsFinite(duration) ? duration : throw new ArgumentOutOfRangeException(nameof(duration), duration, "State '" + name + "': duration must be positive.");
        Loop = clip?.Loop ?? false;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Seconds: the clip's length, or the state's own duration without a clip.</summary>
    public float Duration { get; }

    public float Length => Clip is { Length: > 0f } c ? c.Length : Duration;

    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;
}

/// <summary>
/// A move from one state (or from any state) to another when every condition holds, optionally only
/// after an exit time, cross-fading over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>None for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public float Duration { get; set; }

    /// <summary>When set, the transition waits until the source state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    /// <summary>
    /// Starts the target at one minus the source's normalised time (capped to 0..1): a door closing
    /// half-way through its opening swing starts its closing swing half-way too.
    /// </summary>
    public bool MirrorSourceTime { get; set; }

    /// <summary>A transition from any state may not re-enter the state it leads to unless this is set.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.If);

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IfNot);

    public AnimatorTransition Over(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalized = 1f)
    {
        HasExitTime = true;
        ExitTime = normalized;
        return this;
    }
}

/// <summary>The data of an animator: parameters, states (the first is the default) and transitions.</summary>
public sealed class AnimatorController(string name)
{
    private readonly List<(string Name, AnimatorParameterType Type, float Default)> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];

    public string Name { get; } = name;

    public IReadOnlyList<(string Name, AnimatorParameterType Type, float Default)> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState? DefaultState { get; set; }

    public AnimatorController Parameter(string parameter, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        foreach (var p in _parameters)
        {
            if (p.Name == parameter)
            {
                throw new ArgumentException("Controller '" + Name + "' already has a parameter '" + parameter + "'.", nameof(parameter));
            }
        }
        _parameters.Add((parameter, type, defaultValue));
        return this;
    }

    public AnimatorState State(string state, AnimationClip? clip = null, float duration = 1f)
    {
        if (FindState(state) is not null)
        {
            throw new ArgumentException("Controller '" + Name + "' already has a state '" + state + "'.", nameof(state));
        }
        var s = new AnimatorState(state, clip, duration);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorTransition Transition(AnimatorState from, AnimatorState to)
    {
        var t = new AnimatorTransition(from, to);
        _transitions.Add(t);
        return t;
    }

    public AnimatorTransition TransitionFromAny(AnimatorState to)
    {
        var t = new AnimatorTransition(null, to);
        _transitions.Add(t);
        return t;
    }

    /// <summary>By name, or by a layer-qualified name such as "Base Layer.Open".</summary>
    public AnimatorState? FindState(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        foreach (var s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        var dot = name.LastIndexOf('.');
        if (dot > 0 && dot < name.Length - 1)
        {
            var shortName = name[(dot + 1)..];
            foreach (var s in _states)
            {
                if (s.Name == shortName)
                {
                    return s;
                }
            }
        }
        return null;
    }

    /// <summary>Every clip its states use, once each.</summary>
    public void GetClips(List<AnimationClip> results)
    {
        results.Clear();
        foreach (var s in _states)
        {
            if (s.Clip is { } c && !results.Contains(c))
            {
                results.Add(c);
            }
        }
    }
}
