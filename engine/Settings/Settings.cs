namespace Velta.Engine;

/// <summary>The persistent key-value store: integers, floats and texts by key, each read with a default.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    /// <summary>Stores the value; a file-backed store has it on disk before this returns.</summary>
    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Sets several whole numbers as one change; a file-backed store writes them in one save.</summary>
    void SetInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach (var (key, value) in values)
        {
            SetInt(key, value);
        }
    }

    /// <summary>Writes the current values; false when they could not be written (the reason is logged).</summary>
    bool Save();
}

/// <summary>
/// The store the game uses. Unless one is set, the first use opens the file store in the user's config
/// folder; resetting the engine (tests) installs a fresh in-memory store so that tests never touch the
/// user's own settings.
/// </summary>
public static class Settings
{
    private static ISettingsStore? s_store;

    public static ISettingsStore Store
    {
        get => s_store ??= OpenDefault();
        set => s_store = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static ISettingsStore OpenDefault()
    {
        var folder = AppFolders.Config;
        if (folder is null)
        {
            EngineLog.Warning("No home folder is known: settings are kept in memory and lost at exit.");
            return new MemorySettingsStore();
        }
        return new FileSettingsStore(folder);
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static bool Save() => Store.Save();

    /// <summary>Sets several whole numbers as one change, so a file-backed store never holds half of them.</summary>
    public static void SetInts(ReadOnlySpan<(string Key, int Value)> values) => Store.SetInts(values);

    private static readonly HashSet<string> s_neverLowered = new(StringComparer.Ordinal);

    /// <summary>
    /// Marks a whole-number key as one that only grows (progress): when a file store merges what another
    /// copy of the game saved, it keeps the higher of the two values.
    /// </summary>
    public static void NeverLower(string key)
    {
        MemorySettingsStore.CheckKey(key);
        lock (s_neverLowered)
        {
            s_neverLowered.Add(key);
        }
    }

    public static bool IsNeverLowered(string key)
    {
        lock (s_neverLowered)
        {
            return s_neverLowered.Contains(key);
        }
    }

    internal static void Reset() => s_store = new MemorySettingsStore();
}

/// <summary>Values of one store, with the checks every store applies to keys and values.</summary>
public class MemorySettingsStore : ISettingsStore
{
    /// <summary>Longest text value; longer ones are refused so that a settings file stays small.</summary>
    public const int MaxStringLength = 16 * 1024;

    public const int MaxKeyLength = 256;

    private protected readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private protected readonly Lock _lock = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String! : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return key is not null && _values.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value) => Set(key, new SettingValue(SettingKind.Int, value, 0f, null));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Setting '" + key + "' must be a finite number.");
        }
        Set(key, new SettingValue(SettingKind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxStringLength || value.Contains('\0', StringComparison.Ordinal))
        {
            throw new ArgumentException("Setting '" + key + "' must be a text of at most " + MaxStringLength + " characters without NUL characters.", nameof(value));
        }
        Set(key, new SettingValue(SettingKind.String, 0, 0f, value));
    }

    /// <summary>Sets several whole numbers as one change: a file-backed store writes them in one save.</summary>
    public void SetInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach (var (key, _) in values)
        {
            CheckKey(key);
        }
        lock (_lock)
        {
            foreach (var (key, value) in values)
            {
                _values[key] = new SettingValue(SettingKind.Int, value, 0f, null);
                OnSet(key);
            }
            OnChanged();
        }
    }

    private void Set(string key, SettingValue value)
    {
        CheckKey(key);
        lock (_lock)
        {
            _values[key] = value;
            OnSet(key);
            OnChanged();
        }
    }

    /// <summary>Called inside the lock for each key set, before <see cref="OnChanged"/>.</summary>
    private protected virtual void OnSet(string key)
    {
    }

    /// <summary>Called inside the lock after one change (of one or several values).</summary>
    private protected virtual void OnChanged()
    {
    }

    public virtual bool Save() => true;

    internal static void CheckKey(string key)
    {
        if (!IsValidKey(key))
        {
            throw new ArgumentException("A setting key must be a text of 1 to " + MaxKeyLength + " characters without NUL characters: '" + key + "'.", nameof(key));
        }
    }

    internal static bool IsValidKey(string? key) =>
        !string.IsNullOrEmpty(key) && key.Length <= MaxKeyLength && !key.Contains('\0', StringComparison.Ordinal);
}

internal enum SettingKind : byte
{
    Int,
    Float,
    String,
}

internal readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String);
