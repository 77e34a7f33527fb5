/*
 * Keeps the move state; the idle time is static, so all controllers share one value.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class PlayerNodeController
{
    public static float timeSinceMoved;

    public bool isMoving;

    public int numMoves { get; private set; }

    public PlayerNode? lastNode;
}
