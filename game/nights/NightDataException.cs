namespace Velta.Game.Nights;

/// <summary>A night data file that cannot be used: names the file, the event (when the fault lies in one) and the missing name.</summary>
public sealed class NightDataException : Exception
{
    public NightDataException(string file, string? eventName, string? missingName, string problem, Exception? inner = null)
        : base(Compose(file, eventName, missingName, problem), inner)
    {
        File = file;
        EventName = eventName;
        MissingName = missingName;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Name of the event the fault lies in; null for the night's own fields.</summary>
    public string? EventName { get; }

    /// <summary>The object, monster kind, sound group, text or kind that was not found.</summary>
    public string? MissingName { get; }

    public string Problem { get; }

    private static string Compose(string file, string? eventName, string? missingName, string problem)
    {
        // Named by its path under content/: the message is what the log and the player read.
        file = Velta.Engine.Resources.DisplayPath(file);
        var where = eventName is null ? file : file + ": event '" + eventName + "'";
        return missingName is null ? where + ": " + problem : where + ": " + problem + ": '" + missingName + "'";
    }
}
