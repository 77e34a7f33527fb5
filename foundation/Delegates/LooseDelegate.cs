using System.Globalization;

namespace Olvane.SharedCore;

/// <summary>
/// One or more delegates run through reflection with loose conversion of their arguments and result.
/// Each call keeps its arguments on a per-thread stack so that a nested call can chain onto them.
/// The value is immutable; its arrays are never changed after they are made, so copies may share them.
/// </summary>
public readonly partial struct LooseDelegate : IEquatable<LooseDelegate>
{
    private readonly Delegate? singleDelegate;
    private readonly Delegate[]? multipleDelegates;
    private readonly CultureInfo? culture;

    public LooseDelegate(Delegate? del)
        : this(del, null, null)
    {
    }

    public LooseDelegate(Delegate? del, CultureInfo? culture)
        : this(del, culture, null)
    {
    }

    private LooseDelegate(Delegate? singleDelegate, CultureInfo? culture, Delegate[]? additionalDelegates)
    {
        this.singleDelegate = singleDelegate;
        this.culture = culture;
        multipleDelegates = additionalDelegates;
    }

    /// <summary>The culture conversions use when the value names none.</summary>
    public static CultureInfo DefaultCulture => CultureInfo.InvariantCulture;

    private bool HoldsNothing => singleDelegate is null && (multipleDelegates is null || multipleDelegates.Length == 0);

    private CultureInfo EffectiveCulture => culture ?? DefaultCulture;

    /// <summary>The same delegates converting under <paramref name="culture"/>.</summary>
    public LooseDelegate WithCulture(CultureInfo? culture) => new(singleDelegate, culture, multipleDelegates);

    public object? Invoke() => Invoke(null);

    /// <summary>Runs every delegate in order with <paramref name="arguments"/>; answers the last one's result.</summary>
    public object? Invoke(object?[]? arguments)
    {
        if (HoldsNothing)
        {
            return null;
        }
        var stack = ArgumentListAllocator.Get().Stack;
        stack.Push(arguments);
        try
        {
            return Execute(arguments);
        }
        finally
        {
            stack.Pop();
        }
    }

    public object? Evaluate(Type returnType) => Evaluate(returnType, null);

    public object? Evaluate(Type returnType, object?[]? arguments) =>
        ReflectionUtil.LooseCast(Invoke(arguments), returnType, EffectiveCulture);

    public T Evaluate<T>() => Evaluate<T>(null);

    public T Evaluate<T>(object?[]? arguments) => (T)Evaluate(typeof(T), arguments)!;

    /// <summary>Runs the delegates with the arguments of the innermost loose call now running on this thread.</summary>
    public object? ChainInvoke()
    {
        if (HoldsNothing)
        {
            return null;
        }
        var stack = ArgumentListAllocator.Get().Stack;
        if (stack.Count == 0)
        {
            throw new InvalidOperationException("Attempting to chain a LooseDelegate before invoking any on the stack.");
        }
        return Execute(stack.Peek());
    }

    public object? ChainEvaluate(Type returnType) => ReflectionUtil.LooseCast(ChainInvoke(), returnType, EffectiveCulture);

    public T ChainEvaluate<T>() => (T)ChainEvaluate(typeof(T))!;

    /// <summary>The first delegate if any, then the further ones.</summary>
    public List<Delegate> GetInvocationList()
    {
        var list = new List<Delegate>((singleDelegate is null ? 0 : 1) + (multipleDelegates?.Length ?? 0));
        if (singleDelegate is not null)
        {
            list.Add(singleDelegate);
        }
        if (multipleDelegates is not null)
        {
            list.AddRange(multipleDelegates);
        }
        return list;
    }

    private object? Execute(object?[]? arguments)
    {
        object? result = null;
        var c = EffectiveCulture;
        if (singleDelegate is not null)
        {
            result = Execute_Single(singleDelegate, arguments, c);
        }
        if (multipleDelegates is not null)
        {
            foreach (var d in multipleDelegates)
            {
                result = Execute_Single(d, arguments, c);
            }
        }
        return result;
    }

    public bool Equals(LooseDelegate other) =>
        Equals(singleDelegate, other.singleDelegate)
        && ReferenceEquals(multipleDelegates, other.multipleDelegates)
        && ReferenceEquals(culture, other.culture);

    public override bool Equals(object? obj) => obj is LooseDelegate other && Equals(other);

    public override int GetHashCode() =>
        unchecked((singleDelegate?.GetHashCode() ?? 0) + (culture?.GetHashCode() ?? 0) + (multipleDelegates?.Length ?? 0));

    public static bool operator ==(LooseDelegate a, LooseDelegate b) => a.Equals(b);

    public static bool operator !=(LooseDelegate a, LooseDelegate b) => !a.Equals(b);

    public override string ToString()
    {
        if (multipleDelegates is not null)
        {
            return "LooseDelegate[multiple wrapped delegates]";
        }
        return singleDelegate is not null ? "LooseDelegate[" + DescribeDelegate(singleDelegate) + "]" : string.Empty;
    }

    private static string DescribeDelegate(Delegate del) =>
        del.Method is { } m ? DescribeMethod(m) : del.GetType().ToString();

    private static string DescribeMethod(System.Reflection.MethodInfo m) =>
        (m.DeclaringType is { } t ? ReflectionUtil.GetFullNameForType(t) + "." : string.Empty) + m.Name;
}

public static class LooseDelegateExtensions
{
    public static LooseDelegate Loosen(this Delegate del) => new(del);
}
