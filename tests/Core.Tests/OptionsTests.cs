/*
 * Tests options and build data that are read from JSON content on first use through a static
 * instance property. Each test that reads content opens a CoreFixture and writes its file, if any,
 * before touching the instance, since the instance is kept after the first access. The cases cover
 * a missing file, a complete one and a damaged one, plus the path building and platform check that
 * need no content.
 */
using Olvane.Core;
using Olvane.SharedCore;

namespace Velta.Core.Tests;

public sealed class OptionsTests
{
    /// <summary>
    /// A null file name falls back to the type name. One slash joins the parts whether or not the
    /// folder already ends in it, and an empty or null folder adds none.
    /// </summary>
    [Theory]
    [InlineData("System/", null, "System/ServiceOptions")]
    [InlineData("System", "ServiceOptions", "System/ServiceOptions")]
    [InlineData("", null, "ServiceOptions")]
    [InlineData(null, "Other", "Other")]
    public void PathsJoinFolderAndName(string? folder, string? file, string expected) =>
        Assert.Equal(expected, CoreData<ServiceOptions>.ConcatPath(folder, file));

    [Fact]
    public void AMissingBuildDescriptionIsABlankOneWhoseTextStillPrints()
    {
        using var f = new CoreFixture();
        // Nothing was written, so this is the blank default. It is made once and kept, and its
        // absence from disk is not logged as an error.
        var blank = GeneratedBuildData.instance;

        Assert.Same(blank, GeneratedBuildData.instance);
        Assert.Equal((BuildMode.Release, "", (BuildSetting?)null), (blank.buildMode, blank.buildVersion, blank.build));
        Assert.Equal(
            "GeneratedBuildData:\n    date: 0001-01-01T00:00:00\n    build: (none)\n    buildMode:Release\n    networkingMode: Development\n    buildVersion: \n    Android.isSplitToObb: False",
            blank.ToString());
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void TheBuildDescriptionIsReadFromItsAssetAndPrintsTheBuildIndented()
    {
        using var f = new CoreFixture();
        var halves = new SerializedDateTime(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        // The date is stored as two integers, so its halves are computed here and inserted into
        // the JSON. The triple braces mark inserted values, leaving the JSON's own braces literal.
        SerializedDateTime.ConvertDateTimeToRawInts(halves.Value, out var a, out var b);
        f.Write("BuildManager/GeneratedBuildData", $$$"""
            {"date": {"_valueA": {{{a}}}, "_valueB": {{{b}}}},
             "build": {"internalName": "Android Live", "id": 40, "Platform": "Android", "AutobuildName": "live",
                       "LocalizedAppName": {"id": 8, "internalName": "AppName"}, "OverrideBundleSettings": true,
                       "BundleIdentifier": "com.example.velta", "BundleVersion": "1.2", "ComputeAndroidBuildNumber": false},
             "buildMode": "Final", "buildVersion": "1.2.3", "androidData": {"isSplitToObb": true}}
            """);
        var data = GeneratedBuildData.instance;

        Assert.Equal(40, data.build!.id);
        // The prefix passed to ToString starts each line of the outer object, but the nested build
        // lines carry only their own indentation. networkingMode and SplitFinalBuildsOnly are
        // absent from the JSON and print their defaults.
        Assert.Equal(
            "  GeneratedBuildData:\n  " +
            "    date: 2026-03-04T05:06:07\n  " +
            "    build:     BuildSetting:\n" +
            "        internalName: Android Live\n" +
            "        Platform: Android\n" +
            "        AutobuildName: live\n" +
            "        LocalizedAppName: ManagedEntryRef(8, \"AppName\")\n" +
            "        OverrideBundleSettings: True\n" +
            "        BundleIdentifier: com.example.velta\n" +
            "        BundleVersion: 1.2\n" +
            "        [Android] ComputeAndroidBuildNumber: False\n" +
            "        [Android] SplitFinalBuildsOnly: False\n  " +
            "    buildMode:Final\n  " +
            "    networkingMode: Development\n  " +
            "    buildVersion: 1.2.3\n  " +
            "    Android.isSplitToObb: True",
            data.ToString("  "));
    }

    [Theory]
    [InlineData(BuildPlatform.StandaloneOSX, true)]
    [InlineData(BuildPlatform.iOS, true)]
    [InlineData(BuildPlatform.Android, false)]
    [InlineData(BuildPlatform.StandaloneWindows, false)]
    public void OnlyMacAndPhoneBuildsAreApple(BuildPlatform platform, bool apple) =>
        Assert.Equal(apple, new BuildSetting { Platform = platform }.IsApple());

    [Fact]
    public void ADamagedOptionsFileFallsBackToTheBlankDefault()
    {
        using var f = new CoreFixture();
        // A bare number cannot be read into this member. The failure is logged with the file's
        // path, and the caller still gets a usable object with an invalid reference instead of an
        // exception.
        f.Write("System/ServiceOptions", """{"defaultComponentLifestyle": 12}""");
        var options = ServiceOptions.instance;
        Assert.False(options.defaultComponentLifestyle.IsValid);
        Assert.Contains(f.Host.Log!.Entries, e => e.Message.Contains("content/System/ServiceOptions.json", StringComparison.Ordinal));
    }
}
