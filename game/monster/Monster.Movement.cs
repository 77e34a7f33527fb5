/*
 * Moves the monster over the node graph and does the entry and per-frame work behind its states. A
 * leg goes from lastNode to currentNode, with dir as its flat direction; after a change to either
 * node SetLegDirection has to run before the next step, since arrival is judged against dir.
 * WalkLeg serves patrols and retreats, while GotoEnter plans a hunt and GotoSeekNode advances it
 * frame by frame. They report through flags such as iArrivedAtTargetNode, iOnPortalNode and
 * iTargetUnreachable, which the rule sets turn into the next state.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Monsters;

// Walking legs of the graph, hunting along next hops across floors, turning, doors and portal hops.
public partial class Monster
{
    /// <summary>
    /// Without a next node the old leg stays as it is. Retreat overrides the kind; otherwise yellow
    /// gnomes follow light nodes, red ones attack nodes and the rest the patrol graph.
    /// </summary>
    public void FindNextPatrolNode(bool retreat)
    {
        if (currentNode is null)
        {
            return;
        }
        var next = retreat ? currentNode.GetNextRetreatNode(type)
            : IsYellowGnome() ? currentNode.GetNextLightPatrolNode(lastNode, type)
            : IsRedGnome() ? currentNode.GetNextAttackNode(type)
            : currentNode.GetNextPatrolNode(lastNode, type);
        if (next is null)
        {
            return;
        }
        lastNode = currentNode;
        currentNode = next;
        SetLegDirection();
    }

    /// <summary>
    /// For other kinds a retreat picks its hops by the ordinary choice of their kind, so it follows
    /// the same nodes as a patrol.
    /// </summary>
    private bool RetreatsAway => type == Type.Wendle || (IsBlueGnome() && iPage);

    /// <summary>One frame of a patrol or retreat leg at walking speed, with the arrival flags.</summary>
    private void WalkLeg(bool retreat)
    {
        // The run is an animation here; the step below uses walkSpeed either way.
        if (retreat && type is Type.Dog or Type.Werewolf or Type.Wendle)
        {
            AnimRun(true);
        }
        else
        {
            WalkOn();
        }
        if (currentNode is not null)
        {
            targetDelta = Flat(currentNode.Transform.Position - Transform.Position);
            // A negative dot product means the node was overshot: heading for x = 5 along +X, a
            // monster at 5.3 has a delta of -0.3. Without this test a long frame could carry it
            // past the 0.1 radius and back again.
            if (Vector3.Dot(targetDelta, dir) >= 0f && targetDelta.Length() >= 0.1f)
            {
                Transform.Position += Vector3.Normalize(targetDelta) * walkSpeed * Dt;
                FaceTargetDelta();
                return;
            }
        }
        if (!retreat)
        {
            iArrivedAtTargetNode = true;
            if (currentNode is null)
            {
                Debug.LogError("patrol update with no current node " + Name, this);
                return;
            }
            MarkPortalArrival();
            return;
        }
        if (currentNode is null)
        {
            return;
        }
        iArrivedAtAnyNode = true;
        // Closes the door just passed. This has to come before FindNextPatrolNode, which
        // overwrites lastNode and with it the leg the door lies on.
        if (!IsGnome() && type is not Type.Dog and not Type.Clown && lastNode is not null &&
            currentNode.GetDoorBetweenThisAnd(lastNode) is { } door && !door.Blocked(type))
        {
            door.Set(false, true);
        }
        FindNextPatrolNode(RetreatsAway);
        MarkPortalArrival();
    }

    private void MarkPortalArrival()
    {
        if (currentNode!.floor is not { } floor)
        {
            Debug.LogError(currentNode + " has no floor assigned ", this);
            return;
        }
        iCurrentNodeIsPortal = floor.IsPortalNode(currentNode);
    }

    private void RetreatEntry()
    {
        if (type == Type.Zombie)
        {
            // A zombie runs away at double animation speed; the next entry resets it to 1.
            SetAnimSpeed(2f);
        }
        if (type == Type.Clown)
        {
            // A clown retreats on a hunt leg, not along retreat hops; GotoEnter chooses seekNode
            // anew if its goal is on the clown's floor.
            if (PlayerCurrentNode is { } pn && currentNode is not null)
            {
                seekNode = MonsterNodeController.instance?.GetClosestNodeToPlayerNode(pn, currentNode, Type.Clown);
            }
            GotoEnter(false);
            return;
        }
        FindNextPatrolNode(RetreatsAway);
    }

    /// <summary>Starts a hunt leg toward <see cref="seekNode"/>, or toward the portal to its floor.</summary>
    public void GotoEnter(bool alreadyHaveSeekNode)
    {
        if (!alreadyHaveSeekNode)
        {
            // A target that is already set is kept, so entering again does not switch the hunt to
            // the player's present node.
            gotoTargetNode ??= PlayerTargetNode;
        }
        if (currentNode is null)
        {
            Debug.LogError("entering gotoenter without currentNode", this);
            return;
        }
        if (lastNode is null)
        {
            Debug.LogError(Name + " not on a legal path. 0 or 1 nodes?", this);
            return;
        }
        if (!alreadyHaveSeekNode && gotoTargetNode is not null && gotoTargetNode.floor == currentNode.floor)
        {
            seekNode = currentNode.GetClosestNode(gotoTargetNode, type);
        }
        var target = seekNode;
        if (seekNode is not null && seekNode.floor != currentNode.floor)
        {
            // For another floor the leg aims at this floor's portal to it; portalNode is kept so
            // GotoSeekNode can tell that arrival from the real one.
            target = portalNode = currentNode.floor?.GetPortalNode(seekNode.floor);
        }
        if (target is null)
        {
            iTargetUnreachable = true;
            return;
        }
        if (Flat(Transform.Position - lastNode.Transform.Position).Length() > 0.1f)
        {
            // Between two nodes: turn back when the node behind is nearer to the target.
            if (MonsterNode.ClosestNodeToNode(currentNode, lastNode, target) == lastNode)
            {
                (currentNode, lastNode) = (lastNode, currentNode);
            }
        }
        else
        {
            // The monster stands on lastNode, so the next hop can be chosen freely from its
            // connections.
            currentNode = lastNode.ClosestConnectionToNode(target, type);
            if (currentNode is null)
            {
                Debug.LogError("no node connected to last node?!? " + lastNode, this);
            }
        }
        SetLegDirection();
    }

    /// <summary>One frame of a hunt: run along next hops toward the seek node, via the portal when it is on another floor.</summary>
    public void GotoSeekNode()
    {
        if (currentNode is null)
        {
            // No next hop: stand until the rules move on.
            return;
        }
        targetDelta = Flat(currentNode.Transform.Position - Transform.Position);
        if (type == Type.Werewolf && anim is not null)
        {
            // Within 2 units of the node, after the first half second, neither input is set and
            // the werewolf keeps its current animation; the movement itself uses runSpeed
            // throughout.
            if (state == State.GoIntoRoom)
            {
                WalkOn();
            }
            else if (stateTimer < 0.5f || targetDelta.Length() >= 2f)
            {
                AnimRun(true);
            }
        }
        else if (type == Type.Wendle && Level.BookComplete)
        {
            AnimRun(true);
        }
        else
        {
            WalkOn();
        }

        if (Vector3.Dot(targetDelta, dir) < 0f || targetDelta.Length() < 0.1f)
        {
            if (currentNode == seekNode)
            {
                iArrivedAtTargetNode = true;
                // Both ends of the leg now name this node, so a later GotoEnter starts from where
                // the monster stands.
                lastNode = currentNode;
                return;
            }
            if (currentNode == portalNode)
            {
                iOnPortalNode = true;
                return;
            }
            iArrivedAtAnyNode = true;
            lastNode = currentNode;
            MonsterNode? way;
            if (seekNode is not null && seekNode.floor == currentNode.floor)
            {
                way = seekNode;
            }
            else
            {
                if (portalNode is null && seekNode is not null)
                {
                    portalNode = currentNode.floor?.GetPortalNode(seekNode.floor);
                }
                way = portalNode;
            }
            if (way is null)
            {
                iTargetUnreachable = true;
                return;
            }
            // Hops are chosen one at a time on reaching a node, so no path is stored; a null
            // result makes later frames stand still.
            currentNode = lastNode.ClosestConnectionToNode(way, type);
            SetLegDirection();
            if (currentNode is null)
            {
                return;
            }
            targetDelta = currentNode.Transform.Position - Transform.Position;
        }
        else
        {
            Transform.Position += Vector3.Normalize(targetDelta) * runSpeed * Dt;
            FaceTargetDelta();
        }
        Retarget();
    }

    /// <summary>The player changed floors while the hunt heads for the old one: aim for the player's floor again.</summary>
    private void Retarget()
    {
        var pn = PlayerCurrentNode;
        // Only a hunt whose goal is the player's node, or the node that one continues to, is
        // redirected; any other goal is left alone.
        if (currentNode is null || seekNode is null || pn is null || gotoTargetNode is null || seekNode.floor == pn.floor ||
            (gotoTargetNode != pn && gotoTargetNode != pn.teleportNode))
        {
            return;
        }
        seekNode = currentNode.GetClosestNode(gotoTargetNode, type);
        if (seekNode is null)
        {
            iTargetUnreachable = true;
            return;
        }
        portalNode = currentNode.floor?.GetPortalNode(seekNode.floor);
        if (portalNode is null)
        {
            return;
        }
        // If the way to the portal leads back over the node behind, the leg is reversed at once
        // instead of being walked to its end.
        if (currentNode.ClosestConnectionToNode(portalNode, type) == lastNode)
        {
            (currentNode, lastNode) = (lastNode, currentNode);
        }
        SetLegDirection();
    }

    /// <summary>Turns toward <see cref="targetDelta"/> at <see cref="turnSpeed"/>; more than 135 degrees off snaps at once.</summary>
    public void FaceTargetDelta()
    {
        if (targetDelta.LengthSquared() < 0.001f)
        {
            return;
        }
        var r = MathX.LookRotation(targetDelta);
        var current = Transform.Rotation;
        // A quaternion and its negative are the same rotation, so the sign is dropped. The dot
        // product is the cosine of half the angle: 0.924 gives about 45 degrees. The Min keeps a
        // value rounded above 1 from turning Acos into NaN.
        var dot = MathF.Abs(Quaternion.Dot(current, r));
        var a = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * MathX.Rad2Deg;
        var step = turnSpeed * Dt;
        // With turnSpeed 90 and a frame of 0.02 seconds, 45 degrees off gives a step of 1.8 and a
        // blend of 0.04. The zero test also keeps a zero angle out of the division below.
        if (a > 135f || a == 0f || a < step)
        {
            Transform.Rotation = r;
            return;
        }
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(current, r, step / a));
    }

    public void FacePlayerUpdate()
    {
        targetDelta = Flat(CameraPosition - Transform.Position);
        FaceTargetDelta();
    }

    private void TurnAround()
    {
        if (anim is not null && !string.IsNullOrEmpty(turnInput))
        {
            anim.SetTrigger(turnInput);
            return;
        }
        Transform.Rotation = MathX.AngleAxis(180f, MathX.Up) * Transform.Rotation;
    }

    private void ScriptedWalk()
    {
        GotoSeekNode();
        if (!iArrivedAtTargetNode)
        {
            return;
        }
        puppetState = PuppetState.Idle;
        lastNode = currentNode;
        WalkOff();
        RunOff();
        // The event is marked complete and let go together, so one walk reports it once.
        if (currentEvent is not null)
        {
            currentEvent.complete = true;
            currentEvent = null;
        }
    }

    /// <summary>Opens the closed door on the leg ahead once the monster has waited <paramref name="wait"/> seconds.</summary>
    private void OpenBlockingDoor(float wait)
    {
        if (lastNode is null || currentNode is null || lastNode.GetBlockingDoor(currentNode) is not { } door)
        {
            return;
        }
        if (stateTimer > wait && !door.open)
        {
            door.Set(true, true);
        }
    }

    private void PounceEntry()
    {
        playerDetector?.player?.StopAndBeCaught(Transform);
        if (type == Type.Clown)
        {
            // A clown found in hiding holds its hiding pose for the pounce; unlike the other
            // kinds, it does not switch walking off here.
            if (lastState == State.HideFound)
            {
                SetBool(HidingPose(currentNode), true);
            }
            else
            {
                SetBool(attackInput, true);
            }
        }
        else if (IsRedGnome())
        {
            // A red gnome's attack input is a bool, which a trigger would leave off: keep the pose through the pounce.
            SetBool(attackInput, true);
            WalkOff();
            RunOff();
        }
        else
        {
            Trigger(attackInput);
            WalkOff();
            RunOff();
        }
        // Stays raised until ScareEntry clears it; the rule sets read it to keep a second pounce
        // from starting.
        someMonsterPouncing = true;
        Level.Current?.Pounce();
    }

    /// <summary>The animator bool of a node's hiding pose, or empty for none.</summary>
    private static string HidingPose(MonsterNode? node) =>
        node is null ? ""
        : !string.IsNullOrEmpty(node.animInput) ? node.animInput
        : node.hidingType switch
        {
            MonsterNode.HidingType.BedLeft => "HideBedFacingLeft",
            MonsterNode.HidingType.BedRight => "HideBed",
            MonsterNode.HidingType.Cabinet => "HideCabinet",
            MonsterNode.HidingType.Crouch => "HideCrouch",
            _ => "",
        };

    private void ScareEntry()
    {
        IMonsterLevel.Current?.JumpScare(inYourFaceCamera!, type);
        someMonsterPouncing = false;
        Restart();
    }

    private void BarkUpdate()
    {
        if (targetDelta.LengthSquared() >= 0.001f)
        {
            var r = MathX.LookRotation(targetDelta);
            var dot = MathF.Abs(Quaternion.Dot(Transform.Rotation, r));
            var a = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * MathX.Rad2Deg;
            // Within 5 degrees the heading is left alone; beyond that each frame covers a share of
            // the rest, 4 percent at 0.02 seconds, so the turn slows as it closes.
            if (a > 5f)
            {
                Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, r, MathX.Clamp01(2f * Dt)));
            }
        }
        // This runs per frame, so the latch keeps the summoning bark from repeating after it
        // sounds 2 seconds in.
        if (!stateBool && stateTimer > 2f)
        {
            stateBool = true;
            summoned = RespondToSound(Transform, 1f);
        }
    }

    private void LightEntry()
    {
        if (anim is null)
        {
            return;
        }
        WalkOff();
        RunOff();
        // With this input set, only the animation is triggered and the method leaves the switch
        // alone; without it the light goes off at once.
        if (!string.IsNullOrEmpty(openDoorInput))
        {
            anim.SetTrigger(openDoorInput);
            return;
        }
        if (currentNode?.GetAdjacentLightSwitch() is { } lightSwitch)
        {
            lightSwitch.TurnOff();
        }
        else
        {
            Debug.LogError("need to have a light", this);
        }
    }

    /// <summary>Places the monster on the arrival node of the portal it stands on; false when there is none.</summary>
    private bool PortalHop()
    {
        if (currentNode?.floor?.GetTeleportNode(currentNode) is not { } arrival)
        {
            Debug.LogError(Name + " has no portal to hop through at " + currentNode, this);
            return false;
        }
        // Position and lastNode move together, so GotoEnter finds the monster standing on its last
        // node. currentNode still names the departure node afterwards.
        Transform.Position = arrival.Transform.Position;
        lastNode = arrival;
        return true;
    }
}
