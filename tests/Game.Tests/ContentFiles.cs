using Olvane.Core;
using Velta.Engine;

namespace Velta.Game.Tests;

/// <summary>The shipped content: the sound recipes, loaded once, and the English texts of the entry store.</summary>
internal static class ContentFiles
{
    private static readonly Lazy<(SoundLibrary Library, TimeSpan Took)> s_sounds = new(() =>
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var lib = SoundLibrary.LoadFolder(Path.Combine(Folder(), "sounds"));
        return (lib, watch.Elapsed);
    });

    public static SoundLibrary Sounds => s_sounds.Value.Library;

    /// <summary>Time of the first load of every recipe, in this process.</summary>
    public static TimeSpan SoundsLoadTime => s_sounds.Value.Took;

    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velta.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every text entry by name, as the game's entry store loads them; fails on any store error.</summary>
    public static Dictionary<string, LocalizedStringEntry> Texts()
    {
        using var host = new HeadlessHost();
        var texts = EntryManager.instance.GetAll<LocalizedStringEntry>();
        var errors = host.Log!.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, "the entry store reported: " + string.Join(" | ", errors));
        var byName = new Dictionary<string, LocalizedStringEntry>(StringComparer.Ordinal);
        foreach (var t in texts)
        {
            Assert.False(string.IsNullOrEmpty(t.internalName), "text " + t.id + " has no name");
            Assert.True(byName.TryAdd(t.internalName!, t), "text " + t.internalName + " is defined twice");
        }
        return byName;
    }
}
