/*
 * Finds bake-only lights by name and forces them off. Scan does the work, driven by the
 * scene-loaded event and by a countdown in Update. A light is recognised by name once, and its
 * instance id is then remembered, so later scans act on the id alone. The event subscription
 * follows OnEnable and OnDisable, so a disabled component does not scan.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// Lights that exist only to bake lightmaps must not shine at run time: they are switched off (shadows too)
/// at every scene load and every half second, and stay off once recognised, whatever enables them again.
/// </summary>
public sealed class RuntimeDisableBakeHelperLights : Behaviour
{
    public const string ObjectName = "~RuntimeDisableBakeHelperLights";
    private const float ScanInterval = 0.5f;

    public static readonly string[] NamePrefixes = ["Baked_Light_", "bakingLight_"];
    public static readonly string[] NameContains = ["LightBaked", "_Baked"];

    public static RuntimeDisableBakeHelperLights? instance;

    public float timer;
    /// <summary>
    /// Ids stay here once added, so a recognised light is still switched off after being renamed.
    /// </summary>
    public readonly HashSet<int> knownBakeHelperLightIds = [];

    private readonly List<Light> _lights = [];

    public static void Bootstrap() => PersistentLightingHelpers.Create(ref instance, ObjectName);

    /// <summary>
    /// Matching is case-sensitive: "Baked_Light_3" passes by prefix and "Lamp_Baked" by content,
    /// while "baked_light_3" passes neither. A null or empty name is no helper.
    /// </summary>
    public static bool LooksLikeBakeHelper(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        foreach (var p in NamePrefixes)
        {
            if (name.StartsWith(p, StringComparison.Ordinal))
            {
                return true;
            }
        }
        foreach (var c in NameContains)
        {
            if (name.Contains(c, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnEnable() => Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy() => PersistentLightingHelpers.Forget(ref instance, this);

    private void OnSceneLoaded(Scene scene)
    {
        // Zero makes the next Update scan again, which catches lights enabled just after the load
        // event.
        timer = 0f;
        Scan();
    }

    protected override void Update()
    {
        timer -= Time.UnscaledDeltaTime;
        if (timer <= 0f)
        {
            // The countdown restarts at the full interval rather than carrying the overshoot, so
            // one long frame causes one scan, not several.
            timer = ScanInterval;
            Scan();
        }
    }

    private void Scan()
    {
        LoadedScenes.FindAll(_lights);
        foreach (var light in _lights)
        {
            var id = light.InstanceId;
            if (!knownBakeHelperLightIds.Contains(id))
            {
                if (!LooksLikeBakeHelper(light.Name))
                {
                    continue;
                }
                knownBakeHelperLightIds.Add(id);
            }
            if (light.Enabled)
            {
                light.Enabled = false;
            }
            if (light.Shadows != LightShadows.None)
            {
                light.Shadows = LightShadows.None;
            }
        }
        // Emptying the list stops it from holding lights of a scene that is later unloaded, while
        // its capacity is kept for the next scan.
        _lights.Clear();
    }
}
