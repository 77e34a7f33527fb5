/*
 * Holds the moving flag and answers whether the current move heads for a given node.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class PlayerNodeController
{
    public bool isMoving;

    public bool IsMovingToNode(PlayerNode? node) => isMoving && node is not null && node == currentNode;
}
