using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Replay;

namespace Ostrel.Platform;

/// <summary>
/// The clock of one application: the local date and time, and the seconds since it started. It reads the
/// engine's wall clock: a window run's is real time; a headless run's (recorded or not) is the game's own
/// time laid on a calendar, so a run that goes many times faster than real time meets its dates and its
/// "seconds since start" where the game time says, the same with or without a recording. The seconds
/// count from the start of the process, whenever the clock is first asked. Tests give it a fake provider.
/// </summary>
public sealed class AppClock
{
    private static readonly ConditionalWeakTable<EngineRuntime, AppClock> Bound = new();

    private TimeProvider _provider;
    private long _start;

    public AppClock(TimeProvider provider)
    {
        _provider = provider;
        _start = StartOf(provider);
    }

    /// <summary>The clock of the engine running on this thread (the engine's wall clock, unless a test replaced it).</summary>
    public static AppClock Current => Bound.GetValue(EngineRuntime.Current, static runtime => new AppClock(runtime.WallClock));

    /// <summary>Local date and time now.</summary>
    public DateTime Now => _provider.GetLocalNow().LocalDateTime;

    /// <summary>Seconds since the application started.</summary>
    public double SecondsSinceStartup => _provider.GetElapsedTime(_start).TotalSeconds;

    /// <summary>Makes <paramref name="provider"/> the clock of <paramref name="runtime"/>; its start is now (a test's new launch).</summary>
    public static AppClock Use(EngineRuntime runtime, TimeProvider provider)
    {
        var clock = Bound.GetValue(runtime, _ => new AppClock(provider));
        clock._provider = provider;
        clock._start = provider.GetTimestamp();
        return clock;
    }

    /// <summary>The timestamp of <paramref name="provider"/> at the start of the process.</summary>
    private static long StartOf(TimeProvider provider)
    {
        // A clock of the run's own time starts with the run.
        if (provider is FrameWallClock) return 0;
        if (provider != TimeProvider.System) return provider.GetTimestamp();
        TimeSpan up;
        try
        {
            using var process = Process.GetCurrentProcess();
            up = DateTime.Now - process.StartTime;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            up = TimeSpan.Zero;
        }
        if (up < TimeSpan.Zero) up = TimeSpan.Zero;
        return provider.GetTimestamp() - (long)(up.TotalSeconds * provider.TimestampFrequency);
    }
}
