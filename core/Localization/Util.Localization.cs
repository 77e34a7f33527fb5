namespace Olvane.Core;

public static partial class Util
{
    /// <summary>Each entry's current-language text, read as the walk reaches it; every walk is a fresh pass.</summary>
    public static IEnumerable<string> GetLocalizedStrings(IEnumerable<LocalizedStringEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        return Walk(entries);

        static IEnumerable<string> Walk(IEnumerable<LocalizedStringEntry> entries)
        {
            foreach (var entry in entries)
            {
                yield return entry.GetLocalizedString();
            }
        }
    }
}
