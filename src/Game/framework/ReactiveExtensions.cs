using Engine.Core;
using R3;

namespace Ostrel.External;

public static class ReactiveExtensions
{
    /// <summary>
    /// Calls <paramref name="action"/> once, <paramref name="delaySec"/> seconds of game time from now, on
    /// the main thread. Returns the handle that cancels it, or null when the delay is not positive (the
    /// action has run at once then).
    /// </summary>
    public static IDisposable? DelayedCall(Action? action, float delaySec) => DelayedCall(action, TimeSpan.FromSeconds(delaySec));

    /// <inheritdoc cref="DelayedCall(Action?, float)"/>
    public static IDisposable? DelayedCall(Action? action, TimeSpan delay)
    {
        if (delay <= TimeSpan.Zero)
        {
            action?.Invoke();
            return null;
        }
        var clock = EngineRuntime.CurrentOrNull?.Time.Provider ?? ObservableSystem.DefaultTimeProvider;
        return Observable.Timer(delay, clock).Take(1).Subscribe(action, static (_, a) => a?.Invoke());
    }
}
