/*
 * Turns positions, nodes, doors and ray casts into the flags that EvaluateRules reads and then
 * clears. SensesStep polls them for one frame and ends with the detector's Look. PlayerSeen and
 * SomethingHeard take single events: besides raising a flag, they can pick gotoTargetNode and the
 * seekNode closest to it. SensesStep has to run before EvaluateRules in a frame, because several
 * flags are only raised here and rely on the earlier clearing to become false again.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

// Inputs from the senses: sight, hearing, attack range, whether the player sees the monster, and the eyes.
public partial class Monster
{
    private void SensesStep()
    {
        var dt = Dt;
        if (gotoTargetNode is not null)
        {
            // Computed before the puppet check, so puppets get it too; with no goto target the
            // previous value stays.
            targetDelta = Flat(gotoTargetNode.Transform.Position - Transform.Position);
        }
        if (iPuppet)
        {
            return;
        }
        iPlayerInAttackRange = playerDetector is not null && playerDetector.IsInRange(GetPounceRange());

        if (currentNode is not null)
        {
            if (state is State.Taunt or State.Idle)
            {
                // The node's own idleTime wins when positive, otherwise the monster's applies:
                // with 0 on the node and 4 on the monster, the flag rises once stateTimer passes
                // 4.
                iNodeTimer = stateTimer > (currentNode.idleTime > 0f ? currentNode.idleTime : idleTime);
            }
            var forward = Transform.Forward;
            var toNode = currentNode.Transform.Position - Transform.Position;
            var lengths = forward.Length() * toNode.Length();
            // The cosine of 135 degrees is about -0.71, so a node directly behind (-1) asks for a
            // turn and one at the side (0) does not. The length test guards the division when the
            // monster stands on the node.
            if (lengths >= 1e-15f && Vector3.Dot(forward, toNode) / lengths < MathF.Cos(135f * MathX.Deg2Rad))
            {
                iTurnAround = true;
            }
        }

        var controller = playerNodes!;
        if (controller.numMoves > playerNumMovesLastFrame)
        {
            iPlayerMoved = true;
            timeSincePlayerMoved = 0f;
        }
        else
        {
            timeSincePlayerMoved = PlayerNodeController.timeSinceMoved + dt;
        }
        // Stored after the comparison above; stored earlier, a move would go unnoticed.
        playerNumMovesLastFrame = controller.numMoves;

        DoesThePlayerSeeMe();
        // Depends on the call above having refreshed iMonsterPartlySeen; a single seen frame sets
        // the time back to 0.
        timeNotSeen = iMonsterPartlySeen ? 0f : timeNotSeen + dt;

        var playerNode = controller.currentNode ?? controller.lastNode;
        if (lastNode is not null && currentNode is not null)
        {
            iDoorBlockingPath = lastNode.BlockedByDoor(currentNode);
            if (seekNode is not null)
            {
                iCurrentNodeInDestinationRoom = seekNode.room is { } seekRoom && seekRoom.IsRoomInSet(lastNode.room);
                iTargetNotOnMyFloor = currentNode.floor != seekNode.floor;
                if (iTargetNotOnMyFloor)
                {
                    iTargetUnreachable = currentNode.floor is not { } floor || seekNode.floor is null || !floor.IsFloorAdjacent(seekNode.floor);
                }
            }
            iPlayerInMyRoom = lastNode.room is { } myRoom && myRoom.IsRoomInSet(playerNode?.room);
            if (summoned?.currentNode is { } summonedNode)
            {
                iSummonedInMyRoom = currentNode.room is { } r && r.IsRoomInSet(summonedNode.room);
            }
            if (state == State.WaitAtPortalHunting && currentNode.floor?.GetTeleportNode(currentNode) is { } arrival &&
                CameraController.instance is { } cc)
            {
                var a = arrival.Transform.Position;
                // The arrival point counts as blocked when it is in the camera's unobstructed
                // view, or when the camera is less than 3 units away (9 squared).
                iPlayerBlockingPortal = InPlayerViewCone(cc, angleForOuterCone, a, Vector3.Zero, false) ||
                    Vector3.DistanceSquared(CameraPosition, a) < 9f;
            }
        }
        if (currentNode is not null && lastNode?.room is not null)
        {
            iRoomLit = lastNode.IsRoomLit();
        }
        var camera = CameraPosition;
        flatDistanceToPlayer = Flat(camera - Transform.Position).Length();
        if (currentNode is not null && controller.currentNode is { } pn)
        {
            flatDistanceToPlayerNode = Flat(pn.Transform.Position - currentNode.Transform.Position).Length();
        }

        // Sight runs here, inside the monster's own step, so a sighting always meets the rules of the same frame.
        playerDetector?.Look();
    }

    public void PlayerSeen(PlayerNode? pt)
    {
        if (iPuppet || IsYellowGnome() || IsBlueGnome())
        {
            return;
        }
        iPlayerSeen = true;
        // A red gnome records the sighting but gets no new target, and neither does a sighting
        // without a node.
        if (IsRedGnome() || pt is null)
        {
            return;
        }
        gotoTargetNode = pt.teleportNode ?? pt;
        if (currentNode is not null)
        {
            seekNode = currentNode.GetClosestNode(gotoTargetNode, type);
        }
    }

    /// <summary>A noise reached this monster; whatever made it, the monster heads for the player.</summary>
    public void SomethingHeard(Vector3 pt)
    {
        if (iPuppet || IsGnome() || PlayerTargetNode is not { } target)
        {
            return;
        }
        gotoTargetNode = target;
        if (currentNode is not null)
        {
            seekNode = currentNode.GetClosestNode(gotoTargetNode, type);
        }
        // With no node to head for, the noise is dropped before iSomethingHeard is raised, so the
        // rules do not react to it.
        if (seekNode is null)
        {
            return;
        }
        iSomethingHeard = true;
        if (currentNode is not null && currentNode.floor != seekNode.floor)
        {
            // The target is on another floor, so the portal towards the player's floor is looked
            // up; a null current floor sets portalNode to null.
            portalNode = currentNode.floor?.GetPortalNode(PlayerCurrentNode?.floor);
        }
    }

    public float GetPounceRange() => type == Type.Zombie && currentNode?.room is { } room && room.Name == "BasementA" ? 1.5f : pounceRange;

    /// <summary>Whether the player's camera sees the monster: four rays to its head and body edges.</summary>
    public void DoesThePlayerSeeMe()
    {
        if (ActiveCamera is not { } cam)
        {
            return;
        }
        var o = cam.Position;
        var d = SafeNormal(Transform.Position - o);
        // Returns without touching the flags, so beyond about 46 degrees off the view axis they
        // keep the false that ClearFrameInputs gave them.
        if (Vector3.Dot(cam.Forward, d) < 0.7f)
        {
            return;
        }
        var mask = SightBlockers;
        var headPos = (head ?? Transform).Position;
        // A clown in a cabinet is judged by its head alone and can become partly, but not fully,
        // seen here.
        if (type == Type.Clown && currentNode is { hidingType: MonsterNode.HidingType.Cabinet })
        {
            if (Clear(o, headPos, mask))
            {
                iMonsterPartlySeen = true;
            }
            return;
        }
        var w = type is >= Type.Wendle and <= Type.GnomeBlue3 or Type.GnomeYellow2 ? 0.1f : 0.25f;
        // A sideways offset at right angles to the line of sight, so the rays test both edges of
        // head and body.
        var s = Vector3.Cross(d, MathX.Up) * w;
        var body = Transform.Position;
        var clear = 0;
        clear += Clear(o, headPos - s, mask) ? 1 : 0;
        clear += Clear(o, headPos + s, mask) ? 1 : 0;
        clear += Clear(o, body + s, mask) ? 1 : 0;
        clear += Clear(o, body - s, mask) ? 1 : 0;
        iMonsterPartlySeen = clear > 0;
        // One or two clear rays of the four mean partly seen; three or four mean fully seen as
        // well.
        iMonsterFullySeen = clear > 2;
    }

    private static bool Clear(Vector3 from, Vector3 to, int mask)
    {
        var v = to - from;
        return !Physics.Raycast(from, v, out _, v.Length(), mask);
    }

    /// <summary>Whether the camera of <paramref name="cc"/> sees <paramref name="viewPos"/> (or, failing that, <paramref name="secondaryPos"/>).</summary>
    public static bool InPlayerViewCone(CameraController? cc, float cosAngle, Vector3 viewPos, Vector3 secondaryPos, bool noCollision)
    {
        if (cc?.activeCamera is not { } cam)
        {
            return false;
        }
        var c = cam.Position;
        var toPoint = viewPos - c;
        var d = SafeNormal(toPoint);
        var length = toPoint.Length();
        if (Vector3.Dot(cam.Forward, d) < cosAngle || length > 11f)
        {
            return false;
        }
        if (noCollision)
        {
            return true;
        }
        var mask = SightBlockers;
        if (!Physics.Raycast(viewPos, c - viewPos, out _, length, mask))
        {
            return true;
        }
        // Vector3.Zero, as SensesStep passes, means there is no second point, so the blocked first
        // ray settles the answer.
        if (secondaryPos.LengthSquared() < 1e-10f)
        {
            return false;
        }
        var back = c - secondaryPos;
        return !Physics.Raycast(secondaryPos, back, out _, back.Length(), mask);
    }

    public void UpdateEyes()
    {
        if (seekEyes is null)
        {
            return;
        }
        bool seek;
        bool found;
        switch (state)
        {
            case State.Alerted or State.ReAlert or State.GotoRoom or State.GotoTurn or State.HuntOpenDoor or State.GoIntoRoom or State.Seek:
                seek = iPlayerSeen;
                found = false;
                break;
            case State.Found or State.PouncePrep or State.JumpScare or State.Bark or State.HideFound:
                seek = false;
                found = true;
                break;
            default:
                // Outside the hunting and attacking states, only a red gnome shows its seek eyes.
                seek = IsRedGnome();
                found = false;
                break;
        }
        Show(seekEyes, seek);
        Show(foundEyes, found);
    }

    private static void Show(Transform? t, bool on)
    {
        // Skips the engine call when the object is already in the wanted state, as repeated
        // updates often ask for the same one.
        if (t is not null && t.GameObject.ActiveSelf != on)
        {
            t.GameObject.SetActive(on);
        }
    }
}
