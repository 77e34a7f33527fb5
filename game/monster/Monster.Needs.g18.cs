namespace Velta.Game;

public partial class Monster
{
    public static List<Monster> monsters = [];

    public Type type;
    public MonsterNode? currentNode;
    public MonsterNode? lastNode;
}
