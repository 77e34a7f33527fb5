namespace Olvane.SharedCore;

public static partial class PathUtil
{
    // Folder creation looks at most this many levels up for an existing folder.
    private const int MaxCollectedFolders = 11;

    /// <summary>Creates the folder of <paramref name="path"/> (the parent, for a file path) and its missing parents.</summary>
    public static void CreateFolderRecursively(string path)
    {
        string? current = IsFolder(path) ? path : Path.GetDirectoryName(path);
        var missing = new List<string>();
        while (!string.IsNullOrEmpty(current))
        {
            if (Directory.Exists(current))
            {
                break;
            }
            missing.Add(current);
            if (missing.Count == MaxCollectedFolders)
            {
                break;
            }
            current = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(current));
        }
        for (var i = missing.Count - 1; i >= 0; i--)
        {
            CreateDirectory(missing[i]);
        }
    }

    private static void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Deletes the folder with everything in it, or the file, at <paramref name="path"/>; nothing when neither exists.</summary>
    public static void DeleteFileOrFolder(string path)
    {
        RefuseRoot(path);
        if (Directory.Exists(path))
        {
            DeleteFolderOrLink(path);
        }
        else if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>Empties the folder at <paramref name="path"/> (or removes a file there), then makes sure the folder exists.</summary>
    public static void EnsureEmptyFolder(string path)
    {
        RefuseRoot(path);
        if (Directory.Exists(path))
        {
            foreach (var sub in Directory.GetDirectories(path))
            {
                DeleteFolderOrLink(sub);
            }
            foreach (var file in Directory.GetFiles(path))
            {
                File.Delete(file);
            }
        }
        else if (File.Exists(path))
        {
            File.Delete(path);
        }
        CreateFolderRecursively(path);
    }

    // A linked folder is removed as a link; what it points at is not ours to empty.
    private static void DeleteFolderOrLink(string folder)
    {
        if (new DirectoryInfo(folder).LinkTarget is not null)
        {
            Directory.Delete(folder);
            return;
        }
        Directory.Delete(folder, true);
    }

    // Wiping a whole drive, or the working folder through an empty path, is never what a caller means.
    private static void RefuseRoot(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ArgumentException("Refusing to delete through an empty path.", nameof(path));
        }
        var full = Path.GetFullPath(path);
        if (string.Equals(Path.TrimEndingDirectorySeparator(full), Path.TrimEndingDirectorySeparator(Path.GetPathRoot(full) ?? string.Empty), StringComparison.Ordinal))
        {
            throw new ArgumentException("Refusing to delete the filesystem root \"" + path + "\".", nameof(path));
        }
    }
}
