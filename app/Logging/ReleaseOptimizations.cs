using Velta.Engine;

namespace Velta.App;

/// <summary>
/// How much stack trace the log adds per kind of line: none for info and warning lines, the program's own
/// frames for errors and exceptions. Runs before the first scene; running it again changes nothing.
/// </summary>
public static class ReleaseOptimizations
{
    public static void Initialize()
    {
        EngineLog.SetStackTrace(LogLevel.Info, StackTraceKind.None);
        EngineLog.SetStackTrace(LogLevel.Warning, StackTraceKind.None);
        EngineLog.SetStackTrace(LogLevel.Error, StackTraceKind.ProgramFrames);
        EngineLog.SetStackTrace(LogLevel.Exception, StackTraceKind.ProgramFrames);
    }
}
