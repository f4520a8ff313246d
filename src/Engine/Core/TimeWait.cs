using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// A pause of game time that allocates nothing when awaited: the routine's continuation waits in the game
/// clock's queue, in due order with its timers, and resumes on the main thread in the first frame after its
/// time. Where a <see cref="Task"/> is needed (to keep, combine or hand on), it turns into one of the same due
/// time; only that form allocates.
/// </summary>
public readonly struct TimeWait : ICriticalNotifyCompletion
{
    private readonly EngineRuntime _runtime;
    private readonly long _dueTicks;

    internal TimeWait(EngineRuntime runtime, TimeSpan delay)
    {
        _runtime = runtime;
        var clock = runtime.Time.Provider;
        _dueTicks = clock.GetTimestamp() + Math.Max(0L, delay.Ticks);
    }

    public TimeWait GetAwaiter() => this;

    /// <summary>True once game time has reached the due time (at once for a wait of no time).</summary>
    public bool IsCompleted => _runtime.Time.Provider.GetTimestamp() >= _dueTicks;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => _runtime.Time.Provider.ResumeAt(_dueTicks, continuation);

    public void UnsafeOnCompleted(Action continuation) => _runtime.Time.Provider.ResumeAt(_dueTicks, continuation);

    /// <summary>A task that completes at the same due time.</summary>
    public Task AsTask()
    {
        long left = _dueTicks - _runtime.Time.Provider.GetTimestamp();
        return _runtime.Delay(TimeSpan.FromTicks(Math.Max(0L, left)));
    }

    public static implicit operator Task(TimeWait wait) => wait.AsTask();
}
