namespace Kelmund.Extensions.Async;

/// <summary>Makes any awaiter disposable; the wrapped awaiter itself is left alone when this is disposed.</summary>
public class DisposableAwaiter : IDisposableAwaiter
{
    private readonly IAwaiter _inner;
    private readonly ContinuationList _continuations = new();

    public DisposableAwaiter(IAwaiter inner)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        if (inner.IsCompleted) _continuations.Complete();
        else inner.OnCompleted(_continuations.Complete);
    }

    /// <summary>False once disposed, whatever the wrapped operation did: a routine awaiting a disposed wrapper never resumes.</summary>
    public bool IsCompleted => !IsDisposed && _inner.IsCompleted;

    public bool IsDisposed => _continuations.IsDisposed;

    public void GetResult() => _inner.GetResult();

    public IAwaiter GetAwaiter() => this;

    public void OnCompleted(Action continuation) => _continuations.Add(continuation);

    public void Dispose() => _continuations.Dispose();
}

/// <summary>Makes any awaiter with a result disposable.</summary>
public class DisposableAwaiter<T> : DisposableAwaiter, IDisposableAwaiter<T>
{
    private readonly IAwaiter<T> _inner;

    public DisposableAwaiter(IAwaiter<T> inner)
        : base(inner)
    {
        _inner = inner;
    }

    public new T GetResult() => _inner.GetResult();

    public new IAwaiter<T> GetAwaiter() => this;
}
