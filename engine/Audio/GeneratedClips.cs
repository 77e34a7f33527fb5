namespace Velta.Engine;

/// <summary>
/// Clips are generated from the recipes under the content's "sounds" folder, not stored as files; as a
/// resource, such a clip is "sounds/&lt;clip name&gt;", so data can refer to it like any other asset.
/// The folder is read again only when one of its recipe files changes. A clip found this way gets its
/// samples at its first use (or when a library that generates at load takes it), so data that only names
/// clips costs no sound generation.
/// </summary>
internal static class GeneratedClips
{
    public const string Folder = "sounds";

    private static readonly Lock s_lock = new();
    private static string? s_stamp;
    private static SoundLibrary? s_library;

    public static AudioClip? Find(string path)
    {
        if (!path.StartsWith(Folder + "/", StringComparison.Ordinal))
        {
            return null;
        }
        var name = path[(Folder.Length + 1)..];
        if (name.Contains('/', StringComparison.Ordinal))
        {
            return null;
        }
        var folder = Path.Combine(Resources.ContentRoot, Folder);
        if (!Directory.Exists(folder))
        {
            return null;
        }
        var library = Library(folder);
        return library.Clips.TryGetValue(name, out var clip) && !clip.IsDestroyed ? clip : null;
    }

    private static SoundLibrary Library(string folder)
    {
        var stamp = Stamp(folder);
        lock (s_lock)
        {
            if (s_library is not null && s_stamp == stamp)
            {
                return s_library;
            }
        }
        return SoundLibrary.LoadFolderDeferred(folder, SoundClipCache.Shared);
    }

    /// <summary>A library loaded through the shared cache answers later lookups while its folder stays as it was.</summary>
    internal static void Remember(string stamp, SoundLibrary library)
    {
        lock (s_lock)
        {
            s_stamp = stamp;
            s_library = library;
        }
    }

    /// <summary>The folder and the name, size and time of each recipe file: changes when any recipe does.</summary>
    internal static string Stamp(string folder)
    {
        folder = Path.GetFullPath(folder);
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var parts = new string[files.Length + 1];
        parts[0] = folder;
        for (var i = 0; i < files.Length; i++)
        {
            var info = new FileInfo(files[i]);
            parts[i + 1] = files[i] + "|" + info.Length + "|" + info.LastWriteTimeUtc.Ticks;
        }
        return string.Join("\n", parts);
    }
}
