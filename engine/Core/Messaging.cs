/*
 * Delivers a named message to an object's components through delegates built by reflection. Send
 * copies the component list, gets an invoker for each component's type from Resolve and runs it;
 * Resolve calls Build only when the map has no entry. The argument type is the static T of the
 * call, not the run-time type of the value. A receiver's exception is logged and the remaining
 * components still get the message.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Velta.Engine;

/// <summary>
/// Calls methods by name on every component of an object. Each (type, name, argument type) resolves once
/// to a compiled invoker, so a repeated message allocates nothing.
/// </summary>
internal static class Messaging
{
    /// <summary>
    /// Used as T when a message carries no argument: Build then considers only parameterless
    /// methods.
    /// </summary>
    public readonly struct NoArgument
    {
    }

    private const BindingFlags InstanceAny = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Each T has its own static map, so the key leaves T out. A null value records that a type has
    /// no matching method, which spares a second reflection walk.
    /// </summary>
    private static class Cache<T>
    {
        public static readonly Dictionary<(Type, string), Action<Component, T>?> Map = [];
    }

    public static void Send<T>(GameObject go, string method, T argument, SendMessageOptions options)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        var delivered = false;
        if (go.ActiveInHierarchy)
        {
            // A receiver may destroy or add components: the message goes to those present when it was sent.
            var components = Snapshot<Component>.Take(go._components);
            try
            {
                foreach (var c in components)
                {
                    if (c.IsDestroyed)
                    {
                        continue;
                    }
                    var invoker = Resolve<T>(c.GetType(), method);
                    if (invoker is null)
                    {
                        continue;
                    }
                    // Set before the call, so a receiver that throws still counts as one.
                    delivered = true;
                    try
                    {
                        invoker(c, argument);
                    }
                    catch (Exception e)
                    {
                        EngineLog.Exception(e, c, "Message " + method);
                    }
                }
            }
            finally
            {
                Snapshot<Component>.Release(components);
            }
        }
        // An inactive object gets here with nothing delivered and is reported under
        // RequireReceiver; a destroyed one has already returned silently.
        if (!delivered && options == SendMessageOptions.RequireReceiver)
        {
            EngineLog.Error("SendMessage " + method + " has no receiver!", go);
        }
    }

    private static Action<Component, T>? Resolve<T>(Type type, string method)
    {
        var map = Cache<T>.Map;
        if (map.TryGetValue((type, method), out var invoker))
        {
            return invoker;
        }
        invoker = Build<T>(type, method);
        map[(type, method)] = invoker;
        return invoker;
    }

    private static Action<Component, T>? Build<T>(Type type, string name)
    {
        var hasArgument = typeof(T) != typeof(NoArgument);
        MethodInfo? withArg = null;
        MethodInfo? noArg = null;
        // Goes one declared level at a time from the concrete type upwards, which also finds
        // private methods of base classes. The first level with a match ends the walk, so a
        // derived parameterless method beats a base method that takes the argument.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceAny | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    noArg ??= m;
                }
                else if (hasArgument && ps.Length == 1 && Accepts(ps[0].ParameterType, typeof(T)))
                {
                    withArg ??= m;
                }
            }
            if (withArg is not null || noArg is not null)
            {
                break;
            }
        }
        // Within one level the overload taking the argument wins; otherwise the argument is
        // dropped.
        var chosen = withArg ?? noArg;
        if (chosen is null)
        {
            return null;
        }
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(T), "a");
        var target = Expression.Convert(c, chosen.DeclaringType!);
        Expression call = withArg is not null
            ? Expression.Call(target, chosen, Expression.Convert(a, chosen.GetParameters()[0].ParameterType))
            : Expression.Call(target, chosen);
        return Expression.Lambda<Action<Component, T>>(call, c, a).Compile();
    }

    /// <summary>
    /// An int 3 reaches a float parameter as 3f. When T is object every single parameter passes
    /// here, and a wrong cast throws inside the invoker, where Send logs it.
    /// </summary>
    private static bool Accepts(Type parameter, Type argument) =>
        parameter.IsAssignableFrom(argument) || argument == typeof(object) ||
        (parameter == typeof(float) && argument == typeof(int)) ||
        (parameter == typeof(double) && (argument == typeof(int) || argument == typeof(float)));

    internal static void Reset()
    {
        // Invokers depend only on types; they stay valid across resets.
    }
}
