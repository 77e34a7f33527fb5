using System.Numerics;

namespace Velta.Engine;

/// <summary>
/// The audio package: named sound groups played in 2D, at a transform, following a transform or at a
/// point, and the group operations (stop, stop on a transform, fade, pause, resume). The component marks
/// the package's main object, which holds one child per group named after it. Every operation also
/// works without the component; game code that cares tests <see cref="IsPresent"/> and <see cref="IsReady"/>.
/// </summary>
public sealed class AudioPackage : Behaviour
{
    private static readonly Dictionary<string, SoundGroup> s_groups = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_missLogged = new(StringComparer.Ordinal);
    private static AudioPackage? s_instance;
    private static Random s_random = new(0x5EED);

    private bool _ready;

    /// <summary>The live package, or none.</summary>
    public static AudioPackage? Instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    public static bool IsPresent => Instance is not null;

    /// <summary>Present and awake, its groups listed under its object.</summary>
    public static bool IsReady => Instance is { _ready: true };

    public static GameObject? MainObject => Instance?.GameObject;

    public static IReadOnlyCollection<string> GroupNames => s_groups.Keys;

    /// <summary>Whether a group of that name exists; never logs a miss.</summary>
    public static bool HasGroup(string? name) => !string.IsNullOrEmpty(name) && s_groups.ContainsKey(name);

    public static SoundGroup? GetGroup(string? name) =>
        !string.IsNullOrEmpty(name) && s_groups.TryGetValue(name, out var g) ? g : null;

    /// <summary>Adds a group, replacing one of the same name.</summary>
    public static void RegisterGroup(SoundGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        AudioSystem.EnsureModule();
        s_groups[group.Name] = group;
        s_missLogged.Remove(group.Name);
        Instance?.EnsureGroupChild(group);
    }

    /// <summary>A group already reported as missing (by a content check, say): playing it stays silent in the log too.</summary>
    public static void NoteMissingGroup(string name)
    {
        if (!string.IsNullOrEmpty(name) && !s_groups.ContainsKey(name))
        {
            s_missLogged.Add(name);
        }
    }

    public static bool UnregisterGroup(string name)
    {
        if (!s_groups.Remove(name, out var group))
        {
            return false;
        }
        StopGroup(name);
        var child = Instance?.Transform.Find(name);
        if (child is not null && child.GameObject.GetComponent<SoundGroupComponent>() is { } c && c.Group == group)
        {
            Destroy(child.GameObject);
        }
        return true;
    }

    /// <summary>Seeds variation picks (tests and replays).</summary>
    public static void SeedRandom(int seed) => s_random = new Random(seed);

    // ---- play ---------------------------------------------------------------------------------

    public static Voice? Play2D(string? group, float volume = 1f, float? pitch = null, float delay = 0f, string? variation = null) =>
        Play(group, volume, pitch, delay, variation, null, false, default, false);

    /// <summary>Positional at the transform's position when it starts; stoppable by transform.</summary>
    public static Voice? Play3DAtTransform(string? group, Transform transform, float volume = 1f, float? pitch = null, float delay = 0f, string? variation = null)
    {
        if (!IsAlive(transform))
        {
            return null;
        }
        return Play(group, volume, pitch, delay, variation, transform, false, transform.Position, true);
    }

    /// <summary>Positional, reading the transform every buffer; stops when the transform is destroyed.</summary>
    public static Voice? Play3DFollow(string? group, Transform transform, float volume = 1f, float? pitch = null, float delay = 0f, string? variation = null)
    {
        if (!IsAlive(transform))
        {
            return null;
        }
        return Play(group, volume, pitch, delay, variation, transform, true, transform.Position, true);
    }

    public static Voice? Play3DAtPoint(string? group, Vector3 point, float volume = 1f, float? pitch = null, float delay = 0f, string? variation = null) =>
        Play(group, volume, pitch, delay, variation, null, false, point, true);

    private static Voice? Play(string? name, float volume, float? pitch, float delay, string? variationName,
        Transform? transform, bool follow, Vector3 point, bool positional)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        if (!s_groups.TryGetValue(name, out var group))
        {
            if (s_missLogged.Add(name))
            {
                EngineLog.Warning("Sound group '" + name + "' does not exist; nothing plays.");
            }
            return null;
        }
        var variation = group.Choose(variationName, s_random);
        if (variation is null)
        {
            if (!string.IsNullOrEmpty(variationName) && s_missLogged.Add(name + "/" + variationName))
            {
                EngineLog.Warning("Sound group '" + name + "' has no variation '" + variationName + "'; nothing plays.");
            }
            return null;
        }
        var v = AudioSystem.Mixer.Start(variation.Clip, group, variation, delay);
        v.Volume = volume;
        v.Pitch = pitch ?? variation.Pitch;
        v.Loop = group.Loop;
        v._positional = positional;
        v.SpatialBlend = positional ? group.EffectiveSpatialBlend : 0f;
        v.MaxDistance = group.MaxDistance;
        v.MinDistance = group.MinDistance;
        v.FollowedTransform = transform;
        v.Follows = follow;
        v.Point = point;
        return v;
    }

    // ---- group operations -----------------------------------------------------------------------

    /// <summary>Live voices of a group into <paramref name="results"/> (cleared first).</summary>
    public static void GetVoices(string? group, List<Voice> results)
    {
        results.Clear();
        if (string.IsNullOrEmpty(group))
        {
            return;
        }
        var voices = AudioSystem.Mixer.Voices;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.IsDone && v.Group is { } g && g.Name == group)
            {
                results.Add(v);
            }
        }
    }

    public static bool IsGroupPlaying(string? group)
    {
        if (string.IsNullOrEmpty(group))
        {
            return false;
        }
        var voices = AudioSystem.Mixer.Voices;
        for (var i = 0; i < voices.Count; i++)
        {
            if (!voices[i].IsDone && voices[i].Group?.Name == group)
            {
                return true;
            }
        }
        return false;
    }

    public static void StopGroup(string? group)
    {
        if (!string.IsNullOrEmpty(group))
        {
            AudioSystem.Mixer.StopWhere(group, null);
        }
    }

    /// <summary>Stops the group's voices that follow or were played at <paramref name="transform"/>.</summary>
    public static void StopGroupOnTransform(string? group, Transform? transform)
    {
        if (!string.IsNullOrEmpty(group) && transform is not null)
        {
            AudioSystem.Mixer.StopWhere(group, transform);
        }
    }

    /// <summary>Fades every voice of the group to silence over <paramref name="seconds"/>, then stops them.</summary>
    public static void FadeOutGroup(string? group, float seconds)
    {
        if (!string.IsNullOrEmpty(group))
        {
            AudioSystem.Mixer.StopWhere(group, null, float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);
        }
    }

    public static void PauseGroup(string? group)
    {
        if (GetGroup(group) is { } g)
        {
            g.IsPaused = true;
        }
    }

    public static void ResumeGroup(string? group)
    {
        if (GetGroup(group) is { } g)
        {
            g.IsPaused = false;
        }
    }

    public static void PauseAll() => AudioSystem.Mixer.IsPaused = true;

    /// <summary>Lifts every pause: the global one, every group's and every voice's.</summary>
    public static void ResumeAll()
    {
        var mixer = AudioSystem.Mixer;
        mixer.IsPaused = false;
        foreach (var g in s_groups.Values)
        {
            g.IsPaused = false;
        }
        var voices = mixer.Voices;
        for (var i = 0; i < voices.Count; i++)
        {
            voices[i].Resume();
        }
    }

    public static bool IsPaused => AudioSystem.Mixer.IsPaused;

    public static void StopAll() => AudioSystem.Mixer.StopAll();

    // ---- the component ---------------------------------------------------------------------------

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            EngineLog.Warning("A second audio package on '" + GameObject.Name + "' is ignored; '" + other.GameObject.Name + "' is the package.", this);
            return;
        }
        s_instance = this;
        AudioSystem.EnsureModule();
        foreach (var g in s_groups.Values)
        {
            EnsureGroupChild(g);
        }
        _ready = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            // Voices live on the package's objects: they go with it.
            s_instance = null;
            AudioSystem.Mixer.StopAll();
        }
    }

    private void EnsureGroupChild(SoundGroup group)
    {
        var existing = Transform.Find(group.Name);
        if (existing is not null && existing.GameObject.GetComponent<SoundGroupComponent>() is { } c)
        {
            c.Group = group;
            return;
        }
        var child = new GameObject(group.Name);
        child.Transform.SetParent(Transform, false);
        child.AddComponent<SoundGroupComponent>().Group = group;
    }

    internal static void ResetStatics()
    {
        s_groups.Clear();
        s_missLogged.Clear();
        s_instance = null;
        s_random = new Random(0x5EED);
    }
}

/// <summary>How a group's voices blend between 2D and positional.</summary>
public enum SpatialBlendMode
{
    /// <summary>The group's own blend.</summary>
    Group,

    /// <summary>Always 2D, whatever the play call asks.</summary>
    Forced2D,
}

/// <summary>The child of the package object that stands for one group.</summary>
public sealed class SoundGroupComponent : Behaviour
{
    public SoundGroup? Group { get; internal set; }

    [field: Cloned]
    public SpatialBlendMode SpatialBlendMode { get; set; }

    /// <summary>Applies <see cref="SpatialBlendMode"/> to the group and to its playing voices.</summary>
    public void ApplySpatialBlend()
    {
        if (Group is null)
        {
            return;
        }
        Group.Forced2D = SpatialBlendMode == SpatialBlendMode.Forced2D;
        var voices = AudioSystem.Mixer.Voices;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.IsDone && ReferenceEquals(v.Group, Group))
            {
                v.SpatialBlend = v._positional ? Group.EffectiveSpatialBlend : 0f;
            }
        }
    }
}

/// <summary>Registers its groups with the package when it wakes (a copy made at run time registers too).</summary>
public sealed class SoundGroupCreator : Behaviour
{
    [field: Cloned]
    public List<SoundGroup> Groups { get; } = [];

    protected override void Awake()
    {
        foreach (var g in Groups)
        {
            AudioPackage.RegisterGroup(g);
        }
    }
}

/// <summary>A named emitter: only its object's name and transform are used.</summary>
public sealed class EventSounds : Behaviour
{
}
