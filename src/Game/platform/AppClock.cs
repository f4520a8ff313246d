using System.Runtime.CompilerServices;
using Engine.Core;

namespace Ostrel.Platform;

/// <summary>
/// The wall clock of one application: the local date and time, and real seconds since it started.
/// The game reads it where calendar time matters (how long ago the player was last asked for a rating);
/// tests give it a fake time provider.
/// </summary>
public sealed class AppClock
{
    private static readonly ConditionalWeakTable<EngineRuntime, AppClock> Bound = new();

    private TimeProvider _provider;
    private long _start;

    public AppClock(TimeProvider provider)
    {
        _provider = provider;
        _start = provider.GetTimestamp();
    }

    /// <summary>The clock of the engine running on this thread (the engine's wall clock, unless a test replaced it).</summary>
    public static AppClock Current => Bound.GetValue(EngineRuntime.Current, static runtime => new AppClock(runtime.WallClock));

    /// <summary>Local date and time now.</summary>
    public DateTime Now => _provider.GetLocalNow().LocalDateTime;

    /// <summary>Real seconds since the application started (since the provider was installed).</summary>
    public double SecondsSinceStartup => _provider.GetElapsedTime(_start).TotalSeconds;

    /// <summary>Makes <paramref name="provider"/> the clock of <paramref name="runtime"/>; its start is now.</summary>
    public static AppClock Use(EngineRuntime runtime, TimeProvider provider)
    {
        var clock = Bound.GetValue(runtime, _ => new AppClock(provider));
        clock._provider = provider;
        clock._start = provider.GetTimestamp();
        return clock;
    }
}
