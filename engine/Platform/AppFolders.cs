namespace Velta.Engine;

/// <summary>
/// The game's own folders in the user's home, by the XDG base-directory rules: a variable that is unset,
/// empty or not an absolute path is ignored in favour of the default under the home folder.
/// </summary>
public static class AppFolders
{
    public const string GameFolderName = "velta";

    /// <summary>Settings: $XDG_CONFIG_HOME/velta, else ~/.config/velta.</summary>
    public static string? Config => Resolve("XDG_CONFIG_HOME", ".config");

    /// <summary>Logs and analytics: $XDG_STATE_HOME/velta, else ~/.local/state/velta.</summary>
    public static string? State => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"));

    /// <summary>Null when neither the variable nor a home folder is known.</summary>
    internal static string? Resolve(string variable, string homeRelative, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, GameFolderName);
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, homeRelative, GameFolderName);
    }
}
