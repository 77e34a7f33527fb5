using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// One-frame inputs: each records a request for the next rules step and is cleared at the end of every
// rules step, whether or not a transition was taken.
public partial class Progression
{
    public bool iReset;

    public bool iPause;

    public bool iUnPause;

    public bool iVictory;

    public bool iJumpScare;

    /// <summary>Raised by the book at the end of its capture sequence.</summary>
    public bool victoryAnimationComplete;

    public void Pause() => iPause = true;

    public void Resume() => iUnPause = true;

    /// <summary>The options button: raises both, so the rules step toggles the pause.</summary>
    public void PauseToggle()
    {
        iPause = true;
        iUnPause = true;
    }

    /// <summary>Called by the pouncing monster.</summary>
    public void Pounce() => iJumpScare = true;

    /// <summary>The monster's scare hands over its camera and kind.</summary>
    public void JumpScare(JumpScareCam m, Monster.Type killedBy)
    {
        Analytics.CustomEvent(killedBy + "_" + night);
        killedByMonsterType = killedBy;
        scareCam = m;
    }

    public void Win() => iVictory = true;

    /// <summary>Restarts the night from its beginning.</summary>
    public void RetryButton() => iReset = true;

    /// <summary>Shows or hides the spawned level UI.</summary>
    public void EnableUI(bool b)
    {
        if (uiRef.gameObject is { } ui)
        {
            ui.SetActive(b);
        }
    }

    public void AddLooseCollectible(Collectible collectible) => looseCollectibles.Add(collectible);

    // The window losing focus or being minimised, and coming back, both count as an application pause.
    protected override void OnApplicationPause(bool paused) => ApplicationPauseOrResume();

    protected override void OnApplicationFocus(bool focused) => ApplicationPauseOrResume();

    private void ApplicationPauseOrResume()
    {
        if (state != State.PAUSE)
        {
            iPause = true;
        }
    }

    /// <summary>Clears every one-frame input; the end of each rules step.</summary>
    public void ClearInputs()
    {
        iReset = false;
        iPause = false;
        iUnPause = false;
        iVictory = false;
        iJumpScare = false;
        victoryAnimationComplete = false;
    }
}
