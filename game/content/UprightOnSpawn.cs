using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Content;

/// <summary>
/// Turns its object upright when it was placed with the all-zero rotation value (the level UI is spawned
/// so): a zero quaternion makes no rotation (its normalised form is not a number), every child's corners
/// would follow, and nothing of the UI would show.
/// </summary>
public sealed class UprightOnSpawn : Behaviour
{
    protected override void OnEnable() => Straighten();

    protected override void LateUpdate() => Straighten();

    private void Straighten()
    {
        var q = Transform.LocalRotation;
        // Written so that a rotation that is not a number fails the test too.
        if (!((q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z) + (q.W * q.W) > 1e-6f))
        {
            Transform.LocalRotation = Quaternion.Identity;
        }
        var p = Transform.LocalPosition;
        if (!float.IsFinite(p.X + p.Y + p.Z))
        {
            Transform.LocalPosition = Vector3.Zero;
        }
    }
}
