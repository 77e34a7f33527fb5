namespace Velta.Game;

/// <summary>The way out of the level to the main menu, declared below the level that takes it; the scene flow binds it.</summary>
public static class SceneExit
{
    private static Action<bool>? s_toMainMenu;

    public static void Bind(Action<bool> toMainMenu) => s_toMainMenu = toMainMenu;

    /// <summary>Loads the main menu, unloading the gameplay scene when asked.</summary>
    public static void ToMainMenu(bool unloadHeavyScene)
    {
        if (s_toMainMenu is null)
        {
            throw new InvalidOperationException("No scene flow is bound to leave the level for the main menu.");
        }
        s_toMainMenu(unloadHeavyScene);
    }
}
