using System.Globalization;

namespace Velta.Engine;

/// <summary>
/// Counts exceptions that repeat (the same object, callback, exception type and message), so that a
/// component failing every frame writes its stack trace once and then one summary line every few seconds
/// instead of a trace per frame.
/// </summary>
internal sealed class RepeatFilter
{
    public enum Verdict
    {
        First,
        Counted,
        Summary,
    }

    private readonly record struct Key(int ContextId, Type Type, string Message);

    private sealed class Tally
    {
        public DateTime LastWritten;
        public int Unwritten;
    }

    // Enough for many distinct faults; past it the table starts afresh rather than growing for ever.
    private const int MaxKeys = 512;

    private readonly Dictionary<Key, Tally> _tallies = [];
    private readonly Lock _lock = new();

    public double IntervalSeconds { get; set; } = 5;

    public Verdict Note(Exception exception, EngineObject? context, string message, out int repeats, out double seconds)
    {
        var now = Time.UtcNow;
        var key = new Key((object?)context is null ? 0 : context.InstanceId, exception.GetType(), message);
        lock (_lock)
        {
            repeats = 0;
            seconds = 0;
            if (!_tallies.TryGetValue(key, out var tally))
            {
                if (_tallies.Count >= MaxKeys)
                {
                    _tallies.Clear();
                }
                _tallies.Add(key, new Tally { LastWritten = now });
                return Verdict.First;
            }
            tally.Unwritten++;
            var since = (now - tally.LastWritten).TotalSeconds;
            if (since < IntervalSeconds)
            {
                return Verdict.Counted;
            }
            repeats = tally.Unwritten;
            seconds = since;
            tally.LastWritten = now;
            tally.Unwritten = 0;
            // After a quiet spell the exception is news again and gets its trace.
            return repeats == 1 && since >= 2 * IntervalSeconds ? Verdict.First : Verdict.Summary;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _tallies.Clear();
        }
    }

    public static string Describe(string message, int repeats, double seconds) =>
        message + " (again " + repeats.ToString(CultureInfo.InvariantCulture) + (repeats == 1 ? " time" : " times") +
        " in the last " + seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s)";
}
