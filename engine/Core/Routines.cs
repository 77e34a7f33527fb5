using System.Collections;

namespace Velta.Engine;

/// <summary>
/// Anything a routine can wait on: it resumes in the first routine pass that sees <see cref="IsDone"/>,
/// at the earliest the next frame. Asynchronous results, loads and voices implement this.
/// </summary>
public interface IRoutineAwaitable
{
    bool IsDone { get; }
}

/// <summary>Waits until scaled time since the yield reaches the given seconds. Immutable: cache and reuse.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits on unscaled real time; runs while the time scale is 0. Immutable: cache and reuse.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after every camera and canvas was drawn, before present.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes in the first routine pass at which the predicate holds.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes in the first routine pass at which the predicate no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine : IRoutineAwaitable
{
    internal enum WaitKind : byte
    {
        NextFrame,
        ScaledUntil,
        RealUntil,
        EndOfFrame,
        Awaitable,
        Until,
        While,
    }

    internal readonly Behaviour Owner;
    private IEnumerator[] _stack = new IEnumerator[2];
    private int _depth;
    internal WaitKind _wait;
    internal double _deadline;
    internal IRoutineAwaitable? _awaitable;
    internal Func<bool>? _predicate;
    internal int _resumeFrame;

    // A step is running: an end asked for inside it disposes the enumerators only once the step returns,
    // since disposing an iterator from inside its own MoveNext would run its finally blocks twice.
    private bool _stepping;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack[0] = body;
        _depth = 1;
    }

    public bool IsDone { get; private set; }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        _awaitable = null;
        _predicate = null;
        if (!_stepping)
        {
            DisposeStack();
        }
    }

    /// <summary>Disposes the enumerators still on the stack, innermost first, so their finally blocks run.</summary>
    private void DisposeStack()
    {
        while (_depth > 0)
        {
            var e = _stack[--_depth];
            _stack[_depth] = null!;
            if (e is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception x)
                {
                    EngineLog.Exception(x, Owner, "Routine of " + Owner.GetType().Name);
                }
            }
        }
    }

    /// <summary>MoveNext of one enumerator of this routine; a throw is logged with the owner and ends the routine.</summary>
    private bool TryMoveNext(IEnumerator e, out bool moved)
    {
        _stepping = true;
        try
        {
            moved = e.MoveNext();
        }
        catch (Exception x)
        {
            _stepping = false;
            moved = false;
            EngineLog.Exception(x, Owner, "Routine of " + Owner.GetType().Name);
            if (IsDone)
            {
                DisposeStack();
            }
            else
            {
                World.EndRoutine(this);
            }
            return false;
        }
        _stepping = false;
        if (IsDone)
        {
            // The step ended its own routine (by stopping it, or deactivating or destroying its owner).
            DisposeStack();
            return false;
        }
        return true;
    }

    /// <summary>A wait whose test throws ends the routine alone; the rest of the pass goes on.</summary>
    private bool Test(bool until)
    {
        try
        {
            return _predicate!() == until;
        }
        catch (Exception e)
        {
            EndAfterBrokenWait(e);
            return false;
        }
    }

    private bool TestAwaitable()
    {
        try
        {
            return _awaitable!.IsDone;
        }
        catch (Exception e)
        {
            EndAfterBrokenWait(e);
            return false;
        }
    }

    private void EndAfterBrokenWait(Exception e)
    {
        EngineLog.Exception(e, Owner, "Routine of " + Owner.GetType().Name);
        World.EndRoutine(this);
    }

    /// <summary>True when the routine's wait is over in this routine pass.</summary>
    internal bool IsReady(int frame)
    {
        // Nothing resumes in the frame it yielded in.
        if (frame < _resumeFrame)
        {
            return false;
        }
        switch (_wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.ScaledUntil:
                return Time.s_scaledTime >= _deadline;
            case WaitKind.RealUntil:
                return Time.s_unscaledTime >= _deadline;
            case WaitKind.Awaitable:
                return TestAwaitable();
            case WaitKind.Until:
                return Test(until: true);
            case WaitKind.While:
                return Test(until: false);
            default:
                return false;
        }
    }

    /// <summary>Steps the routine until its next wait. Nested enumerators run inside the same call.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            var top = _stack[_depth - 1];
            if (!TryMoveNext(top, out var moved))
            {
                return;
            }
            if (!moved)
            {
                _stack[--_depth] = null!;
                if (_depth == 0)
                {
                    World.EndRoutine(this);
                    return;
                }
                // The outer routine continues in the pass that saw the nested one end.
                continue;
            }
            if (SetWait(top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits on; false when it pushed a nested enumerator that must run now.</summary>
    private bool SetWait(object? yielded)
    {
        var frame = World.FrameCount;
        _awaitable = null;
        _predicate = null;
        _resumeFrame = frame + 1;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                _resumeFrame = frame + 1;
                return true;
            case WaitForSeconds w:
                _wait = WaitKind.ScaledUntil;
                _deadline = Time.s_scaledTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                _wait = WaitKind.RealUntil;
                _deadline = Time.s_unscaledTime + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                World.QueueEndOfFrame(this);
                return true;
            case WaitUntil u:
                _wait = WaitKind.Until;
                _predicate = u.Predicate;
                return true;
            case WaitWhile wh:
                _wait = WaitKind.While;
                _predicate = wh.Predicate;
                return true;
            case IRoutineAwaitable a:
                _wait = WaitKind.Awaitable;
                _awaitable = a;
                return true;
            case IEnumerator nested:
                Push(nested);
                return StepNestedFirst();
            default:
                _wait = WaitKind.NextFrame;
                _resumeFrame = frame + 1;
                return true;
        }
    }

    private void Push(IEnumerator e)
    {
        if (_depth == _stack.Length)
        {
            Array.Resize(ref _stack, _depth * 2);
        }
        _stack[_depth++] = e;
    }

    /// <summary>First step of a freshly yielded enumerator; if it ends at once the outer waits for the next frame.</summary>
    private bool StepNestedFirst()
    {
        var nested = _stack[_depth - 1];
        if (!TryMoveNext(nested, out var moved))
        {
            return true;
        }
        if (!moved)
        {
            _stack[--_depth] = null!;
            _wait = WaitKind.NextFrame;
            _resumeFrame = World.FrameCount + 1;
            return true;
        }
        return SetWait(nested.Current);
    }
}
