/*
 * Holds the walking speeds, which both start at 5, and the moving flag.
 */
namespace Velta.Game;

public partial class PlayerNodeController
{
    public float defaultWalkSpeed = 5f;
    public float walkSpeed = 5f;
    public bool isMoving;
}
