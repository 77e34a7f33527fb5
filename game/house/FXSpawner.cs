using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>A pooled burst effect and the faders of the copy spawned last.</summary>
[Serializable]
public class FXSpawner
{
    public AssetManagerRef assetRef;
    public PoolRef fxPool;
    public Fader[] faders = [];

    /// <summary>Spawns a copy (the previous one stays) and shows all its faders at once in <paramref name="fadeColor"/>.</summary>
    public PoolRef SpawnFX(Color fadeColor)
    {
        if (assetRef.IsValid)
        {
            fxPool = PooledEffects.Spawn(assetRef, null);
            faders = fxPool.gameObject is { } go ? go.GetComponentsInChildren<Fader>(includeInactive: true) : [];
        }
        for (var i = 0; i < faders.Length; i++)
        {
            if (EngineObject.IsAlive(faders[i]))
            {
                faders[i].FadeIn(fadeColor, 0f);
            }
        }
        return fxPool;
    }

    public void ClearFXPool() => fxPool.Despawn(false, true, true);
}
