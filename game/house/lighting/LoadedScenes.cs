using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// Searches over the objects of the loaded scenes (the persistent one included), inactive objects too,
/// into lists the caller keeps, so rate-limited scans allocate nothing once the lists have grown.
/// </summary>
internal static class LoadedScenes
{
    private static readonly List<GameObject> s_roots = [];

    private static class Scratch<T>
        where T : class
    {
        public static readonly List<T> Items = [];
    }

    public static void FindAll<T>(List<T> results)
        where T : class
    {
        results.Clear();
        var scratch = Scratch<T>.Items;
        var loaded = Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
        {
            Collect(loaded[i], results, scratch);
        }
        Collect(Scenes.Persistent, results, scratch);
        scratch.Clear();
    }

    /// <summary>Every component of that type below <paramref name="root"/>, inactive ones included.</summary>
    public static void FindAllBelow<T>(GameObject root, List<T> results)
        where T : class => root.GetComponentsInChildren(results, includeInactive: true);

    /// <summary>The first object of that name, inactive ones included.</summary>
    public static GameObject? FindNamed(string name) => Scenes.FindObject(name, includeInactive: true);

    public static T? FindFirst<T>()
        where T : class => Scenes.FindFirst<T>(includeInactive: true);

    private static void Collect<T>(Scene scene, List<T> results, List<T> scratch)
        where T : class
    {
        if (!scene.IsValid || !scene.IsLive)
        {
            return;
        }
        scene.GetRootObjects(s_roots);
        for (var r = 0; r < s_roots.Count; r++)
        {
            var root = s_roots[r];
            if (root.IsDestroyed)
            {
                continue;
            }
            root.GetComponentsInChildren(scratch, includeInactive: true);
            results.AddRange(scratch);
        }
        s_roots.Clear();
    }
}
