/*
 * Caches the scene's Player, searching again whenever the cached one is not alive, and carries its
 * caught flag and tracker.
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
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<Player>();
            }
            return s_instance;
        }
    }

    public bool caught;
    public LookyLooTracker? lookyLooTracker;
}
