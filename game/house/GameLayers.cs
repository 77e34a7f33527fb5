namespace Velta.Game.Houses;

/// <summary>Layer names the house's scenes define.</summary>
public static class GameLayers
{
    public const string HUD = "HUD";
    public const string LookyLoo = "LookyLoo";
}
