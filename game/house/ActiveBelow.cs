using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// Components below an object whose own objects are switched on all the way up to it. A component that
/// wakes with its object runs before its children count as active, so a plain active-only search from a
/// wake would find nothing below.
/// </summary>
internal static class ActiveBelow
{
    public static T[] Gather<T>(GameObject root)
        where T : Component
    {
        var all = root.GetComponentsInChildren<T>(includeInactive: true);
        var kept = new List<T>(all.Length);
        foreach (var c in all)
        {
            if (IsSwitchedOnUpTo(c.GameObject, root))
            {
                kept.Add(c);
            }
        }
        return [.. kept];
    }

    private static bool IsSwitchedOnUpTo(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
            {
                return false;
            }
            if (ReferenceEquals(t.GameObject, root))
            {
                return true;
            }
        }
        return true;
    }
}
