/*
 * Switches this behaviour off as a whole when OnLookyLooDisabled is called.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class MovingThing : Behaviour
{
    public void OnLookyLooDisabled() => Enabled = false;
}
