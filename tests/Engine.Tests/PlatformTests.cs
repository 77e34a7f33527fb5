/*
 * Tests the desktop platform layer and the analytics events. DesktopPlatform receives its process
 * launcher and, in some tests, its environment reader as delegates, so addresses and locales are
 * checked without starting a program or changing the machine's settings. Analytics goes through a
 * static Sink: one test swaps in a file sink and reads its lines back, another inspects the
 * capturing sink it finds there under a HeadlessHost.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Velta.Engine.Tests;

public sealed class PlatformTests
{
    /// <summary>
    /// Characters such as a space or backtick are percent-encoded, while ; and $( ) pass unchanged.
    /// They have no shell meaning here, since the address is one ArgumentList entry and no shell is
    /// used.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com/a b;rm -rf ~", "http://example.com/a%20b;rm%20-rf%20~")]
    [InlineData("https://example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60")]
    public void AWebAddressGoesToTheOpenerAsOneArgumentWithoutAShell(string url, string passed)
    {
        using var host = new HeadlessHost();
        ProcessStartInfo? started = null;
        var platform = new DesktopPlatform(s =>
        {
            started = s;
            return true;
        });

        Assert.True(platform.OpenUrl(url));

        Assert.NotNull(started);
        Assert.False(started.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", started.FileName);
        Assert.Equal([passed], started.ArgumentList);
        // ProcessStartInfo accepts either Arguments or ArgumentList; starting a process with both
        // filled throws.
        Assert.Empty(started.Arguments);
    }

    /// <summary>
    /// Only absolute http and https addresses may reach the launcher. Other schemes, an option-like
    /// string, a bare host name and an empty string return false and log one error.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    public void AnythingButAnHttpAddressIsRefused(string url)
    {
        using var host = new HeadlessHost();
        var launched = false;
        // The assignment is also the delegate's result, so a launch would be both recorded and
        // reported as successful.
        var platform = new DesktopPlatform(_ => launched = true);
        Assert.False(platform.OpenUrl(url));
        Assert.False(launched);
        Assert.Equal(1, host.Log!.Count(LogLevel.Error));
    }

    /// <summary>
    /// Chinese is decided by script or region: Hans, CN and SG give Simplified, Hant, TW and HK
    /// Traditional. Norwegian arrives under the code nb.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    public void TheSystemLanguageComesFromTheProcessCulture(string culture, SystemLanguage expected)
    {
        // The environment reader returns null for everything, so the culture alone has to decide
        // the language.
        var platform = new DesktopPlatform(_ => false, _ => null) { Culture = CultureInfo.GetCultureInfo(culture) };
        Assert.Equal(expected, platform.SystemLanguage);
    }

    /// <summary>
    /// The encoding after the dot and the modifier after @ are ignored: de_DE.UTF-8@euro yields
    /// German and DE. The C locale and an unset variable both yield Unknown with an empty country.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional, "TW")]
    [InlineData("de_DE.UTF-8@euro", SystemLanguage.German, "DE")]
    [InlineData("C", SystemLanguage.Unknown, "")]
    [InlineData(null, SystemLanguage.Unknown, "")]
    public void WithoutACultureTheLanguageComesFromLang(string? lang, SystemLanguage expected, string country)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang };
        // The invariant culture names no language, which is what makes the platform turn to LANG.
        var platform = new DesktopPlatform(_ => false, k => env.GetValueOrDefault(k)) { Culture = CultureInfo.InvariantCulture };
        Assert.Equal(expected, platform.SystemLanguage);
        Assert.Equal(country, platform.LocaleCountry);
    }

    [Fact]
    public void DesktopFactsHaveSaneDefaults()
    {
        using var host = new HeadlessHost();
        var platform = Platform.Current;
        Assert.Equal(PlatformKind.Desktop, platform.Kind);
        Assert.False(platform.IsMobile);
        Assert.Equal(96f, platform.Dpi);
        Assert.True(platform.SystemMemoryMB > 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => platform.Dpi = 0f);
        platform.SetQualityLevel(7);
        // A level beyond the list ends on the last index and does not throw, unlike the zero Dpi
        // above.
        Assert.Equal(platform.QualityLevelNames.Count - 1, platform.QualityLevel);
        // Quit only raises a flag on World; the process, and so this test, keeps running.
        platform.Quit();
        Assert.True(World.QuitRequested);
    }

    [Fact]
    public void AnalyticsEventsAreWrittenAsOneJsonLineEach()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var sink = new FileAnalyticsSink(folder.PathOf("state/analytics.log"));
        Analytics.Sink = sink;
        // A fixed clock lets the first line be compared as exact text, down to its seven
        // fractional digits.
        Time.UtcClock = () => new DateTime(2026, 12, 27, 19, 0, 0, DateTimeKind.Utc);

        Analytics.CustomEvent("NightsStarted");
        // The line break inside the room value must be written escaped; a raw one would split the
        // event and give three lines.
        Analytics.CustomEvent("PlayerDeaths_3", new Dictionary<string, object> { ["count"] = 2, ["time"] = 1.5f, ["room"] = "Hall\nway" });

        // The test neither closes nor flushes the sink, so an event has to be in the file once
        // CustomEvent returns.
        var lines = File.ReadAllLines(sink.Path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"time":"2026-12-27T19:00:00.0000000Z","event":"NightsStarted"}""", lines[0]);
        // Parsed and not compared as text, so number formatting and property order stay free.
        using var second = JsonDocument.Parse(lines[1]);
        var data = second.RootElement.GetProperty("data");
        Assert.Equal((2, 1.5f, "Hall\nway"), (data.GetProperty("count").GetInt32(), data.GetProperty("time").GetSingle(), data.GetProperty("room").GetString()));
    }

    [Fact]
    public void AnalyticsRefusesEventsItCannotRecord()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => Analytics.CustomEvent(""));
        // A DateTime is not an accepted value type, and the message names the offending key.
        var e = Assert.Throws<ArgumentException>(() => Analytics.CustomEvent("Touch Mode Selected", "when", DateTime.UtcNow));
        Assert.Contains("'when'", e.Message, StringComparison.Ordinal);
        Analytics.CustomEvent("Look Mode Selected");
        var captured = Assert.IsType<CapturingAnalyticsSink>(Analytics.Sink);
        // The list holds just the last event, so the two refused ones left nothing behind.
        Assert.Equal(["Look Mode Selected"], captured.Events.Select(x => x.Name));
    }
}
