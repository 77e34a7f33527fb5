/*
 * Carries one link's target node, length, door and patrol permission.
 */
namespace Velta.Game;

[Serializable]
public partial class MonsterEdge
{
    public MonsterNode? destinationNode;
    public float distance;
    public Door? door;
    public bool patrol;
}
