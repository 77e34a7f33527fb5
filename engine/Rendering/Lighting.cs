using System.Numerics;

namespace Velta.Engine;

public enum LightType
{
    Spot,
    Directional,
    Point,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

public enum LightRenderMode
{
    Auto,
    ForcePixel,
    ForceVertex,
}

/// <summary>
/// A light. Point and spot lights reach <see cref="Range"/> metres and fade to nothing there; directional
/// lights shine along the object's forward. Only objects on the layers of <see cref="CullingMask"/> are lit.
/// </summary>
public sealed class Light : Behaviour
{
    internal int _registryIndex = -1;

    [field: Cloned]
    public LightType Type { get; set; } = LightType.Point;

    [field: Cloned]
    public Color Color { get; set; } = Color.White;

    [field: Cloned]
    public float Intensity { get; set; } = 1f;

    [field: Cloned]
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle in degrees.</summary>
    [field: Cloned]
    public float SpotAngle { get; set; } = 30f;

    [field: Cloned]
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Stored; shadows are not drawn.</summary>
    [field: Cloned]
    public LightShadows Shadows { get; set; }

    /// <summary>Stored; every light is drawn per pixel.</summary>
    [field: Cloned]
    public LightRenderMode RenderMode { get; set; }

    public Vector3 Position => Transform.Position;

    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.s_lights, this, ref _registryIndex);

    protected override void OnDisable() => RenderWorld.Remove(RenderWorld.s_lights, ref _registryIndex);
}

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>Scene-wide ambient light and fog.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; }

    public static float AmbientIntensity { get; set; }

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; }

    public static FogMode FogMode { get; set; }

    public static float FogDensity { get; set; }

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; }

    static RenderSettings() => Reset();

    /// <summary>Fog factor at a distance: 1 is clear, 0 is fully fogged.</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog)
        {
            return 1f;
        }
        switch (FogMode)
        {
            case FogMode.Linear:
                var span = FogEndDistance - FogStartDistance;
                return span <= 0f ? (distance >= FogEndDistance ? 0f : 1f) : MathX.Clamp01((FogEndDistance - distance) / span);
            case FogMode.Exponential:
                return MathX.Clamp01(MathF.Exp(-FogDensity * distance));
            default:
                var d = FogDensity * distance;
                return MathX.Clamp01(MathF.Exp(-d * d));
        }
    }

    internal static void Reset()
    {
        AmbientLight = new Color(0.21f, 0.23f, 0.26f);
        AmbientIntensity = 1f;
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
    }
}
