/*
 * Wraps awaiters and tasks so that a wait can be abandoned: disposing the wrapper drops its
 * continuations, while the wrapped operation itself runs on.
 */
namespace Kelmund.Extensions.Async;

public static class AwaiterExtensions
{
    public static IDisposableAwaiter AsDisposable(this IAwaiter awaiter) => new DisposableAwaiter(awaiter);

    public static IDisposableAwaiter<T> AsDisposable<T>(this IAwaiter<T> awaiter) => new DisposableAwaiter<T>(awaiter);

    public static TaskDisposableAwaiter AsDisposable(this Task task) => new(task);

    public static TaskDisposableAwaiter<T> AsDisposable<T>(this Task<T> task) => new(task);
}
