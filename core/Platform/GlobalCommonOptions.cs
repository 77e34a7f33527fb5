using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>The framework's default dialog, preloader, debug menu and profile screen templates ("System/GlobalCommonOptions").</summary>
public class GlobalCommonOptions : DataAsset
{
    public AssetManagerRef defaultStatusDialog;
    public AssetManagerRef defaultOneButtonDialog;
    public AssetManagerRef defaultTwoButtonDialog;
    public AssetManagerRef preloaderPrefabRef;
    public AssetManagerRef defaultDebugMenu;
    public AssetManagerRef profileScreenRef;
    public AssetManagerRef defaultDebugMenuInfoElement;
    public AssetManagerRef defaultDebugMenuOneButtonElement;

    /// <summary>The authored asset, or an empty one when there is none.</summary>
    public static GlobalCommonOptions instance => CoreData<GlobalCommonOptions>.Resolve("System/", null);
}

/// <summary>Marks components meant to work in the authoring editor; adds nothing at run time.</summary>
public class EditorEnabledComponent : Behaviour
{
}
