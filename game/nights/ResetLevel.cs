using Velta.Engine;

namespace Velta.Game.Nights;

/// <summary>A button or look target that restarts the night.</summary>
public class ResetLevel : Behaviour
{
    public void ButtonClicked() => Progression.instance?.RetryButton();

    /// <summary>The look target's message.</summary>
    public void Trigger() => ButtonClicked();
}
