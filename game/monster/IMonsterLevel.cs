using Velta.Game.Houses;

namespace Velta.Game.Monsters;

/// <summary>The running level as the monsters report to it, and as the HUD's map reads their captures.</summary>
public interface IMonsterLevel : IHouseLevel
{
    static new IMonsterLevel? Current => Level.Current as IMonsterLevel;

    /// <summary>The active night's number; null without an active night.</summary>
    int? ActiveNight { get; }

    bool MonsterCaptured(Monster monster);

    void CaptureMonster(Monster m);

    /// <summary>The monster's scare hands over its camera and kind.</summary>
    void JumpScare(JumpScareCam m, Monster.Type killedBy);
}
