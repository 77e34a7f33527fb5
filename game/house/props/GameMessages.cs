using System.Reflection;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// Message names that come from scene data reach only public operations of game components, never the
/// engine's or the framework's own. The engine's dispatch would also reach non-public methods and engine
/// components; a name that would do so is refused and logged instead of sent.
/// </summary>
internal static class GameMessages
{
    private enum Reach
    {
        None,
        PublicGame,
        Other,
    }

    private const BindingFlags InstanceAny = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // The engine and framework layers below the game: nothing of theirs answers a name from data.
    private static readonly Assembly[] s_closed =
    [
        typeof(Behaviour).Assembly,
        typeof(Olvane.SharedCore.AssetManagerRef).Assembly,
        typeof(Olvane.Core.PoolObject).Assembly,
        typeof(Olvane.Core.UI.UIText).Assembly,
    ];
    private static readonly Dictionary<(Type, string), Reach> s_cache = [];

    /// <summary>Sends <paramref name="method"/> without an argument to the components of <paramref name="target"/>.</summary>
    public static void Send(GameObject target, string method, bool requireReceiver, EngineObject? sender)
    {
        if (!IsReachable(target, method, sender))
        {
            if (requireReceiver)
            {
                EngineLog.Error("SendMessage " + method + " has no receiver!", target);
            }
            return;
        }
        target.SendMessage(method, requireReceiver ? SendMessageOptions.RequireReceiver : SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>
    /// True when some component of the object answers the name with a public operation of the game and no
    /// component would answer it otherwise. A refused name is logged.
    /// </summary>
    public static bool IsReachable(GameObject target, string method, EngineObject? sender)
    {
        if (string.IsNullOrEmpty(method) || !EngineObject.IsAlive(target))
        {
            return false;
        }
        var any = false;
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (c.IsDestroyed)
            {
                continue;
            }
            switch (Classify(c.GetType(), method))
            {
                case Reach.Other:
                    EngineLog.Error("Message '" + method + "' is not a public operation of a game component on " + c.DescribeForLog() + "; it is not sent.", sender);
                    return false;
                case Reach.PublicGame:
                    any = true;
                    break;
            }
        }
        return any;
    }

    // Mirrors the dispatch's choice: the most derived type declaring a method of that name without parameters.
    private static Reach Classify(Type type, string method)
    {
        if (s_cache.TryGetValue((type, method), out var reach))
        {
            return reach;
        }
        reach = Reach.None;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? found = null;
            foreach (var m in t.GetMethods(InstanceAny))
            {
                if (m.Name == method && !m.IsGenericMethodDefinition && m.GetParameters().Length == 0)
                {
                    found = m;
                    break;
                }
            }
            if (found is not null)
            {
                reach = found.IsPublic && Array.IndexOf(s_closed, t.Assembly) < 0 ? Reach.PublicGame : Reach.Other;
                break;
            }
        }
        s_cache[(type, method)] = reach;
        return reach;
    }
}
