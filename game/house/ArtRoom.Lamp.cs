/*
 * Replaces the baked lamp of the lit scenery with a real-time light. Light calls ApplyLampOverride
 * after switching the scenery versions; the method finds both lamps by name below litChild, hides
 * the baked one and moves the other under the room once. Brightness and range come from values
 * captured before the first write, so repeated calls give the same result.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

public partial class ArtRoom
{
    public bool searchedForMardlesLampLights;
    public Transform? mardlesLampBaked;
    public Transform? mardlesLampRealtime;
    public bool mardlesLampRealtimeDetached;
    public bool capturedMardlesLampRealtimeDefaults;
    public float mardlesLampRealtimeDefaultIntensity;
    public float mardlesLampRealtimeDefaultRange;

    /// <summary>The author's desk lamp: a bounded per-vertex real-time light in place of the baked one.</summary>
    private void ApplyLampOverride(bool lit)
    {
        if (!IsAlive(litChild))
        {
            return;
        }
        // A room without the lamp searches again on every call, so a lamp that appears later is found.
        if (!searchedForMardlesLampLights || !IsAlive(mardlesLampBaked) || !IsAlive(mardlesLampRealtime))
        {
            if (!IsAlive(mardlesLampBaked))
            {
                mardlesLampBaked = FindDeepChild(litChild.Transform, MARDLES_LAMP_BAKED_NAME);
            }
            // Looked up only when not alive: once moved under the room, the lamp is no longer
            // below litChild and this search would miss it.
            if (!IsAlive(mardlesLampRealtime))
            {
                mardlesLampRealtime = FindDeepChild(litChild.Transform, MARDLES_LAMP_REALTIME_NAME);
            }
            searchedForMardlesLampLights = true;
        }
        if (IsAlive(mardlesLampBaked) && mardlesLampBaked.GameObject.ActiveSelf)
        {
            mardlesLampBaked.GameObject.SetActive(false);
        }
        if (!IsAlive(mardlesLampRealtime))
        {
            return;
        }
        var lamp = mardlesLampRealtime.GameObject;
        if (!lamp.ActiveSelf)
        {
            lamp.SetActive(true);
        }
        if (!mardlesLampRealtimeDetached)
        {
            // Under the art room it survives the swap of the scenery versions.
            mardlesLampRealtime.SetParent(Transform, true);
            mardlesLampRealtimeDetached = true;
        }
        if (lamp.GetComponent<Light>() is not { } light)
        {
            // With no Light component to dim, the whole object is switched instead.
            lamp.SetActive(lit);
            return;
        }
        light.CullingMask = light.CullingMask.Value | 1;
        light.RenderMode = LightRenderMode.ForceVertex;
        light.Shadows = LightShadows.None;
        // Must run before the writes below: a dark call sets intensity 0, which would otherwise be
        // captured as the default.
        if (!capturedMardlesLampRealtimeDefaults)
        {
            mardlesLampRealtimeDefaultIntensity = light.Intensity;
            mardlesLampRealtimeDefaultRange = light.Range;
            capturedMardlesLampRealtimeDefaults = true;
        }
        light.Enabled = lit;
        // A captured 3 gives 2.2 and a captured 0.5 gives 1.2 when lit.
        light.Intensity = lit ? Math.Clamp(mardlesLampRealtimeDefaultIntensity, 1.2f, 2.2f) : 0f;
        light.Range = Math.Clamp(mardlesLampRealtimeDefaultRange, 3f, 6f);
    }
}
