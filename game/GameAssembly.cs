using System.Reflection;
using System.Runtime.CompilerServices;
using Olvane.Core;
using Olvane.SharedCore;

namespace Velta.Game;

/// <summary>Puts the game's types into the framework's type search, so entries and nights may name them.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>The framework's assemblies, then the game's; registering again changes nothing.</summary>
    public static void RegisterTypeSearch()
    {
        CoreAssembly.RegisterTypeSearch();
        ReflectionUtil.AddTypeSearchAssembly(Assembly);
    }

    // Any use of a game type loads this assembly first, so its types are searchable before a lookup can miss them.
#pragma warning disable CA2255 // deliberate: registration must precede any lookup
    [ModuleInitializer]
    internal static void OnLoad() => RegisterTypeSearch();
#pragma warning restore CA2255
}
