/*
 * Holds the current node and finds the scene's controller on demand, keeping it in a static field.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class PlayerNodeController
{
    private static PlayerNodeController? s_instance;

    public PlayerNode? currentNode;

    public static PlayerNodeController? instance
    {
        get
        {
            // A destroyed controller fails this test too, so the next read searches the scene
            // again.
            if (!EngineObject.IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<PlayerNodeController>();
            }
            return s_instance;
        }
    }
}
