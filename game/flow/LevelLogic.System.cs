using System.Text.RegularExpressions;
using Velta.Engine;

namespace Velta.Game.Flow;

// Once-per-process system set-up: the quality tier from the machine's memory.
public partial class LevelLogic
{
    /// <summary>Below this much physical memory the low quality tier (quarter textures) is used.</summary>
    public const int LowMemoryMB = 600;

    public static bool systemInitialized;
    public static bool useQuarterTextures;

    private static readonly Regex s_gles2 = new(@"OpenGL\s*(ES)?\s*2", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    public static void InitializeSystem()
    {
        if (systemInitialized)
        {
            return;
        }
        systemInitialized = true;
        var platform = Platform.Current;
        useQuarterTextures = platform.SystemMemoryMB < LowMemoryMB;
        if (platform.Kind == PlatformKind.Android && s_gles2.IsMatch(platform.GraphicsDeviceVersion ?? ""))
        {
            useQuarterTextures = true;
        }
        platform.SetQualityLevel(useQuarterTextures ? 0 : 1);
    }
}
