/*
 * Picks the dog's next state from sensor flags and timers, in one ordered list of rules where a
 * rule that applies normally ends the evaluation. Being summoned, barking and seeing the player
 * outrank seeking, leaving and noises. The per-state switch then moves a hunt along, and states it
 * does not handle fall through to a heard noise, to EvaluatePatrol or to the idle wait that
 * resumes the hunt.
 */
namespace Velta.Game.Monsters;

// The dog: closes in node by node, barks at the player, summons a hunter with the bark and backs off.
public partial class Monster
{
    public partial void EvaluateRulesDog()
    {
        var inRange = iPlayerInAttackRange;
        if (state == State.None)
        {
            state = State.Alerted;
            return;
        }
        // Retreat is exempt so that a dog already leaving still reaches the Restart rules below;
        // without that test, a flag that stays set would end the evaluation here.
        if (iSummonedInMyRoom && state != State.Retreat)
        {
            state = State.Retreat;
            return;
        }
        // Barking, only a move of the player sends it hunting again; the rules below may still send it off
        // (the target on another floor) or alert it (a noise).
        var keptBarking = false;
        if (state == State.Bark)
        {
            if (iPlayerMoved && stateTimer > 10f && iPlayerSeen)
            {
                state = State.GotoRoom;
                return;
            }
            if (stateTimer > 10f && !iPlayerSeen)
            {
                state = State.Retreat;
                return;
            }
            keptBarking = true;
        }
        if (iPlayerSeen)
        {
            // A retreating dog in range is not drawn back to barking; out of range, the next rule
            // does send it to GotoRoom again.
            if (state != State.Retreat && inRange)
            {
                state = State.Bark;
                return;
            }
            if (!inRange && !keptBarking && state != State.Seek)
            {
                state = State.GotoRoom;
                return;
            }
        }
        // Seeking ends in a bark when seekTime runs out, and the return keeps noises and floor
        // changes from interrupting it.
        if (state == State.Seek)
        {
            if (stateTimer > seekTime)
            {
                state = State.Bark;
            }
            return;
        }
        if (state == State.Retreat && !iMonsterPartlySeen && !iPlayerInMyRoom && timeNotSeen > 2f)
        {
            Restart();
            return;
        }
        if (iTargetNotOnMyFloor && state != State.Alerted && stateTimer > 3f)
        {
            state = State.Retreat;
            return;
        }
        switch (state)
        {
            case State.Alerted:
                if (stateTimer > AlertedTime)
                {
                    state = iTurnAround ? State.GotoTurn : State.GotoRoom;
                }
                return;
            case State.ReAlert:
                state = iTurnAround ? State.GotoTurn : State.GotoRoom;
                return;
            case State.GotoRoom:
                if (iArrivedAtTargetNode)
                {
                    state = State.Seek;
                }
                else if (iCurrentNodeInDestinationRoom)
                {
                    state = State.GoIntoRoom;
                }
                else if (iDoorBlockingPath || iArrivedAtAnyNode)
                {
                    // One node at a time: every intermediate node stops it until the player keeps still.
                    state = State.Idle;
                }
                else if (iSomethingHeard)
                {
                    state = State.ReAlert;
                }
                return;
            case State.GotoTurn:
                if (stateTimer > TurnTime)
                {
                    state = State.GotoRoom;
                }
                return;
            case State.GoIntoRoom:
                if (iArrivedAtTargetNode)
                {
                    state = State.Seek;
                }
                return;
            case State.Retreat:
                if (!iDoorBlockingPath)
                {
                    return;
                }
                // A blocking door stops the retreat: with the player near or watching, the dog
                // stands idle, and otherwise it can restart unseen.
                if (iPlayerInMyRoom || iMonsterPartlySeen)
                {
                    state = State.Idle;
                }
                else
                {
                    Restart();
                }
                return;
        }
        if (iSomethingHeard)
        {
            state = State.Alerted;
            return;
        }
        if (state != State.Idle)
        {
            // A kept bark ends up here, and EvaluatePatrol hands a state it has no rule for back
            // unchanged, so the dog barks on.
            state = EvaluatePatrol();
            return;
        }
        // This is the pause between nodes: if idleTime were 3, a player who last moved 3.5 seconds
        // ago would let the dog start its next leg.
        if (timeSincePlayerMoved > idleTime && !iDoorBlockingPath)
        {
            state = State.GotoRoom;
        }
    }
}
