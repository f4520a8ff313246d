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
