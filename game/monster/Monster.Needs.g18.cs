using Velta.Engine;

namespace Velta.Game;

public partial class Monster
{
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

    public static List<Monster> monsters = [];
    public static float summonVolume;

    public Type type;
    public MonsterNode? currentNode;
    public MonsterNode? lastNode;

    // No hearing is modelled here: every noise goes unanswered and is left for the summon condition.
    public static Monster? RespondToSound(Transform trsfm, float volume)
    {
        summonVolume = volume;
        return null;
    }
}
