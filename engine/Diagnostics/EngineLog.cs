using System.Diagnostics;
using System.Text;

namespace Velta.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>How much of the call stack a kind of log line carries.</summary>
public enum StackTraceKind
{
    None = 0,

    /// <summary>The program's own frames: those of the .NET runtime's libraries are left out.</summary>
    ProgramFrames = 1,

    Full = 2,
}

/// <summary>One line of the engine log, as handed to every sink.</summary>
public readonly struct LogEntry
{
    public LogEntry(LogLevel level, string message, EngineObject? context, Exception? exception, string? stackTrace)
    {
        Level = level;
        Message = message;
        Context = context;
        Exception = exception;
        StackTrace = stackTrace;
        UtcTime = Time.UtcNow;
    }

    /// <summary>When the line was made, in UTC.</summary>
    public DateTime UtcTime { get; }

    public LogLevel Level { get; }
    public string Message { get; }
    public EngineObject? Context { get; }
    public Exception? Exception { get; }
    public string? StackTrace { get; }

    /// <summary>The context's name, readable even once the context is destroyed.</summary>
    public string? ContextName => Context is null ? null : (object)Context is EngineObject o ? o.Name : null;

    public override string ToString() => ToString(withDetail: true);

    /// <summary>The line; with <paramref name="withDetail"/> false, without the exception or stack after it.</summary>
    public string ToString(bool withDetail)
    {
        var sb = new StringBuilder();
        sb.Append(Level switch
        {
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "exception",
        });
        sb.Append(": ").Append(Message);
        if ((object?)Context is not null)
        {
            sb.Append(" (").Append(Context.DescribeForLog()).Append(')');
        }
        if (!withDetail)
        {
            return sb.ToString();
        }
        if (Exception is not null)
        {
            // An exception line's trace is chosen by its kind's setting; none set means the whole exception.
            if (StackTrace is null)
            {
                sb.AppendLine().Append(Exception);
            }
            else if (StackTrace.Length > 0)
            {
                sb.AppendLine().Append(StackTrace);
            }
        }
        else if (StackTrace is not null)
        {
            sb.AppendLine().Append(StackTrace);
        }
        return sb.ToString();
    }
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Keeps every line it receives; tests read it.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }

    public int Count(LogLevel level)
    {
        var n = 0;
        foreach (var e in _entries)
        {
            if (e.Level == level)
            {
                n++;
            }
        }
        return n;
    }

    public bool Contains(string fragment)
    {
        foreach (var e in _entries)
        {
            if (e.Message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// Writes lines to a text writer (standard error on the desktop, a log file), each after its UTC time. With
/// <paramref name="errorsOnOneLine"/>, an error line goes out without its stack or exception (a log file
/// beside it keeps them), so a reported fault reads as one line, not as a crash; exceptions stay in full.
/// </summary>
public sealed class TextWriterLogSink(TextWriter writer, bool errorsOnOneLine = false) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        lock (writer)
        {
            writer.Write(LogStamp.Format(entry.UtcTime));
            writer.WriteLine(entry.ToString(withDetail: !(errorsOnOneLine && entry.Level == LogLevel.Error)));
            writer.Flush();
        }
    }
}

/// <summary>The time stamp that starts every written log line: "2026-12-27T23:07:34.123Z ".</summary>
public static class LogStamp
{
    public static string Format(DateTime utc) =>
        utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The engine's own log. How much stack trace each kind of line carries is set per kind (by default none for
/// info and warning lines, the whole stack for errors and exceptions). Sinks are process-wide;
/// <see cref="Reset"/> restores the defaults (no sinks) for tests.
/// </summary>
public static class EngineLog
{
    private static ILogSink[] s_sinks = [];

    private static readonly StackTraceKind[] s_defaultTraces = [StackTraceKind.None, StackTraceKind.None, StackTraceKind.Full, StackTraceKind.Full];
    private static readonly StackTraceKind[] s_traces = [.. s_defaultTraces];

    public static StackTraceKind GetStackTrace(LogLevel level) => s_traces[(int)level];

    public static void SetStackTrace(LogLevel level, StackTraceKind kind)
    {
        if ((uint)level >= (uint)s_traces.Length || !Enum.IsDefined(kind))
        {
            throw new ArgumentOutOfRangeException(level.ToString() + "/" + kind.ToString(), "No such log level or stack trace kind.");
        }
        s_traces[(int)level] = kind;
    }

    public static void AddSink(ILogSink sink)
    {
        lock (typeof(EngineLog))
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (typeof(EngineLog))
        {
            s_sinks = Array.FindAll(s_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public static void Reset()
    {
        s_sinks = [];
        s_defaultTraces.CopyTo(s_traces, 0);
        s_repeats.Clear();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Info(string message, EngineObject? context = null) =>
        Write(new LogEntry(LogLevel.Info, message, context, null, CallerTrace(LogLevel.Info)));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Warning(string message, EngineObject? context = null) =>
        Write(new LogEntry(LogLevel.Warning, message, context, null, CallerTrace(LogLevel.Warning)));

    /// <summary>An error line that keeps the exception behind it for the log file, without a stack of its own.</summary>
    public static void Error(string message, Exception exception, EngineObject? context = null) =>
        Write(new LogEntry(LogLevel.Error, message ?? "Null", context, exception, null));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Error(string message, EngineObject? context = null) =>
        Write(new LogEntry(LogLevel.Error, message ?? "Null", context, null, CallerTrace(LogLevel.Error)));

    // The stack of the code that called the log, without the log's own frames.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string? CallerTrace(LogLevel level) => s_traces[(int)level] switch
    {
        StackTraceKind.Full => new StackTrace(2, false).ToString(),
        StackTraceKind.ProgramFrames => ProgramFrames(new StackTrace(2, false)),
        _ => null,
    };

    // Null for an exception means "print it whole"; an empty text means no frames at all.
    private static string? ExceptionTrace(Exception exception) => s_traces[(int)LogLevel.Exception] switch
    {
        StackTraceKind.None => string.Empty,
        StackTraceKind.ProgramFrames => ProgramFrames(exception),
        _ => null,
    };

    private static string ProgramFrames(Exception exception)
    {
        var sb = new StringBuilder();
        AppendProgramFrames(sb, new StackTrace(exception, false));
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            sb.AppendLine().Append(" ---> ").Append(inner.GetType().Name).Append(": ").Append(inner.Message);
            AppendProgramFrames(sb, new StackTrace(inner, false));
        }
        return sb.ToString();
    }

    private static string ProgramFrames(StackTrace trace)
    {
        var sb = new StringBuilder();
        AppendProgramFrames(sb, trace);
        return sb.ToString();
    }

    private static void AppendProgramFrames(StringBuilder sb, StackTrace trace)
    {
        foreach (var frame in trace.GetFrames())
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            if (method is null || type is null || IsRuntimeLibrary(type.Assembly))
            {
                continue;
            }
            if (sb.Length > 0)
            {
                sb.AppendLine();
            }
            sb.Append("   at ").Append(type.FullName).Append('.').Append(method.Name);
        }
    }

    private static bool IsRuntimeLibrary(System.Reflection.Assembly assembly)
    {
        var name = assembly.GetName().Name ?? string.Empty;
        return name is "System" or "mscorlib" or "netstandard" ||
            name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal);
    }

    /// <summary>
    /// Logs an exception in full the first time; the same exception from the same object and callback again
    /// within <see cref="RepeatSummarySeconds"/> is only counted, and the count goes out as one summary line.
    /// </summary>
    public static void Exception(Exception exception, EngineObject? context = null, string? while_ = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var message = while_ is null ? exception.GetType().Name + ": " + exception.Message : while_ + ": " + exception.GetType().Name + ": " + exception.Message;
        switch (s_repeats.Note(exception, context, message, out var repeats, out var seconds))
        {
            case RepeatFilter.Verdict.First:
                Write(new LogEntry(LogLevel.Exception, message, context, exception, ExceptionTrace(exception)));
                break;
            case RepeatFilter.Verdict.Summary:
                Write(new LogEntry(LogLevel.Error, RepeatFilter.Describe(message, repeats, seconds), context, null, null));
                break;
        }
    }

    /// <summary>The shortest time between two summary lines of one repeating exception.</summary>
    public static double RepeatSummarySeconds
    {
        get => s_repeats.IntervalSeconds;
        set => s_repeats.IntervalSeconds = value >= 0 && double.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    private static readonly RepeatFilter s_repeats = new();

    private static void Write(in LogEntry entry)
    {
        var sinks = s_sinks;
        foreach (var s in sinks)
        {
            try
            {
                s.Write(entry);
            }
            catch (IOException)
            {
                // A full disk or closed stream must never take the game down with it.
            }
        }
    }
}

/// <summary>The platform's system log: lines under a tag. On the desktop it shares the log file.</summary>
public static class SystemLog
{
    public enum Level
    {
        Info = 0,
        Warning = 1,
        Error = 2,
    }

    public readonly record struct Line(string Tag, string Message, Level Level = Level.Info);

    public interface ISink
    {
        void Write(in Line line);
    }

    public sealed class Capture : ISink
    {
        private readonly List<Line> _lines = [];

        public IReadOnlyList<Line> Lines => _lines;

        public void Write(in Line line)
        {
            lock (_lines)
            {
                _lines.Add(line);
            }
        }
    }

    public sealed class TextWriterSink(TextWriter writer) : ISink
    {
        public void Write(in Line line)
        {
            lock (writer)
            {
                writer.Write(LogStamp.Format(Time.UtcNow));
                writer.Write(line.Tag);
                writer.Write(line.Level switch
                {
                    Level.Warning => " warning: ",
                    Level.Error => " error: ",
                    _ => ": ",
                });
                writer.WriteLine(line.Message);
                writer.Flush();
            }
        }
    }

    private static ISink[] s_sinks = [];

    public static void AddSink(ISink sink)
    {
        lock (typeof(SystemLog))
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void Reset() => s_sinks = [];

    /// <summary>Whether any sink listens; without one a caller may route errors elsewhere.</summary>
    public static bool HasSinks => s_sinks.Length > 0;

    public static void Write(string tag, string message, Level level = Level.Info)
    {
        var line = new Line(tag, message, level);
        foreach (var s in s_sinks)
        {
            try
            {
                s.Write(line);
            }
            catch (IOException)
            {
            }
        }
    }
}
