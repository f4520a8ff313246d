using R3;

namespace Ostrel.External;

/// <summary>The subscribe side of an event with one argument.</summary>
public interface IReadOnlyReactiveEvent<T>
{
    /// <summary>Runs <paramref name="action"/> at once with the last value, then on every notification.</summary>
    IDisposable Subscribe(Action<T> action);

    /// <summary>Runs <paramref name="action"/> on every later notification only.</summary>
    IDisposable SubscribeWithSkip(Action<T> action);

    /// <summary>Runs <paramref name="action"/> on the next notification only, then ends by itself.</summary>
    IDisposable SubscribeOnceWithSkip(Action<T> action);
}

/// <summary>
/// A typed event that remembers its last value: every notification is delivered, equal to the last or not,
/// and a new subscriber receives the last value at once.
/// </summary>
public class ReactiveEvent<T> : IReadOnlyReactiveEvent<T>, IDisposable
{
    private readonly ReactiveCell<T> _property;

    public ReactiveEvent()
        : this(default!)
    {
    }

    public ReactiveEvent(T init)
    {
        _property = new ReactiveCell<T>(init);
    }

    /// <summary>Stores <paramref name="obj"/> and delivers it to every subscriber, in order of subscription.</summary>
    public void Notify(T obj) => _property.SetValueAndForceNotify(obj);

    public IDisposable Subscribe(Action<T> action) => _property.Subscribe(Guard(action));

    public IDisposable SubscribeWithSkip(Action<T> action) => _property.Skip(1).Subscribe(Guard(action));

    public IDisposable SubscribeOnceWithSkip(Action<T> action) => _property.Skip(1).Take(1).Subscribe(Guard(action));

    /// <summary>Completes every subscriber; later notifications only store, later subscribers receive nothing.</summary>
    public void Dispose() => _property?.Dispose();

    private static Action<T> Guard(Action<T>? action) => action ?? (static _ => { });
}
