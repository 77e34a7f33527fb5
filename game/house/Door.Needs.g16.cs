/*
 * A door's lock against the player, kept as a plain flag.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Door : Behaviour
{
    public bool playerLocked;
}
