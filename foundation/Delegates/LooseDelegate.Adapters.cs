/*
 * Turns a loose delegate into typed Action and Func delegates of up to six parameters. Each
 * adapter is a lambda that packs its arguments, in order, into one list for Invoke, or for
 * Evaluate when a result is wanted. The lambda holds a copy of the struct, so assigning a new
 * value to the variable it came from does not alter a delegate already handed out.
 */
namespace Olvane.SharedCore;

public readonly partial struct LooseDelegate
{
    /// <summary>
    /// Each call builds a new delegate that is not equal to an earlier one, so keep the result if
    /// it has to be unsubscribed later.
    /// </summary>
    public Action ToAction()
    {
        // A lambda in a struct cannot capture this, so a local copy is captured instead.
        var self = this;
        return () => self.Invoke(null);
    }

    public Func<TResult> ToFunc<TResult>()
    {
        var self = this;
        return () => self.Evaluate<TResult>();
    }

    public Action<T1> ToAction<T1>()
    {
        var self = this;
        return (a1) => self.Invoke([a1]);
    }

    public Func<T1, TResult> ToFunc<T1, TResult>()
    {
        var self = this;
        return (a1) => self.Evaluate<TResult>([a1]);
    }

    public Action<T1, T2> ToAction<T1, T2>()
    {
        var self = this;
        return (a1, a2) => self.Invoke([a1, a2]);
    }

    public Func<T1, T2, TResult> ToFunc<T1, T2, TResult>()
    {
        var self = this;
        return (a1, a2) => self.Evaluate<TResult>([a1, a2]);
    }

    public Action<T1, T2, T3> ToAction<T1, T2, T3>()
    {
        var self = this;
        return (a1, a2, a3) => self.Invoke([a1, a2, a3]);
    }

    public Func<T1, T2, T3, TResult> ToFunc<T1, T2, T3, TResult>()
    {
        var self = this;
        return (a1, a2, a3) => self.Evaluate<TResult>([a1, a2, a3]);
    }

    public Action<T1, T2, T3, T4> ToAction<T1, T2, T3, T4>()
    {
        var self = this;
        return (a1, a2, a3, a4) => self.Invoke([a1, a2, a3, a4]);
    }

    public Func<T1, T2, T3, T4, TResult> ToFunc<T1, T2, T3, T4, TResult>()
    {
        var self = this;
        return (a1, a2, a3, a4) => self.Evaluate<TResult>([a1, a2, a3, a4]);
    }

    public Action<T1, T2, T3, T4, T5> ToAction<T1, T2, T3, T4, T5>()
    {
        var self = this;
        return (a1, a2, a3, a4, a5) => self.Invoke([a1, a2, a3, a4, a5]);
    }

    public Func<T1, T2, T3, T4, T5, TResult> ToFunc<T1, T2, T3, T4, T5, TResult>()
    {
        var self = this;
        return (a1, a2, a3, a4, a5) => self.Evaluate<TResult>([a1, a2, a3, a4, a5]);
    }

    public Action<T1, T2, T3, T4, T5, T6> ToAction<T1, T2, T3, T4, T5, T6>()
    {
        var self = this;
        return (a1, a2, a3, a4, a5, a6) => self.Invoke([a1, a2, a3, a4, a5, a6]);
    }

    /// <summary>
    /// Of the seven type arguments the first six are parameters and the last is the result.
    /// </summary>
    public Func<T1, T2, T3, T4, T5, T6, TResult> ToFunc<T1, T2, T3, T4, T5, T6, TResult>()
    {
        var self = this;
        return (a1, a2, a3, a4, a5, a6) => self.Evaluate<TResult>([a1, a2, a3, a4, a5, a6]);
    }
}
