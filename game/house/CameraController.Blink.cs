using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

// The blink pose: where the rig jumps while the eyes are shut, and the operations that set and take it.
public partial class CameraController
{
    /// <summary>Stores the pose and starts a blink, unless a blink is already running.</summary>
    public void Blink(Vector3 pos, Quaternion rot, bool start)
    {
        if (blinkController is null || blinkController.blinking)
        {
            return;
        }
        blinkPos = pos;
        blinkRot = rot;
        blinkController.Blink();
    }

    public void Blink(Transform t, bool b) => Blink(t.Position, t.Rotation, b);

    /// <summary>Receiver of the message "Trigger": blink to face the other way.</summary>
    public void Trigger()
    {
        var e = Transform.EulerAngles;
        Blink(Transform.Position, MathX.Euler(e.X, e.Y + 180f, e.Z), false);
    }

    /// <summary>Blinks to face the other way, level.</summary>
    public void BlinkTurn()
    {
        var e = Transform.EulerAngles;
        Blink(Transform.Position, MathX.Euler(0f, e.Y + 180f, 0f), false);
    }

    /// <summary>Connected in the scene to the blink's shut: the rig takes the blink pose at once.</summary>
    public void BlinkPort()
    {
        Transform.Rotation = blinkRot;
        Transform.Position = blinkPos;
        ResetOrientation();
        PlayerNodeController.instance?.ArriveAtCurrent();
    }

    public void BlinkPort(Transform toHere)
    {
        blinkPos = toHere.Position;
        blinkRot = toHere.Rotation;
        BlinkPort();
    }

    /// <summary>
    /// A blink started by braking toward <paramref name="node"/> jumps the rig to where the move ends: the
    /// teleport node's view pose, or the node's view position with the rig's own rotation. Without this the
    /// shut would jump the rig to whatever pose an earlier blink left behind.
    /// </summary>
    internal void SetBlinkPoseForArrival(PlayerNode node)
    {
        if (node.teleportNode is { } next)
        {
            blinkPos = next.GetBaseViewPos();
            blinkRot = next.Transform.Rotation;
        }
        else
        {
            blinkPos = node.GetBaseViewPos();
            blinkRot = Transform.Rotation;
        }
    }

    /// <summary>Puts the rig at a start pose and remembers its rotation for <see cref="ResetForwardDirection"/>.</summary>
    public void StartHere(Transform t, Vector3 pos)
    {
        Transform.Position = pos;
        Transform.Rotation = t.Rotation;
        initialRotaton = t.Rotation;
        if (mode != Mode.TouchOnly)
        {
            blinkPos = pos;
            blinkRot = t.Rotation;
            BlinkPort();
        }
        else if (activeCamera is not null)
        {
            activeCamera.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>True while the player moves or peeks: no look target may be used then.</summary>
    public bool IsLookyLoosLocked() => PlayerNodeController.instance is { isMoving: true } || peekFinger >= 0;

    public void BloomOut(float delay, float fadeTime, float fadeIntensity)
    {
        if (BloomTarget() is { } target)
        {
            Bloomer().BloomOut(target, delay, fadeTime, fadeIntensity);
        }
    }

    public void BloomIn(float fadeTime)
    {
        if (BloomTarget() is { } target)
        {
            Bloomer().BloomIn(target, fadeTime);
        }
    }

    public void KillBloom()
    {
        if (BloomTarget() is { } target)
        {
            Bloomer().KillBloom(target);
        }
    }

    private GameObject? BloomTarget() => IsAlive(activeCamera) ? activeCamera.GameObject : null;

    private BloomController Bloomer()
    {
        if (!IsAlive(bloomController))
        {
            bloomController = GameObject.GetOrAddComponent<BloomController>();
        }
        return bloomController;
    }
}
