/*
 * Chooses Wendle's next state from the current one and this frame's inputs. The checks stand in
 * order of priority and nearly every match returns, so an earlier rule hides the later ones:
 * running scares and pounces first, then attacks, then the reaction to being seen in light, then
 * the flight states, and last the ordinary hunt. Writing state only asks for the change; Update
 * notices it and runs the exit and entry steps.
 */
namespace Velta.Game.Monsters;

// The villain: hunts in the dark, freezes while watched in the light, flees and taunts once every page is held.
public partial class Monster
{
    /// <summary>
    /// Sight or closeness of the player does not start an attack from these three.
    /// </summary>
    private static bool IsFreezeRetreatOrTaunt(State s) => s is State.Freeze or State.Retreat or State.Taunt;

    public partial void EvaluateRulesWendle()
    {
        var pouncing = someMonsterPouncing;
        var inRange = iPlayerInAttackRange;
        switch (state)
        {
            case State.JumpScare:
                EndJumpScare(State.Idle);
                return;
            case State.None:
                state = State.Alerted;
                return;
            case State.PouncePrep:
                LeapOncePounceAnimated();
                return;
            // The guard lets other Found frames fall through to the checks below, which can still
            // drop the player.
            case State.Found when stateTimer > timeNeededToFindPlayer && !pouncing:
                state = State.PouncePrep;
                return;
        }
        // Closeness alone is enough here, seen or not, but being partly seen in a lit room holds
        // the pounce back.
        if (flatDistanceToPlayer < 1f && !pouncing && !(iRoomLit && iMonsterPartlySeen) && !IsFreezeRetreatOrTaunt(state))
        {
            state = State.PouncePrep;
            return;
        }
        if (state == State.Found)
        {
            if (!iPlayerSeen)
            {
                state = State.Seek;
                return;
            }
            if (!inRange)
            {
                state = State.GotoRoom;
                return;
            }
        }
        if (iPlayerSeen && inRange && !iRoomLit && !pouncing && !IsFreezeRetreatOrTaunt(state) && state != State.Trapped)
        {
            state = State.Found;
            return;
        }
        if (iTutorialForcePounce)
        {
            state = State.Found;
            return;
        }
        // Full sight is needed to stop Wendle. Writing Freeze while already frozen is no
        // transition, so stateTimer runs on; once the pages are all held, the same line turns
        // Freeze into Retreat.
        if (iMonsterFullySeen && iRoomLit && state is not (State.Retreat or State.Trapped or State.Taunt or State.Alerted or State.TurnOffLight))
        {
            state = Level.AllPagesCollected ? State.Retreat : State.Freeze;
            return;
        }
        switch (state)
        {
            case State.Freeze:
                // stateTimer counts the whole freeze, not the dark part: after 3 s frozen in
                // light, switching the light off frees Wendle at once.
                if ((!iRoomLit && stateTimer > 2f) || (!iMonsterPartlySeen && timeNotSeen > 1f))
                {
                    state = FloorOrRoom;
                }
                return;
            case State.Retreat:
                // Equal nodes mean the retreat has no further leg.
                if (currentNode == lastNode && NearItsNode)
                {
                    state = State.Trapped;
                }
                else if (flatDistanceToPlayer > 5f && NearItsNode)
                {
                    state = State.Taunt;
                }
                else if (iDoorBlockingPath)
                {
                    state = State.RetreatOpenDoor;
                }
                else
                {
                    ComeBackWhenUnwatched();
                }
                return;
            case State.Trapped:
                // Flight resumes as soon as the graph offers a retreat node other than the current
                // one.
                if (currentNode is not null && currentNode != currentNode.GetNextRetreatNode(type))
                {
                    state = State.Retreat;
                }
                else
                {
                    ComeBackWhenUnwatched();
                }
                return;
            case State.Taunt:
                // Taunt starts beyond 5 and ends within 4, so at 4.5 neither rule fires and the
                // two states do not flicker.
                if (flatDistanceToPlayer <= 4f && stateTimer > 2f)
                {
                    state = State.Retreat;
                }
                else
                {
                    ComeBackWhenUnwatched();
                }
                return;
            case State.RetreatOpenDoor:
                RetreatOnceDoorOpen();
                return;
        }
        if (iPlayerSeen && !inRange)
        {
            state = State.GotoRoom;
            return;
        }
        if (state == State.Idle)
        {
            if (!iTargetNotOnMyFloor && stateTimer > 2f)
            {
                state = State.GoIntoRoom;
            }
        }
        else if (state == State.Seek)
        {
            if (stateTimer > seekTime)
            {
                state = FloorOrRoom;
            }
            return;
        }
        else
        {
            EvaluateGotoTarget();
        }
        // Idle and the goto rules fall through to this check; Seek returns before it.
        if (state == State.GoIntoRoom && iArrivedAtAnyNode)
        {
            state = State.Idle;
        }
    }

    /// <summary>Held in the light and watched it stays; unwatched at a node for over 1.4 s it comes back.</summary>
    private void ComeBackWhenUnwatched()
    {
        if (iRoomLit && iMonsterPartlySeen)
        {
            return;
        }
        if (stateTimer > 1.4f && NearItsNode)
        {
            state = FloorOrRoom;
        }
    }
}
