/*
 * Clears the player's lock without opening the door.
 */
namespace Velta.Game;

public partial class Door
{
    public void Unlock() => playerLocked = false;
}
