using System.Collections;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Flow;

/// <summary>
/// Why the gameplay scene could not be built, as the player reads it: one line, logged once with the
/// exception behind it (its stack goes to the log file only), shown by the menu in a message box.
/// </summary>
public static class GameplaySceneFailure
{
    public const string Prefix = "The house could not be built: ";

    static GameplaySceneFailure() => World.AddResetHook(static () => Message = null);

    /// <summary>The last build's failure; null once a build succeeds or while none failed.</summary>
    public static string? Message { get; private set; }

    /// <summary>The build's steps, reporting a failure once and handing it on as already logged.</summary>
    public static IEnumerable Guard(IEnumerable steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        return new Guarded(steps);
    }

    /// <summary>Records and logs the failure; returns what travels on to stop the build.</summary>
    internal static LoggedException Report(Exception e)
    {
        Message = Prefix + e.Message;
        if (e is HousePlanException or NightDataException or DataFormatException)
        {
            // A content fault names its file, object and reason: one line says it all.
            EngineLog.Error(Message, e);
        }
        else
        {
            EngineLog.Exception(e, null, "The house could not be built");
        }
        return new LoggedException(Message, e);
    }

    private sealed class Guarded(IEnumerable steps) : IEnumerable
    {
        public IEnumerator GetEnumerator() => new Steps(steps);
    }

    private sealed class Steps(IEnumerable steps) : IEnumerator
    {
        private IEnumerator? _inner;

        public object? Current => _inner?.Current;

        public bool MoveNext()
        {
            try
            {
                if (_inner is null)
                {
                    Message = null;
                    _inner = steps.GetEnumerator();
                }
                return _inner.MoveNext();
            }
            catch (Exception e) when (e is not LoggedException)
            {
                throw Report(e);
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
