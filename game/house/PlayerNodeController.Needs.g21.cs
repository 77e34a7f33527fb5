/*
 * Puts the player on a node at once, without a walk, handing the playerIsHere mark from the old
 * node to the new one; Restart leaves no current node.
 */
namespace Velta.Game;

public partial class PlayerNodeController
{
    public static float timeSinceMoved;

    public bool isMoving;
    public PlayerNode? lastNode;

    public void Restart()
    {
        if (currentNode is not null)
        {
            currentNode.playerIsHere = false;
        }
        currentNode = null;
        timeSinceMoved = 0f;
    }

    public void TeleportToNode(PlayerNode node)
    {
        isMoving = false;
        if (currentNode is not null)
        {
            currentNode.playerIsHere = false;
        }
        // Taken before currentNode is overwritten, or the previous node would be lost.
        lastNode = currentNode;
        currentNode = node;
        node.playerIsHere = true;
    }

    public void LastNodeRefresh() => lastNode = currentNode;

    public void StopMoving() => isMoving = false;
}
