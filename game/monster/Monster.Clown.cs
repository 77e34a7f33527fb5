/*
 * Chooses the clown's next state from sight, range and movement flags, and carries out the effects
 * of its hiding states. EvaluateRulesClown runs its rules in a fixed order: scare, start-up and
 * pounce, then the hidden states, then the close-range pounce, then lurking and seeking.
 * ExitHidingState clears the old pose and may move the clown to another node, EnterHidingState
 * sets the pose for the current node, and UpdateHidingState runs the arm's cycle in between. They
 * share state, currentNode and hideTimer.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

// The clown: hides in the furniture and shows its arm, hops between hiding nodes, springs on a player
// hiding close by; or lurks, waits to be seen and pounces.
public partial class Monster
{
    private const string ArmOutInput = "ArmOut";

    /// <summary>Hidden states the clown can be found out of or hop from (HideFound has its own rule).</summary>
    private static bool IsHiddenNotFound(State s) => s is State.Hide or State.HideCreepHub or State.HideHideHub or State.HideRetreat;

    /// <summary>
    /// Looks the controller up on first use and keeps it; without one the player counts as standing
    /// still.
    /// </summary>
    private bool PlayerIsMoving => (playerNodes ??= PlayerNodeController.instance) is { isMoving: true };

    private bool OnCabinet => currentNode is { hidingType: MonsterNode.HidingType.Cabinet };

    public partial void EvaluateRulesClown()
    {
        var pouncing = someMonsterPouncing;
        var inRange = iPlayerInAttackRange;
        var seen = iPlayerSeen;
        var partly = iMonsterPartlySeen;
        var moving = PlayerIsMoving;
        switch (state)
        {
            case State.JumpScare:
                EndJumpScare(State.Idle);
                return;
            case State.None:
                state = currentNode is not null && currentNode.IsHidingNode() ? State.Hide : State.Lurk;
                return;
            case State.PouncePrep:
                LeapOncePounceAnimated();
                return;
            // If this guard fails, Found goes on to its second case below, so a pounce that is due
            // wins over a retreat.
            case State.Found when stateTimer > timeNeededToFindPlayer && !pouncing && inRange:
                state = State.PouncePrep;
                return;
        }
        // While the player is still moving in, only the arrival view is turned and the state stays
        // as it is. The next rule needs a player who has stopped, so the two cannot both apply.
        if (IsHiddenNotFound(state) && inRange && flatDistanceToPlayerNode < 1f && moving && !OnCabinet)
        {
            FaceArrivalTowardHead();
            return;
        }
        if (IsHiddenNotFound(state) && inRange && seen && (PlayerCurrentNode is { hidingPlace: true } || OnCabinet) && !moving)
        {
            state = State.HideFound;
            return;
        }
        switch (state)
        {
            case State.HideFound:
                // Being seen in range for longer than timeNeededToFindPlayer leads to a pounce,
                // unless another one is under way. Until then a player who moves, or loses sight
                // of it both fully and partly, sends it into HideRetreat.
                if (stateTimer > timeNeededToFindPlayer && !pouncing && seen && inRange)
                {
                    state = State.PouncePrep;
                }
                else if (moving || (!seen && !partly))
                {
                    state = State.HideRetreat;
                }
                return;
            case State.Hide:
                if (iPlayerInMyRoom && partly && !inRange)
                {
                    state = State.HideHideHub;
                }
                return;
            case State.HideHideHub:
                if (partly)
                {
                    // The wait starts again every frame the player half-notices it.
                    stateTimer = 0f;
                }
                else if (stateTimer > 2f && currentNode?.room?.GetMonsterHidingPlacePlayerNotFacing(type, currentNode) is not null)
                {
                    state = State.Hide;
                }
                return;
        }
        // HideFound, Hide and HideHideHub have returned by now. For states outside Hiding, a
        // distance under 0.5 leads straight to PouncePrep, without the timer that Found has to
        // wait for.
        if (flatDistanceToPlayer < 0.5f && !Hiding(state))
        {
            state = State.PouncePrep;
            return;
        }
        switch (state)
        {
            case State.HideRetreat:
                if (!seen && !partly && stateTimer > 1f && !moving)
                {
                    state = State.Hide;
                }
                return;
            case State.Seek:
                state = seen ? State.Found : State.Retreat;
                return;
            case State.Found:
                if (!seen || !inRange)
                {
                    state = State.Retreat;
                }
                return;
            case State.Lurk:
                // Seen but not partly seen, in range, it waits; with both flags set it seeks in
                // range and retreats out of range. Otherwise it goes on lurking.
                if (seen && !partly && inRange)
                {
                    state = State.WaitToBeSeen;
                }
                else if (seen && partly)
                {
                    state = inRange ? State.Seek : State.Retreat;
                }
                return;
            case State.WaitToBeSeen:
                if (partly)
                {
                    state = State.Seek;
                }
                else if (!(seen && inRange))
                {
                    state = State.Lurk;
                }
                return;
            case State.Retreat:
                // The order decides when several hold: a new sighting near its node comes first,
                // then a restart once the player has left and sees nothing, then a blocked door,
                // and arrival last.
                if (seen && partly && inRange && NearItsNode)
                {
                    state = State.Seek;
                }
                else if (!iPlayerInMyRoom && !seen && !partly)
                {
                    Restart();
                }
                else if (iDoorBlockingPath)
                {
                    state = State.Idle;
                }
                else if (iArrivedAtTargetNode)
                {
                    state = State.Lurk;
                }
                return;
            case State.Idle:
                if (!iPlayerInMyRoom && !seen && !partly)
                {
                    Restart();
                }
                return;
        }
    }

    /// <summary>The player arrives beside the hidden clown: the arrival view is turned to face its head.</summary>
    private void FaceArrivalTowardHead()
    {
        if (CameraController.instance is not { } rig)
        {
            return;
        }
        var headPos = (head ?? Transform).Position;
        var pos = rig.blinkPos;
        pos.Y = headPos.Y;
        // Putting the view at head height makes the look direction level: a head at (2, 0.5, 3)
        // and a blinkPos of (2, 1.6, 1) give a view at (2, 0.5, 1) looking along (0, 0, 2).
        rig.blinkPos = pos;
        var look = headPos - pos;
        if (look.LengthSquared() > 1e-10f)
        {
            rig.blinkRot = MathX.LookRotation(look);
        }
    }

    partial void EnterHidingState(State s)
    {
        switch (s)
        {
            case State.Lurk:
                LurkEntry();
                return;
            case State.WaitToBeSeen:
                if (PlayerCurrentNode is { } pn)
                {
                    FaceAtOnce(Flat(pn.Transform.Position - Transform.Position));
                }
                return;
        }
        // Lurk and WaitToBeSeen have returned above, so they only turn the clown and set no hiding
        // pose.
        SetBool(HidingPose(currentNode), true);
        if (s == State.HideFound)
        {
            SetHeadLight(true);
        }
    }

    partial void UpdateHidingState()
    {
        if (state is not (State.Hide or State.HideHideHub or State.HideRetreat))
        {
            return;
        }
        hideTimer += Dt;
        // With a complete time of 5 and a give-away time of 2, the arm stays in up to 5, is out
        // until 7, then the timer restarts. The reset comes before SetBool, so the arm goes back
        // in during the same call.
        if (hideTimer > clownHideCompleteTime + clownHideGiveAwayTime)
        {
            hideTimer = 0f;
        }
        SetBool(ArmOutInput, hideTimer > clownHideCompleteTime);
        // A player close to both the clown and its node is faced directly, except from the two bed
        // nodes, where the clown keeps its placed rotation.
        if (currentNode is not null && PlayerCurrentNode is { } pn &&
            Flat(CameraPosition - Transform.Position).Length() < 1f &&
            Flat(pn.Transform.Position - currentNode.Transform.Position).Length() < 1f &&
            currentNode.hidingType is not (MonsterNode.HidingType.BedLeft or MonsterNode.HidingType.BedRight))
        {
            FaceAtOnce(Flat(CameraPosition - Transform.Position));
        }
    }

    partial void ExitHidingState(State s)
    {
        if (!Hiding(s))
        {
            return;
        }
        SetBool(ArmOutInput, false);
        // HidingPose depends on the node, so the old pose must be cleared before currentNode
        // changes below.
        SetBool(HidingPose(currentNode), false);
        if (s == State.HideFound)
        {
            SetHeadLight(false);
        }
        // Here s is the state being left and state already holds the new one; only a change into
        // Hide moves the clown.
        if (state != State.Hide)
        {
            return;
        }
        var room = currentNode?.room;
        if (s == State.HideHideHub)
        {
            if (room?.GetMonsterHidingPlacePlayerNotFacing(type, currentNode) is { } next)
            {
                // This is a jump, not a walked leg, so lastNode moves too: AnimEvents.OpenDoor
                // looks for a door between lastNode and currentNode. With no node found, the clown
                // hides again where it is.
                currentNode = lastNode = next;
                PlaceAt(next);
            }
        }
        else if (s == State.HideRetreat)
        {
            if (room?.GetMonsterHidingPlace(type, currentNode) is { } next)
            {
                currentNode = lastNode = next;
                Transform.SetPositionAndRotation(next.Transform.Position, next.Transform.Rotation);
            }
            else
            {
                Restart();
            }
        }
    }

    private void LurkEntry()
    {
        WalkOff();
        if (currentNode is null)
        {
            return;
        }
        // The null test matters because ReferenceEquals would treat two missing rooms as the same
        // room. If neither branch applies, the clown turns to the targetDelta it already had.
        if (PlayerCurrentNode is { } pn && pn.room is not null && ReferenceEquals(pn.room, currentNode.room))
        {
            targetDelta = Flat(pn.Transform.Position - Transform.Position);
        }
        else if (currentNode.GetAdjacentInOtherRoom() is { } door)
        {
            targetDelta = Flat(door.Transform.Position - currentNode.Transform.Position);
        }
        FaceAtOnce(targetDelta);
    }

    private void FaceAtOnce(Vector3 v)
    {
        // A vector of almost no length has no direction to look in, so the present rotation is
        // kept.
        if (v.LengthSquared() >= 1e-10f)
        {
            Transform.Rotation = MathX.LookRotation(v);
        }
    }

    private void SetHeadLight(bool on)
    {
        if (head?.GetComponent<Light>() is { } light)
        {
            light.Enabled = on;
        }
    }
}
