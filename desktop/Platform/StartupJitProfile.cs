using System.Runtime;
using Velta.Engine;

namespace Velta.Desktop.Platform;

/// <summary>
/// Multi-core JIT for the start: the methods compiled while the game last started are written to a
/// profile in the state folder, and the next start compiles them ahead on a spare core, so the boot and
/// the gameplay scene's preload wait less on the JIT. A missing or damaged profile only means no head start.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start()
    {
        var folder = AppFolders.State;
        if (folder is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Velta could not keep its start-up profile in " + folder + ": " + e.Message);
        }
    }
}
