using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Velta.Engine;

public enum PlatformKind
{
    Desktop,
    Android,
}

/// <summary>Languages the game can tell apart; Chinese comes as simplified or traditional.</summary>
public enum SystemLanguage
{
    Afrikaans,
    Arabic,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    Chinese,
    Czech,
    Danish,
    Dutch,
    English,
    Estonian,
    Faroese,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Icelandic,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
    ChineseSimplified,
    ChineseTraditional,
    Hindi,
    Unknown,
}

/// <summary>What the game asks of the machine it runs on. The desktop answers are in <see cref="DesktopPlatform"/>.</summary>
public interface IPlatformFacts
{
    PlatformKind Kind { get; }

    bool IsMobile { get; }

    string OperatingSystem { get; }

    string MachineName { get; }

    int SystemMemoryMB { get; }

    /// <summary>The graphics API and driver, "OpenGL 3.3 …"; the back end fills it once a window is open.</summary>
    string GraphicsDeviceVersion { get; }

    SystemLanguage SystemLanguage { get; }

    /// <summary>Two-letter language code of the user's locale, "en".</summary>
    string LocaleLanguage { get; }

    /// <summary>Two-letter country code of the user's locale, "US", or empty.</summary>
    string LocaleCountry { get; }

    bool IsDevelopmentBuild { get; }

    IReadOnlyList<string> QualityLevelNames { get; }

    int QualityLevel { get; }

    /// <summary>Selects a level by index; out-of-range indices are clamped.</summary>
    void SetQualityLevel(int index, bool applyExpensiveChanges = true);

    /// <summary>Frames per second to aim for; -1 leaves it to the back end.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Screen sleep time-out in seconds; stored only on the desktop.</summary>
    int SleepTimeout { get; set; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Dots per inch of the screen: a setting, 96 unless changed.</summary>
    float Dpi { get; set; }

    /// <summary>Opens an http or https address in the user's browser; false for anything else.</summary>
    bool OpenUrl(string url);

    /// <summary>Asks the host to stop after this frame.</summary>
    void Quit();
}

/// <summary>The platform the game runs on; resetting the engine installs a fresh desktop answer set.</summary>
public static class Platform
{
    private static IPlatformFacts? s_current;

    public static IPlatformFacts Current
    {
        get => s_current ??= new DesktopPlatform();
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal static void Reset() => s_current = new DesktopPlatform(static _ => false);
}

/// <summary>
/// Desktop answers. Facts only the back end knows (screen size, graphics device) are set by it; headless
/// runs keep the defaults or set their own.
/// </summary>
public sealed class DesktopPlatform : IPlatformFacts
{
    public const float DefaultDpi = 96f;

    private readonly Func<ProcessStartInfo, bool> _launch;
    private readonly Func<string, string?> _environment;
    private string[] _qualityLevels = ["Low", "High"];
    private int _qualityLevel = 1;
    private float _dpi = DefaultDpi;

    /// <param name="launch">Starts the opener process; tests pass a fake.</param>
    /// <param name="environment">Reads environment variables; tests pass a fake.</param>
    public DesktopPlatform(Func<ProcessStartInfo, bool>? launch = null, Func<string, string?>? environment = null)
    {
        _launch = launch ?? StartProcess;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    public PlatformKind Kind => PlatformKind.Desktop;

    public bool IsMobile => false;

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string MachineName => Environment.MachineName;

    public int SystemMemoryMB
    {
        get
        {
            var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
        }
    }

    public string GraphicsDeviceVersion { get; set; } = "Unknown";

    public bool IsDevelopmentBuild { get; set; }

    /// <summary>The culture that decides the language: the process UI culture, else $LC_ALL, $LC_MESSAGES or $LANG.</summary>
    public CultureInfo? Culture { get; set; }

    public SystemLanguage SystemLanguage => LanguageOf(EffectiveCulture());

    public string LocaleLanguage => EffectiveCulture()?.TwoLetterISOLanguageName ?? "en";

    public string LocaleCountry
    {
        get
        {
            var c = EffectiveCulture();
            if (c is null || c.IsNeutralCulture || c.Equals(CultureInfo.InvariantCulture))
            {
                return string.Empty;
            }
            try
            {
                return new RegionInfo(c.Name).TwoLetterISORegionName;
            }
            catch (ArgumentException)
            {
                return string.Empty;
            }
        }
    }

    private CultureInfo? EffectiveCulture()
    {
        var c = Culture ?? CultureInfo.CurrentUICulture;
        if (!c.Equals(CultureInfo.InvariantCulture) && c.Name.Length > 0)
        {
            return c;
        }
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var fromEnvironment = CultureFromPosixLocale(_environment(variable));
            if (fromEnvironment is not null)
            {
                return fromEnvironment;
            }
        }
        return null;
    }

    /// <summary>"zh_TW.UTF-8@variant" → zh-TW; "C", "POSIX" and unknown names give null.</summary>
    internal static CultureInfo? CultureFromPosixLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale))
        {
            return null;
        }
        var end = locale.IndexOfAny(['.', '@']);
        var name = (end < 0 ? locale : locale[..end]).Replace('_', '-');
        if (name.Length == 0 || name is "C" or "POSIX")
        {
            return null;
        }
        try
        {
            var culture = CultureInfo.GetCultureInfo(name);
            return culture.Equals(CultureInfo.InvariantCulture) ? null : culture;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    internal static SystemLanguage LanguageOf(CultureInfo? culture)
    {
        if (culture is null)
        {
            return SystemLanguage.Unknown;
        }
        var code = culture.TwoLetterISOLanguageName;
        if (code == "zh")
        {
            return IsTraditionalChinese(culture) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return code switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>Traditional script: zh-Hant, or the regions that use it (Taiwan, Hong Kong, Macao).</summary>
    private static bool IsTraditionalChinese(CultureInfo culture)
    {
        for (var c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            if (c.Name.Equals("zh-Hant", StringComparison.OrdinalIgnoreCase) ||
                c.Name.StartsWith("zh-Hant-", StringComparison.OrdinalIgnoreCase) ||
                c.Name is "zh-TW" or "zh-HK" or "zh-MO" or "zh-CHT")
            {
                return true;
            }
        }
        return false;
    }

    public IReadOnlyList<string> QualityLevelNames => _qualityLevels;

    /// <summary>The quality level names, lowest first; the back end sets what each level means.</summary>
    public void SetQualityLevelNames(params string[] names)
    {
        if (names is null || names.Length == 0)
        {
            throw new ArgumentException("At least one quality level is needed.", nameof(names));
        }
        _qualityLevels = [.. names];
        _qualityLevel = Math.Clamp(_qualityLevel, 0, _qualityLevels.Length - 1);
    }

    public int QualityLevel => _qualityLevel;

    public void SetQualityLevel(int index, bool applyExpensiveChanges = true) =>
        _qualityLevel = Math.Clamp(index, 0, _qualityLevels.Length - 1);

    public int TargetFrameRate { get; set; } = -1;

    public int SleepTimeout { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public float Dpi
    {
        get => _dpi;
        set => _dpi = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Dots per inch must be a positive number.");
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            string.IsNullOrEmpty(uri.Host) || url.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            EngineLog.Error("Refusing to open '" + url + "': only http and https addresses are opened.");
            return false;
        }
        var start = OpenerFor(uri.AbsoluteUri);
        try
        {
            return _launch(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Error("Could not open '" + uri.AbsoluteUri + "': " + e.Message);
            return false;
        }
    }

    /// <summary>The desktop's opener with the address as its one argument; no shell is involved.</summary>
    internal static ProcessStartInfo OpenerFor(string address)
    {
        var program = System.OperatingSystem.IsWindows() ? "explorer.exe" : System.OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address);
        return start;
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }

    public void Quit() => World.RequestQuit();
}
