using System.Collections;
using System.Numerics;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Nights;

// Template objects the night's actions spawn for a while; the waits run on engine time, so they go on
// while the level is paused, and stop with the night when it is deactivated.
public partial class Night
{
    private static readonly Vector3 s_inFrontOfCamera = new(0f, 0f, -1f);

    /// <summary>Spawns <paramref name="pref"/> at <paramref name="t"/>, tracked, and despawns it after <paramref name="howLong"/> s.</summary>
    public IEnumerator SpawnPrefabForTime(AssetManagerRef pref, Transform t, float howLong)
    {
        var spawned = PoolObject.Spawn(pref, t.Position, t.Rotation, null, null, null);
        spawnedPrefabs.Add(spawned);
        yield return new WaitForSeconds(howLong);
        RemoveSpawned(spawned);
        spawned.Despawn(false, true, true);
    }

    /// <summary>Spawns <paramref name="pref"/> in front of the main camera, untracked, for <paramref name="howLong"/> s.</summary>
    public IEnumerator SpawnPrefabOnCameraForTime(AssetManagerRef pref, float howLong)
    {
        var cam = Camera.Main;
        var position = cam is null ? s_inFrontOfCamera : cam.Transform.LocalPosition + s_inFrontOfCamera;
        var rotation = cam is null ? Quaternion.Identity : cam.Transform.LocalRotation;
        var spawned = PoolObject.Spawn(pref, position, rotation, null, null, null);
        yield return new WaitForSeconds(howLong);
        spawned.Despawn(false, true, true);
    }

    private void RemoveSpawned(PoolRef spawned)
    {
        for (var i = 0; i < spawnedPrefabs.Count; i++)
        {
            if (spawnedPrefabs[i].handle == spawned.handle && spawnedPrefabs[i].poolObject == spawned.poolObject)
            {
                spawnedPrefabs.RemoveAt(i);
                return;
            }
        }
    }
}
