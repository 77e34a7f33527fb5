/*
 * Holds a node's hiding flag and its optional teleport target.
 */
namespace Velta.Game;

public partial class PlayerNode
{
    public bool hidingPlace;

    public PlayerNode? teleportNode;
}
