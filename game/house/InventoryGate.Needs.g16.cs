/*
 * Compares a count of things with a required number: with the default of 2, a count of 1 fails and
 * 2 or more passes.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class InventoryGate : Behaviour
{
    public int numThingsRequired = 2;
    public int numThings;

    public bool RequirementMet() => numThings >= numThingsRequired;

    public void Appear()
    {
    }

    public void Disappear()
    {
    }
}
