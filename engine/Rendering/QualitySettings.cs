namespace Velta.Engine;

/// <summary>
/// Graphics quality the game (or the developer console) asks for. Values are stored as given; the back
/// end applies what its device can and clamps to what it supports, so reading back returns what was set.
/// </summary>
public static class QualitySettings
{
    public static bool AnisotropicFiltering { get; set; }

    /// <summary>Multisample count; 0 or 1 is off.</summary>
    public static int AntiAliasing { get; set; }

    /// <summary>Point and spot lights shading one object per draw; the strongest are kept, the rest skipped.</summary>
    public static int PixelLightCount { get; set; }

    /// <summary>Screen refreshes per frame: 0 draws without waiting (the target frame rate paces it), 1 or more waits.</summary>
    public static int VSyncCount { get; set; }

    static QualitySettings() => Reset();

    internal static void Reset()
    {
        AnisotropicFiltering = true;
        AntiAliasing = 0;
        PixelLightCount = 8;
        VSyncCount = 1;
    }
}
