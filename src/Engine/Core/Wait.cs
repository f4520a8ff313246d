namespace Engine;

/// <summary>
/// Awaitable pauses in game time. Awaited on the main thread, they resume on it, in the first frame
/// after their time.
/// </summary>
public static class Wait
{
    public static Task Milliseconds(int ms) => EngineRuntime.Current.Delay(TimeSpan.FromMilliseconds(ms));

    public static Task Seconds(float seconds) => EngineRuntime.Current.Delay(TimeSpan.FromSeconds(seconds));

    public static Task For(TimeSpan delay) => EngineRuntime.Current.Delay(delay);

    /// <summary>Resumes in the next frame.</summary>
    public static Task NextFrame() => EngineRuntime.Current.NextFrame();

    /// <summary>
    /// Resumes in the next frame, like <see cref="NextFrame"/>, without allocating: for routines that wait
    /// a frame at a time for long (following, sailing). It can only be awaited, not stored or combined.
    /// </summary>
    public static FrameAwaitable Frame() => new(EngineRuntime.Current);

    /// <summary>
    /// Resumes in the next frame with true, or, once <paramref name="token"/> is cancelled (an object's
    /// <see cref="SceneObject.DestroyToken"/>: the object was destroyed), with false and no exception, so a
    /// per-frame routine ends with its object: <c>while (await Wait.NextFrame(DestroyToken)) { ... }</c>.
    /// </summary>
    public static Task<bool> NextFrame(CancellationToken token) => Until(NextFrame(), token);

    /// <summary>Waits <paramref name="ms"/> milliseconds of game time: true when done, false once <paramref name="token"/> is cancelled.</summary>
    public static Task<bool> Milliseconds(int ms, CancellationToken token) => Until(Milliseconds(ms), token);

    private static Task<bool> Until(Task wait, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromResult(false);
        // Continuations run through the main-thread queue, never inside the destruction that cancels.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = token.Register(static d => ((TaskCompletionSource<bool>)d!).TrySetResult(false), done);
        wait.ContinueWith(static (t, state) =>
        {
            var (tcs, reg) = ((TaskCompletionSource<bool>, CancellationTokenRegistration))state!;
            reg.Dispose();
            tcs.TrySetResult(true);
        }, (done, registration), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }
}
