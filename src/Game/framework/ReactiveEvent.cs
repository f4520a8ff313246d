using R3;

namespace Ostrel.External;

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

/// <summary>An event with 2 arguments; behaves as <see cref="ReactiveEvent{T}"/> over <see cref="Entry"/>.</summary>
public class ReactiveEvent<T1, T2> : IReadOnlyReactiveEvent<T1, T2>, IDisposable
{
    private readonly ReactiveCell<Entry> _property;

    public ReactiveEvent()
        : this(default!, default!)
    {
    }

    public ReactiveEvent(T1 arg1, T2 arg2)
    {
        _property = new ReactiveCell<Entry>(new Entry(arg1, arg2));
    }

    public void Notify(T1 arg1, T2 arg2) => _property.SetValueAndForceNotify(new Entry(arg1, arg2));

    public IDisposable Subscribe(Action<T1, T2> action) => _property.Subscribe(Unpack(action));

    public IDisposable SubscribeWithSkip(Action<T1, T2> action) => _property.Skip(1).Subscribe(Unpack(action));

    public IDisposable SubscribeOnceWithSkip(Action<T1, T2> action) => _property.Skip(1).Take(1).Subscribe(Unpack(action));

    /// <summary>Subscribes <paramref name="action"/> to the stored entries directly.</summary>
    public IDisposable Subscripe(Action<Entry> action) => _property.Subscribe(action ?? (static _ => { }));

    public void Dispose() => _property?.Dispose();

    private static Action<Entry> Unpack(Action<T1, T2>? action) =>
        action == null ? static _ => { }
    : e => action(e.arg1, e.arg2);

    /// <summary>One notification's arguments.</summary>
    public readonly record struct Entry(T1 arg1, T2 arg2);
}

/// <summary>An event with 3 arguments; behaves as <see cref="ReactiveEvent{T}"/> over <see cref="Entry"/>.</summary>
public class ReactiveEvent<T1, T2, T3> : IReadOnlyReactiveEvent<T1, T2, T3>, IDisposable
{
    private readonly ReactiveCell<Entry> _property;

    public ReactiveEvent()
        : this(default!, default!, default!)
    {
    }

    public ReactiveEvent(T1 arg1, T2 arg2, T3 arg3)
    {
        _property = new ReactiveCell<Entry>(new Entry(arg1, arg2, arg3));
    }

    public void Notify(T1 arg1, T2 arg2, T3 arg3) => _property.SetValueAndForceNotify(new Entry(arg1, arg2, arg3));

    public IDisposable Subscribe(Action<T1, T2, T3> action) => _property.Subscribe(Unpack(action));

    public IDisposable SubscribeWithSkip(Action<T1, T2, T3> action) => _property.Skip(1).Subscribe(Unpack(action));

    public IDisposable SubscribeOnceWithSkip(Action<T1, T2, T3> action) => _property.Skip(1).Take(1).Subscribe(Unpack(action));

    /// <summary>Subscribes <paramref name="action"/> to the stored entries directly.</summary>
    public IDisposable Subscripe(Action<Entry> action) => _property.Subscribe(action ?? (static _ => { }));

    public void Dispose() => _property?.Dispose();

    private static Action<Entry> Unpack(Action<T1, T2, T3>? action) =>
        action == null ? static _ => { }
    : e => action(e.arg1, e.arg2, e.arg3);

    /// <summary>One notification's arguments.</summary>
    public readonly record struct Entry(T1 arg1, T2 arg2, T3 arg3);
}

/// <summary>An event with 4 arguments; behaves as <see cref="ReactiveEvent{T}"/> over <see cref="Entry"/>.</summary>
public class ReactiveEvent<T1, T2, T3, T4> : IReadOnlyReactiveEvent<T1, T2, T3, T4>, IDisposable
{
    private readonly ReactiveCell<Entry> _property;

    public ReactiveEvent()
        : this(default!, default!, default!, default!)
    {
    }

    public ReactiveEvent(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        _property = new ReactiveCell<Entry>(new Entry(arg1, arg2, arg3, arg4));
    }

    public void Notify(T1 arg1, T2 arg2, T3 arg3, T4 arg4) => _property.SetValueAndForceNotify(new Entry(arg1, arg2, arg3, arg4));

    public IDisposable Subscribe(Action<T1, T2, T3, T4> action) => _property.Subscribe(Unpack(action));

    public IDisposable SubscribeWithSkip(Action<T1, T2, T3, T4> action) => _property.Skip(1).Subscribe(Unpack(action));

    public IDisposable SubscribeOnceWithSkip(Action<T1, T2, T3, T4> action) => _property.Skip(1).Take(1).Subscribe(Unpack(action));

    /// <summary>Subscribes <paramref name="action"/> to the stored entries directly.</summary>
    public IDisposable Subscripe(Action<Entry> action) => _property.Subscribe(action ?? (static _ => { }));

    public void Dispose() => _property?.Dispose();

    private static Action<Entry> Unpack(Action<T1, T2, T3, T4>? action) =>
        action == null ? static _ => { }
    : e => action(e.arg1, e.arg2, e.arg3, e.arg4);

    /// <summary>One notification's arguments.</summary>
    public readonly record struct Entry(T1 arg1, T2 arg2, T3 arg3, T4 arg4);
}
