using System.Diagnostics.CodeAnalysis;
using Engine.Scene;
using Kelmund.Extensions.Async;

namespace Ostrel.External;

/// <summary>
/// A node of the lifetime tree: owns what is added to it (children, subscriptions, pending operations,
/// engine objects) and releases all of it, once, when disposed. Main thread only; takes no locks.
/// </summary>
public abstract class BaseDisposable : IDisposable
{
    private bool _isDisposed;
    private List<IDisposable?>? _mainThreadDisposables;
    private List<object>? _engineObjects;
    private HashSet<IDisposableAwaiter>? _operations;

    [ThreadStatic] private static int _live;

    protected BaseDisposable()
    {
        _live++;
    }

    /// <summary>Nodes made on this thread and not yet disposed (a census for leak checks).</summary>
    internal static int LiveCount => _live;

    /// <summary>True from the first <see cref="Dispose"/> on.</summary>
    protected bool IsDisposed => _isDisposed;

    /// <summary>Operations still tracked (for tests).</summary>
    internal int TrackedOperationCount => _operations?.Count ?? 0;

    /// <summary>
    /// Releases, in this order: pending operations, children from last added to first, <see cref="OnDispose"/>,
    /// then destroys the attached engine objects that still exist. Later calls do nothing.
    /// </summary>
    public void Dispose()
    {
        if (_isDisposed) return;
        _isDisposed = true;
        _live--;

        if (_operations != null)
        {
            foreach (var operation in _operations.ToArray()) operation.Dispose();
            _operations.Clear();
            _operations = null;
        }

        if (_mainThreadDisposables != null)
        {
            var children = _mainThreadDisposables;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (i >= children.Count) continue;
                children[i]?.Dispose();
            }
            children.Clear();
        }

        try
        {
            OnDispose();
        }
        catch (Exception ex)
        {
            FrameworkLog.Info(string.Format("This exception can be ignored. Disposable of {0}: {1}", GetType().Name, ex));
        }

        if (_engineObjects != null)
        {
            foreach (var obj in _engineObjects)
            {
                switch (obj)
                {
                    case SceneObject so when so.Exists:
                        SceneObject.Destroy(so);
                        break;
                    case SceneComponent component when component.Exists:
                        SceneObject.Destroy(component);
                        break;
                }
            }
        }
    }

    /// <summary>The subclass's own clean-up; runs after the children are disposed. The base does nothing.</summary>
    protected virtual void OnDispose()
    {
    }

    /// <summary>
    /// Makes <paramref name="disposable"/> a child: it is disposed with this owner. Returns it, or null when
    /// this owner is disposed already (the argument then stays the caller's and is not disposed).
    /// </summary>
    [return: NotNullIfNotNull(nameof(disposable))]
    protected TDisposable? AddUnsafe<TDisposable>(TDisposable? disposable)
        where TDisposable : class, IDisposable
    {
        if (_isDisposed)
        {
            FrameworkLog.Info("disposed");
            return null!;
        }
        if (disposable == null) return null;
        (_mainThreadDisposables ??= new List<IDisposable?>(1)).Add(disposable);
        return disposable;
    }

    /// <summary>
    /// Disposes a child now and lets go of it, so an owner that lives long and replaces children often
    /// (one per level) does not keep every one it ever had. Does nothing for an object that is not a child.
    /// </summary>
    protected void ReleaseUnsafe(IDisposable? child)
    {
        if (child == null || _mainThreadDisposables == null || _isDisposed) return;
        int i = _mainThreadDisposables.LastIndexOf(child);
        if (i < 0) return;
        _mainThreadDisposables.RemoveAt(i);
        child.Dispose();
    }

    /// <summary>
    /// An awaiter that stops resuming once this owner is disposed: the argument itself when it has completed
    /// already, else its disposable wrapper (await that). Null when refused.
    /// </summary>
    [return: NotNullIfNotNull(nameof(awaiter))]
    protected IAwaiter? KeepOperation(IAwaiter? awaiter)
    {
        if (!CanKeep(awaiter)) return null!;
        if (awaiter!.IsCompleted) return awaiter;
        var wrapper = awaiter.AsDisposable();
        TrackOperation(wrapper);
        return wrapper;
    }

    /// <inheritdoc cref="KeepOperation(IAwaiter?)"/>
    [return: NotNullIfNotNull(nameof(awaiter))]
    protected IAwaiter<T>? KeepOperation<T>(IAwaiter<T>? awaiter)
    {
        if (!CanKeep(awaiter)) return null!;
        if (awaiter!.IsCompleted) return awaiter;
        var wrapper = awaiter.AsDisposable();
        TrackOperation(wrapper);
        return wrapper;
    }

    /// <summary>The task's disposable awaiter, tracked while the task runs. Null when refused.</summary>
    [return: NotNullIfNotNull(nameof(task))]
    protected IAwaiter? KeepOperation(Task? task)
    {
        if (!CanKeep(task)) return null!;
        var wrapper = task!.AsDisposable();
        if (!wrapper.IsCompleted) TrackOperation(wrapper);
        return wrapper;
    }

    /// <inheritdoc cref="KeepOperation(Task?)"/>
    [return: NotNullIfNotNull(nameof(task))]
    protected IAwaiter<T>? KeepOperation<T>(Task<T>? task)
    {
        if (!CanKeep(task)) return null!;
        var wrapper = task!.AsDisposable();
        if (!wrapper.IsCompleted) TrackOperation(wrapper);
        return wrapper;
    }

    /// <summary>Destroys <paramref name="obj"/> when this owner is disposed, if it still exists then. Null when refused.</summary>
    [return: NotNullIfNotNull(nameof(obj))]
    protected SceneObject? AttachComponent(SceneObject? obj) => Attach(obj, obj is { Exists: true });

    /// <inheritdoc cref="AttachComponent(SceneObject?)"/>
    [return: NotNullIfNotNull(nameof(component))]
    protected T? AttachComponent<T>(T? component)
        where T : SceneComponent => Attach(component, component is { Exists: true });

    private T? Attach<T>(T? obj, bool exists)
        where T : class
    {
        if (_isDisposed)
        {
            FrameworkLog.Info("disposed");
            return null;
        }
        if (!exists)
        {
            FrameworkLog.Info("can't add null object");
            return null;
        }
        (_engineObjects ??= new List<object>(1)).Add(obj!);
        return obj;
    }

    private bool CanKeep(object? operation)
    {
        if (_isDisposed)
        {
            FrameworkLog.Info("disposed");
            return false;
        }
        if (operation == null)
        {
            FrameworkLog.Info("can't keep null operation");
            return false;
        }
        return true;
    }

    private void TrackOperation(IDisposableAwaiter awaiter)
    {
        (_operations ??= new HashSet<IDisposableAwaiter>()).Add(awaiter);
        awaiter.OnCompleted(() => _operations?.Remove(awaiter));
    }
}
