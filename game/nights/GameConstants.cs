namespace Velta.Game.Nights;

/// <summary>Numbers the level controller and the menu must agree on.</summary>
public static class GameConstants
{
    /// <summary>Index of the last night: seven nights, 0 (the tutorial) to 6.</summary>
    public const int TotalNights = 6;
}
