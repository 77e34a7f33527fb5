using Velta.Engine;
using Velta.Game.Flow;
using Velta.Game;

namespace Velta.App;

/// <summary>The persistent boot object: system set-up once per process and the boot's back-key binding.</summary>
public sealed class CoreBootstrap : Behaviour
{
    protected override void Awake()
    {
        Scenes.KeepAcrossLoads(GameObject);
        try
        {
            LevelLogic.InitializeSystem();
        }
        catch (Exception)
        {
            // The default quality level stays.
        }
        try
        {
            var back = AndroidBackButton.instance;
            back.ClearAll();
            // On the desktop Escape is the back key of nights only; quitting there is the menu's Quit button.
            if (Platform.Current.Kind == PlatformKind.Android)
            {
                back.OnButtonDown += Platform.Current.Quit;
            }
        }
        catch (Exception)
        {
            // Without a back key the boot goes on.
        }
    }
}
