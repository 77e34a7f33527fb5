using Olvane.Core;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

// A gnome killed by the player's gaze: the capture effect, the page a carrier leaves, the death noise.
public partial class Monster
{
    /// <summary>Loudness of a killed gnome's death, answered like any noise.</summary>
    public const float DeathNoise = 0.8f;

    public void Die()
    {
        // A tap and a gaze in the same frame both reach here; the first one despawned the gnome.
        if (!IsSpawned)
        {
            return;
        }
        if (!string.IsNullOrEmpty(captureSFX) && ActiveCamera is { } cam)
        {
            HouseAudio.instance?.Play3dSound(captureSFX, cam);
        }
        if (captureVFX.IsValid)
        {
            var fx = PoolObject.Spawn(captureVFX, Transform.Position + captureFxOffset, Transform.Rotation, null, null, null);
            if (fx.gameObject is { } go)
            {
                go.Layer = GameObject.Layer;
            }
        }
        // Only a carrier leaves a page: the night's goal is an exact count, and a respawned gnome carries none.
        if (IsBlueGnome() && iPage)
        {
            DropPage();
        }
        RespondToSound(Transform, DeathNoise);
        IMonsterLevel.Current?.CaptureMonster(this);
        Restart();
    }

    private void DropPage()
    {
        var at = Transform.Position + (0.1f * MathX.Up);
        var tracker = playerDetector?.player?.lookyLooTracker ?? Player.instance?.lookyLooTracker;
        if (dropPrefab.IsValid)
        {
            var spawned = PoolObject.Spawn(dropPrefab, at, Transform.Rotation, null, null, null);
            if (spawned.gameObject is not { } page)
            {
                return;
            }
            AddFreeStanding(tracker, page.GetComponentInChildren<LookyLoo>(true));
            if (CollectionManager.instance is { } cm)
            {
                page.Transform.SetParent(cm.Transform, worldPositionStays: true);
            }
            if (page.GetComponentInChildren<Collectible>(true) is { } col)
            {
                col.Reset(true);
                IMonsterLevel.Current?.AddLooseCollectible(col);
            }
            return;
        }
        if (dropObject is null)
        {
            return;
        }
        // Placed before it wakes: a collectible takes its pose on waking as the start of its flight to the book.
        dropObject.Transform.SetPositionAndRotation(at, Transform.Rotation);
        dropObject.SetActive(true);
        AddFreeStanding(tracker, dropObject.GetComponentInChildren<LookyLoo>(true));
        if (dropObject.GetComponentInChildren<Collectible>(true) is { } scenePage)
        {
            IMonsterLevel.Current?.AddLooseCollectible(scenePage);
            CollectionManager.instance?.AddSpawnedSceneCollectible(scenePage);
        }
    }

    private static void AddFreeStanding(LookyLooTracker? tracker, LookyLoo? loo)
    {
        if (tracker is null || loo is null)
        {
            return;
        }
        tracker.AddDisconnectedLoo(loo);
        tracker.AddToActiveNodes(loo);
    }
}
