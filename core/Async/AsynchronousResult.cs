/*
 * Models a one-way completion that starts pending and ends once, either with success or without
 * it. The untyped class holds the two state flags, the completion methods and the checks, and the
 * generic subclasses add storage for one to five values. The producing side calls Succeed, Fail or
 * Finish; the waiting side polls IsDone, steps the result as an enumerator or uses the static list
 * helpers, then checks IsSuccess before it reads values. Values that arrive as an object array are
 * validated by count and type before they reach the typed Succeed. Already completed shared
 * instances serve callers that have an outcome at once.
 */
using System.Collections;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// The completion of an operation that ends in a later frame: pending, succeeded, or done without success.
/// Routines can wait on it; typed forms carry values readable only after success.
/// </summary>
public interface IAsynchronousResult : IEnumerator
{
    /// <summary>
    /// True after failure too, so it says only that waiting is over.
    /// </summary>
    bool IsDone { get; }

    /// <summary>
    /// False both while pending and after failure; only together with IsDone does false mean that
    /// the operation failed.
    /// </summary>
    bool IsSuccess { get; }
}

public interface IAsynchronousResult<T1> : IAsynchronousResult
{
    T1 Value1 { get; }

    /// <summary>
    /// In AsynchronousResult&lt;T1&gt; this returns Value1, under the same success check.
    /// </summary>
    T1 Value { get; }
}

/// <summary>
/// The typed interfaces derive from the untyped one and not from each other, so a two-value result
/// cannot be passed where a one-value result is expected.
/// </summary>
public interface IAsynchronousResult<T1, T2> : IAsynchronousResult
{
    T1 Value1 { get; }

    T2 Value2 { get; }
}

public interface IAsynchronousResult<T1, T2, T3> : IAsynchronousResult
{
    T1 Value1 { get; }

    T2 Value2 { get; }

    T3 Value3 { get; }
}

public interface IAsynchronousResult<T1, T2, T3, T4> : IAsynchronousResult
{
    T1 Value1 { get; }

    T2 Value2 { get; }

    T3 Value3 { get; }

    T4 Value4 { get; }
}

public interface IAsynchronousResult<T1, T2, T3, T4, T5> : IAsynchronousResult
{
    T1 Value1 { get; }

    T2 Value2 { get; }

    T3 Value3 { get; }

    T4 Value4 { get; }

    T5 Value5 { get; }
}

/// <summary>The untyped result: shared <see cref="Success"/> and <see cref="Failure"/> stand for operations that end at once.</summary>
public class AsynchronousResult : IAsynchronousResult, IRoutineAwaitable
{
    private const string AlreadyDoneSuccess = "Cannot report success to an AsynchronousResult that is already done.";
    private const string AlreadyDoneFailure = "Cannot report failure to an AsynchronousResult that is already done.";
    /// <summary>
    /// Used by the typed subclasses, whose parameterless Succeed is overridden to throw.
    /// </summary>
    private protected const string NeedsParameters = "Cannot succeed without parameters on an AsynchronousResult that has parameters.";

    private static AsynchronousResult? _success;
    private static AsynchronousResult? _failure;

    /// <summary>
    /// Nothing in this class sets it back to false, so an instance serves one operation and cannot
    /// be reused for the next.
    /// </summary>
    public virtual bool IsDone { get; protected set; }

    /// <summary>
    /// Becomes true only together with IsDone; Fail and Finish leave it at its initial false.
    /// </summary>
    public virtual bool IsSuccess { get; protected set; }

    /// <summary>Already succeeded; the same object at every read.</summary>
    public static AsynchronousResult Success
    {
        // Created at the first read and completed before it is returned, so a caller that tries to
        // Succeed or Fail it gets an exception. The typed classes hide Failure but not this
        // property, so AsynchronousResult<int>.Success still yields this untyped object without a
        // value.
        get
        {
            if (_success is null)
            {
                _success = new AsynchronousResult();
                _success.Succeed();
            }
            return _success;
        }
    }

    /// <summary>Already failed; the same object at every read.</summary>
    public static AsynchronousResult Failure
    {
        // Because the object is shared, callers must treat it as finished: Succeed and Fail throw
        // on it, and Finish changes nothing.
        get
        {
            if (_failure is null)
            {
                _failure = new AsynchronousResult();
                _failure.Fail();
            }
            return _failure;
        }
    }

    /// <summary>The generic type arguments of the result's own type; empty for the untyped result.</summary>
    public Type[] ParameterTypes => GetType().IsGenericType ? GetType().GetGenericArguments() : Type.EmptyTypes;

    // Waiting code keeps going while the result is pending.
    public virtual bool MoveNext() => !IsDone;

    /// <summary>
    /// A step carries no item; the wait is expressed by MoveNext alone.
    /// </summary>
    public virtual object? Current => null;

    /// <summary>
    /// IEnumerator requires this member, but a completion cannot be rewound, so calling it throws.
    /// </summary>
    public virtual void Reset() => throw new NotImplementedException();

    /// <summary>
    /// Throws when the result is already done, however it ended, so a late success cannot turn a
    /// failure around. Typed results override this to throw in every state.
    /// </summary>
    public virtual void Succeed()
    {
        ThrowIfDoneForSuccess();
        IsDone = true;
        IsSuccess = true;
    }

    /// <summary>The untyped result ignores the values and succeeds.</summary>
    public virtual bool Succeed(object?[]? parameters)
    {
        Succeed();
        return true;
    }

    /// <summary>
    /// Throws on a result that is already done, so a failure cannot overwrite an earlier success.
    /// IsSuccess needs no assignment because it is still false here.
    /// </summary>
    public virtual void Fail()
    {
        if (IsDone)
        {
            throw new InvalidOperationException(AlreadyDoneFailure);
        }
        IsDone = true;
    }

    /// <summary>Ends a pending result without success; a done result stays as it is.</summary>
    public virtual void Finish()
    {
        // Unlike Fail, this may be called at any time. A pending result becomes done with
        // IsSuccess false, the same state Fail gives, while a succeeded one keeps its success and
        // values.
        if (!IsDone)
        {
            IsDone = true;
        }
    }

    public virtual object? GetValue(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), "Attempted to return an asynchronous value from a parameterless AsynchronousResult");

    public virtual T GetValue<T>(int index)
    {
        try
        {
            return DynamicCast<T>(GetValue(index));
        }
        catch (Exception e)
        {
            throw new InvalidCastException("Failed to cast asynchronous value to type " + typeof(T).Name + ". Exception: " + e.Message);
        }
    }

    private static T DynamicCast<T>(object? value) => _FuncUtil.DynamicCast<T>(value);

    /// <summary>
    /// Typed Succeed overloads call this before they store anything, so a rejected second call
    /// leaves the first values untouched.
    /// </summary>
    private protected void ThrowIfDoneForSuccess()
    {
        if (IsDone)
        {
            throw new InvalidOperationException(AlreadyDoneSuccess);
        }
    }

    /// <summary>
    /// Sets the flags directly because typed results cannot go through the parameterless Succeed,
    /// which throws for them. Callers check for an earlier completion and store their values first.
    /// </summary>
    private protected void MarkSucceeded()
    {
        IsDone = true;
        IsSuccess = true;
    }

    /// <summary>
    /// Guards the value getters. Pending is tested first, because IsSuccess is false then too and
    /// the message would otherwise report a failure that has not happened.
    /// </summary>
    protected void ThrowIfNotSuccess()
    {
        if (!IsDone)
        {
            throw new InvalidOperationException("Attempted to read a value from an " + ReflectionUtil.GetFullNameForType(GetType()) + " that was not done processing.");
        }
        if (!IsSuccess)
        {
            throw new InvalidOperationException("Attempted to read a value from an " + ReflectionUtil.GetFullNameForType(GetType()) + " that failed.");
        }
    }

    /// <summary>Null fits a class or a nullable value type (not an interface); anything else must be assignable.</summary>
    protected static bool ValidateParameter<T>(object? parameter)
    {
        var t = typeof(T);
        if (parameter is null)
        {
            // For null, string passes as a class and int? passes through its underlying type,
            // while plain int is refused because it has no empty value.
            return (t.IsClass) || Nullable.GetUnderlyingType(t) is not null;
        }
        // Tests the runtime type without any numeric conversion: a boxed int fits int, int? and
        // object, but not long.
        return t.IsAssignableFrom(parameter.GetType());
    }

    /// <summary>
    /// The length must match exactly, and it is tested before the item is indexed, so a null, empty
    /// or too long array gives false and not an exception.
    /// </summary>
    protected static bool ValidateParameters<T1>(object?[]? parameters) =>
        parameters is not null && parameters.Length == 1 && ValidateParameter<T1>(parameters[0]);

    /// <summary>
    /// Items are matched by position: for int and string, the array 5, "a" passes and "a", 5 does
    /// not.
    /// </summary>
    protected static bool ValidateParameters<T1, T2>(object?[]? parameters) =>
        parameters is not null && parameters.Length == 2 && ValidateParameter<T1>(parameters[0]) && ValidateParameter<T2>(parameters[1]);

    protected static bool ValidateParameters<T1, T2, T3>(object?[]? parameters) =>
        parameters is not null && parameters.Length == 3 && ValidateParameter<T1>(parameters[0]) && ValidateParameter<T2>(parameters[1]) && ValidateParameter<T3>(parameters[2]);

    protected static bool ValidateParameters<T1, T2, T3, T4>(object?[]? parameters) =>
        parameters is not null && parameters.Length == 4 && ValidateParameter<T1>(parameters[0]) && ValidateParameter<T2>(parameters[1]) && ValidateParameter<T3>(parameters[2]) && ValidateParameter<T4>(parameters[3]);

    /// <summary>
    /// The &amp;&amp; chain stops at the first mismatch, so the items are indexed only once the
    /// array is known to hold exactly five.
    /// </summary>
    protected static bool ValidateParameters<T1, T2, T3, T4, T5>(object?[]? parameters) =>
        parameters is not null && parameters.Length == 5 && ValidateParameter<T1>(parameters[0]) && ValidateParameter<T2>(parameters[1]) && ValidateParameter<T3>(parameters[2]) && ValidateParameter<T4>(parameters[3]) && ValidateParameter<T5>(parameters[4]);

    // Unboxes a checked item; a null item of a nullable value type is the empty value.
    private protected static T Item<T>(object? item) => item is null ? default! : (T)item;

    /// <summary>
    /// Failed results count as done. A null or empty list gives true, since there is nothing left
    /// to wait for.
    /// </summary>
    public static bool AreAllDone(IList<IAsynchronousResult>? results)
    {
        // The null test sits in the loop condition, so a null list runs no rounds and falls
        // through to the final return.
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsDone)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A pending result gives false just as a failed one does, so wait for AreAllDone first if
    /// false has to mean failure. A null or empty list gives true.
    /// </summary>
    public static bool AreAllSuccessful(IList<IAsynchronousResult>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsSuccess)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Gives false for a null or empty list, the opposite of AreAllDone, so a loop that waits on
    /// this with no results would not end by itself.
    /// </summary>
    public static bool IsAnyDone(IList<IAsynchronousResult>? results) => IsAnyDone(results, out _);

    /// <summary>
    /// For pending, failed, succeeded the index is 1, because a failed result counts as done. With
    /// none done the index is -1.
    /// </summary>
    public static bool IsAnyDone(IList<IAsynchronousResult>? results, out int index)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (results[i].IsDone)
            {
                index = i;
                return true;
            }
        }
        index = -1;
        return false;
    }

    /// <summary>
    /// IList is invariant, so a List of typed results does not convert to a list of the untyped
    /// interface; hence an overload for each number of values. The null and empty rules are the
    /// same as in the untyped form.
    /// </summary>
    public static bool AreAllDone<T1>(IList<IAsynchronousResult<T1>>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsDone)
            {
                return false;
            }
        }
        return true;
    }

    public static bool AreAllSuccessful<T1>(IList<IAsynchronousResult<T1>>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsSuccess)
            {
                return false;
            }
        }
        return true;
    }

    public static bool IsAnyDone<T1>(IList<IAsynchronousResult<T1>>? results) => IsAnyDone(results, out _);

    public static bool IsAnyDone<T1>(IList<IAsynchronousResult<T1>>? results, out int index)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (results[i].IsDone)
            {
                // This is the first done item in list order, not the one that finished first: if
                // item 2 ends before item 0 and both are done at the check, the index is 0.
                index = i;
                return true;
            }
        }
        index = -1;
        return false;
    }

    /// <summary>
    /// The items here share one pair of value types. Results of mixed types can be gathered in a
    /// list of IAsynchronousResult and checked with the untyped overload.
    /// </summary>
    public static bool AreAllDone<T1, T2>(IList<IAsynchronousResult<T1, T2>>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsDone)
            {
                return false;
            }
        }
        return true;
    }

    public static bool AreAllSuccessful<T1, T2>(IList<IAsynchronousResult<T1, T2>>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsSuccess)
            {
                return false;
            }
        }
        return true;
    }

    public static bool IsAnyDone<T1, T2>(IList<IAsynchronousResult<T1, T2>>? results) => IsAnyDone(results, out _);

    /// <summary>
    /// A done result stays done, so repeated calls keep returning the same or a lower index until
    /// the caller takes that item out of the list.
    /// </summary>
    public static bool IsAnyDone<T1, T2>(IList<IAsynchronousResult<T1, T2>>? results, out int index)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (results[i].IsDone)
            {
                index = i;
                return true;
            }
        }
        index = -1;
        return false;
    }

    public static bool AreAllDone<T1, T2, T3>(IList<IAsynchronousResult<T1, T2, T3>>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsDone)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Looks at the flags and not at the values, so a pending or failed item leads to false and not
    /// to the exception its value getters would throw.
    /// </summary>
    public static bool AreAllSuccessful<T1, T2, T3>(IList<IAsynchronousResult<T1, T2, T3>>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsSuccess)
            {
                return false;
            }
        }
        return true;
    }

    public static bool IsAnyDone<T1, T2, T3>(IList<IAsynchronousResult<T1, T2, T3>>? results) => IsAnyDone(results, out _);

    public static bool IsAnyDone<T1, T2, T3>(IList<IAsynchronousResult<T1, T2, T3>>? results, out int index)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (results[i].IsDone)
            {
                index = i;
                return true;
            }
        }
        index = -1;
        return false;
    }

    /// <summary>
    /// Keeps no state between calls: each call scans from the start and stops at the first pending
    /// item.
    /// </summary>
    public static bool AreAllDone<T1, T2, T3, T4>(IList<IAsynchronousResult<T1, T2, T3, T4>>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsDone)
            {
                return false;
            }
        }
        return true;
    }

    public static bool AreAllSuccessful<T1, T2, T3, T4>(IList<IAsynchronousResult<T1, T2, T3, T4>>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsSuccess)
            {
                return false;
            }
        }
        return true;
    }

    public static bool IsAnyDone<T1, T2, T3, T4>(IList<IAsynchronousResult<T1, T2, T3, T4>>? results) => IsAnyDone(results, out _);

    /// <summary>
    /// The index is usable only when the method returns true; -1 is not a valid list position.
    /// </summary>
    public static bool IsAnyDone<T1, T2, T3, T4>(IList<IAsynchronousResult<T1, T2, T3, T4>>? results, out int index)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (results[i].IsDone)
            {
                index = i;
                return true;
            }
        }
        index = -1;
        return false;
    }

    public static bool AreAllDone<T1, T2, T3, T4, T5>(IList<IAsynchronousResult<T1, T2, T3, T4, T5>>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsDone)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// False may still turn into true while items are pending, but it is final once one of them is
    /// done without success.
    /// </summary>
    public static bool AreAllSuccessful<T1, T2, T3, T4, T5>(IList<IAsynchronousResult<T1, T2, T3, T4, T5>>? results)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (!results[i].IsSuccess)
            {
                return false;
            }
        }
        return true;
    }

    public static bool IsAnyDone<T1, T2, T3, T4, T5>(IList<IAsynchronousResult<T1, T2, T3, T4, T5>>? results) => IsAnyDone(results, out _);

    public static bool IsAnyDone<T1, T2, T3, T4, T5>(IList<IAsynchronousResult<T1, T2, T3, T4, T5>>? results, out int index)
    {
        for (var i = 0; results is not null && i < results.Count; i++)
        {
            if (results[i].IsDone)
            {
                index = i;
                return true;
            }
        }
        index = -1;
        return false;
    }
}

/// <summary>A result carrying 1 value, readable after success.</summary>
public class AsynchronousResult<T1> : AsynchronousResult, IAsynchronousResult<T1>
{
    /// <summary>
    /// The failure object of the base class is not an AsynchronousResult&lt;T1&gt;, so methods that
    /// return the typed form need an instance of their own.
    /// </summary>
    private static AsynchronousResult<T1>? _failure;
    /// <summary>
    /// The default is a filler that the getter does not hand out, because ThrowIfNotSuccess runs
    /// before each read.
    /// </summary>
    private T1 _value1 = default!;

    /// <summary>Already failed; one per closed type, the same object at every read.</summary>
    public static new AsynchronousResult<T1> Failure
    {
        get
        {
            if (_failure is null)
            {
                _failure = new AsynchronousResult<T1>();
                _failure.Fail();
            }
            return _failure;
        }
    }

    public virtual T1 Value1
    {
        get
        {
            ThrowIfNotSuccess();
            return _value1;
        }
    }

    /// <summary>
    /// Goes through Value1, so the success check and any override of Value1 apply here too.
    /// </summary>
    public virtual T1 Value => Value1;

    /// <summary>
    /// Without this override the inherited method would mark success while the value was still the
    /// default.
    /// </summary>
    public override void Succeed() => throw new InvalidOperationException(NeedsParameters);

    /// <summary>
    /// A mismatch returns false and leaves the result pending, so the caller can still complete it.
    /// For int, an array with 7 succeeds, while "7" or an empty array is refused. A matching array
    /// on a result that is already done throws.
    /// </summary>
    public override bool Succeed(object?[]? parameters)
    {
        if (!ValidateParameters<T1>(parameters))
        {
            return false;
        }
        // The argument has the static type T1, so the call binds to the typed overload and does
        // not come back to this method.
        Succeed(Item<T1>(parameters![0]));
        return true;
    }

    public virtual void Succeed(T1 value1)
    {
        ThrowIfDoneForSuccess();
        // Stored before MarkSucceeded, so the value is in place once IsSuccess reads true.
        _value1 = value1;
        MarkSucceeded();
    }
}

/// <summary>A result carrying 2 values, readable after success.</summary>
public class AsynchronousResult<T1, T2> : AsynchronousResult, IAsynchronousResult<T1, T2>
{
    private static AsynchronousResult<T1, T2>? _failure;
    private T1 _value1 = default!;
    private T2 _value2 = default!;

    /// <summary>Already failed; one per closed type, the same object at every read.</summary>
    public static new AsynchronousResult<T1, T2> Failure
    {
        get
        {
            if (_failure is null)
            {
                _failure = new AsynchronousResult<T1, T2>();
                _failure.Fail();
            }
            return _failure;
        }
    }

    public virtual T1 Value1
    {
        get
        {
            ThrowIfNotSuccess();
            return _value1;
        }
    }

    /// <summary>
    /// Both values become readable at the same moment, and each getter makes its own check, so they
    /// can be read in either order.
    /// </summary>
    public virtual T2 Value2
    {
        get
        {
            ThrowIfNotSuccess();
            return _value2;
        }
    }

    public override void Succeed() => throw new InvalidOperationException(NeedsParameters);

    /// <summary>
    /// For int and string, the array 3, null succeeds with Value2 null, while null, "a" returns
    /// false because int cannot take null.
    /// </summary>
    public override bool Succeed(object?[]? parameters)
    {
        if (!ValidateParameters<T1, T2>(parameters))
        {
            return false;
        }
        Succeed(Item<T1>(parameters![0]), Item<T2>(parameters![1]));
        return true;
    }

    public void Succeed(T1 value1, T2 value2)
    {
        // Checked before the first assignment, so a second call cannot replace one value and leave
        // the other.
        ThrowIfDoneForSuccess();
        _value1 = value1;
        _value2 = value2;
        MarkSucceeded();
    }
}

/// <summary>A result carrying 3 values, readable after success.</summary>
public class AsynchronousResult<T1, T2, T3> : AsynchronousResult, IAsynchronousResult<T1, T2, T3>
{
    private static AsynchronousResult<T1, T2, T3>? _failure;
    private T1 _value1 = default!;
    private T2 _value2 = default!;
    private T3 _value3 = default!;

    /// <summary>Already failed; one per closed type, the same object at every read.</summary>
    public static new AsynchronousResult<T1, T2, T3> Failure
    {
        // The instance is failed before it is returned, so its value getters throw the message for
        // a failed result, not the one for a pending result.
        get
        {
            if (_failure is null)
            {
                _failure = new AsynchronousResult<T1, T2, T3>();
                _failure.Fail();
            }
            return _failure;
        }
    }

    public virtual T1 Value1
    {
        get
        {
            ThrowIfNotSuccess();
            return _value1;
        }
    }

    public virtual T2 Value2
    {
        get
        {
            ThrowIfNotSuccess();
            return _value2;
        }
    }

    public virtual T3 Value3
    {
        get
        {
            ThrowIfNotSuccess();
            return _value3;
        }
    }

    public override void Succeed() => throw new InvalidOperationException(NeedsParameters);

    /// <summary>
    /// The count has to fit as well as the types: for three values, an array of two suitable items
    /// returns false and changes nothing.
    /// </summary>
    public override bool Succeed(object?[]? parameters)
    {
        if (!ValidateParameters<T1, T2, T3>(parameters))
        {
            return false;
        }
        // All three items have passed validation by now, so these casts fit and no partial set of
        // values can be stored.
        Succeed(Item<T1>(parameters![0]), Item<T2>(parameters![1]), Item<T3>(parameters![2]));
        return true;
    }

    public void Succeed(T1 value1, T2 value2, T3 value3)
    {
        ThrowIfDoneForSuccess();
        _value1 = value1;
        _value2 = value2;
        _value3 = value3;
        MarkSucceeded();
    }
}

/// <summary>A result carrying 4 values, readable after success.</summary>
public class AsynchronousResult<T1, T2, T3, T4> : AsynchronousResult, IAsynchronousResult<T1, T2, T3, T4>
{
    private static AsynchronousResult<T1, T2, T3, T4>? _failure;
    private T1 _value1 = default!;
    private T2 _value2 = default!;
    private T3 _value3 = default!;
    private T4 _value4 = default!;

    /// <summary>Already failed; one per closed type, the same object at every read.</summary>
    public static new AsynchronousResult<T1, T2, T3, T4> Failure
    {
        get
        {
            if (_failure is null)
            {
                _failure = new AsynchronousResult<T1, T2, T3, T4>();
                _failure.Fail();
            }
            return _failure;
        }
    }

    public virtual T1 Value1
    {
        get
        {
            ThrowIfNotSuccess();
            return _value1;
        }
    }

    public virtual T2 Value2
    {
        get
        {
            ThrowIfNotSuccess();
            return _value2;
        }
    }

    public virtual T3 Value3
    {
        get
        {
            ThrowIfNotSuccess();
            return _value3;
        }
    }

    public virtual T4 Value4
    {
        get
        {
            ThrowIfNotSuccess();
            return _value4;
        }
    }

    public override void Succeed() => throw new InvalidOperationException(NeedsParameters);

    /// <summary>
    /// False means only that the array did not fit. Completing an already done result with a
    /// fitting array throws, so the return value does not report that case.
    /// </summary>
    public override bool Succeed(object?[]? parameters)
    {
        if (!ValidateParameters<T1, T2, T3, T4>(parameters))
        {
            return false;
        }
        Succeed(Item<T1>(parameters![0]), Item<T2>(parameters![1]), Item<T3>(parameters![2]), Item<T4>(parameters![3]));
        return true;
    }

    /// <summary>
    /// The parameter order must match the type arguments and the array positions used above; with
    /// equal types, a swap would compile and go unnoticed.
    /// </summary>
    public void Succeed(T1 value1, T2 value2, T3 value3, T4 value4)
    {
        ThrowIfDoneForSuccess();
        _value1 = value1;
        _value2 = value2;
        _value3 = value3;
        _value4 = value4;
        MarkSucceeded();
    }
}

/// <summary>A result carrying 5 values, readable after success.</summary>
public class AsynchronousResult<T1, T2, T3, T4, T5> : AsynchronousResult, IAsynchronousResult<T1, T2, T3, T4, T5>
{
    private static AsynchronousResult<T1, T2, T3, T4, T5>? _failure;
    private T1 _value1 = default!;
    private T2 _value2 = default!;
    private T3 _value3 = default!;
    private T4 _value4 = default!;
    private T5 _value5 = default!;

    /// <summary>Already failed; one per closed type, the same object at every read.</summary>
    public static new AsynchronousResult<T1, T2, T3, T4, T5> Failure
    {
        get
        {
            if (_failure is null)
            {
                _failure = new AsynchronousResult<T1, T2, T3, T4, T5>();
                _failure.Fail();
            }
            return _failure;
        }
    }

    public virtual T1 Value1
    {
        get
        {
            ThrowIfNotSuccess();
            return _value1;
        }
    }

    public virtual T2 Value2
    {
        get
        {
            ThrowIfNotSuccess();
            return _value2;
        }
    }

    public virtual T3 Value3
    {
        get
        {
            ThrowIfNotSuccess();
            return _value3;
        }
    }

    public virtual T4 Value4
    {
        get
        {
            ThrowIfNotSuccess();
            return _value4;
        }
    }

    public virtual T5 Value5
    {
        get
        {
            ThrowIfNotSuccess();
            return _value5;
        }
    }

    /// <summary>
    /// Applies also when the call is made through a variable of the untyped base class, since the
    /// method is virtual.
    /// </summary>
    public override void Succeed() => throw new InvalidOperationException(NeedsParameters);

    public override bool Succeed(object?[]? parameters)
    {
        if (!ValidateParameters<T1, T2, T3, T4, T5>(parameters))
        {
            return false;
        }
        // Item turns a null that passed validation into the default of its type, so a null for
        // int? arrives as an empty int? and not as an unboxing error.
        Succeed(Item<T1>(parameters![0]), Item<T2>(parameters![1]), Item<T3>(parameters![2]), Item<T4>(parameters![3]), Item<T5>(parameters![4]));
        return true;
    }

    public void Succeed(T1 value1, T2 value2, T3 value3, T4 value4, T5 value5)
    {
        ThrowIfDoneForSuccess();
        _value1 = value1;
        _value2 = value2;
        _value3 = value3;
        _value4 = value4;
        _value5 = value5;
        // Comes last, because from here on the five getters stop throwing and any further Succeed
        // or Fail is rejected.
        MarkSucceeded();
    }
}
