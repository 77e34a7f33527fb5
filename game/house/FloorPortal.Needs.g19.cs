/*
 * Holds one link as plain data: Floor searches by its destination or entrance and hands back one
 * of its two nodes.
 */
namespace Velta.Game;

public partial class FloorPortal
{
    public Floor? to;

    public MonsterNode? from;

    public MonsterNode? teleportTo;
}
