using Velta.Engine;

namespace Velta.Game.Flow;

/// <summary>
/// The one gameplay scene held just short of activation, and a load of it still under way, keyed by scene
/// name. A level start releases the held load; every other scene name reads as nothing preloaded.
/// </summary>
public static class PreloadedSceneRegistry
{
    private static string? _sceneName;
    private static SceneOperation? _op;
    private static bool _isLoading;
    private static SceneOperation? _loadingOp;

    static PreloadedSceneRegistry() => World.AddResetHook(Clear);

    public static void MarkLoading(string sceneName)
    {
        _sceneName = sceneName;
        _op = null;
        _isLoading = true;
        _loadingOp = null;
    }

    public static void SetLoadingOp(string sceneName, SceneOperation? op)
    {
        if (_isLoading && Matches(sceneName))
        {
            _loadingOp = op;
        }
    }

    /// <summary>The held state: the load waits at 0.9 for its activation.</summary>
    public static void Set(string sceneName, SceneOperation? op)
    {
        _sceneName = sceneName;
        _op = op;
        _isLoading = false;
        _loadingOp = null;
    }

    public static bool TryGet(string sceneName, out SceneOperation? op)
    {
        if (Matches(sceneName))
        {
            op = _op;
            return op is not null;
        }
        op = null;
        return false;
    }

    public static bool IsLoading(string sceneName) => _isLoading && Matches(sceneName);

    public static bool TryGetLoadingOp(string sceneName, out SceneOperation? op)
    {
        if (IsLoading(sceneName))
        {
            op = _loadingOp;
            return op is not null;
        }
        op = null;
        return false;
    }

    public static void Clear()
    {
        _sceneName = null;
        _op = null;
        _isLoading = false;
        _loadingOp = null;
    }

    private static bool Matches(string sceneName) =>
        !string.IsNullOrEmpty(_sceneName) && string.Equals(_sceneName, sceneName, StringComparison.Ordinal);
}
