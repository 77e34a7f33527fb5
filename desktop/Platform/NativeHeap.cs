using System.Runtime.InteropServices;

namespace Velta.Desktop.Platform;

/// <summary>
/// Hands the C heap's free pages back to the system. The software GL driver compiles every shader
/// variant on first use and frees its working memory afterwards, but glibc keeps freed pages in the
/// process until asked; after a scene's first frames that is tens of megabytes of resident memory.
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>False where the C library has no trim (not Linux, or not glibc): nothing is done there.</summary>
    public static bool IsAvailable => !s_unavailable;

    /// <summary>Returns free heap pages to the system; false when the C library cannot.</summary>
    public static bool Trim()
    {
        if (s_unavailable)
        {
            return false;
        }
        try
        {
            MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
