using Velta.Engine;

namespace Olvane.Core.UI.Internal;

/// <summary>
/// One console command: a typed function turned into a call on the whole token array of a line (the
/// name first), with the colourised prototype that "help" lists.
/// </summary>
public sealed partial class DebugMenuConsoleFunction
{
    internal static readonly Color TypeColor = new(1f, 0.75f, 0.5f, 1f);
    internal static readonly Color NameColor = new(0.75f, 1f, 0.75f, 1f);

    private readonly Func<string[]?, object?> _func;

    public DebugMenuConsoleFunction(Func<string[]?, object?> func_, string funcPrototypeString_)
    {
        _func = func_ ?? throw new ArgumentNullException(nameof(func_));
        FuncPrototypeString = funcPrototypeString_ ?? string.Empty;
    }

    public string FuncPrototypeString { get; }

    public void Call(string[]? args_) => _func(args_);

    /// <summary>The result when it is a <typeparamref name="RET"/>, else the default; a command that gives nothing fails.</summary>
    public RET? Call<RET>(string[]? args_)
    {
        var result = _func(args_) ?? throw new InvalidOperationException("The command returned no result.");
        return result is RET r ? r : default;
    }

    public static DebugMenuConsoleFunction Create<RET>(string functionName_, Func<RET> func_) =>
        new(a => _TryCall(func_, a), _BuildFuncPrototypeString(functionName_, typeof(RET), []));

    public static DebugMenuConsoleFunction Create<ARG1, RET>(string functionName_, Func<ARG1, RET> func_) =>
        new(a => _TryCall(func_, a), _BuildFuncPrototypeString(functionName_, typeof(RET), [typeof(ARG1)]));

    public static DebugMenuConsoleFunction Create<ARG1, ARG2, RET>(string functionName_, Func<ARG1, ARG2, RET> func_) =>
        new(a => _TryCall(func_, a), _BuildFuncPrototypeString(functionName_, typeof(RET), [typeof(ARG1), typeof(ARG2)]));

    public static DebugMenuConsoleFunction Create<ARG1, ARG2, ARG3, RET>(string functionName_, Func<ARG1, ARG2, ARG3, RET> func_) =>
        new(a => _TryCall(func_, a), _BuildFuncPrototypeString(functionName_, typeof(RET), [typeof(ARG1), typeof(ARG2), typeof(ARG3)]));

    public static DebugMenuConsoleFunction Create<ARG1, ARG2, ARG3, ARG4, RET>(string functionName_, Func<ARG1, ARG2, ARG3, ARG4, RET> func_) =>
        new(a => _TryCall(func_, a), _BuildFuncPrototypeString(functionName_, typeof(RET), [typeof(ARG1), typeof(ARG2), typeof(ARG3), typeof(ARG4)]));

    public static DebugMenuConsoleFunction Create<ARG1, ARG2, ARG3, ARG4, ARG5, RET>(string functionName_, Func<ARG1, ARG2, ARG3, ARG4, ARG5, RET> func_) =>
        new(a => _TryCall(func_, a), _BuildFuncPrototypeString(functionName_, typeof(RET), [typeof(ARG1), typeof(ARG2), typeof(ARG3), typeof(ARG4), typeof(ARG5)]));

    /// <summary>Return type, two spaces, the name, then " ( ", the parameter types joined by ", " and " )"; names and types coloured.</summary>
    public static string _BuildFuncPrototypeString(string functionName_, Type returnType_, Type[] argTypes_)
    {
        var parts = new string[argTypes_.Length];
        for (var i = 0; i < argTypes_.Length; i++)
        {
            parts[i] = TextUtil.ColorizeRichText(argTypes_[i].Name, TypeColor);
        }
        return TextUtil.ColorizeRichText(returnType_.Name, TypeColor) + "  " +
            TextUtil.ColorizeRichText(functionName_, NameColor) + " ( " + string.Join(", ", parts) + " )";
    }
}
