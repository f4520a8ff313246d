namespace Ostrel.External;

/// <summary>A value cell that can be written.</summary>
public interface IReactiveCell<T> : IReadOnlyReactiveCell<T>
{
    /// <summary>Writing notifies only when the new value differs from the stored one (see <see cref="CellEquality{T}"/>).</summary>
    new T Value { get; set; }

    /// <summary>Stores <paramref name="value"/> and notifies, equal or not.</summary>
    void SetValueAndForceNotify(T value);
}
