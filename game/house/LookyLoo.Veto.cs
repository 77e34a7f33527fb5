using Velta.Engine;

namespace Velta.Game.Houses;

public partial class LookyLoo
{
    /// <summary>Seconds every target waits after any target fired.</summary>
    public const float UniversalLockTime = 1f;

    /// <summary>Whether the veto refused this target on its last measurement.</summary>
    public bool VetoFailedLastFrame => _vetoFailed;

    public static bool UniversalLockHeld => Time.ScaledTime - lastUniversalFiring < UniversalLockTime;

    private bool LevelPausedForThis => !menu && Level.Paused;

    /// <summary>The tracker's lists and lock of the player, true when they refuse this target.</summary>
    private bool RefusedByTracker =>
        Player.instance is { } p && IsAlive(p.lookyLooTracker) && p.lookyLooTracker.CheckAllLists(this);

    /// <summary>Evaluates the veto, lets the scene's receivers add theirs, and remembers the result.</summary>
    private bool CheckFail()
    {
        bool fail;
        if (activationTimer < 0f && playerNode is null)
        {
            activationTimer += Time.DeltaTime;
            fail = true;
        }
        else if (LevelPausedForThis)
        {
            fail = true;
        }
        else
        {
            fail = UniversalLockHeld
                || (CameraController.instance is { } rig && rig.IsLookyLoosLocked())
                || RefusedByTracker
                || blocked;
        }
        _failArgs.failed = fail;
        _failArgs.lookyLoo = this;
        onFailCheck.Invoke(_failArgs);
        _vetoFailed = _failArgs.failed;
        return _vetoFailed;
    }

    /// <summary>
    /// A tap's own veto: the last measured veto, then the global lock, the tracker and the pause as they stand
    /// now, so a tap never reaches what a dwell could not. The lock counts as it stood when the tap began: a
    /// target the same tap fired does not hold back the next one it reaches.
    /// </summary>
    private bool RefusesTap() =>
        _vetoFailed || (s_tapping ? s_lockHeldAtTap || _firedInTap == s_tapNumber : UniversalLockHeld) ||
        RefusedByTracker || LevelPausedForThis;

    private static bool s_tapping;
    private static bool s_lockHeldAtTap;
    private static int s_tapNumber;

    // The tap that last fired this target: one tap fires a target once, though both of the tracker's lists hold it.
    private int _firedInTap = -1;

    /// <summary>Opens one tap's walk over the targets; <see cref="EndTap"/> closes it.</summary>
    internal static void BeginTap()
    {
        s_lockHeldAtTap = UniversalLockHeld;
        s_tapNumber++;
        s_tapping = true;
    }

    internal static void EndTap() => s_tapping = false;
}
