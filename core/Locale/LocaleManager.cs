using System.Globalization;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// Works out the device's culture for number, date and text conventions: the desktop locale first, then
/// the system language through a table of language codes, then the process culture; a culture without a
/// region is replaced by a specific one. Text localization does not depend on it.
/// </summary>
public class LocaleManager
{
    private readonly Func<DeviceLocale> _deviceLocale;
    private readonly Func<SystemLanguage> _systemLanguage;

    public bool hasGoodNativeCulture;
    private CultureInfo? _currentCulture;

    public LocaleManager()
        : this(DeviceLocale.FromDesktop, static () => Platform.Current.SystemLanguage)
    {
    }

    /// <param name="deviceLocale">Where the desktop locale comes from (in place of a phone's locale bridge).</param>
    /// <param name="systemLanguage">The device's system language.</param>
    public LocaleManager(Func<DeviceLocale> deviceLocale, Func<SystemLanguage> systemLanguage)
    {
        _deviceLocale = deviceLocale ?? throw new ArgumentNullException(nameof(deviceLocale));
        _systemLanguage = systemLanguage ?? throw new ArgumentNullException(nameof(systemLanguage));
    }

    public static class Statics
    {
        public static readonly Dictionary<int, string> LanguageCodes = new(EquatableComparer<int>.Default)
        {
            [0] = "af", [1] = "ar", [2] = "eu", [3] = "be", [4] = "bg", [5] = "ca", [6] = "zh", [7] = "cs",
            [8] = "da", [9] = "nl", [10] = "en", [11] = "et", [12] = "fo", [13] = "fi", [14] = "fr", [15] = "de",
            [16] = "el", [17] = "he", [18] = "hu", [19] = "is", [20] = "id", [21] = "it", [22] = "ja", [23] = "ko",
            [24] = "lv", [25] = "lt", [26] = "no", [27] = "pl", [28] = "pt", [29] = "ro", [30] = "ru", [31] = "sh",
            [32] = "sk", [33] = "sl", [34] = "es", [35] = "sv", [36] = "th", [37] = "tr", [38] = "uk", [39] = "vi",
            [40] = "zh-Hans", [41] = "zh-Hant",
        };

        // The catalogue never changes while the process runs.
        internal static readonly Lazy<CultureInfo[]> AllCultures = new(() => CultureInfo.GetCultures(CultureTypes.AllCultures));
        internal static readonly Lazy<CultureInfo[]> SpecificCultures = new(() => CultureInfo.GetCultures(CultureTypes.SpecificCultures));
    }

    /// <summary>System language value to ISO language code; Hindi and Unknown have none.</summary>
    public static Dictionary<int, string> LanguageCodes => Statics.LanguageCodes;

    /// <summary>The detected culture, computed at the first read. Assigning discards the value and clears the cache.</summary>
    public CultureInfo CurrentCulture
    {
        get => _currentCulture ??= InitializeCulture();
        set => _currentCulture = null;
    }

    public CultureInfo InitializeCulture()
    {
        var culture = GetDeviceCulture()
            ?? GetLanguageCulture(_systemLanguage())
            ?? CultureInfo.CurrentCulture;
        _currentCulture = GetNonNeturalCulture(culture);
        return _currentCulture;
    }

    /// <summary>From the desktop locale: the language alone when there is no country, else language-country.</summary>
    public CultureInfo? GetDeviceCulture()
    {
        var locale = _deviceLocale();
        if (string.IsNullOrEmpty(locale.Country))
        {
            return FindInitialCulture(CleanJavaLanguage(locale.Language));
        }
        return FindInitialCulture(locale.Language + "-" + locale.Country);
    }

    public CultureInfo? GetLanguageCulture(SystemLanguage language) =>
        Statics.LanguageCodes.TryGetValue((int)language, out var code) ? GetLanguageCulture(code) : null;

    /// <summary>The process culture when it is of that language, else the catalogue's culture of that name, else its first culture of that language.</summary>
    public CultureInfo? GetLanguageCulture(string languageCode)
    {
        if (string.IsNullOrEmpty(languageCode))
        {
            return null;
        }
        var prefix = languageCode + "-";
        var current = CultureInfo.CurrentCulture;
        if (current.Name == languageCode || current.Name.StartsWith(prefix, StringComparison.Ordinal))
        {
            return current;
        }
        var all = Statics.AllCultures.Value;
        foreach (var c in all)
        {
            if (c.Name == languageCode)
            {
                return c;
            }
        }
        foreach (var c in all)
        {
            if (c.Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A specific culture for any culture: null gives the invariant culture; a neutral one its first specific culture, else the invariant one.</summary>
    public static CultureInfo GetNonNeturalCulture(CultureInfo? culture)
    {
        if (culture is null)
        {
            return CultureInfo.InvariantCulture;
        }
        if (!culture.IsNeutralCulture)
        {
            return culture;
        }
        // A script culture ("zh-Hant") first looks for a region of the same script, so traditional
        // Chinese does not turn into the first Chinese region, a simplified one.
        if (culture.Name != culture.TwoLetterISOLanguageName && FirstSpecific(culture.Name + "-") is { } sameScript)
        {
            return sameScript;
        }
        return FirstSpecific(culture.TwoLetterISOLanguageName + "-") ?? CultureInfo.InvariantCulture;
    }

    private static CultureInfo? FirstSpecific(string prefix)
    {
        foreach (var c in Statics.SpecificCultures.Value)
        {
            if (c.Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The catalogue culture of exactly that name; notes whether it is specific.</summary>
    public CultureInfo? FindInitialCulture(string? cultureCode)
    {
        if (string.IsNullOrEmpty(cultureCode))
        {
            return null;
        }
        var c = CatalogueCulture(cultureCode);
        if (c is not null)
        {
            hasGoodNativeCulture = !c.IsNeutralCulture;
        }
        return c;
    }

    public CultureInfo? FindInitialCulture(int lcid)
    {
        if (lcid == 0)
        {
            return null;
        }
        foreach (var c in Statics.SpecificCultures.Value)
        {
            if (c.LCID == lcid)
            {
                hasGoodNativeCulture = !c.IsNeutralCulture;
                return c;
            }
        }
        return null;
    }

    public static CultureInfo? GetSpecificCulture(string? cultureCode) =>
        string.IsNullOrEmpty(cultureCode) ? null : CatalogueCulture(cultureCode);

    /// <summary>
    /// The culture of exactly that name. The listed catalogue leaves out region names the platform still
    /// knows ("zh-TW", "zh-CN", "sr-RS" are listed only with their script), so those are asked for by name.
    /// </summary>
    private static CultureInfo? CatalogueCulture(string name)
    {
        foreach (var c in Statics.AllCultures.Value)
        {
            if (string.Equals(c.Name, name, StringComparison.Ordinal))
            {
                return c;
            }
        }
        try
        {
            var known = CultureInfo.GetCultureInfo(name, predefinedOnly: true);
            return string.Equals(known.Name, name, StringComparison.Ordinal) && !known.Equals(CultureInfo.InvariantCulture) ? known : null;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    /// <summary>"zh_hant" gives "zh-Hant": the part after "_" with its first letter upper case and the rest lower case.</summary>
    public static string CleanJavaLanguage(string? languageString)
    {
        if (languageString is null)
        {
            return string.Empty;
        }
        var parts = languageString.Split('_');
        if (parts.Length == 0)
        {
            return string.Empty;
        }
        if (parts.Length == 1 || parts[1].Length == 0)
        {
            return parts[0];
        }
        var second = parts[1];
        return parts[0] + "-" + char.ToUpperInvariant(second[0]) + second[1..].ToLowerInvariant();
    }

    /// <summary>The pieces between commas, untrimmed, empty ones included.</summary>
    public static List<string> ParseLocales(string? localeCodes) =>
        string.IsNullOrEmpty(localeCodes) ? [] : [.. localeCodes.Split(',')];

    /// <summary>The text after the last "-", or "".</summary>
    public static string GetCountryCode(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var dash = locale.LastIndexOf('-');
        return dash < 0 ? string.Empty : locale[(dash + 1)..];
    }

    /// <summary>"Current locale: en-GB (good); all locales: …", for diagnostics.</summary>
    public string PrintCulturesShort()
    {
        var current = CurrentCulture;
        var names = new List<string>();
        foreach (var c in Statics.AllCultures.Value)
        {
            names.Add(c.Name);
        }
        return "Current locale: " + current.Name + " (" + (hasGoodNativeCulture ? "good" : "guess") + "); all locales: " + string.Join(", ", names);
    }
}
