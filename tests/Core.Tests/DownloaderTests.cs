/*
 * Tests ManagedEntryDownloader from request to stored entry without a real network. Setup stores
 * an entry with the text "Old", and Publish puts a package on the in-memory TableHandler and its
 * size and digest in the manifest. A test then starts DownloadBundle or Download and steps frames
 * through Finish until the callback has run. The outcome is read from the completions, the
 * recorded requests, the logged errors and the greeting, which changes only if a package was
 * accepted and stored.
 */
using System.Net;
using System.Text;
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Core.Tests;

/// <summary>Answers requests from a table of addresses, in memory; records what was asked.</summary>
internal sealed class TableHandler : HttpMessageHandler
{
    public readonly Dictionary<string, (HttpStatusCode Status, byte[] Body)> Answers = [];
    public readonly List<string> Requests = [];

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var url = request.RequestUri!.ToString();
        // Guards the list because HttpClient may run transfers at the same time, off the main
        // thread. Answers has no lock, so tests fill it before starting a download.
        lock (Requests)
        {
            Requests.Add(url);
        }
        // An address missing from the table answers 404 with an empty body, which is how the
        // "missing" case gets its error.
        var (status, body) = Answers.TryGetValue(url, out var a) ? a : (HttpStatusCode.NotFound, []);
        return Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(body) });
    }
}

public sealed class DownloaderTests
{
    private const string Base = "https://cdn.example.org/velta/";
    /// <summary>
    /// The full address expected from DownloadBundle when BaseURL is Base; the tests compare
    /// recorded requests with it.
    /// </summary>
    private const string BundleUrl = Base + "android/Bundles/managedEntries.assetbundle";

    /// <summary>
    /// Builds a package with one entry under id 700001, the id that Setup stores, so a successful
    /// download replaces that entry. The text goes into the JSON unescaped and must hold no quotes
    /// or backslashes. Another type name makes a package whose digest is right but whose wrapper is
    /// not acceptable.
    /// </summary>
    private static byte[] Package(string english, string type = "_LocalizedStringEntry_CollectionWrapper") => Encoding.UTF8.GetBytes(
        "{\"wrappers\": [{\"$type\": \"" + type + "\", \"uuid\": \"u\", \"path\": \"p\", \"data\": [" +
        "{\"internalName\": \"txt_greeting\", \"id\": 700001, \"English\": \"" + english + "\"}]}]}");

    private sealed class Setup : IDisposable
    {
        public readonly CoreFixture F = new();
        public readonly TableHandler Handler = new();
        public readonly ManagedEntryDownloader Downloader;
        public readonly EntryPackageManifest Manifest = DataAsset.CreateInstance<EntryPackageManifest>();
        public readonly List<bool> Completions = [];

        public Setup()
        {
            // An empty resource list is written before EntryManager.instance is first used here,
            // so the entry added next is the known starting point.
            F.Write("ManagedEntryCollection", """{"resources": []}""");
            EntryManager.instance.Add(new LocalizedStringEntry { id = 700001, internalName = "txt_greeting", English = "Old" });
            Downloader = new GameObject("Downloader").AddComponent<ManagedEntryDownloader>();
            Downloader.BaseURL = Base;
            // Routes requests into the table instead of the network.
            Downloader.Client = new HttpClient(Handler);
            Downloader.manifest = Manifest;
        }

        /// <summary>Publishes a package at the address and lists it in the trusted manifest.</summary>
        public void Publish(string name, byte[] body, byte[]? trusted = null)
        {
            // A second call with the same name overwrites the answer but adds another manifest
            // row, so a test that publishes a new version clears the packages first. Passing
            // different trusted bytes makes the manifest disagree with what the server sends.
            Handler.Answers[Base + "android/Bundles/" + name + ".assetbundle"] = (HttpStatusCode.OK, body);
            trusted ??= body;
            Manifest.packages.Add(new EntryPackageManifest.Package { name = name, size = trusted.Length, sha256 = EntryPackage.Digest(trusted) });
        }

        public void Done(bool success) => Completions.Add(success);

        /// <summary>
        /// True as soon as one completion is recorded. A test that downloads twice must clear
        /// Completions in between, or the second wait ends at once.
        /// </summary>
        public bool Finish() => F.StepUntil(() => Completions.Count > 0);

        /// <summary>
        /// Looked up anew on each read, so it shows the entry stored at that moment.
        /// </summary>
        public string Greeting => EntryManager.instance.Get<LocalizedStringEntry>(new ManagedEntryRef(700001, null)).English!;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void ABundleIsFetchedFromTheBaseAddressAndItsEntriesReplaceStoredOnes()
    {
        using var s = new Setup();
        s.Publish("managedEntries", Package("New"));

        s.Downloader.DownloadBundle(s.Done);

        Assert.True(s.Finish());
        // Runs five more frames after the completion, so that a callback made twice would show up
        // in the list.
        for (var i = 0; i < 5; i++)
        {
            s.F.Host.Step();
        }
        Assert.Equal([true], s.Completions);
        Assert.Equal([BundleUrl], s.Handler.Requests);
        Assert.Equal(1f, s.Downloader.downloadProgress);
        Assert.False(s.Downloader.downloadInProgress);
        Assert.Equal("New", s.Greeting);
    }

    [Fact]
    public void ProgressCountsEveryFileAndOneFailureMakesTheSingleCompletionAFailure()
    {
        using var s = new Setup();
        s.Publish("a", Package("A"));
        s.Publish("c", Package("C"));
        // The file is listed in the manifest so that its failure comes from the server's 500 and
        // not from a missing row.
        s.Manifest.packages.Add(new EntryPackageManifest.Package { name = "b", size = 1, sha256 = "00" });
        s.Handler.Answers[Base + "b.assetbundle"] = (HttpStatusCode.InternalServerError, []);
        // Publish files its answers under android/Bundles/, while Download asks directly below the
        // address it is given, here Base. The answers are therefore copied to the shorter
        // addresses.
        s.Handler.Answers[Base + "a.assetbundle"] = s.Handler.Answers[Base + "android/Bundles/a.assetbundle"];
        s.Handler.Answers[Base + "c.assetbundle"] = s.Handler.Answers[Base + "android/Bundles/c.assetbundle"];

        s.Downloader.StartRoutine(s.Downloader.Download(Base, ["a", "b", "c"], s.Done));

        Assert.True(s.Finish());
        for (var i = 0; i < 5; i++)
        {
            s.F.Host.Step();
        }
        Assert.Equal([false], s.Completions);
        // Progress counts finished files and is not a fraction: two successes and one failure give
        // 3.
        Assert.Equal(3f, s.Downloader.downloadProgress);
        Assert.Contains(s.F.Errors(), e => e.StartsWith("Error downloading managed entry:", StringComparison.Ordinal) && e.Contains("500", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs a case name, which the test's switch turns into a server and manifest state,
    /// with a fragment expected in the logged error.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "tampered", "does not match the size and SHA-256 digest" },
        { "unknown type", "is not a known entry wrapper type" },
        { "not a wrapper", "is not a known entry wrapper type" },
        { "unlisted", "is not listed in the trusted package manifest" },
        { "missing", "404" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedPackageStoresNothingAndReportsFailure(string kind, string message)
    {
        using var s = new Setup();
        switch (kind)
        {
            case "tampered":
                // "Evil" and "Good" have the same length, so both packages have the same size and
                // only the digest can tell them apart.
                s.Publish("managedEntries", Package("Evil"), trusted: Package("Good"));
                break;
            case "unknown type":
                s.Publish("managedEntries", Package("New", "_NoSuchEntry_CollectionWrapper"));
                break;
            case "not a wrapper":
                s.Publish("managedEntries", Package("New", "ResourceList"));
                break;
            case "unlisted":
                // Sets the answer directly instead of through Publish, so the server has the
                // package but the manifest has no row for it.
                s.Handler.Answers[BundleUrl] = (HttpStatusCode.OK, Package("New"));
                break;
            case "missing":
                // The reverse of the unlisted case: a manifest row with no answer behind it, so
                // the handler returns 404.
                s.Manifest.packages.Add(new EntryPackageManifest.Package { name = "managedEntries", size = 10, sha256 = "00" });
                break;
        }

        s.Downloader.DownloadBundle(s.Done);

        Assert.True(s.Finish());
        Assert.Equal([false], s.Completions);
        Assert.Equal("Old", s.Greeting);
        Assert.Contains(s.F.Errors(), e => e.StartsWith("Error downloading managed entry:", StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://cdn.example.org/velta/")]
    [InlineData("")]
    [InlineData("cdn.example.org/")]
    [InlineData("ftp://cdn.example.org/")]
    public void ABaseAddressThatIsNotHttpsIsRefusedWithoutARequest(string address)
    {
        using var s = new Setup();
        // The package is valid and listed, so only the address can be the cause of the refusal.
        // The empty request list shows that the check comes before any transfer.
        s.Publish("managedEntries", Package("New"));
        s.Downloader.BaseURL = address;

        s.Downloader.DownloadBundle(s.Done);

        Assert.True(s.Finish());
        Assert.Equal([false], s.Completions);
        Assert.Empty(s.Handler.Requests);
        Assert.Equal("Old", s.Greeting);
    }

    /// <summary>
    /// DownloadBundle must make a new request for the same bundle each time, unlike Download, which
    /// the next test shows serving a cached package.
    /// </summary>
    [Fact]
    public void EveryBundleDownloadGoesToTheNetworkAgain()
    {
        using var s = new Setup();
        s.Publish("managedEntries", Package("New"));
        s.Downloader.DownloadBundle(s.Done);
        Assert.True(s.Finish());
        s.Completions.Clear();

        s.Downloader.DownloadBundle(s.Done);

        Assert.True(s.Finish());
        Assert.Equal([BundleUrl, BundleUrl], s.Handler.Requests);
        Assert.Equal([true], s.Completions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACachedPackageIsServedOnlyWhileTheManifestInForceStillTrustsIt(bool manifestMovesOn)
    {
        using var s = new Setup();
        s.Publish("managedEntries", Package("One"));
        s.Downloader.StartRoutine(s.Downloader.Download(Base + "android/Bundles/", ["managedEntries"], s.Done));
        Assert.True(s.Finish());
        s.Completions.Clear();
        if (manifestMovesOn)
        {
            // The manifest now trusts only the second version, which the server has.
            s.Manifest.packages.Clear();
            s.Publish("managedEntries", Package("Two"));
        }

        s.Downloader.StartRoutine(s.Downloader.Download(Base + "android/Bundles/", ["managedEntries"], s.Done));

        Assert.True(s.Finish());
        Assert.Equal([true], s.Completions);
        // With the manifest unchanged, the second download adds no request. Once the manifest
        // trusts "Two" instead, the cached "One" no longer matches, so a second request fetches
        // the new version.
        Assert.Equal(manifestMovesOn ? 2 : 1, s.Handler.Requests.Count);
        Assert.Equal(manifestMovesOn ? "Two" : "One", s.Greeting);
    }

    [Fact]
    public void ACachedPackageTheManifestNoLongerTrustsIsRefusedWhenTheServerStillHasIt()
    {
        using var s = new Setup();
        s.Publish("managedEntries", Package("One"));
        s.Downloader.StartRoutine(s.Downloader.Download(Base + "android/Bundles/", ["managedEntries"], s.Done));
        Assert.True(s.Finish());
        s.Completions.Clear();
        s.Manifest.packages.Clear();
        // Only the manifest moves on; the server still answers with "One". Both texts have three
        // letters, so the sizes agree and the digest decides. The cached copy is passed over, a
        // second request is made, and its bytes are refused too.
        s.Manifest.packages.Add(new EntryPackageManifest.Package { name = "managedEntries", size = Package("Two").Length, sha256 = EntryPackage.Digest(Package("Two")) });

        s.Downloader.StartRoutine(s.Downloader.Download(Base + "android/Bundles/", ["managedEntries"], s.Done));

        Assert.True(s.Finish());
        Assert.Equal([false], s.Completions);
        Assert.Equal(2, s.Handler.Requests.Count);
        Assert.Contains(s.F.Errors(), e => e.Contains("does not match the size and SHA-256 digest", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondDownloadWaitsWhileTheFirstStartsItsTransfers()
    {
        using var s = new Setup();
        // With thirty files the first download is still in progress when StartRoutine returns,
        // which the assertion after it confirms; the second call needs that state.
        var names = new string[30];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = "f" + i;
            s.Publish(names[i], Package("F" + i));
            s.Handler.Answers[Base + names[i] + ".assetbundle"] = s.Handler.Answers[Base + "android/Bundles/" + names[i] + ".assetbundle"];
        }
        s.Downloader.StartRoutine(s.Downloader.Download(Base, names, s.Done));
        Assert.True(s.Downloader.downloadInProgress);

        s.Downloader.StartRoutine(s.Downloader.Download(Base, ["f0"], s.Done));

        // Checked before any frame is stepped, so the second routine must log this as soon as it
        // starts. It is held back rather than dropped: both completions arrive later as successes.
        Assert.Contains("Already doing a managed entry download", s.F.Errors());
        Assert.True(s.F.StepUntil(() => s.Completions.Count == 2));
        Assert.Equal([true, true], s.Completions);
    }
}
