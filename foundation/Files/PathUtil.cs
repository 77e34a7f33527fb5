using System.Globalization;

namespace Olvane.SharedCore;

/// <summary>
/// File-system helpers: path kinds, a natural name order, folder creation and emptying, relative paths,
/// a breadth-first file listing and a text write that only touches the file when its content changes.
/// </summary>
public static partial class PathUtil
{
    /// <summary>The engine's file extension for template objects.</summary>
    public const string TemplateFileExtension = ".template";

    /// <summary>The engine's file extension for scenes.</summary>
    public const string SceneFileExtension = ".scene";

    /// <summary>UTF-8 without a byte-order mark; <see cref="WriteTextFile"/> writes with it.</summary>
    public static readonly System.Text.UTF8Encoding UTF8Encoding = new(false);

    /// <summary>True for an empty path, a path without any dot, or one ending in a separator.</summary>
    public static bool IsFolder(string? path) =>
        string.IsNullOrEmpty(path) || !path.Contains('.', StringComparison.Ordinal) || path.EndsWith('/') || path.EndsWith('\\');

    public static bool IsTemplateFile(string? path) => HasExtension(path, TemplateFileExtension);

    public static bool IsSceneFile(string? path) => HasExtension(path, SceneFileExtension);

    public static bool IsAssetFile(string? path) => HasExtension(path, ".asset");

    private static bool HasExtension(string? path, string extension) =>
        !string.IsNullOrEmpty(path) && path.EndsWith(extension, StringComparison.Ordinal);

    /// <summary>
    /// Natural order of two names: runs of digits compare by value ("," groups thousands), other runs by
    /// the invariant culture ignoring case. Negative when <paramref name="a"/> sorts first.
    /// </summary>
    public static int SortLikeXP(string? a, string? b)
    {
        if (a is null)
        {
            return b is null ? 0 : -1;
        }
        if (b is null)
        {
            return 1;
        }
        if (a.Length == 0 || b.Length == 0)
        {
            return a.Length - b.Length;
        }
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsDigit(a[i]) && char.IsDigit(b[j]))
            {
                var runA = NumberRun(a, i);
                var runB = NumberRun(b, j);
                if (!TryReadNumber(a.AsSpan(i, runA), out var va))
                {
                    return 1;
                }
                if (!TryReadNumber(b.AsSpan(j, runB), out var vb))
                {
                    return -1;
                }
                if (va != vb)
                {
                    return va - vb;
                }
                i += runA;
                j += runB;
            }
            else
            {
                var runA = TextRun(a, i);
                var runB = TextRun(b, j);
                var c = CultureInfo.InvariantCulture.CompareInfo.Compare(a.AsSpan(i, runA), b.AsSpan(j, runB), CompareOptions.IgnoreCase);
                if (c != 0)
                {
                    return c;
                }
                i += runA;
                j += runB;
            }
        }
        return (a.Length - i) - (b.Length - j);
    }

    private static int NumberRun(string s, int start)
    {
        var end = start + 1;
        while (end < s.Length && (char.IsDigit(s[end]) || s[end] == ','))
        {
            end++;
        }
        return end - start;
    }

    private static int TextRun(string s, int start)
    {
        var end = start + 1;
        while (end < s.Length && !char.IsDigit(s[end]))
        {
            end++;
        }
        return end - start;
    }

    private static bool TryReadNumber(ReadOnlySpan<char> run, out int value) =>
        int.TryParse(run, NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out value);
}
