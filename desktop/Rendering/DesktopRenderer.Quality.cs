using Raylib_cs;
using Velta.Engine;

namespace Velta.Desktop.Rendering;

/// <summary>
/// The engine's quality settings as this back end applies them, checked at the start of every render:
/// pixel light count and anisotropic filtering take effect at once, vsync switches the window's swap
/// interval (on or off: raylib offers no longer interval), and while vsync is off the platform's target
/// frame rate paces the frames. Multisampling is fixed when the window opens (see <see cref="Platform.DesktopWindow"/>).
/// </summary>
public sealed partial class DesktopRenderer
{
    private int _pixelLightLimit = LitProgram.MaxLights;
    private bool? _appliedAnisotropic;
    // The window opens with its own vsync choice; the setting takes over from its first change after that.
    private int _appliedVSync = QualitySettings.VSyncCount > 0 ? 1 : 0;
    private int _appliedFrameCap = -1;
    private int _seenAntiAliasing = QualitySettings.AntiAliasing;

    /// <summary>Point and spot lights one draw is shaded by: the quality setting within what the program takes.</summary>
    public int PixelLightLimit => _pixelLightLimit;

    /// <summary>The level material textures are filtered at now: 1 is off (also where the driver lacks it).</summary>
    public int TextureAnisotropy => _gpu.Anisotropy;

    /// <summary>Frames per second raylib is capped at now; 0 is no cap.</summary>
    internal int FrameCap => _appliedFrameCap;

    /// <summary>The GPU name of a texture's copy, loading it when needed.</summary>
    internal uint GpuTextureId(Velta.Engine.Texture2D texture) => _gpu.GetTexture(texture).Id;

    private void ApplyQuality()
    {
        _pixelLightLimit = Math.Clamp(QualitySettings.PixelLightCount, 0, LitProgram.MaxLights);

        var aniso = QualitySettings.AnisotropicFiltering;
        if (_appliedAnisotropic != aniso)
        {
            _appliedAnisotropic = aniso;
            if (!_gpu.SetAnisotropicFiltering(aniso) && aniso)
            {
                EngineLog.Info("Anisotropic filtering is not offered by this graphics driver; textures stay bilinear.");
            }
        }

        var vsync = QualitySettings.VSyncCount > 0 ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync == 1)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        // Waiting for the screen paces the frames; only without it does the target frame rate cap them.
        var target = Velta.Engine.Platform.Current.TargetFrameRate;
        var cap = Raylib.IsWindowState(ConfigFlags.VSyncHint) || target <= 0 ? 0 : target;
        if (cap != _appliedFrameCap)
        {
            _appliedFrameCap = cap;
            Raylib.SetTargetFPS(cap);
        }

        var aa = QualitySettings.AntiAliasing;
        if (aa != _seenAntiAliasing)
        {
            _seenAntiAliasing = aa;
            EngineLog.Info("Anti-aliasing of " + aa.ToString(System.Globalization.CultureInfo.InvariantCulture) + " samples is stored; multisampling is chosen when the window opens.");
        }
    }
}
