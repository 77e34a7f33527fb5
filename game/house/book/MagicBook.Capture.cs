/*
 * Runs the capture as a coroutine whose three waits are fields of the book. With the defaults of
 * 5, 5 and 2 seconds, the last steps come about 12 seconds after Drop, provided the book stays
 * active.
 */
using System.Collections;
using Olvane.Core;
using Velta.Engine;

namespace Velta.Game.Houses;

public sealed partial class MagicBook
{
    private const float CaptureBloomDelay = 2f;
    private const float CaptureBloomIntensity = 60f;

    /// <summary>The villain is captured: effect, head, bloom, then the book drops and the night's victory animation ends.</summary>
    public void Drop() => StartRoutine(CaptureSequence());

    private IEnumerator CaptureSequence()
    {
        var model = EngineObject.IsAlive(anim) ? anim.Transform : Transform;
        if (captureVFX.IsValid)
        {
            var fx = PoolObject.Spawn(captureVFX, model.Position, model.Rotation, model, null, null);
            fx.gameObject?.SetLayerRecursively(GameObject.Layer);
        }
        yield return new WaitForSeconds(captureFxToWendleTime);

        var head = default(PoolRef);
        if (wendlePrefab.IsValid)
        {
            head = PoolObject.Spawn(wendlePrefab, model.Position, model.Rotation, model, null, null);
        }
        CameraController.instance?.BloomOut(CaptureBloomDelay, captureWendleAnimTime, CaptureBloomIntensity);
        yield return new WaitForSeconds(captureWendleAnimTime);

        // The handle stays 0 when wendlePrefab is not valid, and then there is nothing to despawn.
        if (head.handle != 0)
        {
            head.Despawn(false, true, true);
        }
        yield return new WaitForSeconds(captureWendleToDropTime);

        // Does nothing unless the book is raised; the victory animation is completed either way.
        JustDrop();
        Level.Current?.CompleteVictoryAnimation();
    }
}
