using Velta.Engine;

namespace Velta.Tests.Shared;

internal static class ErrorLines
{
    /// <summary>The messages of the error-log wrapper's lines, without the time and calling class.</summary>
    public static List<string> Of(HeadlessHost host)
    {
        var list = new List<string>();
        foreach (var e in host.Log!.Entries)
        {
            if (e.Level == LogLevel.Error)
            {
                var at = e.Message.IndexOf(" - ", StringComparison.Ordinal);
                list.Add(at < 0 ? e.Message : e.Message[(at + 3)..]);
            }
        }
        return list;
    }
}
