namespace Kelmund.Extensions.Async;

/// <summary>
/// An awaitable operation that can be abandoned: disposing it drops every continuation registered so far
/// and ignores later ones, so whoever awaits it never resumes. Continuations run on the main thread.
/// </summary>
public interface IDisposableAwaiter : IAwaiter, IDisposable
{
    bool IsDisposed { get; }
}

/// <inheritdoc cref="IDisposableAwaiter"/>
public interface IDisposableAwaiter<out T> : IAwaiter<T>, IDisposableAwaiter
{
}
