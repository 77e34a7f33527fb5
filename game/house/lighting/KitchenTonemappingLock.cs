using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// Adaptive exposure washes the dark kitchen out; while the player stands in it every tonemapping effect is
/// held on a fixed photographic curve, and each gets its own settings back afterwards.
/// </summary>
public sealed class KitchenTonemappingLock : Behaviour
{
    public const string ObjectName = "~KitchenTonemappingLock";
    public const string KITCHEN_ROOM_NAME = "Kitchen";
    public const TonemapperKind LOCKED_TYPE = TonemapperKind.Photographic;
    public const float LOCKED_EXPOSURE = 1.15f;

    public readonly record struct ToneState(bool enabled, TonemapperKind type, float exposureAdjustment, float adaptionSpeed);

    public static KitchenTonemappingLock? instance;

    public readonly Dictionary<int, ToneState> original = [];
    public bool applied;

    private readonly List<Tonemapping> _effects = [];

    public static void Bootstrap() => PersistentLightingHelpers.Create(ref instance, ObjectName);

    protected override void LateUpdate()
    {
        if (PersistentLightingHelpers.InDarkKitchen(KITCHEN_ROOM_NAME))
        {
            Apply();
        }
        else if (applied)
        {
            Restore();
        }
    }

    protected override void OnDisable()
    {
        if (applied)
        {
            Restore();
        }
    }

    protected override void OnDestroy() => PersistentLightingHelpers.Forget(ref instance, this);

    private void Apply()
    {
        applied = true;
        LoadedScenes.FindAll(_effects);
        foreach (var t in _effects)
        {
            // The first record of an effect is its own setting; later ones would be the lock's.
            original.TryAdd(t.InstanceId, new ToneState(t.Enabled, t.Kind, t.ExposureAdjustment, t.AdaptationSpeed));
            t.Enabled = true;
            t.Kind = LOCKED_TYPE;
            t.ExposureAdjustment = LOCKED_EXPOSURE;
        }
        _effects.Clear();
    }

    private void Restore()
    {
        applied = false;
        LoadedScenes.FindAll(_effects);
        foreach (var t in _effects)
        {
            if (original.TryGetValue(t.InstanceId, out var s))
            {
                t.Enabled = s.enabled;
                t.Kind = s.type;
                t.ExposureAdjustment = s.exposureAdjustment;
                t.AdaptationSpeed = s.adaptionSpeed;
            }
        }
        _effects.Clear();
    }
}
