using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Houses;

public partial class CameraController
{
    /// <summary>The eye stops this short of the peek point.</summary>
    public const float PeekArrivedDistance = 0.015f;

    /// <summary>Index of the touch holding the peek stick, or −1: a finger that began on the stick keeps it until it lifts.</summary>
    public int PeekFinger()
    {
        var node = PlayerNodeController.instance is { } c ? c.currentNode : null;
        if (!IsAlive(node) || !node.hidingPlace || !Level.IsPlaying)
        {
            return -1;
        }
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var began = touch.Phase == TouchPhase.Began;
            if ((began && OnPeekStick(touch.Position)) || (!began && i == peekFinger))
            {
                return i;
            }
        }
        return -1;
    }

    private bool OnPeekStick(Vector2 screenPoint)
    {
        if (!IsAlive(peekStickButton) || !peekStickButton.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        var canvas = peekStickButton.GetComponentInParent<Canvas>();
        Camera? cam = null;
        if (canvas is not { IsOverlay: true } && IsAlive(activeCamera))
        {
            cam = activeCamera.GetComponentInChildren<Camera>();
        }
        return RectTransform.RectangleContainsScreenPoint(peekStickButton.RectTransform, screenPoint, cam);
    }

    /// <summary>Slides the eye to the peek point while peeking, otherwise eases it back to the rig.</summary>
    private void PeekOrReturn(bool peeking)
    {
        if (!IsAlive(activeCamera))
        {
            return;
        }
        var controller = PlayerNodeController.instance;
        var moving = controller is not null && controller.isMoving;
        var k = Math.Clamp(4f * Time.DeltaTime, 0f, 1f);
        if (!peeking || moving)
        {
            var lp = activeCamera.LocalPosition;
            activeCamera.LocalPosition = lp + ((Vector3.Zero - lp) * k);
            return;
        }
        var point = PeekPoint();
        var pos = activeCamera.Position;
        if (Vector3.Distance(pos, point) > PeekArrivedDistance)
        {
            activeCamera.Position = pos + ((point - pos) * k);
        }
        hiding = true;
    }

    /// <summary>In the head-mounted mode the first button peeks while the player stands at a hiding place.</summary>
    partial void HeadMountedPeek()
    {
        var controller = PlayerNodeController.instance;
        var node = controller is not null ? controller.currentNode : null;
        var peeking = controller is not null && !controller.isMoving && Input.GetMouseButton(0) && IsAlive(node) && node.hidingPlace;
        PeekOrReturn(peeking);
    }

    /// <summary>The face of the current node's peek box on the side its hide direction names.</summary>
    public Vector3 PeekPoint()
    {
        var node = PlayerNodeController.instance is { } c ? c.currentNode : null;
        var box = IsAlive(node) ? node.GetPeekBox() : null;
        if (!IsAlive(box))
        {
            return IsAlive(activeCamera) ? activeCamera.Position : Transform.Position;
        }
        var bt = box.Transform;
        var dir = node!.oneTouchHideDirection switch
        {
            PlayerNode.BestHideDirection.DOWN => MathX.Down,
            PlayerNode.BestHideDirection.UP => MathX.Up,
            PlayerNode.BestHideDirection.LEFT => -bt.Right,
            _ => bt.Right,
        };
        var origin = bt.Position + (2f * dir);
        var ray = new Ray(origin, -MathX.SafeNormalize(dir));
        return box.Raycast(ray, out var hit, 2f) ? hit.Point : bt.Position;
    }

    private void UpdatePeekStickImage()
    {
        var node = PlayerNodeController.instance is { } c ? c.currentNode : null;
        if (!IsAlive(node) || !IsAlive(peekStickButton) || peekStickButton.Image is not { } image)
        {
            return;
        }
        image.Sprite = node.oneTouchHideDirection switch
        {
            PlayerNode.BestHideDirection.DOWN => peekDown,
            PlayerNode.BestHideDirection.LEFT => peekLeft,
            PlayerNode.BestHideDirection.UP => peekUp,
            _ => peekRight,
        };
    }

    /// <summary>Shown at a hiding place while standing still, hidden otherwise, in the head-mounted mode and when caught.</summary>
    partial void PeekStickVisibility()
    {
        if (!IsAlive(peekStickButton))
        {
            return;
        }
        var controller = PlayerNodeController.instance;
        var node = controller is not null ? controller.currentNode : null;
        var caught = Player.instance is { } p && p.caught;
        var show = !caught && IsAlive(node) && mode != Mode.VR && node.hidingPlace && !(controller!.isMoving);
        if (peekStickButton.GameObject.ActiveSelf != show)
        {
            peekStickButton.GameObject.SetActive(show);
        }
    }
}
