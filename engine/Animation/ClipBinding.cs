using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// A clip's curves resolved against one animated object: paths to transforms and members to setters,
/// once, so sampling a pose every frame looks nothing up and allocates nothing.
/// </summary>
internal sealed class ClipBinding
{
    private readonly (Transform? Target, TransformProperty Property, Vector3Curve Curve)[] _transforms;
    private readonly (Component? Target, Action<Component, float>? Setter, FloatCurve Curve)[] _floats;

    public ClipBinding(AnimationClip clip, GameObject root)
    {
        Clip = clip;
        _transforms = new (Transform?, TransformProperty, Vector3Curve)[clip._transformCurves.Count];
        for (var i = 0; i < _transforms.Length; i++)
        {
            var (path, property, curve) = clip._transformCurves[i];
            var target = path.Length == 0 ? root.Transform : root.Transform.Find(path);
            if (target is null)
            {
                EngineLog.Warning("Clip '" + clip.Name + "' animates '" + path + "', which '" + root.Name + "' does not have.", root);
            }
            _transforms[i] = (target, property, curve);
        }
        _floats = new (Component?, Action<Component, float>?, FloatCurve)[clip._floatCurves.Count];
        for (var i = 0; i < _floats.Length; i++)
        {
            var (path, type, member, curve) = clip._floatCurves[i];
            var t = path.Length == 0 ? root.Transform : root.Transform.Find(path);
            var component = t?.GameObject.GetComponent(type);
            var setter = AnimationClip.FloatSetter(type, member);
            if (component is null || setter is null)
            {
                EngineLog.Warning("Clip '" + clip.Name + "' animates " + type.Name + "." + member + " on '" + path + "', which is missing or not a float.", root);
            }
            _floats[i] = (component, setter, curve);
        }
    }

    public AnimationClip Clip { get; }

    /// <summary>Applies the pose at <paramref name="time"/>; with a weight below 1 it blends from the current pose.</summary>
    public void Sample(float time, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }
        var full = weight >= 1f;
        for (var i = 0; i < _transforms.Length; i++)
        {
            var (t, property, curve) = _transforms[i];
            if (!EngineObject.IsAlive(t))
            {
                continue;
            }
            var v = curve.Evaluate(time);
            switch (property)
            {
                case TransformProperty.LocalPosition:
                    t.LocalPosition = full ? v : Vector3.Lerp(t.LocalPosition, v, weight);
                    break;
                case TransformProperty.LocalScale:
                    t.LocalScale = full ? v : Vector3.Lerp(t.LocalScale, v, weight);
                    break;
                default:
                    var q = MathX.Euler(v);
                    t.LocalRotation = full ? q : Quaternion.Slerp(t.LocalRotation, q, weight);
                    break;
            }
        }
        for (var i = 0; i < _floats.Length; i++)
        {
            var (c, setter, curve) = _floats[i];
            if (setter is not null && EngineObject.IsAlive(c))
            {
                // Blending a float member needs its current value; clips blend transforms, numbers snap.
                if (full || weight >= 0.5f)
                {
                    setter(c, curve.Evaluate(time));
                }
            }
        }
    }

    /// <summary>
    /// Sends the events whose time lies in [from, to) of clip time (both in seconds, to ≥ from), once per
    /// loop for a looping clip; an event at the very end of a one-shot fires when the end is reached.
    /// </summary>
    public static void FireEvents(GameObject target, AnimationClip clip, float length, bool loop, double from, double to)
    {
        var events = clip._events;
        if (events.Count == 0 || !(to > from) || length <= 0f)
        {
            return;
        }
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var at = e.NormalizedTime * (double)length;
            if (loop)
            {
                // The first occurrence at or after `from`, then one per loop until `to`.
                var k = Math.Ceiling((from - at) / length);
                for (var t = at + k * length; t < to; t += length)
                {
                    Send(target, clip, e);
                }
            }
            else if ((at >= from && at < to) || (e.NormalizedTime >= 1f && from < length && to >= length))
            {
                Send(target, clip, e);
            }
        }
    }

    private static void Send(GameObject target, AnimationClip clip, AnimationEvent e)
    {
        if (!EngineObject.IsAlive(target))
        {
            return;
        }
        e.Clip = clip;
        target.SendMessage(e.FunctionName, e, SendMessageOptions.RequireReceiver);
    }
}
