/*
 * Switches the kitchen's realtime lights between lit and dark. ApplyKitchenOverride does its
 * one-time work first, guarded by flags: it collects the lights with their defaults, moves the
 * dynamic ones under the room, and creates the two fill lights. Every call then sets each light
 * again from those recorded defaults, so repeated calls give the same result.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

public partial class ArtRoom
{
    public bool searchedForKitchenLights;
    public bool kitchenLightsDetached;
    /// <summary>
    /// This list and the two after it run in parallel: index i is one light, its original intensity
    /// and its original culling mask. Add or remove entries in all three together.
    /// </summary>
    public List<Light> kitchenDynamicLights = [];
    public List<float> kitchenDynamicLightDefaultIntensity = [];
    public List<int> kitchenDynamicLightDefaultCullingMask = [];
    public List<Light> kitchenFridgeLights = [];
    public List<float> kitchenFridgeLightDefaultIntensity = [];
    public bool kitchenHasLastLitState;
    public bool kitchenLastLitState;
    public Light? kitchenFillLight;
    public Light? kitchenSinkFillLight;
    /// <summary>
    /// Records that creation was tried, not that the light still exists; a fill destroyed later is
    /// not made again.
    /// </summary>
    public bool kitchenFillCreated;
    public bool kitchenSinkFillCreated;

    /// <summary>
    /// Added to the sink anchor's world position, whereas the fallback below is a position local to
    /// the room.
    /// </summary>
    private static readonly Vector3 s_sinkFillOffset = new(0f, 1.25f, 0.35f);
    private static readonly Vector3 s_sinkFillFallback = new(4.2f, 2.2f, -0.9f);

    /// <summary>
    /// The kitchen: its dynamic and fridge lights follow the state, and a dark kitchen gets a moon fill
    /// and a sink fill that light everything but the "Dynamic" layer. Runs every late frame, from caches.
    /// </summary>
    private void ApplyKitchenOverride(bool lit)
    {
        if (GameObject.Name != KITCHEN_ROOM_NAME || !IsAlive(litChild))
        {
            return;
        }
        kitchenLastLitState = lit;
        kitchenHasLastLitState = true;
        // The search covers the whole scene, so it runs once. Lights that appear afterwards are
        // not picked up.
        if (!searchedForKitchenLights)
        {
            searchedForKitchenLights = true;
            CollectKitchenLights();
        }
        // Has to follow the collection, since it also runs only once. Under the room itself, at an
        // unchanged world pose, the lights no longer depend on the lit or dark child being active.
        if (!kitchenLightsDetached)
        {
            kitchenLightsDetached = true;
            foreach (var l in kitchenDynamicLights)
            {
                if (IsAlive(l))
                {
                    l.Transform.SetParent(Transform, true);
                }
            }
        }
        var dynamicLayer = Layers.NameToLayer(DynamicLayerName);
        // An unknown layer gives a negative index and so a bit of 0, which removes nothing from a
        // mask. Layer 8, for example, gives 256, and masking with its complement clears just that
        // layer.
        var dynamicBit = dynamicLayer >= 0 ? 1 << dynamicLayer : 0;
        for (var i = 0; i < kitchenDynamicLights.Count; i++)
        {
            var l = kitchenDynamicLights[i];
            if (!IsAlive(l))
            {
                continue;
            }
            l.GameObject.SetActive(true);
            var mask = i < kitchenDynamicLightDefaultCullingMask.Count ? kitchenDynamicLightDefaultCullingMask[i] : l.CullingMask.Value;
            l.CullingMask = lit ? mask : mask & ~dynamicBit;
            // Starts from the default, not the current value: after one dark frame the current
            // intensity is 0 and would stay 0 when the kitchen is lit again.
            var intensity = Recorded(kitchenDynamicLightDefaultIntensity, i, l.Intensity);
            l.Intensity = lit ? intensity : intensity * KITCHEN_OFF_INTENSITY_MULTIPLIER;
            l.Enabled = lit;
        }
        for (var i = 0; i < kitchenFridgeLights.Count; i++)
        {
            var l = kitchenFridgeLights[i];
            if (!IsAlive(l))
            {
                continue;
            }
            // The object is kept active in both states; Enabled alone decides whether the light
            // shines.
            l.GameObject.SetActive(true);
            if (lit)
            {
                l.Shadows = LightShadows.None;
                l.Intensity = Recorded(kitchenFridgeLightDefaultIntensity, i, l.Intensity);
            }
            else
            {
                l.Intensity = 0f;
            }
            l.Enabled = lit;
        }
        var fillMask = ~dynamicBit;
        if (!kitchenFillCreated)
        {
            kitchenFillCreated = true;
            kitchenFillLight = CreateMoonFill();
        }
        if (IsAlive(kitchenFillLight))
        {
            // The fill is enabled only in the dark, so its settings are refreshed only then.
            if (!lit)
            {
                kitchenFillLight.Intensity = KITCHEN_OFF_FILL_LIGHT_INTENSITY;
                kitchenFillLight.CullingMask = fillMask;
            }
            kitchenFillLight.Enabled = !lit;
        }
        if (!kitchenSinkFillCreated)
        {
            kitchenSinkFillCreated = true;
            kitchenSinkFillLight = CreateSinkFill();
        }
        if (IsAlive(kitchenSinkFillLight))
        {
            if (!lit)
            {
                kitchenSinkFillLight.CullingMask = fillMask;
            }
            kitchenSinkFillLight.Enabled = !lit;
        }
    }

    private void CollectKitchenLights()
    {
        s_found.Clear();
        FindDeepChildren(litChild!.Transform, static t => t.GameObject.Name.StartsWith(KITCHEN_DYNAMIC_REALTIME_PREFIX, StringComparison.Ordinal), s_found);
        // Both children can be the same object; searching it twice would list each light twice.
        if (IsAlive(darkChild) && !ReferenceEquals(darkChild, litChild))
        {
            FindDeepChildren(darkChild.Transform, static t => t.GameObject.Name.StartsWith(KITCHEN_DYNAMIC_REALTIME_PREFIX, StringComparison.Ordinal), s_found);
        }
        var sceneLights = Scenes.FindAll<Light>(true);
        // The scene-wide search by name is a fallback, used only when neither child holds a
        // matching object.
        if (s_found.Count == 0)
        {
            foreach (var l in sceneLights)
            {
                if (l.GameObject.Name.StartsWith(KITCHEN_DYNAMIC_REALTIME_PREFIX, StringComparison.Ordinal))
                {
                    s_found.Add(l.Transform);
                }
            }
        }
        foreach (var t in s_found)
        {
            // A matching object without a Light is passed over before any list grows, which keeps
            // the three lists aligned.
            if (t.GameObject.GetComponent<Light>() is { } l)
            {
                kitchenDynamicLights.Add(l);
                kitchenDynamicLightDefaultIntensity.Add(l.Intensity);
                kitchenDynamicLightDefaultCullingMask.Add(l.CullingMask.Value);
            }
        }
        s_found.Clear();
        // Fridge lights are taken from the whole scene by prefix, wherever they hang, and are not
        // moved under the room.
        foreach (var l in sceneLights)
        {
            if (l.GameObject.Name.StartsWith(KITCHEN_FRIDGE_REALTIME_PREFIX, StringComparison.Ordinal))
            {
                kitchenFridgeLights.Add(l);
                kitchenFridgeLightDefaultIntensity.Add(l.Intensity);
            }
        }
    }

    private Light CreateMoonFill()
    {
        var go = new GameObject("KitchenMoonFillLight");
        go.Transform.SetParent(Transform, false);
        // A directional light shines the same from any position, so only the rotation matters.
        go.Transform.SetLocalPositionAndRotation(Vector3.Zero, MathX.Euler(60f, 30f, 0f));
        var light = go.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Shadows = LightShadows.None;
        light.Color = new Color(0.6f, 0.68f, 0.8f, 1f);
        light.RenderMode = LightRenderMode.Auto;
        return light;
    }

    private Light CreateSinkFill()
    {
        // The lit child's anchor wins; the dark child is searched only when the lit one has none.
        var anchor = FindDeepChild(litChild!.Transform, KITCHEN_SINK_ANCHOR_NAME)
            ?? (IsAlive(darkChild) ? FindDeepChild(darkChild.Transform, KITCHEN_SINK_ANCHOR_NAME) : null);
        var go = new GameObject("KitchenSinkFillLight_Vertex");
        go.Transform.SetParent(Transform, true);
        if (anchor is not null)
        {
            go.Transform.Position = anchor.Position + s_sinkFillOffset;
        }
        else
        {
            go.Transform.LocalPosition = s_sinkFillFallback;
        }
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Shadows = LightShadows.None;
        light.RenderMode = LightRenderMode.ForceVertex;
        light.Range = 3.25f;
        light.Color = new Color(0.7f, 0.78f, 0.88f, 1f);
        // Fixed here once, unlike the moon fill, whose intensity is set by each dark call.
        light.Intensity = 0.28f;
        return light;
    }
}
