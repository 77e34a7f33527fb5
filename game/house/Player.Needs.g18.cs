/*
 * Caches the scene's Player and searches again when none is cached or the cached one has been
 * destroyed.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Player
{
    private static Player? s_instance;

    public static Player? instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
            {
                s_instance = Scenes.FindFirst<Player>();
            }
            return s_instance;
        }
    }

    public LookyLooTracker? lookyLooTracker;
}
