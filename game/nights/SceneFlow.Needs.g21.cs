/*
 * GoToMainMenuAsync has an empty body, so calling it changes nothing.
 */
namespace Velta.Game;

public static partial class SceneFlow
{
    public static void GoToMainMenuAsync(bool unloadGameplay)
    {
    }
}
