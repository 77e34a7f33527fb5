using Velta.Engine;

namespace Velta.App;

/// <summary>
/// How much stack trace the log adds per kind of line: none for info and warning lines, a trace for
/// errors and exceptions. Runs once before the first scene.
/// </summary>
public static class ReleaseOptimizations
{
    private static bool s_done;

    public static void Initialize()
    {
        if (s_done)
        {
            return;
        }
        s_done = true;
        EngineLog.StackTraceForErrors = true;
    }
}
