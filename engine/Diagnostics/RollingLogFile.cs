using System.Text;

namespace Velta.Engine;

/// <summary>
/// A log file that both logs write to. When it grows past its cap it is renamed to "name.1" (replacing the
/// older one) and a fresh file is started, at opening and during the run alike, so a long night with a
/// noisy fault cannot fill the disk.
/// </summary>
public sealed class RollingLogFile : ILogSink, SystemLog.ISink, IDisposable
{
    private readonly Lock _lock = new();
    private StreamWriter? _writer;

    /// <summary>Opens (appending) the file at <paramref name="path"/>; IO failures propagate to the caller.</summary>
    public RollingLogFile(string path, long capBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(capBytes, 1024);
        FilePath = path;
        CapBytes = capBytes;
        if (File.Exists(path) && new FileInfo(path).Length > capBytes)
        {
            File.Move(path, RolledPath, overwrite: true);
        }
        _writer = OpenWriter();
    }

    public string FilePath { get; }

    public string RolledPath => FilePath + ".1";

    public long CapBytes { get; }

    public void Write(in LogEntry entry) => WriteLine(LogStamp.Format(entry.UtcTime) + entry.ToString());

    public void Write(in SystemLog.Line line) => WriteLine(LogStamp.Format(Time.UtcNow) + line.Tag + ": " + line.Message);

    private void WriteLine(string text)
    {
        lock (_lock)
        {
            if (_writer is null)
            {
                return;
            }
            _writer.WriteLine(text);
            _writer.Flush();
            if (_writer.BaseStream.Length > CapBytes)
            {
                Roll();
            }
        }
    }

    private void Roll()
    {
        _writer!.Dispose();
        _writer = null;
        try
        {
            File.Move(FilePath, RolledPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not rename: start over in place rather than grow without bound.
            _writer = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            return;
        }
        _writer = OpenWriter();
    }

    private StreamWriter OpenWriter() =>
        new(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
