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

/// <summary>The subscribe side of an event with 2 arguments.</summary>
public interface IReadOnlyReactiveEvent<T1, T2>
{
    IDisposable Subscribe(Action<T1, T2> action);

    IDisposable SubscribeWithSkip(Action<T1, T2> action);

    IDisposable SubscribeOnceWithSkip(Action<T1, T2> action);
}

/// <summary>The subscribe side of an event with 3 arguments.</summary>
public interface IReadOnlyReactiveEvent<T1, T2, T3>
{
    IDisposable Subscribe(Action<T1, T2, T3> action);

    IDisposable SubscribeWithSkip(Action<T1, T2, T3> action);

    IDisposable SubscribeOnceWithSkip(Action<T1, T2, T3> action);
}

/// <summary>The subscribe side of an event with 4 arguments.</summary>
public interface IReadOnlyReactiveEvent<T1, T2, T3, T4>
{
    IDisposable Subscribe(Action<T1, T2, T3, T4> action);

    IDisposable SubscribeWithSkip(Action<T1, T2, T3, T4> action);

    IDisposable SubscribeOnceWithSkip(Action<T1, T2, T3, T4> action);
}
