/*
 * Gives MagicBook a StartOver call that leaves its state unchanged.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class MagicBook : Behaviour
{
    public void StartOver()
    {
    }
}
