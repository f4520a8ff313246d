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
}
