namespace Velta.Game.Houses;

/// <summary>
/// The main menu's choices as the view, the gaze and the level read them. Declared with the view whose control
/// mode it names, below the menu controller that implements it.
/// </summary>
public interface IMenu
{
    CameraController.Mode Mode { get; }

    bool ReverseControls { get; }

    /// <summary>A chapter is being loaded from the menu.</summary>
    bool Loading { get; }

    bool IsDestroyed { get; }
}

/// <summary>The scene's menu controller, if any.</summary>
public static class Menu
{
    private static Func<IMenu?> s_current = static () => null;

    /// <summary>Set once by the menu controller's type, which knows how the scene's controller is found.</summary>
    public static void Bind(Func<IMenu?> current) => s_current = current;

    public static IMenu? Current => s_current();
}
