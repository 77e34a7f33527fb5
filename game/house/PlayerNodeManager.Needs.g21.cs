/*
 * Finds the scene's manager on first use and caches it, searching again once the cached one is no
 * longer alive.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class PlayerNodeManager : Behaviour
{
    private static PlayerNodeManager? s_instance;

    public static PlayerNodeManager? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<PlayerNodeManager>();
            }
            return s_instance;
        }
    }

    public void CullRoomsByPlayerNode(PlayerNode node)
    {
    }
}
