using R3;

namespace Ostrel.External;

/// <summary>The read side of a list that reports its changes.</summary>
public interface IReadOnlyReactiveList<T> : IReadOnlyList<T>
{
    bool Contains(T item);

    int IndexOf(T item);

    /// <summary>Every element added from now on, right after it is added.</summary>
    Observable<T> ObserveAdd();

    /// <summary>Every element removed from now on (not by <see cref="ReactiveList{T}.Clear"/>).</summary>
    Observable<T> ObserveRemove();

    /// <summary>Every <see cref="ReactiveList{T}.Clear"/> from now on.</summary>
    Observable<Unit> ObserveClear();

    /// <summary>Runs <paramref name="action"/> for each element added from now on.</summary>
    IDisposable SubscribeAdd(Action<T> action);
}
