using Velta.Engine;

namespace Velta.Game;

/// <summary>
/// The one switch behind every developer key, panel and cheat. Off unless the executable is started
/// with --developer or the setting "DeveloperMode" is 1; the keyboard otherwise belongs to the player.
/// </summary>
public static class DeveloperMode
{
    public const string SettingKey = "DeveloperMode";

    private static bool _forced;

    /// <summary>Set by the command-line flag for this run only; nothing is stored.</summary>
    public static void Force(bool on) => _forced = on;

    public static bool Enabled => _forced || Settings.GetInt(SettingKey, 0) == 1;
}
