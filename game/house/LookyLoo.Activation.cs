using Velta.Engine;

namespace Velta.Game.Houses;

public partial class LookyLoo
{
    // A chain that loops back on itself would otherwise never end.
    private const int MaxChainLength = 64;

    /// <summary>A tap on the target: it acts only when triggerable and when the veto would let a dwell act.</summary>
    public void Click(bool secondaryMove)
    {
        if (!triggerable || RefusesTap())
        {
            return;
        }
        Activate(secondaryMove);
    }

    /// <summary>Activates this target and then its chain of <see cref="triggerLooky"/>; an unmet gate ends it.</summary>
    public void Activate(bool secondaryMove)
    {
        var loo = this;
        var secondary = secondaryMove;
        for (var n = 0; n < MaxChainLength && IsAlive(loo); n++)
        {
            if (!loo.ActivateOne(secondary))
            {
                return;
            }
            var next = loo.triggerLooky;
            if (!IsAlive(next))
            {
                return;
            }
            secondary = !next.Triggered;
            loo = next;
        }
    }

    private bool ActivateOne(bool secondaryMove)
    {
        if (IsAlive(inventoryGate) && !inventoryGate.RequirementMet())
        {
            return false;
        }
        GameObject.SendMessage(TriggerMessage);
        activationTimer = -debounceTime;
        lastUniversalFiring = Time.ScaledTime;
        if (s_tapping)
        {
            _firedInTap = s_tapNumber;
        }
        var run = playerNode is not null && playerNode.currentlyRunNode;
        color1 = Palette.GetLookyLooColor1(type, run);
        color2 = Palette.GetLookyLooColor2(type, run);
        if (!IsAlive(lightSwitch) || lightSwitch.Lit)
        {
            onActivated.Invoke(color2, playerNode?.GhostBoyTransform ?? Transform);
        }
        Triggered = !secondaryMove;
        return true;
    }
}
