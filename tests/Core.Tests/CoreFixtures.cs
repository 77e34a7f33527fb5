/*
 * Supports the other tests with three helpers. Store hands entries built in code to the same
 * EntryManager.instance that lookups read, so a test needs no content file for them. FakePlatform
 * forwards plain facts to a real DesktopPlatform and overrides the answers a test wants to
 * control, chiefly language and device kind. Texts builds localized string entries ready to pass
 * to Store.
 */
using System.Diagnostics;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Core.Tests;

internal static class Store
{
    /// <summary>Adds entries made in code to the framework's entry store.</summary>
    public static void Add(params ManagedEntry[] entries)
    {
        foreach (var e in entries)
        {
            Olvane.Core.EntryManager.instance.Add(e);
        }
    }
}

/// <summary>The desktop's answers with the language and the device kind chosen by the test.</summary>
internal sealed class FakePlatform(SystemLanguage language, bool mobile = false) : IPlatformFacts
{
    /// <summary>
    /// The launcher delegate returns false without starting a process.
    /// </summary>
    private readonly DesktopPlatform _desktop = new(static (ProcessStartInfo _) => false);

    /// <summary>
    /// Kind and IsMobile both derive from the one flag, so they cannot disagree: true gives
    /// Android, false gives Desktop.
    /// </summary>
    public PlatformKind Kind => mobile ? PlatformKind.Android : PlatformKind.Desktop;

    public bool IsMobile => mobile;

    public string OperatingSystem => _desktop.OperatingSystem;

    public string MachineName => _desktop.MachineName;

    public int SystemMemoryMB => _desktop.SystemMemoryMB;

    public string GraphicsDeviceVersion => _desktop.GraphicsDeviceVersion;

    public SystemLanguage SystemLanguage => language;

    public string LocaleLanguage => _desktop.LocaleLanguage;

    public string LocaleCountry => _desktop.LocaleCountry;

    public bool IsDevelopmentBuild => false;

    public IReadOnlyList<string> QualityLevelNames => _desktop.QualityLevelNames;

    public int QualityLevel => _desktop.QualityLevel;

    public void SetQualityLevel(int index, bool applyExpensiveChanges = true) => _desktop.SetQualityLevel(index, applyExpensiveChanges);

    /// <summary>
    /// Kept in this object rather than forwarded, so a test reads back just what was set here.
    /// </summary>
    public int TargetFrameRate { get; set; }

    public int SleepTimeout { get; set; }

    public int ScreenWidth => _desktop.ScreenWidth;

    public int ScreenHeight => _desktop.ScreenHeight;

    public float Dpi
    {
        get => _desktop.Dpi;
        set => _desktop.Dpi = value;
    }

    public bool OpenUrl(string url) => false;

    public void Quit()
    {
    }
}

internal static class Texts
{
    /// <summary>A text entry with its English text and any others given.</summary>
    public static Olvane.Core.LocalizedStringEntry Entry(int id, string english, params (SystemLanguage Language, string Text)[] others)
    {
        // The name follows from the id: id 12 gives "txt_12".
        var e = new Olvane.Core.LocalizedStringEntry { id = id, internalName = "txt_" + id, English = english };
        foreach (var (language, text) in others)
        {
            e.SetLocalizedString(language, text);
        }
        return e;
    }
}
