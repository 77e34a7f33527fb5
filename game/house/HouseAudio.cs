using System.Collections;
using Velta.Engine;
using Velta.Game.Nights;

namespace Velta.Game.Houses;

/// <summary>
/// The hub every positional sound of the house goes through: a group plays following a transform at a
/// volume and low-pass cutoff measured along the monster graph to the listening camera, and playing
/// voices are re-measured one per frame. It also keeps the rooms' named emitters and the voice-over channel.
/// </summary>
public partial class HouseAudio : Behaviour
{
    private static HouseAudio? s_instance;

    /// <summary>Every voice tracked for re-measuring, for the whole process.</summary>
    public static readonly List<Voice> currentSounds = [];

    public bool verbose;

    public Dictionary<string, EventSounds> soundSources = new(StringComparer.Ordinal);

    public int index;

    public string lastVO = "";

    // Voices of a torn-down world must not be re-measured in the next one.
    static HouseAudio() => World.AddResetHook(static () => currentSounds.Clear());

    public static HouseAudio? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<HouseAudio>();
            }
            return s_instance;
        }
    }

    protected override void Start()
    {
        foreach (var emitter in GameObject.GetComponentsInChildren<EventSounds>(false))
        {
            soundSources[emitter.GameObject.Name] = emitter;
        }
    }

    /// <summary>Plays a group following <paramref name="t"/> at the occluded volume and tracks the voice.</summary>
    public Voice? Play3dSound(string soundName, Transform? t)
    {
        if (!IsAlive(t))
        {
            return null;
        }
        CheckOcclusionUsingMonsterNodes(t, out var volume, out var lpf);
        var voice = AudioPackage.Play3DFollow(soundName, t, volume);
        if (voice is null)
        {
            return null;
        }
        if (!currentSounds.Contains(voice))
        {
            currentSounds.Add(voice);
        }
        if (voice.HasLowPassFilter)
        {
            voice.LowPassCutoff = lpf;
        }
        return voice;
    }

    /// <summary>
    /// Plays a group on a named emitter. A room plays its loop each time its art is shown and hiding stops
    /// nothing, so a loop already playing on the emitter is left to play: started again, the loops would pile
    /// up on one another (louder, and one more voice each time) for as long as the night runs.
    /// </summary>
    public void PlayGroupOnSource(string source, string group)
    {
        if (!string.IsNullOrEmpty(group) && Emitter(source) is { } e && !IsLoopPlayingOn(group, e.Transform))
        {
            Play3dSound(group, e.Transform);
        }
    }

    private static bool IsLoopPlayingOn(string group, Transform t)
    {
        for (var i = 0; i < currentSounds.Count; i++)
        {
            var v = currentSounds[i];
            if (v.Loop && v.IsPlaying && ReferenceEquals(v.FollowedTransform, t) && v.GroupName == group)
            {
                return true;
            }
        }
        return false;
    }

    public void StopGroupOnSource(string source, string group)
    {
        if (!string.IsNullOrEmpty(group) && Emitter(source) is { } e)
        {
            AudioPackage.StopGroupOnTransform(group, e.Transform);
        }
    }

    /// <summary>Stops every tracked voice that follows <paramref name="t"/>.</summary>
    public void StopSoundsOnTransform(Transform? t)
    {
        if (t is null)
        {
            return;
        }
        for (var i = currentSounds.Count - 1; i >= 0; i--)
        {
            var v = currentSounds[i];
            if (ReferenceEquals(v.FollowedTransform, t))
            {
                v.Stop();
            }
        }
    }

    /// <summary>The voice-over channel: a new line stops the previous one.</summary>
    public void PlayVO(string vo)
    {
        KillVO();
        lastVO = vo ?? "";
        Play3dSound(lastVO, ListenerTransform());
    }

    public IEnumerator PlayVOCo(string vo)
    {
        KillVO();
        lastVO = vo ?? "";
        var cam = ListenerTransform();
        if (IsAlive(cam) && AudioPackage.Play3DAtTransform(lastVO, cam, 1f) is { } voice)
        {
            yield return voice;
        }
    }

    public void KillVO()
    {
        if (!string.IsNullOrEmpty(lastVO))
        {
            AudioPackage.StopGroup(lastVO);
        }
    }

    public IEnumerator Play3dSoundAndWait(string soundName, Transform? t, NightAction? act)
    {
        if (IsAlive(t))
        {
            CheckOcclusionUsingMonsterNodes(t, out var volume, out _);
            if (AudioPackage.Play3DAtTransform(soundName, t, volume) is { } voice)
            {
                yield return voice;
            }
        }
        if (act is not null)
        {
            act.complete = true;
        }
    }

    protected override void Update()
    {
        // Scene set-up in the first second moves cameras and doors; measuring then is wasted.
        if (Time.TimeSinceSceneLoad < 1f || currentSounds.Count == 0)
        {
            return;
        }
        index = (index + 1) % currentSounds.Count;
        var v = currentSounds[index];
        var t = v.FollowedTransform;
        if (!v.IsPlaying || !IsAlive(t))
        {
            // A voice whose transform went is dropped with the finished ones.
            currentSounds.RemoveAt(index);
            return;
        }
        CheckOcclusionUsingMonsterNodes(t, out var volume, out var lpf);
        v.Volume = volume;
        if (v.HasLowPassFilter)
        {
            v.LowPassCutoff = lpf;
        }
    }

    private EventSounds? Emitter(string source)
    {
        if (source is not null && soundSources.TryGetValue(source, out var e) && IsAlive(e))
        {
            return e;
        }
        if (verbose)
        {
            Debug.LogError("there is no sound source " + source + " in the house audio", this);
        }
        return null;
    }

    internal static Transform? ListenerTransform() => CameraController.instance?.activeCamera;
}
