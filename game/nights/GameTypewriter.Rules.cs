/*
 * Works out which state should follow the current one, without changing anything itself. Reset,
 * the empty state and pause are tested before the state's own conditions, so they override them.
 * Those conditions read the trigger, the iDone flag raised by the voice lists and sequences, and
 * the state of the house. Getting the current state back means that nothing changes.
 */
using Velta.Game.Houses;

namespace Velta.Game.Nights;

// The director's rules: first match wins.
public partial class GameTypewriter
{
    private State Rules()
    {
        if (iReset)
        {
            if (Progression.GetNightIndex() == 0)
            {
                return State.TUTORIAL_STARTUP;
            }
            // The dormant entry runs again at every restart.
            return state == State.DORMANT ? State.NONE : State.DORMANT;
        }
        if (state == State.NONE)
        {
            return State.DORMANT;
        }
        // Tested before the switch, so no state can advance during a pause. When the pause ends,
        // the PAUSED case hands back lastState.
        if (Progression.paused)
        {
            return State.PAUSED;
        }
        var counter = CollectionManager.instance;
        switch (state)
        {
            case State.PAUSED:
                return lastState;
            case State.TUTORIAL_STARTUP:
                // The trigger is tested before the moves, so a player who has done both goes
                // straight to the back story.
                if (iTrigger)
                {
                    return State.BACK_STORY;
                }
                if (PlayerNodeController.instance is { numMoves: >= 1 })
                {
                    return State.CALLING_FOR_ATTENTION;
                }
                break;
            case State.CALLING_FOR_ATTENTION:
                if (iTrigger)
                {
                    return State.BACK_STORY;
                }
                break;
            case State.BACK_STORY:
                if (iDone)
                {
                    return State.WAIT_FOR_INK;
                }
                break;
            case State.WAIT_FOR_INK:
                // A tap that carried over from the back story's end does not count.
                if (iTrigger && stateTimer > 1f)
                {
                    return State.WARNING;
                }
                break;
            case State.WARNING:
                if (iDone)
                {
                    return State.WAIT_UNTIL_PLAYER_HIDES;
                }
                break;
            case State.WAIT_UNTIL_PLAYER_HIDES:
                // The pattern also fails without a controller or a current node, and the state
                // then simply waits.
                if (PlayerNodeController.instance is { currentNode.hidingPlace: true })
                {
                    return State.WENDLE_ENTRANCE;
                }
                break;
            case State.WENDLE_ENTRANCE:
                // Tested before iDone, so a scare in the same evaluation as the end of the walk
                // still leads back to WARNING, where WarningEntry sets the player up again.
                if (iJumpScareRecover)
                {
                    return State.WARNING;
                }
                if (iDone)
                {
                    return State.WENDLE_MONOLOG;
                }
                break;
            case State.WENDLE_MONOLOG:
                if (iDone)
                {
                    return State.GET_BOOK;
                }
                break;
            case State.GET_BOOK:
                // The count is read as it stands, with no regard to when the item was taken. The
                // page and key tests below work the same way.
                if (counter is not null && counter.GetNumCollected(BookType) >= 1)
                {
                    return State.GET_PAGE;
                }
                break;
            case State.GET_PAGE:
                if (counter is not null && counter.GetNumCollected(PageType) >= 1)
                {
                    return State.TURN_ON_LIGHT;
                }
                break;
            case State.TURN_ON_LIGHT:
                // The tutorial waits here for as long as no living room is assigned.
                if (IsAlive(roomNeedingLight) && roomNeedingLight.IsLightOn(true))
                {
                    return State.FIND_KEY;
                }
                break;
            case State.FIND_KEY:
                if (counter is not null && counter.GetNumCollected(KeyType) >= 1)
                {
                    return State.GET_OUT;
                }
                break;
            case State.GET_OUT:
                if (IsAlive(doorThatIsBanged) && !doorThatIsBanged.playerLocked)
                {
                    return State.COMPLETE;
                }
                break;
            case State.COMPLETE:
                // COMPLETE has no condition: its entry does the work, and the next evaluation
                // moves on to DORMANT.
                return State.DORMANT;
        }
        return state;
    }
}
