/*
 * Holds the level's state, its input flags and the static queries other code reads. Callers raise
 * a flag such as iPause; the rules step weighs the flags against state, picks the next state and
 * then calls ClearInputs. The queries go through instance, so without a controller nothing counts
 * as playing or paused, the night index is 0 and the clock runs at Time.DeltaTime.
 */
using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game;

public partial class Progression
{
    public const string JUMP_SCARE_SFX_GROUP = "FX_JumpScare_01";
    public const string UI_BUTTON_CLICK_SFX_GROUP = "button_clicks";

    public enum State
    {
        NONE = 0,
        INTRODUCTION = 1,
        FIRST_ROOM = 2,
        PLAY = 3,
        PAUSE = 4,
        MONSTER_POUNCE = 5,
        JUMP_SCARE = 6,
        CUE_RESTART_WITH_SAVED_PROGRESS = 12,
        RESTART_WITH_SAVED_PROGRESS = 13,
        START = 14,
        CAPTURING = 15,
        VICTORY = 16,
    }

    public int totalNights = GameConstants.TotalNights;
    public AssetManagerRef uiPrefab;
    public ManagedEntryRef dialogButtonLabelRef;
    public LookyLoo[] buttonLoos = [];
    public PoolRef uiRef;
    public Button? optionButton;
    public Night[] nights = [];
    public MagicBook? book;
    public GameTypewriter? typewriter;
    public List<Collectible> looseCollectibles = [];
    public bool bookComplete;
    public bool hasBook;
    public JumpScareCam? scareCam;
    public Monster.Type killedByMonsterType = Monster.Type.None;
    public int nightDeaths;
    public float subtitleTime;
    public NightAction? subtitleAction;
    public bool wasSubTitleActive;
    public bool freeing;
    public State state = State.NONE;
    public State lastFrameState = State.NONE;
    /// <summary>
    /// The rules step returns here from PAUSE, so it must hold the state that was interrupted.
    /// </summary>
    public State lastState = State.NONE;
    public float stateTimer;

    public bool iReset;
    public bool iPause;
    public bool iUnPause;
    public bool iVictory;
    public bool iJumpScare;
    public bool victoryAnimationComplete;

    public void Pause() => iPause = true;

    public void Resume() => iUnPause = true;

    /// <summary>
    /// Raising both is enough to toggle: a play state reads only iPause, and PAUSE reads only
    /// iUnPause.
    /// </summary>
    public void PauseToggle()
    {
        iPause = true;
        iUnPause = true;
    }

    public void Pounce() => iJumpScare = true;

    /// <summary>
    /// A non-null scareCam is what moves MONSTER_POUNCE on to JUMP_SCARE, and its length then times
    /// the scare.
    /// </summary>
    public void JumpScare(JumpScareCam m, Monster.Type killedBy)
    {
        Analytics.CustomEvent(killedBy + "_" + night);
        killedByMonsterType = killedBy;
        scareCam = m;
    }

    public void Win() => iVictory = true;

    public void RetryButton() => iReset = true;

    public void EnableUI(bool b)
    {
        if (uiRef.gameObject is { } ui)
        {
            ui.SetActive(b);
        }
    }

    public void AddLooseCollectible(Collectible collectible) => looseCollectibles.Add(collectible);

    /// <summary>
    /// The rules step raises iJumpScare again after this call when it could not take the pounce.
    /// </summary>
    public void ClearInputs()
    {
        iReset = false;
        iPause = false;
        iUnPause = false;
        iVictory = false;
        iJumpScare = false;
        victoryAnimationComplete = false;
    }

    public static bool IsPlaying() => instance is { } p && p.state is State.FIRST_ROOM or State.PLAY;

    public static bool paused => instance is { } p && p.state is State.INTRODUCTION or State.PAUSE or State.VICTORY;

    /// <summary>
    /// VICTORY counts as paused yet keeps its time here, which lets a timer run on through the win
    /// screen.
    /// </summary>
    public static float GetDeltaTime()
    {
        if (instance is { } p && p.state is State.INTRODUCTION or State.PAUSE)
        {
            return 0f;
        }
        return Time.DeltaTime;
    }

    public static bool InFirstRoom() => instance is { state: State.FIRST_ROOM };

    public static bool IsVictory() => instance is { state: State.VICTORY };

    public static Night? GetNight() => instance?.activeNight;

    public static int GetNightIndex() => instance?.night ?? 0;

    public static int GetPagesToWin() => instance is { activeNight: { } n } ? n.pagesToWin : 0;

    public static bool IsAllPagesCollected()
    {
        if (instance is not { activeNight: { } n })
        {
            return false;
        }
        var counter = CollectionManager.instance;
        if (counter is null)
        {
            return false;
        }
        // Exact match: with a goal of 8, both 7 and 9 pages give false.
        return counter.GetNumCollected("page") == n.pagesToWin;
    }
}
