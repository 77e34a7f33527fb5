/*
 * Caches the scene's instance in a static field and searches the scene again when the cached one
 * is no longer alive.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class HouseAudio : Behaviour
{
    private static HouseAudio? s_instance;

    public static HouseAudio? instance => EngineObject.IsAlive(s_instance) ? s_instance : s_instance = Scenes.FindFirst<HouseAudio>();

    public void Play3dSound(string soundName, Transform t)
    {
    }
}
