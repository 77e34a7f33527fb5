/*
 * Checks how a culture is chosen from the device locale, the system language and the process
 * culture, along with the text helpers behind that choice. LocaleManager gets its device locale
 * and system language through two delegates, so tests feed in fixed answers instead of depending
 * on the machine. Where the process culture matters, WithCulture sets it around the test body.
 * DeviceLocale turns environment values into a language and country pair, which LocaleManager then
 * matches to a .NET culture.
 */
using System.Globalization;
using Olvane.Core;
using Velta.Engine;

namespace Velta.Core.Tests;

public class LocaleTests
{
    /// <summary>Runs with a chosen process culture and puts the old one back.</summary>
    private static void WithCulture(string name, Action body)
    {
        var (culture, ui) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
        // The finally block restores both cultures even when an assertion in the body throws, so a
        // failing test does not change the culture for later ones.
        try
        {
            body();
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (culture, ui);
        }
    }

    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German, "de-DE", true)]
    [InlineData("pt_BR", SystemLanguage.Portuguese, "pt-BR", true)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional, "zh-TW", true)]
    // No locale: the language is unknown and the process culture (made specific) is used.
    [InlineData("C", SystemLanguage.Unknown, "fr-FR", false)]
    [InlineData("", SystemLanguage.Unknown, "fr-FR", false)]
    public void Desktop_locale_gives_the_system_language_and_culture(string lang, SystemLanguage language, string culture, bool good)
    {
        using var host = new HeadlessHost();
        // Answers for LANG only; every other variable reads as unset.
        Func<string, string?> environment = v => v == "LANG" ? lang : null;
        // An unset process culture (invariant) leaves the choice to the environment.
        var platform = new DesktopPlatform(static _ => false, environment) { Culture = CultureInfo.InvariantCulture };
        // LocalizedStringEntry takes its language from the current platform, so this must be set
        // before it is read below.
        Platform.Current = platform;

        Assert.Equal(language, platform.SystemLanguage);
        Assert.Equal(language, LocalizedStringEntry.CurrentLanguage);
        WithCulture("fr-FR", () =>
        {
            // The invariant culture is passed explicitly, so fr-FR cannot win as the process
            // culture; it appears only as the fallback when the environment names no locale.
            var manager = new LocaleManager(() => DeviceLocale.FromDesktop(CultureInfo.InvariantCulture, environment), () => platform.SystemLanguage);
            Assert.Equal(culture, manager.CurrentCulture.Name);
            Assert.Equal(good, manager.hasGoodNativeCulture);
        });
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the at sign are dropped: "sr_RS@latin"
    /// gives "sr" and "RS". C, POSIX and null name no language, so both parts stay empty.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de", "DE")]
    [InlineData("sr_RS@latin", "sr", "RS")]
    [InlineData("en", "en", "")]
    [InlineData("C.UTF-8", "", "")]
    [InlineData("POSIX", "", "")]
    [InlineData(null, "", "")]
    public void Posix_locale_names_split_into_language_and_country(string? posix, string language, string country) =>
        Assert.Equal(new DeviceLocale(language, country), DeviceLocale.ParsePosix(posix));

    [Fact]
    public void The_process_culture_wins_over_the_environment()
    {
        var locale = DeviceLocale.FromDesktop(CultureInfo.GetCultureInfo("zh-Hant"), static _ => "de_DE.UTF-8");
        // The culture name is kept whole as the language, with no country, and LANG is not used.
        Assert.Equal(new DeviceLocale("zh-Hant", ""), locale);
        // With an invariant process culture the environment decides, and LC_MESSAGES goes before
        // LANG.
        Assert.Equal(new DeviceLocale("pt", "BR"), DeviceLocale.FromDesktop(CultureInfo.InvariantCulture, static v => v == "LC_MESSAGES" ? "pt_BR" : v == "LANG" ? "de_DE" : null));
    }

    [Fact]
    public void Language_and_country_find_the_exact_culture()
    {
        var manager = new LocaleManager(() => new DeviceLocale("en", "GB"), () => SystemLanguage.Unknown);
        Assert.Equal("en-GB", manager.CurrentCulture.Name);
        Assert.True(manager.hasGoodNativeCulture);
    }

    [Fact]
    public void A_neutral_culture_is_replaced_by_a_specific_one_of_its_language()
    {
        // The raw name needs cleaning to "zh-Hant", which is a neutral culture and so cannot be
        // used as it is.
        var manager = new LocaleManager(() => new DeviceLocale("zh_hant", ""), () => SystemLanguage.Unknown);
        var culture = manager.CurrentCulture;
        Assert.False(culture.IsNeutralCulture);
        // Still traditional: a region of the same script, not the first Chinese region.
        Assert.StartsWith("zh-Hant-", culture.Name, StringComparison.Ordinal);
        // A region had to be picked for the device, so the result does not count as a good native
        // culture.
        Assert.False(manager.hasGoodNativeCulture);

        var german = new LocaleManager(() => new DeviceLocale("de", ""), () => SystemLanguage.Unknown);
        Assert.StartsWith("de-", german.CurrentCulture.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_device_locale_the_system_language_decides()
    {
        WithCulture("en-US", () =>
        {
            // The device gives nothing, so German decides, even over the process culture en-US.
            var manager = new LocaleManager(() => DeviceLocale.None, () => SystemLanguage.German);
            Assert.StartsWith("de-", manager.CurrentCulture.Name, StringComparison.Ordinal);
            // Assigning clears the cache instead of storing the value.
            manager.CurrentCulture = CultureInfo.GetCultureInfo("ja-JP");
            Assert.StartsWith("de-", manager.CurrentCulture.Name, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void Language_code_table()
    {
        Assert.Equal(42, LocaleManager.LanguageCodes.Count);
        // The table is indexed by the number of the SystemLanguage value, so its order must follow
        // that enum.
        Assert.Equal("sh", LocaleManager.LanguageCodes[(int)SystemLanguage.SerboCroatian]);
        Assert.Equal("zh-Hant", LocaleManager.LanguageCodes[(int)SystemLanguage.ChineseTraditional]);
        var manager = new LocaleManager(() => DeviceLocale.None, () => SystemLanguage.Unknown);
        // A language without a usable entry gives null rather than a substitute, just like
        // Unknown.
        Assert.Null(manager.GetLanguageCulture(SystemLanguage.Hindi));
        Assert.Null(manager.GetLanguageCulture(SystemLanguage.Unknown));
        Assert.Equal("zh-Hans", manager.GetLanguageCulture(SystemLanguage.ChineseSimplified)!.Name);
        Assert.Null(manager.FindInitialCulture(0));
        // 1033 is the Windows culture identifier of en-US; 0 stands for no culture and gives null.
        Assert.Equal("en-US", manager.FindInitialCulture(1033)!.Name);
    }

    /// <summary>
    /// The underscore becomes a hyphen, and the second part gets a capital first letter with the
    /// rest in lower case, so "pt_bR" becomes "pt-Br" and not "pt-BR". An empty second part is
    /// dropped together with its separator.
    /// </summary>
    [Theory]
    [InlineData("zh_hant", "zh-Hant")]
    [InlineData("pt_bR", "pt-Br")]
    [InlineData("en", "en")]
    [InlineData("en_", "en")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Clean_language_names(string? raw, string expected) => Assert.Equal(expected, LocaleManager.CleanJavaLanguage(raw));

    [Fact]
    public void Text_helpers()
    {
        Assert.Equal("US", LocaleManager.GetCountryCode("en-US"));
        Assert.Equal("", LocaleManager.GetCountryCode("en"));
        // The split neither drops empty items nor trims spaces, so callers get "" and " de" as
        // they stand.
        Assert.Equal(["en", "", " de"], LocaleManager.ParseLocales("en,, de"));
        Assert.Empty(LocaleManager.ParseLocales(null));
        // Null falls back to the invariant culture, so the caller gets a usable object.
        Assert.Same(CultureInfo.InvariantCulture, LocaleManager.GetNonNeturalCulture(null));

        var manager = new LocaleManager(() => new DeviceLocale("en", "GB"), () => SystemLanguage.Unknown);
        // Only the start is compared, since the list of all locales depends on the machine.
        Assert.StartsWith("Current locale: en-GB (good); all locales: ", manager.PrintCulturesShort(), StringComparison.Ordinal);
    }
}
