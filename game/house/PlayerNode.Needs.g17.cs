/*
 * Start finds the node's Room and Floor among its parents, inactive ones included.
 */
namespace Velta.Game;

public partial class PlayerNode
{
    public Room? room;

    public Floor? floor;

    protected override void Start()
    {
        room = GetComponentInParent<Room>(true);
        floor = GetComponentInParent<Floor>(true);
    }
}
