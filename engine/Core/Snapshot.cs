namespace Velta.Engine;

/// <summary>
/// Reusable copies of live lists, for walks whose callbacks may add to or remove from the list walked.
/// Main thread only. Nested walks each take their own copy, so the pool grows to the deepest nesting
/// once and then allocates nothing.
/// </summary>
internal static class Snapshot<T> where T : class
{
    private static readonly Stack<List<T>> s_free = new();

    public static List<T> Take(List<T> source)
    {
        var copy = s_free.Count > 0 ? s_free.Pop() : new List<T>(Math.Max(4, source.Count));
        for (var i = 0; i < source.Count; i++)
        {
            copy.Add(source[i]);
        }
        return copy;
    }

    public static void Release(List<T> copy)
    {
        copy.Clear();
        s_free.Push(copy);
    }
}
