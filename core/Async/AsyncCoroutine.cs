using System.Collections;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// Runs a routine on a component and reports its end: success when it runs out, failure when its
/// deadline (real time, so it also runs out while game time is paused) passes, a plain finish when it is
/// cut short or throws. It can be paused with <see cref="Stop"/> and resumed with <see cref="Start"/>.
/// </summary>
public class AsyncCoroutine : IAsynchronousResult, IRoutineAwaitable
{
    private readonly Behaviour target;
    private readonly IEnumerator routine;
    private readonly float? expirationTimestamp;
    private readonly AsynchronousResult _result;
    private bool isCoroutineActive;
    private bool isCoroutinePausing;

    protected AsyncCoroutine(Behaviour target_, AsynchronousResult? result_, IEnumerator routine_, float? expirationTimestamp_)
    {
        if (!EngineObject.IsAlive(target_))
        {
            throw new ArgumentNullException(nameof(target_));
        }
        target = target_;
        routine = routine_ ?? throw new ArgumentNullException(nameof(routine_));
        _result = result_ ?? new AsynchronousResult();
        expirationTimestamp = expirationTimestamp_;
    }

    public IAsynchronousResult result => _result;

    public virtual bool IsDone => _result.IsDone;

    public virtual bool IsSuccess => _result.IsSuccess;

    public virtual bool HasStarted => isCoroutineActive || _result.IsDone;

    public static AsyncCoroutine? Create(Behaviour? obj_, IEnumerator routine_, bool startImmediately_) =>
        Create(obj_, routine_, null, null, startImmediately_);

    public static AsyncCoroutine? Create(Behaviour? obj_, IEnumerator routine_, AsynchronousResult? result_, bool startImmediately_) =>
        Create(obj_, routine_, null, result_, startImmediately_);

    public static AsyncCoroutine? Create(Behaviour? obj_, IEnumerator routine_, TimeSpan? failureTimeout_, bool startImmediately_) =>
        Create(obj_, routine_, failureTimeout_, null, startImmediately_);

    /// <summary>Null when the target is gone. The deadline counts from now in real time since start-up.</summary>
    public static AsyncCoroutine? Create(Behaviour? obj_, IEnumerator routine_, TimeSpan? failureTimeout_, AsynchronousResult? result_, bool startImmediately_)
    {
        if (!EngineObject.IsAlive(obj_))
        {
            return null;
        }
        float? deadline = failureTimeout_ is { } timeout ? Time.RealTimeSinceStartup + (float)timeout.TotalSeconds : null;
        var wrapper = new AsyncCoroutine(obj_, result_, routine_, deadline);
        if (startImmediately_)
        {
            wrapper.Start();
        }
        return wrapper;
    }

    public bool MoveNext() => !_result.IsDone;

    public object? Current => null;

    public void Reset() => throw new NotImplementedException();

    /// <summary>Primes the routine at once; a routine that ends in that first step succeeds without running on the target.</summary>
    public virtual void Start()
    {
        isCoroutinePausing = false;
        if (isCoroutineActive || _result.IsDone)
        {
            return;
        }
        isCoroutineActive = true;
        bool moved;
        try
        {
            moved = routine.MoveNext();
        }
        catch
        {
            _result.Finish();
            throw;
        }
        if (!moved)
        {
            _result.Succeed();
            return;
        }
        var run = target.StartRoutine(Run(routine.Current));
        if (run.IsDone && isCoroutineActive)
        {
            // The host could not take the wrapper (inactive or gone), so its body never ran to clean up.
            Abandon();
            isCoroutineActive = false;
        }
    }

    /// <summary>Pauses: the wrapper ends at its next step without advancing the routine; the result stays pending.</summary>
    public virtual void Stop()
    {
        if (isCoroutineActive)
        {
            isCoroutinePausing = true;
        }
    }

    /// <summary>Ends the result at once (success only if it had already succeeded); the routine is not advanced again.</summary>
    public virtual void Finish()
    {
        if (isCoroutineActive)
        {
            isCoroutinePausing = true;
        }
        _result.Finish();
    }

    private IEnumerator Run(object? primed)
    {
        try
        {
            yield return primed;
            while (!isCoroutinePausing)
            {
                if (!routine.MoveNext())
                {
                    _result.Succeed();
                    yield break;
                }
                if (expirationTimestamp is { } deadline && Time.RealTimeSinceStartup > deadline)
                {
                    _result.Fail();
                    yield break;
                }
                yield return routine.Current;
            }
        }
        finally
        {
            if (isCoroutinePausing)
            {
                isCoroutinePausing = false;
            }
            else
            {
                Abandon();
            }
            isCoroutineActive = false;
        }
    }

    /// <summary>
    /// The run ended without a pause being asked (run out, deadline, throw, or the host deactivated or
    /// destroyed): the result is finished and the routine, never advanced again, is disposed.
    /// </summary>
    private void Abandon()
    {
        _result.Finish();
        (routine as IDisposable)?.Dispose();
    }
}

/// <summary>Runs wrapped routines one after another, in the order they were added.</summary>
public class AsyncCoroutineQueue
{
    private readonly Queue<AsyncCoroutine?> _queue = new();

    public int Count => _queue.Count;

    public void Add(AsyncCoroutine? coroutine) => _queue.Enqueue(coroutine);

    /// <summary>Appends a wrapper that is not started yet (an empty entry when the target is gone).</summary>
    public void Add(Behaviour? target_, IEnumerator routine_) => _queue.Enqueue(AsyncCoroutine.Create(target_, routine_, false));

    /// <summary>Drops finished entries from the front and starts the front one when it has not started.</summary>
    public void Update()
    {
        while (_queue.Count > 0 && (_queue.Peek() is null || _queue.Peek()!.IsDone))
        {
            _queue.Dequeue();
        }
        if (_queue.Count > 0 && !_queue.Peek()!.HasStarted)
        {
            _queue.Peek()!.Start();
        }
    }

    public void Clear(bool finishAllRoutines_, int? moveNextBeforeFinishing_ = null)
    {
        _ = moveNextBeforeFinishing_;
        while (_queue.Count > 0)
        {
            var entry = _queue.Dequeue();
            if (finishAllRoutines_)
            {
                entry?.Finish();
            }
        }
    }

    /// <summary>Drives the queue once per frame until it is empty or the wall-clock timeout passes, then finishes what is left.</summary>
    public IEnumerator WaitUntilDone(TimeSpan? timeout_ = null)
    {
        if (_queue.Count == 0)
        {
            yield break;
        }
        DateTime? finish = timeout_ is { } t ? Time.UtcNow + t : null;
        while (true)
        {
            Update();
            yield return null;
            if (_queue.Count == 0 || (finish is { } f && Time.UtcNow >= f))
            {
                Clear(true);
                yield break;
            }
        }
    }
}
