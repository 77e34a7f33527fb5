using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Velta.Engine;

/// <summary>
/// Settings in a JSON file, written at every change. A write never touches the file in place: the new
/// content goes to a temporary file in the same folder and is flushed to disk, the current file (when it
/// is good) is copied to the ".bak" file the same way, and the temporary file is renamed over the target.
/// On opening, a damaged file is kept aside under a new name, then the backup is tried, then defaults;
/// nothing is written until a value changes, and a damaged backup is kept aside rather than overwritten.
/// A value of the wrong type costs that key only. Two running copies of the game can share the folder:
/// every save first takes in what the other copy saved (keys this copy changed since its last save keep
/// its value; a key marked with <see cref="Settings.NeverLower"/> keeps the higher one), under a lock file.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    public const string DefaultFileName = "settings.json";

    /// <summary>Anything larger is not a settings file of ours.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private const int Format = 1;

    public FileSettingsStore(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName.IndexOfAny(['/', '\\']) >= 0 || fileName is "." or "..")
        {
            throw new ArgumentException("The settings file name must be a plain file name: '" + fileName + "'.", nameof(fileName));
        }
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        BackupPath = FilePath + ".bak";
        // A temporary file of its own, so two stores on one file (two running copies of the game) never
        // write into each other's half-written file.
        TempPath = FilePath + "." + Environment.ProcessId + "-" + Interlocked.Increment(ref s_instances) + ".tmp";
        LockPath = FilePath + ".lock";
        ClearStaleTemporaryFiles();
        Load();
    }

    private static int s_instances;

    /// <summary>A temporary file this old is left from a save that never finished, whoever made it.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromHours(1);

    /// <summary>How long a save waits for the other copy's save to finish before it writes anyway.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    /// <summary>Keys set since the last save: their value here wins over what another copy saved.</summary>
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);

    public string LockPath { get; }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    /// <summary>Where the values came from when the store opened: "file", "backup" or "defaults".</summary>
    public string LoadedFrom { get; private set; } = "defaults";

    /// <summary>Test seam: runs after the temporary file is on disk and before it is renamed over the target.</summary>
    internal Action? BeforeCommit { get; set; }

    private protected override void OnSet(string key) => _changed.Add(key);

    private protected override void OnChanged() => SaveLocked();

    public override bool Save()
    {
        lock (_lock)
        {
            return SaveLocked();
        }
    }

    // ---- loading -----------------------------------------------------------------------------

    /// <summary>Reads the file, else the backup, else keeps defaults; any fallback is reported in one log line.</summary>
    private void Load()
    {
        if (TryRead(FilePath, out var values, out var problem, out var keyProblems))
        {
            Adopt(values!, "file");
            ReportKeys(FilePath, keyProblems);
            return;
        }
        var report = problem is null ? null : "Settings file '" + FilePath + "' is damaged (" + problem + "); " + KeepAside(FilePath);
        if (TryRead(BackupPath, out values, out var backupProblem, out keyProblems))
        {
            Adopt(values!, "backup");
            ReportKeys(BackupPath, keyProblems);
            var restored = "settings were restored from the backup '" + BackupPath + "'.";
            if (report is null)
            {
                EngineLog.Warning("Settings file '" + FilePath + "' is missing; " + restored);
            }
            else
            {
                EngineLog.Error(report + "; " + restored);
            }
            return;
        }
        if (backupProblem is not null)
        {
            report = (report is null ? "Settings file '" + FilePath + "' is missing" : report) +
                "; the backup '" + BackupPath + "' is damaged too (" + backupProblem + "); " + KeepAside(BackupPath);
        }
        if (report is not null)
        {
            EngineLog.Error(report + "; defaults are used.");
        }
    }

    /// <summary>One line for the keys left out of a file that is good otherwise; they read as their defaults.</summary>
    private static void ReportKeys(string path, List<string>? keyProblems)
    {
        if (keyProblems is not null)
        {
            EngineLog.Warning("Settings file '" + path + "': " + string.Join("; ", keyProblems) + "; " +
                (keyProblems.Count == 1 ? "that key reads" : "those keys read") + " as its default, the other settings are kept.");
        }
    }

    /// <summary>
    /// Removes this store's temporary files that a save killed half-way left behind: those of a process that
    /// no longer runs, and any old enough that no save can still be writing them.
    /// </summary>
    private void ClearStaleTemporaryFiles()
    {
        string[] candidates;
        try
        {
            if (!Directory.Exists(Folder))
            {
                return;
            }
            candidates = Directory.GetFiles(Folder, Path.GetFileName(FilePath) + ".*.tmp*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var prefix = FilePath + ".";
        foreach (var path in candidates)
        {
            var rest = path[prefix.Length..];
            var dash = rest.IndexOf('-', StringComparison.Ordinal);
            var tmp = rest.IndexOf(".tmp", StringComparison.Ordinal);
            if (dash <= 0 || tmp <= dash || (rest.Length != tmp + 4 && rest[(tmp + 4)..] != ".bak") ||
                !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            {
                continue;
            }
            try
            {
                var old = Time.UtcNow - File.GetLastWriteTimeUtc(path) > StaleAfter;
                if (pid != Environment.ProcessId && (old || !IsRunning(pid)))
                {
                    File.Delete(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    private void Adopt(Dictionary<string, SettingValue> values, string from)
    {
        foreach (var (k, v) in values)
        {
            _values[k] = v;
        }
        LoadedFrom = from;
    }

    /// <summary>False with a null problem when the file does not exist, false with the problem when it is damaged.</summary>
    private static bool TryRead(string path, out Dictionary<string, SettingValue>? values, out string? problem) =>
        TryRead(path, out values, out problem, out _);

    private static bool TryRead(string path, out Dictionary<string, SettingValue>? values, out string? problem, out List<string>? keyProblems)
    {
        keyProblems = null;
        values = null;
        problem = null;
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "a folder stands where the file should be";
                return false;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return false;
            }
            if (info.Length > MaxFileBytes)
            {
                problem = "larger than " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + e.Message;
            return false;
        }
        problem = Validate(bytes, out values, out keyProblems);
        return problem is null;
    }

    /// <summary>Null when the bytes are a well-formed settings file; otherwise what is wrong, naming the key.</summary>
    internal static string? Validate(ReadOnlySpan<byte> bytes, out Dictionary<string, SettingValue>? values) =>
        Validate(bytes, out values, out _);

    /// <summary>
    /// As above; a key whose value is of the wrong type or out of range is left out and named in
    /// <paramref name="keyProblems"/>: it costs that key only, and the file still counts as good.
    /// </summary>
    internal static string? Validate(ReadOnlySpan<byte> bytes, out Dictionary<string, SettingValue>? values, out List<string>? keyProblems)
    {
        values = null;
        keyProblems = null;
        if (bytes.Length == 0)
        {
            return "empty";
        }
        if (bytes.IndexOf((byte)0) >= 0)
        {
            return "contains NUL bytes";
        }
        // Text the reader cannot decode is damage like any other, never an exception out of the store.
        if (Utf8Text.FirstInvalidByte(bytes) is { } bad)
        {
            return "not valid UTF-8 at byte " + bad.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            return ValidateJson(Utf8Text.WithoutByteOrderMark(bytes), out values, out keyProblems);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            values = null;
            return "not JSON: " + e.Message;
        }
    }

    private static string? ValidateJson(ReadOnlySpan<byte> bytes, out Dictionary<string, SettingValue>? values, out List<string>? keyProblems)
    {
        values = null;
        keyProblems = null;
        var skipped = new List<string>();
        using (var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 }))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }
            var result = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            var sawFormat = false;
            foreach (var section in root.EnumerateObject())
            {
                string? problem;
                switch (section.Name)
                {
                    case "format":
                        if (sawFormat)
                        {
                            return "\"format\" appears twice";
                        }
                        sawFormat = true;
                        problem = section.Value.ValueKind == JsonValueKind.Number && section.Value.TryGetInt32(out var f) && f == Format
                            ? null
                            : "unknown format " + section.Value.GetRawText();
                        break;
                    case "ints":
                        problem = ReadSection(section.Value, SettingKind.Int, result, skipped);
                        break;
                    case "floats":
                        problem = ReadSection(section.Value, SettingKind.Float, result, skipped);
                        break;
                    case "strings":
                        problem = ReadSection(section.Value, SettingKind.String, result, skipped);
                        break;
                    default:
                        problem = "unknown section \"" + section.Name + "\"";
                        break;
                }
                if (problem is not null)
                {
                    return problem;
                }
            }
            if (!sawFormat)
            {
                return "no \"format\"";
            }
            values = result;
            keyProblems = skipped.Count > 0 ? skipped : null;
            return null;
        }
    }

    private static string? ReadSection(JsonElement section, SettingKind kind, Dictionary<string, SettingValue> into, List<string> skipped)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            return "section of " + kind + " values is not an object";
        }
        foreach (var p in section.EnumerateObject())
        {
            if (!IsValidKey(p.Name))
            {
                skipped.Add("invalid key '" + Shorten(p.Name) + "'");
                continue;
            }
            var v = p.Value;
            SettingValue value;
            switch (kind)
            {
                case SettingKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                    value = new SettingValue(SettingKind.Int, i, 0f, null);
                    break;
                case SettingKind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && float.IsFinite((float)d):
                    value = new SettingValue(SettingKind.Float, 0, (float)d, null);
                    break;
                case SettingKind.String when v.ValueKind == JsonValueKind.String && v.GetString() is { } s &&
                    s.Length <= MaxStringLength && !s.Contains('\0', StringComparison.Ordinal):
                    value = new SettingValue(SettingKind.String, 0, 0f, s);
                    break;
                default:
                    skipped.Add("key '" + p.Name + "' holds " + Shorten(v.GetRawText()) + ", not a valid " + kind.ToString().ToLowerInvariant());
                    continue;
            }
            if (!into.TryAdd(p.Name, value))
            {
                return "key '" + p.Name + "' appears twice";
            }
        }
        return null;
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    /// <summary>
    /// Renames a damaged file (or a folder standing in its place) to a name not used before; it is never
    /// deleted. Returns the end of the report: where it was kept, or why it was left in place.
    /// </summary>
    private static string KeepAside(string path)
    {
        var stamp = Time.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".damaged-" + stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target, overwrite: false);
            }
            return "it was kept as '" + target + "'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it could not be moved aside (" + e.Message + "), so the next save replaces it";
        }
    }

    // ---- saving ------------------------------------------------------------------------------

    private bool SaveLocked()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Settings could not be saved to '" + FilePath + "': " + e.Message);
            return false;
        }
        using var gate = EnterGate();
        MergeFromDisk();
        var bytes = Serialize();
        if (bytes.Length > MaxFileBytes)
        {
            EngineLog.Error("Settings were not saved to '" + FilePath + "': they exceed " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes.");
            return false;
        }
        try
        {
            WriteDurably(TempPath, bytes);
            KeepBackupOfCurrent();
            BeforeCommit?.Invoke();
            File.Move(TempPath, FilePath, overwrite: true);
            _changed.Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("Settings could not be saved to '" + FilePath + "': " + e.Message);
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>
    /// Holds the lock file while a save reads, merges and writes, so two copies' saves never interleave.
    /// Null when it cannot be had in time (the save goes on: a lost merge beats a lost save).
    /// </summary>
    private FileStream? EnterGate()
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (e is UnauthorizedAccessException || deadline.Elapsed > LockWait)
                {
                    return null;
                }
                Thread.Sleep(10);
            }
        }
    }

    /// <summary>
    /// Takes in what is on disk now (another copy may have saved since): keys this store set since its last
    /// save keep their value here, every other key takes the file's; a never-lowered key keeps the higher.
    /// </summary>
    private void MergeFromDisk()
    {
        if (!TryRead(FilePath, out var disk, out _))
        {
            return;
        }
        foreach (var (key, theirs) in disk!)
        {
            var has = _values.TryGetValue(key, out var mine);
            if (has && Settings.IsNeverLowered(key) && mine.Kind == SettingKind.Int && theirs.Kind == SettingKind.Int)
            {
                if (theirs.Int > mine.Int)
                {
                    _values[key] = theirs;
                }
                continue;
            }
            if (!has || !_changed.Contains(key))
            {
                _values[key] = theirs;
            }
        }
    }

    /// <summary>The current file becomes the backup, but only when it is a good settings file.</summary>
    private void KeepBackupOfCurrent()
    {
        byte[] current;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists || info.Length > MaxFileBytes)
            {
                return;
            }
            current = File.ReadAllBytes(FilePath);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        if (Validate(current, out _) is not null)
        {
            return;
        }
        var backupTemp = TempPath + ".bak";
        WriteDurably(backupTemp, current);
        File.Move(backupTemp, BackupPath, overwrite: true);
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            WriteSection(w, "ints", SettingKind.Int);
            WriteSection(w, "floats", SettingKind.Float);
            WriteSection(w, "strings", SettingKind.String);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private void WriteSection(Utf8JsonWriter w, string name, SettingKind kind)
    {
        w.WriteStartObject(name);
        var keys = new List<string>();
        foreach (var (k, v) in _values)
        {
            if (v.Kind == kind)
            {
                keys.Add(k);
            }
        }
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            var v = _values[k];
            switch (kind)
            {
                case SettingKind.Int:
                    w.WriteNumber(k, v.Int);
                    break;
                case SettingKind.Float:
                    w.WriteNumber(k, v.Float);
                    break;
                default:
                    w.WriteString(k, v.String);
                    break;
            }
        }
        w.WriteEndObject();
    }
}
