/*
 * Finds the scene's controller on first use and keeps it; once the kept object is no longer alive,
 * instance searches again, and returns null when the search finds none.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Progression
{
    private static Progression? s_instance;

    public int night;

    public Night? activeNight;

    public static Progression? instance
    {
        get
        {
            if (!EngineObject.IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<Progression>();
            }
            return s_instance;
        }
    }
}
