/*
 * Decides each frame how strongly a look target glows and whether the gaze or finger has rested on
 * it long enough to fire it. Update measures dot, the cosine of the angle between the view and the
 * direction to the target, then leaves many-mesh props to CheckMultiCollision, monsters and
 * figures to ColliderTest, and handles the rest by angle alone. These paths share activationTimer,
 * which grows while the target is pointed at and which a firing sets to minus debounceTime.
 * CanActivate guards each firing started here.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

public partial class LookyLoo
{
    /// <summary>Reach of the pointing ray against a figure, monster or prop shape.</summary>
    public const float PointingReach = 10f;

    /// <summary>
    /// The rig's mode wins, then the menu's; with neither present the gyroscope mode applies, so
    /// the gaze points and not the finger.
    /// </summary>
    private static CameraController.Mode CurrentMode =>
        CameraController.instance is { } rig ? rig.mode
        : Menu.Current is { } menuLogic ? menuLogic.Mode
        : CameraController.Mode.GyroFullScreen;

    private static bool TouchMode => CurrentMode == CameraController.Mode.TouchOnly;

    private static bool PointerHeld => Input.GetMouseButton(0);

    /// <summary>The player's eye: the rig's active camera, else the main camera.</summary>
    private static Transform? EyeTransform =>
        CameraController.instance is { } rig && IsAlive(rig.activeCamera) ? rig.activeCamera
        : Camera.Main is { } cam ? cam.Transform : null;

    /// <summary>In touch mode the finger's ray, otherwise the eye's own forward ray.</summary>
    private static bool PointingRay(Transform eye, out Ray ray)
    {
        if (TouchMode)
        {
            var cam = Camera.Main;
            if (cam is null)
            {
                // Without a main camera there is no finger ray; callers must not use the ray after
                // a false result.
                ray = default;
                return false;
            }
            var r = cam.ScreenPointToRay(Input.MousePosition);
            ray = new Ray(r.Origin, Vector3.Normalize(r.Direction));
            return true;
        }
        ray = new Ray(eye.Position, MathX.SafeNormalize(eye.Forward));
        return true;
    }

    /// <summary>
    /// Maps minDot to 0 and maxDot to 1 in a straight line: with bounds 0.8 and 0.9, a dot of 0.85
    /// gives 0.5. Equal bounds would divide by zero, so they give full glow. The result is not
    /// clamped here.
    /// </summary>
    private float GlowLevel(float dot) => maxDot != minDot ? (dot - minDot) / (maxDot - minDot) : 1f;

    protected override void Update()
    {
        if (CheckFail())
        {
            MakeVisible(0f, 0f);
            if (blocked && IsAlive(outlineBlinger))
            {
                outlineBlinger.Enabled = false;
            }
            return;
        }
        var run = playerNode is not null && playerNode.currentlyRunNode;
        color1 = Palette.GetLookyLooColor1(type, run);
        color2 = Palette.GetLookyLooColor2(type, run);
        if (IsAlive(blockingLooky) && IsAlive(outlineBlinger))
        {
            outlineBlinger.Enabled = true;
        }

        var eyeT = EyeTransform;
        if (eyeT is null)
        {
            return;
        }
        var eye = eyeT.Position;
        var view = eyeT.Forward;
        var touch = TouchMode;
        var held = PointerHeld;
        // While a finger is down the view follows it; once it lifts, dot is measured from the
        // eye's forward direction again.
        if (touch && held && Camera.Main is { } main)
        {
            view = Vector3.Normalize(main.ScreenPointToRay(Input.MousePosition).Direction);
        }
        var offset = Transform.Position - eye;
        var distance = offset.Length();
        // An eye right on the target has no direction to it; the zero vector makes dot 0 where a
        // division would give NaN.
        var toTarget = distance > 1e-5f ? offset / distance : Vector3.Zero;
        var dot = Vector3.Dot(view, toTarget);

        if (multiCollider is not null)
        {
            CheckMultiCollision(dot);
            return;
        }

        // Something standing between eye and target hides the target. The hit is credited to the
        // nearest LookyLoo above it, so the target's own child colliders do not block it.
        if (!ignoreCollision && movingThing is null && distance > 1e-5f &&
            Physics.Raycast(new Ray(eye, toTarget), out var hit, distance, lookyLooLayerMask) &&
            OwnerOf(hit.GameObject) != GameObject)
        {
            MakeVisible(0f, 0f);
            return;
        }

        if (monsterParent is not null)
        {
            if (IsAlive(monsterParent.childCollider))
            {
                ColliderTest(monsterParent.childCollider, dot, false, eyeT);
            }
            else if (!_reportedMissingCollider)
            {
                // Once per target: the fault is in the scene, and a line every frame would drown the log.
                _reportedMissingCollider = true;
                EngineLog.Error("Tavin " + monsterParent.GameObject.ToString() + " needs a collider", this);
            }
            return;
        }

        // A negative angle reverses the test, and the target fires when the player looks away from
        // it: with maxDot 0.9, a dot of -0.95 counts because 0.95 is greater. This branch leaves
        // the glow alone.
        if (activateAngle < 0f)
        {
            if (-dot > maxDot)
            {
                activationTimer += Time.DeltaTime;
                if (CanActivate())
                {
                    Activate(false);
                }
            }
            else
            {
                activationTimer = 0f;
            }
            return;
        }

        // This test comes before the figure's, so a figure costs no ray casts until dot reaches
        // minDot.
        if (dot < minDot)
        {
            MakeVisible(0.1f, 0f);
            activationTimer = 0f;
        }
        else if (playerNode is not null && playerNode.GhostBoyCollider is { } figure)
        {
            ColliderTest(figure, dot, run, eyeT);
        }
        else if (touch && !held)
        {
            MakeVisible(1f, 0f);
            activationTimer = 0f;
        }
        else if (dot > maxDot)
        {
            // Progress is drawn before this frame's time is added: 0.5 seconds of a 2 second dwell
            // shows as 0.25. After a firing the timer restarts at minus debounceTime, so an
            // unbroken gaze needs debounceTime plus activationTime to fire again.
            MakeVisible(1f, activationTimer / activationTime);
            activationTimer += Time.DeltaTime;
            if (CanActivate())
            {
                Activate(run);
            }
        }
        else
        {
            MakeVisible(GlowLevel(dot), 0f);
            activationTimer = 0f;
        }
    }

    /// <summary>The object a hit counts as: that of the nearest look target above it, else its own.</summary>
    private static GameObject OwnerOf(GameObject hitObject) =>
        hitObject.GetComponentInParent<LookyLoo>() is { } loo ? loo.GameObject : hitObject;

    /// <summary>
    /// Only a hit on the dynamic layer is credited to the look target above it; on other layers the
    /// struck object counts as itself.
    /// </summary>
    private GameObject DynamicOwnerOf(GameObject hitObject) =>
        hitObject.Layer == dynamicLayer ? OwnerOf(hitObject) : hitObject;

    /// <summary>Dwell on a figure or monster collider under the pointing ray.</summary>
    private void ColliderTest(Collider c, float dot, bool run, Transform eyeT)
    {
        var eye = eyeT.Position;
        var offset = Transform.Position - eye;
        var distance = offset.Length();
        var monsterLayer = Layers.NameToLayer("Monster");
        // A collider on the Monster layer between eye and target hides the target. The index is
        // checked first because C# shifts by the low five bits of a negative number, which would
        // select an unrelated layer.
        if (monsterLayer >= 0 && distance > 1e-5f &&
            Physics.Raycast(new Ray(eye, offset / distance), out _, distance, 1 << monsterLayer))
        {
            MakeVisible(0f, 0f);
            return;
        }
        if (!PointingRay(eyeT, out var ray))
        {
            return;
        }
        if ((PointerHeld || !TouchMode) && c.Raycast(ray, out var hit, PointingReach))
        {
            // This cast reaches only as far as the collider just hit, so objects behind it cannot
            // block the dwell.
            if (!ignoreCollision && Physics.Raycast(ray, out var blocker, hit.Distance, lookyLooLayerMask))
            {
                var other = DynamicOwnerOf(blocker.GameObject);
                if (other != GameObject && other != c.GameObject)
                {
                    activationTimer = 0f;
                    MakeVisible(GlowLevel(dot), 0f);
                    return;
                }
            }
            MakeVisible(1f, activationTimer / activationTime);
            activationTimer += Time.DeltaTime;
            if (CanActivate())
            {
                Activate(run);
            }
            return;
        }
        // The ray missed or nothing is held: a target near the view still glows by angle, but its
        // dwell starts over.
        if (dot >= minDot)
        {
            MakeVisible(GlowLevel(dot), 0f);
            activationTimer = 0f;
        }
        else
        {
            MakeVisible(0f, 0f);
        }
    }

    /// <summary>The dwell of a prop made of many meshes; true exactly when the ray rests on it this frame.</summary>
    public bool CheckMultiCollision(float dot)
    {
        var eyeT = EyeTransform;
        if (eyeT is null || multiCollider is null || !PointingRay(eyeT, out var ray))
        {
            return false;
        }
        if ((PointerHeld || !TouchMode) && multiCollider.Raycast(ray, out var hit, PointingReach))
        {
            // Hits on all masked layers are credited to the look target above them, so the prop's
            // own meshes do not block it.
            if (!ignoreCollision && Physics.Raycast(ray, out var blocker, hit.Distance, lookyLooLayerMask) &&
                OwnerOf(blocker.GameObject) != GameObject)
            {
                activationTimer = 0f;
                MakeVisible(GlowLevel(dot), 0f);
                return false;
            }
            MakeVisible(1f, activationTimer / activationTime);
            activationTimer += Time.DeltaTime;
            if (CanActivate())
            {
                Activate(false);
            }
            return true;
        }
        if (dot >= minDot)
        {
            MakeVisible(GlowLevel(dot), 0f);
            activationTimer = 0f;
        }
        else
        {
            MakeVisible(0f, 0f);
        }
        return false;
    }

    /// <summary>
    /// The dwell must exceed activationTime, and more than UniversalLockTime must have passed since
    /// lastUniversalFiring, which each firing sets. A gnome skips both waits and can fire on the
    /// first frame it is pointed at.
    /// </summary>
    private bool CanActivate() =>
        (activationTimer > activationTime && Time.ScaledTime - lastUniversalFiring > UniversalLockTime) ||
        (monsterParent is not null && monsterParent.IsGnome());
}
