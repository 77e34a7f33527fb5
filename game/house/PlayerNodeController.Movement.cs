using System.Collections;
using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

// Moves between nodes: the request, the walk routine (accelerate, brake once, creep, arrive), teleports
// and the arrival with its one teleport-node hop.
public partial class PlayerNodeController
{
    /// <summary>Speed floor of a move in m/s: the rig keeps creeping until the arrival test passes.</summary>
    public const float CreepSpeed = 0.1f;

    private const float ZeroDistance = 1e-5f;

    private Routine? _move;

    /// <summary>Starts a move to <paramref name="node"/>; an <see cref="onMoveBegin"/> receiver may cancel it.</summary>
    public void MoveToNode(PlayerNode node)
    {
        isMoving = true;
        onMoveBegin.Invoke(this);
        if (!isMoving)
        {
            return;
        }
        if (node.currentlyRunNode)
        {
            if (Player.instance is { } player)
            {
                player.PlayRunSound();
            }
            PlayerNoise.Make(Transform, PlayerNoise.Run);
        }
        else
        {
            AudioPackage.Play2D(node.moveSound);
        }
        SetCurrentNode(node);
        numMoves++;
        // One walk at a time: a new request replaces the running one.
        if (_move is { IsDone: false })
        {
            StopRoutine(_move);
        }
        _move = StartRoutine(MovingToNode());
    }

    /// <summary>Puts the rig on <paramref name="node"/> at once and arrives there; the move count stays.</summary>
    public void TeleportToNode(PlayerNode node)
    {
        SetCurrentNode(node);
        MatchNodeTransform();
        onTeleport.Invoke(this);
        Arrive(false);
    }

    public void TeleportFromCurrent()
    {
        if (currentNode is { teleportNode: { } target })
        {
            TeleportToNode(target);
        }
    }

    /// <summary>Arrival at the current node; follows one teleport-node hop, so nodes pointing at each other cannot loop.</summary>
    public void Arrive(bool invoke)
    {
        walkSpeed = defaultWalkSpeed;
        if (currentNode is { teleportNode: { } hop })
        {
            SetCurrentNode(hop);
            MatchNodeTransform();
        }
        if (currentNode is { hidingPlace: true })
        {
            MatchNodeTransform();
        }
        if (!invoke && currentNode is not null)
        {
            onArrived.Invoke(currentNode);
        }
        currentNode?.Enter(invoke);
        isMoving = false;
    }

    public void ArriveAtCurrent()
    {
        if (currentNode is null)
        {
            Debug.LogError("can't arrive at current because there is none", this);
        }
    }

    /// <summary>Ends a move without arriving (a capture wins the night).</summary>
    public void StopMoving()
    {
        if (_move is not null)
        {
            StopRoutine(_move);
            _move = null;
        }
        isMoving = false;
        if (currentNode is not null)
        {
            currentNode.playerIsHere = false;
            currentNode.playerWasHereLastFrame = false;
        }
    }

    private IEnumerator MovingToNode()
    {
        var rig = Rig;
        if (rig is null)
        {
            yield break;
        }
        speed = 0f;
        deltaStartNorm = Vector3.Zero;
        if (currentNode is not null)
        {
            var start = currentNode.GetBaseViewPos() - rig.Position;
            var length = start.Length();
            deltaStartNorm = length > ZeroDistance ? start / length : Vector3.Zero;
        }
        var braking = false;
        var brakingReported = false;
        while (true)
        {
            var node = currentNode;
            if (node is null || !isMoving || !IsAlive(rig))
            {
                yield break;
            }
            var dt = Level.DeltaTime;
            var delta = node.GetBaseViewPos() - rig.Position;
            var distance = delta.Length();
            if (Vector3.Dot(delta, deltaStartNorm) < 0f || distance < node.arrivedThreshold)
            {
                // The arrival snaps where it must; nothing moves the rig after it.
                Arrive(false);
                yield break;
            }
            if (!braking && distance < speed * speed * 0.5f / walkAcceleration)
            {
                braking = true;
                if (!brakingReported)
                {
                    brakingReported = true;
                    onDecelerate.Invoke(this);
                }
            }
            if (braking)
            {
                speed = MathF.Max(speed - (walkAcceleration * dt), CreepSpeed);
            }
            else
            {
                speed = MathF.Max(speed, CreepSpeed);
                if (speed < walkSpeed)
                {
                    speed += walkAcceleration * dt;
                }
            }
            speed = MathF.Min(speed, walkSpeed);
            rig.Position += deltaStartNorm * speed * dt;
            EndTurn(rig, distance, node.arrivedThreshold, dt);
            yield return null;
        }
    }

    /// <summary>Near the end of a move the rig turns toward the controller object's rotation.</summary>
    private void EndTurn(Transform rig, float distance, float arrivedThreshold, float dt)
    {
        if (turnSpeedLinear <= 0f)
        {
            return;
        }
        var target = Transform.Rotation;
        var a = MathX.Angle(MathX.LookRotation(deltaStartNorm), target);
        if (distance >= arrivedThreshold + (walkSpeed * a / turnSpeedLinear))
        {
            return;
        }
        var b = MathX.Angle(rig.Rotation, target);
        var step = turnSpeedLinear * dt;
        // b <= step also covers b = 0 with a still clock, where the fraction would be 0/0.
        rig.Rotation = b <= step ? target : Quaternion.Slerp(rig.Rotation, target, step / b);
    }
}
