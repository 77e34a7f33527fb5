using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// One options asset per type, loaded from the resources under a folder and the type's name at first use.
/// A missing asset is replaced by a blank one (fields at their defaults) without a message.
/// </summary>
public static class CoreData<T> where T : DataAsset
{
    private static T? _instance;
    private static T? _instanceEditorOnly;

    public static T Resolve(string? relativeFolder, string? filename)
    {
        if (EngineObject.IsAlive(_instance))
        {
            return _instance;
        }
        CoreStatics.Track(ResetStatics);
        var path = ConcatPath(relativeFolder, filename);
        _instance = Resources.Load<T>(path) ?? DataAsset.CreateInstance<T>();
        return _instance;
    }

    /// <summary>A blank asset for authoring use; the arguments are not used.</summary>
    public static T ResolveEditor(string? relativeFolder, string? filename)
    {
        _ = relativeFolder;
        _ = filename;
        if (!EngineObject.IsAlive(_instanceEditorOnly))
        {
            CoreStatics.Track(ResetStatics);
            _instanceEditorOnly = DataAsset.CreateInstance<T>();
        }
        return _instanceEditorOnly;
    }

    /// <summary>Folder and name ("System/" + "ServiceOptions"); the type's short name when no file name is given.</summary>
    public static string ConcatPath(string? relativeFolder, string? filename)
    {
        var name = string.IsNullOrEmpty(filename) ? typeof(T).Name : filename;
        if (string.IsNullOrEmpty(relativeFolder) || relativeFolder[^1] == '/')
        {
            return relativeFolder + name;
        }
        return relativeFolder + "/" + name;
    }

    private static void ResetStatics()
    {
        _instance = null;
        _instanceEditorOnly = null;
    }
}
