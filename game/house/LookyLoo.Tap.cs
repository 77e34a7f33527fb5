using Velta.Engine;

namespace Velta.Game.Houses;

// What a tap lands on, so a tap reaches the thing drawn under the finger rather than the first target in list order.
public partial class LookyLoo
{
    /// <summary>
    /// The look target that owns the nearest thing <paramref name="ray"/> meets within <paramref name="reach"/>
    /// (the nearest target above the hit object), on the layers a target's own sight test sees; null when the
    /// ray meets nothing or something that belongs to no target, such as a wall.
    /// </summary>
    public static LookyLoo? Under(Ray ray, float reach) =>
        Physics.Raycast(ray, out var hit, reach, MaskWithout(s_notSight)) && hit.GameObject is { } hitObject
            ? hitObject.GetComponentInParent<LookyLoo>()
            : null;

    /// <summary>Whether a tap now would activate this target: enabled, triggerable and let through by the veto.</summary>
    public bool TakesTap => IsActiveAndEnabled && triggerable && !RefusesTap();
}
