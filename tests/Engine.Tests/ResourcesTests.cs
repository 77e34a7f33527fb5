/*
 * Exercises the static resource loader against small JSON files written for each test: caching,
 * typed lists, damaged or missing files, reference cycles, refused paths, background loads,
 * unloading and assets built in code. Nearly all tests open a HeadlessHost and then call Content,
 * which writes the files and points Resources.ContentRoot at them. That order matters, because
 * opening the host resets the root. Optional loads report trouble by returning null, while
 * LoadRequired throws, and several tests run both on one path to pin the difference.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Velta.Engine.Tests;

/// <summary>
/// In JSON, next holds the resource path of another asset, without extension, and the loader
/// replaces it with the loaded object. That makes this one type enough to test both chains and
/// cycles.
/// </summary>
public sealed class OptionsAsset : DataAsset
{
    public int level;
    public OptionsAsset? next;
}

/// <summary>
/// Being abstract, this type cannot be created from the list's element type alone, so an entry's
/// own file has to say which concrete class it holds.
/// </summary>
public abstract class WrapperAsset : DataAsset
{
    public string? uuid;
    public string? path;
}

public sealed class NumberWrapper : WrapperAsset
{
    public int[] data = [];
}

public sealed class WrapperList : DataAsset
{
    public List<WrapperAsset?> resources = [];
}

public sealed class ResourcesTests
{
    /// <summary>Content files for one test; the host must exist first, since it resets the content root.</summary>
    private static TempFolder Content()
    {
        var folder = new TempFolder();
        folder.Write("content/System/Options.json", """{"level": 3}""");
        folder.Write("content/System/Chain.json", """{"level": 1, "next": "System/Options"}""");
        // The word "high" cannot become the int level, so this file parses as JSON but fails at
        // field $.level.
        folder.Write("content/System/Broken.json", """{"level": "high"}""");
        folder.Write("content/Loop/A.json", """{"next": "Loop/B"}""");
        folder.Write("content/Loop/B.json", """{"next": "Loop/A"}""");
        // The root is the content subfolder, and the tests expect file names in errors to start
        // with "content/", while resource paths leave that prefix out.
        Resources.ContentRoot = folder.PathOf("content");
        return folder;
    }

    [Fact]
    public void LoadsByPathNamesTheAssetAndCachesIt()
    {
        using var host = new HeadlessHost();
        using var content = Content();
        var options = Resources.Load<OptionsAsset>("System/Options");
        Assert.NotNull(options);
        Assert.Equal(3, options.level);
        Assert.Equal("Options", options.Name);
        Assert.Equal("System/Options", options.ResourcePath);
        Assert.Same(options, Resources.Load<OptionsAsset>("System/Options"));
        // Chain's reference goes through the same cache as a direct load, so next is the very
        // instance loaded above and not an equal copy.
        Assert.Same(options, Resources.Load<OptionsAsset>("System/Chain")!.next);
    }

    [Fact]
    public void AListOfWrapperAssetsLoadsEachWrapperAsItsTaggedType()
    {
        using var host = new HeadlessHost();
        using var content = Content();
        // First.json names this class in its $type tag, so it is registered before the load.
        // WrapperList needs no tag because the caller names it.
        DataTypes.Register<NumberWrapper>();
        content.Write("content/Entries/First.json", """{"$type": "NumberWrapper", "uuid": "u1", "path": "Assets/First.asset", "data": [1, 2]}""");
        content.Write("content/Entries/Untagged.json", """{"uuid": "u2", "path": null}""");
        content.Write("content/ManagedEntryCollection.json", """{"resources": ["Entries/First", null]}""");
        content.Write("content/BadCollection.json", """{"resources": ["Entries/Untagged"]}""");

        var list = Resources.LoadRequired<WrapperList>("ManagedEntryCollection");

        var first = Assert.IsType<NumberWrapper>(list.resources[0]);
        Assert.Equal(("u1", "Assets/First.asset"), (first.uuid, first.path));
        Assert.Equal([1, 2], first.data);
        Assert.Null(list.resources[1]);
        var e = Assert.Throws<DataFormatException>(() => Resources.LoadRequired<WrapperList>("BadCollection"));
        // The error names the entry's file, where the tag is absent, and not BadCollection.json,
        // which only refers to it.
        Assert.Equal("content/Entries/Untagged.json", e.File);
    }

    [Fact]
    public void AMissingResourceIsNullWhenOptionalAndAnErrorNamingThePathWhenRequired()
    {
        using var host = new HeadlessHost();
        using var content = Content();
        Assert.Null(Resources.Load<OptionsAsset>("System/Nothing"));
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.LoadRequired<OptionsAsset>("System/Nothing"));
        Assert.Equal("System/Nothing", e.Path);
        Assert.Contains("'System/Nothing'", e.Message, StringComparison.Ordinal);
        // Neither form of the missing load writes an error to the log; the caller learns of it
        // from the null or the exception.
        Assert.Equal(0, host.Log!.Count(LogLevel.Error));
    }

    [Fact]
    public void ADamagedFileIsLoggedForOptionalLoadsAndThrownForRequiredOnes()
    {
        using var host = new HeadlessHost();
        using var content = Content();
        Assert.Null(Resources.Load<OptionsAsset>("System/Broken"));
        Assert.True(host.Log!.Contains("content/System/Broken.json: field '$.level' = \"high\""));
        var e = Assert.Throws<DataFormatException>(() => Resources.LoadRequired<OptionsAsset>("System/Broken"));
        Assert.Equal("content/System/Broken.json", e.File);
    }

    [Fact]
    public void AReferenceCycleIsAnErrorNotAHang()
    {
        using var host = new HeadlessHost();
        using var content = Content();
        // Loading A follows next to B, and B's next asks for A, which is still being loaded. The
        // loop is therefore found in B, at $.next, although the caller asked for A.
        var e = Assert.Throws<DataFormatException>(() => Resources.LoadRequired<OptionsAsset>("Loop/A"));
        Assert.Equal("content/Loop/B.json", e.File);
        Assert.Equal("$.next", e.Field);
        Assert.Null(Resources.Load<OptionsAsset>("Loop/B"));
    }

    /// <summary>
    /// Refusal goes by the form of the path, not by where it ends up: "System/./Options" and
    /// "System//Options" would stay inside the folder, yet they are refused like "../outside",
    /// rooted paths, backslashes, drive letters, a trailing slash and NUL.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("System/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("System\\Options")]
    [InlineData("C:/Windows")]
    [InlineData("System//Options")]
    [InlineData("System/./Options")]
    [InlineData("System/Options/")]
    [InlineData("System/Opt\0ions")]
    public void PathsThatCouldLeaveTheContentFolderAreRefused(string path)
    {
        using var host = new HeadlessHost();
        using var content = Content();
        Assert.Throws<ArgumentException>(() => Resources.Load<OptionsAsset>(path));
        // The background form throws at the call itself, so a bad path never becomes a request
        // that has to be checked later.
        Assert.Throws<ArgumentException>(() => Resources.LoadAsync<OptionsAsset>(path));
    }

    private sealed class Loader : Behaviour
    {
        public OptionsAsset? Loaded;

        public IEnumerator Load(string path)
        {
            var request = Resources.LoadAsync<OptionsAsset>(path);
            yield return request;
            Loaded = request.GetAsset<OptionsAsset>();
        }
    }

    [Fact]
    public void BackgroundLoadsCompleteOnTheMainThreadAndResumeWaitingRoutines()
    {
        using var host = new HeadlessHost();
        using var content = Content();
        var loader = new GameObject("Loader").AddComponent<Loader>();
        loader.StartRoutine(loader.Load("System/Options"));
        var missing = Resources.LoadAsync<OptionsAsset>("System/Nothing");
        // The loop needs both parts: Step lets finished loads be delivered and the routine resume,
        // and the short sleep gives background work time to run. The ten-second limit turns a lost
        // load into a failed assertion instead of an endless test.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (loader.Loaded is null && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.NotNull(loader.Loaded);
        Assert.Same(loader.Loaded, Resources.Load<OptionsAsset>("System/Options"));
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
        // The asset is cached by now, so a new request is complete on return, without another
        // frame.
        Assert.True(Resources.LoadAsync<OptionsAsset>("System/Options").IsDone);
    }

    [Fact]
    public void FindAllListsLoadedAndCreatedAssetsOfAType()
    {
        using var host = new HeadlessHost();
        using var content = Content();
        var loaded = Resources.Load<OptionsAsset>("System/Options")!;
        var blank = DataAsset.CreateInstance<OptionsAsset>();
        Assert.Equal(0, blank.level);
        Assert.Null(blank.ResourcePath);
        var all = Resources.FindAll<OptionsAsset>();
        Assert.Contains(loaded, all);
        Assert.Contains(blank, all);
        Assert.Empty(Resources.FindAll<Note>());
    }

    /// <summary>
    /// Only the id leaves this method. Were it inlined, the caller's frame could still hold a
    /// reference to the asset, and the collector might then keep it alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LoadAndForget(string path) => Resources.Load<OptionsAsset>(path)!.InstanceId;

    [Fact]
    public void UnloadingUnusedAssetsReleasesOnlyWhatNothingReferences()
    {
        using var host = new HeadlessHost();
        using var content = Content();
        var kept = Resources.Load<OptionsAsset>("System/Options")!;
        var forgottenId = LoadAndForget("System/Chain");
        // The call only starts the operation; the unloading is finished by the next Step, which is
        // why IsDone is checked on both sides of it.
        var op = Resources.UnloadUnusedAssets();
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.IsDone);

        Assert.Same(kept, Resources.Load<OptionsAsset>("System/Options"));
        // A different id shows that Chain was dropped and read again as a new object. Its next
        // asset, Options, survived because kept still refers to it.
        Assert.NotEqual(forgottenId, Resources.Load<OptionsAsset>("System/Chain")!.InstanceId);
        // The runtime may treat a local as dead after its last use, so this call keeps the
        // reference counted up to the end of the test.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void CodeBuiltAssetsAreResourcesToo()
    {
        using var host = new HeadlessHost();
        // Counts builder runs: the three loads below share one cached result, so it must end at 1.
        // No content folder is needed, as the builder supplies the asset.
        var builds = 0;
        Resources.RegisterBuilder("Generated/Options", () =>
        {
            builds++;
            var o = DataAsset.CreateInstance<OptionsAsset>();
            o.level = 9;
            return o;
        });
        Assert.Equal(9, Resources.Load<OptionsAsset>("Generated/Options")!.level);
        Assert.Same(Resources.Load<OptionsAsset>("Generated/Options"), Resources.LoadRequired<OptionsAsset>("Generated/Options"));
        Assert.Equal(1, builds);
        Assert.Throws<ArgumentException>(() => Resources.RegisterBuilder("Generated/Options", () => DataAsset.CreateInstance<OptionsAsset>()));
    }
}
