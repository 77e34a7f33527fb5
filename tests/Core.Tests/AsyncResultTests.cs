/*
 * Fixes the contract of AsynchronousResult and its typed forms: a result is pending until Succeed,
 * Fail or Finish ends it, and its outcome then stays. The early tests cover state, values, array
 * input, the shared instances and the list helpers on plain objects. The later ones add the
 * consumers: a routine that yields a result and resumes after it ends, which needs a HeadlessHost,
 * and an AsyncResultContainer, which looks at its results on Update and calls their success or
 * failure callbacks.
 */
using System.Collections;
using Olvane.Core;
using Velta.Engine;

namespace Velta.Core.Tests;

public sealed class AsyncResultTests
{
    private const string AlreadyDone = "Cannot report success to an AsynchronousResult that is already done.";

    [Fact]
    public void TheStateTableHoldsForEachWayToEnd()
    {
        var pending = new AsynchronousResult();
        // MoveNext stays true while the result is pending, which is what keeps a routine that
        // yields it waiting.
        Assert.Equal((false, false, true, null), (pending.IsDone, pending.IsSuccess, pending.MoveNext(), pending.Current));

        var failed = new AsynchronousResult();
        failed.Fail();
        Assert.Equal((true, false, false), (failed.IsDone, failed.IsSuccess, failed.MoveNext()));
        Assert.Equal("Cannot report failure to an AsynchronousResult that is already done.", Assert.Throws<InvalidOperationException>(failed.Fail).Message);
        Assert.Equal(AlreadyDone, Assert.Throws<InvalidOperationException>(failed.Succeed).Message);

        var succeeded = new AsynchronousResult();
        succeeded.Succeed();
        // Finish may be called on an ended result, even repeatedly, and leaves a success in place.
        // On a pending result, as below, it ends without success.
        succeeded.Finish();
        succeeded.Finish();
        Assert.Equal((true, true), (succeeded.IsDone, succeeded.IsSuccess));

        var finished = new AsynchronousResult();
        finished.Finish();
        Assert.Equal((true, false), (finished.IsDone, finished.IsSuccess));
        Assert.Throws<NotImplementedException>(finished.Reset);
        // A result without parameters accepts this array, whereas the typed forms compare count
        // and types.
        Assert.True(new AsynchronousResult().Succeed([1, "anything"]));
    }

    [Fact]
    public void TypedValuesAreReadableOnlyAfterSuccess()
    {
        var r = new AsynchronousResult<int, string>();
        Assert.Equal("Attempted to read a value from an Olvane.Core.AsynchronousResult<System.Int32, System.String> that was not done processing.",
            ReadError(() => r.Value1));
        // The refused call leaves the result pending, so the typed Succeed on the next line still
        // works.
        Assert.Equal("Cannot succeed without parameters on an AsynchronousResult that has parameters.", Assert.Throws<InvalidOperationException>(r.Succeed).Message);
        r.Succeed(3, "three");
        Assert.Equal((3, "three"), (r.Value1, r.Value2));
        // Count and types fit here, so the ended state alone causes the refusal, and it throws
        // where a mismatch would return false.
        Assert.Equal(AlreadyDone, Assert.Throws<InvalidOperationException>(() => r.Succeed([4, "four"])).Message);

        var finished = new AsynchronousResult<bool>();
        finished.Finish();
        // Finish ended this result without a value, so the message speaks of failure and not of
        // unfinished processing.
        Assert.EndsWith(" that failed.", ReadError(() => finished.Value), StringComparison.Ordinal);
        Assert.Equal([typeof(int), typeof(string)], r.ParameterTypes);
        Assert.Empty(new AsynchronousResult().ParameterTypes);
    }

    /// <summary>
    /// The delegate returns object, so value types are boxed and one helper can read values of
    /// different types.
    /// </summary>
    private static string ReadError(Func<object?> read) => Assert.Throws<InvalidOperationException>(() => read()).Message;

    /// <summary>
    /// Null is accepted for bool? and string but not for bool, nor for the interface IDisposable
    /// although it is a reference type. The other refusals are two items for one parameter, a null
    /// array, and 5 and "x" in swapped positions.
    /// </summary>
    public static TheoryData<IAsynchronousResult, object?[]?, bool> ArrayCases => new()
    {
        { new AsynchronousResult<bool>(), [null], false },
        { new AsynchronousResult<bool?>(), [null], true },
        { new AsynchronousResult<bool>(), [true, false], false },
        { new AsynchronousResult<bool>(), null, false },
        { new AsynchronousResult<string, int>(), [null, 5], true },
        { new AsynchronousResult<string, int>(), [5, "x"], false },
        { new AsynchronousResult<IDisposable>(), [null], false },
    };

    [Theory]
    [MemberData(nameof(ArrayCases))]
    public void SucceedingFromAnArrayChecksCountAndTypes(IAsynchronousResult result, object?[]? items, bool accepted)
    {
        Assert.Equal(accepted, ((AsynchronousResult)result).Succeed(items));
        // A refused array must leave the result pending, so IsDone has to match the return value.
        Assert.Equal(accepted, result.IsDone);
        if (result is AsynchronousResult<bool?> maybe && accepted)
        {
            Assert.Null(maybe.Value);
        }
    }

    [Fact]
    public void SharedResultsAreDoneAndDistinctPerType()
    {
        Assert.Same(AsynchronousResult.Success, AsynchronousResult.Success);
        Assert.True(AsynchronousResult.Success.IsSuccess);
        Assert.Same(AsynchronousResult<bool>.Failure, AsynchronousResult<bool>.Failure);
        // The shared instances belong to each closed type, so the untyped and the bool failure are
        // different objects.
        Assert.NotSame(AsynchronousResult.Failure, (object)AsynchronousResult<bool>.Failure);
        Assert.Equal((true, false), (AsynchronousResult<bool>.Failure.IsDone, AsynchronousResult<bool>.Failure.IsSuccess));
        // The shared success has already ended, so callers cannot complete it again.
        Assert.Throws<InvalidOperationException>(AsynchronousResult.Success.Succeed);
    }

    [Fact]
    public void GetValueFailsWithItsTexts()
    {
        var r = new AsynchronousResult();
        Assert.StartsWith("Attempted to return an asynchronous value from a parameterless AsynchronousResult",
            Assert.Throws<ArgumentOutOfRangeException>(() => r.GetValue(0)).Message, StringComparison.Ordinal);
        // The generic form wraps the error of the plain one: the exception type changes and the
        // first message is embedded after the type name.
        var cast = Assert.Throws<InvalidCastException>(() => r.GetValue<int>(0));
        Assert.StartsWith("Failed to cast asynchronous value to type Int32. Exception: Attempted to return", cast.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ListHelpersWalkInOrder()
    {
        var done = new AsynchronousResult();
        done.Succeed();
        var failed = new AsynchronousResult();
        failed.Fail();
        var pending = new AsynchronousResult();

        // On an empty list both "all" checks hold, while the "any" check is false and gives index
        // -1.
        Assert.True(AsynchronousResult.AreAllDone(new List<IAsynchronousResult>()));
        Assert.True(AsynchronousResult.AreAllSuccessful(new List<IAsynchronousResult>()));
        Assert.False(AsynchronousResult.IsAnyDone(new List<IAsynchronousResult>(), out var none));
        Assert.Equal(-1, none);
        // The pending item at index 0 is passed over. The failed one at index 1 counts as done and
        // comes before the successful one, so the index is 1.
        Assert.True(AsynchronousResult.IsAnyDone([pending, failed, done], out var first));
        Assert.Equal(1, first);
        Assert.True(AsynchronousResult.AreAllDone([done, failed]));
        Assert.False(AsynchronousResult.AreAllSuccessful([done, failed]));
        var typed = new AsynchronousResult<int>();
        Assert.False(AsynchronousResult.AreAllDone<int>([typed]));
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// The value -1 means that the routine has not resumed yet.
        /// </summary>
        public int resumedFrame = -1;

        public IEnumerator WaitFor(IAsynchronousResult result)
        {
            yield return result;
            resumedFrame = World.FrameCount;
        }
    }

    [Fact]
    public void ARoutineYieldingAResultResumesTheFrameAfterItCompletes()
    {
        using var host = new HeadlessHost();
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        var result = new AsynchronousResult<int>();
        waiter.StartRoutine(waiter.WaitFor(result));
        host.RunFrames(3);
        Assert.Equal(-1, waiter.resumedFrame);

        result.Succeed(1);
        // Read after completion but before the step: if the result ends with the counter at 3, the
        // routine must record 4.
        var completedAfter = World.FrameCount;
        host.Step();
        Assert.Equal(completedAfter + 1, waiter.resumedFrame);
    }

    [Fact]
    public void TheContainerReportsEachResultOnceNewestFirst()
    {
        var calls = new List<string>();
        var container = new AsyncResultContainer();
        var a = new AsynchronousResult<int>();
        var b = new AsynchronousResult<int, string>();
        var silent = new AsynchronousResult<int>();
        var finished = new AsynchronousResult<int>();
        var early = new AsynchronousResult<int>();
        // This result has ended before it is added, so the first Update already reports it, while
        // the other four stay pending.
        early.Succeed(9);
        container.Add(a, v => calls.Add("a" + v), () => calls.Add("a failed"));
        container.Add(b, (v, s) => calls.Add("b" + v + s), null);
        container.Add(silent, null, null);
        container.Add(finished, _ => calls.Add("finished ok"), () => calls.Add("finished failed"));
        // Added last but reported first. Update goes from the newest entry to the oldest, which is
        // also why a comes last in the final list although it succeeded first.
        container.Add(early, v => calls.Add("early" + v), null);

        container.Update();
        Assert.Equal(["early9"], calls);
        a.Succeed(1);
        b.Succeed(2, "x");
        silent.Fail();
        finished.Finish();
        container.Update();
        // The second Update must add nothing, because a reported result is removed.
        container.Update();

        // The finished result calls its failure callback. The silent one has no callbacks and adds
        // no entry, yet it is removed too, so the count reaches 0.
        Assert.Equal(["early9", "finished failed", "b2x", "a1"], calls);
        Assert.Equal(0, container.Count);
    }

    [Fact]
    public void ClearingCallsFailuresOnlyWhenAsked()
    {
        var calls = new List<string>();
        var container = new AsyncResultContainer();
        var done = new AsynchronousResult<int>();
        done.Succeed(1);
        container.Add(new AsynchronousResult<int>(), null, () => calls.Add("first"));
        container.Add(done, null, () => calls.Add("second"));
        // Clearing with true calls the failure callback of the result that had already succeeded
        // as well, since no Update had reported it. The order is again newest first.
        container.Clear(true);
        Assert.Equal(["second", "first"], calls);

        container.Add(new AsynchronousResult<int>(), null, () => calls.Add("never"));
        container.Clear(false);
        // The count stays at the two earlier calls, so clearing with false drops the pending entry
        // without telling its callback.
        Assert.Equal(2, calls.Count);
    }
}
