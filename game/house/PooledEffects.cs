using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// Spawns the look targets' pooled effects. An effect asset the content lacks is reported once and then
/// left out, so a missing effect never stops the dwell it decorates.
/// </summary>
internal static class PooledEffects
{
    private static readonly HashSet<string> s_missing = new(StringComparer.Ordinal);

    static PooledEffects() => World.AddResetHook(static () => s_missing.Clear());

    public static PoolRef Spawn(AssetManagerRef asset, Transform? parent)
    {
        if (!asset.IsValid || s_missing.Contains(asset.Name!))
        {
            return default;
        }
        try
        {
            return PoolObject.Spawn(asset, parent, null, null);
        }
        catch (AssetNotFoundException e)
        {
            s_missing.Add(asset.Name!);
            EngineLog.Error("Effect '" + asset.Name + "' could not be spawned and is left out: " + e.Message);
            return default;
        }
    }
}
