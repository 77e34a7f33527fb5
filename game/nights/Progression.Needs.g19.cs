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

    public bool bookComplete;

    public bool iJumpScare;

    public JumpScareCam? scareCam;

    public Monster.Type killedByMonsterType = Monster.Type.None;

    public readonly List<Monster.Type> monstersCaptured = [];

    public bool paused => state is State.INTRODUCTION or State.PAUSE or State.VICTORY;

    public float GetDeltaTime() => state is State.INTRODUCTION or State.PAUSE ? 0f : Time.DeltaTime;

    public void Pounce() => iJumpScare = true;

    public void JumpScare(JumpScareCam? m, Monster.Type killedBy)
    {
        killedByMonsterType = killedBy;
        scareCam = m;
    }

    public void CaptureMonster(Monster monster) => monstersCaptured.Add(monster.type);
}
