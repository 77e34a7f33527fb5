/*
 * Hands a level name unchanged to SceneLoader, in Single or Additive mode; the async variants
 * return its operation, which callers must check for null because the type is nullable.
 */
using Velta.Engine;

namespace Olvane.Core;

/// <summary>Scene loading by name.</summary>
public static class LevelUtil
{
    public static void LoadLevel(string levelName) => SceneLoader.LoadScene(levelName, LoadSceneMode.Single);

    public static SceneOperation? LoadLevelAsync(string levelName) => SceneLoader.LoadSceneAsync(levelName, LoadSceneMode.Single);

    public static void LoadLevelAdditive(string levelName) => SceneLoader.LoadScene(levelName, LoadSceneMode.Additive);

    public static SceneOperation? LoadLevelAdditiveAsync(string levelName) => SceneLoader.LoadSceneAsync(levelName, LoadSceneMode.Additive);
}
