using Engine.Core;
using R3;

namespace Kelmund.Extensions.Async;

/// <summary>
/// The shared heart of the disposable awaiters: the continuations waiting for one operation, its completed
/// and disposed flags, and the hop onto the main thread. A lock guards the list and the flags, since an
/// operation may complete on any thread.
/// </summary>
internal sealed class ContinuationList
{
    private readonly object _gate = new();
    private readonly MainThreadQueue? _mainThread = EngineRuntime.CurrentOrNull?.MainThread;
    private List<Action>? _continuations;
    private bool _completed;
    private bool _disposed;

    public bool IsDisposed
    {
        get
        {
            lock (_gate) return _disposed;
        }
    }

    /// <summary>Queues <paramref name="continuation"/>, or runs it now when the operation has completed.</summary>
    public void Add(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        lock (_gate)
        {
            if (_disposed) return;
            if (!_completed)
            {
                (_continuations ??= new List<Action>(1)).Add(continuation);
                return;
            }
        }
        Dispatch(continuation);
    }

    /// <summary>Marks the operation complete and releases every continuation, in order of registration.</summary>
    public void Complete()
    {
        List<Action>? ready;
        lock (_gate)
        {
            if (_completed) return;
            _completed = true;
            ready = _continuations;
            _continuations = null;
            if (_disposed) return;
        }
        if (ready == null) return;
        foreach (var continuation in ready) Dispatch(continuation);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _continuations = null;
        }
    }

    private void Dispatch(Action continuation)
    {
        if (_mainThread == null || _mainThread.IsMainThread)
        {
            Run(continuation);
            return;
        }
        _mainThread.Post(() =>
        {
            // Disposed while on its way to the main thread: it is dropped as well.
            if (!IsDisposed) Run(continuation);
        });
    }

    private static void Run(Action continuation)
    {
        try
        {
            continuation();
        }
        catch (Exception ex)
        {
            ObservableSystem.GetUnhandledExceptionHandler().Invoke(ex);
        }
    }
}
