using Velta.Engine;

namespace Velta.Game;

public partial class Monster
{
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
