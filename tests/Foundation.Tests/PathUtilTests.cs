/*
 * Tests path and file helpers: extension checks, natural sorting, folder creation and emptying,
 * relative paths, file listing and text writing. The test framework creates a new instance for
 * each test case, so the constructor and Dispose give each case its own temporary root. P builds
 * paths below that root and Touch puts small files there, which keeps the disk tests apart from
 * one another.
 */
using Olvane.SharedCore;

namespace Velta.Foundation.Tests;

public sealed class PathUtilTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velta-pathutil-" + Guid.NewGuid().ToString("N"));

    public PathUtilTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    private string P(params string[] parts) => Path.Combine([root, .. parts]);

    private void Touch(params string[] parts)
    {
        // WriteAllText does not create missing folders, so the parents have to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(P(parts))!);
        File.WriteAllText(P(parts), "x");
    }

    /// <summary>
    /// The decision uses the text alone, and these paths need not exist. A trailing separator of
    /// either kind means a folder; otherwise a dot anywhere means it is not one, which is why
    /// Assets/v1.2/Rooms gives false.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("Assets/Rooms", true)]
    [InlineData("Assets/v1.2/", true)]
    [InlineData("Assets\\v1.2\\", true)]
    [InlineData("Assets/door.asset", false)]
    [InlineData("Assets/v1.2/Rooms", false)]
    public void IsFolder_goes_by_dots_and_trailing_separators(string? path, bool expected) => Assert.Equal(expected, PathUtil.IsFolder(path));

    [Fact]
    public void File_kinds_compare_their_extension_case_sensitively()
    {
        Assert.True(PathUtil.IsAssetFile("a/b.asset"));
        Assert.False(PathUtil.IsAssetFile("a/b.ASSET"));
        Assert.False(PathUtil.IsSceneFile(null));
        Assert.True(PathUtil.IsSceneFile("Main" + PathUtil.SceneFileExtension));
        Assert.True(PathUtil.IsTemplateFile("Door" + PathUtil.TemplateFileExtension));
    }

    /// <summary>
    /// Numbers inside names compare by value, giving 2 - 10 = -8, and leading zeros and letter case
    /// do not count. A comma may group digits, so 1,000 sorts after 999. Ten-digit numbers are too
    /// large for an int and must still sort correctly against 5. Null comes before an empty string,
    /// and an empty string against abc gives the length difference -3.
    /// </summary>
    [Theory]
    [InlineData("file2", "file10", -8)]
    [InlineData("File", "fILE", 0)]
    [InlineData("file1", "file01", 0)]
    [InlineData("1,000", "999", 1)]
    [InlineData("a9999999999", "a5", 1)]
    [InlineData("a5", "a9999999999", -1)]
    [InlineData("a9999999999", "a9999999999", 1)]
    [InlineData("room", "room b", -1)]
    [InlineData(null, null, 0)]
    [InlineData(null, "", -1)]
    [InlineData("", null, 1)]
    [InlineData("", "abc", -3)]
    [InlineData("b", "a", 1)]
    public void SortLikeXP_orders_numbers_by_value(string? a, string? b, int expected)
    {
        // Linguistic comparisons only promise a sign; the numeric and length results are exact.
        var actual = PathUtil.SortLikeXP(a, b);
        // An expected 1 or -1 is compared by sign only; 0, -8 and -3 have to match exactly.
        Assert.Equal(expected, expected is -1 or 1 ? Math.Sign(actual) : actual);
    }

    [Fact]
    public void Creating_a_folder_for_a_file_path_makes_only_its_parents()
    {
        // The last part contains a dot, so it is taken as a file name and only a, b and c are
        // created.
        PathUtil.CreateFolderRecursively(P("a", "b", "c", "notes.txt"));
        Assert.True(Directory.Exists(P("a", "b", "c")));
        Assert.False(Directory.Exists(P("a", "b", "c", "notes.txt")));
        // Asking for a folder that exists must leave its content alone.
        PathUtil.CreateFolderRecursively(P("a", "b"));
        Assert.True(Directory.Exists(P("a", "b", "c")));
    }

    [Fact]
    public void EnsureEmptyFolder_empties_and_keeps_the_folder()
    {
        Touch("keep", "one.txt");
        Touch("keep", "sub", "two.txt");
        PathUtil.EnsureEmptyFolder(P("keep"));
        Assert.True(Directory.Exists(P("keep")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(P("keep")));
        PathUtil.DeleteFileOrFolder(P("keep"));
        Assert.False(Directory.Exists(P("keep")));
        // Deleting a path that does not exist must pass without an exception.
        PathUtil.DeleteFileOrFolder(P("never-there"));
    }

    [Fact]
    public void Emptying_a_folder_removes_a_linked_folder_but_not_what_it_points_at()
    {
        Touch("elsewhere", "precious.txt");
        Directory.CreateDirectory(P("work"));
        // Emptying must remove the link itself; a recursive delete that walked through it would
        // destroy precious.txt outside the folder.
        Directory.CreateSymbolicLink(P("work", "link"), P("elsewhere"));
        PathUtil.EnsureEmptyFolder(P("work"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(P("work")));
        Assert.True(File.Exists(P("elsewhere", "precious.txt")));
    }

    /// <summary>
    /// These paths must be refused before anything is deleted, because a root or blank path would
    /// otherwise aim a recursive delete at far too much.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("")]
    [InlineData("  ")]
    public void Root_and_empty_paths_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => PathUtil.DeleteFileOrFolder(path));
        Assert.Throws<ArgumentException>(() => PathUtil.EnsureEmptyFolder(path));
        Assert.True(Directory.Exists("/"));
    }

    [Fact]
    public void Relative_paths_keep_percent_names_and_step_up_with_dots()
    {
        Assert.Equal("x/y/file.txt", PathUtil.GetRelativePath(P("x", "y", "file.txt"), root, true));
        // The base is the folder x, which need not exist, so a file beside it takes one step up.
        Assert.Equal("../beside.txt", PathUtil.GetRelativePath(P("beside.txt"), P("x"), true));
        // Names are kept literally: %20 is not decoded and blanks are not encoded. The trailing
        // separator on the base folder makes no difference.
        Assert.Equal("my room%20plan/a b.txt", PathUtil.GetRelativePath(P("my room%20plan", "a b.txt"), root + Path.DirectorySeparatorChar, true));
        // Both arguments are relative here, and the exception names fullPath, so that one is
        // reported first.
        Assert.Equal("fullPath", Assert.Throws<ArgumentException>(() => PathUtil.GetRelativePath("rel/a.txt", "also/rel", true)).ParamName);
        Assert.Equal("folder", Assert.Throws<ArgumentException>(() => PathUtil.GetRelativePath(P("a.txt"), "rel", true)).ParamName);
    }

    [Fact]
    public void File_list_is_breadth_first_skips_ignored_folders_and_does_not_follow_link_cycles()
    {
        Touch("top.txt");
        Touch("top.bin");
        Touch("a", "a1.txt");
        Touch("a", "deep", "d1.txt");
        Touch("b", "b1.txt");
        Touch("skip", "s1.txt");
        Touch("skip", "under", "s2.txt");
        // The link points back at the root, so a walk that followed it would find the same files
        // again without end.
        Directory.CreateSymbolicLink(P("a", "loop"), root);

        var list = PathUtil.GetFileList("*.txt", root, true, [P("skip")]);
        var relative = list.Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).ToList();
        Assert.Equal("top.txt", relative[0]);
        // The file system promises no order among folders of one level, so these two are sorted
        // before comparing. Only the order of the levels is fixed, with a/deep/d1.txt last.
        Assert.Equal(["a/a1.txt", "b/b1.txt"], relative.Skip(1).Take(2).Order());
        Assert.Equal("a/deep/d1.txt", relative[3]);
        Assert.Equal(4, relative.Count);
        // Counting enumerates the list a second time, which must start a fresh walk and find the
        // same four files.
        Assert.Equal(relative.Count, list.Count());

        using var walker = list.GetEnumerator();
        Assert.Throws<NotSupportedException>(walker.Reset);
    }

    [Fact]
    public void Writing_the_same_text_twice_leaves_the_file_alone_and_tabs_become_blanks()
    {
        var path = P("out.txt");
        Assert.True(PathUtil.WriteTextFile(path, "a\tb\nc\r\nd"));
        // The tab becomes four blanks, the lone line feed becomes a carriage return and line feed,
        // and the existing pair is not doubled. Comparing bytes also rules out a byte order mark
        // at the start.
        Assert.Equal("a    b\r\nc\r\nd"u8.ToArray(), File.ReadAllBytes(path));
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // An old time makes a rewrite visible, since writing the file again would replace it with
        // the current time.
        File.SetLastWriteTimeUtc(path, stamp);
        // The input still has its tab and lone line feed, so it must be converted before it is
        // compared with the stored file.
        Assert.False(PathUtil.WriteTextFile(path, "a\tb\nc\r\nd"));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        Assert.True(PathUtil.WriteTextFile(path, "new"));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(root));
    }

    [Fact]
    public void A_write_that_cannot_replace_its_target_leaves_no_temporary_file()
    {
        // A folder with content occupies the target path, so the text cannot be put in place there
        // and the write has to fail.
        Touch("taken", "inside.txt");
        Assert.ThrowsAny<IOException>(() => PathUtil.WriteTextFile(P("taken"), "new"));
        Assert.True(File.Exists(P("taken", "inside.txt")));
        // Lists only files directly in the root, where a temporary file left beside the target
        // would show up.
        Assert.Empty(Directory.GetFiles(root));
    }
}
