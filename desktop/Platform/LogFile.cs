using Velta.Engine;

namespace Velta.Desktop.Platform;

/// <summary>
/// The game's log file in the user's state folder: engine lines and system-log lines side by side.
/// Past a few megabytes the file becomes velta.log.1 and a new one starts, also in the middle of a run.
/// </summary>
internal static class LogFile
{
    private const long RotateAt = 4 * 1024 * 1024;

    /// <summary>Opens the file and attaches both logs to it; without a usable folder logging stays on standard error.</summary>
    public static RollingLogFile? Open()
    {
        var folder = AppFolders.State;
        if (folder is null)
        {
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var file = new RollingLogFile(Path.Combine(folder, "velta.log"), RotateAt);
            EngineLog.AddSink(file);
            SystemLog.AddSink(file);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Velta could not open its log file in " + folder + ": " + e.Message);
            return null;
        }
    }
}
