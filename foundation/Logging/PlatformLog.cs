using Velta.Engine;

/// <summary>
/// Informational, warning and error lines straight into the system log under the tag "VELTA", bypassing
/// the engine log; the boot's timing lines take this path.
/// </summary>
public static class PlatformLog
{
    public const string Tag = "VELTA";

    public static void Info(string? message) => Write(message, false);

    public static void Warn(string? message) => Write(message, false);

    public static void Error(string? message) => Write(message, true);

    // A failing system log is swallowed; only an error line then falls back to the error log.
    private static void Write(string? message, bool isError)
    {
        try
        {
            SystemLog.Write(Tag, message ?? string.Empty);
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
