namespace Kelmund.Extensions.Async;

/// <summary>A disposable awaiter over a task.</summary>
public class TaskDisposableAwaiter : IDisposableAwaiter
{
    private readonly ContinuationList _continuations = new();

    public TaskDisposableAwaiter(Task task)
    {
        Task = task ?? throw new ArgumentNullException(nameof(task));
        if (task.IsCompleted) _continuations.Complete();
        else
        {
            task.ContinueWith(static (_, state) => ((ContinuationList)state!).Complete(), _continuations,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>The task waited for.</summary>
    public Task Task { get; }

    /// <summary>False once disposed, whatever the task did: a routine awaiting a disposed wrapper never resumes.</summary>
    public bool IsCompleted => !IsDisposed && Task.IsCompleted;

    public bool IsDisposed => _continuations.IsDisposed;

    public void GetResult() => Task.GetAwaiter().GetResult();

    public IAwaiter GetAwaiter() => this;

    public void OnCompleted(Action continuation) => _continuations.Add(continuation);

    public void Dispose() => _continuations.Dispose();
}

/// <summary>A disposable awaiter over a task with a result.</summary>
public class TaskDisposableAwaiter<T> : TaskDisposableAwaiter, IDisposableAwaiter<T>
{
    public TaskDisposableAwaiter(Task<T> task)
        : base(task)
    {
        Task = task;
    }

    /// <summary>The task waited for.</summary>
    public new Task<T> Task { get; }

    public new T GetResult() => Task.GetAwaiter().GetResult();

    public new IAwaiter<T> GetAwaiter() => this;
}
