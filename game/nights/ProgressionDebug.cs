using Velta.Engine;
using Velta.Engine.UI;
using Velta.Game.Flow;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

/// <summary>
/// Developer panel in the level UI: shows or hides its options, unleashes a hunting werewolf next to the
/// player, or returns to the menu. Outside developer mode it hides itself and binds nothing.
/// </summary>
public partial class ProgressionDebug : Behaviour
{
    public GameObject? panel_options;

    public Button? btn_showHideOptions;

    public Button? btn_spawnScaryWolf;

    public Button? btn_quit;

    protected override void Start()
    {
        if (!DeveloperMode.Enabled)
        {
            GameObject.SetActive(false);
            return;
        }
        btn_showHideOptions?.OnClick.AddListener(ToggleOptions);
        btn_spawnScaryWolf?.OnClick.AddListener(SpawnScaryWolf);
        btn_quit?.OnClick.AddListener(Quit);
    }

    public void ToggleOptions()
    {
        if (panel_options is not null)
        {
            panel_options.SetActive(!panel_options.ActiveSelf);
        }
    }

    public static void SpawnScaryWolf()
    {
        if (DeveloperMode.Enabled)
        {
            Progression.GetNight()?.Fire(NightAction.HunterNear(Monster.Type.Werewolf));
        }
    }

    public static void Quit()
    {
        if (!DeveloperMode.Enabled)
        {
            return;
        }
        Monster.DestroyList();
        Progression.instance?.LeaveLevel();
        SceneExit.ToMainMenu(true);
    }
}
