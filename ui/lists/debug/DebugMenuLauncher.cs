using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>
/// The one place a program turns the debug menu on: it names the switch, and while the switch is on a menu
/// is made at the next scene load when none exists. The menu is made on a screen overlay of its own, so it
/// needs no scene camera; at its first frame it moves to a game canvas drawn by a camera when one is there.
/// </summary>
public static class DebugMenuLauncher
{
    private static Func<bool>? s_enabled;
    private static bool s_listening;

    static DebugMenuLauncher() => World.AddResetHook(static () =>
    {
        s_enabled = null;
        s_listening = false;
    });

    public static bool IsEnabled => s_enabled is { } on && on();

    /// <summary>Names the switch and listens for scene loads; a later call replaces the switch.</summary>
    public static void Install(Func<bool> enabled_)
    {
        s_enabled = enabled_ ?? throw new ArgumentNullException(nameof(enabled_));
        if (!s_listening)
        {
            Scenes.SceneLoaded += OnSceneLoaded;
            s_listening = true;
        }
    }

    /// <summary>The current menu, made now when the switch is on and there is none; none while it is off.</summary>
    public static DebugMenu? CreateIfEnabled()
    {
        if (!IsEnabled)
        {
            return null;
        }
        return DebugMenu.instance ?? DebugMenu.Create((Camera?)null);
    }

    private static void OnSceneLoaded(Scene scene_) => CreateIfEnabled();
}
