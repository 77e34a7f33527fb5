/*
 * Supplies the state transitions for chasing a target and for patrolling. EvaluateGotoTarget
 * writes state itself and reports whether it ended in the hunting set, which tells
 * EvaluateRulesMonster to stop there; EvaluatePatrol returns the next state for its caller to
 * store. A chase runs from Alerted through GotoRoom and GoIntoRoom to Seek, with detours for doors
 * and, when the target is on another floor, through GotoFloor, the portal wait and the hop back to
 * Alerted.
 */
namespace Velta.Game.Monsters;

// The hunt and patrol sub-rule sets that the kinds' rule sets call.
public partial class Monster
{
    // Exactly the single-precision values the rules compare against.
    private const float AlertedTime = 1.3f;
    private const float TurnTime = 2.15f;

    private State FloorOrRoom => iTargetNotOnMyFloor ? State.GotoFloor : State.GotoRoom;

    /// <summary>
    /// Seek counts although EvaluateGotoTarget has no case for it, so a search in progress reports
    /// true. Alerted does not count, so during that pause the caller's later rules still apply.
    /// </summary>
    private static bool InHuntingSet(State s) => s is State.ReAlert or State.GotoRoom or State.GotoTurn or State.HuntOpenDoor
        or State.WaitOutsideRoom or State.GoIntoRoom or State.Seek or State.GotoFloor or State.WaitAtPortalHunting
        or State.PortalHopHunting or State.WaitToBeSeen;

    /// <summary>Applies the hunt rules; whether the state afterwards is one of the hunting states.</summary>
    public bool EvaluateGotoTarget()
    {
        switch (state)
        {
            case State.Alerted:
                if (stateTimer > AlertedTime)
                {
                    state = iTurnAround ? State.GotoTurn : FloorOrRoom;
                }
                break;
            case State.ReAlert:
                state = iTurnAround ? State.GotoTurn : FloorOrRoom;
                break;
            case State.GotoRoom:
                // Arrival is tested first and the floor last, so a blocking door is dealt with
                // before the detour by the portal.
                if (iArrivedAtTargetNode)
                {
                    state = State.Seek;
                }
                else if (iCurrentNodeInDestinationRoom)
                {
                    state = State.GoIntoRoom;
                }
                else if (iDoorBlockingPath)
                {
                    state = State.HuntOpenDoor;
                }
                else if (iSomethingHeard)
                {
                    state = State.ReAlert;
                }
                else if (iTargetNotOnMyFloor)
                {
                    state = State.GotoFloor;
                }
                break;
            case State.GotoTurn:
                if (stateTimer > TurnTime)
                {
                    state = FloorOrRoom;
                }
                break;
            case State.HuntOpenDoor:
                // Both are needed: a door clear after 2 seconds still holds the monster until the
                // timer passes 6.
                if (!iDoorBlockingPath && stateTimer > 6f)
                {
                    state = FloorOrRoom;
                }
                break;
            case State.WaitOutsideRoom:
                // A player who moves draws the monster in after 1 second; one who keeps still
                // gains time until idleTime.
                if ((iPlayerMoved && stateTimer > 1f) || stateTimer > idleTime)
                {
                    state = State.GoIntoRoom;
                }
                break;
            case State.GoIntoRoom:
                if (iTargetNotOnMyFloor)
                {
                    state = State.GotoFloor;
                }
                else if (iArrivedAtTargetNode)
                {
                    state = State.Seek;
                }
                break;
            case State.TurnOffLight:
                if (stateTimer > 1f)
                {
                    // The patrol states make this method return false, so EvaluateRulesMonster
                    // goes on to its patrol rules in the same call.
                    state = iHunt
                        ? iTurnAround ? State.GotoTurn : State.GotoRoom
                        : iTurnAround ? State.PatrolTurn : State.Patrol;
                }
                break;
            case State.GotoFloor:
                if (iDoorBlockingPath)
                {
                    state = State.HuntOpenDoor;
                }
                else if (iTargetNotOnMyFloor || type == Type.Wendle)
                {
                    // Wendle gets here even with the target on its own floor. Both flags come from
                    // the movement code: GotoSeekNode reports the portal, and a failed search for
                    // a way reports the target unreachable.
                    if (iOnPortalNode)
                    {
                        state = State.WaitAtPortalHunting;
                    }
                    else if (iTargetUnreachable)
                    {
                        state = State.Idle;
                    }
                }
                else
                {
                    // The seek node is on this floor after all: a hunter other than the villain gives up.
                    Restart();
                }
                break;
            case State.WaitAtPortalHunting:
                if (iTargetNotOnMyFloor || type == Type.Wendle)
                {
                    if (!iPlayerBlockingPortal)
                    {
                        state = State.PortalHopHunting;
                    }
                }
                else
                {
                    Restart();
                }
                break;
            case State.PortalHopHunting:
                // The hop lasts one evaluation; the Alerted pause then leads into a freshly chosen
                // leg.
                state = State.Alerted;
                break;
        }
        return InHuntingSet(state);
    }

    /// <summary>The patrol rules' next state; the portal wait and hop also write it.</summary>
    public State EvaluatePatrol()
    {
        switch (state)
        {
            case State.Patrol:
                if (!iArrivedAtTargetNode)
                {
                    return iTurnAround ? State.PatrolTurn : State.Patrol;
                }
                // Order matters on arrival: a seek node in a lit room is searched even if it is
                // also the portal of a one-room floor.
                if (currentNode is { seekNode: true } && iRoomLit)
                {
                    return State.Seek;
                }
                if (iCurrentNodeIsPortal && currentNode?.floor is { } floor && floor.NumberOfRooms() == 1)
                {
                    return State.WaitAtPortalPatrolling;
                }
                return State.Idle;
            case State.PatrolTurn:
                return stateTimer > TurnTime ? State.Patrol : State.PatrolTurn;
            case State.WaitAtPortalPatrolling:
                // Unwatched, it hops at once; while partly seen it waits, and after 2 seconds it
                // patrols on instead.
                if (!iMonsterPartlySeen)
                {
                    state = State.PortalHopPatrol;
                }
                else if (stateTimer > 2f)
                {
                    state = State.Patrol;
                }
                return state;
            case State.PortalHopPatrol:
                state = State.Patrol;
                return state;
            default:
                // States without a patrol rule come back unchanged, so callers can assign the
                // result unconditionally.
                return state;
        }
    }
}
