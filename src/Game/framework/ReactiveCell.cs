using R3;

namespace Ostrel.External;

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
