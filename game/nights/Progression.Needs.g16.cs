/*
 * Tells from one state field whether play runs, holds or is won. VICTORY counts as paused as well
 * as won; MONSTER_POUNCE, JUMP_SCARE and CAPTURING are neither playing nor paused.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class Progression
{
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

    public State state;

    public bool paused => state is State.INTRODUCTION or State.PAUSE or State.VICTORY;

    public bool IsPlaying() => state is State.FIRST_ROOM or State.PLAY;

    public bool IsVictory() => state == State.VICTORY;
}
