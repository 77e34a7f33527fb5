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
    public List<Collectible> looseCollectibles = [];
    public bool iVictory;
    public bool victoryAnimationComplete;

    public static bool paused => instance is { } p && p.state is State.INTRODUCTION or State.PAUSE or State.VICTORY;

    public static bool IsVictory() => instance is { state: State.VICTORY };

    public static int GetPagesToWin() => instance is { activeNight: { } n } ? n.pagesToWin : 0;

    public void Win() => iVictory = true;

    public void RemoveLooseCollectible(Collectible collectible)
    {
        if (!looseCollectibles.Remove(collectible))
        {
            return;
        }
        collectible.GameObject.SetActive(false);
    }

    public void messageSender(string msg) => GameObject.SendMessage(msg, SendMessageOptions.RequireReceiver);
}
