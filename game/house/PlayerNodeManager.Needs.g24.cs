/*
 * Takes a node and an optional previous node and changes no state.
 */
namespace Velta.Game;

public partial class PlayerNodeManager
{
    public void CullRoomsByTwoNode(PlayerNode node, PlayerNode? lastNode)
    {
    }
}
