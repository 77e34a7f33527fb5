namespace Velta.Game.Monsters;

// Steps several rule sets take alike, each the body of one state's case; every set keeps its own order of cases.
public partial class Monster
{
    private bool ReadyToMoveOn => (iNodeTimer || iPlayerMoved) && !iDoorBlockingPath;

    private void LeapOncePounceAnimated()
    {
        if (stateTimer > pounceAnimTime)
        {
            state = State.JumpScare;
        }
    }

    private void EndJumpScare(State next)
    {
        if (stateTimer > attackTotalTime)
        {
            state = next;
        }
    }

    private void RetreatOnceDoorOpen()
    {
        if (!iDoorBlockingPath)
        {
            state = State.Retreat;
        }
    }

    private void PatrolUntilArrived(State arrived)
    {
        if (iArrivedAtTargetNode)
        {
            state = arrived;
        }
        else if (iDoorBlockingPath)
        {
            state = State.HuntOpenDoor;
        }
    }
}
