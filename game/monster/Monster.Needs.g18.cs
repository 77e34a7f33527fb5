/*
 * Declares the shared monster list and a monster's last node.
 */
namespace Velta.Game;

public partial class Monster
{
    public static List<Monster> monsters = [];

    public MonsterNode? lastNode;
}
