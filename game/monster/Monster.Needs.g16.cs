using Velta.Engine;

namespace Velta.Game;

public partial class Monster
{
#pragma warning disable CA1720 // the night data names these kinds
    public enum Type
    {
        Zombie = 0,
        Dog = 1,
        Clown = 2,
        Robot1 = 3,
        Werewolf = 4,
        Wendle = 5,
        GnomeYellow1 = 6,
        GnomeBlue1 = 7,
        GnomeRed1 = 8,
        GnomeRed2 = 9,
        GnomeRed3 = 10,
        GnomeBlue2 = 11,
        GnomeBlue3 = 12,
        Robot2 = 13,
        Robot3 = 14,
        GnomeYellow2 = 15,
        None = 16,
    }
#pragma warning restore CA1720

    public Type type;
    public BoxCollider? childCollider;
    public MonsterNode? currentNode;

    public bool IsGnome() => type is >= Type.GnomeYellow1 and <= Type.GnomeBlue3 or Type.GnomeYellow2;
}
