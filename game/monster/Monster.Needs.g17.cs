/*
 * Decides whether a camera has a point in view: a live camera, cone and range are tested first,
 * then ray casts settle obstruction.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game;

public partial class Monster
{
    public static bool InPlayerViewCone(CameraController? cc, float cosAngle, Vector3 viewPos, Vector3 secondaryPos, bool noCollision)
    {
        var cam = cc is null ? null : cc.activeCamera;
        if (!EngineObject.IsAlive(cam))
        {
            return false;
        }
        var c = cam.Position;
        var toView = viewPos - c;
        var length = toView.Length();
        // A point on the camera gives a zero direction, so the dot product is 0 and passes only if
        // cosAngle is 0 or less.
        var d = length > 0.00001f ? toView / length : Vector3.Zero;
        if (Vector3.Dot(cam.Forward, d) < cosAngle || length > 11f)
        {
            return false;
        }
        if (noCollision)
        {
            return true;
        }
        var mask = ~(LayerBit("Monster") | LayerBit("LookyLoo"));
        if (!Physics.Raycast(viewPos, -d, out _, length, mask))
        {
            return true;
        }
        // A secondaryPos shorter than 0.00001 counts as not supplied, so the blocked first ray is
        // final.
        if (secondaryPos.LengthSquared() < 1e-10f)
        {
            return false;
        }
        var toCam = c - secondaryPos;
        var l2 = toCam.Length();
        return !Physics.Raycast(secondaryPos, l2 > 0f ? toCam / l2 : Vector3.Zero, out _, l2, mask);
    }

    /// <summary>
    /// A negative layer index gives 0, which leaves the mask unchanged.
    /// </summary>
    private static int LayerBit(string name) => Layers.NameToLayer(name) is var l and >= 0 ? 1 << l : 0;
}
