using Velta.Engine;

namespace Velta.Game;

/// <summary>
/// The player's progress through the nights as it is stored, written by the menu and the level alike: the one
/// owner of its keys and of how a stored value is read back.
/// </summary>
public static class LevelProgress
{
    /// <summary>The night to start or resume.</summary>
    public const string CurrentLevelKey = "CurrentLevel";

    /// <summary>The furthest night reached; the menu offers every chapter up to it.</summary>
    public const string FurthestLevelKey = "FurthestLevel";

    /// <summary>The stored night within 0 to <paramref name="lastNight"/>: a damaged or foreign value never names a night that does not exist.</summary>
    public static int CurrentLevel(int lastNight) => Math.Clamp(Settings.GetInt(CurrentLevelKey, 0), 0, Math.Max(0, lastNight));

    /// <summary>The furthest night reached, a stored value below 0 read as 0, so chapter 0 is always offered.</summary>
    public static int FurthestLevel() => Math.Max(0, Settings.GetInt(FurthestLevelKey, 0));
}
