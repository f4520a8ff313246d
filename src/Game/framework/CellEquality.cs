namespace Ostrel.External;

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
