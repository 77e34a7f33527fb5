/*
 * Scales the global ambient intensity on each Update by asking PersistentLightingHelpers whether
 * the player is in the unlit kitchen, and writes the captured base value in every other case.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>The dark kitchen reads as a black hole; while the player stands in it the ambient light is raised.</summary>
public sealed class KitchenAmbientBoost : Behaviour
{
    public const string ObjectName = "~KitchenAmbientBoost";
    public const string KITCHEN_ROOM_NAME = "Kitchen";
    public const float AMBIENT_INTENSITY_MULTIPLIER_WHEN_OFF = 2.2f;

    public static KitchenAmbientBoost? instance;

    public float baseAmbientIntensity;
    public bool capturedBase;
    public bool applied;

    public static void Bootstrap() => PersistentLightingHelpers.Create(ref instance, ObjectName);

    protected override void Update()
    {
        // The base is read once, before the first boost is written. Reading it every frame would
        // compound the factor: 1.0 would become 2.2, then 4.84.
        if (!capturedBase)
        {
            baseAmbientIntensity = RenderSettings.AmbientIntensity;
            capturedBase = true;
        }
        applied = PersistentLightingHelpers.InDarkKitchen(KITCHEN_ROOM_NAME);
        RenderSettings.AmbientIntensity = applied ? baseAmbientIntensity * AMBIENT_INTENSITY_MULTIPLIER_WHEN_OFF : baseAmbientIntensity;
    }

    protected override void OnDisable()
    {
        // If the component is disabled before its first Update, the base is still zero, and
        // writing it would black out the ambient light.
        if (capturedBase)
        {
            RenderSettings.AmbientIntensity = baseAmbientIntensity;
        }
        applied = false;
    }

    protected override void OnDestroy() => PersistentLightingHelpers.Forget(ref instance, this);
}
