/*
 * Brightens the blooms under the active camera, or under the rig when none is set, through a
 * routine that waits, enables them and ramps their intensity.
 */
using System.Collections;
using Velta.Engine;

namespace Velta.Game;

public partial class CameraController
{
    public void BloomOut(float delay, float fadeTime, float fadeIntensity)
    {
        var target = activeCamera ?? Transform;
        StartRoutine(BloomOutRoutine(target, delay, fadeTime, fadeIntensity));
    }

    private static IEnumerator BloomOutRoutine(Transform target, float delay, float fadeTime, float fadeIntensity)
    {
        yield return new WaitForSeconds(delay);
        var blooms = target.GameObject.GetComponentsInChildren<Bloom>(includeInactive: true);
        foreach (var b in blooms)
        {
            b.Enabled = true;
        }
        var elapsed = 0f;
        // A fadeTime of zero or less skips the loop, so the blooms are enabled with their
        // intensity unchanged.
        while (elapsed < fadeTime)
        {
            elapsed += Time.DeltaTime;
            foreach (var b in blooms)
            {
                // Linear ramp: fadeIntensity 2 and fadeTime 1 give 1 at elapsed 0.5.
                b.Intensity = fadeIntensity * elapsed / fadeTime;
            }
            yield return null;
        }
    }
}
