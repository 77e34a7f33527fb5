/*
 * Records captures by kind, so one capture answers for every monster of that type.
 */
namespace Velta.Game;

public partial class Night
{
    public List<Monster.Type> monstersCaptured = [];

    public bool MonsterCaptured(Monster monster) => monstersCaptured.Contains(monster.type);
}
