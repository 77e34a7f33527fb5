/*
 * Caches the scene's audio hub in a static field, searches again once the cached one is no longer
 * alive, and passes positional sounds to AudioPackage.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class HouseAudio : Behaviour
{
    private static HouseAudio? s_instance;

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

    public Voice? Play3dSound(string soundName, Transform t) => AudioPackage.Play3DFollow(soundName, t);
}
