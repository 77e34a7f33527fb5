using Velta.Engine;

namespace Velta.Game.Tests;

/// <summary>Sound groups with long silent clips, so every voice started stays countable.</summary>
internal static class InteractionSounds
{
    private static readonly List<Voice> s_voices = [];

    public static void Groups(params string[] names)
    {
        foreach (var name in names)
        {
            var clip = new AudioClip(name, new float[48000 * 10], 1, 48000);
            AudioPackage.RegisterGroup(new SoundGroup(name).Add(clip));
        }
    }

    public static int Voices(string group)
    {
        AudioPackage.GetVoices(group, s_voices);
        return s_voices.Count;
    }
}
