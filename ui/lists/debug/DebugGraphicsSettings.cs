using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>
/// The console's face of the engine's <see cref="QualitySettings"/>: the "gfx_…" commands write through
/// here, and the desktop back end applies the values where it can.
/// </summary>
public static class DebugGraphicsSettings
{
    public static bool AnisotropicFiltering
    {
        get => QualitySettings.AnisotropicFiltering;
        set => QualitySettings.AnisotropicFiltering = value;
    }

    public static int AntiAliasing
    {
        get => QualitySettings.AntiAliasing;
        set => QualitySettings.AntiAliasing = value;
    }

    public static int PixelLightCount
    {
        get => QualitySettings.PixelLightCount;
        set => QualitySettings.PixelLightCount = value;
    }

    public static int VSyncCount
    {
        get => QualitySettings.VSyncCount;
        set => QualitySettings.VSyncCount = value;
    }
}
