/*
 * Shows the menu controller's reverse-controls flag on the Toggle of the same object and passes
 * the player's later changes back to it.
 */
using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;

namespace Velta.App;

/// <summary>Binds a UI toggle to the menu controller's reverse-controls setting.</summary>
public sealed class ToggleReverseControls : Behaviour
{
    public Toggle? toggle;

    protected override void Start()
    {
        toggle = GetComponent<Toggle>();
        if (toggle is null)
        {
            return;
        }
        // Set before the listener is attached and without notifying, so showing the stored value
        // doesn't write it back; with no controller it shows off.
        toggle.SetIsOnWithoutNotify(LevelLogic.instance is { reverseControls: true });
        toggle.OnValueChanged.AddListener(ForwardToggleToLevelLogic);
    }

    public void ForwardToggleToLevelLogic(bool b) => LevelLogic.instance?.SetReverseTouch(b);
}
