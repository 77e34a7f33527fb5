namespace Olvane.Core.UI;

/// <summary>
/// Graphics settings the console's "gfx_…" commands change. They are stored here for the desktop back end
/// to apply where it can; nothing here talks to the graphics device.
/// </summary>
public static class DebugGraphicsSettings
{
    public static bool AnisotropicFiltering { get; set; } = true;

    public static int AntiAliasing { get; set; }

    public static int PixelLightCount { get; set; } = 8;

    public static int VSyncCount { get; set; } = 1;
}
