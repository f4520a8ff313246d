using System.Threading.Tasks.Sources;

namespace Engine.Core;

/// <summary>
/// The engine's pooled source of waits that end early once a token is cancelled (<see cref="Wait.NextFrame(CancellationToken)"/>,
/// <see cref="Wait.Milliseconds(int, CancellationToken)"/>): true when the frame or the time came, false once
/// cancelled. A source goes back to its engine's pool when its result has been read and its frame or time has
/// passed, so a routine that waits like this again and again allocates nothing. The awaiting routine always
/// resumes on the main thread: at its frame or time, or, once cancelled, through the main-thread queue (never
/// inside the destruction that cancels).
/// </summary>
internal sealed class CancellableWait : IValueTaskSource<bool>
{
    private readonly EngineRuntime _runtime;
    private readonly Action _onTime;
    private Action<object?>? _continuation;
    private object? _continuationState;
    private CancellationTokenRegistration _registration;
    private short _version;
    private bool _completed;
    private bool _result;
    private bool _timeToCome;
    private bool _resultRead;

    private CancellableWait(EngineRuntime runtime)
    {
        _runtime = runtime;
        _onTime = OnTime;
    }

    /// <summary>Resumes in the next frame with true, or with false once <paramref name="token"/> is cancelled.</summary>
    public static ValueTask<bool> NextFrame(EngineRuntime runtime, CancellationToken token)
    {
        if (token.IsCancellationRequested) return new ValueTask<bool>(false);
        var wait = Rent(runtime);
        runtime.ResumeNextFrame(wait._onTime);
        return wait.Start(token);
    }

    /// <summary>Resumes after <paramref name="delay"/> of game time with true, or with false once <paramref name="token"/> is cancelled.</summary>
    public static ValueTask<bool> After(EngineRuntime runtime, TimeSpan delay, CancellationToken token)
    {
        if (token.IsCancellationRequested) return new ValueTask<bool>(false);
        if (delay <= TimeSpan.Zero) return new ValueTask<bool>(true);
        var wait = Rent(runtime);
        var clock = runtime.Time.Provider;
        clock.ResumeAt(clock.GetTimestamp() + delay.Ticks, wait._onTime);
        return wait.Start(token);
    }

    private static CancellableWait Rent(EngineRuntime runtime)
    {
        var pool = runtime.CancellableWaits;
        var wait = pool.Count > 0 ? pool.Pop() : new CancellableWait(runtime);
        wait._version++;
        wait._completed = false;
        wait._result = false;
        wait._resultRead = false;
        wait._timeToCome = true;
        return wait;
    }

    private ValueTask<bool> Start(CancellationToken token)
    {
        if (token.CanBeCanceled) _registration = token.UnsafeRegister(static s => ((CancellableWait)s!).OnCancelled(), this);
        return new ValueTask<bool>(this, _version);
    }

    private void OnTime()
    {
        _timeToCome = false;
        if (_completed)
        {
            ReturnWhenDone();
            return;
        }
        _registration.Dispose();
        _registration = default;
        _completed = true;
        _result = true;
        // The frame's or the timer's own call runs on the main thread already: resume here.
        RunContinuation();
    }

    private void OnCancelled()
    {
        if (_completed) return;
        _registration = default;
        _completed = true;
        _result = false;
        if (_continuation != null) _runtime.MainThread.Post(static s => ((CancellableWait)s!).RunContinuation(), this);
    }

    private void RunContinuation()
    {
        var continuation = _continuation;
        var state = _continuationState;
        _continuation = null;
        _continuationState = null;
        continuation?.Invoke(state);
    }

    private void ReturnWhenDone()
    {
        if (!_resultRead || _timeToCome) return;
        _continuation = null;
        _continuationState = null;
        _runtime.CancellableWaits.Push(this);
    }

    private void Check(short token)
    {
        if (token != _version) throw new InvalidOperationException("This wait was awaited already; a wait can only be awaited once.");
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        Check(token);
        return _completed ? ValueTaskSourceStatus.Succeeded : ValueTaskSourceStatus.Pending;
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(token);
        _continuation = continuation;
        _continuationState = state;
        if (_completed) _runtime.MainThread.Post(static s => ((CancellableWait)s!).RunContinuation(), this);
    }

    public bool GetResult(short token)
    {
        Check(token);
        if (!_completed) throw new InvalidOperationException("The wait has not ended yet.");
        bool result = _result;
        _resultRead = true;
        ReturnWhenDone();
        return result;
    }
}
