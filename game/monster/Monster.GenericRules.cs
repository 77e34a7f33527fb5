/*
 * Turns sensor flags and timers into the next state, with one long method for hunters and a short
 * one for robots. EvaluateRulesMonster runs from most to least urgent: a pounce or scare under
 * way, contact with the player, sight, seeking, the hunt rules of EvaluateGotoTarget, noises, and
 * last retreat, idling and patrol. A rule that fires usually returns, so the order is the
 * priority. Both methods hold back a new pounce while someMonsterPouncing is set.
 */
using System.Numerics;

namespace Velta.Game.Monsters;

// The rule sets of the zombie, the werewolf and kind None, and of the robots.
public partial class Monster
{
    /// <summary>
    /// The limit applies to the squared distance, so 0.1 means about 0.32 units, height included.
    /// </summary>
    private bool NearItsNode => currentNode is not null && Vector3.DistanceSquared(Transform.Position, currentNode.Transform.Position) < 0.1f;

    private bool IsOnPortalOfSingleRoomFloor => iCurrentNodeIsPortal && currentNode?.floor is { } floor && floor.NumberOfRooms() == 1;

    public void EvaluateRulesMonster()
    {
        var pouncing = someMonsterPouncing;
        var inRange = iPlayerInAttackRange;
        switch (state)
        {
            case State.None:
                state = iHunt ? State.Alerted : State.Idle;
                return;
            case State.PouncePrep:
                LeapOncePounceAnimated();
                return;
            case State.JumpScare:
                EndJumpScare(State.Idle);
                return;
            case State.Seek when iPlayerSeen:
                state = State.Found;
                return;
            // Once the timer is up the monster is committed: this case does not ask whether the
            // player is still seen.
            case State.Found when stateTimer > timeNeededToFindPlayer && !pouncing:
                state = inRange ? State.PouncePrep : State.GoIntoRoom;
                return;
        }
        // Contact needs no sighting and applies in states as different as Idle and Retreat; a
        // player in a hiding place, or without a current node, is passed over.
        if (flatDistanceToPlayer < 1f && !pouncing && PlayerCurrentNode is { hidingPlace: false })
        {
            state = State.PouncePrep;
            return;
        }
        if (state == State.Found && !iPlayerSeen && NearItsNode)
        {
            state = State.Seek;
            return;
        }
        // The first switch already took this case when nobody was pouncing, so it gets here only
        // during a pounce, and the monster moves closer instead of leaping.
        if (state == State.Found && iPlayerSeen && !inRange && stateTimer > timeNeededToFindPlayer)
        {
            state = State.GoIntoRoom;
            return;
        }
        if (iPlayerSeen && inRange && !pouncing && NearItsNode)
        {
            state = running ? State.PouncePrep : State.Found;
            return;
        }
        if (iPlayerSeen && !inRange)
        {
            if (!iPlayerInMyRoom)
            {
                state = State.GotoRoom;
                return;
            }
            if (state != State.Found)
            {
                state = State.GoIntoRoom;
                return;
            }
        }
        if (state == State.Seek && stateTimer > seekTime)
        {
            state = iHunt ? State.Retreat : State.Idle;
            return;
        }
        // True means the hunt rules own this evaluation; that includes Seek, so a seeking monster
        // does not react to noises below.
        if (EvaluateGotoTarget())
        {
            return;
        }
        if (iSomethingHeard)
        {
            state = State.Alerted;
            return;
        }
        switch (state)
        {
            case State.Retreat when iDoorBlockingPath:
                state = State.RetreatOpenDoor;
                return;
            case State.RetreatOpenDoor:
                RetreatOnceDoorOpen();
                return;
            case State.Retreat:
                // Both clocks must pass maxPatrolTime: if it were 20, a monster retreating for 25
                // seconds but glimpsed 5 seconds ago would keep going.
                if (!iMonsterPartlySeen && !iPlayerInMyRoom && stateTimer > maxPatrolTime && timeNotSeen > maxPatrolTime)
                {
                    Restart();
                }
                else if (IsOnPortalOfSingleRoomFloor)
                {
                    state = State.WaitAtPortalRetreating;
                }
                return;
            case State.Idle:
                if (ReadyToMoveOn)
                {
                    state = iTurnAround ? State.PatrolTurn : State.Patrol;
                }
                return;
            case State.WaitAtPortalRetreating:
                if (!iMonsterPartlySeen)
                {
                    Restart();
                }
                return;
            default:
                state = EvaluatePatrol();
                return;
        }
    }

    public void EvaluateRulesRobot()
    {
        switch (state)
        {
            case State.PouncePrep:
                // The robot waits for no leap, so the scare follows on the next evaluation.
                state = State.JumpScare;
                return;
            case State.JumpScare:
                EndJumpScare(State.Idle);
                return;
            default:
                state = iPlayerSeen && iPlayerInAttackRange && !someMonsterPouncing ? State.PouncePrep : State.Seek;
                return;
        }
    }
}
