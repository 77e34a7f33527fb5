using Velta.Engine;

namespace Olvane.SharedCore;

/// <summary>Random picks from a list, drawn from the engine's random source.</summary>
public static class RandomUtil
{
    /// <summary>One item chosen uniformly; the element type's default for an empty list.</summary>
    public static T? PickRandom<T>(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[RandomSource.Range(0, list.Count)];
    }

    /// <summary>
    /// <paramref name="n"/> items at distinct positions, in the order drawn; every item in the list's order
    /// when <paramref name="n"/> reaches the count. The source list is not changed.
    /// </summary>
    public static List<T> PickRandom<T>(List<T> list, int n)
    {
        ArgumentNullException.ThrowIfNull(list);
        var count = list.Count;
        if (n >= count)
        {
            return new List<T>(list);
        }
        var result = new List<T>(n);
        if (n == 0)
        {
            return result;
        }
        var positions = new int[count];
        for (var i = 0; i < count; i++)
        {
            positions[i] = i;
        }
        for (var i = 0; i < n; i++)
        {
            var r = RandomSource.Range(i, count);
            (positions[i], positions[r]) = (positions[r], positions[i]);
            result.Add(list[positions[i]]);
        }
        return result;
    }
}
