using System.Runtime.CompilerServices;
using Olvane.Core.UI;
using Velta.Game;

namespace Velta.App;

/// <summary>The framework's debug menu and console exist only in developer mode, behind the same switch as every developer key.</summary>
public static class DebugMenuHookup
{
    public static void Install() => DebugMenuLauncher.Install(static () => DeveloperMode.Enabled);

    // The program reaches this assembly before its first scene loads, so the switch is in place for that load.
#pragma warning disable CA2255 // deliberate: the hookup must precede the boot's first scene
    [ModuleInitializer]
    internal static void OnLoad() => Install();
#pragma warning restore CA2255
}
