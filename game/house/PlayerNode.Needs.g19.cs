namespace Velta.Game;

public partial class PlayerNode
{
    public bool hidingPlace;

    public PlayerNode? teleportNode;

    public Room? room;

    public Floor? floor;
}
