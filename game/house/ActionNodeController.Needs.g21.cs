/*
 * Finds the scene's controller on first use and caches it, searching again once the cached one is
 * no longer alive.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class ActionNodeController : Behaviour
{
    private static ActionNodeController? s_instance;

    public static ActionNodeController? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<ActionNodeController>();
            }
            return s_instance;
        }
    }

    public void Restart()
    {
    }
}
