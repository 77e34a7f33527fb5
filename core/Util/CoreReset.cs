using Velta.Engine;

namespace Olvane.Core;

/// <summary>Registers the framework's process-wide state with the engine's reset, so every test starts clean.</summary>
internal static class CoreReset
{
    private static readonly Action s_resetAll = ResetAll;

    /// <summary>Call from each static constructor that owns process-wide state.</summary>
    public static void Register() => World.AddResetHook(s_resetAll);

    private static void ResetAll()
    {
        Util.ResetState();
        LocalizedStringEntry.ResetState();
    }
}
