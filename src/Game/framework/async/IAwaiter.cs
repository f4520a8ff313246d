using System.Runtime.CompilerServices;

namespace Kelmund.Extensions.Async;

/// <summary>An awaitable operation without a result.</summary>
public interface IAwaiter : INotifyCompletion
{
    bool IsCompleted { get; }

    /// <summary>Ends the wait; rethrows the operation's failure, if any.</summary>
    void GetResult();

    IAwaiter GetAwaiter();
}

/// <summary>An awaitable operation with a result.</summary>
public interface IAwaiter<out T> : IAwaiter
{
    new T GetResult();

    new IAwaiter<T> GetAwaiter();
}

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
