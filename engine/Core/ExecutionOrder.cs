using System.Reflection;

namespace Velta.Engine;

/// <summary>
/// Declares where a behaviour type steps inside each phase. Lower values step first; equal values step
/// in registration order (the order in which the behaviours woke).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>The game's table of execution orders; a value set here wins over the attribute.</summary>
public static class ExecutionOrder
{
    private static readonly Dictionary<Type, int> s_table = [];

    public static void Set(Type type, int order)
    {
        s_table[type] = order;
        BehaviourTypeInfo.Invalidate();
    }

    public static void Set<T>(int order) where T : Behaviour => Set(typeof(T), order);

    public static int Get(Type type)
    {
        if (s_table.TryGetValue(type, out var order))
        {
            return order;
        }
        return type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
    }
}

/// <summary>What a behaviour type overrides, resolved once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> s_cache = [];

    public bool HasStart;
    public bool HasFixedUpdate;
    public bool HasUpdate;
    public bool HasLateUpdate;
    public int Order;

    public static BehaviourTypeInfo For(Type type)
    {
        if (s_cache.TryGetValue(type, out var info))
        {
            return info;
        }
        info = new BehaviourTypeInfo
        {
            HasStart = Overrides(type, "Start"),
            HasFixedUpdate = Overrides(type, "FixedUpdate"),
            HasUpdate = Overrides(type, "Update"),
            HasLateUpdate = Overrides(type, "LateUpdate"),
            Order = ExecutionOrder.Get(type),
        };
        s_cache[type] = info;
        return info;
    }

    public static void Invalidate() => s_cache.Clear();

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
