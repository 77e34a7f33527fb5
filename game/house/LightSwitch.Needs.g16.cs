/*
 * Holds the switch's lit state as a plain flag, false until set.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class LightSwitch : Behaviour
{
    public bool Lit { get; set; }
}
