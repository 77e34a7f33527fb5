namespace Velta.Game.Content;

/// <summary>Light names the game switches off at run time as bake helpers: authored lights must avoid them.</summary>
internal static class LightNames
{
    public static bool IsSwitchedOffAtRunTime(string name) =>
        name.StartsWith("Baked_Light_", StringComparison.Ordinal)
        || name.StartsWith("bakingLight_", StringComparison.Ordinal)
        || name.Contains("LightBaked", StringComparison.Ordinal)
        || name.Contains("_Baked", StringComparison.Ordinal);
}
