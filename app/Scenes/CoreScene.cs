using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.App;

/// <summary>
/// "Core": the UI event system and the audio package with one child per sound group, and on the package's
/// object the music playlist with every "mus_" clip by name (what a night's music action plays). Never unloaded.
/// </summary>
public static class CoreScene
{
    public const string MusicClipPrefix = "mus_";

    public static void Build(Scene _)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        SoundLibrary? sounds = null;
        if (AppScenes.LoadSounds)
        {
            var folder = Path.Combine(Resources.ContentRoot, "sounds");
            if (Directory.Exists(folder))
            {
                // Clips the entry store already generated for its sound entries are reused, not made twice.
                sounds = SoundLibrary.LoadFolder(folder, SoundClipCache.Shared);
                sounds.RegisterAll();
            }
            else
            {
                EngineLog.Warning("No sound folder at " + folder + "; the game runs silent.");
            }
        }
        var audio = new GameObject("Audio");
        audio.AddComponent<AudioPackage>();
        var playlist = audio.AddComponent<Playlist>();
        if (sounds is not null)
        {
            foreach (var (name, clip) in sounds.Clips)
            {
                if (name.StartsWith(MusicClipPrefix, StringComparison.Ordinal))
                {
                    playlist.AddClip(name, clip);
                }
            }
        }
    }
}
