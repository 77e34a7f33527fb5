namespace Olvane.Core.UI;

/// <summary>Marks a static method as the console command of that name; it is run with no arguments and returns text.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class DebugMenu_ConsoleFunction : Attribute
{
    public string FunctionName;

    public DebugMenu_ConsoleFunction(string funcName_) => FunctionName = funcName_;
}
