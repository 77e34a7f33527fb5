using System.Globalization;

namespace Olvane.Core;

/// <summary>
/// The desktop's locale as a language and a country, the form <see cref="LocaleManager"/> looks cultures up
/// from. Either part may be empty; an unknown locale ("C", "POSIX", none) has both empty.
/// </summary>
public readonly record struct DeviceLocale(string Language, string Country)
{
    public static readonly DeviceLocale None = new(string.Empty, string.Empty);

    /// <summary>
    /// The process culture when one is set, else the first of $LC_ALL, $LC_MESSAGES and $LANG that names a
    /// locale.
    /// </summary>
    public static DeviceLocale FromDesktop() => FromDesktop(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable);

    public static DeviceLocale FromDesktop(CultureInfo? processCulture, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (processCulture is not null && processCulture.Name.Length > 0)
        {
            // The whole name ("zh-Hant", "de-DE") is looked up as it is.
            return new DeviceLocale(processCulture.Name, string.Empty);
        }
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var parsed = ParsePosix(environment(variable));
            if (parsed != None)
            {
                return parsed;
            }
        }
        return None;
    }

    /// <summary>"de_DE.UTF-8" gives ("de", "DE"); "pt_BR" ("pt", "BR"); "C", "POSIX" and empty give <see cref="None"/>.</summary>
    public static DeviceLocale ParsePosix(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return None;
        }
        var end = locale.AsSpan().IndexOfAny('.', '@');
        var name = (end < 0 ? locale : locale[..end]).Trim();
        if (name.Length == 0 || name is "C" or "POSIX")
        {
            return None;
        }
        var underscore = name.IndexOf('_', StringComparison.Ordinal);
        return underscore < 0 ? new DeviceLocale(name, string.Empty) : new DeviceLocale(name[..underscore], name[(underscore + 1)..]);
    }
}
