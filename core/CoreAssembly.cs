using System.Reflection;
using Olvane.SharedCore;

namespace Olvane.Core;

/// <summary>Marks the framework's core services assembly (the code unit that holds the entry store).</summary>
public static class CoreAssembly
{
    /// <summary>The framework's widget assembly. It stands above the core, so the core knows it by name only.</summary>
    public const string WidgetsAssemblyName = "Olvane.Core.UI";

    public static Assembly Assembly => typeof(CoreAssembly).Assembly;

    /// <summary>
    /// Puts every framework assembly into the type search (core, foundation, then the widgets when the
    /// program has them), so service entries may name their types. The game adds its own assembly with
    /// <see cref="ReflectionUtil.AddTypeSearchAssembly"/> at start, before the first service request.
    /// </summary>
    public static void RegisterTypeSearch()
    {
        ReflectionUtil.AddTypeSearchAssembly(Assembly);
        ReflectionUtil.AddTypeSearchAssembly(typeof(ManagedEntry).Assembly);
        if (ReflectionUtil.GetAssembly(WidgetsAssemblyName) is { } widgets)
        {
            ReflectionUtil.AddTypeSearchAssembly(widgets);
        }
    }
}
