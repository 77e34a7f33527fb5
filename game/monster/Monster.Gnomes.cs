/*
 * Holds two state machines for gnomes. EvaluateRulesGnome covers light errands, patrols and the
 * flight with a page; EvalulateRulesKillerGnome watches for the player, counts down in Found and
 * pounces. A call judges the current state by its flags and timers and moves on by one step, so a
 * sequence such as GotoLight, TurnOffLight, Idle takes several evaluations.
 */
namespace Velta.Game.Monsters;

// The gnomes: yellow ones switch lights off, blue ones patrol or carry a page away, red ones close in and stare.
public partial class Monster
{
    // Compared in double precision, as the rules were tuned.
    private const double GnomeDoorWait = 1.567;

    /// <summary>
    /// Also false when there is no last node or it belongs to no room, so callers need no null
    /// test.
    /// </summary>
    private bool MyRoomHasMonsterSwitch => lastNode?.room is { } room && room.IsThereAMonsterLightSwitch();

    public partial void EvaluateRulesGnome()
    {
        switch (state)
        {
            case State.None:
                if (iPage)
                {
                    state = State.Retreat;
                }
                else if (IsBlueGnome())
                {
                    state = iHunt ? State.Idle : State.Patrol;
                }
                else
                {
                    state = lastNode?.room is { } room && room.IsLightOn(false) && MyRoomHasMonsterSwitch ? State.GotoLight : State.Idle;
                }
                return;
            case State.Retreat:
                // FindNextPatrolNode makes the two nodes equal when the next retreat node is the
                // one the gnome already has: a dead end.
                if (currentNode == lastNode)
                {
                    state = State.Trapped;
                }
                else if (flatDistanceToPlayer > 4f && iArrivedAtAnyNode)
                {
                    state = State.Taunt;
                }
                else if (iDoorBlockingPath)
                {
                    state = State.RetreatOpenDoor;
                }
                return;
            case State.Taunt:
                // Taunting starts beyond 4 units and ends at 3, so at 3.5 a gnome goes on with
                // whichever it was doing and does not flicker between the two.
                if (flatDistanceToPlayer <= 3f)
                {
                    state = iDoorBlockingPath ? State.RetreatOpenDoor : State.Retreat;
                }
                return;
            case State.Trapped:
                // The graph is asked again on each evaluation, so the gnome gets away as soon as
                // another node is offered.
                if (currentNode is not null && currentNode != currentNode.GetNextRetreatNode(type))
                {
                    state = iDoorBlockingPath ? State.RetreatOpenDoor : State.Retreat;
                }
                return;
            case State.RetreatOpenDoor:
                RetreatOnceDoorOpen();
                return;
            case State.Idle:
                if (iPage && stateTimer > 1f)
                {
                    state = State.Retreat;
                }
                else if (IsYellowGnome() && lastNode?.room is { } room && room.IsLightOn(true) && MyRoomHasMonsterSwitch)
                {
                    state = State.GotoLight;
                }
                else
                {
                    state = State.Patrol;
                }
                return;
            case State.HuntOpenDoor:
                // The wait must pass even if the door opens sooner, and a page carrier does not
                // return to patrol from here.
                if (!iDoorBlockingPath && stateTimer > GnomeDoorWait && !iPage)
                {
                    state = State.Patrol;
                }
                return;
            case State.Patrol:
                PatrolUntilArrived(State.Idle);
                return;
            case State.GotoLight:
                if (iArrivedAtTargetNode)
                {
                    state = State.TurnOffLight;
                }
                return;
            case State.TurnOffLight:
                if (stateTimer > 1f)
                {
                    state = State.Idle;
                }
                return;
        }
    }

    public partial void EvalulateRulesKillerGnome()
    {
        var pouncing = someMonsterPouncing;
        switch (state)
        {
            case State.None:
                state = State.Taunt;
                return;
            case State.PouncePrep:
                LeapOncePounceAnimated();
                return;
            case State.JumpScare:
                EndJumpScare(State.Taunt);
                return;
            case State.Found:
                // Checked before the loss of sight, so when the countdown has run out the gnome
                // pounces even at a player who has just left its view. During another pounce it
                // stays in Found as long as the player remains seen and in range.
                if (stateTimer > timeNeededToFindPlayer && !pouncing)
                {
                    state = State.PouncePrep;
                }
                else if (!(iPlayerSeen && iPlayerInAttackRange))
                {
                    state = State.Patrol;
                }
                return;
        }
        // Found, PouncePrep and JumpScare have returned by now, so this does not restart a
        // countdown already under way.
        if (iPlayerSeen && iPlayerInAttackRange && !pouncing)
        {
            state = State.Found;
            return;
        }
        switch (state)
        {
            case State.Taunt:
                if (ReadyToMoveOn)
                {
                    state = State.Patrol;
                }
                return;
            case State.HuntOpenDoor:
                if (!iDoorBlockingPath && stateTimer > GnomeDoorWait)
                {
                    state = State.Patrol;
                }
                return;
            case State.Patrol:
                PatrolUntilArrived(State.Taunt);
                return;
        }
    }
}
