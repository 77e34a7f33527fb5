using Velta.Engine;

namespace Olvane.Core;

/// <summary>Whether the application has the input focus; starts focused and follows the engine's focus callback.</summary>
public class FocusHandler : Behaviour
{
    [NonSerialized]
    private bool focused = true;

    public static FocusHandler instance => ServiceLocator.instance.Resolve<FocusHandler>();

    public bool Focused => focused;

    protected override void OnApplicationFocus(bool focused) => this.focused = focused;
}
