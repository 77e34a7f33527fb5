/*
 * Derives arrival and departure from two flags; LateUpdate copies the current one, which ends
 * either edge.
 */
namespace Velta.Game;

public partial class PlayerNode
{
    public Player? player;
    public bool playerIsHere;
    public bool playerWasHereLastFrame;

    public bool JustArrived() => playerIsHere && !playerWasHereLastFrame;

    public bool JustLeft() => !playerIsHere && playerWasHereLastFrame;

    protected override void LateUpdate() => playerWasHereLastFrame = playerIsHere;
}
