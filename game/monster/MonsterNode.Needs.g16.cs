/*
 * Gives each monster node a nullable reference to its room.
 */
namespace Velta.Game;

public partial class MonsterNode
{
    public Room? room;
}
