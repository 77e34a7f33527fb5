/*
 * Keeps a lazily found typewriter instance: the scene is searched again whenever the cached one is
 * no longer alive.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class GameTypewriter
{
    private static GameTypewriter? s_instance;

    public bool iJumpScareRecover;

    public static GameTypewriter? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<GameTypewriter>();
            }
            return s_instance;
        }
    }

    public void Restart()
    {
    }
}
