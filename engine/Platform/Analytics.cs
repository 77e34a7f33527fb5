/*
 * Checks named events and hands them to one replaceable sink. The CustomEvent overloads turn their
 * arguments into an array of pairs, and Send validates the name and pairs before stamping the
 * event with the current UTC time. The sink is static state, opened on first use unless one was
 * set before: a file in the state folder, or memory if no such folder can be resolved. The file
 * sink formats each event as a line of JSON and appends it, while the capturing sink keeps events
 * in a list.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velta.Engine;

/// <summary>Receives analytics events. Values are int, float or string.</summary>
public interface IAnalyticsSink
{
    void Write(DateTime utc, string eventName, IReadOnlyList<KeyValuePair<string, object>> data);
}

/// <summary>
/// Named analytics events, some with key/value pairs. Nothing leaves the machine: the desktop writes one
/// JSON line per event to a local file. Resetting the engine (tests) installs a capturing sink.
/// </summary>
public static class Analytics
{
    private static IAnalyticsSink? s_sink;
    private static readonly KeyValuePair<string, object>[] s_noData = [];

    public static IAnalyticsSink Sink
    {
        // Opening waits for the first read, so a sink assigned earlier, or installed by Reset,
        // means the default is not created.
        get => s_sink ??= OpenDefault();
        set => s_sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static IAnalyticsSink OpenDefault()
    {
        var folder = AppFolders.State;
        return folder is null ? new CapturingAnalyticsSink() : new FileAnalyticsSink(Path.Combine(folder, "analytics.log"));
    }

    public static void CustomEvent(string eventName) => Send(eventName, s_noData);

    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, object> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The pairs are copied because a sink may keep the list, as the capturing one does; later
        // changes to the caller's dictionary then leave recorded events alone.
        var pairs = new KeyValuePair<string, object>[data.Count];
        var i = 0;
        foreach (var pair in data)
        {
            pairs[i++] = pair;
        }
        Send(eventName, pairs);
    }

    public static void CustomEvent(string eventName, string key, object value) => Send(eventName, [new KeyValuePair<string, object>(key, value)]);

    private static void Send(string eventName, KeyValuePair<string, object>[] data)
    {
        if (string.IsNullOrWhiteSpace(eventName))
        {
            throw new ArgumentException("An analytics event needs a name.", nameof(eventName));
        }
        // The loop finishes before the sink is called, so one bad pair rejects the whole event and
        // nothing of it is written.
        foreach (var (key, value) in data)
        {
            if (string.IsNullOrEmpty(key))
            {
                throw new ArgumentException("Analytics event '" + eventName + "' has an empty key.", nameof(data));
            }
            // The match is on the exact boxed type with no conversion: 3 and 1.5f pass, while 3L,
            // 1.5, true and null throw.
            if (value is not (int or float or string))
            {
                throw new ArgumentException("Analytics event '" + eventName + "', key '" + key + "': values must be int, float or string, not " + (value?.GetType().Name ?? "null") + ".", nameof(data));
            }
        }
        Sink.Write(Time.UtcNow, eventName, data);
    }

    internal static void Reset() => s_sink = new CapturingAnalyticsSink();
}

/// <summary>Keeps events for tests.</summary>
public sealed class CapturingAnalyticsSink : IAnalyticsSink
{
    public readonly record struct Event(DateTime Utc, string Name, IReadOnlyList<KeyValuePair<string, object>> Data);

    private readonly List<Event> _events = [];

    public IReadOnlyList<Event> Events => _events;

    public void Write(DateTime utc, string eventName, IReadOnlyList<KeyValuePair<string, object>> data) =>
        _events.Add(new Event(utc, eventName, data));
}

/// <summary>
/// One JSON object per line: {"time":"…","event":"…","data":{…}}. JSON escaping keeps a name or value
/// with line breaks on its own line. A file that cannot be written is reported once and then skipped.
/// </summary>
public sealed class FileAnalyticsSink(string path) : IAnalyticsSink
{
    private bool _reported;

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public void Write(DateTime utc, string eventName, IReadOnlyList<KeyValuePair<string, object>> data)
    {
        var line = Format(utc, eventName, data);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllText(Path, line + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The flag silences only repeated warnings. Each later event still tries the file, so
            // logging resumes once writing works again.
            if (!_reported)
            {
                _reported = true;
                EngineLog.Warning("Analytics events cannot be written to '" + Path + "': " + e.Message);
            }
        }
    }

    internal static string Format(DateTime utc, string eventName, IReadOnlyList<KeyValuePair<string, object>> data)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream, so this block must close before
        // the bytes are read below.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            // An event without pairs has no "data" property at all, rather than an empty object.
            if (data.Count > 0)
            {
                w.WriteStartObject("data");
                foreach (var (key, value) in data)
                {
                    switch (value)
                    {
                        case int i:
                            w.WriteNumber(key, i);
                            break;
                        // JSON has no number for NaN or the infinities and WriteNumber throws on
                        // them, so the next case writes them as text, such as "NaN".
                        case float f when float.IsFinite(f):
                            w.WriteNumber(key, f);
                            break;
                        case float f:
                            w.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
                            break;
                        default:
                            // The cast relies on the type check in Send; another type passed
                            // straight to Write would throw InvalidCastException here, outside the
                            // try block in Write.
                            w.WriteString(key, (string)value);
                            break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
