/*
 * Chooses a monster's state for the frame from the input flags that the senses and callers have
 * raised. EvaluateRules tests the overrides in a fixed order (reset, pounce, puppet, leaving
 * puppet) and, when none applies, hands over to one rule set picked by type. It then consumes the
 * frame's flags, so the senses must raise theirs before this step, and a flag raised afterwards
 * waits for the next one.
 */
namespace Velta.Game.Monsters;

// The rules step: the shared overrides, then the rule set of the monster's kind, then the frame inputs are cleared.
public partial class Monster
{
    // Rule sets of the dog, the villain, the clown and the gnomes live with those kinds.
    public partial void EvaluateRulesDog();

    public partial void EvaluateRulesWendle();

    public partial void EvaluateRulesClown();

    public partial void EvalulateRulesKillerGnome();

    public partial void EvaluateRulesGnome();

    public void EvaluateRules()
    {
        stateTimer += Dt;
        // Reset outranks the rest: with iReset and iPounce both raised, the state becomes None and
        // the pounce request is cleared below without being acted on.
        if (iReset)
        {
            state = State.None;
        }
        else if (iPounce)
        {
            state = State.PouncePrep;
        }
        else if (iPuppet)
        {
            state = State.Puppet;
        }
        else if (state == State.Puppet)
        {
            // A released puppet spends one step in None before its kind's rules run.
            state = State.None;
        }
        else
        {
            switch (type)
            {
                case Type.Dog:
                    EvaluateRulesDog();
                    break;
                case Type.Clown:
                    EvaluateRulesClown();
                    break;
                case Type.Robot1 or Type.Robot2 or Type.Robot3:
                    EvaluateRulesRobot();
                    break;
                case Type.Wendle:
                    EvaluateRulesWendle();
                    break;
                case Type.GnomeRed1 or Type.GnomeRed2 or Type.GnomeRed3:
                    EvalulateRulesKillerGnome();
                    break;
                case Type.Zombie or Type.Werewolf or Type.None:
                    EvaluateRulesMonster();
                    break;
                // Types not named above land here, for instance GnomeBlue3 and GnomeYellow2.
                default:
                    EvaluateRulesGnome();
                    break;
            }
        }
        ClearFrameInputs();
    }

    /// <summary>
    /// iPuppet, iHunt, iPage and iPlayerMoved are not in this list, so they last until other code
    /// resets them.
    /// </summary>
    private void ClearFrameInputs()
    {
        iNodeTimer = false;
        iPlayerInMyRoom = false;
        iSummonedInMyRoom = false;
        iNearLightSwitch = false;
        iMonsterPartlySeen = false;
        iMonsterFullySeen = false;
        iTutorialForcePounce = false;
        iArrivedAtTargetNode = false;
        iArrivedAtAnyNode = false;
        iSomethingHeard = false;
        iPlayerSeen = false;
        iPlayerInAttackRange = false;
        iReset = false;
        iTurnAround = false;
        iCurrentNodeInDestinationRoom = false;
        iNextNodeInDestinationRoom = false;
        iDoorBlockingPath = false;
        iPounce = false;
        iTargetNotOnMyFloor = false;
        iTargetUnreachable = false;
        iOnPortalNode = false;
        iPlayerBlockingPortal = false;
        iCurrentNodeIsPortal = false;
    }
}
