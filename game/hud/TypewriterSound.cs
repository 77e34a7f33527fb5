/*
 * Plays random clips one after another while inProgress is set. PlaySound only sets that flag;
 * Update does the work, drawing a new clip and pitch whenever the source is silent. StopSound cuts
 * the current clip and clears the flag. Looping is off so that a clip ends and Update can pick the
 * next.
 */
using Velta.Engine;

namespace Velta.Game.Hud;

/// <summary>Random typing clicks while a reveal runs: a new click starts whenever the last one has ended.</summary>
public class TypewriterSound : Behaviour
{
    [Serializable]
    public sealed class SoundEntry
    {
        public AudioClip? clip;
        public float pitchRandomFactor;
    }

    public List<SoundEntry> soundClips = [];
    public AudioSource? audioSource;
    public bool inProgress;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioSource.Loop = false;
        audioSource.PlayOnAwake = false;
        LoadRandomClip();
    }

    /// <summary>Replaces the typing sounds with <paramref name="clips"/> at pitch factor 0.</summary>
    public void SetClips(IReadOnlyList<AudioClip> clips)
    {
        soundClips = new List<SoundEntry>(clips.Count);
        for (var i = 0; i < clips.Count; i++)
        {
            soundClips.Add(new SoundEntry { clip = clips[i] });
        }
    }

    public void PlaySound() => inProgress = true;

    public void StopSound()
    {
        if (IsAlive(audioSource))
        {
            audioSource.Stop();
        }
        inProgress = false;
    }

    protected override void Update()
    {
        if (!inProgress || !IsAlive(audioSource) || audioSource.IsPlaying)
        {
            return;
        }
        // Drawing an entry without a clip starts nothing this frame; inProgress stays set, so the
        // next Update draws again.
        if (LoadRandomClip())
        {
            audioSource.Play();
        }
    }

    private bool LoadRandomClip()
    {
        if (soundClips.Count == 0 || audioSource is null)
        {
            return false;
        }
        var entry = soundClips[Random.Shared.Next(soundClips.Count)];
        if (entry.clip is null)
        {
            return false;
        }
        audioSource.Clip = entry.clip;
        var f = entry.pitchRandomFactor;
        // Spreads the pitch evenly around 1: a factor of 0.2 gives 0.9 up to just under 1.1, and 0
        // gives exactly 1.
        audioSource.Pitch = 1f - (f / 2f) + ((float)Random.Shared.NextDouble() * f);
        return true;
    }
}
