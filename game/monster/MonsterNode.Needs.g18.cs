/*
 * Lets a node tell whether a given door sits on one of its edges, comparing by reference and
 * skipping null entries.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class MonsterNode
{
    public List<MonsterEdge> connected = [];

    public bool ConnectedDoor(Door d)
    {
        foreach (var e in connected)
        {
            if (e is not null && e.door is not null && ReferenceEquals(e.door, d))
            {
                return true;
            }
        }
        return false;
    }
}
