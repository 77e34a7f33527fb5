namespace Velta.Engine;

/// <summary>
/// A state-machine animator on one layer: bool, int, float and trigger parameters, states with
/// durations or clips, transitions on parameters, events at normalised times, and a speed (a speed of
/// 0.00001 holds the pose). Steps after the game's per-frame steps, on scaled time, so parameters set
/// in a frame move the state in that same frame. Writes are accepted while the object is inactive.
/// </summary>
[ExecutionOrder(ExecutionOrderValue)]
public sealed class Animator : Behaviour, ITemplateCloneHooks
{
    /// <summary>Animators step after every game component of the per-frame phase.</summary>
    public const int ExecutionOrderValue = 10_000;

    private AnimatorController? _controller;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private float[] _values = [];
    private AnimatorParameterType[] _types = [];
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = [];
    private AnimationClip[] _clips = [];

    private AnimatorState? _state;
    private double _time;
    private AnimatorState? _next;
    private double _nextTime;
    private float _blend;
    private float _blendDuration;
    private bool _poseDirty = true;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _index.Clear();
            var n = value?.Parameters.Count ?? 0;
            _values = new float[n];
            _types = new AnimatorParameterType[n];
            for (var i = 0; i < n; i++)
            {
                var p = value!.Parameters[i];
                _index[p.Name] = i;
                _types[i] = p.Type;
                _values[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.Default;
            }
            var clips = new List<AnimationClip>();
            value?.GetClips(clips);
            _clips = [.. clips];
            Rebind();
        }
    }

    [field: Cloned]
    public float Speed
    {
        get;
        set => field = float.IsFinite(value) ? value : 1f;
    } = 1f;

    public bool HasController => _controller is not null;

    // Through the property, so the copy builds its own parameters and starts in the default state.
    void ITemplateCloneHooks.OnCloned(Component original, Func<EngineObject, EngineObject> remap) =>
        Controller = ((Animator)original)._controller;

    /// <summary>Clips of the controller's states, with their names and lengths.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => _clips;

    public string? CurrentStateName => _state?.Name;

    public string? NextStateName => _next?.Name;

    public bool IsInTransition => _next is not null;

    /// <summary>Seconds into the current state's length; grows past 1 while a looping state repeats.</summary>
    public float NormalizedTime => _state is null ? 0f : (float)(_time / _state.Length);

    /// <summary>By name or by "Layer.Name".</summary>
    public bool IsInState(string? name)
    {
        if (_state is null || string.IsNullOrEmpty(name))
        {
            return false;
        }
        var s = _state.Name;
        return name == s ||
            (name.Length > s.Length + 1 && name[name.Length - s.Length - 1] == '.' && name.EndsWith(s, StringComparison.Ordinal));
    }

    // ---- parameters ---------------------------------------------------------------------------------

    public bool HasParameter(string? name) => !string.IsNullOrEmpty(name) && _index.ContainsKey(name);

    private int Find(string? name, AnimatorParameterType expected)
    {
        // Unknown or empty names are ignored: callers pass optional parameter names straight through.
        if (string.IsNullOrEmpty(name) || !_index.TryGetValue(name, out var i))
        {
            return -1;
        }
        return _types[i] == expected ? i : -1;
    }

    public void SetBool(string? name, bool value)
    {
        var i = Find(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _values[i] = value ? 1f : 0f;
        }
    }

    public bool GetBool(string? name)
    {
        var i = Find(name, AnimatorParameterType.Bool);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetFloat(string? name, float value)
    {
        var i = Find(name, AnimatorParameterType.Float);
        if (i >= 0 && float.IsFinite(value))
        {
            _values[i] = value;
        }
    }

    public float GetFloat(string? name)
    {
        var i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetInteger(string? name, int value)
    {
        var i = Find(name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    public int GetInteger(string? name)
    {
        var i = Find(name, AnimatorParameterType.Int);
        return i >= 0 ? (int)_values[i] : 0;
    }

    /// <summary>Set until a transition consumes it.</summary>
    public void SetTrigger(string? name)
    {
        var i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i] = 1f;
        }
    }

    public void ResetTrigger(string? name)
    {
        var i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i] = 0f;
        }
    }

    public bool IsTriggerSet(string? name)
    {
        var i = Find(name, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i] != 0f;
    }

    // ---- control -----------------------------------------------------------------------------------

    /// <summary>Jumps to a state (by name or "Layer.Name") at a normalised time; only layer 0 exists.</summary>
    public void Play(string? stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer != 0)
        {
            return;
        }
        var s = _controller?.FindState(stateName);
        if (s is null)
        {
            if (_controller is not null && !string.IsNullOrEmpty(stateName))
            {
                EngineLog.Warning("Animator on '" + (IsDestroyed ? Name : GameObject.Name) + "' has no state '" + stateName + "'.", this);
            }
            return;
        }
        _state = s;
        _time = (float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f) * (double)s.Length;
        _next = null;
        _poseDirty = true;
    }

    /// <summary>Back to the default state at time 0, with the animated objects looked up again.</summary>
    public void Rebind()
    {
        _bindings.Clear();
        _state = _controller?.DefaultState;
        _time = 0;
        _next = null;
        _poseDirty = true;
    }

    /// <summary>Steps the state machine by <paramref name="deltaTime"/> seconds now; 0 applies the pose.</summary>
    public void UpdateBy(float deltaTime) => Evaluate(float.IsFinite(deltaTime) ? Math.Max(0f, deltaTime) : 0f);

    protected override void Update() => Evaluate(Time.DeltaTime);

    private void Evaluate(float deltaTime)
    {
        if (_controller is null || IsDestroyed)
        {
            return;
        }
        _state ??= _controller.DefaultState;
        if (_state is null)
        {
            return;
        }
        // Transitions first, so a parameter set before this step moves the state and the new state
        // already gets this step's time: a door set open at speed 100 for one frame snaps open.
        if (_next is null)
        {
            TakeTransition();
        }
        var d = (double)deltaTime * Speed;
        if (d > 0)
        {
            var from = _time;
            _time += d * _state!.Speed;
            Fire(_state, from, _time);
            if (_next is not null)
            {
                var nextFrom = _nextTime;
                _nextTime += d * _next.Speed;
                Fire(_next, nextFrom, _nextTime);
                _blend += (float)d;
                if (_blend >= _blendDuration)
                {
                    _state = _next;
                    _time = _nextTime;
                    _next = null;
                }
            }
            _poseDirty = true;
        }
        if (_poseDirty)
        {
            ApplyPose();
        }
    }

    private void TakeTransition()
    {
        var transitions = _controller!.Transitions;
        // Transitions from any state are tested first, then those of the current state, in the order made.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                var fromAny = t.From is null;
                if ((pass == 0) != fromAny)
                {
                    continue;
                }
                if (!fromAny && !ReferenceEquals(t.From, _state))
                {
                    continue;
                }
                if (fromAny && ReferenceEquals(t.To, _state) && !t.CanTransitionToSelf)
                {
                    continue;
                }
                if (t.HasExitTime && NormalizedTime < t.ExitTime)
                {
                    continue;
                }
                if (!ConditionsHold(t))
                {
                    continue;
                }
                ConsumeTriggers(t);
                var start = t.MirrorSourceTime ? (1.0 - Math.Clamp(NormalizedTime, 0f, 1f)) * t.To.Length : 0.0;
                if (t.Duration <= 0f)
                {
                    _state = t.To;
                    _time = start;
                }
                else
                {
                    _next = t.To;
                    _nextTime = start;
                    _blend = 0f;
                    _blendDuration = t.Duration;
                }
                _poseDirty = true;
                return;
            }
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (!_index.TryGetValue(c.Parameter, out var p))
            {
                return false;
            }
            var v = _values[p];
            var holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (_index.TryGetValue(conditions[i].Parameter, out var p) && _types[p] == AnimatorParameterType.Trigger)
            {
                _values[p] = 0f;
            }
        }
    }

    private void Fire(AnimatorState state, double from, double to)
    {
        if (state.Clip is { } clip && clip._events.Count > 0)
        {
            ClipBinding.FireEvents(GameObject, clip, state.Length, state.Loop, from, to);
        }
    }

    private ClipBinding? Binding(AnimationClip? clip)
    {
        if (clip is null)
        {
            return null;
        }
        if (!_bindings.TryGetValue(clip, out var b))
        {
            b = new ClipBinding(clip, GameObject);
            _bindings[clip] = b;
        }
        return b;
    }

    private static float SampleTime(AnimatorState s, double time)
    {
        var length = s.Length;
        if (s.Loop && length > 0f)
        {
            return (float)(time % length);
        }
        return (float)Math.Min(time, length);
    }

    private void ApplyPose()
    {
        _poseDirty = false;
        Binding(_state!.Clip)?.Sample(SampleTime(_state, _time), 1f);
        if (_next is not null && _blendDuration > 0f)
        {
            Binding(_next.Clip)?.Sample(SampleTime(_next, _nextTime), Math.Clamp(_blend / _blendDuration, 0f, 1f));
        }
    }
}
