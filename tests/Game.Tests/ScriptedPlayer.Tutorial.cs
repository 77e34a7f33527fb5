using Velta.Engine;

namespace Velta.Game.Tests;

internal sealed partial class ScriptedPlayer
{
    /// <summary>
    /// Taps a prop at its own point, where a person taps a drawer's front: in touch mode a prop takes a tap that lands
    /// near that point on the screen, while the middle of its shape may lie out of sight inside the furniture.
    /// </summary>
    public bool TapProp(LookyLoo prop)
    {
        WaitUntil(() => !LookyLoo.UniversalLockHeld, 2f);
        return Tap(prop.Transform.Position);
    }
}
