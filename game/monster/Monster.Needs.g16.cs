/*
 * Stores a monster's kind, collider and node; IsGnome accepts Type values 6 to 12 and 15.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Monster
{
    public Type type;
    public BoxCollider? childCollider;
    public MonsterNode? currentNode;

    public bool IsGnome() => type is >= Type.GnomeYellow1 and <= Type.GnomeBlue3 or Type.GnomeYellow2;
}
