using Velta.Engine;

/// <summary>
/// Informational, warning and error lines straight into the system log under the tag "VELTA", bypassing
/// the engine log; the boot's timing lines take this path.
/// </summary>
public static class PlatformLog
{
    public const string Tag = "VELTA";

    public static void Info(string? message) => Write(message, SystemLog.Level.Info);

    public static void Warn(string? message) => Write(message, SystemLog.Level.Warning);

    public static void Error(string? message) => Write(message, SystemLog.Level.Error);

    // A failing or absent system log never reaches the caller; only an error line then falls back
    // to the error log, so it is not lost.
    private static void Write(string? message, SystemLog.Level level)
    {
        var isError = level == SystemLog.Level.Error;
        if (!SystemLog.HasSinks)
        {
            if (isError)
            {
                Debug.LogError(message);
            }
            return;
        }
        try
        {
            SystemLog.Write(Tag, message ?? string.Empty, level);
        }
        catch (Exception)
        {
            if (isError)
            {
                Debug.LogError(message);
            }
        }
    }
}
