namespace Velta.Engine;

/// <summary>
/// Stored data that cannot be read: names the file, the field as a path from the top ("data[2].id") and the
/// offending value as it appears in the file.
/// </summary>
public sealed class DataFormatException : Exception
{
    public DataFormatException(string file, string field, string? value, string problem, Exception? inner = null)
        : base(Compose(file, field, value, problem), inner)
    {
        File = file;
        Field = field;
        Value = value;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>JSON path of the field, "$" for the whole file.</summary>
    public string Field { get; }

    /// <summary>The value as written in the file (shortened when long), or null when there is none.</summary>
    public string? Value { get; }

    public string Problem { get; }

    private static string Compose(string file, string field, string? value, string problem) =>
        value is null
            ? file + ": field '" + field + "': " + problem
            : file + ": field '" + field + "' = " + value + ": " + problem;
}
