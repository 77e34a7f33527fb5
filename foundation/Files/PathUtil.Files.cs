namespace Olvane.SharedCore;

public static partial class PathUtil
{
    /// <summary>The path of <paramref name="fullPath"/> seen from <paramref name="folder"/>; both must be absolute.</summary>
    public static string GetRelativePath(string fullPath, string folder, bool usePortablePath)
    {
        if (!Path.IsPathFullyQualified(fullPath))
        {
            throw new ArgumentException("File path should be absolute.", nameof(fullPath));
        }
        if (!Path.IsPathFullyQualified(folder))
        {
            throw new ArgumentException("Folder path should be absolute.", nameof(folder));
        }
        // The platform's own relative path: names holding "%" or blanks come back exactly as they are.
        var relative = Path.GetRelativePath(folder, fullPath);
        return usePortablePath ? relative.Replace('\\', '/') : relative;
    }

    /// <summary>
    /// Every file under <paramref name="rootFolderPath"/> matching <paramref name="fileSearchPattern"/>, folder
    /// by folder, breadth-first, read lazily. Folders whose listed path is in <paramref name="ignoreDirs"/> and
    /// linked folders are not entered, so a link cycle cannot make the walk endless.
    /// </summary>
    public static IEnumerable<string> GetFileList(string fileSearchPattern, string rootFolderPath, bool usePortablePath, IList<string>? ignoreDirs)
    {
        var queue = new Queue<string>();
        queue.Enqueue(rootFolderPath);
        while (queue.Count > 0)
        {
            var folder = queue.Dequeue();
            foreach (var file in Directory.GetFiles(folder, fileSearchPattern))
            {
                yield return usePortablePath ? file.Replace('\\', '/') : file;
            }
            foreach (var sub in Directory.GetDirectories(folder))
            {
                if (ignoreDirs is not null && ignoreDirs.Contains(sub))
                {
                    continue;
                }
                if (new DirectoryInfo(sub).LinkTarget is not null)
                {
                    continue;
                }
                queue.Enqueue(sub);
            }
        }
    }

    /// <summary>
    /// Writes the text with tabs as four blanks and CR LF line ends, unless the file already holds exactly
    /// that. The new text goes to a temporary file beside the old one, which then replaces it in one step,
    /// so a failed write never leaves the file missing or half written. True when written.
    /// </summary>
    public static bool WriteTextFile(string path, string outString)
    {
        var text = outString.Replace("\t", "    ", StringComparison.Ordinal)
            .Replace("\n", "\r\n", StringComparison.Ordinal)
            .Replace("\r\r", "\r", StringComparison.Ordinal);
        if (File.Exists(path) && string.Equals(File.ReadAllText(path, System.Text.Encoding.UTF8), text, StringComparison.Ordinal))
        {
            return false;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            File.WriteAllText(temp, text, UTF8Encoding);
            File.Move(temp, path, true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
        return true;
    }
}
