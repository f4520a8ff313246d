namespace Engine.Core;

/// <summary>
/// Awaitable pauses in game time. Awaited on the main thread, they resume on it, in the first frame
/// after their time. Awaiting them allocates nothing; a timed pause becomes a <see cref="Task"/> where one is
/// needed (to keep, combine or hand on), and only then allocates.
/// </summary>
public static class Wait
{
    public static TimeWait Milliseconds(int ms) => new(EngineRuntime.Current, TimeSpan.FromMilliseconds(ms));

    public static TimeWait Seconds(float seconds) => new(EngineRuntime.Current, TimeSpan.FromSeconds(seconds));

    public static TimeWait For(TimeSpan delay) => new(EngineRuntime.Current, delay);

    /// <summary>Resumes in the next frame, as a task (to keep or combine); <see cref="Frame"/> is the form that allocates nothing.</summary>
    public static Task NextFrame() => EngineRuntime.Current.NextFrame();

    /// <summary>
    /// Resumes in the next frame, like <see cref="NextFrame()"/>, without allocating: for routines that wait
    /// a frame at a time for long (following, sailing). It can only be awaited, not stored or combined.
    /// </summary>
    public static FrameAwaitable Frame() => new(EngineRuntime.Current);

    /// <summary>
    /// Resumes in the next frame with true, or, once <paramref name="token"/> is cancelled (an object's
    /// <see cref="SceneObject.DestroyToken"/>: the object was destroyed), with false and no exception, so a
    /// per-frame routine ends with its object: <c>while (await Wait.NextFrame(DestroyToken)) { ... }</c>.
    /// Await it once, at once; it allocates nothing.
    /// </summary>
    public static ValueTask<bool> NextFrame(CancellationToken token) => CancellableWait.NextFrame(EngineRuntime.Current, token);

    /// <summary>Waits <paramref name="ms"/> milliseconds of game time: true when done, false once <paramref name="token"/> is cancelled. Await it once, at once.</summary>
    public static ValueTask<bool> Milliseconds(int ms, CancellationToken token) =>
        CancellableWait.After(EngineRuntime.Current, TimeSpan.FromMilliseconds(ms), token);
}
