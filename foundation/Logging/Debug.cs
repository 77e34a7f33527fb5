using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Security;
using System.Text;
using Olvane.SharedCore;
using Velta.Engine;

/// <summary>
/// The program's error-log wrapper. Each line carries the UTC time, the calling class and, for a live
/// context, the context's name; it goes into the engine log with the context attached.
/// </summary>
public static class Debug
{
    /// <summary>Written when the caller's class cannot be found on the stack.</summary>
    public const string UnknownType = "UnknownType";

    // Defined only for builds that want the info and warning lines; every other build drops their calls.
    private const string VerboseSymbol = "VELTA_VERBOSE_LOG";

    /// <summary>Writes one error line. Never throws: callers report problems through it and go on.</summary>
    // The caller is read from the stack; the attribute keeps optimized callers in their own frames.
    [DynamicSecurityMethod]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(object? message, EngineObject? context = null)
    {
        try
        {
            EngineLog.Error(Format(message, context), context);
        }
        catch (Exception)
        {
            // A failing sink must not turn a report into a crash of the caller.
        }
    }

    [Conditional(VerboseSymbol)]
    [DynamicSecurityMethod]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? message, EngineObject? context = null) =>
        EngineLog.Info(Format(message, context), context);

    [Conditional(VerboseSymbol)]
    [DynamicSecurityMethod]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(object? message, EngineObject? context = null) =>
        EngineLog.Warning(Format(message, context), context);

    /// <summary>The platform's flag for a developer build.</summary>
    public static bool isDebugBuild => Platform.Current.IsDevelopmentBuild;

    /// <summary>The desktop has no developer console of the platform's own; the flag is only remembered.</summary>
    public static bool developerConsoleVisible { get; set; }

    /// <summary>Stops in an attached debugger; nothing without one.</summary>
    public static void Break()
    {
        if (System.Diagnostics.Debugger.IsAttached)
        {
            System.Diagnostics.Debugger.Break();
        }
    }

    public static void DebugBreak() => Break();

    /// <summary>A white line for one frame, hidden behind nearer geometry; drawn by the desktop back end only.</summary>
    public static void DrawLine(Vector3 start, Vector3 end) => DebugLines.Add(start, end, Color.White, 0f, true);

    /// <summary>A line kept for <paramref name="duration"/> seconds of game time (zero: one frame).</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true) =>
        DebugLines.Add(start, end, color, duration, depthTest);

    /// <summary>A line from <paramref name="start"/> along <paramref name="dir"/>, its length included.</summary>
    public static void DrawRay(Vector3 start, Vector3 dir) => DebugLines.Add(start, start + dir, Color.White, 0f, true);

    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f, bool depthTest = true) =>
        DebugLines.Add(start, start + dir, color, duration, depthTest);

    public static void ClearDeveloperConsole()
    {
    }

    /// <summary>Hands the exception to the engine log unchanged.</summary>
    public static void LogException(Exception exception, EngineObject? context = null) =>
        EngineLog.Exception(exception, context);

    // The caller of the public method is two frames up: this one, then LogError (or Log, LogWarning).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string Format(object? message, EngineObject? context)
    {
        var sb = new StringBuilder(96);
        var now = Time.UtcNow;
        now = now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : DateTime.SpecifyKind(now, DateTimeKind.Utc);
        sb.Append(now.ToString("o", CultureInfo.InvariantCulture));
        sb.Append(' ');
        sb.Append(CallingClassName(new StackFrame(2, false)));
        sb.Append(" - ");
        // A destroyed context counts as missing; the engine log still keeps the object itself.
        if (EngineObject.IsAlive(context))
        {
            sb.Append('[').Append(context.Name).Append("] ");
        }
        sb.Append(message?.ToString());
        return sb.ToString();
    }

    // Compiler-made classes (lambdas, iterators) are nested in the class that wrote the code, so the
    // outermost declaring class is the one to name.
    private static string CallingClassName(StackFrame frame)
    {
        var type = frame.GetMethod()?.DeclaringType;
        if (type is null)
        {
            return UnknownType;
        }
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }
        var name = type.IsGenericType ? ReflectionUtil.GetFullNameForType(type) : type.FullName;
        return string.IsNullOrEmpty(name) ? UnknownType : name;
    }
}
