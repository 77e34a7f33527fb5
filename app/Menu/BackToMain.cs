using Velta.Engine;
using Velta.Game.Flow;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.App;

/// <summary>Leaves the level for the menu when its look target is triggered or its button is clicked.</summary>
public sealed class BackToMain : Behaviour
{
    public void Trigger() => ButtonClicked();

    public void ButtonClicked()
    {
        Monster.DestroyList();
        Progression.instance?.LeaveLevel();
        SceneFlow.GoToMainMenuAsync(true);
    }
}
