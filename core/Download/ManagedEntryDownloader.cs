using System.Collections;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// Downloads entry packages from a configured HTTPS base address and puts their wrappers' entries into the
/// running entry store, where an entry with a stored id replaces the stored one. Every package must be
/// listed in the trusted <see cref="manifest"/> and match its size and SHA-256 digest; a package naming
/// any type that is not a registered entry wrapper is refused whole.
/// </summary>
public class ManagedEntryDownloader : Behaviour
{
    public const string BundleFolder = "android/Bundles/";
    public const string BundleExtension = ".assetbundle";
    public const string BundleName = "managedEntries";
    private const int FilesPerFrame = 25;

    private static readonly Lazy<HttpClient> s_sharedClient = new(static () => new HttpClient { Timeout = TimeSpan.FromSeconds(60) });

    // Packages already fetched and verified, by address (cache version 0); process-wide, in memory only.
    private static readonly Dictionary<string, byte[]> s_cache = new(StringComparer.Ordinal);

    [SerializeField]
    private string baseURL = "";

    /// <summary>Finished files of the current download, failed ones included.</summary>
    public float downloadProgress;

    /// <summary>Set from the start of a download until all of its transfers have been started.</summary>
    public bool downloadInProgress;

    /// <summary>The trusted sizes and digests of the packages; nothing is accepted without it.</summary>
    public EntryPackageManifest? manifest;

    [NonSerialized]
    private HttpClient? _client;

    static ManagedEntryDownloader() => World.AddResetHook(static () =>
    {
        lock (s_cache)
        {
            s_cache.Clear();
        }
    });

    public delegate void DownloadCompletedCallback(bool success);

    /// <summary>The base address; a deployment setting, empty by default.</summary>
    public string BaseURL
    {
        get => baseURL;
        set => baseURL = value ?? "";
    }

    /// <summary>The HTTP client used for transfers (a shared one unless set).</summary>
    public HttpClient Client
    {
        get => _client ?? s_sharedClient.Value;
        set => _client = value;
    }

    public string GetBundleURL() => baseURL + BundleFolder;

    /// <summary>Forgets every package fetched so far, so the next download goes to the network.</summary>
    public static void ClearCache()
    {
        lock (s_cache)
        {
            s_cache.Clear();
        }
    }

    /// <summary>Downloads the "managedEntries" package afresh: the cache is cleared first.</summary>
    public void DownloadBundle(DownloadCompletedCallback? completedCallback)
    {
        ClearCache();
        StartRoutine(Download(GetBundleURL(), [BundleName], completedCallback));
    }

    private sealed class Batch
    {
        public int finished;
        public bool failed;
    }

    internal IEnumerator Download(string baseURL, string[] filenames, DownloadCompletedCallback? completedCallback)
    {
        while (downloadInProgress)
        {
            Debug.LogError("Already doing a managed entry download");
            yield return new WaitForSeconds(1f);
        }
        if (!IsHttps(baseURL))
        {
            Debug.LogError("ManagedEntryDownloader: the base address must be an absolute https:// address, not '" + baseURL + "'; nothing was downloaded.", this);
            completedCallback?.Invoke(false);
            yield break;
        }
        downloadProgress = 0f;
        downloadInProgress = true;
        var batch = new Batch();
        try
        {
            for (var i = 0; i < filenames.Length; i++)
            {
                StartRoutine(DownloadFile(baseURL + filenames[i] + BundleExtension, filenames[i], batch));
                if (i % FilesPerFrame == 0)
                {
                    yield return null;
                }
            }
        }
        finally
        {
            downloadInProgress = false;
        }
        // Completion is reported once, after every transfer has finished, and only as a success when none failed.
        while (batch.finished < filenames.Length)
        {
            yield return null;
        }
        completedCallback?.Invoke(!batch.failed);
    }

    internal static bool IsHttps(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    private IEnumerator DownloadFile(string file, string fileName, Batch batch)
    {
        var ok = false;
        try
        {
            if (manifest is null || !manifest.TryGet(fileName, out var expected))
            {
                Debug.LogError("Error downloading managed entry:" + "'" + fileName + "' is not listed in the trusted package manifest; refused.");
                yield break;
            }
            byte[]? bytes;
            lock (s_cache)
            {
                s_cache.TryGetValue(file, out bytes);
                // Cached bytes were checked against the manifest of their day; the manifest in force decides.
                if (bytes is not null && !Matches(bytes, expected))
                {
                    s_cache.Remove(file);
                    bytes = null;
                }
            }
            if (bytes is null)
            {
                var task = Fetch(Client, file, expected.size);
                while (!task.IsCompleted)
                {
                    yield return null;
                }
                if (!task.IsCompletedSuccessfully)
                {
                    var e = task.Exception?.GetBaseException();
                    Debug.LogError("Error downloading managed entry:" + (e?.Message ?? "the transfer was cancelled") + " (" + file + ")");
                    yield break;
                }
                bytes = task.Result;
                if (!Matches(bytes, expected))
                {
                    Debug.LogError("Error downloading managed entry:" + "'" + fileName + "' does not match the size and SHA-256 digest of the trusted manifest; refused.");
                    yield break;
                }
            }
            List<EntryAssetWrapper> wrappers;
            try
            {
                wrappers = EntryPackage.Read(bytes, file);
            }
            catch (InvalidDataException e)
            {
                Debug.LogError("Error downloading managed entry:" + e.Message);
                yield break;
            }
            lock (s_cache)
            {
                s_cache[file] = bytes;
            }
            var processor = Processor();
            foreach (var wrapper in wrappers)
            {
                wrapper.StoreInEntryManager(processor);
            }
            ok = true;
        }
        finally
        {
            if (!ok)
            {
                batch.failed = true;
            }
            batch.finished++;
            downloadProgress += 1f;
        }
    }

    private static bool Matches(byte[] bytes, EntryPackageManifest.Package expected) =>
        bytes.LongLength == expected.size && string.Equals(EntryPackage.Digest(bytes), expected.sha256, StringComparison.OrdinalIgnoreCase);

    private static EntryManagerProcessor Processor()
    {
        var service = EntryManager.instance;
        return service as EntryManagerProcessor
            ?? (service as EntryManager)?.Processor
            ?? throw new InvalidOperationException("The entry store has no processor to take downloaded entries.");
    }

    // Reads at most the expected size plus one byte, so an oversized answer is refused without being held whole.
    private static async Task<byte[]> Fetch(HttpClient client, string address, long expectedSize)
    {
        using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength is { } announced && announced > expectedSize)
        {
            throw new InvalidDataException("the package is " + announced + " bytes, larger than the " + expectedSize + " the manifest allows");
        }
        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var into = new MemoryStream();
        var buffer = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            into.Write(buffer, 0, read);
            if (into.Length > expectedSize)
            {
                throw new InvalidDataException("the package is larger than the " + expectedSize + " bytes the manifest allows");
            }
        }
        return into.ToArray();
    }
}
