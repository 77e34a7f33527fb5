/*
 * Draws a look target's feedback from a glow level p and a dwell progress t. MakeVisible picks one
 * display by priority, the ghost figure, then the outline, then the flare, and sets triggerable,
 * which the tap check reads. The off flag makes the switch-off work run once per dark spell.
 * ShowHover spawns the hover effect when needed, and it is despawned once t is no longer positive.
 */
using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

public partial class LookyLoo
{
    public const float FigureFadeTime = 0.5f;

    /// <summary>The glow level and dwell progress of the last look, for diagnostics.</summary>
    internal float glowLevel;
    internal float dwellProgress;

    /// <summary>Shows the target at glow level <paramref name="p"/> with dwell progress <paramref name="t"/>.</summary>
    public void MakeVisible(float p, float t)
    {
        glowLevel = p;
        dwellProgress = t;
        if (p != 0f)
        {
            triggerable = true;
            if (IsAlive(inventoryGate))
            {
                // Exact comparison, so the gate appears only at full glow; a p of 0.99 still hides
                // it.
                if (p == 1f)
                {
                    inventoryGate.Appear();
                }
                else
                {
                    inventoryGate.Disappear();
                }
            }
            if (playerNode is not null && IsAlive(playerNode.ghostBoy))
            {
                ShowFigure();
            }
            else if (IsAlive(outlineBlinger))
            {
                outlineBlinger.ScaleBling(t);
            }
            else if (monsterParent is null && IsAlive(flare))
            {
                if (!string.IsNullOrEmpty(secondary))
                {
                    var useSecondary = (IsAlive(door) && door.playerLocked) || (playerNode is not null && playerNode.hidingPlace);
                    // A null primary keeps the flare name already showing.
                    flare.Flare = useSecondary ? secondary : primary ?? flare.Flare;
                }
                // Two steps, not a ramp: a p of 0.1 gives brightness 0.1, while 0.11 gives 1.
                flare.Brightness = p <= 0.1f ? 0.1f : 1f;
                flare.Color = Color.Lerp(color1, color2, t);
            }
            // Cleared only after ShowFigure has read it, so the first lit call after a dark spell
            // can restart the figure's fade.
            off = false;
        }
        else
        {
            // A moving thing stays triggerable while dark; other targets need some glow.
            triggerable = movingThing is not null;
            if (!off)
            {
                off = true;
                if (IsAlive(flare))
                {
                    flare.Brightness = 0f;
                }
                if (IsAlive(fader))
                {
                    fader.FadeOut(FigureFadeTime, true);
                }
                if (IsAlive(inventoryGate))
                {
                    inventoryGate.Disappear();
                }
                if (IsAlive(outlineBlinger))
                {
                    outlineBlinger.ScaleBling(0f);
                }
            }
        }

        if (t > 0f)
        {
            ShowHover(t);
        }
        else if (hoverFXRef.isValid)
        {
            hoverFXRef.Despawn(false, true, true);
        }
    }

    private void ShowFigure()
    {
        if (IsAlive(flare))
        {
            flare.Brightness = 0f;
        }
        var node = playerNode!;
        var figure = node.ghostBoy!;
        if (PlayerNodeController.instance is { } controller && controller.IsMovingToNode(node))
        {
            return;
        }
        // Once lit with the figure enabled, later calls stop here, so the roll and the fade are
        // not restarted on each call.
        if (!IsAlive(fader) || (!off && figure.Enabled))
        {
            return;
        }
        if (!node.hidingPlace)
        {
            RollFigureTowardEye(figure.Transform);
        }
        fader.FadeIn(node.hidingPlace ? Palette.GhostBodyColor : color1, FigureFadeTime);
    }

    // Turns the figure about its own forward axis so its up points away from the eye across that axis.
    private static void RollFigureTowardEye(Transform figure)
    {
        var eye = EyeTransform;
        if (eye is null)
        {
            return;
        }
        var axis = figure.Forward;
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        axis = Vector3.Normalize(axis);
        // Drops the part of the eye-to-figure offset that lies along the axis. With axis (0,-1,0),
        // eye (0,2,0) and figure (3,0,4), the offset (3,-2,4) becomes (3,0,4), giving an up of
        // (0.6,0,0.8).
        var across = MathX.ProjectOnPlane(figure.Position - eye.Position, axis);
        // An eye on the axis line gives no direction to normalise, so the rotation stays as it is.
        if (across.LengthSquared() < 1e-12f)
        {
            return;
        }
        figure.Rotation = MathX.LookRotation(axis, Vector3.Normalize(across));
    }

    private void ShowHover(float t)
    {
        // The faders are looked up only on spawning and reused until the effect becomes invalid,
        // hence the alive check on each below.
        if (!hoverFXRef.isValid && assetRef_HoverFX.IsValid)
        {
            var parent = playerNode?.GhostBoyTransform ?? Transform;
            hoverFXRef = PooledEffects.Spawn(assetRef_HoverFX, parent);
            hoverFaders = hoverFXRef.gameObject is { } go ? go.GetComponentsInChildren<Fader>(includeInactive: true) : [];
        }
        for (var i = 0; i < hoverFaders.Length; i++)
        {
            if (IsAlive(hoverFaders[i]))
            {
                hoverFaders[i].FadeIn(color2, 0f);
            }
        }
        ReticleFiller.Fill = t;
        ReticleFiller.Color = color2;
    }
}
