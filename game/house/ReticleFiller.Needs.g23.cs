/*
 * Keeps the reticle's fill and colour in static fields, so callers need no instance; the fill is
 * stored as given, without clamping.
 */
using Velta.Engine;

namespace Velta.Game;

public partial class ReticleFiller : Behaviour
{
    private static float s_fill;
    private static Color s_color = Color.White;

    public static float Fill
    {
        get => s_fill;
        set => s_fill = value;
    }

#pragma warning disable CA1044
    public static Color Color
#pragma warning restore CA1044
    {
        set => s_color = value;
    }
}
