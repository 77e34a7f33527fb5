/*
 * Carries out what a state means for the body once the rules have chosen it. On a frame where
 * state changed, Update calls ExitState with the old state and then EnterState with the new one;
 * on other frames it calls UpdateState. Entry steps set the gait, the animator inputs and the
 * target nodes, the per-frame step moves or turns the monster, and the exit step undoes what would
 * otherwise leak into the next state. Which branch runs often depends on type as well as on state.
 */
using Velta.Engine;

namespace Velta.Game.Monsters;

// What a monster does on entering, staying in and leaving each state.
public partial class Monster
{
    // The hiding states belong to the clown's steps.
    partial void EnterHidingState(State s);

    /// <summary>
    /// Runs on frames where a hiding state is held, but not on the frame it is entered, since
    /// Update picks either the entry or the per-frame step.
    /// </summary>
    partial void UpdateHidingState();

    /// <summary>
    /// Gets the state being left; the field state already holds the new one when this is called.
    /// </summary>
    partial void ExitHidingState(State s);

    /// <summary>
    /// The shared resets come before the switch so that an entry can override them, as Freeze does
    /// with the animation speed. A state without a case, such as Seek, gets the resets alone.
    /// </summary>
    public void EnterState(State s)
    {
        stateBool = false;
        iPlayerMoved = false;
        SetAnimSpeed(1f);
        // Rules measure time in a state from this zero: Wendle, for example, leaves Seek once
        // stateTimer passes seekTime, 2 by default.
        stateTimer = 0f;
        switch (s)
        {
            case State.Puppet:
                PuppetEntry();
                break;
            case State.Idle:
                FindNextPatrolNode(false);
                break;
            case State.Patrol:
                PatrolEntry();
                break;
            case State.PatrolTurn or State.GotoTurn:
                TurnAround();
                break;
            case State.Alerted:
                AlertedEntry();
                break;
            case State.GotoRoom or State.GotoFloor:
                GotoEnter(false);
                break;
            case State.HuntOpenDoor or State.RetreatOpenDoor:
                StandStill();
                Trigger(openDoorInput);
                break;
            case State.WaitOutsideRoom or State.Bark or State.WaitAtPortalHunting or State.WaitAtPortalRetreating or State.WaitAtPortalPatrolling:
                StandStill();
                break;
            case State.GoIntoRoom:
                GoIntoRoomEntry();
                break;
            case State.Found:
                FoundEntry();
                break;
            case State.PouncePrep:
                PounceEntry();
                break;
            case State.JumpScare:
                ScareEntry();
                break;
            case State.Freeze:
                // Nearly stops the animation so the pose holds; ExitState sets the speed back to
                // 1.
                SetAnimSpeed(0.00001f);
                break;
            case State.Retreat:
                RetreatEntry();
                break;
            case State.Trapped:
                TrappedEntry();
                break;
            case State.TurnOffLight:
                LightEntry();
                break;
            case State.GotoLight:
                GotoLightEntry();
                break;
            case State.PortalHopHunting:
                // The ! relies on PortalHop leaving lastNode set whenever it returns true. The
                // next leg is then chosen from lastNode toward seekNode; on false, no new node is
                // picked here.
                if (PortalHop())
                {
                    currentNode = lastNode!.ClosestConnectionToNode(seekNode, type);
                }
                break;
            case State.PortalHopPatrol:
                // Same shape as the hunting hop, but the patrol choice picks the next node, so
                // seekNode plays no part.
                if (PortalHop())
                {
                    currentNode = lastNode!.GetNextPatrolNode(null, type);
                }
                break;
            case State.Taunt:
                TauntEntry();
                break;
            case State.Hide or State.HideFound or State.HideCreepHub or State.HideHideHub or State.HideRetreat or State.Lurk or State.WaitToBeSeen:
                EnterHidingState(s);
                break;
        }
    }

    private void StandStill()
    {
        WalkOff();
        RunOff();
    }

    /// <summary>
    /// If the event, its object or the MonsterNode on it is absent, the pattern fails and seekNode
    /// keeps its former value.
    /// </summary>
    private void PuppetEntry()
    {
        if (currentEvent?.obj?.GetComponent<MonsterNode>() is { } walkTarget)
        {
            seekNode = walkTarget;
        }
    }

    private void PatrolEntry()
    {
        if (currentNode is not null && lastNode is not null)
        {
            // Points along the leg from the last node to the current one and is not normalised:
            // from (0,0,0) to (3,0,4) it is (3,0,4), length 5. With either node null, dir stays as
            // it was.
            dir = currentNode.Transform.Position - lastNode.Transform.Position;
        }
    }

    private void AlertedEntry()
    {
        StandStill();
        Trigger(alertedInput);
        // Only an empty seekNode is filled, so a target chosen before the alert survives it.
        if (seekNode is null && currentNode is not null && PlayerCurrentNode is { } pn)
        {
            seekNode = currentNode.GetClosestNode(pn, type);
        }
    }

    /// <summary>
    /// The two checks log and do not return, so the direction and the goto entry are still set up.
    /// SetLegDirection runs before GotoEnter.
    /// </summary>
    private void GoIntoRoomEntry()
    {
        if (seekNode is null)
        {
            Debug.LogError(Name + " shouldn't get to goInto without going through goto state", this);
        }
        if (lastNode is null)
        {
            Debug.LogError(Name + " bad pth found on gointo", this);
        }
        SetLegDirection();
        GotoEnter(false);
    }

    /// <summary>
    /// The clown and red gnomes hold the attack input while Found; other kinds are nearly stopped
    /// in their pose instead. ExitState reverses both.
    /// </summary>
    private void FoundEntry()
    {
        if (type == Type.Clown || IsRedGnome())
        {
            SetBool(attackInput, true);
        }
        else
        {
            SetAnimSpeed(0.00001f);
        }
    }

    private void TrappedEntry()
    {
        RunOff();
        WalkOff();
        // Gnomes hold the freeze input as a bool, which ExitState clears; the rest fire it once as
        // a trigger and need freezeRecoverInput to get out.
        if (IsGnome())
        {
            SetBool(freezeInput, true);
        }
        else
        {
            Trigger(freezeInput);
        }
        if (currentNode is not null && lastNode is not null)
        {
            // Faces back the way it came: last node (0,0,0) and current node (2,0,0) give
            // (-2,0,0).
            var away = Flat(lastNode.Transform.Position - currentNode.Transform.Position);
            // A zero vector gives no direction to look in. This happens when both nodes are the
            // same, which is exactly how Wendle goes from Retreat to Trapped, and the rotation is
            // then kept.
            if (away.LengthSquared() > 0f)
            {
                Transform.Rotation = MathX.LookRotation(away);
            }
        }
    }

    private void GotoLightEntry()
    {
        // Without a last node or a room on it, seekNode keeps its old target.
        if (lastNode?.room is { } room)
        {
            seekNode = room.GetNearestLightswitchToNode(type, lastNode);
        }
        WalkOn();
        GotoEnter(true);
    }

    private void TauntEntry()
    {
        if (IsRedGnome() && currentNode is not null)
        {
            FindNextPatrolNode(false);
        }
        else if (IsBlueGnome())
        {
            // Makes both ends of the leg the same node, so a blue gnome has no leg left to walk.
            currentNode = lastNode;
        }
        StandStill();
        // Shares the seek input with State.Seek, so ExitState has to clear it for both states.
        SetBool(seekInput, true);
    }

    /// <summary>
    /// Runs only on frames where the state did not change. States without a case, such as Alerted,
    /// Freeze and Trapped, do all their work on entry and exit.
    /// </summary>
    public void UpdateState()
    {
        switch (state)
        {
            case State.Puppet:
                if (puppetState == PuppetState.Walk)
                {
                    ScriptedWalk();
                }
                break;
            case State.Idle:
                WalkOff();
                RunOff();
                if (type is Type.Zombie or Type.Werewolf or Type.Wendle)
                {
                    OpenBlockingDoor(doorWaitTime);
                }
                break;
            case State.Patrol:
                WalkLeg(false);
                break;
            case State.GotoRoom or State.GotoFloor or State.GoIntoRoom or State.GotoLight:
                GotoSeekNode();
                break;
            case State.HuntOpenDoor:
                if (!IsGnome())
                {
                    OpenBlockingDoor(doorWaitTime);
                    if (currentNode is not null)
                    {
                        // FaceTargetDelta takes no argument, so targetDelta is set just before it.
                        targetDelta = Flat(currentNode.Transform.Position - Transform.Position);
                        FaceTargetDelta();
                    }
                }
                break;
            case State.Seek:
                WalkOff();
                RunOff();
                SetBool(seekInput, true);
                if (type == Type.Wendle)
                {
                    SetAnimSpeed(0.5f);
                }
                // The steps add up to turnSpeed over seekTime: with 90 and 2, a Dt of 0.02 turns
                // the head by 0.9. The zero test keeps the division valid.
                if (IsRobot() && spinHead is not null && seekTime != 0f)
                {
                    spinHead.Rotation = MathX.AngleAxis(turnSpeed * Dt / seekTime, MathX.Up) * spinHead.Rotation;
                }
                break;
            case State.Found:
                if (type == Type.Clown || IsRedGnome())
                {
                    FacePlayerUpdate();
                }
                break;
            case State.PouncePrep:
                // Update sets lastState at the transition, so during PouncePrep it still names the
                // state before it. A clown leaping from HideFound keeps its facing.
                if (!(type == Type.Clown && lastState == State.HideFound))
                {
                    FacePlayerUpdate();
                }
                break;
            case State.Bark:
                BarkUpdate();
                break;
            case State.Retreat:
                if (type == Type.Clown)
                {
                    GotoSeekNode();
                }
                else
                {
                    WalkLeg(true);
                }
                break;
            case State.RetreatOpenDoor:
                if (!IsGnome())
                {
                    // Passes 0.25 where the hunt passes doorWaitTime, 3 by default.
                    OpenBlockingDoor(0.25f);
                }
                break;
            case State.Taunt:
                FacePlayerUpdate();
                break;
            case State.Hide or State.HideFound or State.HideCreepHub or State.HideHideHub or State.HideRetreat or State.Lurk or State.WaitToBeSeen:
                UpdateHidingState();
                break;
        }
    }

    /// <summary>
    /// Runs before EnterState, so the new state's entry has the last word: from Found to Freeze the
    /// speed goes to 1 here and is then lowered again.
    /// </summary>
    public void ExitState(State s)
    {
        switch (s)
        {
            case State.Patrol or State.GotoRoom or State.GoIntoRoom or State.Freeze:
                SetAnimSpeed(1f);
                break;
            case State.Seek:
                if (type == Type.Wendle)
                {
                    SetAnimSpeed(1f);
                }
                SetBool(seekInput, false);
                break;
            case State.Found:
                SetAnimSpeed(1f);
                if (type is Type.Zombie or Type.Clown || IsRedGnome())
                {
                    SetBool(attackInput, false);
                }
                break;
            case State.PouncePrep:
                // Cleared for every kind here, while Found clears it only for the kinds listed
                // there.
                SetBool(attackInput, false);
                break;
            case State.Trapped:
                if (IsGnome())
                {
                    SetBool(freezeInput, false);
                }
                else
                {
                    Trigger(freezeRecoverInput);
                }
                break;
            case State.Taunt:
                SetBool(seekInput, false);
                break;
            case State.Hide or State.HideFound or State.HideCreepHub or State.HideHideHub or State.HideRetreat or State.Lurk or State.WaitToBeSeen:
                ExitHidingState(s);
                break;
        }
    }
}
