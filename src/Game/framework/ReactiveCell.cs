using R3;

namespace Ostrel.External;

/// <summary>The read side of a value cell.</summary>
public interface IReadOnlyReactiveCell<T>
{
    T Value { get; }

    /// <summary>Runs <paramref name="action"/> at once with the current value, then after every notifying write.</summary>
    IDisposable Subscribe(Action<T> action);

    /// <summary>The cell as a stream, for operators.</summary>
    Observable<T> AsObservable();
}

/// <summary>A value cell that can be written.</summary>
public interface IReactiveCell<T> : IReadOnlyReactiveCell<T>
{
    /// <summary>Writing notifies only when the new value differs from the stored one (see <see cref="CellEquality{T}"/>).</summary>
    new T Value { get; set; }

    /// <summary>Stores <paramref name="value"/> and notifies, equal or not.</summary>
    void SetValueAndForceNotify(T value);
}

/// <summary>
/// An observable value cell. Subscribing delivers the current value at once; delivery is synchronous, in
/// order of subscription, and re-entrant (a nested write is delivered to everyone before the outer
/// delivery goes on). After <see cref="ReactiveProperty{T}.Dispose()"/> the subscribers have been completed,
/// writes only store, and new subscribers receive nothing.
/// </summary>
public class ReactiveCell<T> : ReactiveProperty<T>, IReactiveCell<T>
{
    public ReactiveCell()
        : this(default!)
    {
    }

    public ReactiveCell(T value)
        : base(value, CellEquality<T>.Default)
    {
    }

    public ReactiveCell(T value, IEqualityComparer<T>? equalityComparer)
        : base(value, equalityComparer)
    {
    }

    public override T Value
    {
        get => base.Value;
        set
        {
            if (IsDisposed) GetValueRef() = value;
            else base.Value = value;
        }
    }

    public override void OnNext(T value)
    {
        if (IsDisposed) GetValueRef() = value;
        else base.OnNext(value);
    }

    public void SetValueAndForceNotify(T value) => OnNext(value);

    public IDisposable Subscribe(Action<T> action) => ObservableSubscribeExtensions.Subscribe(this, action);

    public Observable<T> AsObservable() => this;

    protected override IDisposable SubscribeCore(Observer<T> observer) =>
        IsDisposed ? Disposable.Empty : base.SubscribeCore(observer);
}

/// <summary>
/// The equality under which a cell's plain write counts as a change: value types (numbers, booleans,
/// enumerations, vectors) and strings by value, every other reference type (records, lists, engine objects)
/// by identity, whatever equality the type declares.
/// </summary>
public static class CellEquality<T>
{
    public static readonly IEqualityComparer<T> Default =
        typeof(T).IsValueType || typeof(T) == typeof(string)
            ? EqualityComparer<T>.Default
            : (IEqualityComparer<T>)(object)ReferenceEqualityComparer.Instance;
}
