namespace Olvane.Core;

/// <summary>Marks the framework's core services assembly (the code unit that holds the entry store).</summary>
public static class CoreAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(CoreAssembly).Assembly;
}
