/*
 * Runs the paper's upkeep from Update. A one-second timer calls FindReferences, and once the study
 * and at least one paper renderer are known, the lit state is worked out. EnforceMaterials and
 * Tint then run every quarter second, or at once when that state changes. The renderer list and
 * the material dictionary tie the steps together: the search fills them, enforcement puts the
 * materials back on the renderers, and tinting colours them. A scene load empties both and sets
 * the timers to zero, which starts the cycle again.
 */
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// Keeps the typewriter's paper in the third study readable: the paper gets materials of its own, grey-lit by
/// whether the study or the author's lamp is on, and a second copy of the sheet under the typewriter is hidden.
/// Its references are found by name again after every scene load.
/// </summary>
public sealed partial class RuntimeTypewriterPaperTuner : Behaviour
{
    public const string ObjectName = "~RuntimeTypewriterPaperTuner";
    public const string STUDY_C_ROOM_NAME = "StudyC";
    public const string TYPEWRITER_PAPER_ROOT_NAME = "P_TypewriterPaper_PellamA";
    public const string TYPEWRITER_PAPER_NOANIM_ROOT_NAME = "P_TypewriterPaper_PellamANoAnim";
    public const string TYPEWRITER_MASTER_NAME = "TypewriterMaster";
    public const string MARDLES_LAMP_REALTIME_LIGHT_NAME = "Light_MardlesLamp_Realtime";
    public const string PreferredShaderName = "Mobile/Diffuse-BlingyRimTint";
    public const string FallbackShaderName = "Legacy Shaders/Diffuse";

    private const float ScanInterval = 1f;
    private const float EnforceInterval = 0.25f;

    private static readonly int s_color = Shader.PropertyToId("_Color");
    private static readonly int s_blingColor = Shader.PropertyToId("_BlingColor");
    private static readonly int s_rimColor = Shader.PropertyToId("_RimColor");
    private static readonly int s_rimColor2 = Shader.PropertyToId("_RimColor2");

    public static RuntimeTypewriterPaperTuner? instance;

    /// <summary>
    /// Grey level written to red, green and blue alike. A value above one asks for more than plain
    /// white.
    /// </summary>
    public float litScalar = 1.65f;
    public float darkScalar = 0.55f;

    public Room? studyCRoom;
    public Light? mardlesLampRealtime;
    public Transform? typewriterMaster;
    public GameObject? animatedPaperRoot;
    public GameObject? noAnimPaperRoot;
    public readonly List<Renderer> paperRenderers = new(8);
    /// <summary>
    /// The paper's own materials, keyed by the renderer's InstanceId, not by the material's.
    /// </summary>
    public readonly Dictionary<int, Material> runtimeMats = new(8);
    /// <summary>
    /// Renderers below the typewriter that use a paper material but are not in paperRenderers; they
    /// are kept disabled.
    /// </summary>
    public readonly List<Renderer> duplicatePaperRenderers = new(8);
    public bool lastLitState;
    /// <summary>
    /// False until the first tint after a load, so lastLitState is not trusted before it has been
    /// set.
    /// </summary>
    public bool hasLast;
    public float scanTimer;
    public float enforceTimer;

    private Shader? _shader;
    /// <summary>
    /// This list and the three below are scratch space for searches. Each user empties its list
    /// when done, so nothing may be kept in them between calls.
    /// </summary>
    private readonly List<Room> _rooms = [];
    private readonly List<Light> _lights = [];
    private readonly List<Transform> _transforms = [];
    private readonly List<Renderer> _renderers = [];

    public static void Bootstrap() => PersistentLightingHelpers.Create(ref instance, ObjectName);

    protected override void OnEnable() => Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy() => PersistentLightingHelpers.Forget(ref instance, this);

    private void OnSceneLoaded(Scene scene)
    {
        studyCRoom = null;
        animatedPaperRoot = null;
        noAnimPaperRoot = null;
        typewriterMaster = null;
        // The empty list is also the signal for FindReferences to look for the paper again.
        paperRenderers.Clear();
        duplicatePaperRenderers.Clear();
        runtimeMats.Clear();
        hasLast = false;
        // Zero timers make the next Update search immediately and enforce as soon as the study and
        // paper are found.
        scanTimer = 0f;
        enforceTimer = 0f;
    }

    protected override void Update()
    {
        scanTimer -= Time.UnscaledDeltaTime;
        if (scanTimer <= 0f)
        {
            scanTimer = ScanInterval;
            FindReferences();
        }
        // The study and the paper are required, while the lamp and the typewriter may be missing.
        // The enforce countdown does not run while this returns early.
        if (!EngineObject.IsAlive(studyCRoom) || paperRenderers.Count == 0)
        {
            return;
        }
        var lamp = mardlesLampRealtime;
        // Either source is enough. An enabled lamp below an inactive object gives no light, so
        // with the study dark the paper counts as unlit.
        var lit = studyCRoom.Lit || (EngineObject.IsAlive(lamp) && lamp.Enabled && lamp.GameObject.ActiveInHierarchy);
        enforceTimer -= Time.UnscaledDeltaTime;
        var due = false;
        if (enforceTimer <= 0f)
        {
            enforceTimer = EnforceInterval;
            due = true;
        }
        // A light switched 0.1 seconds after the last enforcement is answered in that frame,
        // without waiting out the remaining 0.15 seconds.
        if (due || !hasLast || lit != lastLitState)
        {
            lastLitState = lit;
            hasLast = true;
            // Tint colours only the paper's own materials, and these show only while they are
            // assigned to the renderers.
            EnforceMaterials();
            Tint(lit);
        }
    }

    /// <summary>
    /// Blackens the rim and bling colours so they add no tint of their own. Each property is tested
    /// first because the fallback shader, or one kept from the source material, may lack it.
    /// </summary>
    private static void SetRimColours(Material m)
    {
        if (m.HasProperty(s_blingColor))
        {
            m.SetColor(s_blingColor, new Color(0f, 0f, 0f, 0f));
        }
        if (m.HasProperty(s_rimColor))
        {
            m.SetColor(s_rimColor, new Color(0f, 0f, 0f, 1f));
        }
        if (m.HasProperty(s_rimColor2))
        {
            m.SetColor(s_rimColor2, new Color(0f, 0f, 0f, 1f));
        }
    }

    private void EnforceMaterials()
    {
        foreach (var r in paperRenderers)
        {
            if (!EngineObject.IsAlive(r) || !runtimeMats.TryGetValue(r.InstanceId, out var own))
            {
                continue;
            }
            // Other code may have assigned a different material since the last pass. The
            // comparison is by reference, so an equal-looking copy is replaced too.
            if (!ReferenceEquals(r.SharedMaterial, own))
            {
                r.SharedMaterial = own;
            }
            if (_shader is not null && !ReferenceEquals(own.Shader, _shader))
            {
                own.Shader = _shader;
            }
            SetRimColours(own);
        }
        // Without the typewriter only the duplicate search is skipped; the paper's materials have
        // already been settled above.
        if (!EngineObject.IsAlive(typewriterMaster))
        {
            return;
        }
        LoadedScenes.FindAllBelow(typewriterMaster.GameObject, _renderers);
        foreach (var r in _renderers)
        {
            var shared = r.SharedMaterial;
            // Duplicates are recognised by their material's name. Renderers already in
            // paperRenderers are excluded, or the real sheet would be hidden whenever it hangs
            // below the typewriter.
            if (shared is not null && shared.Name.Contains("TypewriterPaper", StringComparison.Ordinal)
                && !paperRenderers.Contains(r) && !duplicatePaperRenderers.Contains(r))
            {
                duplicatePaperRenderers.Add(r);
            }
        }
        _renderers.Clear();
        // The whole list is gone through on each pass, so a duplicate that something enables again
        // is disabled at the next one.
        foreach (var r in duplicatePaperRenderers)
        {
            if (EngineObject.IsAlive(r) && r.Enabled)
            {
                r.Enabled = false;
            }
        }
    }

    private void Tint(bool lit)
    {
        // With the default values the lit paper gets grey 1.65 and the dark paper 0.55, a third of
        // it. Alpha stays at one in both cases.
        var g = lit ? litScalar : darkScalar;
        var c = new Color(g, g, g, 1f);
        foreach (var r in paperRenderers)
        {
            if (!EngineObject.IsAlive(r) || !runtimeMats.TryGetValue(r.InstanceId, out var own))
            {
                continue;
            }
            // A shader without the _Color property is coloured through the material's Color
            // instead.
            if (own.HasProperty(s_color))
            {
                own.SetColor(s_color, c);
            }
            else
            {
                own.Color = c;
            }
        }
    }
}
