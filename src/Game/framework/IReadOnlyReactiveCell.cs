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
