namespace Velta.Engine;

/// <summary>
/// How stored references become objects. In data, a text names an asset by its resource path and
/// <c>{"object": "Path/To/Object"}</c> names a scene object by path from a root, or by name alone.
/// Scene objects resolve in <see cref="Scene"/> (inactive and not yet activated objects included) or under
/// <see cref="Root"/> (a template hierarchy).
/// </summary>
public class DataReferences
{
    /// <summary>Assets from the resources; no scene objects.</summary>
    public static readonly DataReferences AssetsOnly = new();

    public Scene? Scene { get; init; }

    public GameObject? Root { get; init; }

    public bool CanFindObjects => Scene is not null || Root is not null;

    /// <summary>The asset at a resource path, or null when there is none of that type.</summary>
    public virtual EngineObject? FindAsset(string path, Type type) => Resources.LoadForData(path, type);

    /// <summary>A scene object by path ("Hall/Door_1") or name ("Door_1"), or null.</summary>
    public virtual GameObject? FindObject(string nameOrPath)
    {
        if (Root is { } root)
        {
            if (nameOrPath.Contains('/', StringComparison.Ordinal))
            {
                var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
                if (nameOrPath.AsSpan(0, slash).SequenceEqual(root.Name))
                {
                    return root.Transform.Find(nameOrPath[(slash + 1)..])?.GameObject;
                }
                return root.Transform.Find(nameOrPath)?.GameObject;
            }
            return root.Name == nameOrPath ? root : root.Transform.FindDeep(nameOrPath)?.GameObject;
        }
        if (Scene is not { } scene)
        {
            return null;
        }
        var rootsOnly = nameOrPath.Contains('/', StringComparison.Ordinal);
        var first = rootsOnly ? nameOrPath[..nameOrPath.IndexOf('/', StringComparison.Ordinal)] : nameOrPath;
        foreach (var r in scene._roots)
        {
            if (r.IsDestroyed)
            {
                continue;
            }
            if (rootsOnly)
            {
                if (r.Name == first)
                {
                    var found = r.Transform.Find(nameOrPath[(first.Length + 1)..]);
                    if (found is not null)
                    {
                        return found.GameObject;
                    }
                }
                continue;
            }
            if (r.Name == nameOrPath)
            {
                return r;
            }
            var deep = r.Transform.FindDeep(nameOrPath);
            if (deep is not null)
            {
                return deep.GameObject;
            }
        }
        return null;
    }
}
