using Velta.Engine;

namespace Velta.Game;

public partial class PlayerNodeController
{
    private static PlayerNodeController? s_instance;

    public static PlayerNodeController? instance => EngineObject.IsAlive(s_instance) ? s_instance : s_instance = Scenes.FindFirst<PlayerNodeController>();

    public static float timeSinceMoved;

    public bool isMoving;

    public int numMoves { get; private set; }

    public PlayerNode? currentNode;

    public PlayerNode? lastNode;
}
