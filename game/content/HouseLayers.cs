using Velta.Engine;

namespace Velta.Game.Content;

/// <summary>The house's named layers, given fixed indices the first time a house is built.</summary>
public static class HouseLayers
{
    public const string Dynamic = "Dynamic";
    public const string Door = "Door";
    public const string LookyLoo = "LookyLoo";
    public const string SoundOcclusion = "SoundOcclusion";
    public const string Monster = "Monster";
    public const string HidingBox = "HidingBox";
    public const string Hud = "HUD";
    public const string UI = "UI";

    private static readonly (string Name, int Index)[] s_layers =
    [
        (UI, 5), (Dynamic, 8), (Door, 9), (LookyLoo, 10), (SoundOcclusion, 11), (Monster, 12), (HidingBox, 13), (Hud, 14),
    ];

    /// <summary>Names every house layer that has no index yet, at its usual index or the first free one.</summary>
    public static void EnsureNamed()
    {
        foreach (var (name, index) in s_layers)
        {
            if (Layers.NameToLayer(name) >= 0)
            {
                continue;
            }
            var at = Layers.LayerToName(index).Length == 0 ? index : FirstFree();
            Layers.SetName(at, name);
        }
    }

    public static int Of(string name)
    {
        var l = Layers.NameToLayer(name);
        if (l < 0)
        {
            EnsureNamed();
            l = Layers.NameToLayer(name);
        }
        return l;
    }

    private static int FirstFree()
    {
        for (var i = 8; i < Layers.Count; i++)
        {
            if (Layers.LayerToName(i).Length == 0)
            {
                return i;
            }
        }
        throw new InvalidOperationException("No free layer left for the house's layers.");
    }
}
