using System.Numerics;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Monsters;

// What a monster reads of the level, the player and the camera rig, and its animator shorthands.
public partial class Monster
{
    private static bool LevelPaused => Level.Paused;

    /// <summary>The game clock's step: zero while the level stands.</summary>
    private static float Dt => Level.DeltaTime;

    private static Transform? ActiveCamera => CameraController.instance?.activeCamera;

    private static Vector3 CameraPosition => ActiveCamera?.Position ?? Vector3.Zero;

    private PlayerNode? PlayerCurrentNode => (playerNodes ??= PlayerNodeController.instance)?.currentNode;

    /// <summary>The player's current node, or the node it continues to at once.</summary>
    private PlayerNode? PlayerTargetNode => PlayerCurrentNode is { } pn ? pn.teleportNode ?? pn : null;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 SafeNormal(Vector3 v) => v.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(v);

    private void SetAnimSpeed(float speed)
    {
        if (anim is not null)
        {
            anim.Speed = speed;
        }
    }

    private void SetBool(string name, bool value)
    {
        if (anim is not null && !string.IsNullOrEmpty(name))
        {
            anim.SetBool(name, value);
        }
    }

    private void Trigger(string name)
    {
        if (anim is not null && !string.IsNullOrEmpty(name))
        {
            anim.SetTrigger(name);
        }
    }

    private void WalkOn() => SetBool(walkInput, true);

    private void WalkOff() => SetBool(walkInput, false);

    private void RunOff() => AnimRun(false);

    /// <summary>The horizontal leg direction from <see cref="lastNode"/> to <see cref="currentNode"/>.</summary>
    private void SetLegDirection() =>
        dir = lastNode is not null && currentNode is not null
            ? SafeNormal(Flat(currentNode.Transform.Position - lastNode.Transform.Position))
            : Vector3.Zero;
}
