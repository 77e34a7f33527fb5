using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>The pulse speeds and rim and outline values that drive every glowing material.</summary>
public class BlingPaletteData : DataAsset
{
    public float minPulseSpeed;
    public float maxPulseSpeed;
    public float maxRimPower = 3f;
    public float minRimPower = 3f;
    public Color outlineColor = Color.White;
    public Color highlightColor = Color.White;
}

/// <summary>
/// Three global shader values, computed at most once a frame: every max seconds a glint sweeps across the
/// glowing materials in the last (max − min) seconds, while the highlight pulses continuously.
/// </summary>
public class GlobalBlingPulse : Behaviour
{
    public BlingPaletteData? paletteData;
    public int globalOffsetParam;
    public int globalAlphaParam;
    public int globalHighlightPulse;
    public int globalShaderParamTimestamp = -1;

    private static GlobalBlingPulse? s_instance;

    public static GlobalBlingPulse Instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<GlobalBlingPulse>() ?? new GameObject("Global Bling Pulse").AddComponent<GlobalBlingPulse>();
            }
            return s_instance;
        }
    }

    protected override void Awake()
    {
        if (!IsAlive(s_instance))
        {
            s_instance = this;
        }
        if (s_instance != this)
        {
            Destroy(GameObject);
            return;
        }
        globalOffsetParam = Shader.PropertyToId("_GlobalBlingOffset");
        globalAlphaParam = Shader.PropertyToId("_GlobalBlingAlpha");
        globalHighlightPulse = Shader.PropertyToId("_GlobalHighlightPulse");
    }

    protected override void Update() => UpdateGlobalParams();

    /// <summary>Recomputes the global values unless done already this frame.</summary>
    public void UpdateGlobalParams()
    {
        if (paletteData is null || globalShaderParamTimestamp == Time.FrameCount)
        {
            return;
        }
        globalShaderParamTimestamp = Time.FrameCount;
        Apply(Time.TimeSinceSceneLoad);
    }

    /// <summary>Sets the three values for <paramref name="t"/> seconds since the scene loaded.</summary>
    public void Apply(float t)
    {
        if (paletteData is null)
        {
            return;
        }
        var min = paletteData.minPulseSpeed;
        var max = paletteData.maxPulseSpeed;
        var p = max > 0f ? t % max : t;
        if (p < min)
        {
            Shader.SetGlobalFloat(globalAlphaParam, 0f);
        }
        else
        {
            var k = max > min ? Math.Clamp((p - min) / (max - min), 0f, 1f) : 1f;
            Shader.SetGlobalFloat(globalAlphaParam, 1f - (2f * MathF.Abs(k - 0.5f)));
            Shader.SetGlobalVector(globalOffsetParam, new Vector4(0f, k - 0.5f, 0f, 0f));
        }
        Shader.SetGlobalFloat(globalHighlightPulse, MathF.Sin(t * max));
    }
}
