/*
 * Lets typed results of different shapes share one list by wrapping each typed success callback in
 * a parameterless closure. An owner has to call Update repeatedly, since nothing here runs by
 * itself. Callbacks run synchronously inside Update or Clear, after their own entry has left the
 * list, so Count no longer includes it.
 */
using Olvane.SharedCore;

namespace Olvane.Core;

/// <summary>
/// Turns polling into callbacks: each added result reports once, in the first <see cref="Update"/> after it
/// is done, and is dropped. Results done together report newest first.
/// </summary>
public class AsyncResultContainer
{
    private readonly List<KeyTuple<IAsynchronousResult, Action, Action?>> _results = [];

    public int Count => _results.Count;

    /// <summary>
    /// The closure reads the value only when Update invokes it after success, because reading it
    /// earlier can throw. A null success callback also skips the read.
    /// </summary>
    public virtual void Add<T1>(IAsynchronousResult<T1> result_, Action<T1>? successCallback_, Action? failureCallback_) =>
        _results.Add(new(result_, () => successCallback_?.Invoke(result_.Value1), failureCallback_));

    public virtual void Add<T1, T2>(IAsynchronousResult<T1, T2> result_, Action<T1, T2>? successCallback_, Action? failureCallback_) =>
        _results.Add(new(result_, () => successCallback_?.Invoke(result_.Value1, result_.Value2), failureCallback_));

    public virtual void Add<T1, T2, T3>(IAsynchronousResult<T1, T2, T3> result_, Action<T1, T2, T3>? successCallback_, Action? failureCallback_) =>
        _results.Add(new(result_, () => successCallback_?.Invoke(result_.Value1, result_.Value2, result_.Value3), failureCallback_));

    public virtual void Add<T1, T2, T3, T4>(IAsynchronousResult<T1, T2, T3, T4> result_, Action<T1, T2, T3, T4>? successCallback_, Action? failureCallback_) =>
        _results.Add(new(result_, () => successCallback_?.Invoke(result_.Value1, result_.Value2, result_.Value3, result_.Value4), failureCallback_));

    public virtual void Add<T1, T2, T3, T4, T5>(IAsynchronousResult<T1, T2, T3, T4, T5> result_, Action<T1, T2, T3, T4, T5>? successCallback_, Action? failureCallback_) =>
        _results.Add(new(result_, () => successCallback_?.Invoke(result_.Value1, result_.Value2, result_.Value3, result_.Value4, result_.Value5), failureCallback_));

    /// <summary>Empties the list; with <paramref name="callFailures_"/> every entry's failure callback runs, newest first.</summary>
    public virtual void Clear(bool callFailures_)
    {
        if (!callFailures_)
        {
            // No callback runs on this path, so the waiting code hears nothing more about these
            // results.
            _results.Clear();
            return;
        }
        for (var i = _results.Count - 1; i >= 0; i--)
        {
            var failure = _results[i].Item3;
            _results.RemoveAt(i);
            failure?.Invoke();
        }
    }

    public virtual void Update()
    {
        for (var i = _results.Count - 1; i >= 0; i--)
        {
            // A callback may have shrunk the list, for example by calling Clear, so i can lie past
            // the end. The loop then steps down until it fits again.
            if (i >= _results.Count)
            {
                continue;
            }
            var entry = _results[i];
            if (!entry.Item1.IsDone)
            {
                continue;
            }
            // Removal comes before the callback, so a callback that throws cannot make the entry
            // report twice.
            _results.RemoveAt(i);
            if (entry.Item1.IsSuccess)
            {
                entry.Item2();
            }
            else
            {
                // Reached after Finish as well as Fail, since both leave IsSuccess false.
                entry.Item3?.Invoke();
            }
        }
    }
}
