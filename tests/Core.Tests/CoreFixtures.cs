using System.Diagnostics;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Core.Tests;

/// <summary>An entry store built in code: entries by id, in the order added.</summary>
internal sealed class InMemoryEntryStore : IManagedEntryService
{
    private readonly List<ManagedEntry> _entries = [];

    public int Lookups { get; private set; }

    public InMemoryEntryStore(params ManagedEntry[] entries) => _entries.AddRange(entries);

    public T Get<T>(ManagedEntryRef mer) where T : ManagedEntry =>
        Get<T>(mer, true) ?? throw new ManagedEntryNotFoundException("No " + typeof(T).Name + " with id " + mer.Id);

    public IEnumerable<T?> Get<T>(IEnumerable<ManagedEntryRef> mer) where T : ManagedEntry
    {
        foreach (var r in mer)
        {
            yield return Get<T>(r);
        }
    }

    public T? Get<T>(ManagedEntryRef mer, bool required) where T : ManagedEntry
    {
        Lookups++;
        var found = _entries.Find(e => e.id == mer.Id) as T;
        if (found is null && required)
        {
            throw new ManagedEntryNotFoundException("No " + typeof(T).Name + " with id " + mer.Id);
        }
        return found;
    }

    public T? Get<T>(Func<T, bool>? searchFunc) where T : ManagedEntry => throw new NotSupportedException();

    public ManagedEntry? Get(ManagedEntryRef mer, bool required, Type type) => throw new NotSupportedException();

    public List<T> GetAll<T>() where T : ManagedEntry => [.. _entries.OfType<T>()];

    public List<T> GetAll<T>(Func<T, bool>? searchFunc) where T : ManagedEntry => throw new NotSupportedException();

    public List<ManagedEntry> GetAll(Type type) => throw new NotSupportedException();

    public void Add(ManagedEntry? managedEntry)
    {
        if (managedEntry is not null)
        {
            _entries.Add(managedEntry);
        }
    }

    public void AddRange<T>(IList<T>? managedEntries) where T : ManagedEntry
    {
        foreach (var e in managedEntries ?? [])
        {
            Add(e);
        }
    }
}

/// <summary>The desktop's answers with the language and the device kind chosen by the test.</summary>
internal sealed class FakePlatform(SystemLanguage language, bool mobile = false) : IPlatformFacts
{
    private readonly DesktopPlatform _desktop = new(static (ProcessStartInfo _) => false);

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
        var e = new Olvane.Core.LocalizedStringEntry { id = id, internalName = "txt_" + id, English = english };
        foreach (var (language, text) in others)
        {
            e.SetLocalizedString(language, text);
        }
        return e;
    }
}
