using Velta.Engine;

namespace Velta.Game;

public partial class PlayerNodeController
{
    private static PlayerNodeController? s_instance;

    public static PlayerNodeController? instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
            {
                s_instance = Scenes.FindFirst<PlayerNodeController>();
            }
            return s_instance;
        }
    }

    public float defaultWalkSpeed = 5f;
    public float walkSpeed = 5f;
    public bool isMoving;
    public PlayerNode? currentNode;
}
