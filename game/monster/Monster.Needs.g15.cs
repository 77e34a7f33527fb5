using Velta.Engine;

namespace Velta.Game;

public partial class Monster
{
    public enum Type
    {
        Zombie = 0,
        Dog = 1,
        Clown = 2,
        Robot1 = 3,
        Werewolf = 4,
        Wendle = 5,
        GnomeYellow1 = 6,
        GnomeBlue1 = 7,
        GnomeRed1 = 8,
        GnomeRed2 = 9,
        GnomeRed3 = 10,
        GnomeBlue2 = 11,
        GnomeBlue3 = 12,
        Robot2 = 13,
        Robot3 = 14,
        GnomeYellow2 = 15,
        None = 16,
    }

    /// <summary>Loudness of the last noise that no monster answered.</summary>
    public static float summonVolume;

    /// <summary>A noise at the transform's position; no monster is registered yet, so none answers.</summary>
    public static Monster? RespondToSound(Transform trsfm, float volume)
    {
        summonVolume = volume;
        return null;
    }
}
