using System.Collections;
using System.Globalization;
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>The framework's static toolbox: optional reference lookups, component and transform helpers, screen metrics, numbers, text and delayed calls.</summary>
public static partial class Util
{
    /// <summary>Separator of hierarchy names.</summary>
    public const string slash = "/";

    /// <summary>Multiplied into a local position to zero its depth.</summary>
    public static readonly Vector3 _vec3_noZ = new(1f, 1f, 0f);

    /// <summary>Screen metrics as first captured (0 until then).</summary>
    public static int originalWidth;
    public static int originalHeight;
    public static float originalDpi;

    static Util() => CoreReset.Register();

    public enum AnchorPreset
    {
        TopLeft = 0,
        TopMiddle = 1,
        TopRight = 2,
        MiddleLeft = 3,
        MiddleCenter = 4,
        MiddleRight = 5,
        BottomLeft = 6,
        BottomMiddle = 7,
        BottomRight = 8,
        TopStretchX = 9,
        BottomStretchX = 10,
        MiddleStretchX = 11,
        LeftStretchY = 12,
        RightStretchY = 13,
        MiddleStretchY = 14,
        FullStretchXY = 15,
    }

    // ---- reference resolution ---------------------------------------------------------------

    /// <summary>The entry, or null for an invalid reference, a missing entry or one of another type.</summary>
    public static T? As<T>(ManagedEntryRef ref_) where T : ManagedEntry
    {
        if (!ref_.IsValid)
        {
            return null;
        }
        // The store's optional lookup already answers null for an entry of another type.
        return EntryManager.instance.Get<T>(ref_, false);
    }

    /// <summary>Lazy: each reference is a required lookup as the sequence is walked; null gives null.</summary>
    public static IEnumerable<T?>? As<T>(IEnumerable<ManagedEntryRef>? refs_) where T : ManagedEntry =>
        refs_ is null ? null : RequiredEntries<T>(refs_);

    // Not the store front's sequence form, which answers null for a missing entry: a walked reference
    // that names nothing is the store's not-found error.
    private static IEnumerable<T?> RequiredEntries<T>(IEnumerable<ManagedEntryRef> refs) where T : ManagedEntry
    {
        foreach (var r in refs)
        {
            yield return EntryManager.instance.Get<T>(r);
        }
    }

    /// <summary>The asset, or null for an invalid reference or a missing asset.</summary>
    public static T? As<T>(AssetManagerRef ref_) where T : class =>
        ref_.IsValid ? AssetManager.instance.Get<T>(ref_, false) : null;

    /// <summary>Lazy: the asset manager's sequence lookup; null gives null.</summary>
    public static IEnumerable<T?>? As<T>(IEnumerable<AssetManagerRef>? refs_) where T : class =>
        refs_ is null ? null : AssetManager.instance.Get<T>(refs_);

    // ---- components and hierarchy -----------------------------------------------------------

    public static T? GetOrAddComponent<T>(Component? object_) where T : Component, new() =>
        EngineObject.IsAlive(object_) ? GetOrAddComponent<T>(object_.GameObject) : null;

    public static T? GetOrAddComponent<T>(GameObject? object_) where T : Component, new()
    {
        if (!EngineObject.IsAlive(object_))
        {
            return null;
        }
        var existing = object_.GetComponent<T>();
        return EngineObject.IsAlive(existing) ? existing : object_.AddComponent<T>();
    }

    /// <summary>
    /// The first T met walking up from the parent: each ancestor's own, else (when asked) that of the
    /// first of its direct children that has one. The child itself is not examined first.
    /// </summary>
    public static T? GetComponentInParents<T>(GameObject? child_, bool includeNeighborChildren_) where T : class
    {
        if (!EngineObject.IsAlive(child_))
        {
            return null;
        }
        for (var t = child_.Transform.Parent; t is not null; t = t.Parent)
        {
            var own = t.GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
            if (!includeNeighborChildren_)
            {
                continue;
            }
            for (var i = 0; i < t.ChildCount; i++)
            {
                var neighbour = t.GetChild(i).GetComponent<T>();
                if (neighbour is not null)
                {
                    return neighbour;
                }
            }
        }
        return null;
    }

    /// <summary>Every T of the same walk; with <paramref name="allowNullReturn"/> an empty result is null.</summary>
    public static List<T>? GetComponentsInParents<T>(GameObject? child_, bool includeNeighborChildren_, bool allowNullReturn) where T : class
    {
        var found = new List<T>();
        if (EngineObject.IsAlive(child_))
        {
            for (var t = child_.Transform.Parent; t is not null; t = t.Parent)
            {
                var own = t.GetComponent<T>();
                if (own is not null)
                {
                    found.Add(own);
                }
                if (!includeNeighborChildren_)
                {
                    continue;
                }
                for (var i = 0; i < t.ChildCount; i++)
                {
                    var neighbour = t.GetChild(i).GetComponent<T>();
                    if (neighbour is not null)
                    {
                        found.Add(neighbour);
                    }
                }
            }
        }
        return allowNullReturn && found.Count == 0 ? null : found;
    }

    /// <summary>"/Root/Panel/Button".</summary>
    public static string GetSceneObjectPath(GameObject obj) => slash + GetNameWithFullHierarchy(obj);

    /// <summary>"Root/Panel/Button".</summary>
    public static string GetNameWithFullHierarchy(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }
        names.Reverse();
        return string.Join(slash, names);
    }

    // ---- transforms -------------------------------------------------------------------------

    public static void ResetTransform(Transform transform_)
    {
        ArgumentNullException.ThrowIfNull(transform_);
        transform_.LocalPosition = Vector3.Zero;
        transform_.LocalScale = Vector3.One;
        transform_.LocalEulerAngles = Vector3.Zero;
    }

    // ---- vectors ----------------------------------------------------------------------------

    public static Vector2 Abs(Vector2 v) => Vector2.Abs(v);

    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    public static Vector3 MemberwiseVectorDivide(Vector3 vec0, Vector3 vec1) => new(vec0.X / vec1.X, vec0.Y / vec1.Y, vec0.Z / vec1.Z);

    public static Vector3 ZeroX(Vector3 v) => v with { X = 0f };

    public static Vector3 ZeroY(Vector3 v) => v with { Y = 0f };

    public static Vector3 ZeroZ(Vector3 v) => v with { Z = 0f };

    public static Vector3 ZeroXY(Vector3 v) => new(0f, 0f, v.Z);

    public static Vector3 ZeroXZ(Vector3 v) => new(0f, v.Y, 0f);

    public static Vector3 ZeroYZ(Vector3 v) => new(v.X, 0f, 0f);

    // ---- screen -----------------------------------------------------------------------------

    /// <summary>
    /// Dots per inch: 100 on a phone and 72 elsewhere when the screen reports none; while the reported
    /// value is still the one captured first, it follows the screen width since then.
    /// </summary>
    public static float dpi
    {
        get
        {
            var reported = Screen.Dpi;
            if (reported <= 0f)
            {
                return Platform.Current.IsMobile ? 100f : 72f;
            }
            CaptureInitialDpi();
            if (reported != originalDpi || originalWidth <= 0)
            {
                return reported;
            }
            return reported * Screen.Width / originalWidth;
        }
    }

    public static void CaptureInitialDpi()
    {
        if (originalWidth != 0)
        {
            return;
        }
        originalWidth = Screen.Width;
        originalHeight = Screen.Height;
        originalDpi = Screen.Dpi;
    }

    public static void SetResolutionSafe(int width, int height, bool fullscreen)
    {
        CaptureInitialDpi();
        Screen.SetResolution(width, height, fullscreen);
    }

    /// <summary>The desktop has no refresh-rate choice; the rate is accepted and the window resized.</summary>
    public static void SetResolutionSafe(int width, int height, bool fullscreen, int refreshRate) =>
        SetResolutionSafe(width, height, fullscreen);

    // ---- numbers and text -------------------------------------------------------------------

    /// <summary>The smallest value (of equals, the last); default for a null or empty array.</summary>
    public static T? Min<T>(T[]? vals_) where T : IComparable<T>
    {
        if (vals_ is null || vals_.Length == 0)
        {
            return default;
        }
        var current = vals_[0];
        for (var i = 1; i < vals_.Length; i++)
        {
            if (!(Compare(current, vals_[i]) < 0))
            {
                current = vals_[i];
            }
        }
        return current;
    }

    /// <summary>The largest value (of equals, the last); default for a null or empty array.</summary>
    public static T? Max<T>(T[]? vals_) where T : IComparable<T>
    {
        if (vals_ is null || vals_.Length == 0)
        {
            return default;
        }
        var current = vals_[0];
        for (var i = 1; i < vals_.Length; i++)
        {
            if (!(Compare(current, vals_[i]) > 0))
            {
                current = vals_[i];
            }
        }
        return current;
    }

    /// <summary>min below min; the value up to max; max above it (so with min above max, every value from min gives max).</summary>
    public static T Clamp<T>(T value_, T min_, T max_) where T : IComparable<T>
    {
        if (Compare(value_, min_) < 0)
        {
            return min_;
        }
        return Compare(value_, max_) <= 0 ? value_ : max_;
    }

    private static int Compare<T>(T a, T b) where T : IComparable<T> => a is null ? (b is null ? 0 : -1) : a.CompareTo(b);

    /// <summary>Each item's text followed by the separator, the last one included.</summary>
    public static string FormatArrayForOutput<T>(IEnumerable<T> array, string separator)
    {
        ArgumentNullException.ThrowIfNull(array);
        var sb = new System.Text.StringBuilder();
        foreach (var item in array)
        {
            sb.Append(item).Append(separator);
        }
        return sb.ToString();
    }

    public static bool Contains(string? string_, string? value_, StringComparison comp_) =>
        !string.IsNullOrEmpty(string_) && !string.IsNullOrEmpty(value_) && string_.Contains(value_, comp_);

    /// <summary>One character per byte, code 48 + byte: bytes 1, 2, 3 give "123".</summary>
    public static string ToCharString(byte[]? bytes_)
    {
        if (bytes_ is null)
        {
            return string.Empty;
        }
        return string.Create(bytes_.Length, bytes_, static (span, bytes) =>
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                span[i] = (char)(48 + bytes[i]);
            }
        });
    }

    public static string ToHumanReadable_MDY(DateTime date, string separator, string daySuffix, string monthSuffix, string yearSuffix) =>
        TwoDigits(date.Month) + monthSuffix + separator + TwoDigits(date.Day) + daySuffix + separator + Year(date) + yearSuffix;

    public static string ToHumanReadable_DMY(DateTime date, string separator, string daySuffix, string monthSuffix, string yearSuffix) =>
        TwoDigits(date.Day) + daySuffix + separator + TwoDigits(date.Month) + monthSuffix + separator + Year(date) + yearSuffix;

    private static string TwoDigits(int value) => value.ToString("00", CultureInfo.InvariantCulture);

    private static string Year(DateTime date) => date.Year.ToString(CultureInfo.InvariantCulture);

    /// <summary>The system language of that name, ignoring case; Unknown when none is.</summary>
    public static SystemLanguage GetSystemLanguageFromName(string? languageName)
    {
        if (languageName is null)
        {
            return SystemLanguage.Unknown;
        }
        for (var l = SystemLanguage.Afrikaans; l <= SystemLanguage.Unknown; l++)
        {
            if (string.Equals(l.ToString(), languageName, StringComparison.InvariantCultureIgnoreCase))
            {
                return l;
            }
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>Always false: there is no authoring editor in this system.</summary>
    public static bool IsEditing() => false;

    // ---- delayed calls ----------------------------------------------------------------------

    /// <summary>Waits the delay in game time, then calls the function when it is set. Start it on a component.</summary>
    public static IEnumerator ExecuteAfterDelay(float delaySeconds, Action? function)
    {
        yield return new WaitForSeconds(delaySeconds);
        function?.Invoke();
    }

    /// <summary>For each pair in order: waits its key in seconds of game time, then calls its action when set.</summary>
    public static IEnumerator ExecuteInSequence(KeyValuePair<float, Action?>[] functions_)
    {
        ArgumentNullException.ThrowIfNull(functions_);
        foreach (var pair in functions_)
        {
            yield return new WaitForSeconds(pair.Key);
            pair.Value?.Invoke();
        }
    }

    internal static void ResetState()
    {
        originalWidth = 0;
        originalHeight = 0;
        originalDpi = 0f;
        ResetPlatformState();
    }
}
