using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// The process-wide state of the core services (static instances, flags, typed caches) forgets itself
/// when the engine resets, so a fresh engine never sees services of an earlier run.
/// </summary>
internal static class CoreStatics
{
    private static readonly List<Action> s_resets = [];
    private static readonly HashSet<Action> s_known = [];

    /// <summary>Adds a reset step (once) and makes sure the engine will call it at its next reset.</summary>
    public static void Track(Action reset)
    {
        if (s_known.Add(reset))
        {
            s_resets.Add(reset);
        }
        if (World.GetModule<ResetModule>() is null)
        {
            World.AddModule(new ResetModule());
        }
    }

    private sealed class ResetModule : EngineModule
    {
        public override void Reset()
        {
            foreach (var r in s_resets)
            {
                r();
            }
        }
    }
}
