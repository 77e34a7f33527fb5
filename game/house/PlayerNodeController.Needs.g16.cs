using Velta.Engine;

namespace Velta.Game;

public partial class PlayerNodeController
{
    private static PlayerNodeController? s_instance;

    public static PlayerNodeController? instance
    {
        get
        {
            if (!IsAlive(s_instance))
            {
                s_instance = Scenes.FindFirst<PlayerNodeController>();
            }
            return s_instance;
        }
    }

    public bool isMoving;
    public PlayerNode? currentNode;

    public bool IsMovingToNode(PlayerNode? node) => isMoving && node is not null && node == currentNode;
}
