/*
 * Reset reactivates the node, disables a live peek box and clears both presence flags together, so
 * no arrival or departure is left pending.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class PlayerNode
{
    public List<Room?>? visibleRooms = [];
    public BoxCollider? peekBox;
    public bool playerIsHere;
    public bool playerWasHereLastFrame;

    public void Reset()
    {
        GameObject.SetActive(true);
        if (peekBox is not null && !peekBox.IsDestroyed)
        {
            peekBox.Enabled = false;
        }
        playerIsHere = false;
        playerWasHereLastFrame = false;
    }
}
