using System.Runtime.InteropServices;

namespace Velta.Desktop.Rendering;

/// <summary>
/// The few plain GL reads raylib does not expose (device limits, a texture's parameters), taken from the
/// system GL library. Where that library or an entry point is missing the reads answer 0.
/// </summary>
internal static unsafe class GlQuery
{
    public const int MaxTextureMaxAnisotropy = 0x84FF;
    public const int TextureMaxAnisotropy = 0x84FE;
    private const int Texture2D = 0x0DE1;

    private static readonly delegate* unmanaged<int, float*, void> s_getFloat;
    private static readonly delegate* unmanaged<int, uint, void> s_bindTexture;
    private static readonly delegate* unmanaged<int, int, float*, void> s_getTexParameterF;
    private static readonly delegate* unmanaged<int> s_getError;

    static GlQuery()
    {
        if (!TryLoad(out var lib))
        {
            return;
        }
        s_getFloat = (delegate* unmanaged<int, float*, void>)Export(lib, "glGetFloatv");
        s_bindTexture = (delegate* unmanaged<int, uint, void>)Export(lib, "glBindTexture");
        s_getTexParameterF = (delegate* unmanaged<int, int, float*, void>)Export(lib, "glGetTexParameterfv");
        s_getError = (delegate* unmanaged<int>)Export(lib, "glGetError");
    }

    private static bool TryLoad(out IntPtr lib)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out lib))
            {
                return true;
            }
        }
        lib = IntPtr.Zero;
        return false;
    }

    private static IntPtr Export(IntPtr lib, string name) => NativeLibrary.TryGetExport(lib, name, out var f) ? f : IntPtr.Zero;

    /// <summary>A device limit; 0 when the device does not know it (the error it raises is cleared).</summary>
    public static float GetFloat(int name)
    {
        if (s_getFloat == null)
        {
            return 0f;
        }
        var v = 0f;
        s_getFloat(name, &v);
        ClearErrors();
        return v;
    }

    /// <summary>A parameter of a 2D texture; the 2D binding is left empty, as raylib leaves it.</summary>
    public static float GetTextureParameter(uint texture, int name)
    {
        if (s_bindTexture == null || s_getTexParameterF == null)
        {
            return 0f;
        }
        var v = 0f;
        s_bindTexture(Texture2D, texture);
        s_getTexParameterF(Texture2D, name, &v);
        s_bindTexture(Texture2D, 0);
        ClearErrors();
        return v;
    }

    private static void ClearErrors()
    {
        if (s_getError == null)
        {
            return;
        }
        for (var i = 0; i < 8 && s_getError() != 0; i++)
        {
        }
    }
}
