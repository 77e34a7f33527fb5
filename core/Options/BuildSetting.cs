/*
 * Describes one kind of build as a data entry, with enums for platform, mode and networking stage.
 * The class only answers platform questions and prints its values; it does not act on its own
 * flags.
 */
using Olvane.SharedCore;

namespace Olvane.Core;

public enum BuildPlatform
{
    StandaloneWindows = 0,
    StandaloneOSX = 1,
    WebPlayer = 2,
    iOS = 3,
    Android = 4,
    WebGL = 5,
    StandaloneLinux = 6,
}

/// <summary>
/// The numbers have gaps: a cast from 1 or 4 gives a value without a name, which prints as its
/// number.
/// </summary>
public enum BuildMode
{
    Final = 0,
    Release = 2,
    Profile = 3,
    Debug = 5,
}

/// <summary>
/// Development is zero and therefore what an unset field holds; Experimental lies below it.
/// </summary>
public enum NetworkingBuildMode
{
    Experimental = -1,
    Development = 0,
    Staging = 1,
    Live = 2,
}

/// <summary>The settings of one kind of build, authored as a data entry.</summary>
[Serializable]
[GenerateEntryAssetWrapper(false)]
public class BuildSetting : ManagedEntry
{
    public BuildPlatform Platform;

    /// <summary>The setting's name for automated builds.</summary>
    public string? AutobuildName;

    /// <summary>The application's display name (a localized string entry).</summary>
    public ManagedEntryRef LocalizedAppName;

    /// <summary>Whether <see cref="BundleIdentifier"/> and <see cref="BundleVersion"/> replace the project's own.</summary>
    public bool OverrideBundleSettings;

    public string? BundleIdentifier;

    public string? BundleVersion;

    public bool ComputeAndroidBuildNumber;

    public bool SplitFinalBuildsOnly;

    public bool IsAndroid() => Platform == BuildPlatform.Android;

    public bool IsWebPlayer() => Platform == BuildPlatform.WebPlayer;

    /// <summary>
    /// Covers both the desktop and the iOS platform.
    /// </summary>
    public bool IsApple() => Platform is BuildPlatform.StandaloneOSX or BuildPlatform.iOS;

    public override string ToString() => ToString(string.Empty);

    /// <summary>
    /// Puts the prefix before each line, with null counting as none. Null fields print as nothing
    /// after their label, and no line break ends the text, so GeneratedBuildData adds its own.
    /// </summary>
    public string ToString(string? tabPrefix)
    {
        var t = tabPrefix ?? string.Empty;
        return t + "BuildSetting:\n" +
            t + "    internalName: " + internalName + "\n" +
            t + "    Platform: " + Platform + "\n" +
            t + "    AutobuildName: " + AutobuildName + "\n" +
            t + "    LocalizedAppName: " + LocalizedAppName.ToString() + "\n" +
            t + "    OverrideBundleSettings: " + OverrideBundleSettings + "\n" +
            t + "    BundleIdentifier: " + BundleIdentifier + "\n" +
            t + "    BundleVersion: " + BundleVersion + "\n" +
            t + "    [Android] ComputeAndroidBuildNumber: " + ComputeAndroidBuildNumber + "\n" +
            t + "    [Android] SplitFinalBuildsOnly: " + SplitFinalBuildsOnly;
    }
}
