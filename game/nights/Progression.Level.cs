using Velta.Engine;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// The level as the house, the monsters and the HUD reach it, through the contracts declared below them.
public partial class Progression : IMonsterLevel
{
    bool ILevel.IsPlaying => Playing;

    bool ILevel.IsPaused => Held;

    bool ILevel.IsVictory => state == State.VICTORY;

    float ILevel.DeltaTime => Step;

    int ILevel.NightIndex => night;

    int ILevel.PagesToWin => PageGoal;

    bool ILevel.AllPagesCollected => AllCollected;

    bool ILevel.BookComplete => bookComplete;

    float ILevel.TimeOfNight => activeNight is { } n ? n.timeOfNight : 0f;

    Transform? ILevel.Ui => uiRef.transform;

    void ILevel.CompleteVictoryAnimation() => victoryAnimationComplete = true;

    int? IMonsterLevel.ActiveNight => activeNight?.night;

    bool IMonsterLevel.MonsterCaptured(Monster monster) => activeNight is { } n && n.MonsterCaptured(monster);
}
