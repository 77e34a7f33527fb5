/*
 * Lets events call two kinds of receiver: connections that name a method on an engine object, and
 * plain delegates. Invoking an event first walks its persistent connections, each of which finds
 * its method by reflection on first use and compiles it into a cached delegate, then calls the
 * code listeners from a snapshot array. The three event classes differ in argument count but share
 * one two-argument delegate shape for connections, filling unused slots with Messaging.NoArgument
 * and passing the real count as arity. An exception thrown by a receiver is logged and the
 * remaining ones still run.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Velta.Engine;

/// <summary>What a persistent connection passes to its method.</summary>
public enum PersistentArgument
{
    /// <summary>The event's own arguments.</summary>
    EventDefined,
    /// <summary>
    /// Matches only a method without parameters, whatever arguments the event carries.
    /// </summary>
    Void,
    Int,
    Float,
    String,
    Bool,
    Object,
}

/// <summary>A connection wired by a scene: a target object, a method name and an argument mode.</summary>
public sealed class PersistentCall
{
    private Delegate? _invoker;
    /// <summary>
    /// Set even when no method was found, so a broken connection is searched for and logged once,
    /// not at each invoke.
    /// </summary>
    private bool _resolved;

    public PersistentCall(EngineObject target, string method, PersistentArgument mode = PersistentArgument.EventDefined)
    {
        Target = target;
        Method = method;
        Mode = mode;
    }

    /// <summary>
    /// The compiled invoker reads this property on each call, so a new target takes effect even
    /// after resolving, provided it is an instance of the type that declares the method found.
    /// </summary>
    public EngineObject Target { get; internal set; }

    public string Method { get; }

    public PersistentArgument Mode { get; }

    public int IntArgument { get; init; }

    public float FloatArgument { get; init; }

    public string? StringArgument { get; init; }

    public bool BoolArgument { get; init; }

    public EngineObject? ObjectArgument { get; internal set; }

    /// <summary>
    /// The copy starts unresolved, so it looks up the method on its own target's type instead of
    /// sharing this call's delegate.
    /// </summary>
    public PersistentCall CloneWith(EngineObject target, EngineObject? objectArgument) =>
        new(target, Method, Mode)
        {
            IntArgument = IntArgument,
            FloatArgument = FloatArgument,
            StringArgument = StringArgument,
            BoolArgument = BoolArgument,
            ObjectArgument = objectArgument,
        };

    /// <summary>
    /// T0 and T1 must stay the same for one instance, because the cached delegate is cast back to
    /// the types it was first built with.
    /// </summary>
    internal Action<T0, T1>? Resolve<T0, T1>(int arity)
    {
        if (_resolved)
        {
            return (Action<T0, T1>?)_invoker;
        }
        _resolved = true;
        _invoker = Build<T0, T1>(arity);
        if (_invoker is null)
        {
            EngineLog.Error("Event connection to missing method '" + Method + "' on " + Target.DescribeForLog() + ".", Target);
        }
        return (Action<T0, T1>?)_invoker;
    }

    private Action<T0, T1>? Build<T0, T1>(int arity)
    {
        var a = Expression.Parameter(typeof(T0), "a");
        var b = Expression.Parameter(typeof(T1), "b");
        // Parameter types the method has to accept. For an EngineEvent of int (arity 1),
        // EventDefined looks for one parameter that takes an int, while String looks for one that
        // takes a string and the event's int is dropped.
        Type[] wanted = Mode switch
        {
            PersistentArgument.EventDefined => arity switch
            {
                0 => [],
                1 => [typeof(T0)],
                _ => [typeof(T0), typeof(T1)],
            },
            PersistentArgument.Void => [],
            PersistentArgument.Int => [typeof(int)],
            PersistentArgument.Float => [typeof(float)],
            PersistentArgument.String => [typeof(string)],
            PersistentArgument.Bool => [typeof(bool)],
            _ => [typeof(EngineObject)],
        };
        var method = FindMethod(Target.GetType(), Method, wanted);
        if (method is null)
        {
            return null;
        }
        var ps = method.GetParameters();
        var args = new Expression[ps.Length];
        for (var i = 0; i < ps.Length; i++)
        {
            // The int, float, string and bool arguments are init-only and can be baked in as
            // constants; ObjectArgument can be reassigned, so it is read at call time. Void wants
            // no parameters, so it never enters this loop.
            Expression value = Mode switch
            {
                PersistentArgument.EventDefined => i == 0 ? a : b,
                PersistentArgument.Int => Expression.Constant(IntArgument),
                PersistentArgument.Float => Expression.Constant(FloatArgument),
                PersistentArgument.String => Expression.Constant(StringArgument, typeof(string)),
                PersistentArgument.Bool => Expression.Constant(BoolArgument),
                _ => Expression.Property(Expression.Constant(this), nameof(ObjectArgument)),
            };
            // Expression calls do not box on their own, so an int bound to an object parameter
            // needs this explicit conversion.
            args[i] = Expression.Convert(value, ps[i].ParameterType);
        }
        var target = Expression.Convert(Expression.Property(Expression.Constant(this), nameof(Target)), method.DeclaringType!);
        var call = method.IsStatic ? Expression.Call(method, args) : Expression.Call(target, method, args);
        return Expression.Lambda<Action<T0, T1>>(call, a, b).Compile();
    }

    private static MethodInfo? FindMethod(Type type, string name, Type[] wanted)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbs from the most derived type one level at a time, because reflection does not
        // return a base type's private methods through a derived type. The match nearest the
        // target's own type wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length != wanted.Length)
                {
                    continue;
                }
                var ok = true;
                for (var i = 0; i < ps.Length && ok; i++)
                {
                    // The parameter may be the wanted type or something it converts to by
                    // assignment: an int fits an object parameter but not a float one.
                    ok = ps[i].ParameterType.IsAssignableFrom(wanted[i]);
                }
                if (ok)
                {
                    return m;
                }
            }
        }
        return null;
    }
}

/// <summary>
/// Shared part of the serialisable events: persistent connections first, then code listeners in order of
/// addition. Listener arrays are copied on change, so adding or removing during a call is safe and an
/// invoke allocates nothing.
/// </summary>
public abstract class EngineEventBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<PersistentCall> _persistent = [];
    private TDelegate[] _listeners = [];

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    public int ListenerCount => _listeners.Length;

    public void AddPersistentListener(PersistentCall call) => _persistent.Add(call);

    public void AddPersistentListener(EngineObject target, string method, PersistentArgument mode = PersistentArgument.EventDefined) =>
        _persistent.Add(new PersistentCall(target, method, mode));

    public void ClearPersistentListeners() => _persistent.Clear();

    /// <summary>
    /// Adding the same delegate twice keeps both entries, and it then runs twice per invoke.
    /// </summary>
    public void AddListener(TDelegate listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(TDelegate listener)
    {
        // Delegates compare by target and method, so a freshly made delegate for the same method
        // is found. Only the first match goes: removing B from [A, B, C] gives i = 1, copies one
        // entry before it and 3 - 1 - 1 = 1 after it, leaving [A, C].
        var i = Array.IndexOf(_listeners, listener);
        if (i < 0)
        {
            return;
        }
        var next = new TDelegate[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    /// <summary>Removes every code listener; persistent connections stay.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>
    /// Handed out without copying, so callers must not write to the array.
    /// </summary>
    protected TDelegate[] Snapshot => _listeners;

    protected void InvokePersistent<T0, T1>(T0 a, T1 b, int arity)
    {
        // The count is read again on each pass, so a connection added by a running one is called
        // in the same invoke, unlike code listeners.
        for (var i = 0; i < _persistent.Count; i++)
        {
            var call = _persistent[i];
            if (!EngineObject.IsAlive(call.Target))
            {
                continue;
            }
            var invoker = call.Resolve<T0, T1>(arity);
            if (invoker is null)
            {
                continue;
            }
            try
            {
                invoker(a, b);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, call.Target, "Event connection " + call.Method);
            }
        }
    }

    /// <summary>
    /// The log context is null when the listener is static or its target is not an engine object,
    /// as with a capturing lambda.
    /// </summary>
    protected static void Report(Exception e, Delegate listener) =>
        EngineLog.Exception(e, listener.Target as EngineObject, "Event listener " + listener.Method.Name);

    /// <summary>Copies connections onto another event, mapping targets (template cloning).</summary>
    public void CopyPersistentTo(EngineEventBase<TDelegate> other, Func<EngineObject, EngineObject> map)
    {
        // Replaces the other event's connections and leaves its code listeners alone. The other
        // event must not be this one, whose list would be emptied before being read.
        other._persistent.Clear();
        foreach (var c in _persistent)
        {
            other._persistent.Add(c.CloneWith(map(c.Target), c.ObjectArgument is null ? null : map(c.ObjectArgument)));
        }
    }
}

public class EngineEvent : EngineEventBase<Action>
{
    public void Invoke()
    {
        InvokePersistent<Messaging.NoArgument, Messaging.NoArgument>(default, default, 0);
        // Taken after the persistent connections ran, so a listener they add is called now; one
        // added or removed by a listener counts from the next invoke.
        var listeners = Snapshot;
        foreach (var l in listeners)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Report(e, l);
            }
        }
    }
}

public class EngineEvent<T0> : EngineEventBase<Action<T0>>
{
    public void Invoke(T0 arg0)
    {
        InvokePersistent<T0, Messaging.NoArgument>(arg0, default, 1);
        var listeners = Snapshot;
        foreach (var l in listeners)
        {
            try
            {
                l(arg0);
            }
            catch (Exception e)
            {
                Report(e, l);
            }
        }
    }
}

public class EngineEvent<T0, T1> : EngineEventBase<Action<T0, T1>>
{
    public void Invoke(T0 arg0, T1 arg1)
    {
        InvokePersistent(arg0, arg1, 2);
        var listeners = Snapshot;
        foreach (var l in listeners)
        {
            try
            {
                l(arg0, arg1);
            }
            catch (Exception e)
            {
                Report(e, l);
            }
        }
    }
}
