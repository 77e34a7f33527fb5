using Velta.Engine;
using Velta.Game.Flow;
using Velta.Game.Houses;

namespace Velta.Game.Nights;

// The frame of the level controller: one rules step chooses at most one transition; then either the old
// state's exit and the new state's entry run, or the current state's per-frame step.
public partial class Progression
{
    /// <summary>Above this the win screen without its continue action ends the victory.</summary>
    public const float VictoryEndTime = 100f;

    /// <summary>Set once the level has been handed to the menu: nothing steps any more.</summary>
    private bool _handedOver;

    /// <summary>True once the level has been left or advanced past its last night.</summary>
    public bool HandedOver => _handedOver;

    protected override void Start()
    {
        nights = GameObject.GetComponentsInChildren<Night>(true);
        foreach (var n in nights)
        {
            n.GameObject.SetActive(false);
        }
        // The level owns the back key while it runs (Escape on the desktop): pause, then back to the menu.
        if (AndroidBackButton.IsSupported)
        {
            var back = AndroidBackButton.instance;
            back.ClearAll();
            back.OnButtonDown += DoBackButtonLogic;
        }
        // The state starts at NONE from its field; a state set by code before this frame is kept.
    }

    protected override void Update()
    {
        if (_handedOver || Menu.Current is { Loading: true })
        {
            return;
        }
        RulesStep();
        if (state != lastFrameState)
        {
            lastState = lastFrameState;
            if (IsPausedState(lastFrameState) && !IsPausedState(state) && Input.GetMouseButtonUp(0))
            {
                _pauseEndedFrame = World.FrameCount;
            }
            Exit(lastFrameState);
            Enter(state);
            // Leaving the first room is a step within play: the night evaluates in this frame too, or the
            // departure from the first room, which shows in this frame only, would never be seen.
            if (lastState == State.FIRST_ROOM && state == State.PLAY)
            {
                PlayStep();
            }
        }
        else
        {
            StepState(state);
        }
        lastFrameState = state;
    }

    /// <summary>Sets the state; its entry runs in the next frame, after that frame's rules step.</summary>
    public void SetState(State next)
    {
        lastState = state;
        state = next;
        stateTimer = 0f;
    }

    private void RulesStep()
    {
        var pounceTaken = false;
        var next = state;
        if (state == State.NONE || iReset)
        {
            nightDeaths = 0;
            next = State.START;
        }
        else
        {
            switch (state)
            {
                case State.CUE_RESTART_WITH_SAVED_PROGRESS:
                    next = State.RESTART_WITH_SAVED_PROGRESS;
                    break;
                case State.START:
                    if (night >= 1 && activeNight is not null && activeNight.introTextRef.IsValid)
                    {
                        CountStart();
                        next = State.INTRODUCTION;
                    }
                    else if (night >= 0)
                    {
                        next = State.PLAY;
                    }
                    break;
                case State.RESTART_WITH_SAVED_PROGRESS:
                    next = State.PLAY;
                    break;
                case State.INTRODUCTION:
                    if ((Input.GetMouseButtonUp(0) && !freeing) || iUnPause)
                    {
                        next = State.FIRST_ROOM;
                    }
                    break;
                case State.FIRST_ROOM:
                case State.PLAY:
                    next = PlayRules(out pounceTaken);
                    break;
                case State.PAUSE:
                    if (iUnPause)
                    {
                        next = lastState;
                    }
                    break;
                case State.MONSTER_POUNCE:
                    if (scareCam is not null)
                    {
                        next = State.JUMP_SCARE;
                    }
                    break;
                case State.CAPTURING:
                    if (victoryAnimationComplete)
                    {
                        next = State.VICTORY;
                    }
                    break;
                case State.VICTORY:
                    if (stateTimer > VictoryEndTime)
                    {
                        next = night == totalNights ? State.NONE : State.START;
                    }
                    break;
                case State.JUMP_SCARE:
                    if (scareCam is not null && stateTimer > scareCam.length)
                    {
                        if (night == 0)
                        {
                            if (GameTypewriter.instance is { } director)
                            {
                                director.iJumpScareRecover = true;
                            }
                            next = State.PLAY;
                        }
                        else
                        {
                            next = State.CUE_RESTART_WITH_SAVED_PROGRESS;
                        }
                    }
                    break;
            }
        }
        state = next;
        // A pounce that this step could not take (a pause, a victory or the first-room exit won) stays
        // raised until a play step takes it; otherwise the player would stay caught with no scare.
        var keepPounce = iJumpScare && !pounceTaken;
        ClearInputs();
        iJumpScare = keepPounce;
    }

    private State PlayRules(out bool pounceTaken)
    {
        pounceTaken = false;
        if (state == State.FIRST_ROOM && CurrentRoom() != activeNight?.startingRoom)
        {
            return State.PLAY;
        }
        if (iPause && night != 5)
        {
            return State.PAUSE;
        }
        if (iVictory)
        {
            return State.VICTORY;
        }
        if (activeNight is not null && activeNight.DetermineWin())
        {
            return State.CAPTURING;
        }
        if (iJumpScare)
        {
            pounceTaken = true;
            return State.MONSTER_POUNCE;
        }
        return state;
    }

    private static Room? CurrentRoom() => PlayerNodeController.instance is { currentNode: { } node } ? node.room : null;

    // Counted when a night's introduction begins: the number sent is the count before this start.
    private void CountStart()
    {
        var key = "Night_" + night + "_StartedCount";
        var n = Settings.GetInt(key, 1);
        Analytics.CustomEvent("NightsStarted", key, n);
        Settings.SetInt(key, n + 1);
    }
}
