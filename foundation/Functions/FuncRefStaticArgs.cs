namespace System._FuncRef.Internal;

/// <summary>
/// The argument buffer shared by every function reference. An array call fills all six slots under
/// <see cref="mtx"/>; a typed call writes its own slots without the lock; a converted reference with fewer
/// arguments than its source reads the missing ones from here.
/// </summary>
public static class _FuncRefStaticArgs
{
    public const int Capacity = 6;

    public static readonly object?[] tempArgs = new object?[Capacity];

    /// <summary>Orders array calls; re-entrant, so a callee on the same thread may call again.</summary>
    public static readonly object mtx = new();

    /// <summary>Copies the first six items of <paramref name="args_"/> into the buffer, nulls past its end.</summary>
    public static void FillArgs(object?[]? args_)
    {
        for (var i = 0; i < Capacity; i++)
        {
            tempArgs[i] = args_ is not null && i < args_.Length ? args_[i] : null;
        }
    }

    // Item i of the call's own array cast to the argument type, or the type's default when missing.
    internal static T Arg<T>(object?[]? args_, int i) =>
        args_ is not null && i < args_.Length ? _FuncUtil.DynamicCast<T>(args_[i]) : default!;

    // Slot i of the buffer cast to the argument type.
    internal static T Buffered<T>(int i) => _FuncUtil.DynamicCast<T>(tempArgs[i]);
}
