using Velta.Engine;

namespace Velta.Game.Houses;

// Presence: the player being here, and the copy of that flag made late in the frame so that arrivals
// and departures read as one-frame edges.
//
// The night reads the edges in its per-frame step, early in the frame. A change made by a per-frame step,
// by the move routine or by a late step happens after that read, so the late step of that frame copies
// the value the flag had before the change, and the change itself is copied one frame later: every
// arrival and departure is then seen by exactly one per-frame pass. A change made before the per-frame
// steps (a first-frame or fixed step) is copied in the same frame's late step.
public partial class PlayerNode
{
    private int _lateChangeFrame = -1;
    private bool _hereBeforeLateChange;

    /// <summary>The player arrived this frame.</summary>
    public bool JustArrived() => playerIsHere && !playerWasHereLastFrame;

    /// <summary>The player left this frame.</summary>
    public bool JustLeft() => !playerIsHere && playerWasHereLastFrame;

    /// <summary>The player arrives; <paramref name="onStart"/> makes no noise (placement at a night's start).</summary>
    public void Enter(bool onStart)
    {
        SetPresence(true);
        if (!onStart)
        {
            PlayerNoise.Make(Transform, PlayerNoise.Arrival);
        }
        if (peekBox is not null)
        {
            peekBox.Enabled = true;
        }
        AudioPackage.StopGroup(moveSound);
        if (!string.IsNullOrEmpty(enterSound))
        {
            AudioPackage.Play2D(enterSound);
        }
        if (player is not null)
        {
            player.hiding = hidingPlace;
            AudioPackage.StopGroup(player.runSound);
        }
    }

    /// <summary>The player leaves; the copy of the flag is left for the late step.</summary>
    public void Exit()
    {
        var sound = string.IsNullOrEmpty(exitSound) ? player?.exitSoundDefault : exitSound;
        AudioPackage.Play2D(sound);
        SetPresence(false);
        if (peekBox is not null)
        {
            peekBox.Enabled = false;
        }
    }

    private void SetPresence(bool here)
    {
        var afterPerFrameStart = World.Phase is not (FramePhase.Idle or FramePhase.Input or FramePhase.Start or FramePhase.Fixed);
        if (afterPerFrameStart && _lateChangeFrame != World.FrameCount)
        {
            _lateChangeFrame = World.FrameCount;
            _hereBeforeLateChange = playerIsHere;
        }
        playerIsHere = here;
    }

    protected override void LateUpdate() =>
        playerWasHereLastFrame = _lateChangeFrame == World.FrameCount ? _hereBeforeLateChange : playerIsHere;
}
