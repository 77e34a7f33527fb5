/*
 * Sorts monster types into kinds and states into behaviour groups, by plain pattern tests that
 * change nothing. The state groups take the state as an argument, so a caller can ask about one
 * other than the current.
 */
namespace Velta.Game.Monsters;

// Kind tests and state groups that the rule sets, sounds and the sensor share.
public partial class Monster
{
    public bool IsGnome() => type is Type.GnomeYellow1 or Type.GnomeYellow2 or Type.GnomeBlue1 or Type.GnomeBlue2 or Type.GnomeBlue3
        or Type.GnomeRed1 or Type.GnomeRed2 or Type.GnomeRed3;

    public bool IsBlueGnome() => type is Type.GnomeBlue1 or Type.GnomeBlue2 or Type.GnomeBlue3;

    public bool IsRedGnome() => type is Type.GnomeRed1 or Type.GnomeRed2 or Type.GnomeRed3;

    public bool IsYellowGnome() => type is Type.GnomeYellow1 or Type.GnomeYellow2;

    public bool IsRobot() => type is Type.Robot1 or Type.Robot2 or Type.Robot3;

    public bool Patrolling(State s) => s is State.Idle or State.Patrol;

    /// <summary>
    /// Alerted is left out, and Seek belongs to Seeking; InHuntingSet is this list plus Seek, so a
    /// new hunting state concerns both.
    /// </summary>
    public bool Hunting(State s) => s is State.ReAlert or State.GotoRoom or State.GotoTurn or State.HuntOpenDoor or State.WaitOutsideRoom
        or State.GoIntoRoom or State.GotoFloor or State.WaitAtPortalHunting or State.PortalHopHunting or State.WaitToBeSeen;

    public bool Seeking(State s) => s is State.Seek or State.Found;

    public bool Retreating(State s) => s is State.Retreat or State.RetreatOpenDoor or State.WaitAtPortalRetreating;

    /// <summary>
    /// A range test on the enum's order: a state inserted between Hide and HideRetreat counts as
    /// hiding too.
    /// </summary>
    public bool Hiding(State s) => s is >= State.Hide and <= State.HideRetreat;

    public bool SeeThroughHidingState(State s) => s is State.Seek or State.Found or State.Hide or State.HideFound or State.HideCreepHub
        or State.HideHideHub or State.HideRetreat || state == State.PouncePrep;
}
