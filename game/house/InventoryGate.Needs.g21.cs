/*
 * Holds how many things the gate requires, 2 unless set otherwise.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class InventoryGate : Behaviour
{
    public int numThingsRequired = 2;
}
