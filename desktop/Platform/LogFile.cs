using Velta.Engine;

namespace Velta.Desktop.Platform;

/// <summary>
/// The game's log file in the user's state folder: engine lines and system-log lines side by side.
/// The previous run's file is kept as velta.log.1 once it grows past a few megabytes.
/// </summary>
internal static class LogFile
{
    private const long RotateAt = 4 * 1024 * 1024;

    /// <summary>Opens the file and attaches both logs to it; without a usable folder logging stays on standard error.</summary>
    public static StreamWriter? Open()
    {
        var folder = AppFolders.State;
        if (folder is null)
        {
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "velta.log");
            if (File.Exists(path) && new FileInfo(path).Length > RotateAt)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
            EngineLog.AddSink(new TextWriterLogSink(writer));
            SystemLog.AddSink(new SystemLog.TextWriterSink(writer));
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Velta could not open its log file in " + folder + ": " + e.Message);
            return null;
        }
    }
}
