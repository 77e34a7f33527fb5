using System.Globalization;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>The build description the build pipeline writes ("BuildManager/GeneratedBuildData").</summary>
public class GeneratedBuildData : DataAsset
{
    [Serializable]
    public struct AndroidData
    {
        /// <summary>Whether the Android build was split into a main package and an expansion file.</summary>
        public bool isSplitToObb;
    }

    public SerializedDateTime date;

    /// <summary>The settings of this build; none in a blank description.</summary>
    public BuildSetting? build;

    public BuildMode buildMode = BuildMode.Release;

    public NetworkingBuildMode networkingMode = NetworkingBuildMode.Development;

    public string buildVersion = string.Empty;

    public string sourceRevision = string.Empty;

    public AndroidData androidData;

    public static GeneratedBuildData instance => CoreData<GeneratedBuildData>.Resolve("BuildManager/", null);

    public override string ToString() => ToString(string.Empty);

    /// <summary>The developer overlay's text; works for a blank description on any machine.</summary>
    public string ToString(string? tabPrefix)
    {
        var t = tabPrefix ?? string.Empty;
        return t + "GeneratedBuildData:\n" +
            t + "    date: " + DateText() + "\n" +
            t + "    build: " + (build is null ? "(none)" : build.ToString("    ")) + "\n" +
            t + "    buildMode:" + buildMode + "\n" +
            t + "    networkingMode: " + networkingMode + "\n" +
            t + "    buildVersion: " + buildVersion + "\n" +
            t + "    Android.isSplitToObb: " + androidData.isSplitToObb;
    }

    // Damaged halves must not break the overlay that shows them.
    private string DateText()
    {
        try
        {
            return date.Value.ToUniversalTime().ToString("s", CultureInfo.InvariantCulture);
        }
        catch (ArgumentException)
        {
            return "(invalid date)";
        }
    }
}

/// <summary>Named, versioned content packages of the build pipeline.</summary>
public class BundleList : DataAsset
{
    public BundleItem[] looseBundles = [];

    public BundleItem[] folderBundles = [];

    public static BundleList instance => CoreData<BundleList>.Resolve("BuildManager/", null);
}

[Serializable]
public class BundleItem
{
    public string? name;

    public int version;
}

/// <summary>One scene for the build pipeline.</summary>
[Serializable]
[GenerateEntryAssetWrapper(false)]
public class SceneToBuildEntry : ManagedEntry
{
    public SceneRef scene;

    public bool includedInBuild = true;

    public bool bundle;

    public int order = 1;
}
