using System._FuncRef.Internal;

namespace System;

// Function references: small values wrapping one callable of a fixed shape, callable with typed arguments
// or with an array of untyped values that are cast to the argument types on the way in.

/// <summary>A callable with a result that can be called without arguments or from an array of untyped values.</summary>
public interface IFunc<RET>
{
    RET Invoke();

    RET Invoke(object?[]? args_);
}

/// <summary>The typed call of a 1-argument function reference.</summary>
public interface IFunc<ARG0, RET>
{
    RET Invoke(ARG0 arg0);
}

/// <summary>The typed call of a 2-argument function reference.</summary>
public interface IFunc<ARG0, ARG1, RET>
{
    RET Invoke(ARG0 arg0, ARG1 arg1);
}

/// <summary>The typed call of a 3-argument function reference.</summary>
public interface IFunc<ARG0, ARG1, ARG2, RET>
{
    RET Invoke(ARG0 arg0, ARG1 arg1, ARG2 arg2);
}

/// <summary>The typed call of a 4-argument function reference.</summary>
public interface IFunc<ARG0, ARG1, ARG2, ARG3, RET>
{
    RET Invoke(ARG0 arg0, ARG1 arg1, ARG2 arg2, ARG3 arg3);
}

/// <summary>The typed call of a 5-argument function reference.</summary>
public interface IFunc<ARG0, ARG1, ARG2, ARG3, ARG4, RET>
{
    RET Invoke(ARG0 arg0, ARG1 arg1, ARG2 arg2, ARG3 arg3, ARG4 arg4);
}

/// <summary>The typed call of a 6-argument function reference.</summary>
public interface IFunc<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>
{
    RET Invoke(ARG0 arg0, ARG1 arg1, ARG2 arg2, ARG3 arg3, ARG4 arg4, ARG5 arg5);
}

/// <summary>The typed call of a 7-argument function reference.</summary>
public interface IFunc<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, ARG6, RET>
{
    RET Invoke(ARG0 arg0, ARG1 arg1, ARG2 arg2, ARG3 arg3, ARG4 arg4, ARG5 arg5, ARG6 arg6);
}

/// <summary>A reference to an action without arguments; both calls return 0.</summary>
public readonly struct FuncRef : IFunc<int>
{
    public static readonly FuncRef Default = new(static () => { });

    public readonly Action? function;

    public FuncRef(Action? func_) => function = func_;

    public static implicit operator FuncRef(Action? func_) => new(func_);

    /// <summary>The stored action unchanged, possibly empty.</summary>
    public static implicit operator Action?(FuncRef ref_) => ref_.function;

    public static FuncRef operator +(FuncRef ref_, Action? func_) => new((Action?)Delegate.Combine(ref_.function, func_));

    public int Invoke() => Invoke(null);

    public int Invoke(object?[]? args_)
    {
        lock (_FuncRefStaticArgs.mtx)
        {
            _FuncRefStaticArgs.FillArgs(args_);
            (function ?? Default.function!)();
            return 0;
        }
    }

    /// <summary>A reference taking no arguments over the same callable.</summary>
    public FuncRef<RET_> Convert<RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<RET_>(() =>
        {
            source();
            return default!;
        });
    }

    /// <summary>A reference taking one argument over the same callable.</summary>
    public FuncRef<ARG0_, RET_> Convert<ARG0_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, RET_>(_ =>
        {
            source();
            return default!;
        });
    }

    /// <summary>A reference taking two arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, RET_> Convert<ARG0_, ARG1_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, RET_>((_, _) =>
        {
            source();
            return default!;
        });
    }
}

/// <summary>A reference to a function of no arguments; an empty reference returns RET's default.</summary>
public readonly struct FuncRef<RET> : IFunc<RET>
{
    public static readonly FuncRef<RET> Default = new(static () => default!);

    public readonly Func<RET>? function;

    public FuncRef(Func<RET>? func_) => function = func_;

    public static implicit operator FuncRef<RET>(Func<RET>? func_) => new(func_);

    /// <summary>The stored function, or the default one when the reference is empty.</summary>
    public static implicit operator Func<RET>(FuncRef<RET> ref_) => ref_.function ?? Default.function!;

    /// <summary>An action that calls the function and drops its result; an empty reference fails when it runs.</summary>
    public static explicit operator Action(FuncRef<RET> ref_)
    {
        var f = ref_.function;
        return () => f!();
    }

    public static FuncRef<RET> operator +(FuncRef<RET> ref_, Func<RET>? func_) => new((Func<RET>?)Delegate.Combine(ref_.function, func_));

    /// <summary>The action runs as part of the combination; its result is RET's default.</summary>
    public static FuncRef<RET> operator +(FuncRef<RET> ref_, FuncRef func_) => ref_ + func_.Convert<RET>().function;

    public RET Invoke() => function is null ? default! : Invoke(null);

    /// <summary>Casts each item to its argument type (missing items give defaults) and calls, under the buffer's lock.</summary>
    public RET Invoke(object?[]? args_)
    {
        lock (_FuncRefStaticArgs.mtx)
        {
            _FuncRefStaticArgs.FillArgs(args_);
            var f = function;
            return f is null ? default! : f();
        }
    }

    /// <summary>A reference taking no arguments over the same callable.</summary>
    public FuncRef<RET_> Convert<RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<RET_>(() => _FuncUtil.DynamicCast<RET_>(source()));
    }

    /// <summary>A reference taking one argument over the same callable.</summary>
    public FuncRef<ARG0_, RET_> Convert<ARG0_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, RET_>(_ => _FuncUtil.DynamicCast<RET_>(source()));
    }

    /// <summary>A reference taking two arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, RET_> Convert<ARG0_, ARG1_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, RET_>((_, _) => _FuncUtil.DynamicCast<RET_>(source()));
    }

    /// <summary>A reference taking three arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, RET_> Convert<ARG0_, ARG1_, ARG2_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, RET_>((_, _, _) => _FuncUtil.DynamicCast<RET_>(source()));
    }

    /// <summary>A reference taking four arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_>((_, _, _, _) => _FuncUtil.DynamicCast<RET_>(source()));
    }

    /// <summary>A reference taking five arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>((_, _, _, _, _) => _FuncUtil.DynamicCast<RET_>(source()));
    }
}

/// <summary>A reference to a function of one argument; an empty reference returns RET's default.</summary>
public readonly struct FuncRef<ARG0, RET> : IFunc<ARG0, RET>, IFunc<RET>
{
    public static readonly FuncRef<ARG0, RET> Default = new(static _ => default!);

    public readonly Func<ARG0, RET>? function;

    public FuncRef(Func<ARG0, RET>? func_) => function = func_;

    public static implicit operator FuncRef<ARG0, RET>(Func<ARG0, RET>? func_) => new(func_);

    /// <summary>The stored function, or the default one when the reference is empty.</summary>
    public static implicit operator Func<ARG0, RET>(FuncRef<ARG0, RET> ref_) => ref_.function ?? Default.function!;

    /// <summary>An action that calls the function with ARG0's default and drops the result.</summary>
    public static explicit operator Action(FuncRef<ARG0, RET> ref_)
    {
        var f = ref_.function;
        return () => f!(default!);
    }

    /// <summary>An action that calls the function and drops the result.</summary>
    public static explicit operator Action<ARG0>(FuncRef<ARG0, RET> ref_)
    {
        var f = ref_.function;
        return a0 => f!(a0);
    }

    public static explicit operator FuncRef<RET>(FuncRef<ARG0, RET> ref_) => ref_.Convert<RET>();

    /// <summary>The added function is called without arguments; its result counts only when it comes last.</summary>
    public static FuncRef<ARG0, RET> operator +(FuncRef<ARG0, RET> ref_, Func<RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, RET> adapted = _ => func_();
        return new((Func<ARG0, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    public static FuncRef<ARG0, RET> operator +(FuncRef<ARG0, RET> ref_, Func<ARG0, RET>? func_) => new((Func<ARG0, RET>?)Delegate.Combine(ref_.function, func_));

    /// <summary>Stores the arguments in the shared buffer (without the lock), then calls.</summary>
    public RET Invoke(ARG0 arg0)
    {
        var buffer = _FuncRefStaticArgs.tempArgs;
        buffer[0] = arg0;
        var f = function;
        return f is null ? default! : f(arg0);
    }

    public RET Invoke() => Invoke(null);

    /// <summary>Casts each item to its argument type (missing items give defaults) and calls, under the buffer's lock.</summary>
    public RET Invoke(object?[]? args_)
    {
        lock (_FuncRefStaticArgs.mtx)
        {
            _FuncRefStaticArgs.FillArgs(args_);
            var f = function;
            return f is null ? default! : f(_FuncRefStaticArgs.Arg<ARG0>(args_, 0));
        }
    }

    /// <summary>A reference without result; the argument comes from the buffer.</summary>
    public FuncRef Convert()
    {
        var source = function ?? Default.function!;
        return new FuncRef(() => source(_FuncRefStaticArgs.Buffered<ARG0>(0)));
    }

    /// <summary>A reference taking no arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<RET_> Convert<RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<RET_>(() => _FuncUtil.DynamicCast<RET_>(source(_FuncRefStaticArgs.Buffered<ARG0>(0))));
    }

    /// <summary>A reference taking one argument over the same callable.</summary>
    public FuncRef<ARG0_, RET_> Convert<ARG0_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, RET_>(a0 => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0))));
    }

    /// <summary>A reference taking two arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, RET_> Convert<ARG0_, ARG1_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, RET_>((a0, _) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0))));
    }

    /// <summary>A reference taking three arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, RET_> Convert<ARG0_, ARG1_, ARG2_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, RET_>((a0, _, _) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0))));
    }

    /// <summary>A reference taking four arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_>((a0, _, _, _) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0))));
    }

    /// <summary>A reference taking five arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>((a0, _, _, _, _) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0))));
    }
}

/// <summary>A reference to a function of two arguments; an empty reference returns RET's default.</summary>
public readonly struct FuncRef<ARG0, ARG1, RET> : IFunc<ARG0, ARG1, RET>, IFunc<RET>
{
    public static readonly FuncRef<ARG0, ARG1, RET> Default = new(static (_, _) => default!);

    public readonly Func<ARG0, ARG1, RET>? function;

    public FuncRef(Func<ARG0, ARG1, RET>? func_) => function = func_;

    public static implicit operator FuncRef<ARG0, ARG1, RET>(Func<ARG0, ARG1, RET>? func_) => new(func_);

    /// <summary>The stored function, or the default one when the reference is empty.</summary>
    public static implicit operator Func<ARG0, ARG1, RET>(FuncRef<ARG0, ARG1, RET> ref_) => ref_.function ?? Default.function!;

    public static explicit operator FuncRef<RET>(FuncRef<ARG0, ARG1, RET> ref_) => ref_.Convert<RET>();

    public static explicit operator FuncRef<ARG0, RET>(FuncRef<ARG0, ARG1, RET> ref_) => ref_.Convert<ARG0, RET>();

    /// <summary>The added function is called without arguments; its result counts only when it comes last.</summary>
    public static FuncRef<ARG0, ARG1, RET> operator +(FuncRef<ARG0, ARG1, RET> ref_, Func<RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, RET> adapted = (_, _) => func_();
        return new((Func<ARG0, ARG1, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first argument of each call.</summary>
    public static FuncRef<ARG0, ARG1, RET> operator +(FuncRef<ARG0, ARG1, RET> ref_, Func<ARG0, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, RET> adapted = (a0, _) => func_(a0);
        return new((Func<ARG0, ARG1, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    public static FuncRef<ARG0, ARG1, RET> operator +(FuncRef<ARG0, ARG1, RET> ref_, Func<ARG0, ARG1, RET>? func_) => new((Func<ARG0, ARG1, RET>?)Delegate.Combine(ref_.function, func_));

    /// <summary>Stores the arguments in the shared buffer (without the lock), then calls.</summary>
    public RET Invoke(ARG0 arg0, ARG1 arg1)
    {
        var buffer = _FuncRefStaticArgs.tempArgs;
        buffer[0] = arg0;
        buffer[1] = arg1;
        var f = function;
        return f is null ? default! : f(arg0, arg1);
    }

    public RET Invoke() => Invoke(null);

    /// <summary>Casts each item to its argument type (missing items give defaults) and calls, under the buffer's lock.</summary>
    public RET Invoke(object?[]? args_)
    {
        lock (_FuncRefStaticArgs.mtx)
        {
            _FuncRefStaticArgs.FillArgs(args_);
            var f = function;
            return f is null ? default! : f(_FuncRefStaticArgs.Arg<ARG0>(args_, 0), _FuncRefStaticArgs.Arg<ARG1>(args_, 1));
        }
    }

    /// <summary>A reference taking no arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<RET_> Convert<RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<RET_>(() => _FuncUtil.DynamicCast<RET_>(source(_FuncRefStaticArgs.Buffered<ARG0>(0), _FuncRefStaticArgs.Buffered<ARG1>(1))));
    }

    /// <summary>A reference taking one argument over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, RET_> Convert<ARG0_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, RET_>(a0 => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncRefStaticArgs.Buffered<ARG1>(1))));
    }

    /// <summary>A reference taking two arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, RET_> Convert<ARG0_, ARG1_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, RET_>((a0, a1) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1))));
    }

    /// <summary>A reference taking three arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, RET_> Convert<ARG0_, ARG1_, ARG2_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, RET_>((a0, a1, _) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1))));
    }

    /// <summary>A reference taking four arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_>((a0, a1, _, _) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1))));
    }

    /// <summary>A reference taking five arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>((a0, a1, _, _, _) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1))));
    }
}

/// <summary>A reference to a function of three arguments; an empty reference returns RET's default.</summary>
public readonly struct FuncRef<ARG0, ARG1, ARG2, RET> : IFunc<ARG0, ARG1, ARG2, RET>, IFunc<RET>
{
    public static readonly FuncRef<ARG0, ARG1, ARG2, RET> Default = new(static (_, _, _) => default!);

    public readonly Func<ARG0, ARG1, ARG2, RET>? function;

    public FuncRef(Func<ARG0, ARG1, ARG2, RET>? func_) => function = func_;

    public static implicit operator FuncRef<ARG0, ARG1, ARG2, RET>(Func<ARG0, ARG1, ARG2, RET>? func_) => new(func_);

    /// <summary>The stored function, or the default one when the reference is empty.</summary>
    public static implicit operator Func<ARG0, ARG1, ARG2, RET>(FuncRef<ARG0, ARG1, ARG2, RET> ref_) => ref_.function ?? Default.function!;

    public static explicit operator FuncRef<RET>(FuncRef<ARG0, ARG1, ARG2, RET> ref_) => ref_.Convert<RET>();

    public static explicit operator FuncRef<ARG0, RET>(FuncRef<ARG0, ARG1, ARG2, RET> ref_) => ref_.Convert<ARG0, RET>();

    public static explicit operator FuncRef<ARG0, ARG1, RET>(FuncRef<ARG0, ARG1, ARG2, RET> ref_) => ref_.Convert<ARG0, ARG1, RET>();

    /// <summary>The added function is called without arguments; its result counts only when it comes last.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, RET> operator +(FuncRef<ARG0, ARG1, ARG2, RET> ref_, Func<RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, RET> adapted = (_, _, _) => func_();
        return new((Func<ARG0, ARG1, ARG2, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first argument of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, RET> operator +(FuncRef<ARG0, ARG1, ARG2, RET> ref_, Func<ARG0, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, RET> adapted = (a0, _, _) => func_(a0);
        return new((Func<ARG0, ARG1, ARG2, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first two arguments of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, RET> operator +(FuncRef<ARG0, ARG1, ARG2, RET> ref_, Func<ARG0, ARG1, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, RET> adapted = (a0, a1, _) => func_(a0, a1);
        return new((Func<ARG0, ARG1, ARG2, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    public static FuncRef<ARG0, ARG1, ARG2, RET> operator +(FuncRef<ARG0, ARG1, ARG2, RET> ref_, Func<ARG0, ARG1, ARG2, RET>? func_) => new((Func<ARG0, ARG1, ARG2, RET>?)Delegate.Combine(ref_.function, func_));

    /// <summary>Stores the arguments in the shared buffer (without the lock), then calls.</summary>
    public RET Invoke(ARG0 arg0, ARG1 arg1, ARG2 arg2)
    {
        var buffer = _FuncRefStaticArgs.tempArgs;
        buffer[0] = arg0;
        buffer[1] = arg1;
        buffer[2] = arg2;
        var f = function;
        return f is null ? default! : f(arg0, arg1, arg2);
    }

    public RET Invoke() => Invoke(null);

    /// <summary>Casts each item to its argument type (missing items give defaults) and calls, under the buffer's lock.</summary>
    public RET Invoke(object?[]? args_)
    {
        lock (_FuncRefStaticArgs.mtx)
        {
            _FuncRefStaticArgs.FillArgs(args_);
            var f = function;
            return f is null ? default! : f(_FuncRefStaticArgs.Arg<ARG0>(args_, 0), _FuncRefStaticArgs.Arg<ARG1>(args_, 1), _FuncRefStaticArgs.Arg<ARG2>(args_, 2));
        }
    }

    /// <summary>A reference taking no arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<RET_> Convert<RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<RET_>(() => _FuncUtil.DynamicCast<RET_>(source(_FuncRefStaticArgs.Buffered<ARG0>(0), _FuncRefStaticArgs.Buffered<ARG1>(1), _FuncRefStaticArgs.Buffered<ARG2>(2))));
    }

    /// <summary>A reference taking one argument over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, RET_> Convert<ARG0_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, RET_>(a0 => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncRefStaticArgs.Buffered<ARG1>(1), _FuncRefStaticArgs.Buffered<ARG2>(2))));
    }

    /// <summary>A reference taking two arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, ARG1_, RET_> Convert<ARG0_, ARG1_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, RET_>((a0, a1) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncRefStaticArgs.Buffered<ARG2>(2))));
    }

    /// <summary>A reference taking three arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, RET_> Convert<ARG0_, ARG1_, ARG2_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, RET_>((a0, a1, a2) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2))));
    }

    /// <summary>A reference taking four arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_>((a0, a1, a2, _) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2))));
    }

    /// <summary>A reference taking five arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>((a0, a1, a2, _, _) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2))));
    }
}

/// <summary>A reference to a function of four arguments; an empty reference returns RET's default.</summary>
public readonly struct FuncRef<ARG0, ARG1, ARG2, ARG3, RET> : IFunc<ARG0, ARG1, ARG2, ARG3, RET>, IFunc<RET>
{
    public static readonly FuncRef<ARG0, ARG1, ARG2, ARG3, RET> Default = new(static (_, _, _, _) => default!);

    public readonly Func<ARG0, ARG1, ARG2, ARG3, RET>? function;

    public FuncRef(Func<ARG0, ARG1, ARG2, ARG3, RET>? func_) => function = func_;

    public static implicit operator FuncRef<ARG0, ARG1, ARG2, ARG3, RET>(Func<ARG0, ARG1, ARG2, ARG3, RET>? func_) => new(func_);

    /// <summary>The stored function, or the default one when the reference is empty.</summary>
    public static implicit operator Func<ARG0, ARG1, ARG2, ARG3, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, RET> ref_) => ref_.function ?? Default.function!;

    public static explicit operator FuncRef<RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, RET> ref_) => ref_.Convert<RET>();

    public static explicit operator FuncRef<ARG0, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, RET> ref_) => ref_.Convert<ARG0, RET>();

    public static explicit operator FuncRef<ARG0, ARG1, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, RET> ref_) => ref_.Convert<ARG0, ARG1, RET>();

    public static explicit operator FuncRef<ARG0, ARG1, ARG2, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, RET> ref_) => ref_.Convert<ARG0, ARG1, ARG2, RET>();

    /// <summary>The added function is called without arguments; its result counts only when it comes last.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, RET> ref_, Func<RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, RET> adapted = (_, _, _, _) => func_();
        return new((Func<ARG0, ARG1, ARG2, ARG3, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first argument of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, RET> ref_, Func<ARG0, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, RET> adapted = (a0, _, _, _) => func_(a0);
        return new((Func<ARG0, ARG1, ARG2, ARG3, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first two arguments of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, RET> ref_, Func<ARG0, ARG1, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, RET> adapted = (a0, a1, _, _) => func_(a0, a1);
        return new((Func<ARG0, ARG1, ARG2, ARG3, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first three arguments of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, RET> ref_, Func<ARG0, ARG1, ARG2, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, RET> adapted = (a0, a1, a2, _) => func_(a0, a1, a2);
        return new((Func<ARG0, ARG1, ARG2, ARG3, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    public static FuncRef<ARG0, ARG1, ARG2, ARG3, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, RET> ref_, Func<ARG0, ARG1, ARG2, ARG3, RET>? func_) => new((Func<ARG0, ARG1, ARG2, ARG3, RET>?)Delegate.Combine(ref_.function, func_));

    /// <summary>Stores the arguments in the shared buffer (without the lock), then calls.</summary>
    public RET Invoke(ARG0 arg0, ARG1 arg1, ARG2 arg2, ARG3 arg3)
    {
        var buffer = _FuncRefStaticArgs.tempArgs;
        buffer[0] = arg0;
        buffer[1] = arg1;
        buffer[2] = arg2;
        buffer[3] = arg3;
        var f = function;
        return f is null ? default! : f(arg0, arg1, arg2, arg3);
    }

    public RET Invoke() => Invoke(null);

    /// <summary>Casts each item to its argument type (missing items give defaults) and calls, under the buffer's lock.</summary>
    public RET Invoke(object?[]? args_)
    {
        lock (_FuncRefStaticArgs.mtx)
        {
            _FuncRefStaticArgs.FillArgs(args_);
            var f = function;
            return f is null ? default! : f(_FuncRefStaticArgs.Arg<ARG0>(args_, 0), _FuncRefStaticArgs.Arg<ARG1>(args_, 1), _FuncRefStaticArgs.Arg<ARG2>(args_, 2), _FuncRefStaticArgs.Arg<ARG3>(args_, 3));
        }
    }

    /// <summary>A reference taking no arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<RET_> Convert<RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<RET_>(() => _FuncUtil.DynamicCast<RET_>(source(_FuncRefStaticArgs.Buffered<ARG0>(0), _FuncRefStaticArgs.Buffered<ARG1>(1), _FuncRefStaticArgs.Buffered<ARG2>(2), _FuncRefStaticArgs.Buffered<ARG3>(3))));
    }

    /// <summary>A reference taking one argument over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, RET_> Convert<ARG0_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, RET_>(a0 => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncRefStaticArgs.Buffered<ARG1>(1), _FuncRefStaticArgs.Buffered<ARG2>(2), _FuncRefStaticArgs.Buffered<ARG3>(3))));
    }

    /// <summary>A reference taking two arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, ARG1_, RET_> Convert<ARG0_, ARG1_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, RET_>((a0, a1) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncRefStaticArgs.Buffered<ARG2>(2), _FuncRefStaticArgs.Buffered<ARG3>(3))));
    }

    /// <summary>A reference taking three arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, RET_> Convert<ARG0_, ARG1_, ARG2_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, RET_>((a0, a1, a2) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2), _FuncRefStaticArgs.Buffered<ARG3>(3))));
    }

    /// <summary>A reference taking four arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_>((a0, a1, a2, a3) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2), _FuncUtil.DynamicCast<ARG3>(a3))));
    }

    /// <summary>A reference taking five arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>((a0, a1, a2, a3, _) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2), _FuncUtil.DynamicCast<ARG3>(a3))));
    }
}

/// <summary>A reference to a function of five arguments; an empty reference returns RET's default.</summary>
public readonly struct FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> : IFunc<ARG0, ARG1, ARG2, ARG3, ARG4, RET>, IFunc<RET>
{
    public static readonly FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> Default = new(static (_, _, _, _, _) => default!);

    public readonly Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>? function;

    public FuncRef(Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>? func_) => function = func_;

    public static implicit operator FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET>(Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>? func_) => new(func_);

    /// <summary>The stored function, or the default one when the reference is empty.</summary>
    public static implicit operator Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_) => ref_.function ?? Default.function!;

    public static explicit operator FuncRef<RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_) => ref_.Convert<RET>();

    public static explicit operator FuncRef<ARG0, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_) => ref_.Convert<ARG0, RET>();

    public static explicit operator FuncRef<ARG0, ARG1, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_) => ref_.Convert<ARG0, ARG1, RET>();

    public static explicit operator FuncRef<ARG0, ARG1, ARG2, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_) => ref_.Convert<ARG0, ARG1, ARG2, RET>();

    public static explicit operator FuncRef<ARG0, ARG1, ARG2, ARG3, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_) => ref_.Convert<ARG0, ARG1, ARG2, ARG3, RET>();

    /// <summary>The added function is called without arguments; its result counts only when it comes last.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_, Func<RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET> adapted = (_, _, _, _, _) => func_();
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first argument of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_, Func<ARG0, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET> adapted = (a0, _, _, _, _) => func_(a0);
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first two arguments of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_, Func<ARG0, ARG1, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET> adapted = (a0, a1, _, _, _) => func_(a0, a1);
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first three arguments of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_, Func<ARG0, ARG1, ARG2, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET> adapted = (a0, a1, a2, _, _) => func_(a0, a1, a2);
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first four arguments of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_, Func<ARG0, ARG1, ARG2, ARG3, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET> adapted = (a0, a1, a2, a3, _) => func_(a0, a1, a2, a3);
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET> ref_, Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>? func_) => new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>?)Delegate.Combine(ref_.function, func_));

    /// <summary>Stores the arguments in the shared buffer (without the lock), then calls.</summary>
    public RET Invoke(ARG0 arg0, ARG1 arg1, ARG2 arg2, ARG3 arg3, ARG4 arg4)
    {
        var buffer = _FuncRefStaticArgs.tempArgs;
        buffer[0] = arg0;
        buffer[1] = arg1;
        buffer[2] = arg2;
        buffer[3] = arg3;
        buffer[4] = arg4;
        var f = function;
        return f is null ? default! : f(arg0, arg1, arg2, arg3, arg4);
    }

    public RET Invoke() => Invoke(null);

    /// <summary>Casts each item to its argument type (missing items give defaults) and calls, under the buffer's lock.</summary>
    public RET Invoke(object?[]? args_)
    {
        lock (_FuncRefStaticArgs.mtx)
        {
            _FuncRefStaticArgs.FillArgs(args_);
            var f = function;
            return f is null ? default! : f(_FuncRefStaticArgs.Arg<ARG0>(args_, 0), _FuncRefStaticArgs.Arg<ARG1>(args_, 1), _FuncRefStaticArgs.Arg<ARG2>(args_, 2), _FuncRefStaticArgs.Arg<ARG3>(args_, 3), _FuncRefStaticArgs.Arg<ARG4>(args_, 4));
        }
    }

    /// <summary>A reference taking no arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<RET_> Convert<RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<RET_>(() => _FuncUtil.DynamicCast<RET_>(source(_FuncRefStaticArgs.Buffered<ARG0>(0), _FuncRefStaticArgs.Buffered<ARG1>(1), _FuncRefStaticArgs.Buffered<ARG2>(2), _FuncRefStaticArgs.Buffered<ARG3>(3), _FuncRefStaticArgs.Buffered<ARG4>(4))));
    }

    /// <summary>A reference taking one argument over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, RET_> Convert<ARG0_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, RET_>(a0 => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncRefStaticArgs.Buffered<ARG1>(1), _FuncRefStaticArgs.Buffered<ARG2>(2), _FuncRefStaticArgs.Buffered<ARG3>(3), _FuncRefStaticArgs.Buffered<ARG4>(4))));
    }

    /// <summary>A reference taking two arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, ARG1_, RET_> Convert<ARG0_, ARG1_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, RET_>((a0, a1) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncRefStaticArgs.Buffered<ARG2>(2), _FuncRefStaticArgs.Buffered<ARG3>(3), _FuncRefStaticArgs.Buffered<ARG4>(4))));
    }

    /// <summary>A reference taking three arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, RET_> Convert<ARG0_, ARG1_, ARG2_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, RET_>((a0, a1, a2) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2), _FuncRefStaticArgs.Buffered<ARG3>(3), _FuncRefStaticArgs.Buffered<ARG4>(4))));
    }

    /// <summary>A reference taking four arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_>((a0, a1, a2, a3) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2), _FuncUtil.DynamicCast<ARG3>(a3), _FuncRefStaticArgs.Buffered<ARG4>(4))));
    }

    /// <summary>A reference taking five arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>((a0, a1, a2, a3, a4) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2), _FuncUtil.DynamicCast<ARG3>(a3), _FuncUtil.DynamicCast<ARG4>(a4))));
    }
}

/// <summary>A reference to a function of six arguments; an empty reference returns RET's default.</summary>
public readonly struct FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> : IFunc<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>, IFunc<RET>
{
    public static readonly FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> Default = new(static (_, _, _, _, _, _) => default!);

    public readonly Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>? function;

    public FuncRef(Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>? func_) => function = func_;

    public static implicit operator FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>(Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>? func_) => new(func_);

    /// <summary>The stored function, or the default one when the reference is empty.</summary>
    public static implicit operator Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_) => ref_.function ?? Default.function!;

    public static explicit operator FuncRef<RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_) => ref_.Convert<RET>();

    public static explicit operator FuncRef<ARG0, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_) => ref_.Convert<ARG0, RET>();

    public static explicit operator FuncRef<ARG0, ARG1, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_) => ref_.Convert<ARG0, ARG1, RET>();

    public static explicit operator FuncRef<ARG0, ARG1, ARG2, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_) => ref_.Convert<ARG0, ARG1, ARG2, RET>();

    public static explicit operator FuncRef<ARG0, ARG1, ARG2, ARG3, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_) => ref_.Convert<ARG0, ARG1, ARG2, ARG3, RET>();

    public static explicit operator FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, RET>(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_) => ref_.Convert<ARG0, ARG1, ARG2, ARG3, ARG4, RET>();

    /// <summary>The added function is called without arguments; its result counts only when it comes last.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_, Func<RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> adapted = (_, _, _, _, _, _) => func_();
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first argument of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_, Func<ARG0, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> adapted = (a0, _, _, _, _, _) => func_(a0);
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first two arguments of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_, Func<ARG0, ARG1, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> adapted = (a0, a1, _, _, _, _) => func_(a0, a1);
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first three arguments of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_, Func<ARG0, ARG1, ARG2, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> adapted = (a0, a1, a2, _, _, _) => func_(a0, a1, a2);
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first four arguments of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_, Func<ARG0, ARG1, ARG2, ARG3, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> adapted = (a0, a1, a2, a3, _, _) => func_(a0, a1, a2, a3);
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    /// <summary>The added function is called with the first five arguments of each call.</summary>
    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_, Func<ARG0, ARG1, ARG2, ARG3, ARG4, RET>? func_)
    {
        if (func_ is null)
        {
            return ref_;
        }
        Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> adapted = (a0, a1, a2, a3, a4, _) => func_(a0, a1, a2, a3, a4);
        return new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>?)Delegate.Combine(ref_.function, adapted));
    }

    public static FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> operator +(FuncRef<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET> ref_, Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>? func_) => new((Func<ARG0, ARG1, ARG2, ARG3, ARG4, ARG5, RET>?)Delegate.Combine(ref_.function, func_));

    /// <summary>Stores the arguments in the shared buffer (without the lock), then calls.</summary>
    public RET Invoke(ARG0 arg0, ARG1 arg1, ARG2 arg2, ARG3 arg3, ARG4 arg4, ARG5 arg5)
    {
        var buffer = _FuncRefStaticArgs.tempArgs;
        buffer[0] = arg0;
        buffer[1] = arg1;
        buffer[2] = arg2;
        buffer[3] = arg3;
        buffer[4] = arg4;
        buffer[5] = arg5;
        var f = function;
        return f is null ? default! : f(arg0, arg1, arg2, arg3, arg4, arg5);
    }

    public RET Invoke() => Invoke(null);

    /// <summary>Casts each item to its argument type (missing items give defaults) and calls, under the buffer's lock.</summary>
    public RET Invoke(object?[]? args_)
    {
        lock (_FuncRefStaticArgs.mtx)
        {
            _FuncRefStaticArgs.FillArgs(args_);
            var f = function;
            return f is null ? default! : f(_FuncRefStaticArgs.Arg<ARG0>(args_, 0), _FuncRefStaticArgs.Arg<ARG1>(args_, 1), _FuncRefStaticArgs.Arg<ARG2>(args_, 2), _FuncRefStaticArgs.Arg<ARG3>(args_, 3), _FuncRefStaticArgs.Arg<ARG4>(args_, 4), _FuncRefStaticArgs.Arg<ARG5>(args_, 5));
        }
    }

    /// <summary>A reference taking no arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<RET_> Convert<RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<RET_>(() => _FuncUtil.DynamicCast<RET_>(source(_FuncRefStaticArgs.Buffered<ARG0>(0), _FuncRefStaticArgs.Buffered<ARG1>(1), _FuncRefStaticArgs.Buffered<ARG2>(2), _FuncRefStaticArgs.Buffered<ARG3>(3), _FuncRefStaticArgs.Buffered<ARG4>(4), _FuncRefStaticArgs.Buffered<ARG5>(5))));
    }

    /// <summary>A reference taking one argument over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, RET_> Convert<ARG0_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, RET_>(a0 => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncRefStaticArgs.Buffered<ARG1>(1), _FuncRefStaticArgs.Buffered<ARG2>(2), _FuncRefStaticArgs.Buffered<ARG3>(3), _FuncRefStaticArgs.Buffered<ARG4>(4), _FuncRefStaticArgs.Buffered<ARG5>(5))));
    }

    /// <summary>A reference taking two arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, ARG1_, RET_> Convert<ARG0_, ARG1_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, RET_>((a0, a1) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncRefStaticArgs.Buffered<ARG2>(2), _FuncRefStaticArgs.Buffered<ARG3>(3), _FuncRefStaticArgs.Buffered<ARG4>(4), _FuncRefStaticArgs.Buffered<ARG5>(5))));
    }

    /// <summary>A reference taking three arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, RET_> Convert<ARG0_, ARG1_, ARG2_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, RET_>((a0, a1, a2) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2), _FuncRefStaticArgs.Buffered<ARG3>(3), _FuncRefStaticArgs.Buffered<ARG4>(4), _FuncRefStaticArgs.Buffered<ARG5>(5))));
    }

    /// <summary>A reference taking four arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, RET_>((a0, a1, a2, a3) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2), _FuncUtil.DynamicCast<ARG3>(a3), _FuncRefStaticArgs.Buffered<ARG4>(4), _FuncRefStaticArgs.Buffered<ARG5>(5))));
    }

    /// <summary>A reference taking five arguments over the same callable; the source arguments it lacks are read from the buffer.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, RET_>((a0, a1, a2, a3, a4) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2), _FuncUtil.DynamicCast<ARG3>(a3), _FuncUtil.DynamicCast<ARG4>(a4), _FuncRefStaticArgs.Buffered<ARG5>(5))));
    }

    /// <summary>A reference taking six arguments over the same callable.</summary>
    public FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, ARG5_, RET_> Convert<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, ARG5_, RET_>()
    {
        var source = function ?? Default.function!;
        return new FuncRef<ARG0_, ARG1_, ARG2_, ARG3_, ARG4_, ARG5_, RET_>((a0, a1, a2, a3, a4, a5) => _FuncUtil.DynamicCast<RET_>(source(_FuncUtil.DynamicCast<ARG0>(a0), _FuncUtil.DynamicCast<ARG1>(a1), _FuncUtil.DynamicCast<ARG2>(a2), _FuncUtil.DynamicCast<ARG3>(a3), _FuncUtil.DynamicCast<ARG4>(a4), _FuncUtil.DynamicCast<ARG5>(a5))));
    }
}
