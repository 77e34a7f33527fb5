/*
 * Keeps loaded assets in memory by path and builds the missing ones from a code builder, a
 * generated clip or a content file. Each load entry point tries the cache first, then validates
 * the path and goes on to LoadUncached; LoadAsync differs in reading the file on a worker thread
 * and finishing in FinishAsync. Whatever gets built passes through Remember, which caches it and
 * records its path. The static tables have no locks, so calls belong on the main thread; only raw
 * file reading leaves it. A generation number, raised by Reset, lets callbacks posted earlier
 * notice that their state is gone.
 */
using System.Runtime.CompilerServices;

namespace Velta.Engine;

/// <summary>
/// Assets by path under the content root ("System/ServiceOptions" is content/System/ServiceOptions.json),
/// assets built by registered code builders (templates), and the clips generated from the sound recipes
/// ("sounds/door_open" is the clip "door_open"). A loaded asset is cached until
/// <see cref="UnloadUnusedAssets"/> finds that nothing else references it. Paths are relative, use "/",
/// and may not leave the content root.
/// </summary>
public static class Resources
{
    /// <summary>
    /// Maps a path to a list because one path can hold assets of different types, such as a clip
    /// and a data asset. These references are strong, so an entry stays alive until ReleaseUnused
    /// or Reset drops it.
    /// </summary>
    private static readonly Dictionary<string, List<EngineObject>> s_cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<EngineObject>> s_builders = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by type as well as path, so asking for the same path as two types gives two requests,
    /// while repeats of one pair share a request.
    /// </summary>
    private static readonly Dictionary<(string, Type), ResourceRequest> s_pending = [];
    /// <summary>
    /// Weak, so being findable through FindAll doesn't keep a run-time asset alive.
    /// </summary>
    private static readonly List<WeakReference<EngineObject>> s_created = [];
    /// <summary>
    /// Paths being built at this moment. Meeting one again during its own build means a reference
    /// cycle, which would otherwise recurse without end.
    /// </summary>
    private static readonly HashSet<string> s_loading = new(StringComparer.Ordinal);
    /// <summary>
    /// The order is the priority, and Reset relies on the data asset loader staying at index 0.
    /// </summary>
    private static readonly List<IResourceLoader> s_loaders = [new DataAssetLoader()];
    /// <summary>
    /// Holds its keys weakly, so remembering where an asset came from never stops it from being
    /// collected.
    /// </summary>
    private static ConditionalWeakTable<EngineObject, string> s_paths = [];
    private static string? s_contentRoot;
    private static int s_generation;

    /// <summary>The content folder. Defaults to "content" next to the executable, else the repository's content/.</summary>
    public static string ContentRoot
    {
        get => s_contentRoot ??= DefaultContentRoot();
        // Stored as a full path because DisplayPath compares it with full paths. Setting it leaves
        // the cache alone: paths already loaded still answer with their cached assets.
        set => s_contentRoot = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>
    /// A file's name for error lines: "content/" and its path under the content root (two files may share a
    /// file name), or the path as given when it lies elsewhere.
    /// </summary>
    public static string DisplayPath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return path;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
        var root = ContentRoot.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        // The character after the root must be a separator, or a sibling would match on its
        // prefix: with root "/app/content", the file "/app/contents/a.json" has "s" there and is
        // returned as given, while "/app/content/System/X.json" becomes "content/System/X.json".
        if (full.Length > root.Length + 1 && full.StartsWith(root, StringComparison.Ordinal) &&
            (full[root.Length] == Path.DirectorySeparatorChar || full[root.Length] == Path.AltDirectorySeparatorChar))
        {
            return "content/" + full[(root.Length + 1)..].Replace('\\', '/');
        }
        return path;
    }

    private static string DefaultContentRoot()
    {
        var baseDir = AppContext.BaseDirectory;
        var local = Path.Combine(baseDir, "content");
        if (Directory.Exists(local))
        {
            return local;
        }
        // Climbs from the executable's folder to the first ancestor holding both the solution file
        // and a content folder, which covers running from a build output directory inside the
        // repository.
        for (var dir = new DirectoryInfo(baseDir); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Velta.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        // Returned even though the folder doesn't exist: file lookups then find nothing, and error
        // messages still name a sensible location.
        return local;
    }

    public static void AddLoader(IResourceLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        s_loaders.Add(loader);
    }

    /// <summary>Registers an asset built by code at a path; it is built at its first load.</summary>
    public static void RegisterBuilder(string path, Func<EngineObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        CheckPath(path);
        if (!s_builders.TryAdd(path, build))
        {
            throw new ArgumentException("An asset builder is already registered at '" + path + "'.", nameof(path));
        }
    }

    // ---- loading -----------------------------------------------------------------------------

    /// <summary>The asset at the path, or null when there is none of that type. A damaged file is logged and gives null.</summary>
    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    public static EngineObject? Load(string path, Type type)
    {
        // A hit skips CheckPath, since a path enters the cache only after passing it. A null path
        // misses here and is rejected by the check below.
        var cached = FromCache(path, type);
        if (cached is not null)
        {
            return cached;
        }
        // Outside the try on purpose of the contract: a malformed path throws ArgumentException to
        // the caller, whereas a damaged or unreadable file is logged and gives null.
        CheckPath(path);
        try
        {
            return LoadUncached(path, type);
        }
        catch (DataFormatException e)
        {
            EngineLog.Error("Resource '" + path + "' could not be loaded: " + e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineLog.Exception(e, null, "Loading resource '" + path + "'");
            return null;
        }
    }

    /// <summary>The asset at the path; a missing one is a <see cref="ResourceNotFoundException"/> naming the path.</summary>
    public static T LoadRequired<T>(string path) where T : EngineObject => (T)LoadRequired(path, typeof(T));

    public static EngineObject LoadRequired(string path, Type type)
    {
        var asset = FromCache(path, type);
        if (asset is not null)
        {
            return asset;
        }
        CheckPath(path);
        asset = LoadUncached(path, type);
        if (asset is not null)
        {
            return asset;
        }
        // A builder's result is cached even when its type doesn't fit, so asking again for any
        // type tells a wrong type from a missing asset and lets the message name what was built.
        var other = FromCache(path, typeof(EngineObject));
        throw new ResourceNotFoundException(path, type,
            other is null ? "was not found under " + ContentRoot : "is a " + other.GetType().Name + ", not a " + type.Name);
    }

    /// <summary>For references inside data: bad paths and reference cycles are argument errors, damaged files propagate.</summary>
    internal static EngineObject? LoadForData(string path, Type type)
    {
        var cached = FromCache(path, type);
        if (cached is not null)
        {
            return cached;
        }
        CheckPath(path);
        // Tested before LoadUncached so that a cycle inside data surfaces as an ArgumentException
        // rather than the InvalidOperationException thrown there. Example: while "A" is being read
        // it refers to "B", and "B" refers to "A", which is still in the set.
        if (s_loading.Contains(path))
        {
            throw new ArgumentException("the asset refers back to itself through '" + path + "'");
        }
        return LoadUncached(path, type);
    }

    /// <summary>Loads in the background: the file is read off the main thread, the asset built on it.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var cached = FromCache(path, type);
        if (cached is not null)
        {
            var done = new ResourceRequest(path, type);
            done.Complete(cached);
            return done;
        }
        CheckPath(path);
        if (s_pending.TryGetValue((path, type), out var pending))
        {
            return pending;
        }
        var request = new ResourceRequest(path, type);
        s_pending[(path, type)] = request;
        // Captured now and compared in FinishAsync, so a Reset in between is noticed.
        var generation = s_generation;
        // A registered builder takes precedence over a file, so no file is looked up for it. The
        // lookup runs here on the main thread because it reads the loader list and content root.
        var file = s_builders.ContainsKey(path) ? null : FindFile(path, type, out _);
        if (file is null)
        {
            // Nothing to read, but builders and generated clips must still run on the main thread.
            // Null bytes tell FinishAsync to take the LoadUncached route.
            World.PostToMainThread(() => FinishAsync(request, generation, null, null));
            return request;
        }
        Task.Run(() =>
        {
            byte[]? bytes = null;
            Exception? error = null;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Carried over to the main thread, where FinishAsync logs it and completes the
                // request with no asset.
                error = e;
            }
            World.PostToMainThread(() => FinishAsync(request, generation, bytes, error));
        });
        return request;
    }

    private static void FinishAsync(ResourceRequest request, int generation, byte[]? bytes, Exception? readError)
    {
        // After a Reset the pending table belongs to a new generation and may hold a new request
        // under the same key, so a stale callback must not touch it or the cache.
        if (generation != s_generation)
        {
            return;
        }
        s_pending.Remove((request.Path, request.Type));
        EngineObject? asset = null;
        try
        {
            // A synchronous load may have cached the asset while the file was being read. Using it
            // avoids a second copy and makes a read error irrelevant.
            asset = FromCache(request.Path, request.Type);
            if (asset is null && readError is not null)
            {
                // Thrown only to reach the handler below, so read and build failures are logged
                // the same way.
                throw readError;
            }
            asset ??= bytes is null ? LoadUncached(request.Path, request.Type) : BuildFromFile(request.Path, request.Type, bytes);
        }
        catch (Exception e) when (e is DataFormatException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error("Resource '" + request.Path + "' could not be loaded: " + e.Message);
        }
        // Reached after a handled failure too, with a null asset, so a routine waiting on the
        // request goes on.
        request.Complete(asset);
    }

    private static EngineObject? FromCache(string path, Type type)
    {
        if (path is null || !s_cache.TryGetValue(path, out var list))
        {
            return null;
        }
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            // Destroyed assets stay in the list until the next release, so they're skipped here
            // and a load builds a fresh one.
            if (!o.IsDestroyed && type.IsInstanceOfType(o))
            {
                return o;
            }
        }
        return null;
    }

    private static EngineObject? LoadUncached(string path, Type type)
    {
        // Builders come first, then generated clips, then files, so a builder hides a file at the
        // same path.
        if (s_builders.TryGetValue(path, out var build))
        {
            if (!s_loading.Add(path))
            {
                throw new InvalidOperationException("The builder of '" + path + "' loads itself.");
            }
            EngineObject built;
            try
            {
                built = build();
            }
            finally
            {
                // Cleared even when the builder throws, or the path would be reported as loading
                // itself at the next attempt.
                s_loading.Remove(path);
            }
            Remember(path, built);
            return type.IsInstanceOfType(built) ? built : null;
        }
        // Only a request for exactly this type reaches the generated clips, and it ends here: an
        // unknown clip gives null without a file search.
        if (type == typeof(AudioClip))
        {
            var clip = GeneratedClips.Find(path);
            if (clip is not null)
            {
                Remember(path, clip);
            }
            return clip;
        }
        var file = FindFile(path, type, out _);
        return file is null ? null : BuildFromFile(path, type, File.ReadAllBytes(file));
    }

    private static EngineObject? BuildFromFile(string path, Type type, byte[] bytes)
    {
        // Looked up again to learn which loader fits. This also covers a file that disappeared
        // after a background read, which gives null.
        var file = FindFile(path, type, out var loader);
        if (file is null || loader is null)
        {
            return null;
        }
        if (!s_loading.Add(path))
        {
            throw new InvalidOperationException("The asset '" + path + "' refers back to itself.");
        }
        EngineObject asset;
        try
        {
            asset = loader.Load(path, DisplayName(file), bytes, type);
        }
        finally
        {
            s_loading.Remove(path);
        }
        // A name set by the file's own data wins; otherwise "System/ServiceOptions" is named
        // "ServiceOptions".
        if (string.IsNullOrEmpty(asset.Name))
        {
            asset.Name = LastSegment(path);
        }
        Remember(path, asset);
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    private static void Remember(string path, EngineObject asset)
    {
        if (!s_cache.TryGetValue(path, out var list))
        {
            s_cache[path] = list = new List<EngineObject>(1);
        }
        list.Add(asset);
        // An asset remembered under two paths reports the later one from PathOf.
        s_paths.AddOrUpdate(asset, path);
        if (asset is DataAsset && string.IsNullOrEmpty(asset.Name))
        {
            asset.Name = LastSegment(path);
        }
    }

    private static string? FindFile(string path, Type type, out IResourceLoader? loader)
    {
        var root = ContentRoot;
        foreach (var l in s_loaders)
        {
            if (!l.CanLoad(type))
            {
                continue;
            }
            foreach (var ext in l.Extensions)
            {
                // Relies on CheckPath having run: Path.Combine drops the root when its second part
                // is absolute, and ".." would climb out of it.
                var file = Path.Combine(root, path + ext);
                if (File.Exists(file))
                {
                    loader = l;
                    return file;
                }
            }
        }
        loader = null;
        return null;
    }

    /// <summary>The file as named in messages: relative to the content root's parent, "content/System/X.json".</summary>
    private static string DisplayName(string file)
    {
        var root = ContentRoot;
        // The trailing separator goes first because GetDirectoryName("/app/content/") gives
        // "/app/content", not its parent. The parent is null when the root is a drive or
        // filesystem root.
        var parent = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        return parent is null ? file : Path.GetRelativePath(parent, file).Replace('\\', '/');
    }

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>Rejects paths that are empty, absolute, use "\", have empty, "." or ".." parts or control characters.</summary>
    internal static void CheckPath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw new ArgumentException("A resource path is needed.", nameof(path));
        }
        // The colon test rejects drive prefixes such as "C:".
        var bad = path[0] == '/' || path[^1] == '/' || path.Contains('\\', StringComparison.Ordinal) || path.Contains(':', StringComparison.Ordinal);
        foreach (var c in path)
        {
            bad |= char.IsControl(c);
        }
        if (!bad)
        {
            foreach (var segment in path.Split('/'))
            {
                // Catches "a//b" through its empty middle part and "a/../b" through "..", while a
                // name that merely contains dots, like "a..b", passes.
                bad |= segment.Length == 0 || segment == "." || segment == "..";
            }
        }
        if (bad)
        {
            throw new ArgumentException("Resource path '" + path + "' is not a plain relative path under the content folder (use \"/\", no \"..\").", nameof(path));
        }
    }

    // ---- finding and unloading ---------------------------------------------------------------

    /// <summary>The path an asset was loaded from, or null.</summary>
    public static string? PathOf(EngineObject asset) =>
        asset is not null && s_paths.TryGetValue(asset, out var p) ? p : null;

    /// <summary>Every live loaded or run-time created asset of a type, in load order.</summary>
    public static List<T> FindAll<T>() where T : EngineObject
    {
        var results = new List<T>();
        foreach (var list in s_cache.Values)
        {
            foreach (var o in list)
            {
                if (o is T t && !o.IsDestroyed)
                {
                    results.Add(t);
                }
            }
        }
        foreach (var w in s_created)
        {
            // The Contains test prevents duplicates: a data asset that a builder makes with
            // CreateInstance is both noted as created and cached.
            if (w.TryGetTarget(out var o) && o is T t && !o.IsDestroyed && !results.Contains(t))
            {
                results.Add(t);
            }
        }
        return results;
    }

    internal static void NoteCreated(EngineObject asset) => s_created.Add(new WeakReference<EngineObject>(asset));

    /// <summary>
    /// Releases every cached asset that nothing else references, and every destroyed one; a later load reads
    /// the file again. Runs at the start of the next frame.
    /// </summary>
    public static ResourceUnloadOperation UnloadUnusedAssets()
    {
        var op = new ResourceUnloadOperation();
        var generation = s_generation;
        World.PostToMainThread(() =>
        {
            // After a Reset the release is skipped and Released stays 0, but the operation still
            // finishes so that waiting routines continue.
            if (generation == s_generation)
            {
                op.Released = ReleaseUnused();
            }
            op.IsDone = true;
        });
        return op;
    }

    /// <summary>
    /// The steps depend on their order: the cache lets go of its assets, the collector runs, and
    /// whatever survived is put back. An asset used only by another unused asset goes with it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int ReleaseUnused()
    {
        var weak = HoldWeakly();
        // The first collection clears weak references to unreachable assets and queues finalizers;
        // once those have run, the next one can reclaim the objects they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // A loading moment: compact everything, large objects too, and give the free space back.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var released = 0;
        foreach (var (path, refs) in weak)
        {
            var list = new List<EngineObject>(refs.Count);
            foreach (var r in refs)
            {
                // Example: of three assets at one path, one collected, one destroyed and one still
                // in use, the list keeps one and the count rises by two. A path left with none
                // gets no cache entry.
                if (r.TryGetTarget(out var o) && !o.IsDestroyed)
                {
                    list.Add(o);
                }
                else
                {
                    released++;
                }
            }
            if (list.Count > 0)
            {
                s_cache[path] = list;
            }
        }
        s_created.RemoveAll(static w => !w.TryGetTarget(out var o) || o.IsDestroyed);
        return released;
    }

    /// <summary>Moves the cache to weak references so that only outside references keep assets alive.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string, List<WeakReference<EngineObject>>)> HoldWeakly()
    {
        // Kept out of line so that the strong references in these locals end with this method's
        // frame and can't keep assets alive during the caller's collection.
        var weak = new List<(string, List<WeakReference<EngineObject>>)>(s_cache.Count);
        foreach (var (path, list) in s_cache)
        {
            var refs = new List<WeakReference<EngineObject>>(list.Count);
            foreach (var o in list)
            {
                refs.Add(new WeakReference<EngineObject>(o));
            }
            weak.Add((path, refs));
        }
        s_cache.Clear();
        return weak;
    }

    internal static void Reset()
    {
        // Makes callbacks already posted by LoadAsync and UnloadUnusedAssets leave the new state
        // alone.
        s_generation++;
        s_cache.Clear();
        s_builders.Clear();
        s_pending.Clear();
        s_created.Clear();
        s_loading.Clear();
        // Drops added loaders but keeps the data asset loader at index 0.
        s_loaders.RemoveRange(1, s_loaders.Count - 1);
        s_paths = [];
        // The default root is worked out again at the next read.
        s_contentRoot = null;
    }
}
