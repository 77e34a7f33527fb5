/*
 * Caches the scene's Player, searching again when it is not alive, and holds its state flags.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Player
{
    private static Player? s_instance;

    public bool hiding;
    public bool caught;
    public LookyLooTracker? lookyLooTracker;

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

    /// <summary>
    /// Clears only caught; hiding keeps its value.
    /// </summary>
    public void Release() => caught = false;

    public bool IsHiding() => hiding;
}
