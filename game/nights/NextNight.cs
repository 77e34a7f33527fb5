using Velta.Engine;

namespace Velta.Game.Nights;

/// <summary>A look target that moves the level on to the next night.</summary>
public class NextNight : Behaviour
{
    public void Trigger() => Progression.instance?.AdvanceNight();
}
