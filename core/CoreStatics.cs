using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// The process-wide state of the core services (static instances, flags, typed caches) forgets itself
/// when the engine resets, so a fresh engine never sees services of an earlier run.
/// </summary>
internal static class CoreStatics
{
    /// <summary>Adds a reset step (once); the engine runs it at every reset from now on.</summary>
    public static void Track(Action reset) => World.AddResetHook(reset);
}
