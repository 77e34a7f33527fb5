/*
 * Records the type of each captured monster in capture order, repeats included.
 */
namespace Velta.Game;

public partial class Progression
{
    public readonly List<Monster.Type> monstersCaptured = [];

    public void CaptureMonster(Monster monster) => monstersCaptured.Add(monster.type);
}
