using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.App;

/// <summary>"Core": the UI event system and the audio package with one child per sound group. Never unloaded.</summary>
public static class CoreScene
{
    public static void Build(Scene _)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        if (AppScenes.LoadSounds)
        {
            var folder = Path.Combine(Resources.ContentRoot, "sounds");
            if (Directory.Exists(folder))
            {
                // Clips the entry store already generated for its sound entries are reused, not made twice.
                SoundLibrary.LoadFolder(folder, SoundClipCache.Shared).RegisterAll();
            }
            else
            {
                EngineLog.Warning("No sound folder at " + folder + "; the game runs silent.");
            }
        }
        new GameObject("Audio").AddComponent<AudioPackage>();
    }
}
