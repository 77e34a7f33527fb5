namespace Velta.Engine;

/// <summary>
/// Turns a content file into an asset. Loaders are asked in the order they were added; the first whose
/// extension exists for the path and which can produce the requested type wins. Runs on the main thread.
/// </summary>
public interface IResourceLoader
{
    /// <summary>File extensions with the dot, tried in order: ".json".</summary>
    IReadOnlyList<string> Extensions { get; }

    bool CanLoad(Type requested);

    /// <summary>Builds the asset; <paramref name="file"/> is the file's name for error messages.</summary>
    EngineObject Load(string path, string file, ReadOnlyMemory<byte> bytes, Type requested);
}

/// <summary>Data assets from JSON through the data serializer; their references resolve through the resources.</summary>
internal sealed class DataAssetLoader : IResourceLoader
{
    private static readonly string[] s_extensions = [".json"];

    public IReadOnlyList<string> Extensions => s_extensions;

    public bool CanLoad(Type requested) =>
        typeof(DataAsset).IsAssignableFrom(requested) || requested == typeof(EngineObject);

    public EngineObject Load(string path, string file, ReadOnlyMemory<byte> bytes, Type requested)
    {
        var type = requested == typeof(EngineObject) ? typeof(DataAsset) : requested;
        var skipped = new List<DataFormatException>();
        var asset = (EngineObject)DataSerializer.Read(type, bytes, file, null, skipped);
        foreach (var fault in skipped)
        {
            EngineLog.Error("Resource '" + path + "': " + fault.Message + " (left out; the rest loads)");
        }
        return asset;
    }
}

/// <summary>A required resource that is not there, or not of the type asked for.</summary>
public sealed class ResourceNotFoundException(string path, Type type, string reason)
    : Exception("Resource '" + path + "' of type " + type.Name + " " + reason + ".")
{
    public string Path { get; } = path;

    public Type Type { get; } = type;
}

/// <summary>A background resource load; routines can yield it.</summary>
public sealed class ResourceRequest : IRoutineAwaitable
{
    internal ResourceRequest(string path, Type type)
    {
        Path = path;
        Type = type;
    }

    public string Path { get; }

    public Type Type { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset, or null while loading and when there is none.</summary>
    public EngineObject? Asset { get; private set; }

    public T? GetAsset<T>() where T : EngineObject => Asset as T;

    internal void Complete(EngineObject? asset)
    {
        Asset = asset;
        IsDone = true;
    }
}

/// <summary>The unloading of unreferenced assets; done in the next frame.</summary>
public sealed class ResourceUnloadOperation : IRoutineAwaitable
{
    public bool IsDone { get; internal set; }

    /// <summary>How many cached assets were released.</summary>
    public int Released { get; internal set; }
}
