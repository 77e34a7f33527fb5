/*
 * Each method logs the path, with the type where one is given, and then passes the same arguments
 * to Resources and returns its result as it is. Logging comes before the load, so the line is
 * written even when the load throws.
 */
using Velta.Engine;

namespace Velta.App;

/// <summary>Resource loading that first writes what it loads to the error log, to find who loads what.</summary>
public static class ResourceChecker
{
    public static EngineObject? ResourcesLoad(string path)
    {
        Debug.LogError("Load resources: " + path);
        return Resources.Load<EngineObject>(path);
    }

    public static EngineObject? ResourcesLoad(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        Debug.LogError("Load resources of type " + type.FullName + ": " + path);
        return Resources.Load(path, type);
    }

    public static T? ResourcesLoad<T>(string path) where T : EngineObject
    {
        Debug.LogError("Load resources of type " + typeof(T).FullName + ": " + path);
        return Resources.Load<T>(path);
    }

    public static ResourceRequest ResourcesLoadAsync(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Written when the load is requested, not when it completes.
        Debug.LogError("Load resources async of type " + type.FullName + ": " + path);
        return Resources.LoadAsync(path, type);
    }
}
